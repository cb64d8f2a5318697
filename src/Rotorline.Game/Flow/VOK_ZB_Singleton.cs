using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The accessor and the once-per-type rule both singleton bases share: one live instance per type, found in
/// the loaded scenes or, when nothing made one, created on first use (a fault of the wiring: see
/// <see cref="SingletonLookup"/>). <see cref="Created"/>'s persistence flag is what tells the two bases apart.
/// </summary>
public abstract class VOK_SingletonBase<T> : Component where T : VOK_SingletonBase<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool isCreated;

    static VOK_SingletonBase()
    {
        // A new host (a new run, or a test) starts with no instance of any type.
        StaticState.Register(static () =>
        {
            _instance = null;
            isCreated = false;
        });
    }

    /// <summary>The instance; finds it among the loaded scenes or creates it.</summary>
    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance == null || _instance.IsDestroyed) _instance = SingletonLookup.FindOrCreate<T>();
                return _instance;
            }
        }
    }

    /// <summary>
    /// Called once the component exists: a second instance of the type destroys its object. A persistent
    /// singleton marks its own object to survive scene changes and stays out of boot; a service leaves
    /// survival to the boot parent and registers with the splash screen, duplicate or not.
    /// </summary>
    protected void Created(bool persistent)
    {
        bool duplicate = isCreated;
        isCreated = true;
        if (duplicate) GameObject.Destroy(GameObject);
        if (!persistent) UISplashScreen.RegisterSingleton(GameObject);
        else if (!duplicate) GameObject.DontDestroyOnLoad(GameObject);
    }
}

/// <summary>Base of every service: a singleton that the boot parent carries and the splash screen starts.</summary>
public abstract class VOK_ZB_Singleton<T> : VOK_SingletonBase<T> where T : VOK_ZB_Singleton<T>, new()
{
    protected override void Awake() => Created(persistent: false);
}

/// <summary>
/// The same accessor for the runtime inspector's objects: they mark themselves persistent through
/// <see cref="awake"/> and never take part in boot.
/// </summary>
public abstract class VOK_Singleton<T> : VOK_SingletonBase<T> where T : VOK_Singleton<T>, new()
{
    /// <summary>Called by the subclass when created: a second instance destroys itself, the first persists.</summary>
    protected void awake() => Created(persistent: true);
}

/// <summary>The look-up behind the singleton accessors.</summary>
internal static class SingletonLookup
{
    /// <summary>
    /// The first active T in the loaded scenes (an error is logged when there are several), or a new
    /// persistent object carrying one. Making one is a fault of the wiring: every service starts from
    /// <see cref="GameBoot"/>, so a service made here was never booted (and never had its <c>Init</c>). The
    /// game logs a warning and goes on; a strict host (the tests') throws.
    /// </summary>
    public static T FindOrCreate<T>() where T : Component, new()
    {
        var found = Scenes.FindAll<T>();
        if (found.Count > 1)
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
        if (found.Count > 0) return found[0];
        var singleton = new GameObject("(singleton) " + typeof(T).Name);
        var instance = singleton.AddComponent<T>();
        GameObject.DontDestroyOnLoad(singleton);
        Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton + "' was created with DontDestroyOnLoad.");
        GameHost.Current.ReportServiceFault(ImplicitCreationWarning(typeof(T)));
        return instance;
    }

    /// <summary>The warning for a service made on first use.</summary>
    public static string ImplicitCreationWarning(Type type)
        => $"[Singleton] {type.Name} was created on first use because nothing booted it: add it to GameBoot, or boot it in the test";
}

/// <summary>A service started by the splash screen: it calls <c>callBack</c> exactly once when ready.</summary>
public interface IInitCallBack
{
    void Init(Action callBack);
}

/// <summary>A pooled component that can be put back as it was new; the pool calls it on return.</summary>
public interface IResetToDefaults
{
    void ResetToDefaults();
}
