using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// The host's physics: bodies and colliders that are running, stepped once per fixed step.
/// A step, in order: poses are read from transforms that moved; dynamic bodies integrate (forces and
/// gravity change the velocity, drag scales it, the swept position moves) and write their pose back;
/// dynamic bodies are pushed out of solids; overlapping pairs are found; trigger and collision hooks run.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>Solids this close count as touching: a resting or swept body stays in contact.</summary>
    public const float ContactOffset = 0.02f;

    /// <summary>The gap a swept body stops at in front of a solid.</summary>
    public const float Skin = 0.01f;

    public const float DefaultCellSize = 16f;

    private const int DepenetrationPasses = 4;
    private const int SweepIterations = 3;
    private const int AdvancementIterations = 32;

    private static readonly string[] BuiltInLayerNames = CreateBuiltInLayerNames();

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _active = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<SweepPair> _sweepPairs = new();
    private readonly List<PendingEvent> _events = new();
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly string[] _layerNames = (string[])BuiltInLayerNames.Clone();
    private readonly uint[] _layerCollisions = new uint[32];
    private readonly ZGrid _grid = new(DefaultCellSize);
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private int _nextId;
    private int _step;
    private int _stamp;
    private int _bodyEpoch;
    private bool _dispatching;

    public PhysicsWorld(GameHost host)
    {
        _host = host;
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    /// <summary>World gravity, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Length along z of one broad-phase slice; a few times the size of a moving body suits it.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            for (int i = 0; i < _colliders.Count; i++) _grid.Remove(_colliders[i]);
            _grid.SetCellSize(value);
            for (int i = 0; i < _colliders.Count; i++) _grid.Insert(_colliders[i]);
        }
    }

    /// <summary>
    /// Makes room ahead of time for colliders filed over a stretch of <paramref name="length"/> along z, about
    /// <paramref name="collidersPerSlice"/> to a slice: a corridor of that length is then filed and recycled
    /// without allocating, even the first time it is that long.
    /// </summary>
    public void ReserveStretch(float length, int collidersPerSlice)
    {
        if (!(length > 0f) || float.IsInfinity(length)) return;
        _grid.Reserve((int)MathF.Min(MathF.Ceiling(length / _grid.CellSize) + 1f, 1 << 20), Math.Max(1, collidersPerSlice));
    }

    /// <summary>Slices the broad phase holds, filed or ready (for tests).</summary>
    public int ReservedSlices => _grid.ReservedSlices;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger and collision pairs in contact after the last step.</summary>
    public int PairCount => _pairCount;

    public int StepCount => _step;

    // ---- Layers ---------------------------------------------------------------------------------------------

    public string LayerToName(int layer) => (uint)layer < 32 ? _layerNames[layer] : "";

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(_layerNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Names a layer (an empty name clears it); names must be unique.</summary>
    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        name ??= "";
        if (name.Length > 0)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer {existing} is already called '{name}'.", nameof(name));
        }
        _layerNames[layer] = name;
    }

    /// <summary>Whether solids and triggers of these two layers ignore each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        return (_layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    internal static string BuiltInLayerName(int layer) => (uint)layer < 32 ? BuiltInLayerNames[layer] : "";

    internal static int BuiltInNameToLayer(string name) => Array.IndexOf(BuiltInLayerNames, name);

    private static string[] CreateBuiltInLayerNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    // ---- Membership -----------------------------------------------------------------------------------------

    internal bool Owns(Collider c) => c.World == this && (uint)c.WorldIndex < (uint)_colliders.Count && ReferenceEquals(_colliders[c.WorldIndex], c);

    internal bool Owns(Rigidbody b) => b.World == this && (uint)b.WorldIndex < (uint)_bodies.Count && ReferenceEquals(_bodies[b.WorldIndex], b);

    internal void Add(Collider c)
    {
        if (Owns(c)) return;
        c.World = this;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        if (++_nextId >= 1 << 30) _nextId = 1;
        c.Id = _nextId;
        c.InGrid = false;
        c.ShapeDirty = true;
        c.BodyEpoch = -1;
        c.Body = null;
        c.QueryStamp = 0;
        RefreshShape(c);
    }

    /// <summary>A collider leaves: its pairs end without exit calls.</summary>
    internal void Remove(Collider c)
    {
        if (!Owns(c)) return;
        int index = c.WorldIndex;
        int last = _colliders.Count - 1;
        if (index != last)
        {
            var moved = _colliders[last];
            _colliders[index] = moved;
            moved.WorldIndex = index;
        }
        _colliders.RemoveAt(last);
        _grid.Remove(c);
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_pairs[i].A, c) || ReferenceEquals(_pairs[i].B, c)) RemovePairAt(i);
        }
        c.World = null;
        c.WorldIndex = -1;
        c.Body = null;
    }

    internal void Add(Rigidbody b)
    {
        if (Owns(b)) return;
        b.World = this;
        b.WorldIndex = _bodies.Count;
        b.PoseVersion = int.MinValue;
        b.Colliders.Clear();
        _bodies.Add(b);
        _bodyEpoch++;
    }

    internal void Remove(Rigidbody b)
    {
        if (!Owns(b)) return;
        int index = b.WorldIndex;
        int last = _bodies.Count - 1;
        if (index != last)
        {
            var moved = _bodies[last];
            _bodies[index] = moved;
            moved.WorldIndex = index;
        }
        _bodies.RemoveAt(last);
        b.World = null;
        b.WorldIndex = -1;
        b.Colliders.Clear();
        _bodyEpoch++;
    }

    // ---- The step -------------------------------------------------------------------------------------------

    void IEngineSystem.FixedStep(GameHost host, float deltaTime) => Step(deltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds (the host calls it inside each fixed step).</summary>
    public void Step(float dt)
    {
        if (_dispatching) return; // a hook asked for a step of its own: not while contacts are being told
        _step++;

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            bool known = b.PoseVersion != int.MinValue;
            var before = b.PosePosition;
            SyncPose(b);
            // What contacts report as the body's speed: a kinematic body's is how far its transform was moved.
            b.StepVelocity = !b.IsKinematic ? b.Velocity : known && dt > 0f ? (b.PosePosition - before) / dt : Vector3.Zero;
            b.StepStart = b.PosePosition;
            b.Colliders.Clear();
            b.Moved = b.Turned = false;
        }

        _active.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            RefreshShape(c);
            if (c.NonFinite) continue;
            var body = ResolveBody(c);
            if (body == null) continue;
            body.Colliders.Add(c);
            _active.Add(c);
        }

        if (dt > 0f)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (!b.IsKinematic) Integrate(b, dt);
                b.ClearPending();
            }
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (!b.IsKinematic && b.Colliders.Count > 0) Depenetrate(b);
            }
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b.Moved) WritePose(b);
            }
        }

        FindPairs();
        Dispatch();
    }

    private static void SyncPose(Rigidbody b)
    {
        var t = b.Transform;
        if (t.Version == b.PoseVersion) return;
        b.PoseVersion = t.Version;
        b.PosePosition = t.Position;
        b.PoseRotation = t.Rotation;
    }

    private void WritePose(Rigidbody b)
    {
        var t = b.Transform;
        // Only a turned body writes its rotation: re-deriving an unchanged one under a parent would drift.
        if (b.Turned) t.SetPositionAndRotation(b.PosePosition, b.PoseRotation);
        else t.Position = b.PosePosition;
        b.PoseVersion = t.Version;
        b.Moved = b.Turned = false;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++) RefreshShape(colliders[i]);
    }

    /// <summary>
    /// Rebuilds a collider's world shape if its transform or its parameters changed. A shape that is not finite
    /// (a transform gone to NaN or infinity) is taken out of the broad phase, so no pair, sweep or query ever
    /// meets it, and said once; it is filed again as soon as its transform is finite.
    /// </summary>
    internal void RefreshShape(Collider c)
    {
        var t = c.Transform;
        int version = t.Version;
        if (version == c.ShapeVersion && !c.ShapeDirty && (c.InGrid || c.NonFinite)) return;
        var m = t.LocalToWorld;
        c.BuildShape(m, out c.Shape);
        c.ShapeVersion = version;
        c.ShapeDirty = false;
        if (!IsFinite(c.Shape.Min) || !IsFinite(c.Shape.Max) || !IsFinite(c.Shape.Center))
        {
            if (!c.NonFinite) _host.Log.Warning($"Collider '{c.Name}' has a position, rotation or scale that is not finite; it is left out of the physics until it is finite again.");
            c.NonFinite = true;
            _grid.Remove(c);
            return;
        }
        c.NonFinite = false;
        _grid.Update(c);
    }

    private Rigidbody? ResolveBody(Collider c)
    {
        int version = c.Transform.Version;
        if (c.BodyEpoch == _bodyEpoch && c.BodyVersion == version) return c.Body;
        c.Body = c.FindBody();
        c.BodyEpoch = _bodyEpoch;
        c.BodyVersion = version;
        return c.Body;
    }

    /// <summary>Brings every collider's shape up to date with its transform (queries between steps see what code moved).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++) RefreshShape(_colliders[i]);
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var constraints = b.Constraints;
        var v = b.Velocity;
        if (b.UseGravity) v += Gravity * dt;
        v += b.PendingAcceleration * dt + b.PendingVelocityChange;
        v = MaskLinear(v, constraints);
        v *= MathF.Max(0f, 1f - b.Drag * dt);

        var w = b.AngularVelocity;
        var rotation = b.PoseRotation;
        if (b.PendingTorque != Vector3.Zero) w += b.ApplyInverseInertia(b.PendingTorque, rotation) * dt;
        if (b.PendingAngularImpulse != Vector3.Zero) w += b.ApplyInverseInertia(b.PendingAngularImpulse, rotation);
        w += b.PendingAngularAcceleration * dt + b.PendingAngularVelocityChange;
        w = MaskAngular(w, constraints);
        w *= MathF.Max(0f, 1f - b.AngularDrag * dt);

        if (!IsFinite(v) || !IsFinite(w))
        {
            _host.Log.Warning($"Body '{b.Name}' got a velocity that is not finite; it is stopped.");
            v = w = Vector3.Zero;
        }

        b.StepVelocity = v;
        var move = v * dt;
        if (move != Vector3.Zero)
        {
            move = Sweep(b, move, ref v);
            b.PosePosition += move;
            b.Moved = true;
        }
        b.Velocity = v;
        b.AngularVelocity = w;

        float angle = w.Length() * dt;
        if (angle > 1e-9f)
        {
            var spin = Quaternion.CreateFromAxisAngle(w / w.Length(), angle);
            b.PoseRotation = Quaternion.Normalize(spin * rotation);
            b.Moved = true;
            b.Turned = true;
        }
        if (b.Moved) WritePose(b);
    }

    private static Vector3 MaskLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private static Vector3 MaskAngular(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Sweeping -------------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the body's solids along <paramref name="move"/> and stops them in front of the first static or
    /// kinematic solid in the way; the rest of the motion slides along it. Returns the motion made.
    /// </summary>
    private Vector3 Sweep(Rigidbody b, Vector3 move, ref Vector3 velocity)
    {
        var total = Vector3.Zero;
        var remaining = move;
        for (int iteration = 0; iteration < SweepIterations; iteration++)
        {
            if (remaining.LengthSquared() < 1e-12f) break;
            GatherSweepPairs(b, remaining);
            if (_sweepPairs.Count == 0)
            {
                total += remaining;
                break;
            }

            // Solids already touching take away the part of the motion that goes into them.
            for (int i = 0; i < _sweepPairs.Count; i++)
            {
                var p = _sweepPairs[i];
                if (p.Start.Separation > Skin) continue;
                var n = p.Start.Normal;
                float into = Vector3.Dot(remaining, n);
                if (into < 0f) remaining -= n * into;
                float vin = Vector3.Dot(velocity, n);
                if (vin < 0f) velocity -= n * vin;
            }

            float bestT = 1f;
            var bestNormal = Vector3.Zero;
            if (remaining.LengthSquared() > 1e-12f)
            {
                for (int i = 0; i < _sweepPairs.Count; i++)
                {
                    var p = _sweepPairs[i];
                    if (p.Start.Separation <= Skin) continue;
                    if (TimeOfImpact(p.Self.Shape, p.Other.Shape, remaining, p.Start, bestT, Skin, out float t, out var n) && t < bestT)
                    {
                        bestT = t;
                        bestNormal = n;
                    }
                }
            }

            var step = remaining * bestT;
            total += step;
            TranslateShapes(b, step);
            if (bestT >= 1f) break;

            float vn = Vector3.Dot(velocity, bestNormal);
            if (vn < 0f) velocity -= bestNormal * vn;
            var rest = remaining - step;
            float rn = Vector3.Dot(rest, bestNormal);
            if (rn < 0f) rest -= bestNormal * rn;
            remaining = rest;
        }
        // The shapes were moved along for the sweep; the pose write that follows rebuilds them exactly.
        TranslateShapes(b, -total);
        return total;
    }

    private void GatherSweepPairs(Rigidbody b, Vector3 move)
    {
        _sweepPairs.Clear();
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var self = colliders[i];
            if (self.IsTrigger) continue;
            var swept = self.Shape;
            var min = Vector3.Min(swept.Min, swept.Min + move) - new Vector3(ContactOffset);
            var max = Vector3.Max(swept.Max, swept.Max + move) + new Vector3(ContactOffset);
            Candidates(min, max);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (other.IsTrigger || ReferenceEquals(other.Body, b) || !LayersMeet(self, other)) continue;
                var ob = other.Body;
                if (ob != null && !ob.IsKinematic) continue; // moving bodies meet in the push-out
                Narrow.Query(self.Shape, other.Shape, out var start);
                _sweepPairs.Add(new SweepPair(self, other, start));
            }
        }
    }

    /// <summary>
    /// Conservative advancement: the separation is a lower bound of the distance, so moving by it never
    /// passes through. Finds the fraction of <paramref name="move"/> at which the separation falls to <paramref name="gap"/>.
    /// </summary>
    private static bool TimeOfImpact(in WorldShape a, in WorldShape b, Vector3 move, ContactInfo start, float limit, float gap, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = start.Normal;
        float length = move.Length();
        float sep = start.Separation;
        var sweptMin = Vector3.Min(a.Min, a.Min + move * limit);
        var sweptMax = Vector3.Max(a.Max, a.Max + move * limit);
        if (sweptMin.X > b.Max.X + gap || sweptMax.X < b.Min.X - gap || sweptMin.Y > b.Max.Y + gap || sweptMax.Y < b.Min.Y - gap
            || sweptMin.Z > b.Max.Z + gap || sweptMax.Z < b.Min.Z - gap) return false;
        for (int i = 0; i < AdvancementIterations; i++)
        {
            if (sep <= gap) return true;
            t += (sep - gap * 0.5f) / length;
            if (t >= limit) return false;
            var moved = a;
            moved.Translate(move * t);
            Narrow.Query(moved, b, out var c);
            sep = c.Separation;
            normal = c.Normal;
        }
        return true; // still closing in slowly at a grazing angle: stopping here is safe
    }

    private static void TranslateShapes(Rigidbody b, Vector3 d)
    {
        if (d == Vector3.Zero) return;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Shape.Translate(d);
    }

    // ---- Push-out -------------------------------------------------------------------------------------------

    private void Depenetrate(Rigidbody b)
    {
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            bool any = false;
            var colliders = b.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                var self = colliders[i];
                if (self.IsTrigger) continue;
                Candidates(self.Shape.Min, self.Shape.Max);
                for (int j = 0; j < _candidates.Count; j++)
                {
                    var other = _candidates[j];
                    if (other.IsTrigger || ReferenceEquals(other.Body, b) || !LayersMeet(self, other)) continue;
                    if (!Narrow.BoundsOverlap(self.Shape, other.Shape, 0f)) continue;
                    Narrow.Query(self.Shape, other.Shape, out var c);
                    if (c.Separation >= -1e-4f) continue;
                    Resolve(b, other.Body, c);
                    any = true;
                }
            }
            if (!any) break;
        }
    }

    private static void Resolve(Rigidbody b, Rigidbody? other, in ContactInfo c)
    {
        var n = c.Normal;
        float depth = -c.Separation;
        bool otherMoves = other != null && !other.IsKinematic;
        float share = 1f;
        if (otherMoves)
        {
            float ib = 1f / b.Mass, io = 1f / other!.Mass;
            share = ib / (ib + io);
            var push = MaskLinear(-n * (depth * (1f - share)), other.Constraints);
            other.PosePosition += push;
            TranslateShapes(other, push);
            other.Moved = true;
        }
        var own = MaskLinear(n * (depth * share), b.Constraints);
        b.PosePosition += own;
        TranslateShapes(b, own);
        b.Moved = true;

        // Inelastic along the normal: the closing speed goes, sliding stays.
        if (otherMoves)
        {
            var relative = b.Velocity - other!.Velocity;
            float closing = Vector3.Dot(relative, n);
            if (closing < 0f)
            {
                float ib = 1f / b.Mass, io = 1f / other.Mass;
                float j = -closing / (ib + io);
                b.Velocity = MaskLinear(b.Velocity + n * (j * ib), b.Constraints);
                other.Velocity = MaskLinear(other.Velocity - n * (j * io), other.Constraints);
            }
        }
        else
        {
            float closing = Vector3.Dot(b.Velocity, n);
            if (closing < 0f) b.Velocity -= n * closing;
        }
    }

    // ---- Pairs ----------------------------------------------------------------------------------------------

    private void FindPairs()
    {
        var margin = new Vector3(ContactOffset);
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            var body = a.Body!;
            // A dynamic body's solids and triggers look back along this step's motion, so that a fast body
            // cannot skip a thin volume between two steps. Teleports (moved transforms) are not motion.
            var motion = body.IsKinematic ? Vector3.Zero : body.PosePosition - body.StepStart;
            bool swept = motion.LengthSquared() > 1e-8f;
            var min = a.Shape.Min - margin;
            var max = a.Shape.Max + margin;
            if (swept)
            {
                min = Vector3.Min(min, min - motion);
                max = Vector3.Max(max, max - motion);
            }
            Candidates(min, max);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (ReferenceEquals(other, a) || ReferenceEquals(other.Body, body)) continue;
                if (!FindsPair(a, other)) continue;
                if (!LayersMeet(a, other)) continue;
                bool trigger = a.IsTrigger || other.IsTrigger;
                if (!trigger && body.IsKinematic && (other.Body == null || other.Body.IsKinematic)) continue;
                if (Narrow.BoundsOverlap(a.Shape, other.Shape, trigger ? 0f : ContactOffset))
                {
                    Narrow.Query(a.Shape, other.Shape, out var c);
                    if (trigger ? c.Separation <= 0f : c.Separation <= ContactOffset)
                    {
                        Touch(a, other, trigger, c);
                        continue;
                    }
                }
                if (trigger && swept && (other.Body == null || other.Body.IsKinematic) && PassedThrough(a.Shape, other.Shape, motion, out var crossed))
                    Touch(a, other, trigger, crossed);
            }
        }

        for (int i = _pairCount - 1; i >= 0; i--)
        {
            ref var p = ref _pairs[i];
            if (p.Step == _step) continue;
            if (p.Trigger) _events.Add(new PendingEvent(EventKind.Exit, p.A, p.B, default, Vector3.Zero, p.Key));
            RemovePairAt(i);
        }
    }

    /// <summary>Which side of a pair looks for it: a collider without a body never does; a dynamic side before a kinematic one.</summary>
    private static bool FindsPair(Collider a, Collider other)
    {
        if (other.Body == null) return true;
        bool aDynamic = !a.Body!.IsKinematic, otherDynamic = !other.Body.IsKinematic;
        if (aDynamic != otherDynamic) return aDynamic;
        return a.Id < other.Id;
    }

    /// <summary>Whether a shape now at <paramref name="end"/> touched <paramref name="other"/> on its way along <paramref name="motion"/>.</summary>
    private static bool PassedThrough(in WorldShape end, in WorldShape other, Vector3 motion, out ContactInfo contact)
    {
        var start = end;
        start.Translate(-motion);
        Narrow.Query(start, other, out contact);
        if (contact.Separation <= 0f) return true;
        return TimeOfImpact(start, other, motion, contact, 1f, 1e-4f, out _, out _);
    }

    private void Touch(Collider a, Collider b, bool trigger, in ContactInfo c)
    {
        // Keyed by both ids in order and by kind: a collider that turns into a trigger starts a new pair.
        bool aFirst = a.Id < b.Id;
        long lo = aFirst ? a.Id : b.Id, hi = aFirst ? b.Id : a.Id;
        long key = (lo << 32) | (hi << 1) | (trigger ? 1L : 0L);
        if (_pairIndex.TryGetValue(key, out int index))
        {
            _pairs[index].Step = _step;
            return;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount] = new Pair { A = a, B = b, Key = key, Trigger = trigger, Step = _step };
        _pairIndex.Add(key, _pairCount);
        _pairCount++;

        var relative = (a.Body?.StepVelocity ?? Vector3.Zero) - (b.Body?.StepVelocity ?? Vector3.Zero);
        var contact = new ContactInfo { Separation = c.Separation, Normal = c.Normal, Point = c.Point };
        _events.Add(new PendingEvent(trigger ? EventKind.Enter : EventKind.Collision, a, b, contact, relative, key));
    }

    private void RemovePairAt(int index)
    {
        _pairIndex.Remove(_pairs[index].Key);
        int last = --_pairCount;
        if (index != last)
        {
            _pairs[index] = _pairs[last];
            _pairIndex[_pairs[index].Key] = index;
        }
        _pairs[last] = default;
    }

    private bool LayersMeet(Collider a, Collider b)
        => (_layerCollisions[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    /// <summary>Fills the candidate list with colliders whose bounds touch the box.</summary>
    private void Candidates(Vector3 min, Vector3 max)
    {
        _candidates.Clear();
        int stamp = NextStamp();
        _grid.Collect(min.Z, max.Z, stamp, _candidates);
        int write = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            var s = c.Shape;
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) continue;
            _candidates[write++] = c;
        }
        _candidates.RemoveRange(write, _candidates.Count - write);
    }

    private int NextStamp()
    {
        if (++_stamp == 0) _stamp = 1;
        return _stamp;
    }

    // ---- Hooks ----------------------------------------------------------------------------------------------

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Exits first: a body passing from one volume into the next leaves before it enters.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < _events.Count; i++)
                {
                    var e = _events[i];
                    if ((e.Kind == EventKind.Exit) != (pass == 0)) continue;
                    Deliver(e);
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(in PendingEvent e)
    {
        // Hooks run between these checks: a collider switched off by one is told nothing more.
        for (int side = 0; side < 2; side++)
        {
            if (!Still(e.A, e.IdA) || !Still(e.B, e.IdB)) return;
            if (e.Kind != EventKind.Exit && !_pairIndex.ContainsKey(e.Key)) return;
            var self = side == 0 ? e.A : e.B;
            var other = side == 0 ? e.B : e.A;
            var go = self.GameObject;
            var body = self.Body;
            var bodyObject = body != null && !ReferenceEquals(body.GameObject, go) && !body.IsDestroyed ? body.GameObject : null;
            Collision? collision = null;
            if (e.Kind == EventKind.Collision)
            {
                // A contact nobody listens to (a boulder landing on the ground) makes nothing.
                if (!ListensToCollisions(go) && (bodyObject == null || !ListensToCollisions(bodyObject))) continue;
                collision = side == 0
                    ? new Collision(other, e.Contact.Point, e.Contact.Normal, e.RelativeVelocity)
                    : new Collision(other, e.Contact.Point, -e.Contact.Normal, -e.RelativeVelocity);
            }
            Tell(go, e.Kind, other, collision);
            if (bodyObject != null) Tell(bodyObject, e.Kind, other, collision);
        }
    }

    private bool Still(Collider c, int id) => c.Id == id && Owns(c);

    private static bool ListensToCollisions(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsActiveAndEnabled && components[i].TypeInfo.HasCollisionEnter) return true;
        return false;
    }

    private void Tell(GameObject go, EventKind kind, Collider other, Collision? collision)
    {
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: component.CallTriggerEnter(other); break;
                    case EventKind.Exit: component.CallTriggerExit(other); break;
                    default: component.CallCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                _host.Log.Error($"{(kind == EventKind.Collision ? "OnCollisionEnter" : kind == EventKind.Enter ? "OnTriggerEnter" : "OnTriggerExit")} of {component} failed: {ex}");
            }
        }
    }

    // ---- Queries --------------------------------------------------------------------------------------------

    /// <summary>The nearest collider along a ray; rays that start inside a collider do not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        GatherRay(origin, direction, maxDistance);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (!Narrow.Ray(c.Shape, origin, direction, best, out float d, out var n)) continue;
            best = d;
            hit = new RaycastHit(c, origin + direction * d, n, d);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return 0;
        GatherRay(origin, direction, maxDistance);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (!Narrow.Ray(c.Shape, origin, direction, maxDistance, out float d, out var n)) continue;
            var h = new RaycastHit(c, origin + direction * d, n, d);
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > d) at--;
            results.Insert(at, h);
        }
        return results.Count;
    }

    /// <summary>Colliders that overlap a sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || float.IsInfinity(radius)) return 0;
        SyncTransforms();
        var probe = WorldShape.Sphere(center, radius);
        Candidates(probe.Min, probe.Max);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            Narrow.Query(probe, c.Shape, out var contact);
            if (contact.Separation <= 0f) results.Add(c);
        }
        return results.Count;
    }

    private bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !IsFinite(origin) || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        direction /= len;
        SyncTransforms();
        return true;
    }

    private void GatherRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float z0 = origin.Z;
        float z1 = float.IsPositiveInfinity(maxDistance)
            ? (direction.Z > 1e-9f ? float.MaxValue : direction.Z < -1e-9f ? float.MinValue : z0)
            : z0 + direction.Z * maxDistance;
        _candidates.Clear();
        _grid.Collect(MathF.Min(z0, z1), MathF.Max(z0, z1), NextStamp(), _candidates);
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers)
        => (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0;

    // ---- Records ----------------------------------------------------------------------------------------------

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public bool Trigger;
        public int Step;
    }

    private enum EventKind : byte
    {
        Enter,
        Exit,
        Collision,
    }

    private readonly struct PendingEvent(EventKind kind, Collider a, Collider b, ContactInfo contact, Vector3 relativeVelocity, long key)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider A = a;
        public readonly int IdA = a.Id;
        public readonly Collider B = b;
        public readonly int IdB = b.Id;
        public readonly ContactInfo Contact = contact;
        public readonly Vector3 RelativeVelocity = relativeVelocity;
        public readonly long Key = key;
    }

    private readonly record struct SweepPair(Collider Self, Collider Other, ContactInfo Start);
}
