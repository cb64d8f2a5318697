using System.Numerics;
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

public sealed class TextLabel3DTests
{
    // 720 px tall, 60 degree field of view: one world unit at depth d is 720 / (2 d tan 30) = 623.5 / d pixels.
    [Theory]
    [InlineData(0.5f, false, 10f, 31.18f)]
    [InlineData(0.5f, false, 1f, 120f)] // close up: held at the largest size
    [InlineData(0.5f, false, 25f, 12.47f)]
    [InlineData(0.5f, false, 40f, 10f)] // small but readable: the smallest size
    [InlineData(0.5f, false, 80f, 0f)] // far below readable: left out
    [InlineData(24f, true, 500f, 24f)] // fixed pixel size at any distance
    [InlineData(0.5f, false, 0.1f, 0f)] // inside the near clip
    [InlineData(0.5f, false, 2000f, 0f)] // past the far clip
    public void Letters_shrink_with_distance_within_the_readable_range(float size, bool constant, float depth, float expected)
    {
        using var t = new TestHost();
        t.Frames(1);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var label = new GameObject("Name").AddComponent<TextLabel3D>();
        label.Size = size;
        label.ConstantPixelSize = constant;
        Assert.Equal(expected, label.PixelSizeAt(camera, depth), 1);
    }

    [Fact]
    public void Changing_the_text_bumps_its_version_only_when_it_differs()
    {
        using var t = new TestHost();
        var label = new GameObject("Name").AddComponent<TextLabel3D>();
        label.Text = "DRONE 1";
        int version = label.TextVersion;
        label.Text = "DRONE 1";
        Assert.Equal(version, label.TextVersion);
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(version + 1, label.TextVersion);
        label.Offset = new Vector3(0f, 2f, 0f);
        Assert.Equal(new Vector3(0f, 2f, 0f), label.AnchorPosition);
    }

    /// <summary>
    /// A label stacked over another (a drone's race place over its nameplate) keeps its gap in its own letter
    /// heights whatever the two are clamped to: world offsets alone close up once the nameplate is held at its
    /// smallest size far away and the place label is not.
    /// </summary>
    [Theory]
    [InlineData(26f, 40f)] // both at their largest, close up
    [InlineData(12f, 10f)] // both at their smallest
    [InlineData(12f, 30f)]
    [InlineData(40f, 8f)]
    public void A_stacked_label_sits_clear_above_the_one_under_it(float underSize, float size)
    {
        using var t = new TestHost();
        var under = new GameObject("Nameplate").AddComponent<TextLabel3D>();
        var label = new GameObject("Rank").AddComponent<TextLabel3D>();
        label.StackedOn = under;
        const float underCentre = 300f;
        float centre = label.StackedCentreY(underCentre, underSize, size);
        float gap = (underCentre - underSize * 0.5f) - (centre + size * 0.5f);
        Assert.Equal(label.StackGap * size, gap, 3);
        Assert.True(gap > 0f);
    }
}
