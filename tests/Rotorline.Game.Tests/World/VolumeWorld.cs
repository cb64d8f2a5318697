using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// The booted game without the corridor, its pool holding the first drone and the tutorial cards, for the
/// volumes of the blocks: the test places a volume, puts the player's drone (or a bot) into it and out again.
/// </summary>
internal sealed class VolumeWorld : IDisposable
{
    public readonly TestHost T;
    public readonly GameManager Manager;
    public readonly ObjectPool Pool;
    public readonly ScoringSystem Scorer;

    public VolumeWorld(float frameTime = 1f / 60f)
    {
        T = new TestHost(frameTime: frameTime);
        GameLayers.Register(T.Host.Physics);
        DroneTemplates.Register(T.Host.Resources);
        TutorialCards.Register(T.Host.Resources);
        var boot = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        Pool = boot.GetComponentInChildren<ObjectPool>()!;
        Add("Drones/DRONE_01", "DRONE_01", "Player", 2);
        foreach (var card in new[] { TutorialCards.Accelerate, TutorialCards.WindZone, TutorialCards.BirdDodge })
            Add(TutorialCards.PathPrefix + card, card, "UI", 1);
        GameBoot.StartNow(T.Host, boot, secondsEach: 5f);
        Manager = boot.GetComponentInChildren<GameManager>()!;
        Scorer = boot.GetComponentInChildren<ScoringSystem>()!;
        T.Frames(1);
    }

    private void Add(string path, string name, string tag, int count)
    {
        var template = T.Host.Resources.LoadTemplate(path)!;
        var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
        pi.minCount = 1;
        pi.maxCount = count;
        Pool.assetPaths.Add(path);
        Pool.assetDetails.Add(new AssetDetails { pi = pi, Name = name, Tag = tag });
    }

    /// <summary>The local player's drone, fetched and placed as the session manager does; it hovers until moved.</summary>
    public Drone Player(Vector3 at)
    {
        Manager.InitPlayer(at);
        return Manager.LocalPlayerDroneScript!;
    }

    /// <summary>A bot drone of its own (not from the pool).</summary>
    public Drone Bot(Vector3 at)
    {
        var go = GameObject.Instantiate(T.Host.Resources.LoadTemplate(DroneTemplates.PathPrefix + "DRONE_01")!);
        go.Name = "DRONE_01";
        var bot = go.GetComponent<Drone>()!;
        bot.Initialize(Drone.DroneMode.Bot, at, false, 2);
        return bot;
    }

    /// <summary>A box volume on the trigger layer, set up before it wakes.</summary>
    public T Volume<T>(Vector3 at, Vector3 size, Action<T>? set = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = GameLayers.Triggers };
        go.SetActive(false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>Puts a drone somewhere at once (not a flight through what lies between) and lets a physics step pass.</summary>
    public void Put(Drone drone, Vector3 at)
    {
        drone.Transform.Position = at;
        T.Frames(2); // a frame of 1/60 s does not always hold a step of 0.02 s; two always do
    }

    public void Seconds(float s) => T.Host.RunSeconds(s);

    public void Dispose() => T.Dispose();
}
