/*
 * Follows the player from the main menu's Modes button through the mode selector to the career map
 * or to an endless run in a chosen weather. MapWorld supplies the booted game, the list of loaded
 * levels and the lookup of active screens, and Open puts up a single screen from the pool for
 * tests that skip the main menu. Screens replace one another over several frames, so the tests
 * wait for the next one to be active and then check that the previous one has gone. Loads and
 * battery charges tell whether a choice really started something.
 */
using Rotorline.Engine;
using Rotorline.Game.Tests.World;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>The way from the main menu's Modes to the career map or an endless run.</summary>
public class ModeMenuTests
{
    private static GameObject Open(MapWorld w, string name)
    {
        // The returned object is not used. The search among the active screens also fails when the
        // pool put up nothing or when two of the same name are showing.
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, name);
        var screen = Assert.Single(MapWorld.Active(name));
        Assert.True(w.T.Host.RunUntil(() => screen.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        return screen;
    }

    [Fact]
    public void ModesOnTheMainMenu_OpensTheSelector_WithTheCareerDoneAndTheBestScore()
    {
        using var w = new MapWorld();
        // Two finished levels make the 2 of "2/8" below. They and the high score are recorded
        // before the selector opens and fills its texts.
        w.Complete(false, "tutorial", "one");
        GameStatistics.Instance.LogMaxStat("STAT_HIGHSCORE", 48210);
        GameManager.Instance.ShowMainMenu();
        var main = Assert.Single(MapWorld.Active("UI_MainMenu"));
        Assert.True(w.T.Host.RunUntil(() => main.GetComponent<MainMenu>()!.TakesClicks, 2f));
        w.T.Host.UI.Events.InjectClick(main.Transform.Find("Column/Buttons/Modes")!.GameObject);
        Assert.True(w.T.Host.RunUntil(() => MapWorld.Active("UI_GameTypeSelector").Count == 1, 2f));
        // Checked in the very frame in which the selector turns up, so the main menu must have
        // left before its successor appears.
        Assert.Empty(MapWorld.Active("UI_MainMenu"));
        var selector = MapWorld.Active("UI_GameTypeSelector")[0].GetComponent<UIGameTypeSelector>()!;
        Assert.Equal("2/8", MapWorld.TextOf(selector.CareerProgressText));
        Assert.Equal("48210", MapWorld.TextOf(selector.HighscoreText));

        // Its X (and Escape) bring the main menu back.
        Assert.True(w.T.Host.RunUntil(() => selector.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        Assert.True(w.T.Host.RunUntil(() => MapWorld.Active("UI_MainMenu").Count == 1, 2f));
        Assert.Empty(MapWorld.Active("UI_GameTypeSelector"));
        // Going from screen to screen loads no level, there or back.
        Assert.Empty(w.Loads);
    }

    [Fact]
    public void CareerOpensTheMap_EndlessOpensTheWeathers_AndBackReturnsToTheChoice()
    {
        using var w = new MapWorld();
        var selector = Open(w, "UI_GameTypeSelector").GetComponent<UIGameTypeSelector>()!;
        selector.EndlessButton();
        // The first press has already begun the change of screens. If the second counted too, a
        // second selector might open and the wait for exactly one would fail.
        selector.EndlessButton(); // a second press on the way out changes nothing
        Assert.True(w.T.Host.RunUntil(() => MapWorld.Active("UI_EndlessGameTypeSelector").Count == 1, 2f));
        Assert.Empty(MapWorld.Active("UI_GameTypeSelector"));

        var endless = MapWorld.Active("UI_EndlessGameTypeSelector")[0];
        Assert.True(w.T.Host.RunUntil(() => endless.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        // Set by hand to something other than Sun. Without this the check below would pass even if
        // the back key reset nothing.
        CurrentGame.currEndlessModeWeatherType = WeatherType.Fog;
        w.PressBack();
        Assert.True(w.T.Host.RunUntil(() => MapWorld.Active("UI_GameTypeSelector").Count == 1, 2f));
        Assert.Equal(WeatherType.Sun, CurrentGame.currEndlessModeWeatherType);

        // Looked up afresh, because the selector went away and came back through the pool, and the
        // earlier reference is not relied on.
        selector = MapWorld.Active("UI_GameTypeSelector")[0].GetComponent<UIGameTypeSelector>()!;
        Assert.True(w.T.Host.RunUntil(() => selector.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        selector.CareerButton();
        Assert.Equal(new[] { "CareerLevelsMap" }, w.Loads);
        // Opening the career map spends no charge, so the battery still holds its full 10.
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());
    }

    /// <summary>Each weather opens at its player level (Sun 1, Fog 8, Night 13), or once the save frees it.</summary>
    [Theory]
    [InlineData(WeatherType.Sun, 1, false, true, "")]
    [InlineData(WeatherType.Fog, 7, false, false, "LEVEL 8")]
    [InlineData(WeatherType.Fog, 8, false, true, "")]
    [InlineData(WeatherType.Night, 12, false, false, "LEVEL 13")]
    [InlineData(WeatherType.Night, 13, false, true, "")]
    [InlineData(WeatherType.Night, 1, true, true, "")]
    public void AWeather_IsLockedBelowItsLevel(WeatherType weather, int level, bool freed, bool open, string requirement)
    {
        using var w = new MapWorld();
        // Gives exactly the XP at which the level begins, which puts the rows on the edge: Fog at
        // 7 is one level short, and Fog at 8 has just reached it.
        ProgressionManager.Instance.GiveXP(ProgressionManager.GetCumulativeXPForLevel(level));
        w.T.Frames(2);
        Assert.Equal(level, ProgressionManager.Instance.CurrLevel);
        // Must come before the screen opens, so that the lock state is worked out with it. In the
        // last row it opens Night at level 1, twelve levels early.
        if (freed) w.Data.SetEndlessModeFreeFromLevelReq(weather);
        var screen = Open(w, "UI_EndlessGameTypeSelector");
        // The entries are named after the enum values, so WeatherType.Fog leads to
        // "Panel/Edge/Card/Fog". Renaming either side breaks the lookup.
        var mode = screen.Transform.Find("Panel/Edge/Card/" + weather)!.GameObject.GetComponent<UIEndlessModeType>()!;
        Assert.Equal(open, mode.IsUnlocked);
        Assert.Equal(open, mode.Button!.Interactable);
        // The lock picture is the exact opposite of the button: an entry shows its lock or takes
        // presses, never both.
        Assert.Equal(!open, mode.LockObj!.ActiveSelf);
        Assert.Equal(requirement, MapWorld.TextOf(mode.LevelReqText));

        // A locked weather starts nothing even when asked directly; an open one starts its run.
        var menu = screen.GetComponent<UIEndlessGameTypeSelector>()!;
        // Calls the handlers and not the buttons, since a disabled button would hide whether the
        // menu itself refuses a locked weather.
        switch (weather)
        {
            case WeatherType.Sun: menu.SunButton(); break;
            case WeatherType.Fog: menu.FogButton(); break;
            // Night is the one weather left among the rows above.
            default: menu.NightButton(); break;
        }
        Assert.Equal(open ? new[] { "MainLevel" } : [], w.Loads);
        // An open weather costs one charge, 10 to 9, and a refused one costs nothing.
        Assert.Equal(open ? 9 : 10, GameManager.Instance.GetCurrentBatteryCount());
        // A refused weather sets up no run, so the checks on the current game below apply to the
        // open rows alone.
        if (!open) return;
        Assert.Equal(weather, CurrentGame.currEndlessModeWeatherType);
        Assert.Equal(GameType.Highscore, CurrentGame.currentLevelData!._gameType);
        Assert.Equal("", CurrentGame.currentLevelData._levelID);
    }

    [Fact]
    public void WithNoCharge_AnEndlessWeatherOpensTheBatteryScreen_AndStartsNothing()
    {
        using var w = new MapWorld();
        // Uses up the full battery of 10. Sun is open from level 1, so the missing charge is the
        // one thing left that can stop the run.
        GameManager.Instance.ConsumeBatteryCharges(10);
        var menu = Open(w, "UI_EndlessGameTypeSelector").GetComponent<UIEndlessGameTypeSelector>()!;
        menu.SunButton();
        Assert.Empty(w.Loads);
        // The refusal comes before any run is set up: not even the level data has been filled in.
        Assert.Null(CurrentGame.currentLevelData);
        Assert.Single(MapWorld.Active("UI_BatteryDetails"));
        Assert.Single(MapWorld.Active("UI_EndlessGameTypeSelector")); // still there, once the battery is charged
    }
}
