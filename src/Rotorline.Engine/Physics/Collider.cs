using System.Numerics;

namespace Rotorline.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct WorldBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(WorldBounds other)
        => Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y && Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;
}

public abstract partial class Collider
{
    // World bookkeeping. A clone copies these fields; registration checks identity, so a copy never
    // mistakes itself for the registered original.
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal int Id;
    internal WorldShape Shape;
    internal int ShapeVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal Rigidbody? Body;
    internal int BodyVersion = int.MinValue;
    internal int BodyEpoch = -1;
    internal int CellMin, CellMax;
    internal bool InGrid;
    internal bool Oversize;
    internal bool NonFinite; // its world shape is not finite: kept out of the world until its transform is
    internal int QueryStamp;

    /// <summary>The body this collider moves with: the nearest running body on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => IsRegistered ? Body : FindBody();

    /// <summary>World bounds where the collider is now.</summary>
    public WorldBounds Bounds
    {
        get
        {
            if (!IsRegistered)
            {
                BuildShape(Transform.LocalToWorld, out var s);
                return new WorldBounds(s.Min, s.Max);
            }
            World!.RefreshShape(this);
            return new WorldBounds(Shape.Min, Shape.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        BuildShape(Transform.LocalToWorld, out var s);
        if (s.Kind == ShapeKind.Box) return Narrow.ClampToBox(s, point);
        Narrow.ClosestSegmentSegment(point, point, s.P0, s.P1, out _, out var core);
        var d = point - core;
        float len = d.Length();
        return len <= s.Radius ? point : core + d * (s.Radius / len);
    }

    internal bool IsRegistered => World != null && World.Owns(this);

    internal abstract void BuildShape(in Matrix4x4 localToWorld, out WorldShape shape);

    /// <summary>Concrete colliders call this when a shape parameter changes.</summary>
    private protected void MarkShapeDirty() => ShapeDirty = true;

    private protected Vector3 _center;

    /// <summary>The shape's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    protected sealed override void OnEnable() => GameHost.CurrentOrNull?.Physics.Add(this);

    protected sealed override void OnDisable() => World?.Remove(this);

    protected sealed override void OnDestroy() => World?.Remove(this);
}

/// <summary>An oriented box: a centre and a size in the object's space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShape(in Matrix4x4 localToWorld, out WorldShape shape) => shape = WorldShape.Box(localToWorld, _center, _size);
}

/// <summary>A sphere; under an uneven scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShape(in Matrix4x4 localToWorld, out WorldShape shape)
    {
        WorldShape.Axes(localToWorld, out _, out _, out _, out var scale);
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape = WorldShape.Sphere(Vector3.Transform(_center, localToWorld), _radius * s);
    }
}

/// <summary>The axis of a capsule in its object's space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: a cylinder with hemispherical ends; the height includes the ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            MarkShapeDirty();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule lies along X, Y or Z.");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShape(in Matrix4x4 localToWorld, out WorldShape shape)
    {
        WorldShape.Axes(localToWorld, out var ax, out var ay, out var az, out var scale);
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                axis = ax;
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                axis = az;
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axis = ay;
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }
        float r = _radius * across;
        float halfCore = MathF.Max(0f, _height * along * 0.5f - r);
        var c = Vector3.Transform(_center, localToWorld);
        shape = new WorldShape { Kind = ShapeKind.Capsule, Center = c, P0 = c - axis * halfCore, P1 = c + axis * halfCore, Radius = r };
        shape.ComputeBounds();
    }
}
