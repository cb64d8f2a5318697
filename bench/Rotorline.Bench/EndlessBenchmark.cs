using System.Globalization;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// An endless run of the whole game, headless: boot through the splash screen and the main menu, start an
/// endless session, let the count-down hand over, then fly. The player's drone is made untouchable (its
/// solid colliders off: an autopilot that never crashes) and flies on its own thrust down each block's
/// nearest path, as a bot would, so it collects the pickup lines and sets off the rocks, birds and aeroplanes
/// (its checkpoint volume stays on); the six bots fly the blocks' paths; the generator lays and releases
/// blocks and re-centres the world. Measures 60 s of frames after a warm-up (argument: warm-up seconds, 300 by
/// default) in which the pool makes its copies, prolonged until the pool has made none for two minutes (the chain
/// finds a rare mix of blocks needing another copy of one now and then for a quarter of an hour: 235 KB each, once). The scorer and the whole race HUD run meanwhile: score, speed bonus, bars,
/// place, key hints, pickup texts, the bird blinker.
/// </summary>
public sealed class EndlessBenchmark : IBenchmark
{
    public string Name => "endless";

    private const float FrameTime = 1f / 60f;
    private const int QuietSeconds = 120;
    private const int MaxWarmupSeconds = 1800;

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
            drone.GameObject.AddComponent<Autopilot>();

            int resets = 0, mostLive = 0, frame = 0;
            var met = new HazardCount();
            EnvironmentGenerator.onOriginReset += () => resets++;
            Pickup.onPickup += (_, _, _) => met.Pickups++;
            BirdGenerator.birdSpwanedWithWorldPos += _ => met.Birds++;
            ScoringSystem.onNearMiss += () => met.NearMisses++;
            var generator = EnvironmentGenerator.Instance;
            var pool = ObjectPool.Instance;
            void Step()
            {
                host.RunFrame();
                if (generator.LiveBlockCount > mostLive) mostLive = generator.LiveBlockCount;
                // Rocks and aeroplanes are counted as they come out of the pool, twice a second.
                if (++frame % 30 == 0) met.Sample(pool);
            }
            // Warm up for the seconds asked, then on until the pool has gone two minutes without making a copy
            // (the chain keeps finding rare mixes of blocks for a while): what is measured is steady flight.
            int warmedFrames = 0, quietFrames = 0, made = pool.ReferenceCount;
            while (warmedFrames < MaxWarmupSeconds * 60 && (warmedFrames < warmupSeconds * 60 || quietFrames < QuietSeconds * 60))
            {
                Step();
                warmedFrames++;
                quietFrames = pool.ReferenceCount == made ? quietFrames + 1 : 0;
                made = pool.ReferenceCount;
            }
            // Frames in which the pool makes a copy are told apart: the copy is the pool growing, not the flight.
            int copyFrames = 0;
            long copyBytes = 0;
            void Measured()
            {
                int before = pool.ReferenceCount;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                Step();
                if (pool.ReferenceCount == before) return;
                copyFrames++;
                copyBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            var result = FrameMeter.Measure(Measured, warmup: 0, count: 3600, onMeasureStart: met.Reset);
            int madeDuring = pool.ReferenceCount - made;
            // The total as well as the mean: a few hundred bytes in a minute round to "0 B per frame".
            int steadyFrames = result.Count - copyFrames;
            long steadyTotal = (long)Math.Round(result.BytesPer * result.Count) - copyBytes;
            double steadyBytes = steadyFrames == 0 ? 0 : (double)steadyTotal / steadyFrames;
            int bots = BotManager.Instance.raceParticipants.Count - 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"player speed {drone.rb?.Velocity.Length() ?? 0f:F0} u/s, score {ScoringSystem.Instance.currScoreFinal:F0} (x{ScoringSystem.Instance.SpeedBonusVal:F1}), bots {bots}, player rank {BotManager.Instance.GetLocalDroneRank()}, blocks laid {generator.blkCounter}, most live {mostLive}, origin resets {resets}, pool objects {ObjectPool.Instance.ReferenceCount}, alive {drone.IsAlive}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"warm-up {warmedFrames / 60} s (the pool made its last copy {(warmedFrames - quietFrames) / 60} s in); while measuring the pool made {madeDuring} copies ({copyBytes / 1024} KB in {copyFrames} frames, left out of the steady figure)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"per minute: {met.Pickups} pickups collected, {met.NearMisses} near misses; hazards met: {met.Rocks} rocks, {met.Birds} birds, {met.Planes} aeroplanes"));
            string copies = copyFrames == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"; {result.BytesPer:F0} B per frame with the pool's {madeDuring} new copies");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"endless: {result.MillisecondsPer:F3} ms per frame, {steadyBytes:F0} B per frame in steady flight ({steadyTotal} B in its {steadyFrames} frames{copies})"));
            // Home again: every pickup, hazard and effect is back in the pool.
            float flown = (warmedFrames + result.Count) / 60f;
            GameManager.Instance.EndGameSessionAndReturnToHome();
            if (!host.RunUntil(() => host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 20f)) return Fail("never got home");
            var back = new System.Text.StringBuilder();
            int stillOut = 0;
            foreach (var name in PooledPieces)
            {
                stillOut += pool.CountOut(name);
                back.Append(back.Length == 0 ? "" : ", ").Append(name).Append(' ').Append(pool.CountOut(name)).Append('/').Append(pool.CountMade(name));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after {flown / 60f:F1} minutes of flight, home: out of the pool / made: {back}"));
            if (stillOut > 0) return Fail($"{stillOut} pickups, hazards or effects did not come back to the pool");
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

    private static readonly string[] PooledPieces =
    [
        "CashPickup", "GoldPickup", "Rock", "Eagle", "Airplane_Red", "Airplane_Blue", "Airplane_Green", "Airplane_Yellow",
        "FX_PickupCash", "FX_PickupGold", "FX_DroneCrashIndicator",
    ];

    private static int Fail(string why)
    {
        Console.Error.WriteLine("endless: " + why);
        return 1;
    }
}

/// <summary>What the measured minute met, counted without allocating.</summary>
internal sealed class HazardCount
{
    public int Pickups, Birds, Rocks, Planes, NearMisses;
    private int _rocksOut, _planesOut;

    public void Reset() => Pickups = Birds = Rocks = Planes = NearMisses = 0;

    public void Sample(ObjectPool pool)
    {
        int rocks = pool.CountOut("Rock");
        if (rocks > _rocksOut) Rocks += rocks - _rocksOut;
        _rocksOut = rocks;
        int planes = 0;
        foreach (var name in AirplaneGenerator.planeNames) planes += pool.CountOut(name);
        if (planes > _planesOut) Planes += planes - _planesOut;
        _planesOut = planes;
    }
}

/// <summary>Flies the drone it is on down one of the paths of each block it enters, picked at random, like a player following a line.</summary>
internal sealed class Autopilot : Component
{
    private const float Lead = 0.35f;
    private List<Transform>? _path;
    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger || other.GetComponent<EnvironmentBlock>() is not { } block || block.waypointPaths.Count == 0) return;
        var path = block.waypointPaths[GameRandom.Range(0, block.waypointPaths.Count)].waypoints;
        if (path.Count > 1) _path = path;
    }

    protected override void Update()
    {
        if (_path == null || _body == null) return;
        var p = Transform.Position;
        var v = _body.Velocity;
        var (x, y) = At(p.Z + v.Z * Lead);
        Input.SetVirtualAxis(InputSystem.Horizontal, Math.Clamp(((x - p.X) / Lead - v.X) / 20f, -1f, 1f));
        Input.SetVirtualAxis(InputSystem.Vertical, Math.Clamp(((y - p.Y) / Lead - v.Y) / 20f, -1f, 1f));
    }

    private (float X, float Y) At(float z)
    {
        var path = _path!;
        var first = path[0].Position;
        if (z <= first.Z) return (first.X, first.Y);
        for (int i = 1; i < path.Count; i++)
        {
            var b = path[i].Position;
            if (z > b.Z) continue;
            var a = path[i - 1].Position;
            float t = (z - a.Z) / MathF.Max(b.Z - a.Z, 0.001f);
            return (a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        }
        var last = path[^1].Position;
        return (last.X, last.Y);
    }
}
