using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public sealed class CurrencyTests
{
    private sealed class Label : ICurrencyLabel
    {
        public readonly List<string> Texts = new();
        public void SetText(string text) => Texts.Add(text);
    }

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
        Assert.Equal((30, 3), (r.Cash, r.Gold));
    }

    [Fact]
    public void TheResourceManagerCompletesBootWhenTheStorageHasLoaded()
    {
        using var t = new TestHost();
        new GameObject("resources").AddComponent<ResourceManager>();
        new GameObject("xp").AddComponent<ProgressionManager>();
        var store = new GameObject("store").AddComponent<VOK.Store.Store>();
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
        var label = new Label();
        var go = new GameObject("reader");
        go.SetActive(false);
        var reader = go.AddComponent<UICurrencyReader>();
        reader.Amount = label;
        reader.CurrencyID = "Cash";
        go.SetActive(true);
        Assert.Equal("100", label.Texts[^1]);
        t.Frames(1); // the first frame reads again

        t.Host.Time.TimeScale = 0f;
        s.Resources.GiveCash(900);
        Assert.Equal(1000, reader.CurrAmount);
        t.Host.RunSeconds(0.35f);
        int middle = int.Parse(label.Texts[^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(middle, 500, 999);
        t.Host.RunSeconds(0.4f);
        Assert.Equal("1000", label.Texts[^1]);
        var shown = label.Texts.Select(x => int.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(shown.OrderBy(x => x), shown);

        s.Resources.GiveGold(5);
        Assert.Equal("1000", label.Texts[^1]);
        VirtualStorage.SetItemBalance("Cash", 40, false);
        s.Resources.GiveGold(1);
        Assert.Equal("40", label.Texts[^1]);
    }
}
