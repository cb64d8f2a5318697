/*
 * Passes log messages from the engine and game to any number of sinks. The static Log class
 * forwards to the running host's Logger, which drops entries below its minimum level, stamps the
 * rest with the frame number and hands them to its sinks in the order they were added. The console
 * and file sinks share one line format, while the capture sink keeps the entries themselves.
 * Closing the logger also disposes its sinks.
 */
using System.Globalization;
using System.Text;

namespace Rotorline.Engine;

/// <summary>
/// The numeric order matters: Logger.Write compares these values, so a more serious level needs a
/// higher number.
/// </summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: three levels, any number of sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private Func<int>? _frame;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        // The frame is read at the moment of logging; until a counter is bound, entries carry
        // frame 0.
        var entry = new LogEntry(level, message, _frame?.Invoke() ?? 0);
        for (int i = 0; i < _sinks.Count; i++)
        {
            // Each sink has its own try, so one with a full disk does not keep the entry from the
            // next. Only IOException is absorbed; other exceptions reach the caller.
            try
            {
                _sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A log sink that cannot write must never take the game down with it.
            }
        }
    }

    /// <summary>
    /// Disposing releases the log file, so a host started next in the same process can open the
    /// same path.
    /// </summary>
    internal void Close()
    {
        foreach (var sink in _sinks)
            (sink as IDisposable)?.Dispose();
        _sinks.Clear();
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(LogFormat.Line(entry));
    }
}

/// <summary>Appends to a log file; the previous run's file is kept as "&lt;name&gt;.old".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        // A bare file name has an empty folder part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Must precede the open below, since FileMode.Create empties the existing file.
        if (File.Exists(path)) File.Copy(path, path + ".old", overwrite: true);
        // Others may read the log while the game runs, and AutoFlush hands over each write at
        // once, so a crash loses little.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        _writer.Write(DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.WriteLine(LogFormat.Line(entry));
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps every entry in memory, for tests that check what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// A live view: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Level == level) n++;
        return n;
    }

    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in _entries)
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}

internal static class LogFormat
{
    public static string Line(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warning] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => "[info] " + entry.Message,
    };
}

/// <summary>The running host's log.</summary>
public static class Log
{
    public static void Info(string message) => Target?.Info(message);
    public static void Warning(string message) => Target?.Warning(message);
    public static void Error(string message) => Target?.Error(message);

    /// <summary>
    /// Looked up on each call, so messages follow a change of host and are dropped when none runs.
    /// </summary>
    private static Logger? Target => GameHost.CurrentOrNull?.Log;
}
