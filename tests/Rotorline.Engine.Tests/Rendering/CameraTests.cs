/*
 * Checks that the camera's conversions between world, screen and viewport agree with each other
 * and with its matrices. Cameras come from MakeCamera, and the expected pixel values assume a
 * window of 1280 by 720. The round-trip tests go from pixel to ray to world and back, or from
 * world to screen and back, over the poses in Views. Others pin the conventions with exact values,
 * the choice of main camera, and how out-of-range settings are corrected.
 */
using System.Numerics;
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static readonly Vector4 FullWindow = new(0f, 0f, 1f, 1f);
    private static readonly Vector4 Corner = new(0.5f, 0.25f, 0.4f, 0.5f);

    /// <summary>
    /// Fov is the vertical angle in degrees, and the viewport is x, y, width and height as
    /// fractions of the window, the whole window when left out.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, Vector4? viewport = null)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Viewport = viewport ?? FullWindow;
        return camera;
    }

    public static TheoryData<Vector3, Vector3, float, Vector4> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, FullWindow },
        { new Vector3(3f, 10f, -20f), new Vector3(25f, 30f, 0f), 75f, FullWindow },
        { new Vector3(-5f, 2f, 40f), new Vector3(-10f, 200f, 15f), 40f, FullWindow },
        { new Vector3(3f, 10f, -20f), new Vector3(25f, 30f, 0f), 75f, Corner },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_screen_ray_passes_back_through_its_pixel(Vector3 position, Vector3 euler, float fov, Vector4 viewport)
    {
        using var t = new TestHost();
        t.Frames(1);
        var camera = MakeCamera(position, euler, fov, viewport);
        // With the Corner viewport the picture covers x 640 to 1152 and y 180 to 540, so pixels
        // such as (0, 0) lie outside it and the maths must still extend to them.
        Vector2[] pixels = [new(640f, 360f), new(0f, 0f), new(1280f, 720f), new(100f, 650f), new(1111f, 42f)];
        foreach (var pixel in pixels)
        {
            var ray = camera.ScreenPointToRay(pixel);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Points near and far along one ray must fall on the same pixel, which would fail if
            // the origin or the direction were slightly off.
            foreach (float distance in new[] { 1f, 25f, 300f })
            {
                var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.Equal(pixel.X, screen.X, 1);
                Assert.Equal(pixel.Y, screen.Y, 1);
                Assert.True(screen.Z > 0f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_world_point_lies_on_the_ray_through_its_screen_point(Vector3 position, Vector3 euler, float fov, Vector4 viewport)
    {
        using var t = new TestHost();
        t.Frames(1);
        var camera = MakeCamera(position, euler, fov, viewport);
        // Built from the transform's own axes, so the target is in front of the camera in every
        // pose, off centre to the right and below.
        var target = position + camera.Transform.Forward * 30f + camera.Transform.Right * 4f - camera.Transform.Up * 2f;

        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // The direction has unit length, so the dot product is the distance to the foot of the
        // perpendicular, and the assertion below measures how far the target lies from the ray.
        float along = Vector3.Dot(toTarget, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        // The z of the screen point carries the depth, which is what lets the point be turned back
        // into a single world position.
        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), target) < 1e-3f);
    }

    [Fact]
    public void Screen_points_run_from_the_top_left_with_right_and_up_where_the_transform_says()
    {
        using var t = new TestHost();
        t.Frames(1);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // Screen z is the world distance along the view axis, here 10, and not a value scaled to
        // 0..1. Points behind the camera get a negative one.
        Assert.Equal(new Vector3(640f, 360f, 10f), centre);
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);

        // The top edge of the picture is half the field of view above the axis.
        float tan = MathF.Tan(30f * Mathf.Deg2Rad);
        // At depth 10 with a 60 degree field of view the upper edge is 10 * tan(30), about 5.77
        // above the axis, and lands on row 0.
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0f, 10f * tan, 10f)).Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.4f, 0.5f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f)]
    public void The_matrices_the_gpu_gets_agree_with_world_to_screen(float vx, float vy, float vw, float vh)
    {
        using var t = new TestHost();
        t.Frames(1);
        var viewport = new Vector4(vx, vy, vw, vh);
        var camera = MakeCamera(new Vector3(2f, 3f, -8f), new Vector3(15f, -20f, 5f), viewport: viewport);
        var point = new Vector3(1f, 0.5f, 12f);
        // Vectors are rows here, so the matrices apply from left to right: view, projection, then
        // the remap that squeezes the picture into its part of the window.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix * Camera.BuildViewportRemap(viewport));
        var screen = camera.WorldToScreenPoint(point);
        Assert.Equal((clip.X / clip.W * 0.5f + 0.5f) * 1280f, screen.X, 1);
        // Clip y points up while pixel rows count down, hence the minus: y / w of 1 gives row 0
        // and -1 gives row 720.
        Assert.Equal((0.5f - clip.Y / clip.W * 0.5f) * 720f, screen.Y, 1);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_lowest_depth_and_disabled_cameras_leave()
    {
        using var t = new TestHost();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = 5f;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = -1f;
        // No camera carries the tag yet, so the lower depth, -1 against 5, decides.
        Assert.Same(b, Camera.Main);

        a.GameObject.Tag = Camera.MainCameraTag;
        // The tag outranks depth, but only while the camera is enabled; once it is disabled, the
        // choice falls back to b and the camera leaves the list as well.
        Assert.Same(a, Camera.Main);

        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        Assert.Equal(1, t.Host.Rendering.Cameras.Count);

        GameObject.Destroy(b.GameObject);
        // A frame is run after Destroy before the result is read. With b destroyed and a disabled,
        // no candidate is left and Main is null.
        t.Frames(1);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_viewport_places_the_picture_in_its_part_of_the_window()
    {
        using var t = new TestHost();
        t.Frames(1);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, viewport: Corner);
        // 0.5 * 1280 = 640, 0.25 * 720 = 180, 0.4 * 1280 = 512 and 0.5 * 720 = 360.
        Assert.Equal(new Vector4(640f, 180f, 512f, 360f), camera.PixelRect);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(640f + 256f, centre.X, 3);
        Assert.Equal(180f + 180f, centre.Y, 3);
        // Viewport points are relative to the camera's own picture, so its centre is (0.5, 0.5)
        // wherever the picture sits in the window.
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(0f, 0f, 10f)));

        camera.Viewport = new Vector4(0.9f, -1f, 0.5f, float.NaN); // kept inside the window
        // The x of 0.9 is kept and leaves room for a width of only 0.1, the negative y becomes 0,
        // and the height that is not a number becomes the full 1.
        Assert.True(Vector4.Distance(new Vector4(0.9f, 0f, 0.1f, 1f), camera.Viewport) < 1e-5f, camera.Viewport.ToString());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(500f, 179f)]
    [InlineData(float.NaN, 60f)]
    public void Field_of_view_stays_in_a_drawable_range(float asked, float expected)
    {
        using var t = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Values are held between 1 and 179 degrees. NaN reads back as 60, which is also the angle
        // MakeCamera has just set.
        camera.FieldOfView = asked;
        Assert.Equal(expected, camera.FieldOfView);
    }

    [Fact]
    public void A_lens_shift_moves_the_picture_and_the_screen_maths_and_projection_agree()
    {
        using var t = new TestHost();
        t.Frames(1);
        var camera = MakeCamera(new Vector3(3f, 10f, -20f), new Vector3(25f, 30f, 0f));
        camera.LensShift = new Vector2(0.2f, -0.1f);

        // What the camera looks at sits a fifth of the width right and a tenth of the height down.
        var onAxis = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 40f);
        // The shift is a fraction of the picture added to its middle: 0.5 + 0.2 = 0.7 of the
        // width. A negative y moves the picture down, so the row is 0.5 + 0.1 = 0.6 of the height.
        Assert.Equal(1280f * 0.7f, onAxis.X, 2);
        Assert.Equal(720f * 0.6f, onAxis.Y, 2);

        Vector2[] pixels = [new(640f, 360f), new(0f, 0f), new(1280f, 720f), new(100f, 650f)];
        foreach (var pixel in pixels)
        {
            var point = camera.ScreenPointToRay(pixel).GetPoint(25f);
            var screen = camera.WorldToScreenPoint(point);
            Assert.Equal(pixel.X, screen.X, 1);
            Assert.Equal(pixel.Y, screen.Y, 1);
            Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), point) < 1e-3f);

            // The drawing's projection puts the point at the same place.
            var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
            Assert.Equal(pixel.X, (clip.X / clip.W * 0.5f + 0.5f) * 1280f, 1);
            Assert.Equal(pixel.Y, (0.5f - clip.Y / clip.W * 0.5f) * 720f, 1);
        }

        camera.LensShift = new Vector2(3f, float.NaN);
        // Each part is handled by itself: 3 is cut to 0.5, and NaN becomes 0.
        Assert.Equal(new Vector2(0.5f, 0f), camera.LensShift);
    }
}
