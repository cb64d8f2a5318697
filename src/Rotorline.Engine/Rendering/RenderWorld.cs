using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// What the drawing backend reads each frame: the enabled cameras, renderers, lights, particle systems,
/// labels and ground shadows, and the scene-wide render settings. Components join while they run and leave
/// when disabled or destroyed. Before drawing it advances the particle systems and places the ground shadows.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    public RenderWorld()
    {
        GroundProbe = new FlatGroundProbe(Settings);
    }

    public RenderSettings Settings { get; } = new();

    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<MeshRenderer> Renderers { get; } = new();

    /// <summary>The renderers drawn as the sky (<see cref="MeshRenderer.DrawnAsSky"/>), apart from the world's.</summary>
    public RenderList<MeshRenderer> SkyRenderers { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<ParticleSystem> ParticleSystems { get; } = new();
    public RenderList<TextLabel3D> Labels { get; } = new();
    public RenderList<GroundShadow> Shadows { get; } = new();

    /// <summary>Finds the ground under a shadow caster; a flat ground at <see cref="RenderSettings.GroundHeight"/> until physics offers better.</summary>
    public IGroundProbe GroundProbe { get; set; }

    /// <summary>The camera tagged "MainCamera", else the enabled camera of lowest depth; null when none runs.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    public void BeforeRender(GameHost host)
    {
        float scaled = host.Time.FrameDeltaTime;
        float unscaled = host.Time.UnscaledDeltaTime;
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            var ps = ParticleSystems[i];
            ps.Simulate(ps.UseUnscaledTime ? unscaled : scaled);
        }
        bool shadowsOn = ShadowsOn();
        for (int i = 0; i < Shadows.Count; i++)
        {
            if (shadowsOn) Shadows[i].Place(GroundProbe);
            else Shadows[i].Hide();
        }
    }

    /// <summary>True while a running directional light throws shadows, or while none runs.</summary>
    public bool ShadowsOn()
    {
        bool anyDirectional = false;
        for (int i = 0; i < Lights.Count; i++)
        {
            var light = Lights[i];
            if (light.Type != LightType.Directional) continue;
            if (light.CastShadows) return true;
            anyDirectional = true;
        }
        return !anyDirectional;
    }

    /// <summary>The running host's render world.</summary>
    public static RenderWorld Current => GameHost.Current.Rendering;

    internal static RenderWorld? CurrentOrNull => GameHost.CurrentOrNull?.Rendering;
}

/// <summary>Finds the ground below a point for projected shadows.</summary>
public interface IGroundProbe
{
    /// <summary>Looks straight down from <paramref name="from"/> up to <paramref name="maxDistance"/>.</summary>
    bool TryFindGround(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal);
}

/// <summary>An endless flat ground at the settings' ground height.</summary>
public sealed class FlatGroundProbe(RenderSettings settings) : IGroundProbe
{
    public bool TryFindGround(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        float h = from.Y - settings.GroundHeight;
        point = new Vector3(from.X, settings.GroundHeight, from.Z);
        return h >= 0f && h <= maxDistance;
    }
}

/// <summary>
/// An unordered list of running components with O(1) add and remove; each member keeps its own index.
/// Iterate with <see cref="Count"/> and the indexer (no enumerator, no allocation).
/// </summary>
public sealed class RenderList<T> where T : RenderComponent
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        // A clone of a listed component carries its original's slot: trust the slot only if it points back here.
        int slot = item.RenderSlot;
        if (slot >= 0 && slot < Count && ReferenceEquals(_items[slot], item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RenderSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item)) return;
        var last = _items[--Count];
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[Count] = null!;
        item.RenderSlot = -1;
    }
}

/// <summary>A component that the render world lists while it runs.</summary>
public abstract class RenderComponent : Component
{
    internal int RenderSlot = -1;

    protected sealed override void OnEnable() => Join(RenderWorld.Current);

    protected sealed override void OnDisable()
    {
        var world = RenderWorld.CurrentOrNull;
        if (world != null) Leave(world);
    }

    internal abstract void Join(RenderWorld world);
    internal abstract void Leave(RenderWorld world);
}

/// <summary>The running host's render settings and world bend.</summary>
public static class Rendering
{
    public static RenderSettings Settings => GameHost.Current.Rendering.Settings;

    public static Camera? MainCamera => GameHost.Current.Rendering.MainCamera;

    /// <summary>Where the world bend draws <paramref name="worldPoint"/> when seen from <paramref name="cameraPosition"/>.</summary>
    public static Vector3 BendPoint(Vector3 worldPoint, Vector3 cameraPosition) => Settings.BendPoint(worldPoint, cameraPosition);
}
