using Rotorline.Engine;

namespace Rotorline.Game.Tests.World;

/// <summary>A drone's forward flight at full throttle, stepped the way the physics steps: its own thrust, start-up and drag.</summary>
internal static class FlatOut
{
    /// <summary>Where thrust and drag meet.</summary>
    public static float TopSpeed(float thrust)
    {
        float dt = Time.FixedDeltaTime, v = 0f;
        for (int i = 0; i < 5000; i++) v = (v + thrust * dt) * MathF.Max(0f, 1f - DroneController.DragFor(v, 0f) * dt);
        return v;
    }

    /// <summary>Seconds to fly a distance from a standstill: the throttle's start-up along the class's curve, then thrust against drag.</summary>
    public static float CleanTime(GameManager gm, DroneData drone, float distance)
    {
        float thrust = Drone.ThrustForPower(drone._power), ramp = DroneController.RampTimeForPower(drone._power);
        var startUp = gm.droneAccelerationCurves[drone._class];
        float dt = Time.FixedDeltaTime, v = 0f, z = 0f, t = 0f;
        while (z < distance)
        {
            v = (v + thrust * startUp.Evaluate(MathF.Min(1f, t / ramp)) * dt) * MathF.Max(0f, 1f - DroneController.DragFor(v, 0f) * dt);
            z += v * dt;
            t += dt;
        }
        return t;
    }
}
