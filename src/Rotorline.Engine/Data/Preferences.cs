/*
 * Holds key-value preferences in one dictionary per type and stores them as a JSON object with the
 * sections "int", "float" and "string". Constructing a Preferences with a path reads the file
 * through BoundedFile; getters and setters then touch memory only, and a change marks the data
 * dirty so that the next Save writes the whole set through AtomicFile. A key has one type at a
 * time, which setters and loader keep by removing it from the other dictionaries. Loading can
 * itself rename a damaged file and write a new one. Prefs forwards to the current host's instance.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rotorline.Engine;

/// <summary>
/// Key-value preferences (int, float, string) kept in one file in the data folder.
/// Changes live in memory until <see cref="Save"/>, which the host also calls on pause and quit.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not preferences written by the game; they are set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// A key sits in at most one of these three dictionaries. Ordinal comparison makes keys
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Logger _log;
    /// <summary>
    /// Shared by the int and float range checks and not emptied by setters or deletes, so a key is
    /// reported once in the life of this object.
    /// </summary>
    private readonly HashSet<string> _reportedOutOfRange = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory holds changes the file lacks; Save does nothing without it.
    /// </summary>
    private bool _dirty;
    /// <summary>
    /// True from a failed write until the next successful one, so an outage logs one warning and
    /// one recovery line.
    /// </summary>
    private bool _writeFailing;

    public Preferences(string? path, Logger log)
    {
        FilePath = path;
        _log = log;
        // Runs last because Load reports through _log and may call Save, which needs FilePath.
        if (path != null) Load(path);
    }

    /// <summary>Where the preferences are written; null keeps them in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Only the int dictionary is asked: a key stored as a float or a string gives the default
    /// here, with no conversion. The other getters work the same way.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The value kept within [<paramref name="min"/>, <paramref name="max"/>]; a stored value outside is clamped and reported once.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        float v = GetFloat(key, defaultValue);
        if (v >= min && v <= max) return v;
        // The default passes through the same check, so a default outside the range is clamped and
        // reported too. With min above max, no value passes the test above and Math.Clamp throws.
        // The stored value itself is not changed.
        float clamped = Math.Clamp(v, min, max);
        ReportOutOfRange(key, v.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <inheritdoc cref="GetFloat(string, float, float, float)"/>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        int v = GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int clamped = Math.Clamp(v, min, max);
        ReportOutOfRange(key, v.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    private void ReportOutOfRange(string key, string value, string used)
    {
        if (_reportedOutOfRange.Add(key)) _log.Warning($"Preference \"{key}\" is {value}, outside its range; {used} is used.");
    }

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // Leaving the key under its old type would write it to two sections, and the next load
        // would count it as a repeat.
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // JSON has no number for NaN or infinity, so one such value would make writing the whole
        // set fail.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences hold finite numbers only.");
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // The single | runs all three removals, where || would stop at the first hit; |= keeps an
        // earlier unsaved change marked even when the key is absent.
        _dirty |= _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed; the old file is replaced only once the new one is complete.</summary>
    public void Save()
    {
        if (FilePath == null || !_dirty) return;
        var root = new JsonObject
        {
            ["int"] = ToObject(_ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(_floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // Cleared only after the write has returned, so a failed write leaves the changes
            // marked for the next Save.
            _dirty = false;
            if (_writeFailing) _log.Info($"Preferences are written to {FilePath} again.");
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once while the fault lasts; the values stay in memory and every later save tries again.
            if (!_writeFailing) _log.Warning($"Preferences could not be written to {FilePath}: {ex.Message}");
            _writeFailing = true;
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var obj = new JsonObject();
        // Sorted keys make the text depend on the values alone, not on the order in which they
        // were set.
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal)) obj[key] = make(values[key]);
        return obj;
    }

    private void Load(string path)
    {
        // A first run has no file: the dictionaries stay empty and nothing is logged.
        if (!File.Exists(path)) return;
        var faults = new List<string>();
        try
        {
            ReadEntries(BoundedFile.ReadAllBytes(path, MaxFileBytes), faults);
        }
        // Text that is not UTF-8 throws InvalidOperationException when a name or a text is read.
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Entries read before the fault are already in the dictionaries, so they are dropped
            // to give defaults throughout. _dirty stays false: no new file is written until
            // something changes.
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            string kept = AtomicFile.KeepAside(path);
            _log.Warning($"Preferences file {path} could not be read ({ex.Message.TrimEnd('.')}); using defaults. The damaged file was kept as {kept}.");
            return;
        }
        if (faults.Count == 0) return;

        // What could be read is kept; the file is written again at once without the faulty entries.
        string aside = AtomicFile.KeepAside(path);
        string more = faults.Count > 1 ? $" and {faults.Count - 1} more" : "";
        _log.Warning($"Preferences file {path}: {faults[0]}{more}; using defaults for those. The damaged file was kept as {aside}.");
        // Loading does not mark anything as changed, so without this Save would return at once.
        _dirty = true;
        Save();
    }

    /// <summary>
    /// Reads the three sections entry by entry. A syntax fault throws (nothing in the file is trusted); a
    /// faulty entry (wrong type, a number out of range, a repeated key) is skipped and described in
    /// <paramref name="faults"/>. A repeated key keeps its last value.
    /// </summary>
    private void ReadEntries(byte[] bytes, List<string> faults)
    {
        // Nesting beyond eight levels throws JsonException, which makes Load discard the whole
        // file.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("the file does not hold an object");
        // One set for all sections: a key under "int" and again under "float" is a repeat as well.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            string section = reader.GetString()!;
            var token = Next(ref reader);
            if (section is not ("int" or "float" or "string"))
            {
                // Unknown sections are passed over without a fault, and the next write leaves them
                // out.
                reader.Skip();
                continue;
            }
            if (token != JsonTokenType.StartObject)
            {
                faults.Add($"section \"{section}\" is not an object");
                reader.Skip();
                continue;
            }
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                Next(ref reader);
                string? fault = ReadEntry(ref reader, section, key);
                // Only entries that could be read count as appearances. With "a": 1 followed by
                // "a": "x" under "int", the second is reported as a wrong type and 1 stays.
                if (fault == null && !seen.Add(key)) fault = $"\"{key}\" appears more than once (the last value is kept)";
                if (fault != null) faults.Add(fault);
            }
        }
        if (reader.Read()) throw new FormatException("text follows the object");
    }

    /// <summary>
    /// The reader is a struct that carries its own position, so it goes by ref; a copy would leave
    /// the caller on the old token.
    /// </summary>
    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new FormatException("the file ends early");
        return reader.TokenType;
    }

    /// <summary>
    /// Stores one entry and returns null, or returns the fault's description and stores nothing.
    /// The reader must stand on the value, and is left on that value's last token so that the
    /// caller's next read finds the following name.
    /// </summary>
    private string? ReadEntry(ref Utf8JsonReader reader, string section, string key)
    {
        var token = reader.TokenType;
        if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            // Done before the empty-key check, since returning from inside a container would make
            // its members look like entries of the section.
            reader.Skip();
            return $"\"{key}\" holds {(token == JsonTokenType.StartObject ? "an object" : "a list")}";
        }
        if (key.Length == 0) return "an entry has an empty key";
        switch (section)
        {
            case "int":
                // Both 1.5 and 2147483648 are refused here, the second being one above the largest
                // int.
                if (token != JsonTokenType.Number || !reader.TryGetInt32(out int i)) return $"\"{key}\" is not a whole number";
                Forget(key);
                _ints[key] = i;
                return null;
            case "float":
                // The cast is checked because a double reaches further: 1e39 is a finite double
                // but becomes infinity as a float.
                if (token != JsonTokenType.Number || !reader.TryGetDouble(out double d) || !float.IsFinite((float)d))
                    return $"\"{key}\" is not a number a float can hold";
                Forget(key);
                _floats[key] = (float)d;
                return null;
            // Only "string" arrives here, as ReadEntries lets just the three known sections
            // through.
            default:
                if (token != JsonTokenType.String) return $"\"{key}\" is not a text";
                Forget(key);
                _strings[key] = reader.GetString()!;
                return null;
        }
    }

    /// <summary>
    /// Clears the key from all three dictionaries so that the last entry in file order wins, even
    /// when the earlier one had another type.
    /// </summary>
    private void Forget(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }
}

/// <summary>The running host's preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up at each call, not stored, so calls follow whichever host is current.
    /// </summary>
    private static Preferences P => GameHost.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static float GetFloat(string key, float defaultValue, float min, float max) => P.GetFloat(key, defaultValue, min, max);
    public static int GetInt(string key, int defaultValue, int min, int max) => P.GetInt(key, defaultValue, min, max);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
