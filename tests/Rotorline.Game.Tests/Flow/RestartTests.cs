/*
 * Runs the whole game headless and checks what a restart puts back, what it costs and what it must
 * not carry over. Each test starts from Flying, which boots through the splash screen, loads the
 * main level and returns once the count-down has handed over control. A key or pad press then
 * triggers the restart, and UntilRestarted runs frames until the log says the new run is on its
 * grid. Game state is read through singletons and static members, so a test must start its host
 * before touching them.
 */
using System.Globalization;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

/// <summary>The restart key (and the pause menu's Restart, which takes the same way): the same run again from its grid.</summary>
public class RestartTests
{
    /// <summary>The whole game headless, in a run of <paramref name="level"/> (null: an endless run) whose count-down has handed over.</summary>
    private static TestHost Flying(string? level)
    {
        var t = new TestHost();
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 30f));
        // Set before the main level is loaded, so that the level starts with this data. The
        // endless run has no catalogue entry and gets a fresh map marked Highscore.
        CurrentGame.currentLevelData = level == null ? new LevelMap { _gameType = GameType.Highscore } : GameLinks.FindLevel(level);
        Assert.NotNull(CurrentGame.currentLevelData);
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        UntilControl(t);
        return t;
    }

    /// <summary>
    /// Call this while a count-down is still to finish: a hand-over that came before the
    /// subscription is missed, and the wait fails after 20 seconds.
    /// </summary>
    private static void UntilControl(TestHost t)
    {
        bool started = false;
        void Started() => started = true;
        UIMainGame.giveControlToUser += Started;
        try
        {
            Assert.True(t.Host.RunUntil(() => started, 20f), "the count-down never handed over");
        }
        finally
        {
            // The event is static and would otherwise keep this handler after the wait, even when
            // the assert throws.
            UIMainGame.giveControlToUser -= Started;
        }
        // An autopilot that never crashes: the drone flies straight on, untouchable.
        foreach (var c in GameManager.Instance.LocalPlayerDroneScript!.Cols) c.Enabled = false;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so a second Tap is a new press and
    /// not a longer hold.
    /// </summary>
    private static void Tap(TestHost t, Key key)
    {
        t.Host.Input.Pending.SetKey(key, true);
        t.Frames(1);
        t.Host.Input.Pending.SetKey(key, false);
        t.Frames(1);
    }

    private static void TapPad(TestHost t, GamepadButton button)
    {
        t.Host.Input.Pending.GamepadConnected = true;
        t.Host.Input.Pending.SetGamepadButton(button, true);
        t.Frames(1);
        t.Host.Input.Pending.SetGamepadButton(button, false);
        t.Frames(1);
    }

    /// <summary>The seconds the restart's log line gives, once the restarted run is on its grid.</summary>
    private static float UntilRestarted(TestHost t)
    {
        // Any earlier restart line in the log also ends this wait, so it only truly waits for the
        // first restart of a host.
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, GameManager.RestartReadyLogPrefix), 5f), "the restart never reached the grid");
        var line = t.Log.Entries.Last(e => e.Message.StartsWith(GameManager.RestartReadyLogPrefix, StringComparison.Ordinal)).Message;
        // The number is the first word after the prefix: a rest of "0.4 s" would give 0.4. The
        // invariant culture keeps the decimal point readable on every machine.
        return float.Parse(line[GameManager.RestartReadyLogPrefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("level_01", false)]
    [InlineData("level_01", true)] // the pad's button
    public void TheRestartKey_PutsScoreTimerBotsAndCorridorBackOnTheGrid_InUnderASecond(string? level, bool pad)
    {
        using var t = Flying(level);
        // These references are read again after the restart, so the checks below also need the
        // same instances to serve the new run.
        var scorer = ScoringSystem.Instance;
        var generator = EnvironmentGenerator.Instance;
        var bots = BotManager.Instance;
        var firstBlock = generator.GetLiveBlocks()[0];
        // A position is a value, so this keeps the starting place while the block itself moves on
        // or is reused.
        var startOfCorridor = firstBlock.Transform.Position;
        t.Host.RunSeconds(12f);
        // Twelve seconds in, everything has moved on: the start block has gone behind.
        Assert.True(scorer.currScoreFinal > 10f, $"score {scorer.currScoreFinal}");
        if (level != null) Assert.True(scorer.TimerValue < CurrentGame.currentLevelData!._initialTimeGiven - 10f);
        Assert.True(bots.raceParticipants[0].Transform.Position.Z > BotManager.GetPositionForStartRank(1, 6).Z + 100f);
        Assert.NotEqual(generator.StartBlockName, generator.GetLiveBlocks()[0].Name);
        // Ten charges before the restart and nine after it: a restart costs one.
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());

        if (pad) TapPad(t, GamepadButton.Select);
        else Tap(t, Key.R);
        float seconds = UntilRestarted(t);

        Assert.True(seconds < 1f, $"the restart took {seconds} s");
        Assert.Equal(nameof(GameLevels.MainLevel), t.Host.Scenes.ActiveSceneName);
        Assert.Equal(9, GameManager.Instance.GetCurrentBatteryCount());
        Assert.False(GameManager.Instance.isGameEnded);
        Assert.True(scorer.currScoreFinal <= 1f, $"score {scorer.currScoreFinal}");
        // Compared to one decimal place, as the clock may differ slightly from its full time.
        if (level != null) Assert.Equal(CurrentGame.currentLevelData!._initialTimeGiven, scorer.TimerValue, 1);
        Assert.Equal(GameManager.NormalPlayerPos, GameManager.Instance.LocalPlayer!.Transform.Position);
        // Ranks count from 1 and the list from 0, so rank 1 is participant 0.
        for (int rank = 1; rank <= 6; rank++)
            Assert.Equal(BotManager.GetPositionForStartRank(rank, 6), bots.raceParticipants[rank - 1].Transform.Position);
        var blocks = generator.GetLiveBlocks();
        Assert.Equal(generator.StartBlockName, blocks[0].Name);
        Assert.Equal(startOfCorridor, blocks[0].Transform.Position);

        // And it flies again after its count-down.
        UntilControl(t);
        t.Host.RunSeconds(2f);
        Assert.True(scorer.currScoreFinal > 1f);
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ARestartWithTheClockAlmostOut_DoesNotEndTheNextRun()
    {
        // The run being left used to keep its clock running under the cover: at zero it ended the new run.
        using var t = Flying("level_01");
        ScoringSystem.Instance.timerValue = 0.2f;
        Tap(t, Key.R);
        UntilRestarted(t);
        // Longer than the 0.2 seconds left on the old clock, so a clock carried over would have
        // run out by now.
        t.Host.RunSeconds(1f);
        Assert.False(GameManager.Instance.isGameEnded);
        Assert.False(t.Log.Contains(LogLevel.Info, ScoringSystem.OutcomeLogPrefix));
        Assert.True(ScoringSystem.Instance.TimerValue > 20f);
    }

    [Fact]
    public void TheRestartKeyWithAnEmptyBattery_PausesTheRun_AndOpensTheBatteryScreenOverThePauseMenu()
    {
        using var t = Flying(null);
        // Spends all ten charges of a fresh run, leaving none for the restart.
        GameManager.Instance.ConsumeBatteryCharges(10);
        var loads = new List<string>();
        LevelLoader.beforeLevelLoad += loads.Add;
        Tap(t, Key.R);
        t.Frames(5);
        Assert.Empty(loads);
        // With no load begun, the run is still there behind the menus, held by a time scale of
        // zero.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(t.Host.Scenes.FindObjectAnywhere("UI_PauseMenu")!.ActiveInHierarchy);
        Assert.True(t.Host.Scenes.FindObjectAnywhere("UI_BatteryDetails")!.ActiveInHierarchy);
    }

    [Fact]
    public void InThePauseMenu_TheRestartKeyRestarts_AndASecondPressDuringTheLoadSpendsNothingMore()
    {
        using var t = Flying(null);
        Tap(t, Key.Escape);
        var menu = t.Host.Scenes.FindObjectAnywhere("UI_PauseMenu")!;
        // The menu must have finished opening before the key is pressed, so that the restart is
        // asked for from a usable menu.
        Assert.True(t.Host.RunUntil(() => menu.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        var loads = new List<string>();
        LevelLoader.beforeLevelLoad += loads.Add;
        Tap(t, Key.R);
        Tap(t, Key.R);
        GameManager.Instance.RestartSession(); // the pause menu's Restart, clicked meanwhile
        UntilRestarted(t);
        // Three requests give one load and one spent charge.
        Assert.Equal(new[] { "MainLevel" }, loads);
        Assert.Equal(9, GameManager.Instance.GetCurrentBatteryCount());
        // The pause had stopped time; the new run must have it moving again.
        Assert.Equal(1f, Time.TimeScale);
    }
}
