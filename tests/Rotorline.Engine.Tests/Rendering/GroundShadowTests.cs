using System.Numerics;
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

public sealed class GroundShadowTests
{
    // projection 10, size-scale end 4, end scale 0.5, fade 2
    [Theory]
    [InlineData(0f, true, 1f, 1f)]
    [InlineData(2f, true, 0.75f, 1f)]
    [InlineData(4f, true, 0.5f, 1f)]
    [InlineData(7f, true, 0.5f, 1f)] // past the end distance the scale holds
    [InlineData(8f, true, 0.5f, 1f)] // fading starts 2 before the projection distance
    [InlineData(9f, true, 0.5f, 0.5f)]
    [InlineData(10f, false, 0.5f, 0f)]
    [InlineData(10.5f, false, 1f, 0f)]
    [InlineData(-0.5f, false, 1f, 0f)] // below the ground
    public void Scale_shrinks_to_the_end_scale_and_alpha_fades_before_the_projection_distance(float height, bool visible, float scale, float alpha)
    {
        // Scale runs linearly from 1 to the end scale: at height 2 of 4 it is 1 - 0.5 * 2 / 4 =
        // 0.75. Alpha is the remaining distance over the fade distance: at height 9 it is (10 - 9)
        // / 2 = 0.5.
        var (v, s, a) = GroundShadow.Evaluate(height, projectionDistance: 10f, sizeScaleEndDistance: 4f, endScale: 0.5f, fadeDistance: 2f);
        Assert.Equal(visible, v);
        // Beyond the range or below the ground only the visibility matters, so the scale and alpha
        // in those rows go unchecked. Height 10 itself is hidden but still compared, with alpha 0.
        if (!visible && height is > 10f or < 0f) return;
        Assert.Equal(scale, s, 4);
        Assert.Equal(alpha, a, 4);
    }

    [Theory]
    [InlineData(3f, 0f, 0.2f, 0f, 0.2f, 1f)] // no scaling distance: the end scale at once
    [InlineData(3f, 6f, 2f, 0f, 1.5f, 1f)] // no fade distance: full until the cut-off; the scale may also grow
    public void Zero_distances_mean_at_once(float height, float scaleEnd, float endScale, float fade, float expectedScale, float expectedAlpha)
    {
        // In the second case height 3 is halfway to 6, so the scale is halfway from 1 to 2, which
        // is 1.5.
        var (v, s, a) = GroundShadow.Evaluate(height, 10f, scaleEnd, endScale, fade);
        Assert.True(v);
        Assert.Equal(expectedScale, s, 4);
        Assert.Equal(expectedAlpha, a, 4);
    }

    [Fact]
    public void Each_frame_the_disc_is_placed_on_the_ground_below_with_the_colour_alpha()
    {
        using var t = new TestHost();
        t.Host.Rendering.Settings.GroundHeight = 1f;
        var go = new GameObject("Drone");
        go.Transform.Position = new Vector3(4f, 10f, -3f); // 9 above the ground
        var shadow = go.AddComponent<GroundShadow>();
        shadow.Size = 2f;
        shadow.ProjectionDistance = 10f;
        shadow.SizeScaleEndDistance = 9f;
        shadow.EndScale = 0.5f;
        shadow.FadeDistance = 2f;
        shadow.Color = new Color(0f, 0f, 0f, 0.6f);
        t.Frames(1);

        Assert.True(shadow.IsVisible);
        Assert.Equal(new Vector3(4f, 1f, -3f), shadow.GroundPoint);
        // The height of 9 equals the end distance, so the diameter is 2 * 0.5 = 1. The fade gives
        // (10 - 9) / 2 = 0.5, times the colour's alpha of 0.6 makes 0.3.
        Assert.Equal(1f, shadow.CurrentDiameter, 4);
        Assert.Equal(0.3f, shadow.CurrentAlpha, 4);

        // Now 11 above the ground, past the projection distance of 10.
        go.Transform.Position = new Vector3(4f, 12f, -3f);
        t.Frames(1);
        Assert.False(shadow.IsVisible);
    }

    [Fact]
    public void Discs_are_left_out_while_the_only_sun_throws_no_shadows()
    {
        using var t = new TestHost();
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(0f, 2f, 0f);
        var shadow = drone.AddComponent<GroundShadow>();
        t.Frames(1);
        Assert.True(shadow.IsVisible); // no sun at all: the discs are drawn

        var sun = new GameObject("Sun").AddComponent<Light>();
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.CastShadows = true;
        // Both lights exist, but only the lamp casts shadows, and a point light does not count as
        // a sun. Switching on the sun's shadows is what brings the disc back.
        sun.CastShadows = false;
        t.Frames(1);
        Assert.False(shadow.IsVisible); // a lamp does not bring them back

        sun.CastShadows = true;
        t.Frames(1);
        Assert.True(shadow.IsVisible);
    }
}
