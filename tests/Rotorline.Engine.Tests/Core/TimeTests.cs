/*
 * Checks how the game clock turns rendered frames into physics steps and delta times. Each test
 * creates its own TestHost with a frame length, then hooks callbacks on an ActionComponent to
 * count steps or sample Time, and only then calls Frames to advance. Nothing is counted until
 * frames run.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class TimeTests
{
    [Theory]
    [InlineData(1f / 60f, 60, 50)] // one second at 60 fps: 50 steps of 0.02 s
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.05f, 20, 50)]
    public void FixedStepsFollowGameTime(float frameTime, int frames, int expectedSteps)
    {
        using var t = new TestHost(frameTime: frameTime);
        int steps = 0;
        new GameObject("counter").AddComponent<ActionComponent>().OnFixedUpdate = () => steps++;
        t.Frames(frames);
        // One step of slack covers float rounding in the summed frame times: 60 frames of 1/60 s
        // may give 49 or 50 steps.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void NoPhysicsStepsWhilePaused_AndDeltaTimeIsZero()
    {
        using var t = new TestHost();
        int steps = 0;
        // Starts at -1 so that reading 0 proves OnUpdate still ran while paused.
        float delta = -1f;
        var c = new GameObject("counter").AddComponent<ActionComponent>();
        c.OnFixedUpdate = () => steps++;
        c.OnUpdate = () => delta = Time.DeltaTime;
        t.Host.Time.TimeScale = 0f;
        t.Frames(30);
        Assert.Equal(0, steps);
        Assert.Equal(0f, delta);
        Assert.Equal(1f / 60f, t.Host.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void LongFramesAreCapped_AndPhysicsDoesNotSpiral()
    {
        using var t = new TestHost(frameTime: 2f);
        int steps = 0;
        new GameObject("counter").AddComponent<ActionComponent>().OnFixedUpdate = () => steps++;
        t.Frames(1);
        Assert.Equal(GameClock.DefaultMaximumDeltaTime, t.Host.Time.DeltaTime, 5);
        Assert.Equal(2.0, t.Host.Time.RealtimeSinceStartup, 5);
        // Uncapped, 2 s would ask for 100 steps of 0.02 s.
        Assert.InRange(steps, 1, GameClock.DefaultMaximumStepsPerFrame);
    }

    [Fact]
    public void DeltaTimeInsideAPhysicsStep_IsTheFixedStep()
    {
        using var t = new TestHost(frameTime: 0.05f);
        float seen = 0f;
        new GameObject("probe").AddComponent<ActionComponent>().OnFixedUpdate = () => seen = Time.DeltaTime;
        t.Frames(2);
        Assert.Equal(0.02f, seen, 5);
    }

    [Fact]
    public void NegativeTimeScaleIsRefused()
    {
        using var t = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.Time.TimeScale = -1f);
    }
}
