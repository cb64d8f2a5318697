/*
 * Drives the scoring system through sessions and checks how each one ends, what it counts and what
 * it carries over. Most tests build a ScoringWorld and start a level or an endless run on it. They
 * then let time pass or call the scorer's handlers directly, in place of the gates, pickups and
 * drones that would raise them. Results are read from the world's event list, by count, and from
 * the scorer's LastOutcome. Starting a session arms the scorer and then clears that list, so
 * counts cover only what happened since the latest start.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

public class ScoringTests
{
    /// <summary>
    /// The last row starts with an empty clock: the session still starts, reads 0, and fails once
    /// frames run. The other rows also look at the clock halfway down before letting it run out.
    /// </summary>
    [Theory]
    [InlineData(GameType.Checkpoint, 0.5f)]
    [InlineData(GameType.StarCollectRun, 0.5f)]
    [InlineData(GameType.LimitedCrashRun, 0.5f)]
    [InlineData(GameType.Checkpoint, 0f)]
    public void TheTimer_FailsTheSessionAtZero_Once(GameType kind, float time)
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(kind, time, stars: 3, crashes: 2));
        Assert.Equal(time, w.Scorer.TimerValue);
        if (time > 0f)
        {
            w.Seconds(time / 2f);
            // With 0.5 s on the clock and 0.25 s played, about 0.25 should be left; the range 0.01
            // to 0.4 proves that it is running without depending on the frame length.
            Assert.InRange(w.Scorer.TimerValue, 0.01f, time - 0.1f);
            Assert.Empty(w.Events);
        }
        // Runs at least half a second past zero, so a failure repeated on later frames would raise
        // the counts below above one, and a clock that went on would read below zero.
        w.Seconds(time + 0.5f);
        Assert.Equal(0f, w.Scorer.TimerValue);
        Assert.Equal(1, w.Count("missionFailed"));
        Assert.Equal(1, w.Count("gameFinished"));
        Assert.Equal(1, w.Count("GameSessionEnded"));
        var outcome = w.Scorer.LastOutcome!.Value;
        Assert.True(outcome.TimeUp);
        Assert.False(outcome.Success);
        Assert.True(w.T.Log.Contains(LogLevel.Info, ScoringSystem.OutcomeLogPrefix + "time up (" + kind + ")"));
    }

    /// <summary>
    /// The handler calls GameFinished from inside the missionFailed event, so the second ending
    /// arrives while the first is still being handled. The time-up outcome must stand and the
    /// session must end once.
    /// </summary>
    [Fact]
    public void TheTimer_AndTheFinishInOneFrame_DecideTheOutcomeOnce()
    {
        using var w = new ScoringWorld();
        // The finish gate is crossed in the very frame the clock runs out.
        ScoringSystem.missionFailed += () => w.Manager.GameFinished();
        w.Start(ScoringWorld.Level(GameType.Checkpoint, 0.3f));
        w.Seconds(1f);
        Assert.Equal(1, w.Count("gameFinished"));
        Assert.Equal(1, w.Count("GameSessionEnded"));
        Assert.True(w.Scorer.LastOutcome!.Value.TimeUp);
    }

    [Fact]
    public void TheFinishGate_BeforeTheTimer_IsASuccess_AndStopsTheClock()
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(GameType.Checkpoint, 1f));
        w.Seconds(0.5f);
        w.Manager.GameFinished();
        // Together with the first half second this passes the 1 s limit, so a clock still running
        // would fail the mission here. It must instead stay near the 0.5 s left at the finish.
        w.Seconds(1f);
        Assert.Equal(0, w.Count("missionFailed"));
        Assert.Equal(1, w.Count("GameSessionEnded"));
        var outcome = w.Scorer.LastOutcome!.Value;
        Assert.True(outcome.Success);
        Assert.False(outcome.TimeUp);
        Assert.Equal(VOK_ZB_Strings.CHECKPOINT_OBJECTIVE_TEXT, outcome.Heading);
        Assert.InRange(w.Scorer.TimerValue, 0.4f, 0.6f);
    }

    [Fact]
    public void NormalGates_AddTime_TheFinishGateDoesNot()
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(GameType.Checkpoint, 10f));
        w.Frames(1);
        w.Scorer.CheckPoint_checkPointCrossed(5f, CheckPoint.CheckPointType.Normal);
        w.Scorer.CheckPoint_checkPointCrossed(5f, CheckPoint.CheckPointType.Finish);
        // 10 + 5 = 15; had the finish gate added its 5 as well, this would read 20. Comparing to
        // one decimal leaves room for the frame played before the gates.
        Assert.Equal(15f, w.Scorer.TimerValue, 1);
    }

    /// <summary>
    /// The allowance itself may be used up: with 2 allowed, the second crash leaves the session
    /// running and the third loses it, shown as 3/2 in the heading.
    /// </summary>
    [Fact]
    public void ALimitedCrashLevel_IsLostOnTheCrashAfterItsAllowance()
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(GameType.LimitedCrashRun, 60f, crashes: 2));
        w.Frames(1);
        w.Scorer.Drone_droneDeath();
        w.Scorer.Drone_droneDeath();
        Assert.Equal(2f, w.Scorer.objCurrVal);
        Assert.Empty(w.Events);
        w.Scorer.Drone_droneDeath();
        Assert.Equal(1, w.Count("missionFailed"));
        var outcome = w.Scorer.LastOutcome!.Value;
        Assert.False(outcome.Success);
        Assert.False(outcome.TimeUp);
        Assert.Equal("Dont crash more than 2 times  - 3/2", outcome.Heading);
        // Nothing counts once the session has ended.
        w.Scorer.Drone_droneDeath();
        Assert.Equal(3, w.Scorer.sessionDroneCrashCount);
    }

    [Fact]
    public void AStarRun_EndsOnThePickupThatReachesTheTarget_EvenPastIt()
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(GameType.StarCollectRun, 60f, stars: 3));
        w.Frames(1);
        // One star, then cash and gold: neither of the latter may count towards the 3 stars. The
        // next pickup is worth 5, taking the total from 1 to 6, so the target must be tested as
        // reached or passed, not as equalled.
        w.Scorer.Pickup_onPickup(PickupType.Star, 1, null);
        w.Scorer.Pickup_onPickup(PickupType.Cash, 25, null);
        w.Scorer.Pickup_onPickup(PickupType.Gold, 5, null);
        Assert.Empty(w.Events);
        w.Scorer.Pickup_onPickup(PickupType.Star, 5, null);
        Assert.Equal(1, w.Count("gameFinished"));
        var outcome = w.Scorer.LastOutcome!.Value;
        Assert.True(outcome.Success);
        Assert.Equal("Collect 3 Stars  - 6/3", outcome.Heading);
        Assert.Equal((25, 5, 6), (w.Scorer.totalCashCollected, w.Scorer.totalGoldCollected, w.Scorer.totalStarsCollected));
        // A pickup after the end must change nothing, so the cash stays at 25 instead of 50.
        w.Scorer.Pickup_onPickup(PickupType.Cash, 25, null);
        Assert.Equal(25, w.Scorer.totalCashCollected);
    }

    /// <summary>
    /// The totals are written straight to the fields, so no handler ends the session early and
    /// GameFinished alone judges them. Two stars of 3 fail and 3 of 3 succeed; 2 crashes of 2 are
    /// still within the limit; a checkpoint level needs only its finish.
    /// </summary>
    [Theory]
    [InlineData(GameType.StarCollectRun, 2, 0, false)]
    [InlineData(GameType.StarCollectRun, 3, 0, true)]
    [InlineData(GameType.LimitedCrashRun, 0, 2, true)]
    [InlineData(GameType.Checkpoint, 0, 0, true)]
    public void AnOutcomeWithTimeLeft_FollowsTheObjective(GameType kind, int stars, int crashes, bool success)
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(kind, 60f, stars: 3, crashes: 2));
        w.Frames(1);
        w.Scorer.totalStarsCollected = stars;
        w.Scorer.sessionDroneCrashCount = crashes;
        w.Manager.GameFinished();
        Assert.Equal(success, w.Scorer.LastOutcome!.Value.Success);
        Assert.False(w.Scorer.LastOutcome!.Value.TimeUp);
    }

    [Fact]
    public void TheObjectiveBanner_ShowsTheProgress()
    {
        using var w = new ScoringWorld();
        var banner = new GameObject("Banner").AddComponent<Text>();
        w.Scorer.objectiveProgressText = banner;
        // The trailing space belongs to the text: the progress is appended as "- 0/3".
        CurrentGame.currLevelObjText = "Collect 3 Stars ";
        w.Start(ScoringWorld.Level(GameType.StarCollectRun, 60f, stars: 3));
        // The banner is read after a short wait, so it need not change in the same frame as the
        // pickup.
        w.Seconds(0.15f);
        Assert.Equal("Collect 3 Stars - 0/3", banner.Value);
        w.Scorer.Pickup_onPickup(PickupType.Star, 1, null);
        w.Seconds(0.15f);
        Assert.Equal("Collect 3 Stars - 1/3", banner.Value);
    }

    [Fact]
    public void AnEndlessCrash_OffersContinuesAt1_3_5Gold_AndTheFourthEndsTheRun()
    {
        using var w = new ScoringWorld(withContinueMenu: true);
        w.StartEndless(WeatherType.Night);
        // The fraction shows that the score is cut and not rounded: 4321.7 is reported and stored
        // as 4321, where rounding would give 4322.
        w.Scorer.currScore = 4321.7f;
        w.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            w.Scorer.HighscoreModeDroneCrash();
            w.Scorer.UIHighscoreContinueMenu_isContinueResult(true);
        }
        // Only the first offer has the advert option. Each accepted offer raises continueCount,
        // and after three the next crash ends the run without opening the menu.
        Assert.Equal([(1, true), (3, false), (5, false)], FakeContinueMenu.Offers);
        Assert.Equal(3, w.Scorer.continueCount);
        Assert.Empty(w.Events);
        w.Scorer.HighscoreModeDroneCrash();
        Assert.Equal(3, FakeContinueMenu.Offers.Count);
        Assert.Equal(1, w.Count("gameFinished"));
        var outcome = w.Scorer.LastOutcome!.Value;
        Assert.True(outcome.Success);
        Assert.Equal("<color=white>Score</color>\n4321", outcome.Heading);
        Assert.Equal(4321, w.Stats.GetStatValue(GameStatistics.HIGHSCORE));
        // A night run records its score under the night statistic as well as the general one.
        Assert.Equal(4321, w.Stats.GetStatValue(GameStatistics.HIGHSCORE_NIGHT));
    }

    [Fact]
    public void DecliningAContinue_EndsTheRun()
    {
        using var w = new ScoringWorld(withContinueMenu: true);
        w.StartEndless();
        w.Scorer.HighscoreModeDroneCrash();
        w.Scorer.UIHighscoreContinueMenu_isContinueResult(false);
        Assert.Equal(1, w.Count("gameFinished"));
        Assert.Equal(0, w.Scorer.continueCount);
    }

    /// <summary>
    /// No menu is registered in the pool here, so the crash must finish the run at once instead of
    /// waiting for an answer that cannot come. An endless run counts as a success however it ends.
    /// </summary>
    [Fact]
    public void AnEndlessCrash_WithNoContinueMenuToShow_EndsTheRun()
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        w.Scorer.HighscoreModeDroneCrash();
        Assert.Equal(1, w.Count("gameFinished"));
        Assert.True(w.Scorer.LastOutcome!.Value.Success);
    }

    /// <summary>
    /// 200 / 10 × 1 × 0.5 = 10, and a multiplier of 4 makes it 40. A zero or negative divisor gives
    /// the same 10 as a divisor of 10, so the score neither becomes infinite nor runs backwards.
    /// </summary>
    [Theory]
    [InlineData(200f, 10f, 1f, 0.5f, 10f)]
    [InlineData(200f, 10f, 4f, 0.5f, 40f)]
    [InlineData(200f, 0f, 1f, 0.5f, 10f)]
    [InlineData(200f, -5f, 1f, 0.5f, 10f)]
    public void TheScoreRate_IsSpeedOverTheDivisor_TimesTheMultiplier(float speed, float divisor, float multiplier, float dt, float gained)
        => Assert.Equal(gained, ScoringSystem.ScoreStep(speed, divisor, multiplier, dt), 3);

    [Fact]
    public void ANewSession_StartsFromScratch()
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        // Leaves a combo, a flip count, a crash and a score behind, so that each reset checked
        // below has something to clear.
        w.Scorer.ProcessFlipComplete();
        w.Scorer.ProcessFlipComplete();
        w.Scorer.Drone_droneDeath();
        w.Scorer.currScore = 900f;
        w.Manager.GameFinished();
        w.StartEndless();
        // A fresh score is 1, not 0.
        Assert.Equal((0, 0, 0, 1f), (w.Scorer.currFlipCombo, w.Scorer.sessionFlipCount, w.Scorer.sessionDroneCrashCount, w.Scorer.currScore));
        Assert.True(w.Scorer.nearMissValid);
        Assert.False(w.Scorer.isResultShown);
        // The old combo's expiry was stopped without its event.
        w.Seconds(4.5f);
        Assert.Equal(0, w.Count("comboEnd"));
    }

    [Fact]
    public void ARespawnWithAnotherPooledDrone_IsTheDroneScored()
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        var first = new GameObject("first").AddComponent<Drone>();
        var second = new GameObject("second").AddComponent<Drone>();
        var bot = new GameObject("bot").AddComponent<Drone>();
        w.Scorer.Drone_droneSpawned(first, Drone.DroneMode.Normal, false);
        // A bot's spawn must not take the place of the player's drone, while a later spawn in
        // Normal mode must.
        w.Scorer.Drone_droneSpawned(bot, Drone.DroneMode.Bot, false);
        Assert.Same(first, w.Scorer.droneScript);
        w.Scorer.Drone_droneSpawned(second, Drone.DroneMode.Normal, true);
        Assert.Same(second, w.Scorer.droneScript);
    }
}
