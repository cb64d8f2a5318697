using System.Globalization;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// An endless run of the whole game, headless: boot through the splash screen and the main menu, start an
/// endless session, let the count-down hand over, then fly. The player's drone is made untouchable (its
/// colliders off: an autopilot that never crashes) and flies straight on its own thrust; the six bots fly
/// the blocks' paths; the generator lays and releases blocks and re-centres the world. Measures 60 s of
/// frames after a warm-up (argument: warm-up seconds, 300 by default) in which the pool makes its copies
/// (after two minutes it is still making a second copy of a block now and then: 235 KB each, once).
/// The scorer and the whole race HUD run meanwhile: score, speed bonus, bars, place, key hints.
/// </summary>
public sealed class EndlessBenchmark : IBenchmark
{
    public string Name => "endless";

    private const float FrameTime = 1f / 60f;

    public int Run(string[] args)
    {
        int warmupSeconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) ? Math.Max(0, w) : 300;
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-endless-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1, StrictServices = true };
        options.StaticStateAssemblies.Add(typeof(GameScenes).Assembly);
        using (var host = new GameHost(new HeadlessBackend(FrameTime), options))
        {
            GameScenes.Register(host);
            host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
            if (!host.RunUntil(() => host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 30f)) return Fail("no main menu");
            host.RunSeconds(2f);

            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
            CurrentGame.currEndlessModeWeatherType = WeatherType.Sun;
            LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
            if (!host.RunUntil(() => host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f)) return Fail("no main level");
            bool started = false;
            UIMainGame.giveControlToUser += () => started = true;
            if (!host.RunUntil(() => started, 15f)) return Fail("the count-down never handed over");

            var drone = GameManager.Instance.LocalPlayerDroneScript ?? throw new InvalidOperationException("no player drone");
            foreach (var c in drone.Cols) c.Enabled = false;
            if (drone.checkpointCollider != null) drone.checkpointCollider.Enabled = false;

            int resets = 0, mostLive = 0;
            EnvironmentGenerator.onOriginReset += () => resets++;
            var generator = EnvironmentGenerator.Instance;
            void Step()
            {
                host.RunFrame();
                if (generator.LiveBlockCount > mostLive) mostLive = generator.LiveBlockCount;
            }
            var result = FrameMeter.Measure(Step, warmup: warmupSeconds * 60, count: 3600);
            int bots = BotManager.Instance.raceParticipants.Count - 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"player speed {drone.rb?.Velocity.Length() ?? 0f:F0} u/s, score {ScoringSystem.Instance.currScoreFinal:F0} (x{ScoringSystem.Instance.SpeedBonusVal:F1}), bots {bots}, player rank {BotManager.Instance.GetLocalDroneRank()}, blocks laid {generator.blkCounter}, most live {mostLive}, origin resets {resets}, pool objects {ObjectPool.Instance.ReferenceCount}, alive {drone.IsAlive}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"endless: {result.MillisecondsPer:F3} ms per frame, {result.BytesPer:F0} B per frame"));
            if (host.ServiceFaults.Count > 0) return Fail(string.Join("; ", host.ServiceFaults));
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

    private static int Fail(string why)
    {
        Console.Error.WriteLine("endless: " + why);
        return 1;
    }
}
