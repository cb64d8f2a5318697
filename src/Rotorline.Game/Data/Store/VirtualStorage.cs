using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;
using Rotorline.Engine;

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

    public const string UnreadableFileMessage = "The item file could not be read; balances start from 0: ";

    public static event Action? onVirtualStorageInit;

    public static Dictionary<string, VirtualItem> virtualItemsDict { get; private set; } = new(StringComparer.Ordinal);

    private static bool _fileHandlerSubscribed;

    public static string SaveFilePath => Application.PersistentDataPath + SaveFileName;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        virtualItemsDict = new Dictionary<string, VirtualItem>(StringComparer.Ordinal);
        _fileHandlerSubscribed = false;
    }

    public static void Initialize(IVirtualAssets va)
    {
        var items = va.GetVirtualItems();
        virtualItemsDict.Clear();
        foreach (var item in items) virtualItemsDict[item.ItemID] = item;
        if (File.Exists(SaveFilePath)) LoadData();
        TrySaveData();
        onVirtualStorageInit?.Invoke();
        if (!_fileHandlerSubscribed)
        {
            // Subscribed last, so the file is written after the listeners enabled at boot have run.
            VirtualItem.onItemBalanceUpdated += VirtualItem_onItemBalanceUpdated;
            _fileHandlerSubscribed = true;
        }
    }

    private static void VirtualItem_onItemBalanceUpdated(VirtualItem item, int balance, int amtAdded) => TrySaveData();

    // A full disk must not stop boot or a purchase half-way; the balance stays in memory and the next
    // change writes it again.
    private static void TrySaveData()
    {
        try
        {
            SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The item file could not be written: " + ex.Message);
        }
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

    /// <summary>
    /// Reads the balances of the known items (floored at 0, silently). A file that cannot be read is kept
    /// beside as a backup and every balance starts from 0; the next write replaces it.
    /// </summary>
    public static void LoadData()
    {
        string path = SaveFilePath;
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var doc = BsonSerializer.Deserialize<BsonDocument>(File.ReadAllBytes(path));
            var items = doc["items"].AsBsonDocument;
            foreach (var e in items)
            {
                if (e.Value.IsBsonNull) continue;
                var item = e.Value.AsBsonDocument;
                if (item.TryGetValue("_balance", out var b) && !b.IsBsonNull) read[e.Name] = b.ToInt32();
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(UnreadableFileMessage + ex.Message);
            string kept = AtomicFile.KeepAside(path);
            if (kept != path) Log.Warning("The unreadable item file was kept as " + kept);
            else Log.Warning("The unreadable item file could not be moved aside and is replaced.");
            foreach (var item in virtualItemsDict.Values) item.SetBalance(0, false);
            return;
        }
        foreach (var kv in virtualItemsDict)
        {
            if (read.TryGetValue(kv.Key, out int balance)) kv.Value.SetBalance(balance, false);
        }
    }
}
