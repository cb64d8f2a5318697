using Rotorline.Engine;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// The weather controller on its own stage: the world generator booted, a main camera, the day and night lights
/// handed over by their <see cref="MainLight"/>s, and every weather change recorded with the game time it came at.
/// </summary>
internal sealed class WeatherStage : IDisposable
{
    public const float NightLightIntensity = 0.6f;

    public readonly TestHost T;
    public readonly EnvironmentGenerator Generator;
    public readonly Camera Camera;
    public readonly Light Day, Night;
    public readonly List<(float At, WeatherType Weather)> Changes = new();
    private float _start;

    public WeatherStage(TestHost? host = null)
    {
        T = host ?? new TestHost();
        if (host == null) GameBoot.StartWith(T.Host, typeof(EnvironmentGenerator));
        Generator = EnvironmentGenerator.Instance;
        var cameraObject = new GameObject("Main Camera") { Tag = Rotorline.Engine.Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Day = MainLightObject("Sun", Game.MainLight.LightType.Day, 1.15f);
        Night = MainLightObject("Moon", Game.MainLight.LightType.Night, NightLightIntensity);
        Night.Enabled = false;
        EnvironmentGenerator.onWeatherChange += Record;
    }

    private static Light MainLightObject(string name, MainLight.LightType type, float intensity)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Intensity = intensity;
        Game.MainLight.Attach(light, type);
        return light;
    }

    private void Record() => Changes.Add((Elapsed, Generator._currentWeatherType));

    public RenderSettings Settings => T.Host.Rendering.Settings;

    /// <summary>Game seconds since the stage was last dressed.</summary>
    public float Elapsed => Time.GameTime - _start;

    /// <summary>Dresses the scene for a weather as a session start does, and starts the clock.</summary>
    public void Dress(WeatherType weather)
    {
        Generator.SetWeather(weather);
        Generator.ResetEnvironmentWeatherParams();
        Changes.Clear();
        _start = Time.GameTime;
    }

    public void Run(float seconds) => T.Host.RunSeconds(seconds);

    /// <summary>Runs until the weather is <paramref name="weather"/> (at most a minute) and says when it turned.</summary>
    public float RunUntilWeather(WeatherType weather)
    {
        T.Host.RunUntil(() => Generator._currentWeatherType == weather, 60f);
        return Elapsed;
    }

    /// <summary>Runs until no weather tween is left (at most a minute) and says when the last one ended.</summary>
    public float RunUntilSettled()
    {
        T.Host.RunUntil(() => T.Host.Tweens.ActiveCount == 0, 60f);
        return Elapsed;
    }

    public void Zone(WeatherType weather, WeatherTriggerType edge)
        => Generator.FogGenTrigger_onWeatherChangeTrigger(new WeatherChangeTriggerData { wtype = weather, triggerType = edge });

    public void Dispose()
    {
        EnvironmentGenerator.onWeatherChange -= Record;
        T.Dispose();
    }
}
