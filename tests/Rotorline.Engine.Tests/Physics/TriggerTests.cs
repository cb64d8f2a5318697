/*
 * Exercises trigger contacts from the outside: objects are placed, moved, switched off or
 * destroyed, frames are run on a test host, and the enter and exit texts gathered by
 * ContactRecorder components are compared as ordered lists. Flight is the shared scene of a
 * kinematic body with its collider on a child, facing a gate volume. Changes made between frames
 * show up in the logs only after Frames has run. Several tests also read the physics pair and
 * collider counts, which reveal pairs that ended without any event.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests;

public sealed class TriggerTests
{
    /// <summary>A kinematic drone-like body whose sphere sits on a child, recorders on both, and a gate volume at z = 10.</summary>
    private sealed class Flight
    {
        /// <summary>
        /// The body starts at the origin, away from the gate, so nothing is logged until a test
        /// moves it. The sphere sits on a child to show that contacts reach both the collider's own
        /// object and the body above it.
        /// </summary>
        public Flight()
        {
            Volume = Make.Box("Gate", new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 2f), trigger: true);
            VolumeLog = Volume.GameObject.AddComponent<ContactRecorder>();
            Body = new GameObject("Drone").AddComponent<Rigidbody>();
            Body.IsKinematic = true;
            BodyLog = Body.GameObject.AddComponent<ContactRecorder>();
            var child = new GameObject("Hull", Body.Transform);
            Sphere = child.AddComponent<SphereCollider>();
            Sphere.Radius = 0.5f;
            HullLog = child.AddComponent<ContactRecorder>();
        }

        public BoxCollider Volume { get; }
        public Rigidbody Body { get; }
        public SphereCollider Sphere { get; }
        public ContactRecorder VolumeLog { get; }
        public ContactRecorder BodyLog { get; }
        public ContactRecorder HullLog { get; }
    }

    [Fact]
    public void A_tweened_kinematic_body_enters_and_leaves_a_volume_exactly_once_on_every_side()
    {
        using var t = Make.Host();
        var f = new Flight();
        // The linear tween carries the body from z 0 to 20 in one second, right through the gate
        // at z 10 and out the far side.
        f.Body.Transform.TweenPosition(new Vector3(0f, 0f, 20f), 1f).SetEase(Ease.Linear);

        t.Frames(80);

        // The volume hears the name of the object holding the collider, "Hull", and not that of
        // the body, "Drone".
        Assert.Equal(new[] { "enter Hull", "exit Hull" }, f.VolumeLog.Events);
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, f.HullLog.Events);
        // The body's recorder hears the same two events as the hull's, though the body object has
        // no collider of its own.
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, f.BodyLog.Events);
        Assert.Same(f.Body, f.Sphere.AttachedRigidbody);
        Assert.Equal(0, t.Host.Physics.PairCount);
    }

    /// <summary>
    /// The different speeds and starting points shift where the steps fall relative to the gate at
    /// z 50, so a pass cannot rest on one lucky position.
    /// </summary>
    [Theory]
    [InlineData(600f, 0f)]
    [InlineData(600f, 5.5f)]
    [InlineData(450f, 3.3f)]
    public void A_fast_body_crossing_a_thin_volume_between_two_steps_still_enters_and_leaves_once(float speed, float startZ)
    {
        using var t = Make.Host();
        var gate = Make.Box("Gate", new Vector3(0f, 0f, 50f), new Vector3(20f, 20f, 0.5f), trigger: true);
        var gateLog = gate.GameObject.AddComponent<ContactRecorder>();
        var body = Make.Body("sphere", new Vector3(0f, 0f, startZ));
        body.GetComponent<SphereCollider>()!.Radius = 0.2f;
        body.Velocity = new Vector3(0f, 0f, speed);

        t.Frames(20);

        Assert.Equal(new[] { "enter Body sphere", "exit Body sphere" }, gateLog.Events);
        // Confirms that the body really got past the gate and that the volume did not hold it
        // back.
        Assert.True(body.Transform.Position.Z > 100f);
    }

    [Fact]
    public void A_teleported_body_does_not_touch_the_volumes_it_jumped_over()
    {
        using var t = Make.Host();
        var gate = Make.Box("Gate", new Vector3(0f, 0f, 50f), new Vector3(20f, 20f, 0.5f), trigger: true);
        var gateLog = gate.GameObject.AddComponent<ContactRecorder>();
        var body = Make.Body("sphere", Vector3.Zero);
        // The body already has a velocity and has been stepped, so the later jump happens to a
        // body in motion along the same axis as the gate.
        body.Velocity = new Vector3(0f, 0f, 1f);
        t.Frames(2);

        // Writing the position is a teleport: the path from about z 0 to z 100 crosses the gate at
        // 50, yet it must not be swept the way motion from velocity is.
        body.Transform.Position = new Vector3(0f, 0f, 100f);
        t.Frames(2);

        Assert.Empty(gateLog.Events);
    }

    [Fact]
    public void A_parent_moving_the_body_moves_its_colliders_for_the_next_step()
    {
        using var t = Make.Host();
        var f = new Flight();
        var carrier = new GameObject("Carrier");
        f.Body.Transform.SetParent(carrier.Transform);
        t.Frames(2);
        Assert.Empty(f.VolumeLog.Events);

        // Only the carrier is written to; the body keeps its local position, so its new world
        // place has to be picked up through the hierarchy.
        carrier.Transform.Position = new Vector3(0f, 0f, 10f);
        t.Frames(1);

        Assert.Equal(new[] { "enter Hull" }, f.VolumeLog.Events);
    }

    /// <summary>
    /// These strings are matched in Set below, where "volume" is handled by the default case.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "collider", "collider object", "body object", "volume" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_off_ends_the_pair_silently_and_switching_on_enters_again(string what)
    {
        using var t = Make.Host();
        var f = new Flight();
        f.Body.Transform.Position = new Vector3(0f, 0f, 10f);
        t.Frames(2);
        Assert.Equal(new[] { "enter Hull" }, f.VolumeLog.Events);

        void Set(bool on)
        {
            switch (what)
            {
                case "collider": f.Sphere.Enabled = on; break;
                case "collider object": f.Sphere.GameObject.SetActive(on); break;
                // Deactivating the body object takes the child holding the sphere with it.
                case "body object": f.Body.GameObject.SetActive(on); break;
                default: f.Volume.Enabled = on; break;
            }
        }

        Set(false);
        t.Frames(3);
        // Neither side is told of an exit when the pair ends this way; only the pair count shows
        // that it is gone.
        Assert.Equal(new[] { "enter Hull" }, f.VolumeLog.Events);
        Assert.Equal(new[] { "enter Gate" }, f.HullLog.Events);
        Assert.Equal(0, t.Host.Physics.PairCount);

        Set(true);
        t.Frames(1);
        // The body never left z 10, so switching on starts a new pair and a second enter follows
        // without an exit between them.
        Assert.Equal(new[] { "enter Hull", "enter Hull" }, f.VolumeLog.Events);

        // Moving away while everything is switched on is what produces an exit, and just one, for
        // the newer pair.
        f.Body.Transform.Position = new Vector3(0f, 0f, 30f);
        t.Frames(1);
        Assert.Equal(new[] { "enter Hull", "enter Hull", "exit Hull" }, f.VolumeLog.Events);
    }

    [Fact]
    public void Objects_cloned_from_a_template_or_a_live_object_take_part_on_their_own()
    {
        using var t = Make.Host();
        var gate = Make.Box("Gate", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 4f), trigger: true);
        var gateLog = gate.GameObject.AddComponent<ContactRecorder>();
        var template = GameObject.CreateTemplate("Pickup");
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<SphereCollider>();

        var first = GameObject.Instantiate(template, new Vector3(0f, 0f, 10f), System.Numerics.Quaternion.Identity);
        t.Frames(1);
        // The source is a live clone that is already in contact with the gate. The copy must not
        // inherit that contact but start its own, which gives the second enter.
        var second = GameObject.Instantiate(first, new Vector3(0f, 0f, 11f), System.Numerics.Quaternion.Identity);
        t.Frames(1);
        Assert.Equal(new[] { "enter Pickup", "enter Pickup" }, gateLog.Events);

        // The two clones leave in different ways: the first is switched off and stays silent, the
        // second moves out and gives the one exit.
        first.SetActive(false);
        second.Transform.Position = new Vector3(0f, 0f, 40f);
        t.Frames(1);
        Assert.Equal(new[] { "enter Pickup", "enter Pickup", "exit Pickup" }, gateLog.Events);
        Assert.Equal(2, t.Host.Physics.ColliderCount); // the gate and the second clone; the template never joins
    }

    [Fact]
    public void Growing_a_volume_or_turning_it_solid_is_seen_on_the_next_step()
    {
        using var t = Make.Host();
        var f = new Flight();
        f.Body.Transform.Position = new Vector3(0f, 0f, 0f);
        // Centres are 8 apart and the hull's radius is 0.5, so radius 7 reaches 7.5 and misses,
        // while 8.5 reaches 9 and overlaps.
        var near = Make.Sphere("NearMiss", new Vector3(0f, 0f, 8f), 7f, trigger: true);
        var log = near.GameObject.AddComponent<ContactRecorder>();
        t.Frames(2);
        Assert.Empty(log.Events);

        near.Radius = 8.5f; // the speed-dependent near-miss volume widening
        t.Frames(1);
        Assert.Equal(new[] { "enter Hull" }, log.Events);

        // Unlike switching a collider off, turning the volume solid does report an exit, since
        // both colliders remain but no longer form a pair.
        near.IsTrigger = false; // a kinematic body against a static solid: no pair at all
        t.Frames(1);
        Assert.Equal(new[] { "enter Hull", "exit Hull" }, log.Events);
    }

    [Fact]
    public void No_physics_runs_while_time_stands_still()
    {
        using var t = Make.Host();
        var f = new Flight();
        var falling = Make.Body("sphere", new Vector3(0f, 50f, 0f), gravity: true);
        // With a time scale of zero the frames still run but no step does. The move into the gate
        // made meanwhile is noticed in the first frame after time resumes.
        t.Host.Time.TimeScale = 0f;
        f.Body.Transform.Position = new Vector3(0f, 0f, 10f);
        t.Frames(10);

        Assert.Empty(f.VolumeLog.Events);
        Assert.Equal(50f, falling.Transform.Position.Y);

        t.Host.Time.TimeScale = 1f;
        t.Frames(1);
        Assert.Equal(new[] { "enter Hull" }, f.VolumeLog.Events);
    }

    [Fact]
    public void A_pair_needs_a_body_on_one_side()
    {
        using var t = Make.Host();
        // All three colliders overlap, but with no Rigidbody among them no pair is formed.
        var a = Make.Box("A", Vector3.Zero, Vector3.One * 2f, trigger: true);
        var aLog = a.GameObject.AddComponent<ContactRecorder>();
        var b = Make.Sphere("B", new Vector3(0.5f, 0f, 0f), 1f, trigger: true);
        var solid = Make.Box("Solid", new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Frames(3);
        Assert.Empty(aLog.Events);

        b.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        t.Frames(1);
        // Giving B a body makes the pair A and B only; A and Solid still have no body between
        // them, so "Solid" does not appear in the log.
        Assert.Equal(new[] { "enter B" }, aLog.Events);
        Assert.NotNull(solid);
    }

    [Fact]
    public void A_body_laid_with_its_volume_over_a_hundred_colliders_starts_every_contact_without_allocating()
    {
        // A moving piece whose sweeping volume spans its block: the block is laid around it and its first step
        // starts a contact with every wall, ledge and gate at once.
        using var t = Make.Host();
        t.Host.Physics.ReserveStretch(3000f, 8); // as the game does at boot for its corridor
        for (int i = 0; i < 100; i++) Make.Box("Ledge " + i, new Vector3(0f, 0f, i * 4f), Vector3.One * 2f);
        for (int i = 0; i < 3; i++) Make.Box("Rock " + i, new Vector3(0f, 0f, 2000f + i * 4f), Vector3.One * 2f);
        GameObject Mover(float z)
        {
            var mover = new GameObject("Mover");
            var body = mover.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            // The sweep is 420 long, so at z 200 it covers -10 to 410 and takes in the ledges from
            // 0 to 396, but not the rocks from 2000 on.
            var sweep = mover.AddComponent<BoxCollider>();
            sweep.IsTrigger = true;
            sweep.Size = new Vector3(10f, 10f, 420f);
            new GameObject("Hull", mover.Transform).AddComponent<SphereCollider>().Radius = 1f;
            // Made as a pooled copy is: on and back off before any step.
            mover.SetActive(false);
            mover.Transform.Position = new Vector3(0f, 0f, z);
            return mover;
        }
        // One laid among a few rocks first, for the hooks and tables a small meeting needs.
        var first = Mover(2000f);
        var second = Mover(200f);
        // This warm-up has to come before the measurement, so that what is set up once on a first
        // contact is not counted against the second mover. It is then switched off so that its
        // pairs are gone from the final count.
        first.SetActive(true);
        t.Frames(5);
        first.SetActive(false);
        t.Frames(1);

        // The counter covers this thread alone and includes the activation as well as the step. No
        // ContactRecorder is attached in this scene, because whatever its hooks allocate on this
        // thread would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        t.Frames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly one pair per ledge, all from the sweep. The solid hull also sits inside the
        // ledge at z 200, but a kinematic body against a static solid makes no pair.
        Assert.Equal(100, t.Host.Physics.PairCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Colliders_made_and_destroyed_mid_game_join_and_leave_cleanly()
    {
        using var t = Make.Host();
        var f = new Flight();
        f.Body.Transform.Position = new Vector3(0f, 0f, 10f);
        t.Frames(1);

        var late = Make.Sphere("Late", new Vector3(0f, 0f, 10.5f), 1f, trigger: true);
        var lateLog = late.GameObject.AddComponent<ContactRecorder>();
        t.Frames(1);
        Assert.Equal(new[] { "enter Hull" }, lateLog.Events);

        GameObject.Destroy(late.GameObject);
        // Here the collider component is destroyed and its object stays, whereas the line above
        // destroys a whole object.
        GameObject.Destroy(f.Volume);
        t.Frames(2);
        // Destroying a collider ends its pairs without an exit, as switching off does. The one
        // collider left is the hull's sphere.
        Assert.Equal(new[] { "enter Gate", "enter Late" }, f.HullLog.Events);
        Assert.Equal(0, t.Host.Physics.PairCount);
        Assert.Equal(1, t.Host.Physics.ColliderCount);
    }

    [Fact]
    public void Hooks_that_switch_off_and_destroy_objects_while_contacts_are_told_are_safe()
    {
        using var t = Make.Host();
        var first = Make.Box("First", new Vector3(0f, 0f, 10f), Vector3.One * 4f, trigger: true);
        var second = Make.Box("Second", new Vector3(0f, 0f, 10.5f), Vector3.One * 4f, trigger: true);
        var secondLog = second.GameObject.AddComponent<ContactRecorder>();
        var body = Make.Body("sphere", new Vector3(0f, 0f, 10f), kinematic: true);
        var bodyLog = body.GameObject.AddComponent<ContactRecorder>();
        var firstLog = first.GameObject.AddComponent<ContactRecorder>();
        // The hook runs while the step's contacts are still being told. It takes away both parties
        // of its own pair, and the body is also half of the pair with Second that is still
        // waiting. The test depends on First being told before Second; the other order would leave
        // an entry in secondLog.
        firstLog.OnEnter = other =>
        {
            other.GameObject.SetActive(false);
            GameObject.Destroy(first.GameObject);
        };

        t.Frames(3);

        Assert.Equal(0, t.Log.Count(LogLevel.Error));
        // Both volumes were entered in one step; the first hook took the body away before the second pair was told.
        Assert.Single(bodyLog.Events);
        Assert.Empty(secondLog.Events);
        Assert.True(first.GameObject.IsDestroyed);

        // The pair that was dropped untold is not lost for good: once the body is active again,
        // Second gets a normal enter. First no longer exists, so it takes no part.
        body.GameObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(new[] { "enter Body sphere" }, secondLog.Events);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_hear()
    {
        using var t = Make.Host();
        var f = new Flight();
        // The exception from the volume's hook must end up in the log as an error and must not
        // keep the hull's recorder from being told.
        f.VolumeLog.OnEnter = _ => throw new InvalidOperationException("boom");
        f.Body.Transform.Position = new Vector3(0f, 0f, 10f);

        t.Frames(1);

        Assert.True(t.Log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(new[] { "enter Gate" }, f.HullLog.Events);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_make_no_pairs()
    {
        using var t = Make.Host();
        var f = new Flight();
        f.Volume.GameObject.Layer = 9;
        // The layer is set on the child holding the sphere, and the body object's layer is left
        // alone, so it is the collider's own object that decides.
        f.Sphere.GameObject.Layer = 10;
        Rotorline.Engine.Physics.IgnoreLayerCollision(9, 10);
        f.Body.Transform.Position = new Vector3(0f, 0f, 10f);
        t.Frames(2);
        Assert.Empty(f.VolumeLog.Events);

        // Nothing has moved since the ignored frames; lifting the rule is enough for the
        // overlapping pair to form on the next step.
        Rotorline.Engine.Physics.IgnoreLayerCollision(9, 10, ignore: false);
        t.Frames(1);
        Assert.Equal(new[] { "enter Hull" }, f.VolumeLog.Events);
    }
}
