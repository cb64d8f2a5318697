using System.Globalization;
using System.Numerics;
using System.Xml;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// A minute of endless corridor, headless: the shipped blocks and catalogues, the generator, the pool, and
/// seven stand-in drones (the player and six bots: kinematic bodies with a trigger collider) flown along +z
/// at 400 units/s, re-centred past z 75000. Measures the frames after a warm-up that fills the pool
/// (argument: warm-up seconds). ENDLESS_TRACE=1 first lists the frames that allocate and why.
/// </summary>
public sealed class EndlessBenchmark : IBenchmark
{
    public string Name => "endless";

    private const float Speed = 400f;
    private const float FrameTime = 1f / 60f;

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-endless-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1 };
        options.StaticStateAssemblies.Add(typeof(EnvironmentGenerator).Assembly);
        using (var host = new GameHost(new HeadlessBackend(FrameTime), options))
        {
            GameLayers.Register(host.Physics);
            var boot = new GameObject("SingletonsParent");
            Boot(host, new GameObject("DronesDataManager", boot.Transform).AddComponent<DronesDataManager>());
            var generator = new GameObject("EnvironmentGenerator", boot.Transform).AddComponent<EnvironmentGenerator>();
            Boot(host, generator);
            Boot(host, new GameObject("GameDataManager", boot.Transform).AddComponent<GameDataManager>());
            Boot(host, new GameObject("GameDifficultyManager", boot.Transform).AddComponent<GameDifficultyManager>());
            var pool = new GameObject("ObjectPool", boot.Transform).AddComponent<ObjectPool>();
            string drone = DronesDataManager.Instance.GetCurrentSelectedDrone() ?? "DRONE_01";
            AddPoolItems(host, pool, drone);
            Boot(host, pool);
            var manager = new GameObject("GameManager", boot.Transform).AddComponent<GameManager>();
            Boot(host, manager);

            manager.InitPlayer(GameManager.NormalPlayerPos);
            var player = manager.LocalPlayer ?? throw new InvalidOperationException("no stand-in drone");
            var flyers = new List<Transform> { player.Transform };
            for (int rank = 1; rank <= 6; rank++)
            {
                var bot = StandIn("Bot" + rank.ToString(CultureInfo.InvariantCulture), asTemplate: false);
                bot.Transform.Position = new Vector3(rank % 2 == 1 ? 40f : -40f, 100f, 50f * (6 - rank) - 200f);
                flyers.Add(bot.Transform);
            }
            CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
            generator.GameManager_startEnvironmentGen(GameType.Highscore);

            int resets = 0;
            int mostLive = 0;
            EnvironmentGenerator.onOriginReset += () => resets++;
            void Step()
            {
                for (int i = 0; i < flyers.Count; i++)
                {
                    var p = flyers[i].Position;
                    flyers[i].Position = new Vector3(p.X, p.Y, p.Z + Speed * FrameTime);
                }
                if (player.Transform.Position.Z > 75000f)
                {
                    // the bots keep their distance to the player across the re-centring
                    float shift = player.Transform.Position.Z;
                    manager.ResetOrigins();
                    for (int i = 1; i < flyers.Count; i++) flyers[i].Position -= new Vector3(0f, 0f, shift);
                }
                host.StepFrames(1);
                if (generator.LiveBlockCount > mostLive) mostLive = generator.LiveBlockCount;
            }
            // warm-up (120 s unless given: the pool makes its extra copies on demand), then 60 s measured
            int warmup = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) ? Math.Max(0, w) * 60 : 7200;
            if (Environment.GetEnvironmentVariable("ENDLESS_TRACE") == "1")
            {
                for (int i = 0; i < warmup + 3600; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    int refs = pool.ReferenceCount, counter = generator.blkCounter;
                    Step();
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (i >= warmup && used > 0) Console.WriteLine($"frame {i}: {used} B, pool {refs}->{pool.ReferenceCount}, blocks {counter}->{generator.blkCounter}");
                }
            }
            var result = FrameMeter.Measure(Step, warmup: warmup, count: 3600);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"flown {generator.blkCounter} blocks, at most {mostLive} live, {resets} origin resets, pool {pool.ReferenceCount} objects, {host.Physics.ColliderCount} colliders"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"endless: {result.MillisecondsPer:F3} ms per frame, {result.BytesPer:F0} B per frame"));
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

    private static GameObject StandIn(string name, bool asTemplate)
    {
        var root = asTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var visual = new GameObject("Visual", root.Transform);
        var collider = new GameObject("CheckpointCollider", visual.Transform) { Tag = "CheckpointCollider", Layer = GameLayers.Drones };
        collider.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 6f);
        collider.GetComponent<BoxCollider>()!.IsTrigger = true;
        return root;
    }

    /// <summary>The manifest's world items and a stand-in drone under the selected drone's name.</summary>
    private static void AddPoolItems(GameHost host, ObjectPool pool, string droneName)
    {
        host.Resources.RegisterTemplate("Bench/" + droneName, () =>
        {
            var t = StandIn(droneName, asTemplate: true);
            t.Tag = "Player";
            var pi = t.AddComponent<PoolItem>();
            pi.minCount = pi.maxCount = 1;
            return t;
        });
        pool.assetPaths.Add("Bench/" + droneName);
        pool.assetDetails.Add(new AssetDetails { Name = droneName, Tag = "Player", pi = host.Resources.LoadTemplate("Bench/" + droneName)!.GetComponent<PoolItem>() });
        var doc = new XmlDocument();
        doc.LoadXml(host.Resources.LoadText(ObjectPool.ManifestName)!);
        foreach (XmlElement item in doc.DocumentElement!.GetElementsByTagName("Item"))
        {
            string tag = item.GetAttribute("tag");
            if (tag is not ("EnvBlock" or "CheckPoint")) continue;
            var template = host.Resources.LoadTemplate(item.GetAttribute("path"));
            if (template == null) continue;
            var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
            pi.minCount = int.Parse(item.GetAttribute("min"), CultureInfo.InvariantCulture);
            pi.maxCount = int.Parse(item.GetAttribute("max"), CultureInfo.InvariantCulture);
            pool.assetPaths.Add(item.GetAttribute("path"));
            pool.assetDetails.Add(new AssetDetails { pi = pi, Name = item.GetAttribute("name"), Tag = tag });
        }
    }

    private static void Boot(GameHost host, IInitCallBack service)
    {
        bool done = false;
        service.Init(() => done = true);
        if (!host.RunUntil(() => done, 30f)) throw new InvalidOperationException($"{service.GetType().Name} did not start");
    }
}
