using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Flickers a fire's light: its intensity wanders smoothly between two bounds, each fire on its own pattern.</summary>
public sealed class FireLightControl : Component
{
    public Light? fireLight;
    public float minIntensity = 1.5f;
    public float maxIntensity = 2.5f;

    /// <summary>Where in the noise this fire reads; drawn at its first frame so no two fires flicker alike.</summary>
    public float randomValue;

    protected override void Start()
    {
        fireLight ??= GetComponent<Light>();
        randomValue = GameRandom.Range(0f, 65000f);
    }

    protected override void Update()
    {
        if (fireLight != null) fireLight.Intensity = minIntensity + (maxIntensity - minIntensity) * Mathf.PerlinNoise(randomValue, Time.GameTime);
    }
}
