using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// Draws a mesh at its object's transform in one material colour (alpha below 1 draws it see-through,
/// after the solid world, farthest first). Named material floats carry per-renderer shader values; the
/// shader reads <see cref="EmissionFloat"/> (0 lit, 1 unlit full colour), the rest are kept for game code.
/// A renderer <see cref="DrawnAsSky"/> is part of the backdrop: drawn behind everything else.
/// </summary>
public sealed class MeshRenderer : RenderComponent, IColorTarget, IAlphaTarget
{
    public const string EmissionFloat = "Emission";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Mesh _mesh = Mesh.Box;
    private float _emission;
    private bool _sky;

    public Mesh Mesh
    {
        get => _mesh;
        set => _mesh = value ?? throw new ArgumentNullException(nameof(value), "A mesh renderer needs a mesh.");
    }

    /// <summary>Sets the mesh to a built-in shape.</summary>
    public PrimitiveShape? Shape
    {
        get => _mesh.Shape;
        set
        {
            if (value is PrimitiveShape shape) _mesh = Mesh.Get(shape);
        }
    }

    /// <summary>The material colour; multiplied with the mesh's vertex colours when it has them.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>The value the shader reads for emission (0 lit .. 1 unlit), kept apart so drawing needs no look-up.</summary>
    public float Emission
    {
        get => _emission;
        set => SetFloat(EmissionFloat, value);
    }

    /// <summary>
    /// Part of the sky: drawn right after the camera clears, before the world, unbent, without writing depth,
    /// farthest first, so the whole world draws over it however close it really is. Sun, moon, stars and
    /// clouds hang on a small dome around the camera this way.
    /// </summary>
    public bool DrawnAsSky
    {
        get => _sky;
        set
        {
            if (_sky == value) return;
            var world = IsActiveAndEnabled ? RenderWorld.CurrentOrNull : null;
            if (world != null) Leave(world);
            _sky = value;
            if (world != null) Join(world);
        }
    }

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
        if (name == EmissionFloat) _emission = Mathf.Clamp01(value);
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>The world-space box around the drawn mesh (before the world bend).</summary>
    public Aabb Bounds => _mesh.LocalBounds.Transformed(Transform.LocalToWorld);

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    internal override void Join(RenderWorld world) => (_sky ? world.SkyRenderers : world.Renderers).Add(this);
    internal override void Leave(RenderWorld world) => (_sky ? world.SkyRenderers : world.Renderers).Remove(this);
}
