/*
 * Drives the interactive widgets and layout groups as a player would and checks values,
 * notifications and the parts they move. Injected pointer events are queued; Process or a frame
 * hands them out in order, while layout changes are read after Prepare. The fixture's default
 * screen makes one canvas unit one pixel, so positions are worked out in canvas units and turned
 * into y-down pixels by ui.Screen. Changes made by code and by pointer are both covered, since the
 * same limits apply to each.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var groupRoot = UiFactory.CreateStretched("Group", canvas.Transform);
        var group = groupRoot.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
            toggles[i] = UiFactory.CreateToggle(groupRoot.Transform, "T" + i, "T" + i, Vector2.Zero, new Vector2(200, 100 + i * 100), group);
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its closures; without this copy all listeners
            // would report index 3.
            int index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add((index, on)));
        }
        // The group picks its first toggle during this frame, since none was switched on by hand.
        ui.Test.Frames(1);
        Assert.True(toggles[0].IsOn, "a group without switch-off starts with one on");

        ui.Click(toggles[2].RectTransform.ScreenRect.Center);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Contains((2, true), changes);
        // The toggle that the group switches off must notify its listeners too, as well as the one
        // clicked.
        Assert.Contains((0, false), changes);
        Assert.Same(toggles[2], group.ActiveToggle());

        ui.Click(toggles[2].RectTransform.ScreenRect.Center); // the only one on stays on
        Assert.True(toggles[2].IsOn);
        Assert.False(toggles[2].Graphic!.Enabled == false);

        // With this set the last active toggle may go off, and its graphic is hidden with it.
        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
        Assert.False(toggles[2].Graphic!.Enabled);

        // Setting IsOn in code obeys the group as a click does: switching on toggle 0 switches off
        // toggle 1.
        toggles[1].IsOn = true;
        toggles[0].IsOn = true;
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// Columns are whole numbers, min, max, the value set and the value expected. With whole
    /// numbers from 0.5 to 4.5, setting 0 clamps to 0.5 and must end on 1, the lowest whole number
    /// in range. NaN leaves the starting value, which is min.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f, 3.4f, 3.4f)]
    [InlineData(true, 0f, 10f, 3.4f, 3f)]
    [InlineData(true, 0f, 10f, 3.6f, 4f)]
    [InlineData(true, 0.5f, 4.5f, 0f, 1f)] // whole numbers inside the range
    [InlineData(true, 1f, 5f, 99f, 5f)]
    [InlineData(false, 1f, 5f, -3f, 1f)]
    [InlineData(false, 0f, 1f, float.NaN, 0f)] // ignored
    public void Slider_clamps_and_rounds(bool whole, float min, float max, float set, float expected)
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var slider = UiFactory.CreateSlider(canvas.Transform, "S", Vector2.Zero, new Vector2(500, 500), new Vector2(400, 40), min, max, min, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_steps_and_moves_its_fill()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var slider = UiFactory.CreateSlider(canvas.Transform, "S", Vector2.Zero, new Vector2(500, 500), new Vector2(412, 40), 0f, 10f, 0f, wholeNumbers: true);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Test.Frames(1);
        // The fill area spans x 300..700 (inset 6): 38% of the way is 3.8, rounded to 4.
        ui.Click(ui.Screen(300 + 400 * 0.38f, 500));
        Assert.Equal(4f, slider.Value);
        // Pressing at the same spot gives 4 again, which is no change, so no second 4 may appear
        // in values.
        ui.Events.InjectPointerDown(ui.Screen(300 + 400 * 0.38f, 500));
        // 72% of the way is 7.2, rounded to 7.
        ui.Events.InjectPointerMove(ui.Screen(300 + 400 * 0.72f, 500));
        ui.Events.InjectPointerMove(ui.Screen(900, 500)); // past the end
        ui.Events.InjectPointerUp(ui.Screen(900, 500));
        // One call handles the whole queue. The 7 shows up in values only if the two moves are
        // handled one by one instead of being merged into the last.
        ui.Events.Process();
        Assert.Equal([4f, 7f, 10f], values);
        // The fill's right anchor is the value's share of the range: 10 of 10 gives 1, and 5 gives
        // 0.5.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        slider.Value = 5f;
        Assert.Equal(0.5f, slider.FillRect.AnchorMax.X, 4);
    }

    [Fact]
    public void Text_field_types_edits_limits_and_ends_its_edit()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var field = UiFactory.CreateInputField(canvas.Transform, "Name", "Your name", Vector2.Zero, new Vector2(500, 500), new Vector2(400, 60));
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // The cast relies on the fixture's default text source being a TextInputQueue.
        var keys = (TextInputQueue)ui.Ui.TextInput;

        keys.Type("ignored"); // nothing focused: dropped
        ui.Test.Frames(1);
        Assert.Equal("", field.Value);
        Assert.True(field.Placeholder!.Enabled);

        ui.Click(ui.Screen(500, 500));
        Assert.True(field.IsFocused);
        // The control character takes up no place under the limit, so "Drone" and one more letter
        // make six.
        keys.Type("Drone\u0007Pilot"); // a control character is ignored; the limit stops at six
        ui.Test.Frames(1);
        Assert.Equal("DroneP", field.Value);
        Assert.False(field.Placeholder.Enabled);

        // From "DroneP" with the caret at 6, Left moves it to 5 and Backspace removes the "e".
        // Home and Delete then remove the "D", leaving "ronP", and the typed "x" goes in at the
        // front with the caret after it. The keys must be applied in this order.
        keys.Press(TextEditKey.Left);
        keys.Press(TextEditKey.Backspace);
        keys.Press(TextEditKey.Home);
        keys.Press(TextEditKey.Delete);
        keys.Type("x");
        ui.Test.Frames(1);
        Assert.Equal("xronP", field.Value);
        Assert.Equal(1, field.CaretPosition);
        Assert.Equal("xronP", field.TextComponent!.Value);

        ui.Test.Frames(1);
        // The caret may be shown or hidden at this moment, so its graphic is compared with the
        // field's own state and not with a fixed value.
        Assert.True(field.Caret!.Enabled == field.CaretVisible);

        keys.Press(TextEditKey.Enter);
        ui.Test.Frames(1);
        Assert.False(field.IsFocused);
        Assert.Equal(["xronP"], ends);
        Assert.Equal("xronP", changes[^1]);

        // Clicking elsewhere also ends an edit.
        ui.Click(ui.Screen(500, 500));
        // The text wasn't changed in this second edit, but its end is still reported.
        ui.Click(ui.Screen(1500, 900));
        Assert.Equal(2, ends.Count);

        // The limit also cuts text set by code: six characters, the space included.
        field.Value = "far too long a name";
        Assert.Equal("far to", field.Value);
    }

    [Fact]
    public void Stick_gives_a_clamped_direction_and_recentres_on_release()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var stick = UiFactory.CreateStick(canvas.Transform, "Stick", Vector2.Zero, new Vector2(300, 300), 200f);
        var seen = new List<Vector2>();
        stick.ValueChanged += seen.Add;
        ui.Events.InjectPointerMove(ui.Screen(300, 300));
        // The stick is 200 across, so its radius is 100 and a press 50 to the right gives 0.5.
        ui.Events.InjectPointerDown(ui.Screen(350, 300));
        ui.Events.Process();
        Assert.Equal(new Vector2(0.5f, 0f), stick.Value);
        // The pointer has left the stick's area, but the press keeps it in control until release.
        ui.Events.InjectPointerMove(ui.Screen(300, 700)); // far above: clamped to the rim
        ui.Events.Process();
        Assert.Equal(0f, stick.Value.X, 4);
        Assert.Equal(1f, stick.Value.Y, 4);
        Assert.Equal(100f, stick.Knob!.AnchoredPosition.Y, 3);
        ui.Events.InjectPointerUp(ui.Screen(300, 700));
        ui.Events.Process();
        Assert.Equal(Vector2.Zero, stick.Value);
        // The return to the centre is announced through ValueChanged, so a listener doesn't keep
        // the last direction.
        Assert.Equal(Vector2.Zero, seen[^1]);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void Stick_holds_the_steering_axes_and_lets_go_on_release()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        UiFactory.CreateStick(canvas.Transform, "Stick", Vector2.Zero, new Vector2(300, 300), 200f);
        var input = GameHost.Current.Input;
        ui.Events.InjectPointerMove(ui.Screen(300, 300));
        ui.Events.InjectPointerDown(ui.Screen(300, 250)); // below the centre: dive
        ui.Events.Process();
        // 50 below the centre is -0.5, as up is positive. The axis is read right after Process,
        // with no frame in between.
        Assert.Equal(-0.5f, input.GetAxisRaw(InputSystem.Vertical), 3);
        Assert.Equal(0f, input.GetAxisRaw(InputSystem.Horizontal), 3);
        ui.Events.InjectPointerMove(ui.Screen(400, 300));
        ui.Events.Process();
        Assert.Equal(1f, input.GetAxisRaw(InputSystem.Horizontal), 3);
        ui.Events.InjectPointerUp(ui.Screen(400, 300));
        ui.Events.Process();
        // Release must give exactly zero, so these two checks allow no tolerance.
        Assert.Equal(0f, input.GetAxisRaw(InputSystem.Horizontal));
        Assert.Equal(0f, input.GetAxisRaw(InputSystem.Vertical));
    }

    [Fact]
    public void Layout_groups_place_children_with_padding_spacing_and_alignment()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var column = UiFactory.CreateRect("Column", canvas.Transform, Vector2.Zero, new Vector2(500, 500), new Vector2(300, 400));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 20, 20);
        v.Spacing = 5;
        v.ChildAlignment = TextAnchor.UpperCenter;
        var a = UiFactory.CreateRect("A", column.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        var b = UiFactory.CreateRect("B", column.Transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 30));
        // Children move when Prepare runs the layout. A hangs from 700 - 20 = 680, so its bottom
        // is at 630, and it is centred at 500, so its left edge is at 450.
        ui.Ui.Prepare();
        // Column spans x 350..650, y 300..700 (top 700).
        Assert.Equal(new UiRect(450, 630, 100, 50), a.WorldRect);
        // B follows below the spacing: 630 - 5 - 30 = 595.
        Assert.Equal(new UiRect(400, 595, 200, 30), b.WorldRect);
        // The widest child plus side padding is 200 + 20; the height is 50 + 5 + 30 + 40 = 125.
        Assert.Equal(new Vector2(220, 125), v.PreferredSize);

        // From here the group sets the children's sizes, so 100x50 and 200x30 no longer count. A
        // gets the full inner width, 300 - 20 = 280, and its bottom lies at 680 - 177.5 = 502.5.
        v.ControlChildWidth = v.ControlChildHeight = true;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = true;
        ui.Ui.Prepare();
        // 360 of height less 5 spacing shared evenly between two children with no preferred size.
        Assert.Equal(new UiRect(360, 502.5f, 280, 177.5f), a.WorldRect);

        var grid = UiFactory.CreateRect("Grid", canvas.Transform, Vector2.Zero, new Vector2(1500, 500), new Vector2(230, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        var cells = new RectTransform[5];
        // The cells start at 1x1 so that a grid failing to apply CellSize would show.
        for (int i = 0; i < 5; i++) cells[i] = UiFactory.CreateRect("C" + i, grid.Transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        ui.Ui.Prepare();
        // Two columns fit in 230; the third cell starts the second row.
        Assert.Equal(new UiRect(1385, 650, 100, 50), cells[0].WorldRect);
        // One cell and one gap to the right: 1385 + 100 + 10 = 1495.
        Assert.Equal(new UiRect(1495, 650, 100, 50), cells[1].WorldRect);
        // The next row is a cell height and a gap lower: 650 - 10 - 50 = 590.
        Assert.Equal(new UiRect(1385, 590, 100, 50), cells[2].WorldRect);
    }
}
