/*
 * Checks the world bend and fog formulas in `RenderSettings`, and that the camera's bent screen
 * mapping agrees with them. `BendPoint` shifts x and y by a factor times the squared z distance
 * from the camera and leaves z alone. Most tests call the settings object directly; the HUD test
 * sets the bend on a running host, where the camera picks it up.
 */
using System.Numerics;
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

public sealed class WorldBendTests
{
    /// <summary>
    /// Pairs of a point and a camera position, with points ahead of and behind the camera, so the
    /// zero bend is tried at large distances too.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Points => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f) },
        { new Vector3(3f, -2f, 150f), new Vector3(0f, 5f, -10f) },
        { new Vector3(-40f, 7f, -300f), new Vector3(12f, 1f, 900f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Zero_bend_leaves_every_point_where_it_is(Vector3 point, Vector3 camera)
    {
        var settings = new RenderSettings();
        Assert.False(settings.BendEnabled);
        // Compared exactly, without tolerance: a bend of zero may not add even a rounding error.
        Assert.Equal(point, settings.BendPoint(point, camera));
    }

    /// <summary>
    /// First row traced: dz = 13 - 3 = 10 and its square is 100, so x = 1 + 0.01 x 100 = 2 and y =
    /// 2 - 0.002 x 100 = 1.8.
    /// </summary>
    [Theory]
    // sideways, vertical, point, camera, expected: offset = bend x (dz)^2 on x and y; z never moves
    [InlineData(0.01f, -0.002f, 1f, 2f, 13f, 0f, 0f, 3f, 2f, 1.8f, 13f)]
    [InlineData(0.01f, -0.002f, 1f, 2f, -7f, 0f, 0f, 3f, 2f, 1.8f, -7f)] // behind the camera: the same square
    [InlineData(0f, 0.5f, 4f, 0f, 2f, 9f, 9f, 2f, 4f, 0f, 2f)] // at the camera's own depth nothing moves
    [InlineData(-0.001f, 0f, 0f, 0f, 100f, 50f, 10f, 0f, -10f, 0f, 100f)]
    public void Bend_offsets_by_the_square_of_the_distance_along_z(float sideways, float vertical,
        float px, float py, float pz, float cx, float cy, float cz, float ex, float ey, float ez)
    {
        var settings = new RenderSettings { BendSideways = sideways, BendVertical = vertical };
        var bent = settings.BendPoint(new Vector3(px, py, pz), new Vector3(cx, cy, cz));
        Assert.Equal(ex, bent.X, 4);
        Assert.Equal(ey, bent.Y, 4);
        Assert.Equal(ez, bent.Z, 4);
    }

    [Fact]
    public void The_hud_mapping_bends_before_it_projects()
    {
        using var t = new TestHost();
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        var far = new Vector3(0f, 0f, 50f);
        var straight = camera.WorldToScreenPointBent(far);

        t.Host.Rendering.Settings.BendSideways = 0.002f; // 5 units right at 50 ahead
        var bent = camera.WorldToScreenPointBent(far);

        // The bend moves the point 0.002 x 50 x 50 = 5 units to the right, so the result must
        // match a plain projection of (5, 0, 50). An offset applied after projecting would be in
        // pixels and miss it.
        Assert.Equal(camera.WorldToScreenPoint(new Vector3(5f, 0f, 50f)).X, bent.X, 2);
        Assert.True(bent.X > straight.X + 1f);
        Assert.Equal(straight.Y, bent.Y, 3);
    }

    /// <summary>
    /// In the first row density x distance is 5, which would leave almost nothing visible, so the 1
    /// shows that the switch wins. The second row has fog on at distance 0, where the exponent is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f, 100f, 1f)]
    [InlineData(true, 0.05f, 0f, 1f)]
    [InlineData(true, 0.01f, 100f, 0.36787944f)] // exp(-(0.01 x 100)^2) = e^-1
    [InlineData(true, 0.02f, 100f, 0.01831564f)] // e^-4
    public void Fog_is_exponential_squared(bool enabled, float density, float distance, float expected)
    {
        var settings = new RenderSettings { FogEnabled = enabled, FogDensity = density };
        Assert.Equal(expected, settings.FogVisibility(distance), 5);
    }
}
