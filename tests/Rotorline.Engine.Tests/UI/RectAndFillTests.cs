/*
 * Pins down the geometry under the UI: canvas scaling, rectangles derived from anchors, pivot and
 * parent, and the shapes of partly filled images. The layout tests build a canvas in a UiFixture,
 * change a RectTransform and compare its WorldRect (canvas units, y up) or ScreenRect (pixels, y
 * down) with numbers worked out by hand. The fill tests need no host, since they call Image
 * directly and get results in a unit square with y up.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class RectAndFillTests
{
    /// <summary>
    /// The expected scale is sqrt(w / 1920 * h / 1080). For 1080x1920 that is sqrt(0.5625 * 1.7778)
    /// = 1, so turning the reference screen on its side keeps the scale.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2560, 1080, 1.1547005f)] // sqrt(4/3): wide screens grow by the geometric mean
    [InlineData(1080, 1920, 1f)]
    public void Canvas_scale_balances_width_and_height(int w, int h, float expected)
    {
        using var ui = new UiFixture(w, h);
        var canvas = UiFactory.CreateCanvas("Canvas");
        ui.Test.Frames(1);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas is measured in its own units, so its width is the pixel width divided by the
        // scale: 1280 / (2/3) = 1920.
        Assert.Equal(w / expected, canvas.RectTransform.WorldRect.Width, 2);
    }

    /// <summary>
    /// Columns are screen width and height, anchor min, anchor max, pivot, position, size delta and
    /// the expected pixels. Size delta is added to the span between the anchors, so the bottom
    /// strip is 1920 - 20 = 1900 wide. In the corner case the box's left edge is at 1920 - 20 - 300
    /// = 1600 units, or 1066.67 pixels at 2/3 scale.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Rects => new()
    {
        // Centred 200x100 box on the reference screen.
        { 1920, 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(860, 490, 200, 100) },
        // Top-right corner, pivot at the top-right, pulled in by 20: screen rect at 2/3 scale.
        { 1280, 720, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(300, 150), new UiRect(1280 - 320 * 2f / 3f, 20 * 2f / 3f, 200, 100) },
        // Stretched across the bottom with a 10-unit inset on each side, 80 tall.
        { 1920, 1080, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-20, 80), new UiRect(10, 1080 - 90, 1900, 80) },
        // Full stretch at a wide screen.
        { 2560, 1080, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(0, 0, 2560, 1080) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Screen_rect_follows_anchors_pivot_and_position(int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var ui = new UiFixture(w, h);
        var canvas = UiFactory.CreateCanvas("Canvas");
        ui.Test.Frames(1);
        var rt = RectTransform.Of(new GameObject("Box", canvas.Transform));
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        // No frame runs after the setters, so the rectangle has to reflect them as soon as it is
        // read.
        var r = rt.ScreenRect;
        Assert.Equal(expected.X, r.X, 2);
        Assert.Equal(expected.Y, r.Y, 2);
        Assert.Equal(expected.Width, r.Width, 2);
        Assert.Equal(expected.Height, r.Height, 2);
    }

    [Fact]
    public void Child_rect_follows_parent_changes_scale_and_screen_resizes()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var parent = UiFactory.CreateRect("Parent", canvas.Transform, Vector2.Zero, new Vector2(500, 500), new Vector2(400, 400));
        var child = UiFactory.CreateStretched("Child", parent.Transform, 50);
        // The parent spans 300 to 700 on both axes; an inset of 50 leaves 350 to 650.
        Assert.Equal(new UiRect(350, 350, 300, 300), child.WorldRect);

        parent.AnchoredPosition = new Vector2(600, 500);
        Assert.Equal(new UiRect(450, 350, 300, 300), child.WorldRect);

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // about the parent's pivot (600, 500)
        // The child's left edge was 150 left of the pivot and is now 75 left of it: 600 - 75 =
        // 525. Its bottom edge moves likewise to 500 - 75 = 425.
        Assert.Equal(new UiRect(525, 425, 150, 150), child.WorldRect);

        ui.Test.Backend.Width = 960;
        ui.Test.Backend.Height = 540;
        ui.Test.Frames(1);
        // Half the reference size gives scale 0.5, so x is 525 / 2. The top edge at 575 units is
        // 287.5 pixels above the bottom, and screen y counts down from the top.
        Assert.Equal(new UiRect(262.5f, 540 - 287.5f, 75, 75), child.ScreenRect);

        // Local coordinates are measured from the pivot, here the centre, so the round trip must
        // give zero.
        var back = child.ScreenToLocal(child.ScreenRect.Center);
        Assert.Equal(0f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
    }

    [Fact]
    public void Screen_position_places_the_pivot()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = UiFactory.CreateCanvas("Canvas");
        ui.Test.Frames(1);
        var marker = UiFactory.CreateRect("Marker", canvas.Transform, new Vector2(0.3f, 0.7f), Vector2.Zero, new Vector2(60, 60));
        marker.SetScreenPosition(new Vector2(100, 200));
        // The pivot is in the middle of the marker, so the centre lands on the requested pixel
        // whatever the anchor and the 2/3 scale.
        Assert.Equal(new Vector2(100, 200), marker.ScreenRect.Center);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f, 0f, 0f, 1f)]
    public void Linear_fill_shows_its_share_from_the_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = new Image { FillMethod = method, FillOrigin = origin, FillAmount = amount, Type = ImageType.Filled };
        // The result is a share of the image from its bottom-left corner. Filling from the right
        // or top moves the start: 0.25 from the right begins at x = 1 - 0.25 = 0.75.
        var r = image.GetLinearFill();
        Assert.Equal((x, y, w, h), (MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4)));
    }

    [Theory]
    // Unit square, y up. From the top clockwise: an eighth reaches the top-right corner, a quarter the right edge's middle.
    [InlineData(0.125f, FillOrigin.RadialTop, true, "0.5,0.5 0.5,1 1,1")]
    [InlineData(0.25f, FillOrigin.RadialTop, true, "0.5,0.5 0.5,1 1,1 1,0.5")]
    [InlineData(0.25f, FillOrigin.RadialTop, false, "0.5,0.5 0.5,1 0,1 0,0.5")]
    [InlineData(0.5f, FillOrigin.RadialBottom, true, "0.5,0.5 0.5,0 0,0 0,1 0.5,1")]
    [InlineData(1f, FillOrigin.RadialRight, false, "0.5,0.5 1,0.5 1,1 0,1 0,0 1,0 1,0.5")]
    [InlineData(0f, FillOrigin.RadialTop, true, "")]
    public void Radial_fill_fans_from_the_centre_through_the_corners_it_passes(float amount, int origin, bool clockwise, string expected)
    {
        Span<Vector2> pts = stackalloc Vector2[Image.MaxRadialPoints];
        // The return value says how many points of the buffer are in use. A partial fill gives the
        // centre, the start, the corners passed and the end; a full one ends on its start point
        // again, seven points in all, and zero gives none.
        int n = Image.RadialFill(amount, origin, clockwise, pts);
        var text = string.Join(" ", pts[..n].ToArray().Select(p => $"{Round(p.X)},{Round(p.Y)}"));
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Radial_fill_area_grows_with_the_amount_and_matches_the_angle(float amount)
    {
        Span<Vector2> pts = stackalloc Vector2[Image.MaxRadialPoints];
        int n = Image.RadialFill(amount, FillOrigin.RadialTop, true, pts);
        float area = 0f;
        // The points form a triangle fan around pts[0], so the area is the sum of half the cross
        // product of neighbouring spokes.
        for (int i = 1; i < n - 1; i++)
        {
            var a = pts[i] - pts[0];
            var b = pts[i + 1] - pts[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        // Swept clockwise from 90 degrees; the last point lies on the ray at the swept angle.
        var last = pts[n - 1] - pts[0];
        float angle = MathF.Atan2(last.Y, last.X) * 180f / MathF.PI;
        float expectedAngle = 90f - amount * 360f;
        // DeltaAngle takes out whole turns: for 0.8 the expected angle is 90 - 288 = -198, while
        // Atan2 reports the same ray as 162.
        Assert.Equal(0f, Mathf.DeltaAngle(angle, expectedAngle), 2);
        Assert.InRange(area, 0f, 1f);
        Span<Vector2> more = stackalloc Vector2[Image.MaxRadialPoints];
        int m = Image.RadialFill(amount + 0.1f, FillOrigin.RadialTop, true, more);
        float bigger = 0f;
        for (int i = 1; i < m - 1; i++)
        {
            var a = more[i] - more[0];
            var b = more[i + 1] - more[0];
            bigger += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.True(bigger > area);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point, because a comma would clash with the separator
    /// between x and y.
    /// </summary>
    private static string Round(float v) => MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
