using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// The weather changing without end, headless: the world generator's weather controller with a main camera,
/// the day and night lights and the session's sky dome, going through every transition there is (sun to night,
/// night to fog, fog to sun, sun to fog, fog to night, night to sun), a new zone every 30 s of game time, with
/// the bend swinging and a few fires flickering. One whole round is the warm-up; the next is measured.
/// </summary>
public sealed class WeatherBenchmark : IBenchmark
{
    public string Name => "weather";

    private const float FrameTime = 1f / 60f;
    private const int FramesPerZone = 30 * 60;

    private static readonly WeatherType[] Round =
        [WeatherType.Night, WeatherType.Fog, WeatherType.Sun, WeatherType.Fog, WeatherType.Night, WeatherType.Sun];

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-weather-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1, StrictServices = true };
        options.StaticStateAssemblies.Add(typeof(GameScenes).Assembly);
        int turns = 0;
        using (var host = new GameHost(new HeadlessBackend(FrameTime), options))
        {
            GameBoot.StartWith(host, typeof(EnvironmentGenerator));
            var generator = EnvironmentGenerator.Instance;
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 120f, -40f);
            MainLight("Sun", Game.MainLight.LightType.Day, 1.4f);
            MainLight("Moon", Game.MainLight.LightType.Night, 0.6f).Enabled = false;
            SkyDome.Build(seed: 5);
            new GameObject("WorldBend").AddComponent<WorldBendSetting>();
            for (int i = 0; i < 6; i++)
            {
                var fire = new GameObject("Fire");
                fire.Transform.Position = new Vector3(i % 2 == 0 ? -250f : 250f, 40f, i * 300f);
                fire.AddComponent<Light>().Type = LightType.Point;
                fire.AddComponent<FireLightControl>();
            }
            EnvironmentGenerator.onWeatherChange += () => turns++;
            generator.SetWeather(WeatherType.Sun);
            generator.ResetEnvironmentWeatherParams();

            // The zones' records exist before the run, as the level catalogue's do.
            var zones = Array.ConvertAll(Round, static w => new WeatherChangeTriggerData { wtype = w, triggerType = WeatherTriggerType.Start });
            int frame = 0, zone = 0;
            void Step()
            {
                if (frame++ % FramesPerZone == 0) generator.FogGenTrigger_onWeatherChangeTrigger(zones[zone++ % zones.Length]);
                // the camera flies on, as in a session
                camera.Transform.Position += new Vector3(0f, 0f, 330f * FrameTime);
                host.RunFrame();
            }
            int roundFrames = Round.Length * FramesPerZone;
            var result = FrameMeter.Measure(Step, warmup: roundFrames, count: roundFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"transitions {zone}, weather turns {turns}, ended in {generator._currentWeatherType}, fog {host.Rendering.Settings.FogDensity:F5}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"weather: {result.MillisecondsPer:F3} ms per frame, {result.BytesPer:F0} B per frame ({result.BytesPer * result.Count:F0} B in {result.Count} frames)"));
            if (host.ServiceFaults.Count > 0)
            {
                Console.Error.WriteLine("weather: " + string.Join("; ", host.ServiceFaults));
                return 1;
            }
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static Light MainLight(string name, MainLight.LightType type, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.EulerAngles = new Vector3(45f, -25f, 0f);
        var light = go.AddComponent<Light>();
        light.Intensity = intensity;
        Game.MainLight.Attach(light, type);
        return light;
    }
}
