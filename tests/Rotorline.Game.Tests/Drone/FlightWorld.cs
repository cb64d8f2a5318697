using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Drones;

/// <summary>The booted game without the world generator (unless asked for), its pool holding the first drone and the shipped effects, pickups and hazards; drones spawned on demand.</summary>
internal sealed class FlightWorld : IDisposable
{
    public readonly TestHost T;
    public readonly GameManager Manager;
    public readonly ObjectPool Pool;

    /// <param name="withWorld">Boot the world generator too (it reads every block, so only tests that re-centre the world ask for it).</param>
    /// <param name="pooledDrones">Drones the pool holds besides the first, for tests that fly another as the player's.</param>
    public FlightWorld(bool withWorld = false, params string[] pooledDrones)
        : this(null, withWorld, pooledDrones)
    {
    }

    /// <summary>The same, on a data folder the test owns (for what must survive a restart of the game).</summary>
    public static FlightWorld InFolder(string dataFolder) => new(dataFolder, false, []);

    private FlightWorld(string? dataFolder, bool withWorld, string[] pooledDrones)
    {
        T = new TestHost(dataFolder);
        GameLayers.Register(T.Host.Physics);
        GameScenes.RegisterTemplates(T.Host.Resources);
        var boot = withWorld ? GameBoot.BuildParent() : GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        Pool = boot.GetComponentInChildren<ObjectPool>()!;
        foreach (var id in pooledDrones.Prepend("DRONE_01"))
        {
            Pool.assetPaths.Add(DroneTemplates.PathPrefix + id);
            var template = T.Host.Resources.LoadTemplate(DroneTemplates.PathPrefix + id)!;
            var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
            pi.minCount = 1;
            pi.maxCount = 2;
            Pool.assetDetails.Add(new AssetDetails { pi = pi, Name = id, Tag = "Player" });
        }
        AddShippedEffectsAndHazards();
        GameBoot.StartNow(T.Host, boot, secondsEach: 5f);
        Manager = boot.GetComponentInChildren<GameManager>()!;
        // The services are reached through their accessors, as the boot does.
        Assert.Same(Manager, GameManager.Instance);
        _ = DronesDataManager.Instance;
        _ = GameDataManager.Instance;
    }

    /// <summary>The manifest's effects, pickups and hazards, with their counts, as the game's pool holds them.</summary>
    private void AddShippedEffectsAndHazards()
    {
        var doc = new System.Xml.XmlDocument();
        doc.LoadXml(T.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        foreach (System.Xml.XmlElement item in doc.DocumentElement!.GetElementsByTagName("Item"))
        {
            string path = item.GetAttribute("path");
            if (!(path.StartsWith(EffectTemplates.PathPrefix, StringComparison.Ordinal) || path.StartsWith(PickupTemplates.PathPrefix, StringComparison.Ordinal)
                  || path.StartsWith(HazardTemplates.PathPrefix, StringComparison.Ordinal))) continue;
            var template = T.Host.Resources.LoadTemplate(path)!;
            var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
            pi.minCount = int.Parse(item.GetAttribute("min"), System.Globalization.CultureInfo.InvariantCulture);
            pi.maxCount = int.Parse(item.GetAttribute("max"), System.Globalization.CultureInfo.InvariantCulture);
            Pool.assetPaths.Add(path);
            Pool.assetDetails.Add(new AssetDetails { pi = pi, Name = item.GetAttribute("name"), Tag = item.GetAttribute("tag") });
        }
    }

    public Drone Spawn(string id = "DRONE_01", Drone.DroneMode mode = Drone.DroneMode.Normal, Vector3? pos = null, bool respawn = false, int rank = 1)
    {
        var go = GameObject.Instantiate(T.Host.Resources.LoadTemplate(DroneTemplates.PathPrefix + id)!);
        go.Name = id;
        var drone = go.GetComponent<Drone>()!;
        drone.Initialize(mode, pos ?? new Vector3(0f, 100f, 0f), respawn, rank);
        return drone;
    }

    /// <summary>A player drone that has been handed control and is accelerating.</summary>
    public (Drone Drone, DroneController Controller) Flying(string id = "DRONE_01")
    {
        var drone = Spawn(id);
        var c = drone.ControllerScript!;
        c.GiveControlToUserAtStart();
        return (drone, c);
    }

    public void Run(float seconds) => T.Host.RunSeconds(seconds);

    public void Dispose() => T.Dispose();
}
