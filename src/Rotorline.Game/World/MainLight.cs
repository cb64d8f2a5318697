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

    /// <summary>Makes <paramref name="light"/> a main light of that type; it is handed over at once when its object is live.</summary>
    public static MainLight Attach(Light light, LightType type)
    {
        // The type must be set before the component wakes, so it is added while the object is put away.
        var go = light.GameObject;
        bool active = go.ActiveSelf;
        go.SetActive(false);
        var main = go.AddComponent<MainLight>();
        main.type = type;
        go.SetActive(active);
        return main;
    }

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
