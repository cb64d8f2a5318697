/*
 * Checks how a single body moves under forces, drag, gravity, torque and direct changes to its
 * transform. Most tests build one body with Make.Body, step the host and compare with the result
 * of the stepped formula, not the continuous one. A step adds the accelerations to the velocity,
 * applies drag to it and then moves the body with the new velocity. Expected values depend on that
 * order and on the step length.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Has to equal the frame time that Make.Host uses, since the expected values are computed from
    /// it.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(3630f, 8f)]
    [InlineData(2112f, 6f)]
    [InlineData(500f, 27.5f)]
    [InlineData(40f, 0.5f)]
    public void Constant_acceleration_against_drag_settles_at_the_discrete_terminal_speed(float a, float d)
    {
        using var t = Make.Host();
        var body = Make.Body("sphere", Vector3.Zero);
        body.Drag = d;
        body.GameObject.AddComponent<Thruster>().Amount = new Vector3(0f, 0f, a);

        // Each step shrinks the distance to the final speed by the factor 1 - d * Dt, so after 12
        // / (d * Dt) steps less than e^-12 of it is left. Drag 8 needs about 85 frames, drag 0.5
        // about 1210.
        t.Frames((int)(12f / (d * Dt)) + 10);

        // The speed settles where v = (v + a * Dt) * (1 - d * Dt). For a = 3630 and d = 8 that
        // gives 381.15, whereas the continuous a / d would be 453.75, far outside the half percent
        // allowed.
        float expected = a * (1f - d * Dt) / d;
        Assert.InRange(body.Velocity.Z, expected * 0.995f, expected * 1.005f);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void Free_fall_over_one_second_follows_the_stepped_formula()
    {
        using var t = Make.Host();
        var body = Make.Body("sphere", new Vector3(0f, 100f, 0f), gravity: true);

        // Fifty steps make one second. The stepped fall is 9.81 * 0.0004 * 1275 = 5.003 units,
        // compared with 4.905 for the continuous formula, and three decimals tell them apart.
        t.Frames(50);

        // Velocity first, then position: after n steps y = y0 - g dt^2 n(n+1)/2.
        Assert.Equal(100f - 9.81f * Dt * Dt * 50 * 51 / 2f, body.Transform.Position.Y, 3);
        Assert.Equal(-9.81f, body.Velocity.Y, 3);
        Assert.Equal(body.Transform.Position, body.Position);
    }

    [Theory]
    [InlineData(10f, 5f, 2f, 9.696f)] // (10 + 5 * 0.02) * (1 - 2 * 0.02)
    [InlineData(10f, 5f, 60f, 0f)]    // drag * step above 1 stops the body instead of reversing it
    [InlineData(0f, 100f, 0f, 2f)]
    public void One_step_applies_forces_then_drag_then_moves(float v0, float accel, float drag, float v1)
    {
        using var t = Make.Host();
        var body = Make.Body("sphere", Vector3.Zero);
        body.Drag = drag;
        body.Velocity = new Vector3(v0, 0f, 0f);
        body.AddForce(new Vector3(accel, 0f, 0f), ForceMode.Acceleration);

        t.Frames(1);

        Assert.Equal(v1, body.Velocity.X, 4);
        // The move uses the velocity after force and drag: 9.696 * 0.02 = 0.1939 in the first row,
        // not the 0.2 that the starting velocity would give.
        Assert.Equal(v1 * Dt, body.Transform.Position.X, 4);
    }

    /// <summary>
    /// For mass 4 and amount 10: Force divides by mass and multiplies by the step, 10 / 4 * 0.02 =
    /// 0.05; Acceleration leaves out the mass, 0.2; Impulse leaves out the step, 2.5;
    /// VelocityChange is taken as it is, 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 4f, 10f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 4f, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 4f, 10f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 4f, 10f, 10f)]
    public void Force_modes_scale_by_mass_and_step_as_named(ForceMode mode, float mass, float amount, float expected)
    {
        using var t = Make.Host();
        var body = Make.Body("sphere", Vector3.Zero);
        body.Mass = mass;
        body.AddForce(new Vector3(0f, amount, 0f), mode);

        t.Frames(1);

        Assert.Equal(expected, body.Velocity.Y, 4);
        t.Frames(1);
        Assert.Equal(expected, body.Velocity.Y, 4); // forces last one step only
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_velocity_and_follows_its_transform()
    {
        using var t = Make.Host();
        var body = Make.Body("sphere", new Vector3(0f, 10f, 0f), kinematic: true, gravity: true);
        body.Velocity = new Vector3(5f, 0f, 0f);
        // This force must be dropped and not saved up: the last check expects exactly 5 * Dt of
        // movement after the switch to dynamic, which leftover force would lengthen.
        body.AddForce(Vector3.UnitX * 100f);

        t.Frames(10);
        Assert.Equal(new Vector3(0f, 10f, 0f), body.Transform.Position);

        body.Transform.Position = new Vector3(3f, 4f, 5f);
        t.Frames(1);
        Assert.Equal(new Vector3(3f, 4f, 5f), body.Position);

        // Switched to dynamic it carries on from where its transform is, with the velocity it kept.
        body.IsKinematic = false;
        body.UseGravity = false;
        t.Frames(1);
        Assert.Equal(3f + 5f * Dt, body.Transform.Position.X, 4);
    }

    [Fact]
    public void A_moved_transform_teleports_a_dynamic_body()
    {
        using var t = Make.Host();
        var body = Make.Body("box", Vector3.Zero);
        body.Velocity = new Vector3(0f, 0f, 100f);
        t.Frames(5);
        Assert.Equal(10f, body.Transform.Position.Z, 3);

        body.Transform.Position = new Vector3(0f, 0f, -500f);
        t.Frames(1);

        // The step starts from the new place and the velocity survives the jump: -500 + 100 * 0.02
        // = -498.
        Assert.Equal(-498f, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void Torque_turns_the_body_and_frozen_axes_stay_put()
    {
        using var t = Make.Host();
        var free = Make.Body("box", Vector3.Zero);
        free.AngularDrag = 0f;
        // Gravity is on for this body so that the frozen y position has something to resist.
        var frozen = Make.Body("box", new Vector3(10f, 0f, 0f), gravity: true);
        frozen.AngularDrag = 0f;
        frozen.Constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionY;

        free.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Acceleration);
        frozen.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Acceleration);
        t.Frames(1);

        // An angular acceleration of 50 over 0.02 s gives 1 radian a second, and the step then
        // turns the body by 0.02 radians.
        Assert.Equal(1f, free.AngularVelocity.Y, 4);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f * Dt);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, free.Transform.Rotation)) > 0.99999f);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.Equal(0f, frozen.Transform.Position.Y);
    }

    [Fact]
    public void Torque_in_force_mode_is_divided_by_the_moments_of_inertia()
    {
        using var t = Make.Host();
        var body = Make.Body("box", Vector3.Zero);
        body.AngularDrag = 0f;
        body.Mass = 6f;
        t.Frames(1);

        // A unit cube of mass 6: each moment is 6 / 12 * (1 + 1) = 1.
        Assert.Equal(Vector3.One, body.InertiaTensor);
        // Without a mode the torque is a force, divided by the moment of 1: 3 / 1 * 0.02 = 0.06
        // radians a second.
        body.AddTorque(new Vector3(3f, 0f, 0f));
        t.Frames(1);
        Assert.Equal(3f * Dt, body.AngularVelocity.X, 4);
    }

    [Fact]
    public void Bad_values_are_refused_or_ignored_without_poisoning_the_body()
    {
        using var t = Make.Host();
        var body = Make.Body("sphere", Vector3.Zero);

        // Setters throw at once and leave the old value in place, while a non-finite force is
        // skipped and only logged. The body therefore has to be still at the origin after two
        // steps.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN, 0f, 0f));
        body.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        t.Frames(2);

        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("not a finite vector", StringComparison.Ordinal));
    }
}
