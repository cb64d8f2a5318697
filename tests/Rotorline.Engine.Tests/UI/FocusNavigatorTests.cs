/*
 * Checks moving the focus with keyboard and gamepad: which widget an arrow leads to, how a screen
 * gets and gives back the focus, and how the focused widget is pressed. One test asks
 * FocusNavigator.Nearest about a fixed table of rectangles; the others build real canvases in a
 * UiFixture and read ui.Ui.Focus after running frames. The first press only shows the ring on the
 * first widget without moving or clicking, so tests open with one extra press. Press taps a key,
 * while tests that hold one set it on Input.Pending and run frames themselves.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class FocusNavigatorTests
{
    // A menu laid out like the game's: a column on the left, a wide strip at the top right, three tiles under it.
    // Screen pixels, y down.
    private static readonly UiRect[] Menu =
    [
        new(80, 230, 350, 90),    // 0 Play
        new(107, 332, 292, 55),   // 1 Modes
        new(107, 399, 292, 55),   // 2 Drones
        new(107, 600, 292, 55),   // 3 Quit
        new(790, 162, 460, 63),   // 4 Battery strip
        new(1000, 246, 250, 100), // 5 Mystery box
        new(1000, 360, 250, 100), // 6 Objectives
        new(1000, 473, 250, 100), // 7 Profile
    ];

    /// <summary>
    /// Some choices in numbers. From 2 to the right, the strip starts 391 away and Objectives 601,
    /// but only Objectives shares the row at y 399..454. From 7 to the left no widget shares the
    /// row 473..573; Drones ends 19 above it and Quit starts 27 below, so Drones wins. From 0
    /// upward the strip is 5 higher but 360 to the side, which is too far aside, so nothing is
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData(0, FocusMove.Down, 1)]
    [InlineData(1, FocusMove.Up, 0)]
    [InlineData(2, FocusMove.Down, 3)]    // a gap in the column is jumped
    [InlineData(2, FocusMove.Right, 6)]   // the tile in the same row, not the nearer strip above
    [InlineData(6, FocusMove.Left, 2)]    // the strip overlaps the tile's left edge: it is above, not to the left
    [InlineData(5, FocusMove.Up, 4)]
    [InlineData(4, FocusMove.Down, 5)]
    [InlineData(7, FocusMove.Left, 2)]    // beside nothing: the nearest one off to the side
    [InlineData(3, FocusMove.Down, -1)]   // nothing below the last: the focus stays
    [InlineData(6, FocusMove.Right, -1)]
    [InlineData(0, FocusMove.Up, -1)]     // the strip is higher, but far more aside than up
    [InlineData(4, FocusMove.Up, -1)]
    [InlineData(4, FocusMove.Right, 5)]   // nothing past its edge: the tile under its right end
    [InlineData(4, FocusMove.Left, 0)]    // only past the middle: the strip's left neighbour is still found
    public void The_focus_goes_to_the_nearest_widget_in_the_direction_pressed(int from, FocusMove move, int expected)
    {
        // The starting rectangle is itself part of Menu, hence skip. The result is an index into
        // the table, or -1 when nothing lies that way and the focus stays.
        Assert.Equal(expected, FocusNavigator.Nearest(Menu[from], move, Menu, skip: from));
    }

    /// <summary>Three buttons in a column (Top, Middle, Bottom), the middle one spoilt as the case says.</summary>
    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("group not interactable")]
    [InlineData("group invisible")]
    [InlineData("covered")]
    [InlineData("not navigable")]
    [InlineData("off screen")]
    public void A_widget_a_click_could_not_reach_is_passed_over(string spoilt)
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var top = Button(canvas.Transform, "Top", 900);
        // The middle button gets a parent of its own, so that a CanvasGroup added there touches
        // neither of its neighbours.
        var holder = UiFactory.CreateStretched("Holder", canvas.Transform);
        var middle = Button(holder.Transform, "Middle", 700);
        var bottom = Button(canvas.Transform, "Bottom", 500);
        switch (spoilt)
        {
            case "disabled": middle.Interactable = false; break;
            case "inactive": middle.GameObject.SetActive(false); break;
            case "group not interactable": holder.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "group invisible": holder.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            // The button is centred on y 700 and 100 high, so it spans 650..750, and this banner
            // on a higher canvas covers just that strip. Top and Bottom stay free.
            case "covered": UiFixture.Box(UiFactory.CreateCanvas("Over", 5).Transform, "Banner", 0, 650, 1920, 100); break;
            case "not navigable": middle.Navigable = false; break;
            // The anchor is the middle of the canvas, so x -3000 puts the button far past the left
            // edge.
            case "off screen": RectTransform.Of(middle.GameObject).AnchoredPosition = new Vector2(-3000f, 0f); break;
        }
        Press(ui, Key.DownArrow); // the first press shows the focus on the screen's first widget
        Assert.Same(top, ui.Ui.Focus.Focused);
        // Middle lies between the two others, so it would be the next stop if it still counted.
        // Coming back up checks the same from the other side.
        Press(ui, Key.DownArrow);
        Assert.Same(bottom, ui.Ui.Focus.Focused);
        Press(ui, Key.UpArrow);
        Assert.Same(top, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void A_pop_up_takes_the_focus_keeps_it_and_gives_it_back_when_it_closes()
    {
        using var ui = new UiFixture();
        var menu = UiFactory.CreateCanvas("Menu");
        Button(menu.Transform, "Play", 900);
        // The focus is moved to the second button on purpose: when the pop-up closes, going back
        // to Settings cannot be mistaken for starting afresh on the first widget, Play.
        var settings = Button(menu.Transform, "Settings", 700);
        Press(ui, Key.DownArrow);
        Press(ui, Key.DownArrow);
        Assert.Same(settings, ui.Ui.Focus.Focused);

        var popUp = UiFactory.CreateCanvas("PopUp", 20);
        UiFixture.Box(popUp.Transform, "Dim", 0, 0, 1920, 1080); // keeps clicks off the menu
        var cancel = Button(popUp.Transform, "Cancel", 500);
        var ok = Button(popUp.Transform, "Ok", 300);
        // Cancel stands higher and was made first, so without this flag it would be the natural
        // first widget. Ok getting the focus shows that the flag outranks the order.
        ok.FocusFirst = true;
        ui.Test.Frames(2); // the choice waits a frame for the pop-up to stand still
        Assert.Same(ok, ui.Ui.Focus.Focused);
        Press(ui, Key.UpArrow);
        Assert.Same(cancel, ui.Ui.Focus.Focused);
        // Play and Settings are above Cancel, at 900 and 700 against 500, and would be found by
        // position alone. They are passed over since a click there would land on the dim.
        Press(ui, Key.UpArrow); // the menu's buttons lie under the dim
        Assert.Same(cancel, ui.Ui.Focus.Focused);

        // Only the pop-up's canvas is switched off, no key is pressed: the focus has to go back by
        // itself on the next frame.
        popUp.GameObject.SetActive(false);
        ui.Test.Frames(1);
        Assert.Same(settings, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void Coming_back_to_a_screen_left_by_a_press_puts_the_focus_on_that_press_and_a_pop_up_opened_again_starts_afresh()
    {
        using var ui = new UiFixture();
        var menu = UiFactory.CreateCanvas("Menu");
        var play = Button(menu.Transform, "Play", 900);
        var modes = Button(menu.Transform, "Modes", 700);
        var screen = UiFactory.CreateCanvas("Modes screen", 20);
        var career = Button(screen.Transform, "Career", 900);
        var close = Button(screen.Transform, "Close", 700);
        // Starts hidden, so that the first presses find only the menu's widgets.
        screen.GameObject.SetActive(false);
        // The two handlers swap the screens inside the click itself, so the widget that holds the
        // focus goes inactive while its own press is being handled.
        modes.OnClick.AddListener(() => { menu.GameObject.SetActive(false); screen.GameObject.SetActive(true); });
        close.OnClick.AddListener(() => { screen.GameObject.SetActive(false); menu.GameObject.SetActive(true); });

        Press(ui, Key.DownArrow);
        Press(ui, Key.DownArrow);
        Press(ui, Key.Enter); // the menu goes, the screen comes
        // The new screen needs its frames to be seen standing still before its first widget gets
        // the focus.
        ui.Test.Frames(2);
        Assert.Same(career, ui.Ui.Focus.Focused);
        Press(ui, Key.DownArrow);
        Press(ui, Key.Enter); // and back
        ui.Test.Frames(2);
        // Play is the menu's first widget, so landing on Modes proves that the press that left the
        // menu was remembered.
        Assert.Same(modes, ui.Ui.Focus.Focused);

        Press(ui, Key.Enter); // the screen again: on its first widget, not on the Close pressed last time
        ui.Test.Frames(2);
        // The focus left this screen from Close, yet it opens on Career again, unlike the menu,
        // which came back on Modes.
        Assert.Same(career, ui.Ui.Focus.Focused);
        Assert.NotNull(play);
    }

    [Fact]
    public void A_new_screens_widget_gets_the_focus_once_it_stands_still_or_when_it_never_does()
    {
        using var ui = new UiFixture();
        Press(ui, Key.DownArrow); // the ring is wanted; nothing is up yet
        var canvas = UiFactory.CreateCanvas("Box screen", 20);
        var box = Button(canvas.Transform, "Box", 600);
        var bob = box.GameObject.AddComponent<Bob>();
        ui.Test.Frames(10);
        // Holds only as long as SettleLimit is longer than these ten frames, about 0.17 s at 60
        // frames a second.
        Assert.Null(ui.Ui.Focus.Focused); // still moving
        // SettleLimit is in seconds, so times 60 gives frames. The cast drops any fraction, which
        // the ten frames already run make up for.
        ui.Test.Frames((int)(FocusNavigator.SettleLimit * 60f));
        Assert.Same(box, ui.Ui.Focus.Focused); // an idle bob that never ends does not keep the ring away

        var still = UiFactory.CreateCanvas("Still screen", 30);
        // The dim covers the bobbing box, so the focus has to leave it for the new screen's
        // button.
        UiFixture.Box(still.Transform, "Dim", 0, 0, 1920, 1080);
        var ok = Button(still.Transform, "Ok", 300);
        ui.Test.Frames(2);
        Assert.Same(ok, ui.Ui.Focus.Focused); // standing still: at once
        Assert.NotNull(bob);
    }

    /// <summary>
    /// Keeps a widget moving without end, so that waiting for it to stand still can only finish by
    /// the time limit.
    /// </summary>
    private sealed class Bob : Component
    {
        protected override void Update()
        {
            var rt = RectTransform.Of(GameObject);
            // Swings 10 units either way around the height the button was made at. With 0.3
            // radians a frame, one swing takes about 21 frames and a step is at most about 3
            // units.
            rt.AnchoredPosition = new Vector2(0f, 600f + 10f * MathF.Sin(Time.FrameCount * 0.3f));
        }
    }

    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.KeypadEnter, null)]
    [InlineData(Key.Space, null)]
    [InlineData(Key.None, GamepadButton.South)]
    public void Enter_Space_and_the_pads_South_press_the_focused_button_as_a_click_would(Key key, GamepadButton? pad)
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var log = new List<string>();
        var play = Button(canvas.Transform, "Play", 900);
        play.OnClick.AddListener(() => log.Add("click"));
        play.OnDown.AddListener(() => log.Add("down"));
        play.OnUp.AddListener(() => log.Add("up"));
        // Pending is the input state the next frame reads, so a change made here counts only once
        // a frame runs and lasts until it is changed again.
        var input = ui.Host.Input.Pending;
        input.GamepadConnected = true;

        // A whole press and release just to bring up the ring. Its release has to come before the
        // next Hold, or that one would not be a new press.
        Hold(true);
        ui.Test.Frames(1);
        Hold(false);
        ui.Test.Frames(1);
        Assert.True(ui.Ui.Focus.RingShown); // the first press only shows the focus
        Assert.Empty(log);

        Hold(true);
        // Three frames rather than one show that a held key gives a single "down" and that no
        // click comes before the release.
        ui.Test.Frames(3);
        Assert.Equal(["down"], log);               // down with the key, as the pointer's press
        Assert.Equal(SelectionState.Pressed, play.CurrentState);
        Hold(false);
        ui.Test.Frames(3);
        Assert.Equal(["down", "up", "click"], log); // the click when it comes up, once
        Assert.NotEqual(SelectionState.Pressed, play.CurrentState);

        void Hold(bool down)
        {
            // The pad case passes Key.None, so its button is used whenever there is one; otherwise
            // the key is. One body thus serves all the cases.
            if (pad is { } b) input.SetGamepadButton(b, down);
            else input.SetKey(key, down);
        }
    }

    [Fact]
    public void The_mouse_hides_the_focus_and_a_press_it_cancels_clicks_nothing()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        int clicks = 0;
        var play = Button(canvas.Transform, "Play", 900);
        play.OnClick.AddListener(() => clicks++);
        Press(ui, Key.DownArrow);
        Assert.True(ui.Ui.Focus.RingShown);

        // Enter goes down here and comes up only after the pointer has moved. The press is under
        // way when the mouse takes over, so its release must not turn into a click.
        ui.Host.Input.Pending.SetKey(Key.Enter, true);
        ui.Test.Frames(1);
        ui.Host.Input.Pending.MovePointer(new Vector2(10f, 10f));
        ui.Test.Frames(1);
        // Both pointer places are near the screen's corner, away from the centred button, so a
        // click could only come from the Enter key.
        ui.Host.Input.Pending.MovePointer(new Vector2(60f, 40f));
        ui.Test.Frames(1);
        ui.Host.Input.Pending.SetKey(Key.Enter, false);
        ui.Test.Frames(2);
        Assert.False(ui.Ui.Focus.RingShown);
        Assert.Equal(0, clicks);

        Press(ui, Key.UpArrow); // back on the keyboard: the focus shows where it was, without moving
        Assert.True(ui.Ui.Focus.RingShown);
        Assert.Same(play, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void A_held_arrow_moves_once_then_repeats_at_a_steady_rate()
    {
        using var ui = new UiFixture(); // 60 frames a second
        var canvas = UiFactory.CreateCanvas("Canvas");
        var column = new Button[12];
        // Twelve buttons of height 70 stand 85 apart, from 1050 down to 115, leaving a gap of 15
        // between them. The column is long enough that the repeats do not reach its end in the
        // time tested.
        for (int i = 0; i < column.Length; i++) column[i] = Button(canvas.Transform, "B" + i, 1050 - i * 85, height: 70);
        Press(ui, Key.DownArrow);
        Assert.Same(column[0], ui.Ui.Focus.Focused);

        ui.Host.Input.Pending.SetKey(Key.DownArrow, true);
        ui.Test.Frames(1);
        Assert.Same(column[1], ui.Ui.Focus.Focused);   // at once
        ui.Test.Frames(20);                           // 0.35 s held: no repeat yet
        Assert.Same(column[1], ui.Ui.Focus.Focused);
        ui.Test.Frames(6);                            // 0.45 s: the first repeat
        Assert.Same(column[2], ui.Ui.Focus.Focused);
        ui.Test.Frames(33);                           // 1.0 s: repeats at 0.52, 0.64, 0.76, 0.88, 1.0 (not every frame)
        // Row 2 was reached by the first repeat, and the five listed since then lead to 7, or to 6
        // if the one at 1.0 s falls just after the last frame. A move on every frame would have
        // ended on the last button, 11.
        Assert.InRange(Array.IndexOf(column, ui.Ui.Focus.Focused), 6, 7);
        ui.Host.Input.Pending.SetKey(Key.DownArrow, false);
        // Half a second without the key is longer than the wait before the first repeat, so a
        // repeat left running would show here.
        ui.Test.Frames(30);
        Assert.InRange(Array.IndexOf(column, ui.Ui.Focus.Focused), 6, 7);
    }

    [Fact]
    public void The_pads_d_pad_and_left_stick_move_the_focus_too()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var a = Button(canvas.Transform, "A", 900);
        var b = Button(canvas.Transform, "B", 700);
        var input = ui.Host.Input.Pending;
        input.GamepadConnected = true;
        input.SetGamepadButton(GamepadButton.DpadDown, true);
        ui.Test.Frames(1);
        input.SetGamepadButton(GamepadButton.DpadDown, false);
        ui.Test.Frames(1);
        Assert.Same(a, ui.Ui.Focus.Focused);
        // Mostly down with a little sideways, as a thumb would push it; the larger part decides
        // the direction.
        input.LeftStick = new Vector2(0.1f, -0.9f); // down (the stick's y runs up)
        ui.Test.Frames(2);
        Assert.Same(b, ui.Ui.Focus.Focused);
        // The stick goes back to the middle for a frame, so that the push upward counts as a new
        // one.
        input.LeftStick = Vector2.Zero;
        ui.Test.Frames(1);
        input.LeftStick = new Vector2(0f, 0.9f);
        ui.Test.Frames(2);
        Assert.Same(a, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void Keys_typed_into_a_text_field_are_its_own_and_the_Enter_that_ends_the_edit_presses_nothing()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var field = UiFactory.CreateInputField(canvas.Transform, "Name", "name", new Vector2(0.5f, 0f), new Vector2(0f, 900f), new Vector2(500f, 80f));
        int clicks = 0;
        var below = Button(canvas.Transform, "Buy", 700);
        below.OnClick.AddListener(() => clicks++);
        Press(ui, Key.DownArrow);
        Assert.Same(field, ui.Ui.Focus.Focused);
        Press(ui, Key.Enter); // as a click: the field takes the keyboard
        // Two kinds of focus meet here: Focus.Focused is the widget with the ring, IsFocused says
        // that the field is taking text. The field had the first since the arrow press and gets
        // the second only by Enter.
        Assert.True(field.IsFocused);

        var queue = (TextInputQueue)ui.Ui.TextInput;
        queue.Type("Ace");
        Press(ui, Key.DownArrow); // the arrows move the caret now, not the focus
        Assert.Same(field, ui.Ui.Focus.Focused);
        // One stroke of Enter arrives by two ways: as an edit key in the text queue, which ends
        // the edit, and as a key state, which the navigator reads. Both are sent, so the test can
        // tell whether the second one presses something.
        queue.Press(TextEditKey.Enter);
        Press(ui, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("Ace", field.Value);
        Assert.Equal(0, clicks);
        // With the edit over, the arrows belong to the navigator again, and the ring moves on from
        // the field.
        Press(ui, Key.DownArrow);
        Assert.Same(below, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_steps_and_up_and_down_move_on()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var slider = UiFactory.CreateSlider(canvas.Transform, "Volume", new Vector2(0.5f, 0f), new Vector2(0f, 900f), new Vector2(500f, 40f), 0f, 1f, 0.5f);
        var below = Button(canvas.Transform, "Close", 700);
        Press(ui, Key.DownArrow);
        Assert.Same(slider, ui.Ui.Focus.Focused);
        Press(ui, Key.RightArrow);
        Press(ui, Key.RightArrow);
        // One step is 0.05, a twentieth of the range 0..1: from 0.5 two steps right give 0.6, and
        // one back gives 0.55.
        Assert.Equal(0.6f, slider.Value, 3);
        Press(ui, Key.LeftArrow);
        Assert.Equal(0.55f, slider.Value, 3);
        Press(ui, Key.Enter); // a slider is not pressed
        Assert.Equal(0.55f, slider.Value, 3);
        // Only left and right are taken by the slider, so down still leaves it for the button
        // below.
        Press(ui, Key.DownArrow);
        Assert.Same(below, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void Moving_into_a_list_scrolls_the_focused_row_into_view()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        // The list is 300 high and its ten rows take at least 800, so most rows start out clipped.
        // A click could not reach those, yet the arrows must, by scrolling them in.
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f), out var content);
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFactory.CreateButton(content.Transform, "Row" + i, "Row " + i, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 80f));
            rows[i].GameObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
        }
        ui.Test.Frames(1);
        Press(ui, Key.DownArrow);
        Assert.Same(rows[0], ui.Ui.Focus.Focused);
        for (int i = 1; i < rows.Length; i++)
        {
            Press(ui, Key.DownArrow);
            Assert.Same(rows[i], ui.Ui.Focus.Focused);
            // Both rectangles are read in the same screen space after each press. The half unit
            // allows for rounding when a row ends flush with the edge of the view.
            var view = scroll.Viewport!.ScreenRect;
            var row = RectTransform.Of(rows[i].GameObject).ScreenRect;
            Assert.True(row.Y >= view.Y - 0.5f && row.YMax <= view.YMax + 0.5f, $"row {i} at {row} outside the view {view}");
        }
        Assert.True(scroll.VerticalNormalizedPosition < 0.05f); // at the bottom of the list
    }

    [Fact]
    public void With_nothing_that_way_the_arrows_scroll_a_list_of_text_on_the_same_screen()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Credits");
        var close = Button(canvas.Transform, "Close", 950);
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(800f, 400f), out var content);
        // Twenty lines of 60 make 1200 in a view of 400. They are plain text, so they give the
        // arrows no widget to move to.
        for (int i = 0; i < 20; i++)
        {
            var line = UiFactory.CreateText(content.Transform, "Line" + i, "Line " + i, 30f, Color.White);
            line.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
        }
        ui.Test.Frames(1);
        Press(ui, Key.DownArrow);
        Assert.Same(close, ui.Ui.Focus.Focused);
        // The first press only showed the focus, so the text has not moved yet.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Press(ui, Key.DownArrow); // no button below: the text scrolls
        float once = scroll.VerticalNormalizedPosition;
        Assert.True(once < 1f);
        // More presses than the text needs: the position must stop at 0 and the focus must not
        // leave Close meanwhile.
        for (int i = 0; i < 20; i++) Press(ui, Key.DownArrow);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3); // to its end, no further
        // Nothing lies above Close either, so the up arrow scrolls the same text back.
        Press(ui, Key.UpArrow);
        Assert.True(scroll.VerticalNormalizedPosition > 0f);
        Assert.Same(close, ui.Ui.Focus.Focused);
    }

    [Fact]
    public void Closed_by_the_gate_nothing_moves_and_an_arrow_held_from_before_does_not_move_when_it_opens()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var a = Button(canvas.Transform, "A", 900);
        Button(canvas.Transform, "B", 700);
        bool open = true;
        // The lambda captures the local, so setting open below works the gate while the frames
        // run.
        ui.Ui.Focus.Gate = () => open;
        Press(ui, Key.DownArrow);
        Assert.Same(a, ui.Ui.Focus.Focused);

        open = false; // in flight: the arrows steer
        // The key goes down while the gate is closed and is not released again in this test.
        ui.Host.Input.Pending.SetKey(Key.DownArrow, true);
        ui.Test.Frames(5);
        Assert.False(ui.Ui.Focus.RingShown);
        open = true;
        ui.Test.Frames(10);
        // Ten frames are about 0.17 s, shorter than the wait before a repeat. So this checks that
        // the key already down is not taken for a new press when the gate opens.
        Assert.Same(a, ui.Ui.Focus.Focused);
        // The ring comes back by itself on the widget it had before, with no further press.
        Assert.True(ui.Ui.Focus.RingShown);
    }

    [Fact]
    public void A_frame_with_the_focus_shown_allocates_nothing()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        for (int i = 0; i < 6; i++) Button(canvas.Transform, "B" + i, 1000 - i * 120);
        Press(ui, Key.DownArrow);
        Press(ui, Key.DownArrow);
        ui.Host.Input.Pending.SetKey(Key.DownArrow, true); // held: the repeats move it down the column
        // A warm-up: whatever is allocated once, on first use, should be done before the count
        // starts. In this second the focus also runs from B1 to the foot of the column.
        ui.Test.Frames(60);
        // Counts all bytes this thread has ever allocated, so a garbage collection in between does
        // not lower the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Test.Frames(120);
        ui.Host.Input.Pending.SetKey(Key.DownArrow, false);
        // Turning round inside the measured part makes the focus travel back up by repeats.
        // Otherwise only frames with the focus resting on the last button would be counted.
        ui.Host.Input.Pending.SetKey(Key.UpArrow, true);
        ui.Test.Frames(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ui.Ui.Focus.RingShown);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Makes a button 400 wide in the middle of the canvas. The y is its centre, counted up from
    /// the bottom edge, so 900 is above 700 and a default button there spans 850..950. This is the
    /// opposite direction to the Menu table, where y runs down.
    /// </summary>
    private static Button Button(Transform parent, string name, float y, float height = 100f)
        => UiFactory.CreateButton(parent, name, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(400f, height));

    /// <summary>
    /// A tap, not a hold. Tests that need a key to stay down over several frames set it on
    /// Input.Pending instead.
    /// </summary>
    private static void Press(UiFixture ui, Key key) => ui.Test.PressKey(key);
}
