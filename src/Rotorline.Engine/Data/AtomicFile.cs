using System.Diagnostics;
using System.Globalization;

namespace Rotorline.Engine;

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    /// <summary>A temporary file younger than this may belong to a write still in progress in another process.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Raised with the path after each file was replaced whole: the moments a game killed at any instant can
    /// leave its files in (checks of a change that spans two files copy the folder at each).
    /// </summary>
    public static event Action<string>? Replaced;

    /// <summary>Writes a temporary file in the same folder, flushes it to disk, then moves it over the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = TemporaryPathFor(path, Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        Replaced?.Invoke(path);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>The temporary file a write of <paramref name="path"/> by process <paramref name="processId"/> goes through: ".&lt;name&gt;.&lt;pid&gt;.tmp".</summary>
    public static string TemporaryPathFor(string path, int processId)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Path.Combine(folder, "." + Path.GetFileName(path) + "." + processId.ToString(CultureInfo.InvariantCulture) + TemporarySuffix);
    }

    /// <summary>
    /// Removes the temporary files that writes killed half-way left in <paramref name="folder"/>: those of
    /// processes no longer running, those of this process (no write is in flight while a host starts) and
    /// any older than <see cref="StaleAfter"/>. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, "." + "*" + TemporarySuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var now = DateTime.UtcNow;
        foreach (var file in candidates)
        {
            if (!TryReadOwner(Path.GetFileName(file), out int owner)) continue;
            try
            {
                bool young = now - File.GetLastWriteTimeUtc(file) < StaleAfter;
                if (owner != Environment.ProcessId && young && IsRunning(owner)) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for a later start; it is never read.
            }
        }
        return removed;
    }

    // ".<name>.<digits>.tmp": the process id sits between the last two dots.
    private static bool TryReadOwner(string fileName, out int processId)
    {
        processId = 0;
        if (fileName.Length < 2 || fileName[0] != '.' || !fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        string stem = fileName[..^TemporarySuffix.Length];
        int dot = stem.LastIndexOf('.');
        if (dot <= 1 || dot == stem.Length - 1) return false;
        var digits = stem.AsSpan(dot + 1);
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out processId);
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var p = Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Renames an unreadable file to "&lt;name&gt;.&lt;UTC stamp&gt;.bak" beside it; returns the new path (or the old one if it could not move).</summary>
    public static string KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + "." + stamp + ".bak";
        for (int n = 1; File.Exists(target); n++) target = path + "." + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".bak";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the target file is untouched.
        }
    }
}
