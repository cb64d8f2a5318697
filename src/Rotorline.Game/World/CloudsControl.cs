using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Moves its object along its own x and z axes: a cloud drifting. With a wrap distance, a cloud that drifts that
/// far from its parent's middle (in x or z) comes back in on the other side, so a sky's clouds never run out.
/// </summary>
public sealed class CloudsControl : Component
{
    /// <summary>Units per second along the object's own x and z axes.</summary>
    public float cloudsMoveSpeed_x, cloudsMoveSpeed_z;

    /// <summary>How far from the parent's middle a cloud may drift before it comes back in on the other side (0: never).</summary>
    public float wrapDistance;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        var step = Vector3.Transform(new Vector3(cloudsMoveSpeed_x * dt, 0f, cloudsMoveSpeed_z * dt), t.LocalRotation);
        var p = t.LocalPosition + step;
        if (wrapDistance > 0f)
        {
            float span = 2f * wrapDistance;
            if (p.X > wrapDistance) p.X -= span;
            else if (p.X < -wrapDistance) p.X += span;
            if (p.Z > wrapDistance) p.Z -= span;
            else if (p.Z < -wrapDistance) p.Z += span;
        }
        t.LocalPosition = p;
    }
}
