/*
 * Covers the screens reached from the side of the main menu: objectives, profile and mystery box.
 * Menus boots the game, swaps in a clock that moves only when a test moves it, and sets when the
 * box was last opened before the main menu appears. Tests then log statistics or move the clock,
 * run frames, and compare the texts, indicators and balances on screen. Screens come from the pool
 * and go back to it, so several tests open one twice to prove that nothing is left over from the
 * first time.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.UI;

public class PlayerMenuTests
{
    /// <summary>
    /// A fixed start at 10:00 lets the countdowns be worked out by hand: a box opened now is ready
    /// at 14:00.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Built from the game's own constant, in seconds. The literal texts below, such as "03:00:00"
    /// after one hour, hold only while it equals 14400.
    /// </summary>
    private static readonly TimeSpan FourHours = TimeSpan.FromSeconds(GameManager.mysteryBoxDuration);

    /// <summary>The booted game with a clock the test moves and the main menu slid in.</summary>
    private sealed class Menus : IDisposable
    {
        public readonly PopUpWorld W;
        public readonly ManualUtcClock Clock = new(T0);
        public readonly GameObject MainMenu;

        /// <summary>
        /// With no argument the box counts as opened at the start time, so the whole wait lies
        /// ahead and no ready box disturbs tests about other screens.
        /// </summary>
        public Menus(DateTime? boxOpenedAt = null)
        {
            W = new PopUpWorld();
            // The clock and the box data are set before the menu is shown, so its first countdown
            // is already worked out from them and not from the machine's time.
            W.T.Host.Services.Clock = Clock;
            GameDataManager.Instance.SetMysteryBoxData(new MysteryBoxData { LastOpenedTimerStamp = boxOpenedAt ?? T0 });
            GameManager.Instance.ShowMainMenu();
            MainMenu = W.Single("UI_MainMenu");
            Assert.True(W.T.Host.RunUntil(() => MainMenu.GetComponent<MainMenu>()!.TakesClicks, 2f));
        }

        public int Cash => VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID);
        public int Gold => VirtualStorage.GetItemBalance(VirtualAssets.GOLD_ITEM_ID);

        /// <summary>The main menu goes and comes back, as after a run.</summary>
        public void BackToTheMenu()
        {
            GameManager.Instance.HideMainMenu(null);
            // The menu must be back in the pool before it is shown again, so that the second
            // showing is a new appearance and not a cancelled exit.
            W.UntilBack(MainMenu);
            GameManager.Instance.ShowMainMenu();
            // Two frames let the menu act on its appearance. The slide is not waited for, so the
            // menu may not take clicks yet.
            W.Frames(2);
        }

        public void Dispose() => W.Dispose();
    }

    private static string Text(GameObject root, string path) => PopUpWorld.TextAt(root, path);

    // ---- Objectives ---------------------------------------------------------------------------------------

    [Fact]
    public void TheObjectivesMenu_ListsEachObjective_WaitingRewardsFirst_AndAClaimPaysAndMovesOn()
    {
        using var m = new Menus();
        var indicator = m.MainMenu.Transform.Find("Side/Objectives/Indicator")!.GameObject;
        Assert.False(indicator.ActiveSelf);
        // 30 passes the career's first target of 25 but not the next one of 50, so exactly one
        // reward waits. The indicator lights without a frame in between, so it answers the
        // statistic directly.
        GameStatistics.Instance.LogMaxStat(GameStatistics.CAREER_PROGRESS, 30);
        Assert.True(indicator.ActiveSelf);

        m.W.Click(m.MainMenu, "Side/Objectives");
        var menu = m.W.Single("UI_ObjectivesMenu");
        var list = menu.GetComponent<UIObjectivesMenu>()!;
        // The list is filled after the menu opens, so its children can be counted only once
        // IsFilled is set.
        Assert.True(m.W.T.Host.RunUntil(() => list.IsFilled, 1f));
        var container = list.ObjsContainer!;
        Assert.Equal(2, container.ChildCount);
        // Defined drones first, but the career's reward waits: it is moved to the top.
        var top = container.GetChild(0).GameObject;
        Assert.Equal("Progress in Career 25%", Text(top, "Objective/Text"));
        // The count stops at the target: the statistic stands at 30, but a finished objective
        // shows 25/25.
        Assert.Equal("25/25", Text(top, "Count/Text"));
        Assert.Equal("350", Text(top, "Reward/Amount/Text"));
        Assert.Equal("XPStarWithText", top.Transform.Find("Reward/Icon")!.GameObject.GetComponent<Image>()!.SpriteName);
        Assert.True(top.Transform.Find("Claim")!.GameObject.GetComponent<Button>()!.Interactable);
        var second = container.GetChild(1).GameObject;
        // The player starts with one drone, which gives 1/3 and a bar filled to one third.
        Assert.Equal(("Own 3 drones", "1/3"), (Text(second, "Objective/Text"), Text(second, "Count/Text")));
        Assert.False(second.Transform.Find("Claim")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.Equal(1f / 3f, second.Transform.Find("Progress/Fill")!.GameObject.GetComponent<Image>()!.FillAmount, 3);

        int xp = ProgressionManager.Instance.XP;
        // Both elements have the same name, so this path has to find the first one, the career
        // reward moved to the top.
        m.W.Click(menu, "Panel/Edge/Card/Objectives/UI_Objective/Claim");
        Assert.Equal(xp + 350, ProgressionManager.Instance.XP);
        // The same element is reused for the next target. The unchanged statistic of 30 now reads
        // 30/50, so nothing is left to claim and the indicator goes out.
        Assert.Equal(("Progress in Career 50%", "30/50"), (Text(top, "Objective/Text"), Text(top, "Count/Text")));
        Assert.False(top.Transform.Find("Claim")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(indicator.ActiveSelf);

        m.W.PressBack();
        m.W.UntilBack(menu);
    }

    [Fact]
    public void ALadderClaimedToTheEnd_ShowsItsLastTargetWithTheClaimedMark()
    {
        using var m = new Menus();
        var objectives = VOK_ZB_ObjectivesManager.Instance;
        GameStatistics.Instance.LogMaxStat(GameStatistics.DRONES_BOUGHT, 15);
        // 15 drones meet every target of the ladder at once, but a claim pays one step and moves
        // on by one. The third claim reaches the end.
        for (int i = 0; i < 3; i++) objectives.ClaimReward(GameStatistics.DRONES_BOUGHT);
        GameManager.Instance.OpenObjectivesMenu();
        var menu = m.W.Single("UI_ObjectivesMenu");
        var list = menu.GetComponent<UIObjectivesMenu>()!;
        Assert.True(m.W.T.Host.RunUntil(() => list.IsFilled, 1f));
        // Found by its id, since the order in the list depends on which rewards are waiting.
        var drones = list.objsList.Single(e => e.Objective!.id == GameStatistics.DRONES_BOUGHT).GameObject;
        Assert.Equal(("Own 15 drones", "15/15"), (Text(drones, "Objective/Text"), Text(drones, "Count/Text")));
        Assert.True(drones.Transform.Find("IconDisc/Claimed")!.GameObject.ActiveSelf);
        var button = drones.Transform.Find("Claim")!.GameObject;
        // The button stays visible at the end of the ladder and merely stops taking presses, so
        // that it can carry the claimed label.
        Assert.True(button.ActiveSelf);
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.Equal(UIObjective.ClaimedLabel, Text(drones, "Claim/Label"));

        // Opened again, the menu shows fresh elements (the old ones went back to the pool first).
        menu.GetComponent<UIObjectivesMenu>()!.CloseMenu();
        m.W.UntilBack(menu);
        GameManager.Instance.OpenObjectivesMenu();
        Assert.True(m.W.T.Host.RunUntil(() => list.IsFilled, 1f));
        // Two and not four: elements left over from the first opening would be counted here as
        // well.
        Assert.Equal(2, CountUnder(list.ObjsContainer!, "UI_Objective"));
    }

    /// <summary>
    /// Counts direct children by name, whether active or not, so hidden leftovers count too.
    /// </summary>
    private static int CountUnder(Transform t, string name)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) n++;
        return n;
    }

    // ---- Profile ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "0 mins")]
    [InlineData(7199, "119 mins")]
    [InlineData(7200, "2.0 hrs")]
    [InlineData(11160, "3.1 hrs")] // 3 hours 6 minutes
    [InlineData(-5, "0 mins")]
    public void PlayTime_IsToldInMinutesThenHours(int seconds, string shown) => Assert.Equal(shown, UIGameStat.FormatPlayTime(seconds));

    [Fact]
    public void TheProfile_ShowsEachVisibleStatistic_AndTheAchievementsWonOrLocked()
    {
        using var m = new Menus();
        // Four career levels: the first won with its bonus, the second without, the third with: 62.5 %.
        GameLinks.CareerLevels = new Rotorline.Game.Tests.Data.FixedLevels("L1", "L2", "L3", "L4");
        // The manager is initialised again so that it works with the four levels set above, which
        // must therefore be in place first.
        GameDataManager.Instance.InitDataManager();
        var stats = GameStatistics.Instance;
        // 11160 / 3600 = 3.1, the hours shown in the first line of the list.
        stats.LogIncreasingStat(GameStatistics.PLAY_TIME, 11160);
        stats.LogIncreasingStat(GameStatistics.CASH_EARNED, 4200);
        stats.LogMaxStat(GameStatistics.HIGHSCORE, 12650); // wins "Score 10000"
        // Wins and bonuses count alike: 3 wins and 2 bonuses are 5 marks out of 4 x 2 = 8, which
        // is 62.5 %.
        GameDataManager.Instance.SetCompletionOfLevel("L1", true);
        GameDataManager.Instance.SetBonusCompletionOfLevel("L1", true);
        GameDataManager.Instance.SetCompletionOfLevel("L2", true);
        GameDataManager.Instance.SetCompletionOfLevel("L3", true);
        GameDataManager.Instance.SetBonusCompletionOfLevel("L3", true);

        m.W.Click(m.MainMenu, "Side/Profile");
        var profile = m.W.Single("UI_Profile");
        var loader = profile.GetComponentInChildren<UIGameStatsLoader>()!;
        Assert.True(m.W.T.Host.RunUntil(() => loader.IsLoaded, 1f));
        var lines = loader.uiStatsList.Select(l => (l.DescriptionText!.Value, l.ValueText!.Value)).ToList();
        // Compares order and number as well as the texts. The high score logged above is missing
        // from the list because only visible statistics are shown.
        Assert.Equal(new[]
        {
            ("Time played", "3.1 hrs"), ("Cash earned", "4200"), ("Gold earned", "0"), ("Drones owned", "1"), ("Career Progress", "62.5%"),
        }, lines);
        Assert.Equal(5, CountUnder(loader.StatsContainer!, "UI_GameStat"));

        // ToDictionary throws on a repeated key, so this also checks that no achievement is listed
        // twice.
        var won = profile.GetComponentsInChildren<UIAchievement>().ToDictionary(a => a.AchievementID);
        Assert.Equal(8, won.Count);
        Assert.True(won["ACH_SCORE_10000"].ShowsUnlocked);
        Assert.Equal((VOK_ZB_Strings.UNLOCKED, UIAchievement.UnlockedIcon), (won["ACH_SCORE_10000"].ProgressText!.Value, won["ACH_SCORE_10000"].Icon!.SpriteName));
        Assert.False(won["ACH_SCORE_50000"].ShowsUnlocked);
        // The one score of 12650 serves both achievements: it is past 10000 and counts as progress
        // towards 50000.
        Assert.Equal(("12650/50000", UIAchievement.LockedIcon), (won["ACH_SCORE_50000"].ProgressText!.Value, won["ACH_SCORE_50000"].Icon!.SpriteName));
        Assert.Equal("0/10", won["ACH_RTM_WINS_10"].ProgressText!.Value);

        m.W.Click(profile, "Panel/Edge/Card/CloseX");
        m.W.UntilBack(profile);
        // Opened again: the same five lines, not ten.
        m.W.Click(m.MainMenu, "Side/Profile");
        Assert.True(m.W.T.Host.RunUntil(() => loader.IsLoaded, 1f));
        Assert.Equal(5, CountUnder(loader.StatsContainer!, "UI_GameStat"));
        m.W.Run(0.8f); // slid in
        m.W.PressBack();
        m.W.UntilBack(profile);
    }

    // ---- Mystery box ----------------------------------------------------------------------------------------

    [Fact]
    public void TheBoxScreen_CountsDownToTheNextBox()
    {
        using var m = new Menus(boxOpenedAt: T0);
        m.Clock.UtcNow = T0 + TimeSpan.FromHours(1);
        m.W.Click(m.MainMenu, "Side/MysteryBox");
        var box = m.W.Single("UI_MysteryBoxMenu");
        var menu = box.GetComponent<UIMysteryBoxMenu>()!;
        Assert.Equal("03:00:00", Text(box, "Panel/Edge/Card/Closed/Timer/Text"));
        // The bar shows the share of the wait still to come, 3 of 4 hours, so it empties as the
        // box gets nearer.
        Assert.Equal(0.75f, box.Transform.Find("Panel/Edge/Card/Closed/Fill/Fill")!.GameObject.GetComponent<Image>()!.FillAmount, 4);

        m.Clock.UtcNow = T0 + FourHours - TimeSpan.FromSeconds(1); // 13:59:59
        // Moving the clock changes nothing by itself. The texts and the button follow when the
        // next frame reads it.
        m.W.Frames(1);
        Assert.Equal("00:00:01", Text(box, "Panel/Edge/Card/Closed/Timer/Text"));
        // The menu's own small timer runs from the same clock and has to agree with the open
        // screen.
        Assert.Equal("00:00:01", Text(m.MainMenu, "Side/MysteryBox/Timer/Text"));
        Assert.False(menu.isReadyToOpen);
        Assert.False(box.Transform.Find("Panel/Edge/Card/Closed/Box")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(m.MainMenu.Transform.Find("Side/MysteryBox/Indicator")!.GameObject.ActiveSelf);
        menu.OpenBox(); // not ready: nothing happens
        Assert.False(menu.didClick);

        // The limit is inclusive: the box is ready when exactly the full wait has passed, not a
        // second later.
        m.Clock.UtcNow = T0 + FourHours; // 14:00
        m.W.Frames(1);
        Assert.Equal(VOK_ZB_Strings.OPEN, Text(box, "Panel/Edge/Card/Closed/Timer/Text"));
        Assert.True(menu.isReadyToOpen);
        Assert.True(box.Transform.Find("Panel/Edge/Card/Closed/Box")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.True(m.MainMenu.Transform.Find("Side/MysteryBox/Indicator")!.GameObject.ActiveSelf);
        menu.CloseMenu();
        m.W.UntilBack(box);
    }

    [Fact]
    public void OpeningTheBox_ShakesForTwoSeconds_WithTheWayOutShut_ThenShowsAndPaysTheReward()
    {
        // Opened four hours and five minutes before the start, so the box has been ready for five
        // minutes.
        using var m = new Menus(boxOpenedAt: T0 - FourHours - TimeSpan.FromMinutes(5));
        // Counts the openings. A 1 at the end shows that the second press during the shaking did
        // not open the box again.
        var opened = 0;
        UIMysteryBoxMenu.onMysteryBoxOpen += () => opened++;
        m.W.Click(m.MainMenu, "Side/MysteryBox");
        var box = m.W.Single("UI_MysteryBoxMenu");
        var menu = box.GetComponent<UIMysteryBoxMenu>()!;
        var boxRect = box.Transform.Find("Panel/Edge/Card/Closed/Box")!.GameObject.GetComponent<RectTransform>()!;
        // Kept to show that the box moves while shaking and afterwards returns to exactly this
        // place.
        var home = boxRect.AnchoredPosition;
        // The reward may be cash or gold, so the two balances are added: the sum grows by the
        // amount whichever it is.
        int before = m.Cash + m.Gold;
        m.W.Click(box, "Panel/Edge/Card/Closed/Box");
        Assert.True(menu.didClick);

        // Shaking: a second press, the close button and Escape all wait.
        m.W.Run(0.5f);
        Assert.NotEqual(home, boxRect.AnchoredPosition);
        menu.OpenBox();
        Assert.False(box.Transform.Find("Panel/Edge/Card/CloseX")!.GameObject.GetComponent<Button>()!.Interactable);
        menu.CloseMenu();
        m.W.PressBack();
        Assert.True(box.ActiveSelf);
        Assert.Equal(before, m.Cash + m.Gold);

        // Together with the 0.5 above this makes 2.1 seconds, just past the two seconds of
        // shaking.
        m.W.Run(1.6f);
        Assert.False(menu.didClick);
        Assert.Equal(home, boxRect.AnchoredPosition);
        var reward = menu.LastReward!.Value;
        Assert.Equal(before + reward.amount, m.Cash + m.Gold);
        Assert.Equal(1, opened);
        Assert.True(box.Transform.Find("Panel/Edge/Card/Opened")!.GameObject.ActiveSelf);
        Assert.False(box.Transform.Find("Panel/Edge/Card/Closed")!.GameObject.ActiveSelf);
        Assert.Equal("+" + reward.amount, Text(box, "Panel/Edge/Card/Opened/Reward/Amount/Text"));
        Assert.Equal(reward.rewardType == MysteryBoxRewardType.Gold ? "GoldCoin" : "DollarCoin",
            box.Transform.Find("Panel/Edge/Card/Opened/Reward/Icon")!.GameObject.GetComponent<Image>()!.SpriteName);
        // Opening stamps the box with the game clock's time. That clock has not moved in this
        // test, so the new wait reads a full 04:00:00.
        Assert.Equal(m.Clock.UtcNow, GameDataManager.Instance.GetMysteryBoxData().LastOpenedTimerStamp);
        Assert.False(m.MainMenu.Transform.Find("Side/MysteryBox/Indicator")!.GameObject.ActiveSelf);
        Assert.Equal("04:00:00", Text(m.MainMenu, "Side/MysteryBox/Timer/Text"));

        // Closed and opened again: the shut box and its new wait, not the old reward.
        m.W.Click(box, "Panel/Edge/Card/CloseX");
        m.W.UntilBack(box);
        m.W.Click(m.MainMenu, "Side/MysteryBox");
        m.W.Frames(1);
        Assert.True(box.Transform.Find("Panel/Edge/Card/Closed")!.GameObject.ActiveSelf);
        Assert.False(box.Transform.Find("Panel/Edge/Card/Opened")!.GameObject.ActiveSelf);
        Assert.Equal("04:00:00", Text(box, "Panel/Edge/Card/Closed/Timer/Text"));
    }

    [Fact]
    public void TheBoxScreenTakenBackWhileShaking_PaysNothing_AndTheBoxStaysReady()
    {
        using var m = new Menus(boxOpenedAt: T0 - FourHours - TimeSpan.FromMinutes(5));
        GameManager.Instance.OpenMysteryBoxMenu();
        var box = m.W.Single("UI_MysteryBoxMenu");
        m.W.Run(0.8f);
        box.GetComponent<UIMysteryBoxMenu>()!.OpenBox();
        // Stops the test in mid-shake, a quarter of the way through the two seconds and before
        // anything is paid.
        m.W.Run(0.5f);
        int before = m.Cash + m.Gold;
        ObjectPool.Instance.DisablePoolItems(); // as before a scene change
        // About 1.5 seconds of shaking were left, so a payment still pending would arrive within
        // this time.
        m.W.Run(2.5f);
        Assert.Equal(before, m.Cash + m.Gold);
        // Still ready, because the time of opening is renewed only when the box really opens.
        Assert.True(GameManager.Instance.IsMysteryBoxReady);
    }

    [Fact]
    public void BackOnTheMenuWithABoxReady_TheBoxScreenOpensByItself_ButNotOnTheMenusFirstAppearance()
    {
        using var m = new Menus(boxOpenedAt: T0 - FourHours - TimeSpan.FromMinutes(5));
        // The first appearance of the menu in a run shows the indicator only.
        Assert.Empty(m.W.Active("UI_MysteryBoxMenu"));
        Assert.True(m.MainMenu.Transform.Find("Side/MysteryBox/Indicator")!.GameObject.ActiveSelf);

        // The second appearance brings up the box screen with no click, which the first did not do
        // in the same state.
        m.BackToTheMenu();
        var box = m.W.Single("UI_MysteryBoxMenu");
        m.W.Run(0.8f);
        box.GetComponent<UIMysteryBoxMenu>()!.OpenBox();
        // Must outlast the two seconds of shaking, since CloseMenu is ignored until they are over.
        m.W.Run(2.2f);
        box.GetComponent<UIMysteryBoxMenu>()!.CloseMenu();
        m.W.UntilBack(box);

        // The box was opened: coming back again opens nothing.
        m.BackToTheMenu();
        Assert.Empty(m.W.Active("UI_MysteryBoxMenu"));
    }

    [Fact]
    public void TheCountdowns_AllocateNothingFrameByFrame()
    {
        using var m = new Menus(boxOpenedAt: T0);
        GameManager.Instance.OpenMysteryBoxMenu();
        // Lets the screen finish arriving before anything is measured. The manual clock does not
        // move meanwhile, so this second is missing from the countdown.
        m.W.Run(1f);
        // Warms up over three changes of the text, so that one-time allocations on first use fall
        // before the measurement.
        for (int i = 0; i < 3; i++)
        {
            m.Clock.Advance(TimeSpan.FromSeconds(1));
            m.W.Frames(1);
        }
        // A running total for this thread alone. The difference taken below therefore covers the
        // frames run here and no other thread's work.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Half-second steps make the shown second change on every other frame, so both kinds
            // of frame are measured. 120 steps add 60 seconds to the 3 of the warm-up.
            m.Clock.Advance(TimeSpan.FromSeconds(0.5));
            m.W.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 63 s gone: both clocks moved on.
        Assert.Equal("03:58:57", Text(m.W.Single("UI_MysteryBoxMenu"), "Panel/Edge/Card/Closed/Timer/Text"));
        Assert.Equal("03:58:57", Text(m.MainMenu, "Side/MysteryBox/Timer/Text"));
    }
}
