using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Launches an aeroplane at the player's drone when the drone flies into its volume, once per placement of
/// its block: one of four liveries, at a random height, from 400 units beyond the generator, flying down the
/// generator's lane towards the drone.
/// </summary>
public sealed class AirplaneGenerator : Component
{
    public const float SpawnAhead = 400f;

    /// <summary>
    /// The aeroplane closes on the drone at its own speed plus the drone's: it never starts nearer than this
    /// many seconds of that, so however fast the drone flew into the volume there is time to see it and move.
    /// </summary>
    public const float MinReactionTime = 1f;

    public float minYVal = 30f;
    public float maxYVal = 200f;
    public static readonly string[] planeNames = ["Airplane_Red", "Airplane_Blue", "Airplane_Green", "Airplane_Yellow"];

    private Collider? _trigger;

    public Collider? TriggerVolume => _trigger;

    protected override void Awake() => _trigger = GetComponent<SphereCollider>();

    protected override void OnEnable()
    {
        if (_trigger != null) _trigger.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_trigger == null || !_trigger.Enabled || !DroneContact.IsFlyingLocalPlayer(other)) return;
        _trigger.Enabled = false;
        string planeName = planeNames[GameRandom.Range(0, planeNames.Length)];
        var plane = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.EnvBlock, planeName);
        if (plane == null) return;
        plane.GetComponent<Airplane>()?.Initialize();
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        var at = Transform.Position;
        float z = SpawnZ(at.Z, drone != null ? drone.Transform.Position.Z : at.Z - SpawnAhead, drone != null ? drone.GetSpeed() : 0f);
        plane.Transform.Position = new Vector3(at.X, GameRandom.Range(minYVal, maxYVal), z);
    }

    /// <summary>400 beyond the generator, or farther when that would leave the drone less than <see cref="MinReactionTime"/>.</summary>
    public static float SpawnZ(float generatorZ, float droneZ, float droneSpeed)
        => MathF.Max(generatorZ + SpawnAhead, droneZ + (Airplane.speed + MathF.Max(droneSpeed, 0f)) * MinReactionTime);
}
