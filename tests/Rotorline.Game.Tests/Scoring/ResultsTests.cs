/*
 * Boots a game world per test, finishes a run with chosen counters, and checks what was paid,
 * saved and displayed. Most tests go through FinishRun, which arms the scorer and ends the
 * session; the payment lands at once, while the results screen reveals its lines and counts up
 * only as the test advances the clock with w.Seconds. Later tests use Offer to open the continue
 * menu and collect its answers. Managers are reached through their Instance properties, so each
 * test builds its world first and disposes it at the end. The waits are chosen to fall just before
 * and just after each deadline.
 */
using Rotorline.Engine;
using Rotorline.Game.Tests.Services;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>The end of a session in the booted game: rewards paid and saved at once, the results screen and its buttons, the continue offer.</summary>
public class ResultsTests
{
    /// <summary>
    /// Names of the screens the world is booted with. The tests later find the same screens by
    /// these names, through w.Active or the object pool, so a name changed here must change there
    /// too.
    /// </summary>
    private static readonly string[] Screens =
    [
        "UI_GameResult", "UI_RewardElement", "UI_RewardElementTotal", ProgressionManager.LevelUpMenuName, ScoringSystem.ContinueMenuName,
        "UI_InfoPopUp", "UI_DroneRespawnPanel", HouseAdNetwork.InterstitialName, HouseAdNetwork.VideoName,
    ];

    /// <summary>
    /// Shared by the career list and the level data, so that a completion recorded by a run can be
    /// looked up under the same ID.
    /// </summary>
    private const string LevelID = "level_test";

    /// <summary>The game booted with the screens of the end of a run; the career has one level, <see cref="LevelID"/>.</summary>
    private static GameWorld World(string? folder = null)
        => new(Screens, folder, eachService: s =>
        {
            // The callback receives one service at a time, and the type check limits the
            // assignment to the data manager. The career holds a second level after the tested
            // one.
            if (s is GameDataManager) GameLinks.CareerLevels = new Data.FixedLevels(LevelID, "level_next");
        });

    /// <summary>
    /// With the defaults, a run ending with 8 s left passes the 4 s needed for the bonus gold, and
    /// also earns a time bonus of 80. Tests pass zeros or smaller amounts to take one kind of
    /// reward out of the sums.
    /// </summary>
    private static LevelMap Level(int cash = 250, int xp = 100, int bonusGold = 2, float bonusSeconds = 4f) => new()
    {
        _gameType = GameType.Checkpoint,
        _levelID = LevelID,
        _levelName = "Test Valley",
        _initialTimeGiven = 30f,
        _cashReward = cash,
        _xpReward = xp,
        _bonusGoldReward = bonusGold,
        _bonusWithTimeLeft = bonusSeconds,
    };

    /// <summary>Arms the scorer as the session manager does, sets the run's counters, and finishes it.</summary>
    private static void FinishRun(LevelMap level, float timeLeft = 8f, int cash = 0, int gold = 0, int nearMisses = 0)
    {
        // The order matters: the level is current before the scorer is armed, the counters are
        // written after Initialize so that arming cannot overwrite them, and GameFinished comes
        // last because it turns them into rewards.
        CurrentGame.currentLevelData = level;
        var scorer = ScoringSystem.Instance;
        scorer.Initialize();
        scorer.timerValue = timeLeft;
        scorer.totalCashCollected = cash;
        scorer.totalGoldCollected = gold;
        scorer.sessionNearMissCount = nearMisses;
        GameManager.Instance.GameFinished();
    }

    /// <summary>
    /// Fails unless exactly one results screen is active, so each caller also checks that the
    /// screen opened and did not open twice.
    /// </summary>
    private static UIGameResult Results(GameWorld w) => Assert.Single(w.Active("UI_GameResult")).GetComponent<UIGameResult>()!;

    [Fact]
    public void TheRewardsArePaidAtOnce_BeforeTheScreenCounts()
    {
        using var w = World();
        // 8 s left: time bonus 80, objective 250, last place 12 (no race here), bonus gold 2; XP 100 + (80 + 40) / 4.
        FinishRun(Level(), timeLeft: 8f, cash: 40, gold: 3);
        // Checked before any time passes, so the payment cannot depend on the screen's animation.
        // Cash is 80 + 250 + 12 + 40 = 382, gold is 3 collected plus 2 bonus, and the experience
        // is 130.
        Assert.Equal((382, 5, 130), (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold, ProgressionManager.Instance.XP));
        Assert.True(GameDataManager.Instance.GetCompletionStatusOfLevel(LevelID));
        Assert.True(GameDataManager.Instance.GetBonusCompletionStatusOfLevel(LevelID));
        var screen = Results(w);
        Assert.Equal(0, screen.CashCounter!.Shown); // the purse counts up from what it was
        // By 2.2 s the counters must have reached the purse, which was already full when they
        // started from 0.
        w.Seconds(2.2f);
        Assert.Equal((382, 5), (screen.CashCounter.Shown, screen.GoldCounter!.Shown));
        Assert.Equal("+130 XP", screen.XPEarnedText!.Value);
    }

    [Fact]
    public void TheLines_AppearAfterASecond_ThenEveryHalfSecond_TotalsInTheirOwnTemplate()
    {
        using var w = World();
        FinishRun(Level(), timeLeft: 8f, cash: 40, gold: 3);
        var screen = Results(w);
        var expected = ScoringSystem.Instance.LastRewards!.Lines;
        Assert.Equal(8, expected.Count); // near miss, time, objective, place, cash, total, gold, bonus
        // Counts the children anew at each call, so it follows the reveal as the clock moves.
        int Shown() => screen.rewardsContainer!.Transform.ChildCount;
        // Stops 0.05 s short of the first line, which is due at 1 s.
        w.Seconds(0.95f);
        Assert.Equal(0, Shown());
        for (int i = 1; i <= expected.Count; i++)
        {
            // The first step of 0.1 s reaches 1.05 s and shows one line; each later step of 0.5 s
            // again lands 0.05 s after a line is due, so the eighth is seen at 4.55 s. The margin
            // keeps rounding in the frame times from deciding the result.
            w.Seconds(i == 1 ? 0.1f : 0.5f);
            Assert.Equal(i, Shown());
        }
        for (int i = 0; i < expected.Count; i++)
        {
            // Children stand in the order of the reward lines, so index i names the same entry in
            // both. Only the total uses the other template.
            var element = screen.rewardsContainer!.Transform.GetChild(i).GameObject;
            Assert.Equal(expected[i]._displayType == RewardDisplayType.Total ? "UI_RewardElementTotal" : "UI_RewardElement", element.Name);
            var line = element.GetComponent<UIRewardElement>()!;
            Assert.Equal((expected[i]._rewardForName, expected[i]._rewardInfo), (line.RewardForText!.Value, line.RewardAmtText!.Value));
        }
        // One more interval after the last line ends the reveal, and no extra line may appear in
        // it.
        w.Seconds(0.55f);
        Assert.False(screen.IsRevealing);
        Assert.Equal(expected.Count, Shown());
    }

    /// <summary>
    /// An endless run has no next level to offer, so even a success leaves Restart as the green
    /// button. A failed checkpoint run ends the same way, with Next hidden.
    /// </summary>
    public static TheoryData<GameType, bool, bool, bool> Buttons => new()
    {
        // kind, success, Next shown, Restart green
        { GameType.Checkpoint, true, true, false },
        { GameType.Checkpoint, false, false, true },
        { GameType.Highscore, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheButtons_FollowTheOutcome(GameType kind, bool success, bool next, bool restartGreen)
    {
        using var w = World();
        var level = Level();
        level._gameType = kind;
        // No time left is what makes the checkpoint run a failure; the endless row keeps its 8 s
        // and counts as a success.
        FinishRun(level, timeLeft: success ? 8f : 0f);
        var screen = Results(w);
        Assert.Equal(next, screen.NextButton!.GameObject.ActiveSelf);
        Assert.True(screen.RestartButton!.GameObject.ActiveSelf);
        Assert.Equal(restartGreen ? UIGameResult.Green : UIGameResult.whitishGrey, screen.RestartButton.Color);
        // The icon, the time-up text and the bonus panel belong to timed levels and stay hidden
        // after an endless run. The rank reads 7th because no race is running and a missing drone
        // counts as last.
        Assert.Equal(kind != GameType.Highscore, screen.ResultIcon!.GameObject.ActiveSelf);
        Assert.Equal(!success && kind != GameType.Highscore, screen.TimeUpText!.GameObject.ActiveSelf);
        Assert.Equal(success && kind != GameType.Highscore, screen.BonusObj!.ActiveSelf);
        if (success) Assert.Equal("You finished at <color=lime><size=40>7th</size></color> place", screen.RankText!.Value);
    }

    [Fact]
    public void TwoLevelsGainedInOneRun_OpenTwoPopUps_AndPayBoth()
    {
        using var w = World();
        // Everything but experience is removed: no objective cash means no place bonus either, and
        // 0.5 s is below the 5 s where the time bonus starts. Cash and gold in the purse can then
        // come only from the level-ups.
        FinishRun(Level(cash: 0, xp: 400, bonusGold: 0), timeLeft: 0.5f);
        Assert.Equal(3, ProgressionManager.Instance.CurrLevel);
        // The levels are sorted before comparing, so the order in which the pop-ups open is not
        // part of the check.
        Assert.Equal([2, 3], w.Active(ProgressionManager.LevelUpMenuName).Select(m => m.GetComponent<UILevelUpMenu>()!.Level).Order());
        Assert.Equal((500, 2), (ResourceManager.Instance.Cash, ResourceManager.Instance.Gold)); // 200 + 300 cash, 1 + 1 gold
        Assert.Single(w.Active("UI_GameResult"));
    }

    [Theory]
    [InlineData(1, false)] // this run is the second play: no interstitial yet
    [InlineData(2, true)] // the third play's results bring the first of this launch, half a second in
    public void TheResults_ShowAnInterstitialFromTheThirdPlayOn(int playsBefore, bool shown)
    {
        using var w = World();
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_COUNT, playsBefore);
        // Gives the advert time to load before the run ends, so that the play count alone decides
        // whether one appears.
        w.Seconds(HouseAdNetwork.LoadSeconds + 0.1f);
        FinishRun(Level());
        // The run just finished is counted too: two earlier plays make this the third.
        Assert.Equal(playsBefore + 1, GameStatistics.Instance.GetStatValue(GameStatistics.PLAY_COUNT));
        // Samples at 0.45 s and then 0.55 s, on either side of the half second at which the
        // interstitial is due.
        w.Seconds(0.45f);
        Assert.Empty(w.Active(HouseAdNetwork.InterstitialName));
        w.Seconds(0.1f);
        Assert.Equal(shown, w.Active(HouseAdNetwork.InterstitialName).Count == 1);
    }

    [Fact]
    public void RestartAndHome_ActOnce_HoweverOftenTheyAreClicked()
    {
        using var w = World();
        var loads = new List<string>();
        LevelLoader.beforeLevelLoad += loads.Add;
        FinishRun(Level());
        var screen = Results(w);
        // Read after the run has finished, so that the difference below is the cost of the restart
        // alone.
        int battery = GameManager.Instance.GetCurrentBatteryCount();
        screen.RestartLevel();
        // The first click decides: the second restart must not spend another charge, and Home must
        // not start a second load.
        screen.RestartLevel();
        screen.ReturnToHome();
        Assert.Equal(["MainLevel"], loads);
        Assert.Equal(battery - 1, GameManager.Instance.GetCurrentBatteryCount());
    }

    [Fact]
    public void RestartWithAnEmptyBattery_LoadsNothing_AndTheScreenStays()
    {
        using var w = World();
        var loads = new List<string>();
        LevelLoader.beforeLevelLoad += loads.Add;
        FinishRun(Level());
        // Empties the battery whatever its charge was, so the restart has nothing to spend.
        GameManager.Instance.ConsumeBatteryCharges(GameManager.maxBatteryCount);
        var screen = Results(w);
        screen.RestartLevel();
        Assert.Empty(loads);
        // A refused restart must not count as the screen's one action, or the Home press that
        // follows would be ignored as well.
        Assert.False(screen.HasActed);
        w.PressEscape(); // the back key is Home
        Assert.Equal(["MainMenu"], loads);
    }

    [Fact]
    public void AReplay_PaysATenth_AndTheBonusGoldOnlyOnce()
    {
        // Both worlds save to this folder. The first is disposed before the second boots and reads
        // the save; the folder is declared before the second world, so it outlives it.
        using var folder = new TempFolder();
        // Little experience, so that no level-up pays gold in between.
        using (World(folder.Path))
            FinishRun(Level(xp: 50), timeLeft: 8f);
        using var w = World(folder.Path);
        int cash = ResourceManager.Instance.Cash, gold = ResourceManager.Instance.Gold;
        // The first run paid 250 + 80 + 12 = 342 cash and 2 bonus gold. Its experience is 50 + 80
        // / 4 = 70, and the replay adds 5 + 20, which stays under the 130 that an earlier test
        // reaches without a level-up.
        Assert.Equal((342, 2), (cash, gold)); // kept across the restart
        FinishRun(Level(xp: 50), timeLeft: 8f);
        var lines = ScoringSystem.Instance.LastRewards!.Lines.Select(l => l.ToString()).ToList();
        Assert.Contains("Objective Complete 25", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith(VOK_ZB_Strings.BONUS + " ", StringComparison.Ordinal));
        Assert.Equal(gold, ResourceManager.Instance.Gold);
        Assert.False(Results(w).BonusObj!.ActiveSelf); // the bonus is done: no panel
    }

    // ---- The continue offer --------------------------------------------------------------------------------

    private static (UIHighscoreContinueMenu Menu, List<bool> Answers) Offer(GameWorld w, int gold, bool advert)
    {
        // Opens the offer for an endless run at the given price in gold, with or without the video
        // option. The listener is added before the menu starts, so no answer is missed. Half a
        // second has already run off the offer's clock on return, which callers must include in
        // their timing.
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        ScoringSystem.Instance.Initialize();
        var answers = new List<bool>();
        UIHighscoreContinueMenu.isContinueResult += answers.Add;
        var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, ScoringSystem.ContinueMenuName)!.GetComponent<UIHighscoreContinueMenu>()!;
        menu.Inititalize(gold, advert);
        w.Seconds(0.5f);
        return (menu, answers);
    }

    [Fact]
    public void TheOffer_RunsOutAfterSixSeconds_AndTheRunEndsOnItsResults()
    {
        using var w = World();
        var (menu, answers) = Offer(w, 1, true);
        Assert.True(menu.AdOptionObj!.ActiveSelf);
        Assert.Equal("1", menu.GoldAmtText!.Value);
        // Three seconds have now passed with the half second from Offer, so the slider should be
        // near 5.
        w.Seconds(2.5f);
        Assert.InRange(menu.TimerSlider!.Value, 4f, 6f); // 10 down to 0 over 6 s
        // This reaches 5.9 s, with no answer yet; the next 0.2 s crosses the six-second limit.
        w.Seconds(2.9f);
        Assert.Empty(answers);
        w.Seconds(0.2f);
        Assert.Equal([false], answers);
        // An endless run that is not continued still ends as a success, not as a failure.
        Assert.True(ScoringSystem.Instance.LastOutcome!.Value.Success);
        w.Seconds(0.5f); // the menu slides away
        Assert.Empty(w.Active(ScoringSystem.ContinueMenuName));
        Assert.Single(w.Active("UI_GameResult"));
    }

    [Fact]
    public void TooLittleGold_ShowsTheNotice_AndKeepsTheMenuWithoutItsClock()
    {
        using var w = World();
        var (menu, answers) = Offer(w, 3, false);
        Assert.False(menu.AdOptionObj!.ActiveSelf);
        // The purse is empty and the price is 3, so the notice asks for all 3.
        menu.ContinueWithGold();
        var notice = Assert.Single(w.Active("UI_InfoPopUp")).GetComponent<UIPopUpHelper>()!;
        Assert.Equal("<color=yellow>3</color> more Gold Required!", notice.InfoText!.Value);
        // Longer than the whole six-second offer, which shows that the notice stopped the clock
        // and did not just delay it.
        w.Seconds(7f);
        Assert.Empty(answers);
        Assert.Single(w.Active(ScoringSystem.ContinueMenuName));
        ResourceManager.Instance.GiveGold(5);
        menu.ContinueWithGold();
        menu.ContinueWithGold(); // a double click pays once
        Assert.Equal([true], answers);
        // 5 given less one price of 3 leaves 2; a second payment would not have been covered.
        Assert.Equal(2, ResourceManager.Instance.Gold);
        Assert.Equal(1, GameStatistics.Instance.GetStatValue(GameStatistics.TIMES_HIGHSCORE_CONTINUE_USED));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideo_ContinuesWhenWatched_AndLeavesTheChoiceOpenWhenSkipped(bool watch)
    {
        using var w = World();
        var (menu, answers) = Offer(w, 1, true);
        menu.ContinueWithAd();
        var card = Assert.Single(w.Active(HouseAdNetwork.VideoName));
        // Skipping also stops the offer's clock, so in the watched case the wait for the next
        // video cannot run the offer out.
        w.PressEscape(); // the card takes the back key first: this skips the video, it does not give up
        if (watch)
        {
            // Watched in full on a second try.
            w.Seconds(HouseAdNetwork.LoadSeconds + 0.1f);
            menu.ContinueWithAd();
            w.Seconds(UIHouseAdCard.VideoSeconds + 0.1f);
            Assert.Equal([true], answers);
            return;
        }
        Assert.Empty(answers);
        Assert.False(card.ActiveInHierarchy);
        Assert.Single(w.Active(ScoringSystem.ContinueMenuName));
        Assert.False(menu.IsTimerRunning);
        // With the card gone, the same key now reaches the menu, where it declines the offer.
        w.PressEscape();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void WithNoVideo_TheOfferSaysNoAdFound_AndStaysOpen()
    {
        // Videos are switched off from the boot callback, so they are already off when the offer
        // opens. The callback runs for each service, and repeating the assignment changes nothing.
        using var w = new GameWorld(Screens, eachService: _ => HouseAdNetwork.VideosOff = true);
        var (menu, answers) = Offer(w, 1, true);
        menu.ContinueWithAd();
        var notice = Assert.Single(w.Active("UI_InfoPopUp")).GetComponent<UIPopUpHelper>()!;
        Assert.Equal(VOK_ZB_Strings.ADS_NOT_FOUND, notice.InfoText!.Value);
        Assert.Empty(answers);
        Assert.Single(w.Active(ScoringSystem.ContinueMenuName));
    }

    [Fact]
    public void TheCrashedBanner_GoesBackAfterASecond()
    {
        using var w = World();
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneRespawnPanel");
        // The two samples, at 0.9 s and 1.5 s, leave room after the one-second mark for the banner
        // to go away.
        w.Seconds(0.9f);
        Assert.Single(w.Active("UI_DroneRespawnPanel"));
        w.Seconds(0.6f);
        Assert.Empty(w.Active("UI_DroneRespawnPanel"));
    }
}
