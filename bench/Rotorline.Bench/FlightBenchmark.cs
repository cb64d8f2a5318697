/*
 * Flies one steered player drone and six bot-mode drones over a flat collider in a headless host,
 * and reports time and allocated bytes per frame. Run boots the game without the environment
 * generator, then builds the ground, camera, HUD and drones itself. Its local Frame function sets
 * the steering and runs one host frame, and FrameMeter repeats that for the warm-up and the
 * measured flight. Spawn makes each drone from its template.
 */
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// One player drone steered in a slow weave and six bot-mode drones, flying for 60 s of game time over flat
/// ground with the chase camera and the HUD, all headless.
/// </summary>
public sealed class FlightBenchmark : IBenchmark
{
    /// <summary>
    /// The backend and the steering clock both use this step, so the 600 warm-up frames are 10 s of
    /// game time and the 3600 measured ones are 60 s.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    public string Name => "flight";

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-flight-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions
        {
            DataFolder = data,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            LogToFile = false,
            RandomSeed = 1,
            StrictServices = true,
        };
        options.StaticStateAssemblies.Add(typeof(GameScenes).Assembly);
        using (var host = new GameHost(new HeadlessBackend(FrameTime), options))
        {
            // Layers and templates are registered before the boot and before the HUD and drones
            // are created from templates.
            GameLayers.Register(host.Physics);
            GameScenes.RegisterTemplates(host.Resources);
            // The HUD reads the scorer, the statistics and the sound: the whole boot but the corridor.
            GameBoot.StartNow(host, GameBoot.BuildParentWithout(typeof(EnvironmentGenerator)), secondsEach: 5f);
            _ = GameManager.Instance;
            _ = DronesDataManager.Instance;
            _ = GameDataManager.Instance;
            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };

            var ground = new GameObject("Ground") { Tag = "EnvBlock", Layer = GameLayers.Environment };
            // With a height of 2, a centre at y = -1 puts the top surface at y = 0. Along z the
            // box reaches from -10000 to 70000, so the drones start above it with a long way
            // ahead.
            ground.Transform.Position = new Vector3(0f, -1f, 30000f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2f, 80000f);
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraFollow>();
            var hud = host.Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;

            var player = Spawn(host, "DRONE_09", Drone.DroneMode.Normal, new Vector3(0f, 100f, 0f), 0);
            string[] botIds = ["DRONE_02", "DRONE_05", "DRONE_07", "DRONE_11", "DRONE_14", "DRONE_16"];
            var bots = new Drone[botIds.Length];
            for (int i = 0; i < bots.Length; i++)
                bots[i] = Spawn(host, botIds[i], Drone.DroneMode.Bot, new Vector3(-75f + 25f * i, 60f + 10f * i, 40f), i + 2);
            int fixedRank = 1;
            // Answers 1 for whichever drone is asked about, so no ranking is worked out during the
            // flight.
            GameLinks.RankForDrone = _ => fixedRank;
            hud.Caliberate();

            float t = 0f;
            void Frame()
            {
                t += FrameTime;
                // The weave repeats about every 9 s sideways at full deflection and every 5.7 s
                // vertically at no more than 0.3. The axes are set before RunFrame so that the
                // same frame can read them.
                Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.7f));
                Input.SetVirtualAxis(InputSystem.Vertical, 0.3f * MathF.Sin(t * 1.1f));
                host.RunFrame();
            }

            var result = FrameMeter.Measure(Frame, warmup: 600, count: 3600);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"player {player.Name} {(player.IsAlive ? "alive" : "crashed")} at y {player.Transform.Position.Y:F0} z {player.Transform.Position.Z:F0}, speed {player.GetSpeed():F0}; bots at z {bots[0].Transform.Position.Z:F0}..{bots[^1].Transform.Position.Z:F0}; frames {result.Count}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flight: {result.MillisecondsPer:F4} ms per frame, {result.BytesPer:F0} B per frame"));
            // Service faults are reported on the error stream but leave the exit code at 0.
            if (host.ServiceFaults.Count > 0) Console.Error.WriteLine("flight: " + string.Join("; ", host.ServiceFaults));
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

    /// <summary>
    /// The template must exist for the given id. The clone is renamed to that id, which is the name
    /// the report prints for the player, and then initialised with its mode, position and rank.
    /// </summary>
    private static Drone Spawn(GameHost host, string id, Drone.DroneMode mode, Vector3 pos, int rank)
    {
        var go = GameObject.Instantiate(host.Resources.LoadTemplate(DroneTemplates.PathPrefix + id)!);
        go.Name = id;
        var drone = go.GetComponent<Drone>()!;
        drone.Initialize(mode, pos, false, rank);
        return drone;
    }
}
