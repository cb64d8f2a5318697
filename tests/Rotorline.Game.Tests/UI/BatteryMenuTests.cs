/*
 * Checks the battery screen: its bar, its two offers (a full charge for gold, charges for a
 * video), its closing and its countdown. Most tests call Open, which boots a PopUpWorld, sets
 * charges and gold, swaps in a RecordingAnalytics and waits until the screen takes input. They
 * then click parts by path and compare charges, gold, pop-ups and recorded events. The game's
 * managers are static singletons, so the world must exist before they are used and each test
 * disposes its own. FindExtensions.Part does the lookups by path.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.UI;

public class BatteryMenuTests
{
    private const string Card = "Panel/Edge/Card/";

    /// <summary>The booted game with <paramref name="charges"/> charges and <paramref name="gold"/> gold, its battery screen open.</summary>
    private static (PopUpWorld World, GameObject Menu, RecordingAnalytics Analytics) Open(int charges, int gold = 0, bool videos = true)
    {
        var w = new PopUpWorld(service =>
        {
            // The flag is static and has the opposite sense to the parameter, so it is written on
            // each run, for true as well as false.
            HouseAdNetwork.VideosOff = !videos;
            if (service is ObjectPool) HouseAdTemplates.Register(GameHost.Current.Resources); // the video's card
        });
        var analytics = new RecordingAnalytics();
        w.T.Host.Services.Analytics = analytics;
        // A new game starts with ten charges, so the difference is spent: for 3 charges, 10 - 3 =
        // 7 are consumed. At ten the call is skipped.
        if (charges < 10) GameManager.Instance.ConsumeBatteryCharges(10 - charges);
        if (gold > 0) ResourceManager.Instance.GiveGold(gold);
        GameManager.Instance.OpenBatteryDetails();
        var menu = w.Single("UI_BatteryDetails");
        // The screen slides in first. Returning before it is interactable would let a test click
        // buttons that don't respond yet.
        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        return (w, menu, analytics);
    }

    private static int Charges => GameManager.Instance.GetCurrentBatteryCount();

    /// <summary>
    /// Gives null unless exactly one pop-up of that name is active, so comparing the text also
    /// fails when none or two are up.
    /// </summary>
    private static string? PopUpText(PopUpWorld w, string name)
        => w.Active(name) is [var popUp] ? popUp.GetComponent<UIPopUpHelper>()!.InfoText!.Value : null;

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(0, true)]
    [InlineData(10, false)]
    public void TheBar_ShowsTheCharges_AndTurnsLowAtTwo(int charges, bool low)
    {
        var (w, menu, _) = Open(charges);
        // A deconstructed tuple can't be declared with using, so this second variable exists to
        // dispose the world when the test ends.
        using var _w = w;
        var bar = menu.Part<UIBatteryBar>(Card + "Battery");
        Assert.Equal(charges, bar.filledPips.Count);
        Assert.Equal(10 - charges, bar.unfilledPips.Count);
        // Low is a state of the whole bar, not of the filled pips: with 2 charges, the eight empty
        // pips are low too. With 0 charges the next check has no pips to look at and passes.
        Assert.All(bar.batteryPipsList, pip => Assert.Equal(low, pip.IsLow));
        Assert.All(bar.batteryPipsList.Take(charges), pip => Assert.True(pip.IsFilled));
        Assert.Equal(low ? UIBatteryBar.LowIconColor : Color.White, bar.BatteryIcon!.Color);
        Assert.Equal($"{charges}/10", bar.CountText!.Value);
        // This text has its own limit. It shows at zero charges, while the low colours already
        // start at two.
        Assert.Equal(charges == 0, menu.Part<Text>(Card + "LowBattery/Text").GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBar_FollowsChargesSpentAndGiven_WhileItIsUp()
    {
        var (w, menu, _) = Open(3);
        using var _w = w;
        var bar = menu.Part<UIBatteryBar>(Card + "Battery");
        // One game costs one charge, so 3 becomes 2 and the bar crosses into low. Giving four then
        // makes 6 and takes it out again, with no reopening of the screen.
        GameManager.Instance.ConsumeOneGamesWorthBattery();
        Assert.Equal(2, bar.filledPips.Count);
        Assert.True(bar.batteryPipsList[0].IsLow);
        GameManager.Instance.GiveBatteryCharges(4);
        Assert.Equal(6, bar.filledPips.Count);
        Assert.False(bar.batteryPipsList[0].IsLow);
        Assert.Equal(Color.White, bar.BatteryIcon!.Color);
    }

    [Fact]
    public void AFullChargeFromThree_CostsExactlyTenGold_TakenBeforeTheChargesAreGiven()
    {
        var (w, menu, analytics) = Open(3, gold: 25);
        using var _w = w;
        Assert.Equal("10", menu.Part<Text>(Card + "FullCharge/Button/Amount/Text").Value);
        // Starts at a balance that can't occur, so the 15 expected below proves that the handler
        // ran and that the gold had already been taken by then.
        int goldWhenGiven = -1;
        GameManager.giveBatteryCharges += _ => goldWhenGiven = ResourceManager.Instance.Gold;
        w.Click(menu, Card + "FullCharge/Button");
        var ask = w.Single("UI_ConfirmMenu");
        Assert.Equal(3, Charges); // nothing before the answer
        w.Click(ask, "Panel/Edge/Card/Confirm");
        w.Frames(2);
        // Seven charges are missing, yet the price is the flat ten: 25 - 10 = 15. The event below
        // still reports 25, the balance before the payment.
        Assert.Equal((10, 15), (Charges, ResourceManager.Instance.Gold));
        Assert.Equal(15, goldWhenGiven);
        Assert.Equal(new[] { "Full Charge Battery Gold|Player Level=1|Player Current Cash=0|Player Current Gold=25" }, analytics.Events);
        Assert.Equal(VOK_ZB_Strings.FULL, BatteryManager.Instance.TimerText);
    }

    [Fact]
    public void AFullChargeWithTooLittleGold_ShowsTheNotice_AndChangesNothing()
    {
        // One gold short of the price, the nearest balance that must be refused.
        var (w, menu, analytics) = Open(3, gold: 9);
        using var _w = w;
        w.Click(menu, Card + "FullCharge/Button");
        w.Click(w.Single("UI_ConfirmMenu"), "Panel/Edge/Card/Confirm");
        w.Frames(2);
        Assert.Equal((3, 9), (Charges, ResourceManager.Instance.Gold));
        // The notice is built from the full price of 10, not from the one gold that is missing.
        Assert.Equal(ResourceManager.Instance.GetInsufficientGoldText(10), PopUpText(w, "UI_InfoPopUp"));
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void CancellingAFullCharge_ChangesNothing()
    {
        var (w, menu, _) = Open(3, gold: 25);
        using var _w = w;
        w.Click(menu, Card + "FullCharge/Button");
        w.Click(w.Single("UI_ConfirmMenu"), "Panel/Edge/Card/Cancel");
        w.Frames(2);
        Assert.Equal((3, 25), (Charges, ResourceManager.Instance.Gold));
    }

    [Theory]
    [InlineData("FullCharge/Button")]
    [InlineData("Video/Button")]
    public void EitherOfferOnAFullBattery_JustSaysFull(string button)
    {
        // There is gold enough for the charge, so it is the full battery that stops the offer,
        // before any confirmation is asked.
        var (w, menu, analytics) = Open(10, gold: 25);
        using var _w = w;
        w.Click(menu, Card + button);
        Assert.Equal(VOK_ZB_Strings.FULL, PopUpText(w, "UI_InfoPopUp"));
        Assert.Empty(w.Active("UI_ConfirmMenu"));
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void AVideoWatchedToTheEnd_GivesFourCharges_AndOnlyThenIsCounted()
    {
        var (w, menu, analytics) = Open(3);
        using var _w = w;
        Assert.Equal("+4", menu.Part<Text>(Card + "Video/Button/Amount/Text").Value);
        w.Run(HouseAdNetwork.LoadSeconds + 0.1f); // the house network has one ready
        w.Click(menu, Card + "Video/Button");
        Assert.Single(w.Active(HouseAdNetwork.VideoName));
        // The video is up but not finished, so nothing is recorded yet. After its full length the
        // reward takes 3 charges to 7 and the event appears.
        Assert.Empty(analytics.Events);
        w.Run(UIHouseAdCard.VideoSeconds + 0.5f);
        Assert.Equal(7, Charges);
        Assert.Equal(new[] { "Watch Ad for Battery|Player Level=1|Player Current Cash=0|Player Current Gold=0" }, analytics.Events);
    }

    [Fact]
    public void AVideoLeftBeforeItsEnd_GivesNothing_AndIsNotCounted()
    {
        var (w, menu, analytics) = Open(3);
        using var _w = w;
        w.Run(HouseAdNetwork.LoadSeconds + 0.1f);
        w.Click(menu, Card + "Video/Button");
        // One second in, the video is still running. Back must then close the video alone: the
        // battery screen underneath is checked to be active at the end.
        w.Run(1f);
        w.PressBack(); // skips the video
        w.Run(1f);
        Assert.Equal(3, Charges);
        Assert.Empty(analytics.Events);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void NoVideoToShow_SaysSo_AndIsNotCounted()
    {
        var (w, menu, analytics) = Open(3, videos: false);
        using var _w = w;
        // Waits as long as the test that does get a video, so the notice can't be put down to one
        // still loading.
        w.Run(HouseAdNetwork.LoadSeconds + 0.1f);
        w.Click(menu, Card + "Video/Button");
        Assert.Equal(VOK_ZB_Strings.ADS_NOT_FOUND, PopUpText(w, "UI_InfoPopUp"));
        Assert.Equal(3, Charges);
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void CloseAndEscape_LeaveTheScreen_AndItOpensAgain()
    {
        var (w, menu, _) = Open(5);
        using var _w = w;
        w.Click(menu, Card + "Close");
        w.UntilBack(menu);
        GameManager.Instance.OpenBatteryDetails();
        // Looked up afresh, because the pool need not hand out the same instance for the second
        // opening.
        menu = w.Single("UI_BatteryDetails");
        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        w.UntilBack(menu);
    }

    [Fact]
    public void TheClocks_CountDownEveryFrameWithoutAllocating()
    {
        var (w, menu, _) = Open(10);
        using var _w = w;
        var clock = new ManualUtcClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));
        w.T.Host.Services.Clock = clock;
        // Must come after the clock is swapped, so that the countdown starts from the manual time.
        // It also takes the battery below ten, without which no timer would run.
        GameManager.Instance.ConsumeOneGamesWorthBattery(); // a fresh period on this clock
        var label = menu.Part<Text>(Card + "Battery/Timer/Text");
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Moves the clock by a sixtieth of a second per frame, the same step as TestHost's
                // default frame time.
                clock.UtcNow += TimeSpan.FromSeconds(1.0 / 60.0);
                w.Frames(1);
            }
        }
        // Warms up before measuring, so that first-use allocations fall outside the count. With
        // the 180 frames below that makes 300 frames, or 5 seconds.
        Run(120);
        // Counts this thread's allocations only, and it is read before any assertion, since those
        // may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(180);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Five seconds off a period of 390 leaves 385, which is 6 * 60 + 25 and so reads 06:25.
        Assert.Equal((true, 385), (BatteryManager.Instance.timerIsActive, BatteryManager.Instance.SecondsLeft));
        Assert.Equal("06:25", label.Value); // five seconds after the charge was spent
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PlayWithAnEmptyBattery_OpensTheBatteryScreen_AndStartsNothing()
    {
        // Open isn't used here, because it would bring up the battery screen itself and the check
        // for it would prove nothing.
        using var w = new PopUpWorld();
        var loads = new List<string>();
        LevelLoader.beforeLevelLoad += loads.Add;
        GameManager.Instance.ConsumeBatteryCharges(10);
        GameManager.Instance.ShowMainMenu();
        var main = w.Single("UI_MainMenu");
        w.Click(main, MainMenu.PlayPath);
        Assert.Single(w.Active("UI_BatteryDetails"));
        Assert.Empty(loads);
        Assert.Equal(0, Prefs.GetInt("FirstTimeBoot")); // the tutorial is still to come
    }

    [Fact]
    public void TheMainMenusBattery_OpensTheBatteryScreen()
    {
        using var w = new PopUpWorld();
        GameManager.Instance.ShowMainMenu();
        var main = w.Single("UI_MainMenu");
        w.Click(main, "Battery");
        Assert.Single(w.Active("UI_BatteryDetails"));
        Assert.Equal(10, main.Part<UIBatteryBar>("Battery").filledPips.Count);
    }
}

internal static class FindExtensions
{
    /// <summary>The component of type <typeparamref name="T"/> on the object at <paramref name="path"/> under <paramref name="root"/>.</summary>
    public static T Part<T>(this GameObject root, string path) where T : Component
    {
        // The path is relative to the root. Each step asserts with the path or type in its
        // message, so a renamed part fails by name and not as a null reference later.
        var t = root.Transform.Find(path);
        Assert.True(t != null, $"no {path} under {root.Name}");
        var c = t!.GameObject.GetComponent<T>();
        Assert.True(c != null, $"no {typeof(T).Name} on {path}");
        return c!;
    }
}
