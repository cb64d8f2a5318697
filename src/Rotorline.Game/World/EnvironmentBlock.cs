using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The root of a landscape block: it measures the block's length from its bounds object, holds the bots'
/// paths and the spawners inside it, and hands the block back to the pool once the drone has left it
/// more than <see cref="ReleaseDistance"/> behind its far edge.
/// </summary>
public sealed class EnvironmentBlock : Component, IResetToDefaults
{
    /// <summary>How far past a block's far edge the drone flies before the block goes back to the pool.</summary>
    public const float ReleaseDistance = 1500f;

    /// <summary>Paths whose first point lies farther than this from a bot are not offered to it.</summary>
    public const float WaypointSearchRadius = 1000f;

    /// <summary>The object whose mesh gives the block's size; the root's own mesh when unset.</summary>
    public GameObject? BoundsGO;

    public List<WaypointSystem> waypointPaths = new();

    private Vector3 _size;
    private float _zOffset;
    private GameObject? _checkPointObj;
    private GameObject? _weatherTriggerObj;
    private readonly List<IPickupGenerator> _pickupGens = new();
    private readonly List<IRockGenerator> _rockGens = new();

    /// <summary>Placed and live.</summary>
    public bool isInit;

    public Vector3 Size => _size;

    /// <summary>Block z minus the local drone's z, as measured in the last frame tick.</summary>
    public float ZOffset => _zOffset;

    public GameObject? CheckPointObj
    {
        get => _checkPointObj;
        set => _checkPointObj = value;
    }

    /// <summary>A weather-change trigger the generator placed from the level's data, if any.</summary>
    public GameObject? WeatherTriggerObj
    {
        get => _weatherTriggerObj;
        set => _weatherTriggerObj = value;
    }

    public IReadOnlyList<IPickupGenerator> PickupGenerators => _pickupGens;
    public IReadOnlyList<IRockGenerator> RockGenerators => _rockGens;

    protected override void Awake()
    {
        LoadSizeAndScale();
        LoadWaypointPaths();
    }

    /// <summary>Size of the bounds mesh times the local scale of the object that carries it.</summary>
    public void LoadSizeAndScale() => _size = MeasureSize();

    /// <summary>What <see cref="LoadSizeAndScale"/> gives, without storing it: also works on a template.</summary>
    public Vector3 MeasureSize()
    {
        var carrier = BoundsGO ?? GameObject;
        var renderer = carrier.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Warning($"Block {GameObject.Name}: its bounds object '{carrier.Name}' has no mesh; its length is 0.");
            return Vector3.Zero;
        }
        return renderer.Mesh.LocalBounds.Size * carrier.Transform.LocalScale;
    }

    public void LoadWaypointPaths()
    {
        waypointPaths.Clear();
        GameObject.GetComponentsInChildren(waypointPaths, includeInactive: true);
    }

    protected override void Update()
    {
        // Only a placed block measures, and blocks are placed in a session, where the session manager lives.
        if (!isInit) return;
        var player = GameManager.Instance.LocalPlayer;
        if (player == null) return;
        _zOffset = Transform.Position.Z - player.Transform.Position.Z;
        if (_zOffset < 0f && -_zOffset > _size.Z * 0.5f + ReleaseDistance)
        {
            isInit = false;
            ObjectPool.Instance.ReturnItemToPool(GameObject, null);
        }
    }

    public void InitPickupGens()
    {
        for (int i = 0; i < _pickupGens.Count; i++) _pickupGens[i].GeneratePickups();
    }

    public void RegisterPickupGenerator(IPickupGenerator generator)
    {
        if (!_pickupGens.Contains(generator)) _pickupGens.Add(generator);
    }

    public void RegisterRockGenerator(IRockGenerator generator)
    {
        if (!_rockGens.Contains(generator)) _rockGens.Add(generator);
    }

    /// <summary>The nearest path whose first point lies within <see cref="WaypointSearchRadius"/>; the earlier one on a tie.</summary>
    public WaypointSystem? GetNearestWaypointPath(Vector3 position)
    {
        WaypointSystem? best = null;
        float bestDistance = WaypointSearchRadius;
        for (int i = 0; i < waypointPaths.Count; i++)
        {
            var first = waypointPaths[i].GetWaypointForID(0);
            if (first == null) continue;
            float d = Vector3.Distance(first.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = waypointPaths[i];
            }
        }
        return best;
    }

    public void ResetToDefaults()
    {
        isInit = false;
        _zOffset = 0f;
        if (_checkPointObj != null)
        {
            var gate = _checkPointObj;
            _checkPointObj = null;
            ObjectPool.Instance.ReturnItemToPool(gate, null);
        }
        if (_weatherTriggerObj != null)
        {
            var trigger = _weatherTriggerObj;
            _weatherTriggerObj = null;
            ObjectPool.Instance.ReturnItemToPool(trigger, null);
        }
        for (int i = 0; i < _pickupGens.Count; i++) _pickupGens[i].ReturnPickupsToPool();
        for (int i = 0; i < _rockGens.Count; i++) _rockGens[i].ResetGenerator();
        EnvironmentGenerator.Instance.ReturnEnvBlock(GameObject);
    }
}
