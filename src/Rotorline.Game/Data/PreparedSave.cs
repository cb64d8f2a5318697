using MongoDB.Bson;
using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

/// <summary>
/// A player's save written out by hand as JSON, for starting the game from a prepared state (a scenario that
/// needs a box four hours old, levels already won). The JSON is the save file's own layout in MongoDB's
/// extended JSON: dates as <c>{"$date": "2026-06-01T10:00:00Z"}</c>, and only the elements that matter (the
/// game reads a save by element name and gives every absent one its default). See <c>scenarios/saves/</c>.
/// </summary>
public static class PreparedSave
{
    /// <summary>The largest prepared save read; a save file is a few tens of kilobytes.</summary>
    public const int MaxJsonBytes = 1 << 20;

    /// <summary>The save file's bytes for a prepared save; anything the game's own reader would not take throws <see cref="FormatException"/>.</summary>
    public static byte[] FromJson(string json)
    {
        if (json.Length > MaxJsonBytes) throw new FormatException($"it is larger than {MaxJsonBytes} characters");
        BsonDocument doc;
        try
        {
            doc = BsonDocument.Parse(json);
        }
        catch (Exception ex) when (ex is FormatException or BsonException or InvalidOperationException or ArgumentException or EndOfStreamException)
        {
            throw new FormatException("it is not a JSON object the save file can hold: " + ex.Message, ex);
        }
        byte[] bytes = doc.ToBson();
        try
        {
            SaveFileCodec.Read(bytes);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new FormatException("the game could not read it as a save: " + ex.Message, ex);
        }
        return bytes;
    }

    /// <summary>
    /// Puts the prepared save in the data folder before the game starts. A save and an item file already there
    /// are kept aside (never deleted); the item balances then come from the prepared save's copy of them.
    /// Returns what was kept aside.
    /// </summary>
    public static List<string> Install(byte[] save, string dataFolder)
    {
        var kept = new List<string>();
        Directory.CreateDirectory(dataFolder);
        string savePath = dataFolder + GameDataManager.SaveFileName;
        string itemPath = dataFolder + VirtualStorage.SaveFileName;
        foreach (var path in new[] { savePath, itemPath })
        {
            if (!File.Exists(path)) continue;
            string aside = AtomicFile.KeepAside(path);
            if (aside == path) throw new IOException($"{path} could not be kept aside, so the prepared save was not put in its place");
            kept.Add(aside);
        }
        AtomicFile.WriteAllBytes(savePath, save);
        return kept;
    }
}
