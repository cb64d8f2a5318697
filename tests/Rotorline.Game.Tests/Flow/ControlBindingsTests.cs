/*
 * Exercises the rebinding of keys and pad buttons, from the rules of refusal to storage and use in
 * flight. TryBindKey and TryBindPad return null when they accept a binding and otherwise the
 * sentence saying why not, and the tables list that result for each case. Other tests write a
 * preferences file before the host starts, call ControlBindings.Load and check which actions keep
 * their entry and which fall back to defaults. A stored entry is three names separated by spaces,
 * for the key, the other key and the pad button, with "-" for none, as in "T - Select".
 */
using Rotorline.Engine;
using Rotorline.Game.Tests.Drones;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class ControlBindingsTests
{
    /// <summary>
    /// Clashes are judged against the default bindings, as the test stores nothing beforehand. Flip
    /// is refused B, for example, because B is the brake's other key by default.
    /// </summary>
    public static TheoryData<ControlAction, BindingSlot, Key, string?> Keys => new()
    {
        { ControlAction.Flip, BindingSlot.Key, Key.B, "B is already used for BRAKE." },
        { ControlAction.SteerLeft, BindingSlot.AltKey, Key.D, "D is already used for STEER RIGHT." },
        { ControlAction.Brake, BindingSlot.AltKey, Key.Space, "Space is already used for BRAKE." }, // its own other key
        { ControlAction.Pause, BindingSlot.Key, Key.Escape, "Esc is kept for going back and pausing." },
        { ControlAction.Pause, BindingSlot.Key, Key.F3, "F3 is kept for the frame counter." },
        { ControlAction.Restart, BindingSlot.AltKey, Key.F11, "F11 is kept for full screen." },
        { ControlAction.Restart, BindingSlot.Key, Key.None, "That key cannot be used." },
        { ControlAction.Throttle, BindingSlot.AltKey, Key.B, null }, // the throttle may share the brake's keys
        { ControlAction.Restart, BindingSlot.Key, Key.K, null },
        { ControlAction.Restart, BindingSlot.Key, Key.R, null }, // the key it has already
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AKeyAnotherActionHasOrTheGameKeeps_IsRefusedWithWhy_AndNothingChanges(ControlAction action, BindingSlot slot, Key key, string? refusal)
    {
        using var t = new TestHost();
        var before = ControlBindings.Get(action);
        Assert.Equal(refusal, ControlBindings.TryBindKey(action, slot, key));
        if (refusal != null)
        {
            Assert.Equal(before, ControlBindings.Get(action));
            // A refused key must not reach the preferences either, so the action still has no
            // entry there.
            Assert.False(Prefs.HasKey(ControlBindings.PreferenceKey(action)));
        }
        else
        {
            var now = ControlBindings.Get(action);
            Assert.Equal(key, slot == BindingSlot.Key ? now.Key : now.AltKey);
        }
    }

    /// <summary>
    /// The refusals name a button by its label and not by its enum member: East reads B, South
    /// reads A and LeftTrigger reads LT.
    /// </summary>
    public static TheoryData<ControlAction, GamepadButton, string?> Buttons => new()
    {
        { ControlAction.Flip, GamepadButton.East, "B is kept for going back." },
        { ControlAction.Flip, GamepadButton.South, "A is already used for THROTTLE." },
        { ControlAction.Pause, GamepadButton.LeftTrigger, "LT is already used for BRAKE." },
        { ControlAction.Brake, GamepadButton.South, null }, // the brake may share the throttle's button
        { ControlAction.Restart, GamepadButton.RightShoulder, null },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void APadButtonAnotherActionHasOrTheBackButton_IsRefused(ControlAction action, GamepadButton button, string? refusal)
    {
        using var t = new TestHost();
        var before = ControlBindings.Get(action);
        Assert.Equal(refusal, ControlBindings.TryBindPad(action, button));
        // A refusal must leave the earlier button in place, and an acceptance must put in the new
        // one.
        Assert.Equal(refusal == null ? button : before.Pad, ControlBindings.Get(action).Pad);
    }

    [Fact]
    public void ARebinding_IsStored_AndUsedAfterARestart_WhileTheOldKeysDoNothing()
    {
        // Declared first and therefore disposed last, so the folder serves both worlds. The first
        // world is disposed at the end of its block, and the second starts from the preferences it
        // left behind.
        using var folder = new TempFolder();
        using (var first = FlightWorld.InFolder(folder.Path))
        {
            Assert.Null(ControlBindings.TryBindKey(ControlAction.Brake, BindingSlot.Key, Key.K));
            Assert.Null(ControlBindings.TryBindKey(ControlAction.SteerLeft, BindingSlot.AltKey, Key.J));
        }

        using var w = FlightWorld.InFolder(folder.Path);
        // The first key alone was rebound, so B and LeftTrigger stay as they were by default.
        Assert.Equal(new ControlBinding(Key.K, Key.B, GamepadButton.LeftTrigger), ControlBindings.Get(ControlAction.Brake));
        w.Manager.InitPlayer(GameManager.NormalPlayerPos);
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        var c = w.Manager.LocalPlayerDroneScript!.ControllerScript!;
        c.GiveControlToUserAtStart();
        w.Run(3f);
        Assert.Equal("K / B", hud.brakeKeyHint!.Value);
        // The hint follows the bindings: SteerLeft's letter is now J instead of A, which turns
        // WASD into WJSD.
        Assert.Equal("WJSD / arrows", hud.steerKeyHint!.Value);

        // Space no longer brakes (it is still the throttle of the Controller scheme), A no longer steers.
        Hold(w, Key.Space, 0.5f);
        Hold(w, Key.A, 0.5f);
        Assert.True(c.isAccelerating);
        // A full charge shows that holding Space spent no brake. The K key further down has to
        // bring it below the maximum.
        Assert.Equal(DroneController.maxBrakeChargeVal, DroneController.currBrakeChargeVal);
        Assert.Equal(0f, Input.GetAxisRaw(InputSystem.Horizontal));

        // The axis is read while J is still down, so the key is pressed before the assertions and
        // released after them.
        w.T.Host.Input.Pending.SetKey(Key.J, true);
        w.Run(0.5f);
        Assert.Equal(-1f, Input.GetAxisRaw(InputSystem.Horizontal));
        Assert.True(c.InputVector.X < 0f);
        w.T.Host.Input.Pending.SetKey(Key.J, false);

        w.T.Host.Input.Pending.SetKey(Key.K, true);
        w.Run(0.5f);
        Assert.False(c.isAccelerating);
        Assert.True(DroneController.currBrakeChargeVal < DroneController.maxBrakeChargeVal);
    }

    /// <summary>
    /// Presses a key for the given time and releases it. The two extra frames let the release be
    /// taken up before the test goes on.
    /// </summary>
    private static void Hold(FlightWorld w, Key key, float seconds)
    {
        w.T.Host.Input.Pending.SetKey(key, true);
        w.Run(seconds);
        w.T.Host.Input.Pending.SetKey(key, false);
        w.T.Frames(2);
    }

    /// <summary>
    /// The first item is a label and the second a whole preferences file with one faulty brake
    /// entry. In the kept-key row all the names are valid, but Escape is reserved and so may not be
    /// bound.
    /// </summary>
    public static TheoryData<string, string> Faulty => new()
    {
        { "too few names", """{"string": {"ControlBrake": "Space B"}}""" },
        { "a number", """{"string": {"ControlBrake": "5 B -"}}""" },
        { "an unknown name", """{"string": {"ControlBrake": "Spaceship B LeftTrigger"}}""" },
        { "a kept key", """{"string": {"ControlBrake": "Escape B LeftTrigger"}}""" },
        { "the wrong type", """{"int": {"ControlBrake": 3}}""" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void AFaultyStoredBinding_KeepsItsDefaults_SaysSoOnce_AndTheOthersAreKept(string fault, string brakeEntry)
    {
        // The label serves to tell the cases apart in the test's name; the discard marks the
        // parameter as used.
        _ = fault;
        using var folder = new TempFolder();
        // A good entry beside the faulty one: restart on T.
        var json = brakeEntry.Contains("\"int\"", StringComparison.Ordinal)
            ? brakeEntry.TrimEnd('}') + """}, "string": {"ControlRestart": "T - Select"}}"""
            : brakeEntry.Replace("}}", """, "ControlRestart": "T - Select"}}""", StringComparison.Ordinal);
        // The restart entry belongs in the "string" section. Four cases have that section, so the
        // entry goes in before their closing braces. The "int" case lacks it and gets a second
        // section: {"int": {"ControlBrake": 3}, "string": {"ControlRestart": "T - Select"}}. The
        // file has to exist before the host opens the folder.
        File.WriteAllText(Path.Combine(folder.Path, Preferences.FileName), json);
        using var t = new TestHost(folder.Path);
        ControlBindings.Load();

        Assert.Equal(ControlBindings.DefaultFor(ControlAction.Brake), ControlBindings.Get(ControlAction.Brake));
        Assert.Equal(ControlBindings.DefaultFor(ControlAction.Flip), ControlBindings.Get(ControlAction.Flip));
        Assert.Equal(new ControlBinding(Key.T, Key.None, GamepadButton.Select), ControlBindings.Get(ControlAction.Restart));
        Assert.Equal(1, t.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("ControlBrake", StringComparison.Ordinal)));
        // Written again as used: the next start reads it clean.
        Assert.Equal("Space B LeftTrigger", Prefs.GetString(ControlBindings.PreferenceKey(ControlAction.Brake)));
    }

    [Fact]
    public void TwoStoredBindingsThatClash_TheFirstActionKeepsTheKey_TheOtherItsDefaultsWithoutIt()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, Preferences.FileName),
            """{"string": {"ControlBrake": "F B LeftTrigger", "ControlFlip": "G F West"}}""");
        using var t = new TestHost(folder.Path);
        ControlBindings.Load();
        Assert.Equal(new ControlBinding(Key.F, Key.B, GamepadButton.LeftTrigger), ControlBindings.Get(ControlAction.Brake));
        // The brake has taken F, so Flip's stored "G F West" is dropped as a whole, G included.
        // Its defaults are LeftShift and F, and F is taken there too, which leaves LeftShift, no
        // other key and West.
        Assert.Equal(new ControlBinding(Key.LeftShift, Key.None, GamepadButton.West), ControlBindings.Get(ControlAction.Flip));
        Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("ControlFlip", StringComparison.Ordinal));
    }

    [Fact]
    public void ResetToDefaults_PutsEveryActionBack_AndTheAxesFollow()
    {
        using var t = new TestHost();
        Assert.Null(ControlBindings.TryBindKey(ControlAction.SteerRight, BindingSlot.Key, Key.L));
        // The new key takes the first place in the axis, and D, the action's other key, stays
        // second.
        Assert.Equal(new[] { Key.L, Key.D }, t.Host.Input.Axis(InputSystem.Horizontal).PositiveKeys);
        ControlBindings.ResetToDefaults();
        foreach (var action in ControlBindings.Actions) Assert.Equal(ControlBindings.DefaultFor(action), ControlBindings.Get(action));
        Assert.Equal(new[] { Key.RightArrow, Key.D }, t.Host.Input.Axis(InputSystem.Horizontal).PositiveKeys);
        Assert.Equal("WASD / arrows", ControlBindings.SteerHint());
        Assert.Equal("L-Shift / F", ControlBindings.KeysHint(ControlAction.Flip));
        // In the throttle scheme Space accelerates, so the brake's hint leaves it out and shows B
        // alone.
        Assert.Equal("B", ControlBindings.KeysHint(ControlAction.Brake, throttleScheme: true));
    }

    [Fact]
    public void TheShippedBindings_ClashNowhere_AndEachOneIsAcceptedWhereItIs()
    {
        using var t = new TestHost();
        // Asks the refusal rules about each default in the slot it already fills, so a key must
        // not clash with itself. Empty slots are skipped because Key.None is refused as a key, and
        // an action without a pad button has nothing to ask about.
        foreach (var action in ControlBindings.Actions)
        {
            var b = ControlBindings.DefaultFor(action);
            if (b.Key != Key.None) Assert.Null(ControlBindings.KeyRefusal(action, BindingSlot.Key, b.Key));
            if (b.AltKey != Key.None) Assert.Null(ControlBindings.KeyRefusal(action, BindingSlot.AltKey, b.AltKey));
            if (b.Pad is { } pad) Assert.Null(ControlBindings.PadRefusal(action, pad));
        }
    }
}
