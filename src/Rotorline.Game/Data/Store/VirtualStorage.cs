using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;
using Rotorline.Engine;
using Rotorline.Game;

namespace VOKVirtualStorage;

/// <summary>The root of the item file.</summary>
public sealed class VirtualStorageData
{
    public Dictionary<string, VirtualItem> items = new(StringComparer.Ordinal);
}

/// <summary>
/// The balances of every item, kept in their own file ("/VSData.ZBS") and rewritten on every change.
/// </summary>
public static class VirtualStorage
{
    public const string SaveFileName = "/VSData.ZBS";

    public const string UnreadableFileMessage = "The item file could not be read: ";

    public static event Action? onVirtualStorageInit;

    public static Dictionary<string, VirtualItem> virtualItemsDict { get; } = new(StringComparer.Ordinal);

    private static bool _fileHandlerSubscribed;

    public static string SaveFilePath => Application.PersistentDataPath + SaveFileName;

    // Items whose balance in memory is newer than the item file: changed while writes were held, or while
    // the file refused its write. The save file carries their balances until the item file has them.
    private static readonly List<VirtualItem> _unwritten = new();

    private static int _holdDepth;

    /// <summary>
    /// Raised after a write of the item file that brought it up to date with balances the save file may be
    /// carrying for it; the save data writes itself again without them.
    /// </summary>
    public static event Action? onItemFileCaughtUp;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        virtualItemsDict.Clear();
        _fileHandlerSubscribed = false;
        HasUnsavedWrite = false;
        _unwritten.Clear();
        _holdDepth = 0;
    }

    /// <summary>The last write of the item file failed; the balances in memory are newer than the file.</summary>
    public static bool HasUnsavedWrite { get; private set; }

    public static void Initialize(IVirtualAssets va)
    {
        var items = va.GetVirtualItems();
        virtualItemsDict.Clear();
        foreach (var item in items) virtualItemsDict[item.ItemID] = item;
        if (File.Exists(SaveFilePath)) LoadData();
        else RestoreMissingFile();
        ApplyBalancesFromTheSave();
        TrySaveData();
        onVirtualStorageInit?.Invoke();
        if (!_fileHandlerSubscribed)
        {
            // Subscribed last, so the file is written after the listeners enabled at boot have run.
            VirtualItem.onItemBalanceUpdated += VirtualItem_onItemBalanceUpdated;
            _fileHandlerSubscribed = true;
        }
    }

    private static void VirtualItem_onItemBalanceUpdated(VirtualItem item, int balance, int amtAdded)
    {
        if (!_unwritten.Contains(item)) _unwritten.Add(item);
        if (_holdDepth == 0) TrySaveData();
    }

    // A full disk must not stop boot or a purchase half-way; the balance stays in memory (and in the save
    // file, which carries it while the item file lacks it) and the next change writes it again.
    private static void TrySaveData()
    {
        try
        {
            SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            HasUnsavedWrite = true;
            foreach (var item in virtualItemsDict.Values)
                if (!_unwritten.Contains(item)) _unwritten.Add(item);
            SaveProblems.WriteFailed(SaveFilePath, ex);
            return;
        }
        HasUnsavedWrite = false;
        SaveProblems.WriteSucceeded(SaveFilePath);
        if (_unwritten.Count == 0) return;
        _unwritten.Clear();
        onItemFileCaughtUp?.Invoke();
    }

    /// <summary>Writes the file again when its last write failed (the save file's retries call this).</summary>
    public static void RetryUnsavedWrite()
    {
        if (HasUnsavedWrite && _holdDepth == 0) TrySaveData();
    }

    /// <summary>
    /// Holds the item file back while a change pays or charges balances together with records of the save
    /// file: the balances change in memory (and their events go out) but the file is written only at
    /// <see cref="ReleaseWrites"/>, after the save that carries them. Holds nest; the outermost release writes.
    /// </summary>
    public static void HoldWrites() => _holdDepth++;

    /// <summary>Ends a hold; the outermost one writes the file when a balance changed meanwhile.</summary>
    public static void ReleaseWrites()
    {
        if (_holdDepth == 0 || --_holdDepth > 0) return;
        if (_unwritten.Count > 0) TrySaveData();
    }

    /// <summary>True while balances change in memory ahead of the item file.</summary>
    public static bool IsHoldingWrites => _holdDepth > 0;

    /// <summary>The balances the item file does not hold yet, for the save file to carry (none in the ordinary case).</summary>
    public static List<CurrencyData>? GetUnwrittenBalances()
    {
        if (_unwritten.Count == 0) return null;
        var list = new List<CurrencyData>(_unwritten.Count);
        foreach (var item in _unwritten) list.Add(new CurrencyData(item.ItemID, item.Balance));
        return list;
    }

    // The save file was written with balances the item file had not got when the game stopped: a payment
    // (a box, a claim, a purchase, a run's rewards) was cut off between the two writes. The save holds the
    // rest of that payment, so its balances are the newer ones. They are written at once, and the save then
    // drops them, so they are applied once.
    private static void ApplyBalancesFromTheSave()
    {
        var carried = GameDataManager.Instance.TakeLoadedUnwrittenBalances();
        if (carried == null) return;
        var applied = new List<string>();
        foreach (var c in carried)
        {
            if (c == null || !virtualItemsDict.TryGetValue(c.virtualCurrencyID, out var item)) continue;
            if (item.Balance != c.balance) applied.Add($"{item.ItemID} {item.Balance} -> {Math.Max(0, c.balance)}");
            item.SetBalance(c.balance, false);
            if (!_unwritten.Contains(item)) _unwritten.Add(item);
        }
        if (applied.Count > 0) Log.Warning("The item file missed a payment the save file holds; balances brought up to it: " + string.Join(", ", applied));
    }

    // No item file although the save file's copy holds balances: the file was lost (or could never be
    // written), not a first start.
    private static void RestoreMissingFile()
    {
        bool any = false;
        foreach (var c in GameDataManager.Instance.GetAllCurrencyData()) any |= c.balance > 0 && virtualItemsDict.ContainsKey(c.virtualCurrencyID);
        if (!any) return;
        var restored = new List<string>();
        foreach (var item in virtualItemsDict.Values) restored.Add(Restore(item));
        Log.Warning($"The item file {SaveFilePath} is missing; balances restored from the save file's copy: " + string.Join(", ", restored));
    }

    public static int GetItemBalance(string itemID) => virtualItemsDict.TryGetValue(itemID, out var i) ? i.Balance : 0;

    public static void SetItemBalance(string itemID, int amt, bool notify)
    {
        if (virtualItemsDict.TryGetValue(itemID, out var i)) i.SetBalance(amt, notify);
    }

    public static void GiveItem(string itemID, int amt)
    {
        if (virtualItemsDict.TryGetValue(itemID, out var i)) i.Give(amt);
    }

    public static void TakeItem(string itemID, int amt)
    {
        if (virtualItemsDict.TryGetValue(itemID, out var i)) i.Take(amt);
    }

    public static VirtualItemType GetVirtualItemType(string virtualItemID)
        => virtualItemsDict.TryGetValue(virtualItemID, out var i) ? i.ItemType : VirtualItemType.Consumable;

    public static List<VirtualItem> GetAllVirtualItems() => new(virtualItemsDict.Values);

    /// <summary>Writes every item atomically: a crash mid-write never leaves a truncated file.</summary>
    public static void SaveData()
    {
        var data = new VirtualStorageData { items = virtualItemsDict };
        using var buffer = new MemoryStream(512);
        using (var w = new BsonBinaryWriter(buffer))
        {
            w.WriteStartDocument();
            w.WriteName("items");
            w.WriteStartDocument();
            foreach (var kv in data.items)
            {
                var i = kv.Value;
                w.WriteName(kv.Key);
                w.WriteStartDocument();
                w.WriteString("_itemID", i._itemID);
                w.WriteInt32("_balance", i._balance);
                w.WriteString("Name", i.Name);
                w.WriteString("Description", i.Description);
                w.WriteInt32("ItemType", (int)i.ItemType);
                w.WriteString("OptionalIconID", i.OptionalIconID);
                w.WriteString("ItemID", i.ItemID);
                w.WriteInt32("Balance", i.Balance);
                w.WriteEndDocument();
            }
            w.WriteEndDocument();
            w.WriteEndDocument();
        }
        AtomicFile.WriteAllBytes(SaveFilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>How deep the item file nests: the root, the item map, one item.</summary>
    public const int MaxDepth = 3;

    /// <summary>The item file holds three small records; one far larger was not written by the game.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads the balances of the known items. A balance that is missing, null or not a whole number is
    /// taken from the save file's copy of the balances; a negative one becomes 0. A file that cannot be read
    /// at all takes every balance from that copy. Either way the log says so and the file is kept beside as
    /// a backup before it is rewritten.
    /// </summary>
    public static void LoadData()
    {
        string path = SaveFilePath;
        Dictionary<string, int?> read;
        try
        {
            read = ReadBalances(BoundedFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(UnreadableFileMessage + ex.Message);
            KeepAside(path);
            var restored = new List<string>();
            foreach (var item in virtualItemsDict.Values) restored.Add(Restore(item));
            Log.Warning("Balances restored from the save file's copy: " + string.Join(", ", restored));
            return;
        }

        var faults = new List<string>();
        foreach (var kv in virtualItemsDict)
        {
            var item = kv.Value;
            if (!read.TryGetValue(kv.Key, out int? balance) || balance == null)
            {
                faults.Add($"no balance for {kv.Key}, restored from the save file's copy ({Restore(item)})");
            }
            else if (balance < 0)
            {
                faults.Add($"{kv.Key} was {balance}, now 0");
                item.SetBalance(0, false);
            }
            else
            {
                item.SetBalance(balance.Value, false);
            }
        }
        if (faults.Count == 0) return;
        Log.Warning("The item file held faulty balances: " + string.Join("; ", faults) + ".");
        KeepAside(path);
    }

    /// <summary>Each item's "_balance": null when present but not a whole number an int holds. Structural faults throw.</summary>
    private static Dictionary<string, int?> ReadBalances(byte[] bytes)
    {
        BsonShape.Check(bytes, MaxDepth);
        var doc = BsonSerializer.Deserialize<BsonDocument>(bytes);
        if (!doc.TryGetValue("items", out var itemsValue) || !itemsValue.IsBsonDocument)
            throw new FormatException("The file has no \"items\" document.");
        var read = new Dictionary<string, int?>(StringComparer.Ordinal);
        foreach (var e in itemsValue.AsBsonDocument)
        {
            int? balance = null;
            if (e.Value is BsonDocument item && item.TryGetValue("_balance", out var b))
            {
                balance = b.BsonType switch
                {
                    BsonType.Int32 => b.AsInt32,
                    BsonType.Int64 when b.AsInt64 is >= int.MinValue and <= int.MaxValue => (int)b.AsInt64,
                    BsonType.Double when double.IsInteger(b.AsDouble) && b.AsDouble is >= int.MinValue and <= int.MaxValue => (int)b.AsDouble,
                    _ => null,
                };
            }
            // The first entry of a repeated name counts, as for every other read of these files.
            read.TryAdd(e.Name, balance);
        }
        return read;
    }

    // The save file mirrors every consumable balance through its autosave, at most a few seconds behind.
    private static string Restore(VirtualItem item)
    {
        // The save data starts before the item store, so its copy is there to read.
        int balance = 0;
        foreach (var c in GameDataManager.Instance.GetAllCurrencyData())
        {
            if (c.virtualCurrencyID != item.ItemID) continue;
            balance = Math.Max(0, c.balance);
            break;
        }
        item.SetBalance(balance, false);
        return $"{item.ItemID} {balance}";
    }

    private static void KeepAside(string path)
    {
        string kept = AtomicFile.KeepAside(path);
        if (kept != path) Log.Warning("The item file was kept as " + kept);
        else Log.Warning("The item file could not be moved aside and is replaced.");
    }
}
