using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Turns its object slowly about its own axes: the sun (or the moon) wandering across the sky.</summary>
public sealed class SunControl : Component
{
    /// <summary>Degrees per second about the object's own x and y axes.</summary>
    public float sunRotationSpeed_x, sunRotationSpeed_y;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * VectorMath.Euler(sunRotationSpeed_x * dt, sunRotationSpeed_y * dt, 0f));
    }
}
