using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Releases a bird of prey at its spot when the player's drone flies into its volume, once per placement of
/// its block: a brown eagle at night, a grey one otherwise. The HUD marks where it came from.
/// </summary>
public sealed class BirdGenerator : Component
{
    /// <summary>Raised with the generator's world position when its bird is released.</summary>
    public static event Action<Vector3>? birdSpwanedWithWorldPos;

    private Collider? _trigger;

    public Collider? TriggerVolume => _trigger;

    protected override void Awake() => _trigger = GetComponent<Collider>();

    protected override void OnEnable()
    {
        if (_trigger != null) _trigger.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_trigger == null || !_trigger.Enabled || !DroneContact.IsFlyingLocalPlayer(other)) return;
        _trigger.Enabled = false;
        var bird = GameLinks.CurrentWeather() == WeatherType.Night
            ? ObjectPool.Instance.GetItemFromPool(Tags.GameTags.EnvBlock, "EagleBrown")
            : ObjectPool.Instance.GetItemFromPool(Tags.GameTags.EnvBlock, "Eagle");
        if (bird == null) return;
        var at = Transform.Position;
        bird.Transform.Position = at;
        bird.GetComponent<Bird>()?.Initialize();
        birdSpwanedWithWorldPos?.Invoke(at);
    }
}
