/*
 * Exercises the UI system from end to end: the draw list, tweens on UI values, cloned widgets and
 * scroll inertia. Tests build a canvas with `UiFactory` and then call `Prepare` to fill the draw
 * list, or run frames so that tweens and injected pointer events take effect. The list reflects
 * the state at the last `Prepare`, so a change to the hierarchy needs another call before it is
 * read again.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Draw_list_multiplies_group_alpha_intersects_clips_and_skips_hidden_graphics()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var outer = UiFactory.CreateRect("Outer", canvas.Transform, Vector2.Zero, new Vector2(500, 500), new Vector2(400, 400));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        outer.GameObject.AddComponent<RectMask2D>();
        var inner = UiFactory.CreateRect("Inner", outer.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.GameObject.AddComponent<RectMask2D>();
        UiFixture.Box(inner.Transform, "Leaf", 0, 0, 50, 50);
        // This box and the next are hidden in different ways, by the component and by the object,
        // and neither may get an entry in the list.
        UiFixture.Box(inner.Transform, "Disabled", 0, 0, 50, 50).Enabled = false;
        UiFixture.Box(inner.Transform, "Inactive", 0, 0, 50, 50).GameObject.SetActive(false);
        var loose = inner.GameObject.AddComponent<CanvasGroup>(); // a second group on the same object multiplies too
        loose.Alpha = 0.8f;
        // With this off, the groups above still count, so the leaf's alpha is 0.5 x 0.5 x 0.8 =
        // 0.2.
        loose.IgnoreParentGroups = false;
        ui.Ui.Prepare();

        var list = ui.Ui.DrawList;
        Assert.Equal(1, list.Length);
        var leaf = list[0];
        Assert.Equal("Leaf", leaf.Graphic.Name);
        Assert.Equal(0.5f * 0.5f * 0.8f, leaf.Alpha, 4);
        // Outer spans canvas 300..700; inner's rectangle is 250..550 in x and y (anchored at outer's bottom-left).
        Assert.True(leaf.Clipped);
        // The overlap runs from 300 to 550 on both axes, 250 units each way. Clips count y from
        // the top of the 1080-unit screen, so the upper edge at 550 becomes 530.
        Assert.Equal(new UiRect(300, 1080 - 550, 250, 250), leaf.Clip);
    }

    [Fact]
    public void Nested_canvas_draws_once_in_its_own_sort_order()
    {
        using var ui = new UiFixture();
        var back = UiFactory.CreateCanvas("Back", 0);
        var front = UiFactory.CreateCanvas("Front", 5, back.Transform);
        UiFixture.Box(front.Transform, "F", 0, 0, 10, 10);
        UiFixture.Box(back.Transform, "B", 0, 0, 10, 10);
        ui.Ui.Prepare();
        var list = ui.Ui.DrawList;
        // The front canvas is a child of the back one, so a walk through the back canvas that did
        // not stop there would list F twice.
        Assert.Equal(2, list.Length);
        Assert.Equal(["B", "F"], new[] { list[0].Graphic.Name, list[1].Graphic.Name });
        // The lower order puts the child behind its parent canvas: sorting order counts, not the
        // place in the hierarchy.
        front.SortingOrder = -1;
        ui.Ui.Prepare();
        Assert.Equal("F", ui.Ui.DrawList[0].Graphic.Name);
    }

    [Fact]
    public void Tweens_drive_group_alpha_graphic_colour_and_anchored_position()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var image = UiFactory.CreateImage(canvas.Transform, "I", null, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var text = UiFactory.CreateText(image.Transform, "T", "hi", 20, Color.White);
        Tweens.Alpha(group, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.Color(image, Color.Red, 0.5f).SetEase(Ease.Linear);
        Tweens.Alpha(text, 0.25f, 0.5f).SetEase(Ease.Linear);
        Tweens.AnchoredPosition(image.RectTransform, new Vector2(100, 50), 0.5f).SetEase(Ease.Linear);
        // Runs past the 0.5 s the tweens last, so the values below are the end values. The four
        // tweens run together, on the group, the image, the text and the rectangle.
        ui.Host.RunSeconds(0.6f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0.25f, text.Color.A, 3);
        Assert.Equal(new Vector2(100, 50), image.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Cloned_widgets_are_independent_of_their_template()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var template = GameObject.CreateTemplate("Row");
        RectTransform.Of(template).SizeDelta = new Vector2(200, 80);
        var bg = template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        button.TargetGraphic = bg;
        var label = UiFactory.CreateText(template.Transform, "Label", "row", 30, Color.White);
        int clicks = 0;
        // Added to the template before it is cloned, so the clones carry the listener and a click
        // on one of them reaches this counter.
        button.OnClick.AddListener(() => clicks++);

        var a = GameObject.Instantiate(template, canvas.Transform);
        var b = GameObject.Instantiate(template, canvas.Transform);
        // The copies are moved 600 units apart so that the click below can hit one of them alone.
        RectTransform.Of(a).AnchoredPosition = new Vector2(-300, 0);
        RectTransform.Of(b).AnchoredPosition = new Vector2(300, 0);
        a.Transform.Find("Label")!.GetComponent<Text>()!.Value = "first";
        ui.Ui.Prepare();
        Assert.Equal("row", b.Transform.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.NotSame(a.Transform.Find("Label")!.GetComponent<Text>()!.Layout, b.Transform.Find("Label")!.GetComponent<Text>()!.Layout);
        // A reference inside the template must point at the copy's own image after cloning;
        // otherwise hovering over one row would tint another.
        Assert.Same(b.GetComponent<Image>(), b.GetComponent<Button>()!.TargetGraphic);

        ui.Click(RectTransform.Of(b).ScreenRect.Center);
        Assert.Equal(1, clicks);
        // The pointer is still over the button after the click, hence highlighted and not normal.
        // The other clone has kept its own state.
        Assert.Equal(SelectionState.Highlighted, b.GetComponent<Button>()!.CurrentState);
        Assert.Equal(SelectionState.Normal, a.GetComponent<Button>()!.CurrentState);
        Assert.NotNull(label);
    }

    [Fact]
    public void Released_list_coasts_then_stops_inside_its_bounds()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var scroll = UiFactory.CreateScrollView(canvas.Transform, "Scroll", Vector2.Zero, new Vector2(300, 600), new Vector2(400, 400), out var content);
        // Thirty rows of 100 units make 3000 units of content against a view 400 high, which
        // leaves room to coast after the drag.
        for (int i = 0; i < 30; i++)
            UiFactory.CreateImage(content.Transform, "Row" + i, null, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(0, 100))
                .GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        // Gives the layout a frame to size the content before the drag begins.
        ui.Test.Frames(1);
        var e = ui.Events;
        e.InjectPointerMove(ui.Screen(300, 500));
        e.InjectPointerDown(ui.Screen(300, 500));
        ui.Test.Frames(1);
        // Drags 150 units upwards in five steps with a frame after each, so the list sees steady
        // movement over time and has a speed to keep on release.
        for (int i = 1; i <= 5; i++)
        {
            e.InjectPointerMove(ui.Screen(300, 500 + i * 30));
            ui.Test.Frames(1);
        }
        // Released at the position of the last move, so the release itself adds no distance.
        e.InjectPointerUp(ui.Screen(300, 650));
        ui.Test.Frames(1);
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0f);
        ui.Test.Frames(30);
        Assert.True(content.AnchoredPosition.Y > released + 10f, "the list kept moving after release");
        // Long enough for the motion to die out. The velocity must then be exactly zero and not
        // merely small, and the position must lie within the scroll range.
        ui.Host.RunSeconds(10f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }
}
