/*
 * Checks the widget gallery without a window: injected clicks drive a canvas built by UiGallery,
 * and the results are read back from the widgets. Injected input waits in the event system until a
 * frame runs, so Frames stands between the clicks and the checks. The other tests count the drawn
 * elements of a load canvas and measure the memory a settled UI allocates per frame.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class GalleryTests
{
    [Fact]
    public void Gallery_widgets_work_headless()
    {
        using var ui = new UiFixture(1280, 720);
        int sounds = 0;
        var canvas = UiGallery.Build(onSoundButton: () => sounds++);
        ui.Test.Frames(2);
        var find = (string path) => canvas.Transform.Find(path)!.GameObject;

        ui.Events.InjectClick(find("Panel/SoundButton"));
        ui.Events.InjectClick(find("Panel/Button"));
        ui.Events.InjectClick(find("Panel/Button"));
        ui.Events.InjectClick(find("Panel/Toggles/Hard"));
        // The faded button's click must leave both counters alone: sounds stays at 1 and the label
        // at two clicks.
        ui.Events.InjectClick(find("Panel/Faded Group/Faded Button"));
        ui.Test.Frames(1);
        Assert.Equal(1, sounds);
        Assert.Equal("Clicks: 2", find("Panel/Click Count").GetComponent<Text>()!.Value);
        Assert.True(find("Panel/Toggles/Hard").GetComponent<Toggle>()!.IsOn);
        Assert.False(find("Panel/Toggles/Easy").GetComponent<Toggle>()!.IsOn);

        var slider = find("Panel/Slider").GetComponent<Slider>()!;
        // Max is the bottom-right corner in screen pixels, so this lands 2 pixels inside the right
        // end, where the value reaches 10.
        ui.Events.InjectClick(RectTransform.Of(find("Panel/Slider")).ScreenRect.Max - new Vector2(2, 10));
        ui.Test.Frames(1);
        Assert.Equal(10f, slider.Value);
        Assert.Equal("Laps: 10", find("Panel/Slider Value").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(200)]
    [InlineData(201)]
    public void Load_canvas_has_the_asked_number_of_drawn_elements(int elements)
    {
        using var ui = new UiFixture();
        UiGallery.BuildLoad(elements);
        ui.Ui.Prepare();
        Assert.Equal(elements, ui.Ui.DrawList.Length);
    }

    [Fact]
    public void Steady_ui_frames_allocate_nothing()
    {
        using var ui = new UiFixture(1280, 720);
        UiGallery.Build();
        UiGallery.BuildLoad(200);
        var scroll = ui.Host.Scenes.FindFirst<ScrollRect>()!;
        ui.Test.Frames(30);
        // Hover across the widgets and scroll the list every frame.
        var points = new Vector2[] { new(1000, 240), new(1100, 420), new(500, 320), new(850, 380), new(660, 610) };
        // The points repeat after 5 steps and the scroll direction after 2, so 60 steps run the
        // whole pattern of 10 six times first. Allocations made on first use then fall outside the
        // count.
        for (int i = 0; i < 60; i++) Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Step(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        void Step(int i)
        {
            ui.Events.InjectPointerMove(points[i % points.Length]);
            ui.Events.InjectScroll(new Vector2(1100, 420), new Vector2(0, i % 2 == 0 ? -1 : 1));
            ui.Test.Frames(1);
        }
        Assert.NotNull(scroll);
    }
}
