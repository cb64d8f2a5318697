/*
 * Checks how pointer and key input reaches widgets: which target under a point wins, in what order
 * its events come, and how buttons, lists and canvas groups react. Each test builds its own
 * UiFixture and canvas, sends input, then compares a log, a counter or a widget's state. Input
 * goes through ui.Click or the Inject calls; injected events wait in the event system until
 * Events.Process or a frame handles them, so asserts come after that. Layout places are given in
 * canvas units with y up, and ui.Screen turns them into pointer positions.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class EventSystemTests
{
    [Theory]
    // Two canvases under the same point: the higher sort order is on top whatever was created first.
    [InlineData(0, 0, "B")]
    [InlineData(5, 0, "A")]
    [InlineData(0, 5, "B")]
    [InlineData(-1, -2, "A")]
    public void Topmost_target_gets_the_click(int sortA, int sortB, string expected)
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        // A is created before B each time, so the 0, 0 case shows that on equal sort orders the
        // later canvas is on top. Both boxes cover 100..300 on each axis, which puts the click at
        // 150, 150 inside both.
        foreach (var (name, sort) in new[] { ("A", sortA), ("B", sortB) })
        {
            var canvas = UiFactory.CreateCanvas("Canvas " + name, sort);
            var box = UiFixture.Box(canvas.Transform, name, 100, 100, 200, 200);
            box.GameObject.AddComponent<EventRecorder>().Log = log;
        }
        ui.Click(ui.Screen(150, 150));
        Assert.Contains(expected + ":click", log);
        // The loser must not even see the press: a click is not handed on to the canvas behind
        // once the top one has taken it.
        Assert.DoesNotContain((expected == "A" ? "B" : "A") + ":down", log);
    }

    [Fact]
    public void Later_sibling_is_on_top_and_a_label_without_raycast_passes_to_the_button_below()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        int under = 0, over = 0;
        // Positions are the buttons' centres: "Under" spans x 100..300 and "Over" 150..350. So x
        // 240 lies in both and x 120 only in "Under".
        var b1 = UiFactory.CreateButton(canvas.Transform, "Under", "Under", Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200), () => under++);
        var b2 = UiFactory.CreateButton(canvas.Transform, "Over", "Over", Vector2.Zero, new Vector2(250, 200), new Vector2(200, 200), () => over++);
        ui.Click(ui.Screen(240, 200)); // both overlap here; the label text of "Over" covers it too
        Assert.Equal((0, 1), (under, over));
        ui.Click(ui.Screen(120, 200)); // only "Under"
        Assert.Equal((1, 1), (under, over));
        ui.Click(ui.Screen(900, 900)); // empty space
        Assert.Equal((1, 1), (under, over));
        Assert.NotNull(b1);
        Assert.NotNull(b2);
    }

    [Theory]
    // A non-interactable group stops its children (and what lies behind); a group that does not block lets clicks through.
    [InlineData(true, true, "front", SelectionState.Highlighted)]
    [InlineData(false, true, "none", SelectionState.Disabled)]
    [InlineData(true, false, "back", SelectionState.Normal)]
    [InlineData(false, false, "back", SelectionState.Disabled)]
    public void Canvas_group_gates_its_children(bool interactable, bool blocks, string expected, SelectionState frontState)
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        string clicked = "none";
        UiFactory.CreateButton(canvas.Transform, "Back", "Back", Vector2.Zero, new Vector2(300, 300), new Vector2(300, 300), () => clicked = "back");
        // The group root comes after "Back" among the siblings, so "Front" covers "Back" exactly
        // and only the group's two switches decide who gets the click.
        var groupRoot = UiFactory.CreateStretched("Group", canvas.Transform);
        var group = groupRoot.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var front = UiFactory.CreateButton(groupRoot.Transform, "Front", "Front", Vector2.Zero, new Vector2(300, 300), new Vector2(300, 300), () => clicked = "front");
        ui.Click(ui.Screen(300, 300));
        Assert.Equal(expected, clicked);
        // The pointer still rests on the buttons after the click. "Front" is Highlighted only if
        // the pointer could reach it; with blocking off it stays Normal, and a group that is not
        // interactable makes it Disabled whether it blocks or not.
        Assert.Equal(frontState, front.CurrentState);
    }

    [Fact]
    public void Drag_events_arrive_in_order_and_end_with_release()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var box = UiFixture.Box(canvas.Transform, "Box", 0, 0, 800, 800);
        var rec = box.GameObject.AddComponent<EventRecorder>();
        var e = ui.Events;
        e.InjectPointerMove(ui.Screen(100, 100));
        e.InjectPointerDown(ui.Screen(100, 100));
        e.InjectPointerMove(ui.Screen(104, 100)); // under the threshold: no drag yet
        // This move is 40 from the press and passes the threshold, so it yields both the begin and
        // the first drag; the next move gives the second drag. The 4 unit move before it leaves no
        // entry.
        e.InjectPointerMove(ui.Screen(140, 100));
        e.InjectPointerMove(ui.Screen(180, 120));
        e.InjectPointerUp(ui.Screen(180, 120));
        ui.Test.Frames(1); // injected input is handled at the start of the frame
        // On release the order is up, click, end. The click still comes after a drag here, where
        // the box that was pressed also takes the drag itself; the list test below has the drag
        // taken by a parent.
        Assert.Equal(["Box:enter", "Box:down", "Box:begin", "Box:drag", "Box:drag", "Box:up", "Box:click", "Box:end"], rec.Log);
    }

    [Fact]
    public void Dragging_a_list_cancels_the_press_on_its_item()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Scroll", Vector2.Zero, new Vector2(300, 300), new Vector2(400, 400), out var content);
        int clicks = 0;
        // Ten rows of 100 are far taller than the 400 high list, so there is room to scroll. All
        // of them raise the same counter, so it does not matter which row lies under the pointer.
        for (int i = 0; i < 10; i++)
            UiFactory.CreateButton(content.Transform, "Item" + i, "Item", Vector2.Zero, Vector2.Zero, new Vector2(0, 100), () => clicks++)
                .GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        // No frame has run since the rows were made, so Prepare gives them their places before the
        // pointer looks for a target.
        ui.Ui.Prepare();
        var e = ui.Events;
        e.InjectPointerMove(ui.Screen(300, 400));
        e.InjectPointerDown(ui.Screen(300, 400));
        e.InjectPointerMove(ui.Screen(300, 450));
        e.InjectPointerMove(ui.Screen(300, 500));
        e.InjectPointerUp(ui.Screen(300, 500));
        e.Process();
        Assert.Equal(0, clicks);
        // The position is 1 at the top of the list and 0 at its end. Dragging the pointer up by
        // 100 pulls the content up with it, which lowers the value.
        Assert.True(scroll.VerticalNormalizedPosition < 1f, "the content moved up");
        // A plain click must work again afterwards: the cancelled press may not leave the list or
        // its rows stuck in a drag.
        ui.Click(ui.Screen(300, 400));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scroll_view_clips_its_content_for_the_pointer()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        // Viewport (inset 8) spans canvas y 408..792; items of 100 (8 apart) run down from the top.
        UiFactory.CreateScrollView(canvas.Transform, "Scroll", Vector2.Zero, new Vector2(300, 600), new Vector2(400, 400), out var content);
        var hits = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var item = UiFactory.CreateButton(content.Transform, "Item" + i, "Item", Vector2.Zero, Vector2.Zero, new Vector2(0, 100));
            // A for loop has one variable shared by all its closures, so without this copy every
            // row would report "Item10".
            int index = i;
            item.OnClick.AddListener(() => hits.Add("Item" + index));
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        }
        ui.Ui.Prepare();
        // Item 0 spans 692..792 and each next one starts 108 lower, so item 4 spans 260..360,
        // wholly under the viewport's lower edge at 408.
        var below = content.Transform.GetChild(4).GetComponent<RectTransform>()!;
        Assert.True(below.WorldRect.YMax < 408f, "item 4 lies below the viewport");
        // WorldRect has y running up and the pointer has it running down, so the centre is flipped
        // by hand against the screen height. The row does lie at that point but is clipped away,
        // so it must not be hit.
        ui.Click(new Vector2(300, ui.Test.Backend.Height - (below.WorldRect.Center.Y)));
        Assert.Empty(hits);
        // The click at 750 falls inside item 0 and proves that the rows do answer where they are
        // visible; the empty list above is not just a dead click.
        ui.Click(ui.Screen(300, 750));
        Assert.Equal(["Item0"], hits);
    }

    [Fact]
    public void Wheel_scrolls_and_clamps_the_content()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Scroll", Vector2.Zero, new Vector2(300, 300), new Vector2(400, 400), out var content);
        for (int i = 0; i < 10; i++)
            UiFactory.CreateImage(content.Transform, "Row" + i, null, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(0, 100))
                .GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        ui.Ui.Prepare();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var changes = new List<Vector2>();
        // Added only after the first layout, so what it collects comes from the scrolling below.
        scroll.OnValueChanged.AddListener(changes.Add);
        ui.Events.InjectScroll(ui.Screen(300, 300), new Vector2(0, -2)); // wheel down: 80 units further down the list
        ui.Events.Process();
        // Two notches give 80 units, 40 for each. The content's y grows as the list moves on,
        // since the content is pushed up past the viewport.
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);
        Assert.NotEmpty(changes);
        // 1000 notches would be 40000 units, far beyond the ten rows, so the position has to stop
        // at exactly 0, and at 1 on the way back.
        ui.Events.InjectScroll(ui.Screen(300, 300), new Vector2(0, -1000));
        ui.Events.Process();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        ui.Events.InjectScroll(ui.Screen(300, 300), new Vector2(0, 1000));
        ui.Events.Process();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Button_reports_down_up_exit_and_click_and_a_failing_listener_does_not_stop_the_others()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var log = new List<string>();
        var button = UiFactory.CreateButton(canvas.Transform, "B", "B", Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        button.OnDown.AddListener(() => log.Add("down"));
        button.OnUp.AddListener(() => log.Add("up"));
        button.OnExit.AddListener(() => log.Add("exit"));
        // Registered before the listener that logs "click", so that entry appears only if the call
        // goes on past the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => log.Add("click"));
        ui.Click(ui.Screen(200, 200));
        // The pointer has not left after the release, so the button is Highlighted rather than
        // Normal.
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        ui.Events.InjectPointerMove(ui.Screen(900, 900));
        ui.Events.Process();
        Assert.Equal(["down", "up", "click", "exit"], log);
        // The exception does not reach the test; it is caught on the way and shows up as an error
        // entry holding its message.
        Assert.Contains(ui.Test.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));

        // Released outside: no click.
        ui.Events.InjectPointerMove(ui.Screen(200, 200));
        ui.Events.InjectPointerDown(ui.Screen(200, 200));
        // Press and release fall on different places, so the button sees a press but the click
        // count stays at the 1 from before.
        ui.Events.InjectPointerUp(ui.Screen(900, 900));
        ui.Events.Process();
        Assert.Equal(1, log.Count(s => s == "click"));

        button.Interactable = false;
        ui.Click(ui.Screen(200, 200));
        Assert.Equal(1, log.Count(s => s == "click"));
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void Handler_destroyed_by_its_own_click_does_not_break_the_event_system()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        // Declared first and assigned afterwards because the lambda captures the variable; C#
        // rejects using it inside its own initializer. By the time of the click it holds the
        // button.
        Button? button = null;
        button = UiFactory.CreateButton(canvas.Transform, "B", "B", Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200), () => GameObject.Destroy(button!.GameObject));
        ui.Click(ui.Screen(200, 200));
        // Gives the destruction time to take effect. The second click then goes to the same point,
        // where nothing is left, and Hovered must not keep the dead object.
        ui.Test.Frames(2);
        ui.Click(ui.Screen(200, 200));
        Assert.Null(ui.Events.Pointer.Hovered);
    }

    [Fact]
    public void Keys_typed_while_a_button_is_selected_are_dropped_not_kept_for_a_text_field_selected_later()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var button = UiFactory.CreateButton(canvas.Transform, "Play", "Play", Vector2.Zero, new Vector2(300, 300), new Vector2(200, 100));
        var field = UiFactory.CreateInputField(canvas.Transform, "Name", "name", Vector2.Zero, new Vector2(300, 600), new Vector2(400, 80));
        ui.Click(ui.Screen(300, 300));
        Assert.Same(button.GameObject, ui.Events.CurrentSelected);
        // The cast gives access to Type and Press, with which the test plays the keyboard's part.
        var queue = (TextInputQueue)ui.Ui.TextInput;
        queue.Type("wasd");
        queue.Press(TextEditKey.Enter);
        // This frame is the point of the test: it runs while the button is still selected, so the
        // letters and the Enter must be used up here, before the click selects the field.
        ui.Test.Frames(1);
        ui.Click(ui.Screen(300, 600));
        ui.Test.Frames(1);
        Assert.True(field.IsFocused); // the old Enter did not end it
        Assert.Equal("", field.Value);
    }
}
