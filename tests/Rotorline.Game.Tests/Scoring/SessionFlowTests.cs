using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>Whole sessions in the booted game: every run ends in one outcome, written to the log, shown on the results screen, and goes home from there.</summary>
public class SessionFlowTests
{
    private static TestHost BootToMenu()
    {
        var t = new TestHost();
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 20f));
        return t;
    }

    private static void Play(TestHost t, LevelMap level)
    {
        CurrentGame.currentLevelData = level;
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f),
            string.Join("\n", t.Log.Entries.Select(e => e.Level + " " + e.Message)));
    }

    private static GameObject? Active(TestHost t, string name)
        => t.Host.Scenes.FindAll<PoolItem>().Select(p => p.GameObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The results screen is up: Home (once it takes clicks) goes to the main menu.</summary>
    private static void GoHomeFromTheResults(TestHost t)
    {
        Assert.True(t.Host.RunUntil(() => Active(t, "UI_GameResult") != null, 5f));
        var results = Active(t, "UI_GameResult")!;
        t.Host.RunSeconds(1f);
        t.Host.UI.Events.InjectClick(results.Transform.Find("Panel/Home")!.GameObject);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 10f));
    }

    [Fact]
    public void ACareerLevelOutOfTime_EndsAsTimeUp_AndGoesHome()
    {
        using var t = BootToMenu();
        // The catalogue is read afresh at each boot: this host's copy of the first level gets a short clock.
        var level = EnvironmentGenerator.Instance.GetLevelMapForLevelID("level_01")!;
        level._initialTimeGiven = 3f;
        var analytics = new RecordingAnalytics();
        t.Host.Services.Analytics = analytics;
        Play(t, level);
        Assert.Contains("Career Level Plays|Level Name=Level Green Valley|Player Level=1|Player Current Cash=0|Player Current Gold=0", analytics.Events);
        // Once the cover has gone the objective is told at the bottom of the screen.
        Assert.True(t.Host.RunUntil(() => UISystem.Instance.CurrentNotification != null, 5f));
        var texts = UISystem.Instance.CurrentNotification!.GetComponentsInChildren<Rotorline.Engine.UI.Text>();
        Assert.Contains(texts, x => x.Value == VOK_ZB_Strings.CHECKPOINT_OBJECTIVE_TEXT);
        Assert.True(t.Host.RunUntil(() => ScoringSystem.Instance.LastOutcome != null, 20f));
        Assert.True(ScoringSystem.Instance.LastOutcome!.Value.TimeUp);
        Assert.True(t.Log.Contains(LogLevel.Info, ScoringSystem.OutcomeLogPrefix + "time up (Checkpoint)"));
        GoHomeFromTheResults(t);
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AnEndlessCrash_OffersAContinue_ThatRunsOutAfterSixSeconds_AndEndsTheRunWithItsScore()
    {
        using var t = BootToMenu();
        Play(t, new LevelMap { _gameType = GameType.Highscore });
        // Control is handed over after the count-down; then the score grows with the speed.
        Assert.True(t.Host.RunUntil(() => ScoringSystem.Instance.currScoreFinal > 50f, 20f));
        Assert.Null(ScoringSystem.Instance.LastOutcome);
        GameManager.Instance.LocalPlayerDroneScript!.Die();
        Assert.True(t.Host.RunUntil(() => Active(t, ScoringSystem.ContinueMenuName) != null, 2f));
        t.Host.RunSeconds(5.5f);
        Assert.Null(ScoringSystem.Instance.LastOutcome); // the clock runs for 6 s
        Assert.True(t.Host.RunUntil(() => ScoringSystem.Instance.LastOutcome != null, 1f));
        var outcome = ScoringSystem.Instance.LastOutcome!.Value;
        Assert.True(outcome.Success);
        Assert.True(outcome.Score > 50);
        Assert.Equal(outcome.Score, GameStatistics.Instance.GetStatValue(GameStatistics.HIGHSCORE));
        GoHomeFromTheResults(t);
    }
}
