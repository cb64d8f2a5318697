/*
 * Checks the page where keys and pad buttons are bound. Open brings up the settings and clicks
 * through to the page, so the settings lie underneath and must still be there after it closes. A
 * binding takes two steps: a click puts a slot into waiting, and the next fitting press is taken,
 * refused or cancelled. Results are read from the slot labels and the message line, and also from
 * ControlBindings and the saved preferences.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>The keys and pad buttons page, opened from the settings: a click, then a key press, binds.</summary>
public class ControlsMenuTests
{
    private const string Card = "Panel/Edge/Card/";

    private static (PopUpWorld World, GameObject Page, GameObject Settings) Open()
    {
        var w = new PopUpWorld();
        // Taken straight from the pool, which shows the settings without going through a menu
        // first.
        var settings = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu")!;
        w.Click(settings, Card + "Keys");
        var page = w.Single("UI_ControlsMenu");
        Assert.True(w.T.Host.RunUntil(() => page.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        return (w, page, settings);
    }

    /// <summary>
    /// The path is put together from the enum names, as in "Panel/Edge/Card/Brake/Key/Label", so
    /// renaming an action or slot means renaming the page's objects too.
    /// </summary>
    private static string Slot(GameObject page, ControlAction action, BindingSlot slot)
        => PopUpWorld.TextAt(page, Card + action + "/" + slot + "/Label");

    private static string Message(GameObject page) => PopUpWorld.TextAt(page, Card + "Message/Text");

    /// <summary>
    /// Holds the key for one frame and releases it in the next. Without the release it would still
    /// be down for the following step.
    /// </summary>
    private static void Tap(PopUpWorld w, Key key)
    {
        w.T.Host.Input.Pending.SetKey(key, true);
        w.Frames(1);
        w.T.Host.Input.Pending.SetKey(key, false);
        w.Frames(1);
    }

    [Fact]
    public void EveryActionShowsItsKeysAndPadButton()
    {
        var (w, page, _) = Open();
        using var _w = w;
        // Each action has three slots, Key, AltKey and Pad, so nine actions make 27.
        Assert.Equal(9, page.GetComponent<UIControlsMenu>()!.slots.Count / 3);
        Assert.Equal(("Left", "A", "D-pad left"), (Slot(page, ControlAction.SteerLeft, BindingSlot.Key), Slot(page, ControlAction.SteerLeft, BindingSlot.AltKey), Slot(page, ControlAction.SteerLeft, BindingSlot.Pad)));
        Assert.Equal(("Space", "B", "LT"), (Slot(page, ControlAction.Brake, BindingSlot.Key), Slot(page, ControlAction.Brake, BindingSlot.AltKey), Slot(page, ControlAction.Brake, BindingSlot.Pad)));
        // An action without a second key shows a dash in that slot.
        Assert.Equal(("R", "\u2014", "Back"), (Slot(page, ControlAction.Restart, BindingSlot.Key), Slot(page, ControlAction.Restart, BindingSlot.AltKey), Slot(page, ControlAction.Restart, BindingSlot.Pad)));
    }

    [Fact]
    public void AClickThenAKey_Binds_AndIsWrittenAtOnce()
    {
        var (w, page, _) = Open();
        using var _w = w;
        w.Click(page, Card + "Brake/Key");
        Assert.Equal("...", Slot(page, ControlAction.Brake, BindingSlot.Key));
        Assert.Equal("Press a key for BRAKE (Esc cancels).", Message(page));
        Tap(w, Key.K);
        Assert.Equal("K", Slot(page, ControlAction.Brake, BindingSlot.Key));
        Assert.Equal(UIControlsMenu.IdleText, Message(page));
        // An action is saved as one string of key, second key and pad button. Only the first part
        // changes to K, and the file is read while the game still runs, so the save can't be
        // waiting for its end.
        Assert.Contains("\"ControlBrake\": \"K B LeftTrigger\"", File.ReadAllText(Path.Combine(w.T.DataFolder, Preferences.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void AKeyAnotherActionHas_IsRefusedWithAMessage_AndTheSlotKeepsItsKey()
    {
        var (w, page, _) = Open();
        using var _w = w;
        w.Click(page, Card + "Flip/Key");
        // B is the second key of Brake, so the search for a clash has to cover both key slots of
        // the other actions.
        Tap(w, Key.B);
        Assert.Equal("B is already used for BRAKE.", Message(page));
        Assert.Equal(UIControlsMenu.RefusedColor, page.Transform.Find(Card + "Message/Text")!.GameObject.GetComponent<Engine.UI.Text>()!.Color);
        Assert.Equal("L-Shift", Slot(page, ControlAction.Flip, BindingSlot.Key));
        Assert.Equal(ControlBindings.DefaultFor(ControlAction.Flip), ControlBindings.Get(ControlAction.Flip));
        // A refusal also ends the waiting: the slot must be clicked again before another key is
        // tried.
        Assert.Null(page.GetComponent<UIControlsMenu>()!.Waiting);
    }

    [Fact]
    public void APadSlot_TakesAPadButton_AndIgnoresKeys()
    {
        var (w, page, _) = Open();
        using var _w = w;
        w.Click(page, Card + "Restart/Pad");
        Tap(w, Key.K); // a key is not a pad button: still waiting
        Assert.Equal("...", Slot(page, ControlAction.Restart, BindingSlot.Pad));
        // The pad is reported as connected before its button goes down. The slot has been waiting
        // since the click, through the ignored K.
        w.T.Host.Input.Pending.GamepadConnected = true;
        w.T.Host.Input.Pending.SetGamepadButton(GamepadButton.RightShoulder, true);
        w.Frames(1);
        w.T.Host.Input.Pending.SetGamepadButton(GamepadButton.RightShoulder, false);
        w.Frames(1);
        Assert.Equal("RB", Slot(page, ControlAction.Restart, BindingSlot.Pad));
        Assert.Equal(GamepadButton.RightShoulder, ControlBindings.Get(ControlAction.Restart).Pad);
    }

    [Fact]
    public void EscapeWhileWaiting_Cancels_ThenEscapeCloses_BackToTheSettings()
    {
        var (w, page, settings) = Open();
        using var _w = w;
        w.Click(page, Card + "SteerUp/AltKey");
        // The first Escape is used up by the waiting slot and leaves the page open. The second
        // finds nothing waiting and closes it.
        w.PressBack();
        Assert.Equal(UIControlsMenu.CancelledText, Message(page));
        Assert.Equal("W", Slot(page, ControlAction.SteerUp, BindingSlot.AltKey));
        Assert.True(page.ActiveSelf);
        w.PressBack();
        w.UntilBack(page);
        Assert.True(settings.ActiveSelf);
    }

    [Fact]
    public void Reset_PutsEveryActionBack()
    {
        var (w, page, _) = Open();
        using var _w = w;
        w.Click(page, Card + "SteerRight/Key");
        Tap(w, Key.L);
        Assert.Equal("L", Slot(page, ControlAction.SteerRight, BindingSlot.Key));
        w.Click(page, Card + "Reset");
        Assert.Equal("Right", Slot(page, ControlAction.SteerRight, BindingSlot.Key));
        Assert.Equal(UIControlsMenu.ResetText, Message(page));
        // Reset writes the defaults out as a full string, so the stored L is overwritten as well
        // as the label.
        Assert.Equal("RightArrow D DpadRight", Prefs.GetString(ControlBindings.PreferenceKey(ControlAction.SteerRight)));
    }
}
