/*
 * Keeps local placement as the source of truth and derives the world matrix and rotation on
 * demand. Setters store local values and call MarkDirty; world getters call Refresh, which brings
 * the ancestors up to date before combining with them. World setters convert their input into the
 * parent's space and end in the local setters. SetParent also keeps the child lists, the scene's
 * root list and the object's active state in step with the hierarchy.
 */
using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to an ordered parent.
/// World values are derived and cached; a change marks the transform and its descendants dirty.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True while the cached world matrix and rotation are stale. When a transform is dirty its
    /// descendants are too, because refreshing a child refreshes its ancestors first; MarkDirty
    /// relies on this.
    /// </summary>
    private bool _dirty = true;
    private int _version;

    internal Transform()
    {
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> more children than it has now, so that parenting them later allocates nothing.</summary>
    public void ReserveChildren(int count)
    {
        if (count > 0) _children.EnsureCapacity(_children.Count + count);
    }

    /// <summary>Bumped every time this transform's world placement may have changed (own or an ancestor's change).</summary>
    public int Version => _version;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        get
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            // A root's order is kept by its scene; a root without a scene reports 0.
            return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        _parent._children.Remove(this);
        // The clamp runs after the removal, so the count is already one lower. Of four children,
        // index 9 clamps to 3, which appends; SetAsLastSibling depends on this.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // No angles are stored; they are worked out from the quaternion at each read.
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Goes through the parent's full inverse matrix, so the parent's scale counts: under an
        // unrotated parent at the origin with scale 2, world (4,0,0) is stored as (2,0,0).
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left to solve for
        // local.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale as the product of local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(VectorMath.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);
    public Vector3 Right => Vector3.Transform(VectorMath.Right, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with zero scale on an axis, yields identity, so
    /// points then pass through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes both fields before one MarkDirty, so the version rises once; going through the two
    /// property setters would raise it twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Rotation only: neither position nor scale applies, so the length of the vector is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = VectorMath.Euler(eulerDegrees);
        // The right-hand factor acts first. Putting q on the left turns the already placed object
        // about world axes; on the right it turns about the object's own axes.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, VectorMath.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the current rotation
        // stays.
        if (dir.LengthSquared() > 1e-12f) Rotation = VectorMath.LookRotation(dir, worldUp);
    }

    /// <summary>A child found by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, and the first match is final: if two
        // children are named A and only the second holds B, "A/B" returns null. An empty path
        // returns this transform.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as its own child. SetParent uses that to refuse
        // parenting a transform to itself as well as to a descendant.
        for (var t = this; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: a root of its scene).</summary>
    /// <param name="worldPositionStays">Keep the world placement (true) or the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        if (GameObject.IsDestroyed) return;

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // World values must be read before the parent changes, since they are derived through
            // the old parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldScene = GameObject.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        _parent = parent;
        Scene? newScene;
        if (parent != null)
        {
            parent._children.Add(this);
            newScene = parent.GameObject.Scene;
        }
        else
        {
            // Becoming a root does not change the scene; the object moves from its parent's child
            // list to the root list.
            newScene = oldScene;
            newScene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Fields are set directly so that one MarkDirty below covers them. A world scale of 6
            // under a parent scale of 2 becomes 3.
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
        }
        MarkDirty();

        // Settle the active state first: an object that becomes live must know whether it is active.
        GameObject.RefreshActiveInHierarchy();
        if (newScene != oldScene) GameObject.AssignScene(newScene);
    }

    /// <summary>
    /// A parent scale near zero would give infinity or NaN, so the world scale is taken over
    /// undivided.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// The live list, not a copy: reparenting or reordering while iterating over it changes the
    /// iteration.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Only unlinks from the parent. The scene's root list, active state and children are not
    /// touched here.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    private void MarkDirty()
    {
        _version++;
        // If already dirty, the descendants are dirty as well, so repeated changes between two
        // reads do not walk the subtree again.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the left factor acts first: scale, then rotation, then the
        // translation set below, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Rotation is combined apart from the matrix, which may hold scale or skew, and is
            // normalized so rounding does not build up down the chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
