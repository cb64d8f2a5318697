/*
 * Drives the main menu in a booted PopUpWorld and checks its slide-in, what Play does on the first
 * and on a later press, and the two ways to the quit question: the back key and the Quit button.
 * MenuUp boots the world, records level loads, shows the menu and runs frames until it takes
 * clicks. Tests that need a ready menu start there, while the slide test shows the menu itself
 * because it measures the arrival. The caller owns the returned world and must dispose it.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.UI;

public class MainMenuTests
{
    /// <summary>The booted game with the main menu fetched from the pool and slid in.</summary>
    private static (PopUpWorld World, GameObject Menu, List<string> Loads) MenuUp(Action<Component>? beforeStart = null)
    {
        var w = new PopUpWorld(beforeStart);
        var loads = new List<string>();
        // Hooked up before the menu is shown, so the list holds the level names in the order in
        // which they were asked for, and a test can compare the whole sequence.
        LevelLoader.beforeLevelLoad += loads.Add;
        GameManager.Instance.ShowMainMenu();
        var menu = w.Single("UI_MainMenu");
        // RunUntil gives false when the condition has not come true within the limit, so a menu
        // that never gets ready fails here and not later at some click.
        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<MainMenu>()!.TakesClicks, 2f));
        return (w, menu, loads);
    }

    [Fact]
    public void TheMenuSlidesInFromTheLeft_AndSaysWhenItTakesClicks()
    {
        using var w = new PopUpWorld();
        GameManager.Instance.ShowMainMenu();
        var menu = w.Single("UI_MainMenu");
        var column = menu.Transform.Find("Column")!.GameObject.GetComponent<RectTransform>()!;
        // Two looks at one slide: at 0.3 the column is still more than 100 left of its place and
        // the ready line is unlogged, and at 0.3 + 0.45 = 0.75 it rests exactly at zero.
        w.Run(0.3f);
        Assert.True(column.AnchoredPosition.X < -100f);
        Assert.False(w.T.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine));
        w.Run(0.45f);
        Assert.Equal(Vector2.Zero, column.AnchoredPosition);
        Assert.True(w.T.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine));
    }

    [Fact]
    public void FirstPlayStartsTheTutorialAndChargesABattery_LaterPlaysOpenTheCareerMapForNothing()
    {
        var (w, menu, loads) = MenuUp();
        // The world arrives inside a tuple, so it is handed to a using here, which disposes it
        // even when an assertion fails.
        using var _ = w;
        var tutorial = new LevelMap { _levelID = "tutorial", _gameType = GameType.Checkpoint };
        // Knows one id and answers null to others. Assert.Same below then proves that Play took
        // its level from this lookup.
        GameLinks.FindLevel = id => id == "tutorial" ? tutorial : null;

        w.Click(menu, MainMenu.PlayPath);
        Assert.Equal(new[] { "MainLevel" }, loads);
        Assert.Same(tutorial, CurrentGame.currentLevelData);
        // A full battery holds 10 charges, and the tutorial took one.
        Assert.Equal(9, GameManager.Instance.GetCurrentBatteryCount());
        Assert.Equal(1, Prefs.GetInt("FirstTimeBoot"));

        // The map itself costs nothing: a charge goes only when a level is started from it.
        menu.GetComponent<MainMenu>()!.PlayButton();
        Assert.Equal(new[] { "MainLevel", "CareerLevelsMap" }, loads);
        Assert.Empty(w.Active("UI_InfoPopUp"));
        Assert.Equal(9, GameManager.Instance.GetCurrentBatteryCount());
    }

    [Fact]
    public void BackKeyAsksToQuit_CancelStays_QuitQuits()
    {
        var (w, menu, _) = MenuUp();
        using var __ = w;
        w.PressBack();
        var ask = w.Single("UI_QuitGameMenu");
        Assert.Equal("QUIT GAME", ask.Transform.Find("Panel/Edge/Card/Title/Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(VOK_ZB_Strings.DO_YOU_WANT_TO_QUIT, ask.Transform.Find("Panel/Edge/Card/Message/Text")!.GameObject.GetComponent<Text>()!.Value);
        w.Click(ask, "Panel/Edge/Card/Cancel");
        w.UntilBack(ask);
        // Half a second more after the question has gone, so that a quit set off late by Cancel
        // would still be noticed.
        w.Run(0.5f);
        Assert.False(w.T.Host.QuitRequested);
        Assert.True(menu.ActiveSelf);

        // The back key again, then Quit: the game closes.
        w.PressBack();
        ask = w.Single("UI_QuitGameMenu");
        w.Click(ask, "Panel/Edge/Card/Quit");
        Assert.True(w.T.Host.RunUntil(() => w.T.Host.HasQuit, 2f));
    }

    [Fact]
    public void QuitAsksFirst_AndTheBackKeyOnTheQuestionCancelsIt()
    {
        var (w, menu, _) = MenuUp();
        using var __ = w;
        w.Click(menu, "Column/Buttons/Quit");
        var ask = w.Single("UI_QuitGameMenu");
        Assert.False(w.T.Host.QuitRequested);
        // Waits out the question's arrival, so the back press meets a screen that already takes
        // input.
        Assert.True(w.T.Host.RunUntil(() => ask.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        w.UntilBack(ask);
        Assert.False(w.T.Host.QuitRequested);
        Assert.Empty(w.Active("UI_QuitGameMenu")); // the press went to the question, not also to the menu beneath
    }
}
