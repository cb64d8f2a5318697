using System.Numerics;

namespace Rotorline.Engine;

/// <summary>A shape of the physics world. Concrete shapes and the world that moves them live with the physics layer.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and never blocks.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision hook is told: the other collider and the first contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
