/*
 * Plays through the game's screens with key presses and follows the focus ring from stop to stop.
 * Tap sends one key, and RingOn runs frames until the host's FocusNavigator shows its ring on the
 * expected object, which also gives an opening or closing screen time to settle. Some screens are
 * put up through GameManager, the pool or a click, and the keys take over from there. A first
 * arrow press on a screen where no ring shows yet reveals it without moving it, so the counts of
 * arrow presses in the tests depend on whether the ring was already visible.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>The game's screens by the keyboard alone: the arrows move the focus ring, Enter presses, Escape goes back.</summary>
public class MenuKeysTests
{
    private const string Card = "Panel/Edge/Card/";

    private static void Tap(PopUpWorld w, Key key) => w.T.PressKey(key);

    private static FocusNavigator Focus(PopUpWorld w) => w.T.Host.UI.Focus;

    /// <summary>Waits until the ring shows on the object at <paramref name="path"/> under <paramref name="root"/>.</summary>
    private static void RingOn(PopUpWorld w, GameObject root, string path)
    {
        // Looked up once, before the wait: the object must already exist when this is called, and
        // just the focus may arrive later.
        var target = root.Transform.Find(path)!.GameObject;
        // Both halves are needed, because focus on the right object with a hidden ring would tell
        // the player nothing.
        bool there = w.T.Host.RunUntil(() => Focus(w).RingShown && Focus(w).Focused?.GameObject == target, 2f);
        Assert.True(there, $"the ring is on {Focus(w).Focused?.GameObject.Name ?? "nothing"} (shown: {Focus(w).RingShown}), not on {path}");
    }

    [Fact]
    public void TheMainMenu_ItsSettings_AndTheQuitQuestion_ByKeysAlone()
    {
        using var w = new PopUpWorld();
        GameManager.Instance.ShowMainMenu();
        var menu = w.Single("UI_MainMenu");
        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<MainMenu>()!.TakesClicks, 2f));

        Tap(w, Key.DownArrow); // shows the ring where it starts
        RingOn(w, menu, MainMenu.PlayPath);
        // The first press has merely shown the ring on Play, so these four presses are the real
        // steps: Settings is the fourth stop below Play.
        for (int i = 0; i < 4; i++) Tap(w, Key.DownArrow);
        RingOn(w, menu, "Column/Buttons/Settings");
        Tap(w, Key.Enter);
        var settings = w.Single("UI_SettingsMenu");
        // No arrow is pressed on the new screen. The ring was showing when Enter opened it, and it
        // moves to the first control by itself.
        RingOn(w, settings, Card + "Sound/Music/Slider");
        Tap(w, Key.Escape);
        w.UntilBack(settings);
        RingOn(w, menu, "Column/Buttons/Settings"); // where it was

        // Quit lies one stop below Settings, which works only because the ring came back to
        // Settings and not to the top of the column.
        Tap(w, Key.DownArrow);
        Tap(w, Key.Enter);
        var ask = w.Single("UI_QuitGameMenu");
        RingOn(w, ask, Card + "Cancel"); // the safe answer first
        Tap(w, Key.RightArrow);
        RingOn(w, ask, Card + "Quit");
        Tap(w, Key.Enter);
        Assert.True(w.T.Host.RunUntil(() => w.T.Host.HasQuit, 2f));
    }

    [Fact]
    public void InFlight_TheArrowsMoveNoFocus_AndThePauseMenuShowsItsRingAtOnce()
    {
        using var w = new PopUpWorld();
        // With level data in place the pause menu also shows Restart, which affects how many arrow
        // presses lie between its buttons.
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        var hud = UiFactory.CreateCanvas("Flight", 5);
        int pressed = 0;
        // A live button gives the navigator something it could wrongly focus or press in flight.
        // The counter must stay at 0 through the whole test.
        UiFactory.CreateButton(hud.Transform, "Brake", "BRAKE", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 120f), () => pressed++);
        Tap(w, Key.DownArrow); // steering: nothing holds the back key
        Tap(w, Key.Space);     // braking
        Assert.False(Focus(w).RingShown);
        Assert.Equal(0, pressed);

        GameManager.Instance.PauseGameWithMenu();
        var pause = w.Single("UI_PauseMenu");
        RingOn(w, pause, Card + "Resume"); // flown by the keys: the ring is there without a press
        // Two steps down from Resume lead to Settings, and the two Up presses later on retrace
        // them, so the final Enter lands on Resume.
        Tap(w, Key.DownArrow);
        Tap(w, Key.DownArrow);
        RingOn(w, pause, Card + "Settings");
        Tap(w, Key.Enter);
        var settings = w.Single("UI_SettingsMenu");
        // RingOn is not used here, so the arrival of the settings has to be waited for before
        // Escape is sent to them.
        Assert.True(w.T.Host.RunUntil(() => settings.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        Tap(w, Key.Escape);
        w.UntilBack(settings);
        RingOn(w, pause, Card + "Settings");
        Tap(w, Key.UpArrow);
        Tap(w, Key.UpArrow);
        Tap(w, Key.Enter);
        w.UntilBack(pause);
        // Time to let the countdown after Resume run out, since the time scale is back at 1 only
        // after it.
        w.Run(1.6f);
        Assert.Equal(1f, Time.TimeScale); // resumed
        // Checked again at the end: the Enter that pressed Resume must not have reached the button
        // of the flight canvas as well.
        Assert.Equal(0, pressed);
        Assert.False(Focus(w).RingShown);
    }

    [Fact]
    public void OnTheControlsPage_EnterOnASlotWaitsForTheKey_WhichNeitherMovesNorPresses()
    {
        using var w = new PopUpWorld();
        // Taking the screen from the pool is enough to put it up, so this test needs no main menu
        // beneath it.
        var settings = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu")!;
        w.Click(settings, Card + "Keys");
        var page = w.Single("UI_ControlsMenu");
        Assert.True(w.T.Host.RunUntil(() => page.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        Tap(w, Key.DownArrow);
        RingOn(w, page, Card + "SteerLeft/Key");
        // The first Down showed the ring on the first slot, and four more bring it to Brake.
        for (int i = 0; i < 4; i++) Tap(w, Key.DownArrow);
        RingOn(w, page, Card + "Brake/Key");

        Tap(w, Key.Enter);
        Assert.Equal("...", PopUpWorld.TextAt(page, Card + "Brake/Key/Label"));
        // While a slot waits, the key goes to the binding and not to the navigator. Down would
        // otherwise have moved the ring off Brake.
        Tap(w, Key.DownArrow); // the steering's key: refused, and the ring stays
        Assert.Equal("Down is already used for STEER DOWN.", PopUpWorld.TextAt(page, Card + "Message/Text"));
        RingOn(w, page, Card + "Brake/Key");

        // The refusal ended the wait, so the first Enter starts a new one and the second is taken
        // as the binding. Had the slot still been waiting, the first would have been bound and the
        // second would have started another wait, leaving Waiting set at the end.
        Tap(w, Key.Enter);
        Tap(w, Key.Enter); // Enter itself, while it waits: bound, not pressed again
        Assert.Equal(Key.Enter, ControlBindings.Get(ControlAction.Brake).Key);
        Assert.Null(page.GetComponent<UIControlsMenu>()!.Waiting);
        RingOn(w, page, Card + "Brake/Key");
    }

    [Fact]
    public void InTheVersusLobby_EscapeWhileTypingTheAddressEndsTheTyping_AndOnlyTheNextOneGoesBack()
    {
        using var w = new PopUpWorld();
        // One source over the host's input serves both as the UI's input and as its text input, so
        // the typed characters and the Escape key reach the field by the same road.
        var feed = new InputSystemUiSource(w.T.Host.Input);
        w.T.Host.UI.InputSource = feed;
        w.T.Host.UI.TextInput = feed;
        var lobby = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MPClassSelectMenu")!;
        var menu = lobby.GetComponent<UIMPClassSelectMenu>()!;
        menu.Initialize();
        Assert.True(w.T.Host.RunUntil(() => lobby.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        var field = menu.AddressField!;
        // Two kinds of focus are at work: the navigator's ring stands on the field, and the
        // field's own IsFocused, which means typing, starts only with Enter.
        Focus(w).Focus(field);
        Tap(w, Key.Enter);
        Assert.True(field.IsFocused);
        w.T.Host.Input.Pending.Type("10.0.0.9");
        // Typed text is queued in the pending input, and a frame has to pass before the field can
        // take it.
        w.Frames(1);
        Tap(w, Key.Escape);
        Assert.False(field.IsFocused);
        // Gives a lobby that wrongly took the same Escape time to slide out before it is checked.
        w.Run(0.5f);
        Assert.True(lobby.ActiveSelf); // still there
        // The ring's place outlives the typing, so the next Escape finds no typing to end and goes
        // to the lobby.
        Assert.Equal(field, Focus(w).Focused);
        Tap(w, Key.Escape);
        w.UntilBack(lobby);
    }

    [Fact]
    public void TheRatePrompt_StartsOnLater_WhichDecidesNothingForGood()
    {
        using var w = new PopUpWorld();
        // Play time is kept in seconds, so this is 20 minutes. It is logged before the call that
        // has to bring up the prompt.
        GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_TIME, 1200);
        GameManager.Instance.ProcessRateOurGameUX();
        var prompt = w.Single("UI_RateOurGameMenu");
        Assert.True(w.T.Host.RunUntil(() => prompt.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        // This press shows the ring where it starts and does not move it, so the Enter that
        // follows answers Later.
        Tap(w, Key.DownArrow);
        RingOn(w, prompt, Card + "Later");
        Tap(w, Key.Enter);
        w.UntilBack(prompt);
    }
}
