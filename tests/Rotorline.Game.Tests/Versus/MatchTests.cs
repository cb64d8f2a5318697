/*
 * Plays versus races from lobby to result and checks what they do to cash, batteries, the profile,
 * the statistics, the log and the screens. Each test boots its own VersusWorld, usually calls
 * StartRace to reach a running race, then steers the scripted Opponent or the raw HostEnd link and
 * lets frames pass. Game time moves only through Run, RunSeconds and Frames, and the first two
 * also pump the opponent, so a packet or a timer shows its effect only after one of them.
 * Assertions read the game's singletons, so values needed for comparison must be captured before
 * the step that changes them.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Versus;

/// <summary>A versus race in the booted game, hosted over loopback against a scripted opponent.</summary>
public class MatchTests
{
    [Fact]
    public void ARace_TakesTheFee_ShowsTheOpponent_WaitsForIt_AndPaysTheWinner()
    {
        using var w = new VersusWorld();
        // Read before StartRace, which spends one charge; the test checks the difference and so
        // does not depend on how many batteries a new game holds.
        int battery = GameManager.Instance.GetCurrentBatteryCount();
        w.StartRace();
        Assert.Equal(VersusWorld.StartCash - 400, ResourceManager.Instance.Cash);
        Assert.Equal(battery - 1, GameManager.Instance.GetCurrentBatteryCount());
        Assert.True(w.Scorer.isRTMGameStarted && w.Scorer.isRTMCashAndBatteryTaken);
        // Both games lay the course the host drew; the opponent's drone is on the line, in its own looks.
        Assert.NotNull(w.Opponent.Course);
        // The block counts must agree because the opponent holds the course it received over the
        // link, while the other list is what this game laid.
        Assert.Equal(w.Opponent.Course!.Blocks.Count, CurrentGame.currentLevelData!._envBlocksList.Count);
        var rival = w.Match.OpponentDrone!;
        Assert.Equal("DRONE_02", rival.Name);
        Assert.Equal(Drone.DroneMode.MultiplayerPeer, rival.GetComponent<Drone>()!.Mode);
        Assert.Equal(rival, UnityLikeHud().rtmP2);

        // Its states move it (between them, a tenth of a second behind) and the local drone's go out 20 a second.
        int before = w.Opponent.States.Count;
        // Twenty states 0.05 s apart make one second of flight at 200 units a second, ending at z
        // 1190. Drawn a tenth of a second late, the drone should stand near 1170 to 1180, inside
        // the range checked below.
        for (int i = 0; i < 20; i++)
        {
            w.Opponent.SendState(10f + i * 0.05f, new Vector3(-40f, 100f, 1000f + i * 10f));
            w.RunSeconds(0.05f);
        }
        Assert.InRange(rival.Transform.Position.Z, 1100f, 1200f);
        // One second at 20 states a second gives about 20; the margin of three either way absorbs
        // where frames fall against the sending interval.
        Assert.InRange(w.Opponent.States.Count - before, 17, 23);

        // Over the line first: the time goes over, the wait counts from 5.0 and closes the moment the opponent is in.
        w.Match.LocalPlayerFinished();
        float mine = w.Scorer.p1RaceTime;
        Assert.True(w.Run(() => w.Opponent.HostFinish != null, 1f));
        // Exact equality holds because the time crosses the link as the same float, with no
        // rounding for display.
        Assert.Equal(mine, w.Opponent.HostFinish!.Value);
        var wait = WaitPopUp();
        Assert.Equal("5.0", wait.TimerText!.Value);
        w.RunSeconds(1f);
        Assert.InRange(wait.TimeLeft, 3.9f, 4.1f);
        // A time 1.5 s slower than the local one, so the local player must win although both
        // finished.
        w.Opponent.Finish(mine + 1.5f);
        // About four seconds are still on the timer, so closing within 0.2 s can only come from
        // the opponent's finish and not from the wait running out.
        Assert.True(w.Run(() => !wait.GameObject.ActiveSelf, 0.2f));
        // Taken after the wait closes but before the outcome exists, since the rewards arrive with
        // the outcome. Read any later, the level-up sum and the cash comparison would start from
        // values already paid.
        int level = ProgressionManager.Instance.CurrLevel, cash = ResourceManager.Instance.Cash;
        Assert.True(w.Run(() => w.Scorer.LastRTMOutcome != null, 1f));

        var outcome = w.Scorer.LastRTMOutcome!.Value;
        Assert.True(outcome.Won);
        Assert.Equal((800, 150), (outcome.CashPaid, outcome.XPPaid));
        // The class reward, and the experience's level-ups (100 cash a level number) on top.
        int levelUps = 0;
        // Adds up each level passed: going from level 1 to level 3 would add 200 + 300 = 500. When
        // no level is gained the loop does not run and only the class reward counts.
        for (int n = level + 1; n <= ProgressionManager.Instance.CurrLevel; n++) levelUps += 100 * n;
        Assert.Equal(cash + 800 + levelUps, ResourceManager.Instance.Cash);
        var profile = GameDataManager.Instance.GetRTMProfileData();
        Assert.Equal((1, 0, 1, 1, 1), (profile.winCount, profile.lossCount, profile.totalGamesPlayed, profile.currentWinStreak, profile.maxWinStreak));
        var stats = GameStatistics.Instance;
        Assert.Equal((1, 1, 1, 0), (stats.GetStatValue(GameStatistics.RTM_WINS), stats.GetStatValue(GameStatistics.RTM_PLAYS), stats.GetStatValue(GameStatistics.RTM_MAX_WIN_STREAK), stats.GetStatValue(GameStatistics.RTM_LOSSES)));
        Assert.True(w.T.Log.Contains(LogLevel.Info, ScoringSystem.OutcomeLogPrefix + "versus won"));
        // StartRace left this flag up; it must be down once the race is settled, so the fee no
        // longer counts as held for a running race.
        Assert.False(w.Scorer.isRTMCashAndBatteryTaken);
        // The results screen shows the race: the heading, both times and the reward, and no Restart (a race is not run alone).
        Assert.True(w.Run(() => GameHost.Current.Scenes.FindFirst<UIGameResult>() is { GameObject.ActiveInHierarchy: true }, 2f));
        var results = GameHost.Current.Scenes.FindFirst<UIGameResult>()!;
        Assert.Equal(VOK_ZB_Strings.YOU_WIN, results.ResultText!.Value);
        Assert.False(results.RestartButton!.GameObject.ActiveSelf);
        // Formatted with the invariant culture, so the decimal point does not change with the
        // machine's locale.
        Assert.Contains(w.Scorer.LastRewards!.Lines, l => l._rewardForName == "Opponent's time" && l._rewardInfo == (mine + 1.5f).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    [Fact]
    public void TheOpponentsNameplate_IsHeldToTheNameplatesRules_BeforeItIsShown()
    {
        using var w = new VersusWorld();
        Assert.Equal("RIVAL", w.Match.OpponentName);
        w.Opponent.Nameplate = "<size=400>Sh1t</size>";
        w.Opponent.ChooseClass(DroneData.DroneClass.C);
        Assert.True(w.Run(() => w.Match.OpponentName != "RIVAL", 2f));
        // The brackets, the equals sign and the slash are dropped, the rude word is masked even
        // with a digit in it, and the rest is cut at 12 characters: "size400****size" has 15 and
        // loses its last three.
        Assert.Equal("size400****s", w.Match.OpponentName);
    }

    [Fact]
    public void AnOpponentStillFlying_HasFiveSeconds_ThenTheWaitGoesAndTheLocalPlayerWins()
    {
        using var w = new VersusWorld();
        w.StartRace();
        w.Match.LocalPlayerFinished();
        var wait = WaitPopUp();
        var seen = new List<float>();
        // The condition doubles as a recorder: it runs every frame and notes the time left before
        // testing whether the pop-up has gone, so the last entry belongs to the frame that hid it.
        // The 6 s limit leaves room beyond the five-second wait.
        Assert.True(w.Run(() =>
        {
            seen.Add(wait.TimeLeft);
            return !wait.GameObject.ActiveSelf;
        }, 6f));
        Assert.InRange(seen[0], 4.95f, 5f);
        // Exactly zero, not slightly below: the countdown is clamped when a frame oversteps the
        // end.
        Assert.Equal(0f, seen[^1]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1]);
        Assert.True(w.Run(() => w.Scorer.LastRTMOutcome != null, 1f));
        Assert.True(w.Scorer.LastRTMOutcome!.Value.Won);
        // The win comes from the opponent's absence, so the outcome must still say that it never
        // finished.
        Assert.False(w.Scorer.LastRTMOutcome.Value.P2Finished);
    }

    [Fact]
    public void AnOpponentInFirst_GivesTheLocalPlayerTheHurryUp_AndALateFinishLoses()
    {
        using var w = new VersusWorld();
        w.StartRace();
        bool shown = false;
        // Subscribed before the opponent finishes, as the event could otherwise be raised before
        // anyone listens.
        ScoringSystem.showTimer += () => shown = true;
        w.Opponent.Finish(30f);
        Assert.True(w.Run(() => shown, 1f));
        Assert.InRange(w.Scorer.TimerValue, 4.5f, 5f);
        // The local player never crosses the line here, so the outcome can only come from the
        // hurry-up timer running out, which the 6 s limit covers.
        Assert.True(w.Run(() => w.Scorer.LastRTMOutcome != null, 6f));
        var outcome = w.Scorer.LastRTMOutcome!.Value;
        Assert.False(outcome.Won);
        Assert.Equal(0, outcome.CashPaid);
        Assert.Equal(1, GameDataManager.Instance.GetRTMProfileData().lossCount);
        Assert.Equal(1, GameStatistics.Instance.GetStatValue(GameStatistics.RTM_LOSSES));
    }

    [Fact]
    public void AnOpponentThatNeverStarts_GivesTheFeeAndTheChargeBack_Once_AtTenSeconds()
    {
        using var w = new VersusWorld();
        // Without the ready answer the match never reaches Racing. StartRace asserts that phase,
        // so this test chooses the classes and waits for the level itself.
        w.Opponent.AnswerReady = false;
        int battery = GameManager.Instance.GetCurrentBatteryCount();
        Assert.True(w.Match.ChooseClass(DroneData.DroneClass.C));
        w.Opponent.ChooseClass(DroneData.DroneClass.C);
        Assert.True(w.Run(() => w.T.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f));
        // The fee is already gone when the level is loaded, before it is known whether the
        // opponent will start.
        Assert.Equal(VersusWorld.StartCash - 400, ResourceManager.Instance.Cash);
        // The scorer is armed a second after the load, and waits ten seconds from then.
        w.RunSeconds(10.5f);
        // Arming after one second plus a ten-second wait puts the refund near 11 s. At 10.5 s the
        // fee must still be held, and the next line gives it until 11.5 s to return.
        Assert.Equal(VersusWorld.StartCash - 400, ResourceManager.Instance.Cash);
        Assert.True(w.Run(() => ResourceManager.Instance.Cash == VersusWorld.StartCash, 1f));
        Assert.Equal(battery, GameManager.Instance.GetCurrentBatteryCount());
        Assert.True(w.Scorer.p2NeverStartedSoGameVoid);
        // The link going too changes nothing more.
        w.HostEnd.Cut();
        w.RunSeconds(1f);
        Assert.Equal(VersusWorld.StartCash, ResourceManager.Instance.Cash);
        // Counts the log line as well as the cash, so a second refund pass would be noticed even
        // if the balance happened to look right.
        Assert.Equal(1, w.T.Log.Entries.Count(e => e.Message.Contains("were given back", StringComparison.Ordinal)));
        Assert.Equal(0, GameDataManager.Instance.GetRTMProfileData().totalGamesPlayed);
    }

    /// <summary>
    /// A crash mid-race, then the race's end (over the line, or the link lost): the end is no crash, so it
    /// leaves no crash marker, and nothing on the way warns (the pool was asked for effects it did not hold).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrashThenTheRacesEnd_LeavesNoSecondMarker_AndNothingWarns(bool linkLost)
    {
        using var w = new VersusWorld();
        w.StartRace();
        // The baseline of warnings already logged during boot and start, which the final check
        // skips.
        int warnings = w.T.Log.Count(LogLevel.Warning);
        // The opponent flies on meanwhile (a silent one would be dropped after 10 s).
        float clock = 1f, sent = 0f;
        // Runs frames as Run does, but also sends a state whenever 0.05 s have passed since the
        // last one. The clock and the last sending time live outside the function, so stream time
        // keeps rising from one call to the next, and z follows it at 250 units a second.
        bool Talking(Func<bool> until, float seconds) => w.Run(() =>
        {
            clock += Time.DeltaTime;
            if (clock - sent >= 0.05f)
            {
                sent = clock;
                w.Opponent.SendState(clock, new Vector3(-40f, 100f, clock * 250f));
            }
            return until();
        }, seconds);
        var drone = GameManager.Instance.LocalPlayerDroneScript!;
        // Stands 40 units ahead on the z axis and is 400 wide and high, so the drone flies into it
        // without being steered.
        var wall = new GameObject("Wall") { Tag = "EnvBlock", Layer = GameLayers.Environment };
        wall.Transform.Position = drone.Transform.Position + new Vector3(0f, 0f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 4f);
        Assert.True(Talking(() => !drone.IsAlive, 5f));
        // Removed before the respawn, or the returning drone could hit it and leave a second
        // marker.
        GameObject.Destroy(wall);
        // Looks the drone up again every frame instead of using the variable above, since the
        // manager may hold none, or another one, while respawning.
        Assert.True(Talking(() => GameManager.Instance.LocalPlayerDroneScript is { IsAlive: true, isRespawning: false }, 15f));
        var pool = ObjectPool.Instance;
        Assert.Equal(1, pool.CountMade("FX_DroneCrashIndicator"));
        // The first crash's marker must be back in the pool before the race ends; otherwise the
        // later count of zero could not tell an old marker from one left by the end.
        Assert.True(Talking(() => pool.CountOut("FX_DroneCrashIndicator") == 0, 5f));

        if (linkLost) w.HostEnd.Cut();
        else
        {
            w.Match.LocalPlayerFinished();
            w.Opponent.Finish(w.Scorer.p1RaceTime + 1f);
        }
        Assert.True(w.Run(() => w.Scorer.RTM_IsGameEnded || w.Scorer.LastRTMOutcome != null, 3f));
        w.RunSeconds(1f);
        Assert.Equal(0, pool.CountOut("FX_DroneCrashIndicator"));
        // Filtering by level comes before the skip, so the baseline count removes just the earlier
        // warnings; whatever remains is printed if the check fails.
        var said = w.T.Log.Entries.Where(e => e.Level == LogLevel.Warning).Skip(warnings).Select(e => e.Message).ToList();
        Assert.True(said.Count == 0, string.Join("\n", said));
    }

    [Fact]
    public void ALinkLostMidRace_EndsTheMatch_AsConnectionLost_WithoutARefundOrAResult()
    {
        using var w = new VersusWorld();
        w.StartRace();
        w.HostEnd.Cut();
        Assert.True(w.Run(() => w.Scorer.RTM_IsGameEnded, 1f), string.Join("\n", w.T.Log.Entries.Select(e => e.Message)));
        Assert.True(w.T.Log.Contains(LogLevel.Info, "Versus: the match ended: " + VOK_ZB_Strings.CONNECTION_LOST));
        // An extra second, so that a late refund, result or respawn would show in the checks that
        // follow.
        w.RunSeconds(1f);
        // The fee stays spent because the race had begun; only an opponent that never starts
        // brings it back.
        Assert.Equal(VersusWorld.StartCash - 400, ResourceManager.Instance.Cash);
        Assert.Null(w.Scorer.LastRTMOutcome);
        Assert.Equal(0, GameDataManager.Instance.GetRTMProfileData().totalGamesPlayed);
        // The drone does not come back under the pop-up.
        Assert.True(GameManager.Instance.LocalPlayerDroneScript is not { IsAlive: true });
    }

    [Fact]
    public void LeavingARaceForTheMenu_CountsALoss_InTheProfileAndTheStatisticsTogether()
    {
        using var w = new VersusWorld();
        w.StartRace();
        GameManager.Instance.EndGameSessionAndReturnToHome();
        // Waits for the opponent to see the link go, which shows that leaving also closes the
        // match for the other side.
        Assert.True(w.Run(() => w.Opponent.Dropped, 2f));
        var profile = GameDataManager.Instance.GetRTMProfileData();
        Assert.Equal((0, 1, 1), (profile.winCount, profile.lossCount, profile.totalGamesPlayed));
        Assert.Equal(1, GameStatistics.Instance.GetStatValue(GameStatistics.RTM_LOSSES));
        Assert.Equal(1, GameStatistics.Instance.GetStatValue(GameStatistics.RTM_PLAYS));
    }

    [Fact]
    public void TimeSpentPaused_CountsOnTheRaceClock()
    {
        using var w = new VersusWorld();
        w.StartRace();
        float before = w.Scorer.p1RaceTime;
        GameManager.Instance.PauseGameWithMenu();
        w.RunSeconds(3f);
        // The displayed time stands still during the pause. The three seconds are added in one
        // step by the first frame after resuming, hence the range of 3 to 3.1 below.
        Assert.Equal(before, w.Scorer.p1RaceTime);
        GameManager.Instance.ResumeGame();
        w.T.Frames(1);
        Assert.InRange(w.Scorer.p1RaceTime - before, 3f, 3.1f);
    }

    [Fact]
    public void MalformedAndFloodedPackets_AreDropped_WithOneLineEach_AndTheRaceGoesOn()
    {
        using var w = new VersusWorld();
        w.StartRace();
        int warnings = w.T.Log.Count(LogLevel.Warning);
        // Seven packets that must each be refused: an empty one, an unknown kind, a wrong length,
        // bad contents, a kind not in use and one far too large.
        byte[][] junk =
        [
            [], [250, 1, 2], [(byte)RTMDataType.TransformData, 1, 2, 3], [(byte)RTMDataType.PlayerRaceTime, 0, 0, 0xC0, 0x7F],
            [(byte)RTMDataType.LevelMapData, 1, 2, 3, 4, 5, 6, 7], [(byte)RTMDataType.RematchRequest], new byte[5000],
        ];
        for (int round = 0; round < 20; round++)
            foreach (var packet in junk) w.HostEnd.Deliver(packet);
        var state = new byte[RTMWire.TransformSize];
        // No frame runs between deliveries, so all 400 well-formed states fall within one second
        // and only the guard's limit separates those taken from those dropped.
        for (int i = 0; i < 400; i++)
        {
            RTMWire.WriteTransform(state, new RTMDroneState { Sequence = (ushort)(i + 1), StreamTime = 20f + i * 0.001f, Position = new Vector3(0f, 100f, 500f), Alive = true });
            w.HostEnd.Deliver(state);
        }
        w.RunSeconds(1.1f);
        Assert.False(w.Scorer.RTM_IsGameEnded);
        // The junk makes 7 × 20 = 140 drops, and the states add 400 less the number admitted in a
        // second. It is a lower bound, as other traffic may be dropped too.
        Assert.True(w.Match.Guard.Dropped >= junk.Length * 20 + 400 - RTMPacketGuard.MaxStatesPerSecond);
        // One line for each kind of fault of each kind of packet (floods included), not one for each packet.
        Assert.InRange(w.T.Log.Count(LogLevel.Warning) - warnings, junk.Length, 2 * junk.Length + 1);
        // A real finish still counts (once the opponent's own flood has passed).
        w.Opponent.Finish(12f);
        Assert.True(w.Run(() => w.Scorer.p2Finished, 1f));
        Assert.Equal(12f, w.Scorer.p2RaceTime);
    }

    [Fact]
    public void TheOpponentsDrone_ShowsOnTheLine_WhateverItsGameSentWhileLoading_AndHidesWhileItIsDown()
    {
        using var w = new VersusWorld();
        // StartRace would return too late: the states below have to arrive while the level is
        // still getting ready to race.
        Assert.True(w.Match.ChooseClass(DroneData.DroneClass.C));
        w.Opponent.ChooseClass(DroneData.DroneClass.C);
        Assert.True(w.Run(() => w.Match.OpponentDrone != null, 10f));
        // The other game, still in its menu, sends its showcase drone: not flying, somewhere else.
        var state = new byte[RTMWire.TransformSize];
        for (ushort i = 1; i <= 5; i++)
        {
            // Marked not alive, which would hide the drone if these states still counted once the
            // race is on.
            RTMWire.WriteTransform(state, new RTMDroneState { Sequence = i, StreamTime = i * 0.05f, Position = new Vector3(0f, 2f, 5f), Alive = false });
            w.HostEnd.Deliver(state);
            w.RunSeconds(0.05f);
        }
        Assert.True(w.Run(() => w.Match.State == RTMMatchManager.Phase.Racing, 10f));
        var renderers = w.Match.OpponentDrone!.GetComponent<Drone>()!.rends;
        Assert.All(renderers, r => Assert.True(r.Enabled));
        // Down (crashed) it is hidden; flying again it shows.
        for (int i = 0; i < 8; i++)
        {
            w.Opponent.SendState(1f + i * 0.05f, new Vector3(-40f, 100f, -200f));
            w.RunSeconds(0.05f);
        }
        for (int i = 0; i < 4; i++)
        {
            w.Opponent.SendState(1.5f + i * 0.05f, new Vector3(-40f, 100f, -150f), alive: false);
            w.RunSeconds(0.05f);
        }
        // Drawing runs a tenth of a second behind the states, so the hiding needs a moment to
        // catch up with the last of them.
        w.RunSeconds(0.3f);
        Assert.All(renderers, r => Assert.False(r.Enabled));
    }

    private static UIMainGame UnityLikeHud() => GameHost.Current.Scenes.FindFirst<UIMainGame>()!;

    /// <summary>
    /// Also asserts that the pop-up is showing. One caller runs no frame after LocalPlayerFinished,
    /// so finishing has to open it at once.
    /// </summary>
    private static UIWaitForP2FinishRTM WaitPopUp()
    {
        var wait = GameHost.Current.Scenes.FindFirst<UIWaitForP2FinishRTM>();
        Assert.NotNull(wait);
        Assert.True(wait!.GameObject.ActiveSelf);
        return wait;
    }
}
