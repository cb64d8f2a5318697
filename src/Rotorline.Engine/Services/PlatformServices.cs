using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rotorline.Engine;

/// <summary>The current UTC time, from a clock the player cannot move by changing the computer's time.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}

/// <summary>
/// Reads the system's UTC time once, when the game starts, and from then on adds the time measured by the
/// monotonic stopwatch: changing the computer's clock while the game runs moves nothing.
/// </summary>
public sealed class AnchoredUtcClock : IUtcClock
{
    private readonly DateTime _anchor;
    private readonly Stopwatch _since = Stopwatch.StartNew();

    public AnchoredUtcClock()
        : this(DateTime.UtcNow)
    {
    }

    public AnchoredUtcClock(DateTime anchorUtc)
    {
        _anchor = DateTime.SpecifyKind(anchorUtc, DateTimeKind.Utc);
    }

    public DateTime UtcNow => _anchor + _since.Elapsed;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualUtcClock(DateTime startUtc) : IUtcClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>Game analytics: named custom events with fields, and progression events.</summary>
public interface IAnalytics
{
    void Start();
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> fields);
    void ProgressionEvent(ProgressionStatus status, params string[] parts);
}

/// <summary>Writes analytics events as JSON lines to a file in the data folder; nothing leaves the machine.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime> _now;
    private bool _started;
    private bool _writeFailing;

    public LocalAnalytics(string dataFolder, Func<DateTime> utcNow)
    {
        _path = Path.Combine(dataFolder, FileName);
        _now = utcNow;
    }

    public void Start()
    {
        if (_started) return;
        _started = true;
        Append(w =>
        {
            w.WriteString("type", "session");
            w.WriteString("status", "start");
        });
    }

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> fields)
    {
        Append(w =>
        {
            w.WriteString("type", "custom");
            w.WriteString("name", name);
            w.WriteStartObject("fields");
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        });
    }

    public void ProgressionEvent(ProgressionStatus status, params string[] parts)
    {
        Append(w =>
        {
            w.WriteString("type", "progression");
            w.WriteString("status", status.ToString().ToLowerInvariant());
            w.WriteStartArray("parts");
            foreach (var p in parts) w.WriteStringValue(p);
            w.WriteEndArray();
        });
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("utc", _now().ToString("O", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using (var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
            // Only now is it on disk: a full disk refuses the bytes when the file closes.
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once while the fault lasts, not at every event.
            if (!_writeFailing) Log.Warning($"Analytics events are not written: {ex.Message}");
            _writeFailing = true;
        }
    }
}

/// <summary>Keeps analytics events in memory, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public bool Started { get; private set; }

    public void Start() => Started = true;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> fields)
    {
        var sb = new StringBuilder(name);
        foreach (var (key, value) in fields) sb.Append(CultureInfo.InvariantCulture, $"|{key}={value}");
        Events.Add(sb.ToString());
    }

    public void ProgressionEvent(ProgressionStatus status, params string[] parts) => Events.Add(status + ":" + string.Join('/', parts));
}

/// <summary>Opens web pages in the player's browser, but only addresses the game's configuration lists.</summary>
public interface ISystemBrowser
{
    /// <summary>Opens a configured address by its name; false (and a warning) for names not configured.</summary>
    bool Open(string linkName);
}

/// <summary>
/// The addresses come from the text resource "Config/Links" (lines "name = https://..."); only http(s)
/// addresses are accepted, and the browser is started with the address as its only argument.
/// </summary>
public sealed class ConfiguredBrowser : ISystemBrowser
{
    public const string LinksResource = "Config/Links";

    private readonly Dictionary<string, Uri> _links;
    private readonly Action<Uri> _launch;

    public ConfiguredBrowser(string? linksText, Action<Uri>? launch = null)
    {
        _links = ParseLinks(linksText);
        _launch = launch ?? LaunchSystemBrowser;
    }

    public IReadOnlyDictionary<string, Uri> Links => _links;

    public bool Open(string linkName)
    {
        if (!_links.TryGetValue(linkName, out var uri))
        {
            Log.Warning($"No address is configured for '{linkName}'");
            return false;
        }
        try
        {
            _launch(uri);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The browser could not be opened: {ex.Message}");
            return false;
        }
    }

    public static Dictionary<string, Uri> ParseLinks(string? text)
    {
        var links = new Dictionary<string, Uri>(StringComparer.Ordinal);
        if (text == null) return links;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            var name = line[..eq].Trim();
            var address = line[(eq + 1)..].Trim();
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
                links[name] = uri;
        }
        return links;
    }

    private static void LaunchSystemBrowser(Uri uri)
    {
        var info = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) info.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(info);
    }
}

/// <summary>The platform facilities the game asks for; tests put doubles in their place.</summary>
public sealed class PlatformServices
{
    public required IUtcClock Clock { get; set; }
    public required IAnalytics Analytics { get; set; }
    public required ISystemBrowser Browser { get; set; }
    public required IProfanityFilter ProfanityFilter { get; set; }
}
