using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A weather zone's edge across the corridor: the first time the local player's drone flies through it, it
/// announces its weather change (the start or the end of a zone). The generator gives it its data when it
/// places it on a career block; the pool's reset arms it again.
/// </summary>
public sealed class WeatherChangeTrigger : Component, IResetToDefaults, IWeatherChangeTrigger
{
    public static event Action<WeatherChangeTriggerData>? onWeatherChangeTrigger;

    public bool isTriggered;
    public WeatherChangeTriggerData? _wcdata;

    public void Initialize(WeatherChangeTriggerData data)
    {
        _wcdata = data;
        isTriggered = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A trigger nobody gave data to has nothing to announce.
        if (isTriggered || _wcdata == null) return;
        var body = other.AttachedRigidbody;
        var player = GameManager.Instance.LocalPlayer;
        if (body == null || player == null || body.GameObject != player) return;
        isTriggered = true;
        onWeatherChangeTrigger?.Invoke(_wcdata);
    }

    public void ResetToDefaults() => isTriggered = false;
}
