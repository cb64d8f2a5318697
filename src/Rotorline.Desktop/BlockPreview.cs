using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Desktop;

/// <summary>
/// Looks at landscape blocks without a session: the named block templates laid end to end as the generator
/// lays them, and a camera flying down the corridor at drone height (or, for "NAME:top", hanging high
/// behind the first block looking down it), under the sky, fog and lights of a weather as a run has them.
/// </summary>
public static class BlockPreview
{
    public const string SceneName = "BlockPreview";

    public static void Register(GameHost host, string blocks, WeatherType weather = WeatherType.Sun)
    {
        GameLayers.Register(host.Physics);
        host.Scenes.Register(SceneName, _ => Build(blocks, weather));
    }

    private static void Build(string blocks, WeatherType weather)
    {
        bool top = blocks.EndsWith(":top", StringComparison.Ordinal);
        var names = (top ? blocks[..^4] : blocks).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Rendering.Settings.Reset();

        var cameraObject = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Engine.Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 6000f;

        // The weather controller of this scene alone (no session, so no catalogues and no zones): it dresses the
        // sky dome and the two main lights at once, as a run's first frame is dressed.
        var generator = new GameObject("EnvironmentGenerator").AddComponent<EnvironmentGenerator>();
        GameScenes.WeatherSky();
        generator.SetWeather(weather);
        generator.ResetEnvironmentWeatherParams();

        float z = 0f, previousHalf = 0f, start = 0f;
        bool first = true;
        var route = new List<Vector3>();
        foreach (var name in names)
        {
            var block = Resources.Instantiate("Blocks/" + name);
            if (block == null)
            {
                Log.Warning($"No block named {name}");
                continue;
            }
            var script = block.GetComponent<EnvironmentBlock>();
            float half = (script?.Size.Z ?? 0f) / 2f;
            if (first)
            {
                start = -half;
                first = false;
            }
            else
            {
                z += previousHalf + half;
            }
            block.Transform.Position = new Vector3(0f, 0f, z);
            previousHalf = half;
            // the camera flies the block's middle path, as a bot would
            if (script != null && script.waypointPaths.Count > 0)
            {
                var path = script.waypointPaths[script.waypointPaths.Count / 2];
                for (int i = 0; i < path.GetPathPointsCount(); i++) route.Add(path.GetWaypointForID(i)!.Position);
            }
        }

        Log.Info($"Block preview: {string.Join(", ", names)} at {weather}");
        if (top)
        {
            cameraObject.Transform.Position = new Vector3(0f, 700f, start - 500f);
            cameraObject.Transform.LookAt(new Vector3(0f, 0f, start + 900f));
        }
        else
        {
            var fly = cameraObject.AddComponent<PreviewFlight>();
            fly.Route = route.Count >= 2 ? route : [new Vector3(0f, 100f, start + 30f), new Vector3(0f, 100f, z + previousHalf)];
            cameraObject.Transform.Position = fly.Route[0] + PreviewFlight.Lift;
        }
    }
}

/// <summary>Flies its object along a route of points at drone speed, a little above it, and starts over at the end.</summary>
public sealed class PreviewFlight : Component
{
    public static readonly Vector3 Lift = new(0f, 12f, -40f);

    public List<Vector3> Route = new();
    public float Speed = 350f;
    private float _distance;

    protected override void Update()
    {
        if (Route.Count < 2) return;
        _distance += Speed * Time.DeltaTime;
        if (_distance > Length()) _distance = 0f;
        Transform.Position = At(_distance) + Lift;
        Transform.LookAt(At(_distance + 250f));
    }

    private float Length()
    {
        float sum = 0f;
        for (int i = 1; i < Route.Count; i++) sum += Vector3.Distance(Route[i - 1], Route[i]);
        return sum;
    }

    private Vector3 At(float distance)
    {
        for (int i = 1; i < Route.Count; i++)
        {
            float d = Vector3.Distance(Route[i - 1], Route[i]);
            if (distance <= d) return Vector3.Lerp(Route[i - 1], Route[i], d > 0f ? distance / d : 0f);
            distance -= d;
        }
        return Route[^1];
    }
}
