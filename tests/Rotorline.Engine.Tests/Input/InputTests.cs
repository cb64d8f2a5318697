/*
 * Checks how raw device state becomes axes, buttons, pointer data, tilt and text. Tests write to
 * input.Pending, which stands for what the devices report, and Frames then takes that state in, so
 * key and gamepad changes show only after a frame. Virtual axes are the exception, as
 * SetVirtualAxis and ClearVirtualAxis affect the next GetAxis at once. Edges, deltas, wheel and
 * typed text last one frame, so they must be read before the next Frames call.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Input;

public sealed class InputTests
{
    // Frames are 1/60 s; the steering axes move 3 units per second, so 10 frames = 0.5.
    public static TheoryData<string, (Key[] Held, int Frames)[], float, float> KeyAxisCases => new()
    {
        { "ten frames of right", [([Key.RightArrow], 10)], 0.5f, 1f },
        { "held long enough saturates", [([Key.D], 30)], 1f, 1f },
        { "released falls back by gravity", [([Key.RightArrow], 30), ([], 10)], 0.5f, 0f },
        { "fully released is zero", [([Key.RightArrow], 30), ([], 30)], 0f, 0f },
        { "opposite key snaps through zero", [([Key.RightArrow], 30), ([Key.LeftArrow], 1)], -0.05f, -1f },
        { "both directions cancel", [([Key.A, Key.D], 10)], 0f, 0f },
        { "WASD left", [([Key.A], 6)], -0.3f, -1f },
    };

    /// <summary>
    /// Worked cases: ten frames add 3 * 10 / 60 = 0.5, and releasing from 1 for ten frames takes
    /// the same amount off. With the opposite key the value drops to 0 first and then moves one
    /// frame, giving -0.05 where plain movement would give 0.95. The raw value ignores this ramp
    /// and is -1, 0 or 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyAxisCases))]
    public void Horizontal_axis_follows_keys_with_gravity_and_sensitivity(string name, (Key[] Held, int Frames)[] steps, float value, float raw)
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        foreach (var (held, frames) in steps)
        {
            // Releasing everything first makes Held the complete set of keys for the step, so none
            // carries over from the step before.
            input.Pending.ReleaseAll();
            foreach (var k in held) input.Pending.SetKey(k, true);
            t.Frames(frames);
        }
        Assert.True(MathF.Abs(value - input.GetAxis("Horizontal")) < 1e-4f, $"{name}: value {input.GetAxis("Horizontal")}, expected {value}");
        Assert.Equal(raw, input.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(-0.3f, 30, 1f)]     // the key (full) outweighs the stick
    [InlineData(-0.8f, 10, -0.8f)]  // the stick outweighs the half-way key
    [InlineData(0.7f, 0, 0.7f)]     // stick alone
    public void On_screen_stick_combines_with_keys_by_largest_magnitude(float stick, int keyFrames, float expected)
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        input.Pending.SetKey(Key.RightArrow, keyFrames > 0);
        // At least one frame runs even with no key frames, so the input has been updated once
        // before it is read.
        t.Frames(Math.Max(keyFrames, 1));
        // This release stays pending when keyFrames is above 0, as no further frame runs, so the
        // axis keeps the value it built up: 1 after 30 frames, 0.5 after 10.
        input.Pending.SetKey(Key.RightArrow, false);
        if (keyFrames == 0) t.Frames(1);

        input.SetVirtualAxis("Horizontal", stick);
        Assert.Equal(expected, input.GetAxis("Horizontal"), 4);
        // The static class must agree with the host's instance. The full name is needed because
        // plain Input would mean this test's own namespace.
        Assert.Equal(expected, Rotorline.Engine.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Cleared_stick_leaves_the_keys_and_out_of_range_values_are_clamped()
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        input.SetVirtualAxis("Vertical", 5f);
        t.Frames(1);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        // NaN counts as 0; a clamp by comparisons alone would let it through.
        input.SetVirtualAxis("Vertical", float.NaN);
        Assert.Equal(0f, input.GetAxis("Vertical"));

        input.SetVirtualAxis("Vertical", -0.9f);
        input.Pending.SetKey(Key.W, true);
        t.Frames(3);
        // The key has built up 3 * 3 / 60 = 0.15 underneath, which is smaller than the stick's
        // 0.9, so the stick wins.
        Assert.Equal(-0.9f, input.GetAxis("Vertical"), 4);
        input.ClearVirtualAxis("Vertical");
        // No frame has run since the clear, so the key value was kept up to date all along and
        // only hidden.
        Assert.Equal(0.15f, input.GetAxis("Vertical"), 4);
    }

    /// <summary>
    /// The dead zone works on the stick's length: (1, 1) is 1.414 long, is cut to 1 and keeps its
    /// direction, giving 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]        // inside the dead zone
    [InlineData(0.2f, 0f, 0f, 0f)]         // on its edge
    [InlineData(0.6f, 0f, 0.5f, 0f)]       // rescaled: (0.6 - 0.2) / 0.8
    [InlineData(0f, -1f, 0f, -1f)]         // full down
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)] // a corner is clamped to the unit circle
    [InlineData(0.1f, 0.15f, 0f, 0f)]      // radial, not per axis
    public void Left_stick_has_a_radial_dead_zone_and_drives_the_axes(float x, float y, float expectedX, float expectedY)
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        input.Pending.GamepadConnected = true;
        input.Pending.LeftStick = new Vector2(x, y);
        t.Frames(1);
        Assert.Equal(expectedX, input.LeftStick.X, 4);
        Assert.Equal(expectedY, input.LeftStick.Y, 4);
        Assert.Equal(expectedX, input.GetAxis("Horizontal"), 4);
        Assert.Equal(expectedY, input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void A_disconnected_gamepad_reads_as_nothing()
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        // Stick, trigger and button are all set while GamepadConnected stays false, so each must
        // be ignored, also when choosing the active device.
        input.Pending.LeftStick = new Vector2(1f, 0f);
        input.Pending.RightTrigger = 1f;
        input.Pending.SetGamepadButton(GamepadButton.South, true);
        t.Frames(1);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Accelerate"));
        Assert.False(input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(InputDevice.KeyboardMouse, input.ActiveDevice);
    }

    /// <summary>
    /// The trigger is rescaled past its dead zone: 0.55 gives 0.5, which fits (0.55 - 0.1) / 0.9,
    /// and 0.05 falls inside it. Buttons ramp instead, so 12 frames at 5 units per second reach 1.
    /// </summary>
    [Theory]
    [InlineData("trigger", 0.55f, false, false, 1, 0.5f)]
    [InlineData("trigger in dead zone", 0.05f, false, false, 1, 0f)]
    [InlineData("first action button", 0f, true, false, 6, 0.5f)]   // 5 units/s, 6 frames
    [InlineData("space", 0f, false, true, 12, 1f)]
    public void Accelerate_reads_trigger_action_button_and_space(string name, float trigger, bool south, bool space, int frames, float expected)
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        input.Pending.GamepadConnected = true;
        input.Pending.RightTrigger = trigger;
        input.Pending.SetGamepadButton(GamepadButton.South, south);
        input.Pending.SetKey(Key.Space, space);
        t.Frames(frames);
        Assert.True(MathF.Abs(expected - input.GetAxis("Accelerate")) < 1e-4f, $"{name}: {input.GetAxis("Accelerate")}");
    }

    /// <summary>
    /// The expected values fit a 1280 by 720 window: x 960 is (960 - 640) / 640 = 0.5, and z is
    /// -sqrt(1 - 0.25) = -0.866. Pointer y grows downwards while tilt y grows upwards, hence the
    /// flipped sign. In the clamped corner 1 - 1 - 1 is negative, so z has to be held at 0 to avoid
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 0f, 0f, -1f)]          // centre: lying flat
    [InlineData(1280f, 360f, 1f, 0f, 0f)]          // right edge: tilted fully right
    [InlineData(0f, 360f, -1f, 0f, 0f)]
    [InlineData(640f, 0f, 0f, 1f, 0f)]             // top edge: top tilted up
    [InlineData(640f, 720f, 0f, -1f, 0f)]
    [InlineData(960f, 360f, 0.5f, 0f, -0.8660254f)] // half way: still a unit vector
    [InlineData(5000f, -900f, 1f, 1f, 0f)]         // outside the window: clamped
    public void Tilt_is_emulated_from_the_pointer(float px, float py, float ax, float ay, float az)
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        input.Pending.MovePointer(new Vector2(px, py));
        t.Frames(1);
        var a = input.Acceleration;
        Assert.Equal(ax, a.X, 4);
        Assert.Equal(ay, a.Y, 4);
        Assert.Equal(az, a.Z, 4);
    }

    [Fact]
    public void Tilt_lies_flat_before_the_pointer_is_seen()
    {
        using var t = new TestHost();
        t.Frames(1);
        // With no pointer position reported, a default of (0, 0) would read as the top left corner
        // and tilt the device fully.
        Assert.Equal(new Vector3(0f, 0f, -1f), t.Host.Input.Acceleration);
    }

    [Fact]
    public void Back_is_pressed_only_on_the_frame_escape_goes_down()
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        var seen = new List<bool>();
        // Runs exactly one frame per call, so each entry in the list stands for one frame.
        void Step(bool held)
        {
            input.Pending.SetKey(Key.Escape, held);
            t.Frames(1);
            seen.Add(input.BackPressed);
        }
        Step(true);
        Step(true);
        Step(true);
        Step(false);
        // Has to be read here, on the release frame itself, as the next Step would move past it.
        Assert.True(input.GetKeyUp(Key.Escape));
        Step(true);
        Assert.Equal([true, false, false, false, true], seen);
    }

    [Fact]
    public void The_last_used_device_is_tracked()
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        var changes = new List<InputDevice>();
        // Subscribed before the gamepad connects, so an event raised by the connection alone would
        // show up in the final list.
        input.ActiveDeviceChanged += changes.Add;
        input.Pending.GamepadConnected = true;
        input.Pending.GamepadName = "Test Pad";
        t.Frames(1);
        Assert.Equal(InputDevice.KeyboardMouse, input.ActiveDevice); // connecting alone is not using it

        input.Pending.SetGamepadButton(GamepadButton.South, true);
        t.Frames(1);
        Assert.Equal(InputDevice.Gamepad, input.ActiveDevice);
        Assert.Equal("Test Pad", input.ActiveDeviceName);

        // The first position only sets the starting point; the nudge after it gives a delta of one
        // pixel.
        input.Pending.MovePointer(new Vector2(10f, 10f));
        t.Frames(1);
        input.Pending.MovePointer(new Vector2(11f, 10f)); // a one-pixel nudge of the desk does not count
        t.Frames(1);
        Assert.Equal(InputDevice.Gamepad, input.ActiveDevice);

        input.Pending.SetKey(Key.Enter, true);
        t.Frames(1);
        Assert.Equal(InputDevice.KeyboardMouse, input.ActiveDevice);
        // The event fires on a change of device and not on each use, so two switches give two
        // entries.
        Assert.Equal([InputDevice.Gamepad, InputDevice.KeyboardMouse], changes);
    }

    [Fact]
    public void Pointer_edges_delta_and_wheel_last_one_frame()
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        input.Pending.MovePointer(new Vector2(100f, 100f));
        t.Frames(1);
        Assert.Equal(Vector2.Zero, input.PointerDelta); // no jump from the origin on the first sight
        input.Pending.MovePointer(new Vector2(130f, 90f));
        input.Pending.SetPointerButton(PointerButton.Left, true);
        input.Pending.Wheel = new Vector2(0f, 1f);
        t.Frames(1);
        Assert.Equal(new Vector2(30f, -10f), input.PointerDelta);
        Assert.True(input.GetPointerButtonDown(PointerButton.Left));
        Assert.Equal(1f, input.Wheel.Y);
        // A frame with no new input clears the movement, wheel and press edge, but the button
        // remains held because nothing released it.
        t.Frames(1);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(Vector2.Zero, input.Wheel);
        Assert.False(input.GetPointerButtonDown(PointerButton.Left));
        Assert.True(input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void Typed_text_and_backspace_last_one_frame()
    {
        using var t = new TestHost();
        var input = t.Host.Input;
        // The newline is dropped from the typed text, as is the negative code point below, and
        // neither throws.
        input.Pending.Type("hé\n");
        input.Pending.TypeCodePoint(0x1F681); // outside the basic plane: two UTF-16 units
        input.Pending.TypeCodePoint(-5);
        input.Pending.BackspaceRepeat = true;
        t.Frames(1);
        Assert.Equal("hé\U0001F681", input.TypedText);
        Assert.True(input.BackspacePressed);
        // Nothing new is pending, so text and backspace must clear by themselves.
        t.Frames(1);
        Assert.Equal("", input.TypedText);
        Assert.False(input.BackspacePressed);
    }

    [Fact]
    public void An_unknown_axis_is_reported_by_name()
    {
        using var t = new TestHost();
        var ex = Assert.Throws<ArgumentException>(() => t.Host.Input.GetAxis("Horizonal"));
        Assert.Contains("'Horizonal'", ex.Message);
        // The misspelt name does not contain "Horizontal", so this check passes only if the
        // message also names the real axis.
        Assert.Contains("Horizontal", ex.Message);
    }
}
