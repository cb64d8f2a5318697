/*
 * Runs three scene pieces on their own in a TestHost and checks how their values move over time.
 * The tests never update a component themselves: they add it, let frames pass and read what it has
 * written, which is the render settings for the bend, the Light for a fire and the Transform for a
 * cloud. A frame is a sixtieth of a second, except in the cloud test, which sets its own.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>The small scene pieces of the weather: the world's bend, flickering fires, drifting clouds.</summary>
public class SkyPiecesTests
{
    [Fact]
    public void TheBend_DropsTheFarWorld_AndSwingsSidewaysEvery15To39SecondsOver10_UntilTheSceneGoes()
    {
        using var t = new TestHost();
        var settings = t.Host.Rendering.Settings;
        var go = new GameObject("WorldBend");
        go.AddComponent<WorldBendSetting>();
        t.Frames(1);
        const float unit = WorldBendSetting.BendUnit;
        Assert.Equal(-0.125f * unit, settings.BendVertical);
        Assert.Equal(0.1f * unit, settings.BendSideways);

        // swings: when the bend leaves one side and when it reaches the other
        var swings = new List<(float Left, float Arrived)>();
        // side is the sign of the side the bend rests on, and left is the time it set off, or -1
        // while it rests.
        float side = 1f, left = -1f;
        // Three rests of 39 seconds and three swings of 10 make 147, so 200 is enough for the
        // slowest case.
        while (swings.Count < 3 && Time.GameTime < 200f)
        {
            t.Frames(1);
            float now = Time.GameTime, bend = settings.BendSideways / unit;
            // The move shows one frame after it began, hence the sixtieth taken off.
            if (left < 0f && MathF.Abs(bend - side * 0.1f) > 1e-7f) left = now - 1f / 60f;
            if (left >= 0f && MathF.Abs(bend + side * 0.1f) < 1e-7f)
            {
                swings.Add((left, now));
                side = -side;
                left = -1f;
            }
            Assert.InRange(bend, -0.1f - 1e-6f, 0.1f + 1e-6f);
            Assert.Equal(-0.125f * unit, settings.BendVertical);
        }
        Assert.Equal(3, swings.Count);
        // The first rest counts from time zero, each later one from the arrival before it.
        float restStart = 0f;
        foreach (var (l, a) in swings)
        {
            Assert.Equal(WorldBendSetting.shiftTime, a - l, 0.05f);
            // a whole number of seconds of rest before each swing, 15 to 39
            float rest = l - restStart;
            Assert.InRange(rest, 15f - 0.05f, 39f + 0.05f);
            Assert.Equal(MathF.Round(rest), rest, 0.05f);
            restStart = a;
        }

        GameObject.Destroy(go);
        t.Frames(1);
        Assert.False(settings.BendEnabled);
    }

    [Fact]
    public void AFire_FlickersSmoothlyWithinItsBounds_EachOnItsOwnPattern()
    {
        using var t = new TestHost();
        FireLightControl Fire(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<Light>().Type = Rotorline.Engine.LightType.Point;
            return go.AddComponent<FireLightControl>();
        }
        var a = Fire("A");
        var b = Fire("B");
        t.Frames(1);
        Assert.NotEqual(a.randomValue, b.randomValue);
        Assert.InRange(a.randomValue, 0f, 65000f);
        // Both extremes start on the wrong side, so the first readings replace them.
        float lowest = 9f, highest = 0f, previous = a.fireLight!.Intensity;
        int apart = 0;
        for (int i = 0; i < 600; i++)
        {
            t.Frames(1);
            float now = a.fireLight.Intensity;
            Assert.InRange(now, a.minIntensity, a.maxIntensity);
            Assert.True(MathF.Abs(now - previous) < 0.1f, "a flicker, not a jump");
            previous = now;
            lowest = MathF.Min(lowest, now);
            highest = MathF.Max(highest, now);
            if (MathF.Abs(now - b.fireLight!.Intensity) > 0.05f) apart++;
        }
        Assert.True(highest - lowest > 0.3f, $"ten seconds between {lowest} and {highest}");
        // The fires must differ visibly in more than half of the 600 frames; two lights in step
        // would leave the count at 0.
        Assert.True(apart > 300);
    }

    [Fact]
    public void Clouds_DriftAlongTheirOwnAxes_AndComeBackInOnTheOtherSide()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var sky = new GameObject("Sky");
        var cloud = new GameObject("Cloud", sky.Transform);
        cloud.Transform.LocalPosition = new Vector3(90f, 50f, 0f);
        cloud.Transform.LocalRotation = VectorMath.Euler(0f, 90f, 0f);
        var drift = cloud.AddComponent<CloudsControl>();
        // along its own z, which the turn points along the sky's +x
        drift.cloudsMoveSpeed_z = 10f;
        drift.wrapDistance = 100f;
        t.Frames(20);
        float travelled = 10f * Time.GameTime;
        Assert.InRange(travelled, 15f, 25f);
        // Past +100 the cloud jumps back by the full width of 200: about 20 units of travel take
        // it from 90 to 110, which becomes -90. The range checked above makes sure that it crosses
        // the edge just once.
        Assert.Equal(90f + travelled - 200f, cloud.Transform.LocalPosition.X, 2);
        Assert.Equal(50f, cloud.Transform.LocalPosition.Y);
        Assert.Equal(0f, cloud.Transform.LocalPosition.Z, 3);
    }
}
