/*
 * Steps particle systems through a `TestHost` and checks emission, lifetime, playback control, the
 * pool cap, per-particle evaluation and cloning. Tests build systems with `MakeSystem`, whose
 * setup callback runs before the first frame, and then advance a known number of frames. Expected
 * counts follow from frames x 0.02 s x rate, plus bursts, minus expired particles. Changing the
 * frame time or the defaults in `MakeSystem` therefore changes the arithmetic behind the
 * assertions.
 */
using System.Numerics;
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

/// <summary>Particle systems stepped by the host at 1/50 s frames (a whole number of frames per second).</summary>
public sealed class ParticleSystemTests
{
    /// <summary>
    /// 0.02 s per frame, so a rate of 50 gives one particle per frame and the count equals the
    /// number of frames emitted.
    /// </summary>
    private const float Frame = 1f / 50f;

    /// <summary>
    /// Starts from no continuous emission and a 100 s lifetime, so particles appear or expire
    /// during these short runs only through what `setup` asks for. With `parent` the object becomes
    /// its child, which is how the parent and child test builds its pair.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null, Transform? parent = null)
    {
        var go = parent == null ? new GameObject("Particles") : new GameObject("Child particles", parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 100f;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// Expected is rate x frames / 50, for example 7 x 100 / 50 = 14. At 7 per second a frame earns
    /// 0.14 of a particle, so fractions must carry over between frames or nothing would ever be
    /// emitted.
    /// </summary>
    [Theory]
    [InlineData(10f, 50, 10)]
    [InlineData(10f, 25, 5)]
    [InlineData(7f, 100, 14)]
    [InlineData(120f, 50, 120)] // more than one per frame
    [InlineData(0f, 50, 0)]
    public void The_rate_emits_its_share_of_every_second(float rate, int frames, int expected)
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p => p.RateOverTime = rate);
        t.Frames(frames); // a system starts and emits in its first frame
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_for_each_cycle_and_again_each_loop()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            // Fires at 0.51 s and again at 0.51 + 0.2 = 0.71 s. Both times lie between two frames,
            // so rounding of the clock does not decide which step they land in.
            p.Bursts.Add(new ParticleBurst(0.51f, 3, Cycles: 2, Interval: 0.2f));
        });
        t.Frames(2);
        Assert.Equal(5, ps.ParticleCount); // the burst at 0 in the first step
        // 27 frames in all, 0.54 s. Nothing expires in this test, so the counts add up: 5, then 5
        // + 3, then 8 + 3.
        t.Frames(25);
        Assert.Equal(8, ps.ParticleCount); // 0.51 s
        t.Frames(10);
        Assert.Equal(11, ps.ParticleCount); // 0.71 s, second cycle
        // 51 frames are 1.02 s, just past the 1 s duration, which adds the first burst's 5 to the
        // 11.
        t.Frames(14);
        Assert.Equal(16, ps.ParticleCount); // the loop came round: the burst at 0 again
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 20));
            // Longer than the test runs, so the burst at 0 cannot come round again and hide the
            // expiry.
            p.Duration = 10f;
        });
        t.Frames(2);
        Assert.Equal(20, ps.ParticleCount);
        // 25 frames in all, 0.5 s on the clock. The burst went off within the first step, so its
        // particles have not outlived their 0.5 s yet; two more frames take them past it.
        t.Frames(23);
        Assert.Equal(20, ps.ParticleCount);
        t.Frames(2);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_run_that_does_not_loop_stops_once_its_last_particle_is_gone()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.3f;
            p.RateOverTime = 50f;
        });
        // 0.24 s is past the 0.2 s duration, so emission is over, yet the system counts as playing
        // while particles remain.
        t.Frames(12);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // 32 frames are 0.64 s. The last particle is born by about 0.2 s and lives 0.3 s, so the
        // pool is empty by then and the system has stopped without a call to `Stop`.
        t.Frames(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_ends_emission_but_lets_live_particles_finish()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.RateOverTime = 50f;
            p.StartLifetime = 0.5f;
        });
        t.Frames(10);
        int live = ps.ParticleCount;
        Assert.Equal(10, live);

        ps.Stop();
        // An explicit stop changes the state at once, even with particles alive; `IsAlive` is what
        // tells that some are left. A run that ends by itself stays in the playing state until
        // they are gone.
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // The oldest particle is about 0.3 s old after this, still below its 0.5 s lifetime. The
        // 30 frames that follow take the time since the stop to 0.7 s, past the lifetime of the
        // youngest.
        t.Frames(5);
        Assert.Equal(live, ps.ParticleCount); // none new, none old enough to die
        t.Frames(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_with_clear_and_clear_remove_every_particle()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p => p.RateOverTime = 50f);
        t.Frames(11);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        t.Frames(10);
        // Exactly 10 after 10 frames: nothing from before the stop is left in the count.
        Assert.Equal(10, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying); // clearing does not stop it
        t.Frames(5);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems_unless_told_otherwise()
    {
        using var t = new TestHost(frameTime: Frame);
        var parent = MakeSystem(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 50f;
        });
        var child = MakeSystem(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 50f;
        }, parent.Transform);
        t.Frames(3);
        Assert.True(parent.IsStopped);
        Assert.True(child.IsStopped);

        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.True(child.IsStopped);

        // The parent is already playing here, and the call must still pass on to the child.
        parent.Play();
        Assert.True(child.IsPlaying);
        t.Frames(5);
        Assert.Equal(5, child.ParticleCount);

        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        parent.Stop();
        Assert.True(child.IsStopped);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_them()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.RateOverTime = 50f;
            p.StartSpeed = 1f;
            p.Shape = ParticleShape.Point;
        });
        t.Frames(3);
        ps.Pause();
        var before = ps.Particles[0].Position;
        int count = ps.ParticleCount;
        t.Frames(10);
        Assert.True(ps.IsPaused);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Position);
        // Paused time is not made up: the one frame after resuming adds one particle, not eleven.
        ps.Play();
        t.Frames(1);
        Assert.Equal(count + 1, ps.ParticleCount);
    }

    [Fact]
    public void The_pool_caps_the_particles()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.MaxParticles = 30;
            p.RateOverTime = 1000f;
        });
        // 1000 per second over 0.2 s asks for 200 particles, far above the cap of 30. Manual
        // `Emit` calls obey the same cap.
        t.Frames(10);
        Assert.Equal(30, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_over_lifetime_apply_only_while_their_modules_are_on()
    {
        using var t = new TestHost(frameTime: Frame);
        var ps = MakeSystem(p =>
        {
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        t.Frames(2);
        t.Frames(25); // half-way through its life
        var p = ps.Particles[0];
        // Compared to one decimal, since the age is only roughly half. The checks below use the
        // particle's own `NormalizedAge` instead of assuming 0.5.
        Assert.Equal(0.5f, p.NormalizedAge, 1);

        Assert.Equal(2f, ps.EvaluateSize(p));
        Assert.Equal(p.StartColor, ps.EvaluateColor(p));

        // Modules are switched on mid-life with no frame run, so size and colour must be worked
        // out at the time of the call.
        ps.SizeOverLifetime.Enabled = true; // default curve: 1 at birth to 0 at death
        Assert.Equal(2f * (1f - p.NormalizedAge), ps.EvaluateSize(p), 3);
        ps.ColorOverLifetime.Enabled = true;
        // White to transparent black gives 1 - age in every channel, which multiplies the start
        // colour. At age 0.52, green is 0.5 x 0.48 = 0.24.
        ps.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White), (1f, new Color(0f, 0f, 0f, 0f)));
        var c = ps.EvaluateColor(p);
        Assert.Equal(1f - p.NormalizedAge, c.A, 3);
        Assert.Equal(0.5f * (1f - p.NormalizedAge), c.G, 3);

        ps.SizeOverLifetime.Enabled = false;
        Assert.Equal(2f, ps.EvaluateSize(p));
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_system_moves_and_local_ones_follow()
    {
        using var t = new TestHost(frameTime: Frame);
        var world = MakeSystem(p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.StartSpeed = 0f;
        });
        var local = MakeSystem(p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.StartSpeed = 0f;
            // Emits from the origin of the system, so the particle's world x after the move is the
            // 10 units themselves. The world-space system keeps its default shape and is compared
            // with its own starting point instead.
            p.Shape = ParticleShape.Point;
            p.SimulationSpace = ParticleSimulationSpace.Local;
        });
        t.Frames(2);
        var worldStart = world.WorldPosition(world.Particles[0]);
        // No frame runs after the moves, so `WorldPosition` must use the transform as it is now
        // for local particles and ignore it for world ones.
        world.Transform.Position += new Vector3(10f, 0f, 0f);
        local.Transform.Position += new Vector3(10f, 0f, 0f);
        Assert.Equal(worldStart, world.WorldPosition(world.Particles[0]));
        Assert.Equal(10f, local.WorldPosition(local.Particles[0]).X, 1);
    }

    [Fact]
    public void A_cloned_system_has_its_own_pool_and_modules()
    {
        using var t = new TestHost(frameTime: Frame);
        var original = MakeSystem(p => p.RateOverTime = 50f);
        t.Frames(5);
        var clone = GameObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        clone.SizeOverLifetime.Enabled = true;
        // Both changes go to the clone and the checks below look at the original, so a shared
        // module or pool would show up there.
        clone.Clear();

        Assert.False(original.SizeOverLifetime.Enabled);
        Assert.Equal(5, original.ParticleCount);
        t.Frames(2);
        Assert.Equal(7, original.ParticleCount);
        Assert.Equal(2, t.Host.Rendering.ParticleSystems.Count);
    }
}
