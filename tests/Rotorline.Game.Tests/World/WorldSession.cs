using System.Numerics;
using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// A world ready for a session: the whole boot, with the generator reading the shipped catalogues and a pool
/// holding the shipped blocks, gate, weather trigger, pickups, hazards and effects (plus any extra templates) and a stand-in drone. The stand-in is moved
/// by the test as the drone would fly.
/// </summary>
internal sealed class WorldSession : IDisposable
{
    public const string StandInDrone = "DRONE_01";

    public readonly TestHost T;
    public readonly EnvironmentGenerator Generator;
    public readonly ObjectPool Pool;
    public readonly GameManager Manager;
    public int OriginResets;
    public readonly float FrameTime;

    public WorldSession(Action<EnvironmentGenerator>? configure = null, Action<WorldSession>? extraTemplates = null, float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        T = new TestHost(frameTime: frameTime);
        GameScenes.RegisterTemplates(T.Host.Resources);
        var boot = GameBoot.BuildParent();
        Generator = boot.GetComponentInChildren<EnvironmentGenerator>()!;
        Pool = boot.GetComponentInChildren<ObjectPool>()!;
        Manager = boot.GetComponentInChildren<GameManager>()!;
        GameBoot.StartNow(T.Host, boot, service =>
        {
            if (service == Generator) configure?.Invoke(Generator);
            if (service != Pool) return;
            RegisterStandIn();
            extraTemplates?.Invoke(this);
            AddManifestItems();
        });
        EnvironmentGenerator.onOriginReset += CountReset;
    }

    private void CountReset() => OriginResets++;

    /// <summary>The stand-in drone: a kinematic body with a checkpoint collider two levels down, as the real drone has.</summary>
    private void RegisterStandIn()
    {
        Register(StandInDrone, "Player", 1, () =>
        {
            var root = GameObject.CreateTemplate(StandInDrone);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var visual = new GameObject("Visual", root.Transform);
            var collider = new GameObject("CheckpointCollider", visual.Transform) { Tag = "CheckpointCollider", Layer = GameLayers.Drones };
            collider.AddComponent<BoxCollider>().IsTrigger = true;
            return root;
        });
    }

    public void Register(string name, string tag, int count, Func<GameObject> build)
    {
        string path = "Test/" + name;
        T.Host.Resources.RegisterTemplate(path, () =>
        {
            var template = build();
            template.Tag = tag;
            var pi = template.AddComponent<PoolItem>();
            pi.minCount = pi.maxCount = count;
            return template;
        });
        Pool.assetPaths.Add(path);
        Pool.assetDetails.Add(new AssetDetails { pi = T.Host.Resources.LoadTemplate(path)!.GetComponent<PoolItem>(), Name = name, Tag = tag });
    }

    /// <summary>The shipped manifest's world items, read the way the pool reads them.</summary>
    private void AddManifestItems()
    {
        var doc = new XmlDocument();
        doc.LoadXml(T.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        foreach (XmlElement item in doc.DocumentElement!.GetElementsByTagName("Item"))
        {
            string tag = item.GetAttribute("tag");
            if (tag is not ("EnvBlock" or "CheckPoint" or "Pickup" or "FX" or "WeatherTrigger")) continue;
            string path = item.GetAttribute("path");
            var template = T.Host.Resources.LoadTemplate(path);
            Assert.NotNull(template);
            var pi = template!.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
            pi.minCount = int.Parse(item.GetAttribute("min"));
            pi.maxCount = int.Parse(item.GetAttribute("max"));
            Pool.assetPaths.Add(path);
            Pool.assetDetails.Add(new AssetDetails { pi = pi, Name = item.GetAttribute("name"), Tag = tag });
        }
    }

    public GameObject Drone => Manager.LocalPlayer!;

    /// <summary>Places the stand-in and starts a session of this kind, as the session manager does after the scene loads.</summary>
    /// <param name="layCorridor">False for a session with the drone and no blocks (tests that place their own pieces).</param>
    public void Start(GameType kind, LevelMap? level = null, Vector3? dronePosition = null, bool layCorridor = true)
    {
        CurrentGame.currentLevelData = level ?? new LevelMap { _gameType = kind };
        Manager.InitPlayer(dronePosition ?? GameManager.NormalPlayerPos);
        Assert.NotNull(Manager.LocalPlayer);
        if (layCorridor) Generator.GameManager_startEnvironmentGen(kind);
    }

    /// <summary>Flies the stand-in along +z, re-centring past z 75000 as the drone does; checks the chain every frame.</summary>
    public void Fly(float speed, float seconds, Action? everyFrame = null)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        float dt = FrameTime;
        for (int i = 0; i < frames; i++)
        {
            var p = Drone.Transform.Position;
            Drone.Transform.Position = p with { Z = p.Z + speed * dt };
            if (Drone.Transform.Position.Z > 75000f) Manager.ResetOrigins();
            T.Frames(1);
            everyFrame?.Invoke();
        }
    }

    public List<GameObject> Live() => Generator.GetLiveBlocks();

    public float LengthOf(GameObject block) => block.GetComponent<EnvironmentBlock>()!.Size.Z;

    /// <summary>The rear edge of each live block equals the front edge of the one before it.</summary>
    public void AssertTouching()
    {
        var live = Live();
        for (int i = 1; i < live.Count; i++)
        {
            float front = live[i - 1].Transform.LocalPosition.Z + LengthOf(live[i - 1]) / 2f;
            float rear = live[i].Transform.LocalPosition.Z - LengthOf(live[i]) / 2f;
            Assert.Equal(front, rear, 2);
            Assert.Equal(0f, live[i].Transform.LocalPosition.X);
            Assert.Equal(0f, live[i].Transform.LocalPosition.Y);
        }
    }

    public void Dispose()
    {
        EnvironmentGenerator.onOriginReset -= CountReset;
        T.Dispose();
    }
}
