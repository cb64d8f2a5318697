/*
 * Runs short physics scenes and checks how solid bodies collide: fast flight into thin walls,
 * push-out from overlap, resting, sliding, mass shares and kinematic pushing. A test makes a host,
 * builds colliders with the Make helpers, attaches ContactRecorder where contact events matter,
 * steps with t.Frames and then reads positions, velocities and logs. One frame is one physics step
 * of 0.02 s, so speeds turn into distances per step by that factor. Recorders have to be attached
 * before the frames in which the contact is expected, since they only note hooks as they arrive.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests;

public sealed class CollisionTests
{
    /// <summary>
    /// At 600 units a second a step covers about 12 units, so a check of end positions alone could
    /// jump the one-unit wall. The start offsets shift where the steps fall relative to it. Around
    /// z = 75000 neighbouring floats are 1/128 apart, which tests the contact tolerances as well.
    /// </summary>
    public static TheoryData<string, float, float> FastFlights => new()
    {
        // shape, wall yaw in degrees, start z (different phases against the 12-unit step)
        { "sphere", 0f, 0f },
        { "sphere", 0f, 5.3f },
        { "box", 0f, 2.9f },
        { "capsule", 0f, 7.7f },
        { "sphere", 35f, 1.1f },
        { "box", 35f, 8.6f },
        { "capsule", -20f, 4.4f },
        { "box", 0f, 74990f }, // far down the corridor, where floats are coarse
    };

    /// <summary>
    /// Drag pulls the speed from 600 towards 4800 * (1 - 8 * 0.02) / 8 = 504, which is still 10
    /// units a step. Over 15 frames that makes more than 150 units, three times the distance to the
    /// wall, so a body that is not stopped ends far behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastFlights))]
    public void Nothing_tunnels_through_a_one_unit_wall_at_600_units_per_second(string shape, float wallYaw, float startZ)
    {
        using var t = Make.Host();
        // Wide enough that a body sliding along a slanted wall does not reach its end within the test.
        float wallZ = 50f + (startZ > 1000f ? startZ : 0f);
        var wall = Make.Box("Wall", new Vector3(0f, 0f, wallZ), new Vector3(400f, 30f, 1f), new Vector3(0f, wallYaw, 0f), tag: "EnvBlock");
        var body = Make.Body(shape, new Vector3(0f, 0f, startZ));
        var log = body.GameObject.AddComponent<ContactRecorder>();
        body.GameObject.AddComponent<Thruster>().Amount = new Vector3(0f, 0f, 600f * 8f);
        body.Drag = 8f;
        body.Velocity = new Vector3(0f, 0f, 600f);

        t.Frames(15);

        // Still on the near side of the wall's plane, stopped against it, with one collision reported.
        float depth = Vector3.Dot(body.Transform.Position - wall.Transform.Position, wall.Transform.Forward);
        // The depth is the signed distance of the body's centre along the wall's forward axis, so
        // the same test works for the yawed walls; a negative value means the side it came from.
        Assert.True(depth < 0f, $"the body got through: {body.Transform.Position}");
        Assert.Equal(new[] { "collision Wall" }, log.Events);
        // Only the speed into the wall has to vanish. Against a yawed wall the thruster still
        // drives the body sideways, so the whole velocity cannot be compared with zero.
        Assert.True(MathF.Abs(Vector3.Dot(body.Velocity, wall.Transform.Forward)) < 0.05f, $"v {body.Velocity} p {body.Transform.Position} {string.Join(",", log.Events)}");
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Collision_reports_the_other_collider_its_tag_and_the_first_contact_point_to_both_sides(string shape)
    {
        using var t = Make.Host();
        var wall = Make.Box("Rock", new Vector3(0f, 0f, 20f), new Vector3(10f, 10f, 20f), tag: "EnvBlock"); // front face at z = 10
        var wallLog = wall.GameObject.AddComponent<ContactRecorder>();
        // The body is off the rock's centre at x = 1, y = 2, so a contact point taken from the
        // rock's own position would fail the checks below. The box and the capsule touch along a
        // face or a line, and the middle of it is expected.
        var body = Make.Body(shape, new Vector3(1f, 2f, 0f));
        body.GameObject.Tag = "Player";
        var log = body.GameObject.AddComponent<ContactRecorder>();
        body.Velocity = new Vector3(0f, 0f, 50f);
        body.GameObject.AddComponent<Thruster>().Amount = new Vector3(0f, 0f, 20f);

        t.Frames(40); // meets the face after about 0.19 s and keeps pressing against it

        var hit = Assert.Single(log.Collisions);
        Assert.Same(wall, hit.Collider);
        Assert.True(hit.GameObject.CompareTag("EnvBlock"));
        Assert.Equal(1f, hit.Point.X, 2);
        Assert.Equal(2f, hit.Point.Y, 2);
        Assert.Equal(10f, hit.Point.Z, 1);
        Assert.True(hit.Normal.Z < -0.99f); // from the rock towards the body
        // The body's record gives its own motion as seen from the rock, so flying towards +z
        // yields a positive value.
        Assert.True(hit.RelativeVelocity.Z > 0f);

        var back = Assert.Single(wallLog.Collisions);
        Assert.Equal("Player", back.GameObject.Tag);
        // The rock's record has the normal reversed: it points from the body towards the rock.
        Assert.True(back.Normal.Z > 0.99f);
    }

    /// <summary>
    /// Start positions that already overlap a 2-unit box turned 45 degrees about z. For the sphere
    /// at (0.9, 0.9) the centre lies 1.8 / sqrt(2) = 1.27 along the face normal; the face is at 1
    /// and the radius is 0.5, so it is about 0.23 deep.
    /// </summary>
    public static TheoryData<string, Vector3> Overlaps => new()
    {
        { "sphere", new Vector3(0.9f, 0.9f, 0f) },
        { "box", new Vector3(0.2f, 1.3f, 0.1f) },
        { "capsule", new Vector3(-1.2f, 0.7f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_dynamic_body_is_pushed_out_of_a_rotated_static_box(string shape, Vector3 start)
    {
        using var t = Make.Host();
        var block = Make.Box("Block", Vector3.Zero, new Vector3(2f, 2f, 2f), new Vector3(0f, 0f, 45f));
        var body = Make.Body(shape, start);
        var log = body.GameObject.AddComponent<ContactRecorder>();

        // The body has neither speed nor gravity, so only the push-out can move it, and one step
        // has to be enough.
        t.Frames(1);

        var solid = body.GetComponent<Collider>()!;
        // The separation is measured straight from the two shapes, independently of what the world
        // reported. It may be negative by no more than 0.001, and the gap may not exceed the
        // contact offset.
        Narrow.Query(solid.Shape, block.Shape, out var contact);
        Assert.InRange(contact.Separation, -1e-3f, PhysicsWorld.ContactOffset);
        Assert.Equal(new[] { "collision Block" }, log.Events);
        t.Frames(5);
        Assert.Single(log.Events); // resting in contact is one collision, not one per step
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_ground()
    {
        using var t = Make.Host();
        var ground = Make.Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(100f, 2f, 100f)); // top at y = 0
        var body = Make.Body("sphere", new Vector3(0f, 5f, 0f), gravity: true);
        var log = body.GameObject.AddComponent<ContactRecorder>();

        // The sphere's underside falls 4.5 units, which takes just under a second; the remaining
        // two of the three seconds show that it stays down. It rests with its centre one radius
        // above the ground, at y = 0.5.
        t.Frames(150);

        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.5f);
        Assert.Equal(new[] { "collision Ground" }, log.Events);
        Assert.NotNull(ground);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_contact_makes_its_collision_only_for_a_body_that_listens(bool listening)
    {
        using var t = Make.Host();
        Make.Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(400f, 2f, 100f));
        var log = new List<ContactRecorder>();
        // Drops a sphere from y = 3, with a recorder only in the listening case. The first drop
        // becomes log[0] and the measured one log[1].
        Rigidbody Drop(float x)
        {
            var body = Make.Body("sphere", new Vector3(x, 3f, 0f), gravity: true);
            if (listening) log.Add(body.GameObject.AddComponent<ContactRecorder>());
            return body;
        }
        // One landing first, so that the world's own tables have their room.
        var first = Drop(100f);
        t.Frames(100);
        GameObject.Destroy(first.GameObject);
        t.Frames(1);
        Drop(100f);
        // The new body gets one step before the count starts, so the cost of taking it in is not
        // measured. The landing comes about 0.7 s into the fall, well inside the 100 frames that
        // are.
        t.Frames(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(100);
        long landing = GC.GetAllocatedBytesForCurrentThread() - before;
        if (listening)
        {
            Assert.Equal(new[] { "collision Ground" }, log[1].Events);
            Assert.True(landing > 0);
        }
        else
        {
            // Nothing listens to a boulder landing: no collision record is made for it.
            Assert.Equal(0, landing);
        }
    }

    [Fact]
    public void A_body_slides_along_a_wall_it_grazes()
    {
        using var t = Make.Host();
        Make.Box("Boundary", new Vector3(5f, 0f, 100f), new Vector3(1f, 20f, 200f)); // inner face at x = 4.5
        var body = Make.Body("box", new Vector3(3f, 0f, 0f));
        body.Velocity = new Vector3(50f, 0f, 300f);

        t.Frames(20);

        // The box is half a unit wide from its centre, so the face at 4.5 stops it at x = 4.
        // Forward it covers 6 units a step, 120 in 20 frames if nothing slows it.
        Assert.InRange(body.Transform.Position.X, 3.9f, 4.0f);
        Assert.True(body.Transform.Position.Z > 100f, "the wall should not stop the forward motion");
    }

    [Fact]
    public void Two_dynamic_bodies_push_each_other_apart_by_their_masses()
    {
        using var t = Make.Host();
        var light = Make.Body("sphere", new Vector3(-0.4f, 0f, 0f));
        var heavy = Make.Body("sphere", new Vector3(0.4f, 0f, 0f));
        // With masses 1 and 3 the overlap is shared in inverse proportion: the light sphere moves
        // 0.15 and the heavy one 0.05, which leaves the centres one unit apart, exactly two radii.
        heavy.Mass = 3f;
        var lightLog = light.GameObject.AddComponent<ContactRecorder>();
        var heavyLog = heavy.GameObject.AddComponent<ContactRecorder>();

        t.Frames(1);

        // 0.2 of overlap: the light one takes three quarters of it.
        Assert.Equal(-0.55f, light.Transform.Position.X, 2);
        Assert.Equal(0.45f, heavy.Transform.Position.X, 2);
        Assert.Equal(new[] { "collision Body sphere" }, lightLog.Events);
        Assert.Equal(new[] { "collision Body sphere" }, heavyLog.Events);
    }

    [Fact]
    public void A_kinematic_body_moving_into_a_dynamic_one_shoves_it_and_meets_no_static_solid()
    {
        using var t = Make.Host();
        var wallLog = Make.Box("Wall", new Vector3(0f, 0f, 3f), Vector3.One).GameObject.AddComponent<ContactRecorder>();
        var pusher = Make.Body("box", Vector3.Zero, kinematic: true);
        var pusherLog = pusher.GameObject.AddComponent<ContactRecorder>();
        // The ball spans z -1.7 to -0.7, clear of the pusher's rear face at -0.5, so no contact
        // exists until the pusher is moved.
        var ball = Make.Body("sphere", new Vector3(0f, 0f, -1.2f));

        pusher.Transform.Position = new Vector3(0f, 0f, 3f); // right into the wall: kinematic bodies do not collide with statics
        t.Frames(1);
        Assert.Empty(wallLog.Events);
        Assert.Empty(pusherLog.Events);

        pusher.Transform.Position = new Vector3(0f, 0f, -1f);
        t.Frames(1);
        // At z = -1 the pusher's rear face is at -1.5, so the ball's centre has to end at -2 or
        // beyond. The kinematic body gives no way and the ball takes the whole push.
        Assert.True(ball.Transform.Position.Z <= -2f + 1e-3f);
        Assert.Equal(new[] { "collision Body sphere" }, pusherLog.Events);
    }
}
