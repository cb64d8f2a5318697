/*
 * Checks the item balances that VirtualStorage keeps in VSData.ZBS, apart from the main save, and
 * how the two files stay in step. Some tests start only the services the store reads and then call
 * Initialize themselves; others let DataServices bring up the store with its resource manager and
 * a record of the stat calls. Balance changes are followed through the item event, the recorded
 * stats and the bytes on disk. The save holds a copy of the balances, which is used when the item
 * file could not take its latest write.
 */
using MongoDB.Bson;
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public sealed class VirtualStorageTests
{
    /// <summary>
    /// Collects balance events from the moment of the call, so it is called after any setup whose
    /// events should not count. The list returned keeps filling as the test goes on.
    /// </summary>
    private static List<(string Item, int Balance, int Amount)> Listen()
    {
        var events = new List<(string, int, int)>();
        VirtualItem.onItemBalanceUpdated += (item, balance, amount) => events.Add((item.ItemID, balance, amount));
        return events;
    }

    /// <summary>
    /// Puts the balances under the "items" element, as the store does, and overwrites the whole
    /// file. It has to run before Initialize, which is when the file is read.
    /// </summary>
    private static void WriteItemFile(string folder, BsonDocument items)
        => File.WriteAllBytes(Path.Combine(folder, "VSData.ZBS"), new BsonDocument("items", items).ToBson());

    [Fact]
    public void FirstStartWritesThreeItemsAtZeroAndAnnouncesOnce()
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, SaveData);
        int inits = 0;
        // Subscribed before Init, because the announcement is made during that call and would be
        // missed afterwards.
        VirtualStorage.onVirtualStorageInit += () => inits++;
        var store = new GameObject("store").AddComponent<VOK.Store.Store>();
        bool called = false;
        store.Init(() => called = true);

        Assert.True(called);
        Assert.True(store.storeInitialized);
        Assert.Equal(1, inits);
        var doc = RawBson.ReadDocument(File.ReadAllBytes(Path.Combine(t.DataFolder, "VSData.ZBS")));
        Assert.Equal(["items"], doc.Names());
        var items = doc.Doc("items");
        Assert.Equal(["Cash", "Gold", "XP"], items.Names());
        Assert.Equal(["_itemID", "_balance", "Name", "Description", "ItemType", "OptionalIconID", "ItemID", "Balance"], items.Doc("XP").Names());
        Assert.Equal("Experience Points", items.Doc("XP").Get("Description").Value);
        Assert.All(items, i => Assert.Equal(0, ((List<RawBson.Element>)i.Value!).Get("_balance").Value));
    }

    /// <summary>The services that start before the item store and that it reads: the catalogue and the save data.</summary>
    private static readonly Type[] SaveData = [typeof(DronesDataManager), typeof(GameDataManager)];

    [Fact]
    public void WhileTheItemFileRefusesItsWrite_TheSaveCarriesItsBalances_UntilTheItemFileHasThemAgain()
    {
        using var folder = new TempFolder();
        using var copies = new TempFolder();
        // Copies both files as they stand in the middle of the run, which imitates the game being
        // killed at that moment; each copy gets a folder of its own to start from later.
        string Copy(string name)
        {
            string to = Path.Combine(copies.Path, name);
            Directory.CreateDirectory(to);
            foreach (var f in new[] { "ZBData.ZBS", "VSData.ZBS" }) File.Copy(Path.Combine(folder.Path, f), Path.Combine(to, f));
            return to;
        }
        string refused, caughtUp;
        using (var t = new TestHost(folder.Path))
        {
            var s = new DataServices(t, store: true);
            s.Resources!.GiveCash(100);
            // The item file's next writes cannot go through (the place of their temporary file is taken); the
            // file itself stays as it was, readable, with 100.
            string temp = AtomicFile.TemporaryPathFor(VirtualStorage.SaveFilePath, Environment.ProcessId);
            // A directory with the temporary file's name makes creating that file fail, so the
            // write stops before it touches the real item file.
            Directory.CreateDirectory(temp);
            s.Resources.GiveCash(50);
            // The save is written while the item file still holds 100, so it must carry the 150
            // itself.
            s.Data.Save();
            Assert.True(VirtualStorage.HasUnsavedWrite);
            refused = Copy("refused");
            Directory.Delete(temp);
            // With the directory gone this write goes through and brings the whole balance: 100 +
            // 50 + 25 = 175, including the 50 refused before.
            s.Resources.GiveCash(25);
            Assert.False(VirtualStorage.HasUnsavedWrite);
            caughtUp = Copy("caught-up");
            // The pending balances leave the save without the test calling Save. If they stayed,
            // the next start could take the older 150 over the item file's 175.
            Assert.DoesNotContain("pendingItemBalances", RawBson.ReadDocument(File.ReadAllBytes(s.SavePath)).Names());
        }
        // Killed while the item file was refused: the save's balances are the newer ones. Killed after it caught
        // up: the item file's, which are newer than the save's (its copy waits for the autosave).
        foreach (var (copy, cash) in new[] { (refused, 150), (caughtUp, 175) })
        {
            using var t = new TestHost(copy);
            _ = new DataServices(t, store: true);
            Assert.Equal(cash, VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID));
        }
    }

    [Fact]
    public void BalancesAreReadFlooredAtZeroWithoutEvents()
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, SaveData); // a faulty balance is repaired from the save file's copy
        WriteItemFile(t.DataFolder, new BsonDocument
        {
            ["Cash"] = new BsonDocument("_balance", -50),
            ["Gold"] = new BsonDocument { ["_balance"] = 12, ["Balance"] = 999 },
            ["Gems"] = new BsonDocument("_balance", 7),
        });
        // Listening starts before Initialize, so an event raised while the balances load would be
        // caught.
        var events = Listen();
        VirtualStorage.Initialize(new VirtualAssets());
        // Cash stored as -50 reads as 0, Gold takes 12 from _balance and ignores the 999 in
        // Balance, and XP, absent from the file, reads as 0.
        Assert.Equal((0, 12, 0), (VirtualStorage.GetItemBalance("Cash"), VirtualStorage.GetItemBalance("Gold"), VirtualStorage.GetItemBalance("XP")));
        // Gems is in the file with 7 but is not one of the game's items, so its balance is not
        // taken over.
        Assert.Equal(0, VirtualStorage.GetItemBalance("Gems"));
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 9, 9, 9 })]
    public void AnUnreadableItemFileIsKeptAsideAndBalancesStartFromZero(byte[] content)
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, SaveData);
        string path = Path.Combine(t.DataFolder, "VSData.ZBS");
        File.WriteAllBytes(path, content);
        int inits = 0;
        VirtualStorage.onVirtualStorageInit += () => inits++;
        // Leaves 77 in memory before the load, so the 0 checked below shows that Initialize resets
        // the balance and does not merely leave it alone.
        VirtualAssets.CASH.SetBalance(77, false);

        VirtualStorage.Initialize(new VirtualAssets());

        Assert.Equal(1, inits);
        Assert.Equal(0, VirtualStorage.GetItemBalance("Cash"));
        Assert.True(t.Log.Contains(LogLevel.Error, VirtualStorage.UnreadableFileMessage));
        var backup = Assert.Single(Directory.GetFiles(t.DataFolder, "VSData.ZBS.*.bak"));
        // The backup must equal the refused content byte for byte, including the case where there
        // is none.
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.True(t.Log.Contains(LogLevel.Warning, backup));
        // The place of the bad file is taken at once by a new one with the three items.
        Assert.Equal(3, RawBson.ReadDocument(File.ReadAllBytes(path)).Doc("items").Count);
    }

    [Fact]
    public void TakeFloorsAtZeroAndReportsTheRequestedAmount()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        VirtualStorage.GiveItem("Gold", 20);
        var events = Listen();
        // Forgets the calls caused by the gift above, so that only those of the take are compared.
        s.Record.Calls.Clear();

        VirtualStorage.TakeItem("Gold", 30);

        Assert.Equal(0, VirtualStorage.GetItemBalance("Gold"));
        // Taking 30 from 20 leaves 0, yet the event and the spending stat both carry the 30 asked
        // for, not the 20 removed.
        Assert.Equal([("Gold", 0, -30)], events);
        Assert.Equal(["inc STAT_GOLD_SPENT 30"], s.Record.Calls);
        Assert.Equal(0, s.Resources!.Gold);
        var onDisk = RawBson.ReadDocument(File.ReadAllBytes(s.ItemPath)).Doc("items").Doc("Gold");
        Assert.Equal(0, onDisk.Get("_balance").Value);
    }

    /// <summary>
    /// A set of -8 is stored as 0 and still raises its one event when notification is on. That
    /// event carries an amount of 0, so listeners learn the new balance but not the difference.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 0)]
    [InlineData(true, 5, 1)]
    [InlineData(true, -8, 1)]
    public void SilentSetsRaiseNothingAndNotifiedOnesCarryZero(bool notify, int amount, int expectedEvents)
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        var events = Listen();
        s.Record.Calls.Clear();
        VirtualStorage.SetItemBalance("Cash", amount, notify);
        Assert.Equal(Math.Max(0, amount), VirtualStorage.GetItemBalance("Cash"));
        Assert.Equal(expectedEvents, events.Count);
        Assert.All(events, e => Assert.Equal(0, e.Amount));
        Assert.Empty(s.Record.Calls); // the currency manager ignores a change of 0
        // A change of 0 must not queue an autosave either.
        Assert.False(s.Data.IsBusyWaitingForAutoSave);
    }

    [Fact]
    public void GiveIsUnboundedAndUnknownItemsAreIgnored()
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, SaveData);
        VirtualStorage.Initialize(new VirtualAssets());
        // Unlike taking or setting, giving has no floor: -40 from 0 leaves -40.
        VirtualStorage.GiveItem("XP", -40);
        Assert.Equal(-40, VirtualStorage.GetItemBalance("XP"));
        VirtualStorage.GiveItem("Gems", 5);
        VirtualStorage.TakeItem("Gems", 5);
        VirtualStorage.SetItemBalance("Gems", 5, true);
        // None of the three calls creates an entry for the unknown item. It reads as 0, its type
        // falls back to Consumable, and the count stays at three.
        Assert.Equal(0, VirtualStorage.GetItemBalance("Gems"));
        Assert.Equal(VirtualItemType.Consumable, VirtualStorage.GetVirtualItemType("Gems"));
        Assert.Equal(3, VirtualStorage.GetAllVirtualItems().Count);
        VirtualAssets.GOLD.ResetBalance();
    }

    [Fact]
    public void BalancesSurviveARestartAndAreMirroredIntoTheSave()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t, store: true);
            s.Resources!.GiveCash(300);
            s.Resources.GiveGold(4);
            new GameObject("xp").AddComponent<ProgressionManager>().GiveXP(150);
            Assert.Equal((300, 4, 300, 4), (s.Resources.Cash, s.Resources.Gold, s.Resources.TotalCashCollected, s.Resources.TotalGoldCollected));
            // Cash and gold add to their stats, while XP reports its total as a maximum.
            Assert.Equal(["inc STAT_CASH_EARNED 300", "inc STAT_GOLD_EARNED 4", "max STAT_TOTAL_XP 150"], s.Record.Calls);
            // No Save is called here: the copy of the balances waits for the autosave, so the host
            // is run for a while before it shuts down.
            t.Host.RunSeconds(5.2f);
        }
        using (var t = new TestHost(folder))
        {
            // Created before the store this time, so it has to pick up its XP when the store
            // becomes ready; Initialized below confirms that it did.
            var progression = new GameObject("xp").AddComponent<ProgressionManager>();
            var s = new DataServices(t, store: true);
            Assert.Equal((300, 4), (s.Resources!.Cash, s.Resources.Gold));
            Assert.Equal(150, progression.XP);
            Assert.True(progression.Initialized);
            var mirror = s.Data.GetAllCurrencyData();
            Assert.Equal([("Cash", 300), ("XP", 150), ("Gold", 4)], mirror.Select(c => (c.virtualCurrencyID, c.balance)));
        }
    }
}
