/*
 * Checks the pause menu's ways out: resuming by button or Escape, restarting, quitting, and going
 * into the settings and back. Paused sets the level data, pauses through GameManager and waits
 * until the menu takes input, so a test begins with time stopped. Closing a screen takes frames
 * and resuming adds a countdown, which is why the tests wait for the menu to return to the pool
 * and then run on before they read the time scale.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.UI;

public class PauseMenuTests
{
    private const string Card = "Panel/Edge/Card/";

    /// <summary>The booted game "in a run" of the given kind (or with no level at all), paused with its menu up.</summary>
    private static (PopUpWorld World, GameObject Menu, List<string> Loads) Paused(bool withLevel = true)
    {
        var w = new PopUpWorld();
        var loads = new List<string>();
        LevelLoader.beforeLevelLoad += loads.Add;
        // Has to be set before pausing, because whether Restart shows depends on it.
        CurrentGame.currentLevelData = withLevel ? new LevelMap { _gameType = GameType.Highscore } : null;
        GameManager.Instance.PauseGameWithMenu();
        var menu = w.Single("UI_PauseMenu");
        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        return (w, menu, loads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // with no level data the menu used to stay up and nothing resumed
    public void Resume_ClosesTheMenu_AndResumesAfterTheCountDown(bool withLevel)
    {
        var (w, menu, _) = Paused(withLevel);
        using var _w = w;
        Assert.Equal(withLevel, menu.Transform.Find(Card + "Restart")!.GameObject.ActiveSelf);
        float counter = 0f;
        // Subscribed before the click, so the announcement of the countdown cannot be missed. The
        // value stays 0 if it never comes.
        GameManager.showResumeCounter += s => counter = s;
        w.Click(menu, Card + "Resume");
        w.UntilBack(menu);
        Assert.Equal(GameManager.resumeCounterTime, counter);
        // Runs past the countdown: the menu has already gone, but time starts again only when the
        // counting is over.
        w.Run(1.6f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_Resumes_AsTheResumeButtonDoes()
    {
        var (w, menu, _) = Paused();
        using var _w = w;
        // Confirms that time stood still, so the 1 at the end proves a change.
        Assert.Equal(0f, Time.TimeScale);
        w.PressBack();
        w.UntilBack(menu);
        w.Run(1.6f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_SpendsACharge_AndLoadsTheRaceAgain()
    {
        var (w, menu, loads) = Paused();
        using var _w = w;
        w.Click(menu, Card + "Restart");
        // Charge and load are checked straight after the click, before the menu has left: 10
        // becomes 9 at once, and only the menu's way out needs more frames.
        Assert.Equal(9, GameManager.Instance.GetCurrentBatteryCount());
        Assert.Equal(new[] { "MainLevel" }, loads);
        w.UntilBack(menu);
    }

    [Fact]
    public void RestartWithAnEmptyBattery_OpensTheBatteryScreen_AndStaysPaused()
    {
        var (w, menu, loads) = Paused();
        using var _w = w;
        // Emptied after the menu is up, so the charge must be checked at the press and not when
        // the menu opens.
        GameManager.Instance.ConsumeBatteryCharges(10);
        w.Click(menu, Card + "Restart");
        Assert.Empty(loads);
        var battery = w.Single("UI_BatteryDetails");
        Assert.True(menu.ActiveSelf);

        // Escape closes the battery screen first, then resumes.
        Assert.True(w.T.Host.RunUntil(() => battery.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        w.UntilBack(battery);
        // One press removes one screen: the pause menu is still there and time is still stopped.
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Quit_GoesHome()
    {
        var (w, menu, loads) = Paused();
        using var _w = w;
        w.Click(menu, Card + "Quit");
        Assert.Equal(new[] { "MainMenu" }, loads);
        // Going home is free, unlike Restart.
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());
    }

    [Fact]
    public void Settings_OpenOverThePauseMenu_AndCloseBackToIt()
    {
        var (w, menu, _) = Paused();
        using var _w = w;
        w.Click(menu, Card + "Settings");
        var settings = w.Single("UI_SettingsMenu");
        Assert.True(w.T.Host.RunUntil(() => settings.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        w.UntilBack(settings);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }
}
