using Rotorline.Engine;
using VOK.Store;

namespace Rotorline.Game;

/// <summary>
/// The game's composition root: every service in the order it starts, and the boot parent that carries them.
/// The splash screen builds the whole parent; tests and benchmarks build the part they need through the same
/// list, so the order lives here alone. Adding a service is one line in <see cref="Services"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>Name of the boot parent, the persistent object whose children carry the services.</summary>
    public const string ParentName = "SingletonsParent";

    /// <summary>
    /// The services in boot order. The catalogues come before the save data, the save data before what reads
    /// it, and the balance readers are awake before the item store starts. Each object is named as its type.
    /// </summary>
    private static readonly BootService[] Services =
    [
        Service<ProgressionManager>(),
        Service<ResourceManager>(),
        Service<UISystem>(), // takes the banners of the services after it; shows them once the pool is filled
        Service<DronesDataManager>(),
        Service<EnvironmentGenerator>(), // reads the level catalogue before the save data is built
        Service<GameDataManager>(),
        Service<BatteryManager>(), // reads the battery record; catches up with the time the game was closed
        Service<GameStatistics>(), // reads its counts from the save data; the currencies report to it
        Service<VOK_AchievementsManager>(),
        Service<VOK_ZB_ObjectivesManager>(), // reads its progress from the save data, then catches up with the statistics
        Service<Store>(),
        Service<GameDifficultyManager>(),
        Service<SpritesManager>(),
        Service<AudioManager>(),
        Service<ObjectPool>(),
        Service<LevelLoader>(),
        Service<BotManager>(),
        // Before the scorer and the session manager: at the finish gate it takes its split before they end the run.
        Service<GhostRace>(),
        Service<ScoringSystem>(),
        Service<GameManager>(static manager =>
        {
            manager.menuMusicPlaylist = Clips(GameScenes.MenuMusic);
            manager.mainLevelPlaylist = Clips(GameScenes.RaceMusic);
        }),
        Service<VOK_AdNetworkBridge>(),
        Service<VOK_AdManager>(), // caches through the bridge; reads the play count when asked
        Service<VOK_LocalNotificationsManager>(),
        Service<RTMMatchManager>(), // the versus race: the link to another player's game
    ];

    /// <summary>The service types in boot order.</summary>
    public static IReadOnlyList<Type> Order { get; } = Array.ConvertAll(Services, static s => s.Type);

    /// <summary>The boot parent with every service: what the splash screen starts.</summary>
    public static GameObject BuildParent() => Build(static _ => true);

    /// <summary>The boot parent with the services up to and including <typeparamref name="TLast"/>, in boot order.</summary>
    public static GameObject BuildParentUpTo<TLast>() where TLast : Component
    {
        int last = IndexOf(typeof(TLast));
        return Build(type => IndexOf(type) <= last);
    }

    /// <summary>
    /// The boot parent with only the named services, in boot order whatever order they are named in: for tests
    /// and tools that need a few services and none of what lies between them.
    /// </summary>
    public static GameObject BuildParentWith(params Type[] services)
    {
        foreach (var type in services) IndexOf(type);
        return Build(type => Array.IndexOf(services, type) >= 0);
    }

    /// <summary>
    /// The boot parent with every service but the named ones, in boot order: for tests that run the game
    /// without a service that is slow to start and that they never reach (the world generator reads every
    /// block). Services that join the boot later join these parents too.
    /// </summary>
    public static GameObject BuildParentWithout(params Type[] services)
    {
        foreach (var type in services) IndexOf(type);
        return Build(type => Array.IndexOf(services, type) < 0);
    }

    /// <summary>
    /// Starts the services under <paramref name="parent"/> in boot order, each once the one before has
    /// reported, running the host's frames meanwhile: the splash screen's start, without the screen, for tests,
    /// tools and benchmarks; the pool's copies that the game makes behind its first loading cover are made too.
    /// <paramref name="beforeStart"/> sees each service just before it starts.
    /// </summary>
    /// <exception cref="TimeoutException">A service did not report within <paramref name="secondsEach"/>.</exception>
    public static void StartNow(GameHost host, GameObject parent, Action<Component>? beforeStart = null, float secondsEach = 10f)
    {
        var order = new List<Transform>();
        StartOrder(parent, order);
        foreach (var t in order)
        {
            if (t.IsDestroyed || t.GameObject.GetComponent<IInitCallBack>() is not { } service) continue;
            beforeStart?.Invoke((Component)service);
            bool done = false;
            Log.Info("Initialising " + t.GameObject.Name);
            service.Init(() => done = true);
            if (!host.RunUntil(() => done, secondsEach))
                throw new TimeoutException($"{t.GameObject.Name} did not report within {secondsEach} s");
        }
        // The game's pool makes its world copies behind the first loading cover, on the way to the main menu;
        // there is no cover here, so they are made now, and the game is where it would be on its main menu.
        if (parent.GetComponentInChildren<ObjectPool>() is { } pool && pool.HasHeldBackCopies)
        {
            pool.FillBehindCover();
            if (!host.RunUntil(() => !pool.HasHeldBackCopies, secondsEach))
                throw new TimeoutException($"the pool did not make its held-back copies within {secondsEach} s");
        }
    }

    /// <summary>Builds the boot parent with only the named services and starts them now (<see cref="BuildParentWith"/>, <see cref="StartNow"/>).</summary>
    public static GameObject StartWith(GameHost host, params Type[] services)
    {
        var parent = BuildParentWith(services);
        StartNow(host, parent);
        return parent;
    }

    /// <summary>The order services start in: the parent, then its active descendants depth first, in their stored order.</summary>
    public static void StartOrder(GameObject parent, List<Transform> order)
    {
        order.Clear();
        order.Add(parent.Transform);
        AddActiveDescendants(parent.Transform, order);
    }

    private static void AddActiveDescendants(Transform parent, List<Transform> order)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            order.Add(child);
            AddActiveDescendants(child, order);
        }
    }

    private static GameObject Build(Func<Type, bool> include)
    {
        var parent = new GameObject(ParentName) { Tag = PersistentObject.PersistentTag };
        parent.AddComponent<PersistentObject>();
        foreach (var service in Services)
            if (include(service.Type)) service.Add(parent.Transform);
        return parent;
    }

    private static int IndexOf(Type type)
    {
        for (int i = 0; i < Services.Length; i++)
            if (Services[i].Type == type) return i;
        throw new ArgumentException(type.Name + " is not a boot service", nameof(type));
    }

    private static BootService Service<T>(Action<T>? setUp = null) where T : Component, new()
        => new(typeof(T), parent =>
        {
            var service = new GameObject(typeof(T).Name, parent).AddComponent<T>();
            setUp?.Invoke(service);
        });

    private static List<AudioClip> Clips(string[] paths)
    {
        var clips = new List<AudioClip>();
        foreach (var path in paths)
            if (GameHost.Current.Audio.LoadClip(path) is { } clip) clips.Add(clip);
        return clips;
    }

    private sealed record BootService(Type Type, Action<Transform> Add);
}
