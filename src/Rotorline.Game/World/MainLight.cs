using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Hands its light to the weather controller when created: the day light (the sun's) or the night light (the moon's).</summary>
public sealed class MainLight : Component
{
    public enum LightType
    {
        Day = 0,
        Night = 1,
    }

    public LightType type;

    protected override void Awake()
    {
        var light = GetComponent<Light>();
        if (light == null)
        {
            Log.Warning($"MainLight on {Name} has no light to hand over.");
            return;
        }
        var generator = EnvironmentGenerator.Instance;
        if (type == LightType.Day) generator.DayTimeLight = light;
        else generator.NightTimeLight = light;
    }
}
