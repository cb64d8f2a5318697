/*
 * Checks cash and gold handling: the pop-ups for a missing amount, spending and adding, the boot
 * order of the storage-backed managers, and the label that counts up to a balance. Most tests
 * build DataServices with the store enabled and change balances through its Resources. Calls to
 * other services land in Record.Calls, which is cleared after the set-up so that only the action
 * under test is compared.
 */
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public sealed class CurrencyTests
{
    /// <summary>
    /// The pop-up names price minus balance: 500 - 320 = 180, and with no cash the whole price.
    /// </summary>
    [Theory]
    [InlineData(500, 320, "<color=#00ff00ff>180</color> more Cash Required!")]
    [InlineData(1000, 0, "<color=#00ff00ff>1000</color> more Cash Required!")]
    public void TheInsufficientCashPopUpNamesTheMissingAmount(int price, int cash, string text)
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        s.Resources!.GiveCash(cash);
        s.Record.Calls.Clear();
        s.Resources.ShowInsufficientCash(price);
        Assert.Equal([$"info {text} [DollarStack]"], s.Record.Calls);
    }

    [Fact]
    public void TheInsufficientGoldPopUpNamesTheMissingAmount()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        s.Resources!.GiveGold(7);
        s.Record.Calls.Clear();
        // 300 - 7 = 293 gold is missing.
        s.Resources.ShowInsufficientGold(300);
        Assert.Equal(["info <color=yellow>293</color> more Gold Required! [GoldBarStack]"], s.Record.Calls);
    }

    [Fact]
    public void TakingPlaysTheTillAndAddingAResourceRoutesByType()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        var r = s.Resources!;
        r.AddResource(ResourceManager.ResourceType.Cash, 50);
        r.AddResource(ResourceManager.ResourceType.Gold, 3);
        r.AddResource(ResourceManager.ResourceType.VirtualGood, 9);
        s.Record.Calls.Clear();
        r.TakeCash(20);
        Assert.Equal(["inc STAT_CASH_SPENT 20", "sfx ChaChing"], s.Record.Calls);
        // 50 - 20 leaves 30 cash. The 9 added as VirtualGood reached neither balance.
        Assert.Equal((30, 3), (r.Cash, r.Gold));
    }

    [Fact]
    public void TheResourceManagerCompletesBootWhenTheStorageHasLoaded()
    {
        using var t = new TestHost();
        // The item store starts after the save data, whose copy of the balances it reads.
        GameBoot.StartWith(t.Host, [typeof(DronesDataManager), typeof(GameDataManager)]);
        new GameObject("resources").AddComponent<ResourceManager>();
        new GameObject("xp").AddComponent<ProgressionManager>();
        var store = new GameObject("store").AddComponent<VOK.Store.Store>();
        // The three components just added are still outstanding; initialising the store lets all
        // of them complete.
        Assert.Equal(3, UISplashScreen.PendingCount);
        store.Init(static () => { });
        Assert.Equal(0, UISplashScreen.PendingCount);
    }

    [Fact]
    public void AReaderCountsUpToTheNewBalanceInRealTimeAlsoWhilePaused()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        s.Resources!.GiveCash(100);
        var go = new GameObject("reader");
        // Kept inactive while the label and currency are assigned, so that the reader finds both
        // when it is switched on.
        go.SetActive(false);
        var label = go.AddComponent<Rotorline.Engine.UI.Text>();
        var reader = go.AddComponent<UICurrencyReader>();
        reader.Amount = label;
        reader.CurrencyID = "Cash";
        go.SetActive(true);
        Assert.Equal("100", label.Value);
        t.Frames(1); // the first frame reads again

        t.Host.Time.TimeScale = 0f;
        s.Resources.GiveCash(900);
        // The reader's own amount jumps to the target at once; only the label counts.
        Assert.Equal(1000, reader.CurrAmount);
        var shown = new List<int>();
        for (int i = 0; i < 21; i++)
        {
            t.Frames(1);
            shown.Add(int.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.InRange(shown[^1], 500, 999); // about 0.35 s into the 0.7 s count
        // 0.35 s + 0.4 s passes the end of the 0.7 s count.
        t.Host.RunSeconds(0.4f);
        Assert.Equal("1000", label.Value);
        // Equal to its sorted self, so the shown number never drops on the way up.
        Assert.Equal(shown.OrderBy(x => x), shown);

        s.Resources.GiveGold(5);
        Assert.Equal("1000", label.Value);
        VirtualStorage.SetItemBalance("Cash", 40, false);
        s.Resources.GiveGold(1);
        // A change to gold makes the cash reader look at its own balance again, and the lower
        // amount shows at once, with no frame run and no counting down.
        Assert.Equal("40", label.Value);
    }
}
