using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Base of every service: one live instance per type, found in the loaded scenes or created on demand.
/// Each instance registers with the splash screen when created, so that boot waits for its report.
/// </summary>
public abstract class VOK_ZB_Singleton<T> : Component where T : VOK_ZB_Singleton<T>, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool isCreated;

    static VOK_ZB_Singleton()
    {
        // A new host (a new run, or a test) starts with no service of any type.
        StaticState.Register(static () =>
        {
            _instance = null;
            _lock = new object();
            isCreated = false;
        });
    }

    /// <summary>The service instance; finds it among the loaded scenes or creates it.</summary>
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

    /// <summary>True when a live instance exists (cached, or found in the loaded scenes); never creates one.</summary>
    public static bool HasInstance
    {
        get
        {
            lock (_lock)
            {
                if (_instance != null && !_instance.IsDestroyed) return true;
                _instance = GameHost.CurrentOrNull == null ? null : Scenes.FindFirst<T>();
                return _instance != null;
            }
        }
    }

    protected override void Awake()
    {
        if (isCreated) GameObject.Destroy(GameObject);
        else isCreated = true;
        UISplashScreen.RegisterSingleton(GameObject);
    }
}

/// <summary>
/// The same accessor for the runtime inspector's objects: they mark themselves persistent through
/// <see cref="awake"/> and never take part in boot.
/// </summary>
public abstract class VOK_Singleton<T> : Component where T : VOK_Singleton<T>, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool isCreated;

    static VOK_Singleton()
    {
        StaticState.Register(static () =>
        {
            _instance = null;
            _lock = new object();
            isCreated = false;
        });
    }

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

    /// <summary>Called by the subclass when created: a second instance destroys itself, the first persists.</summary>
    protected void awake()
    {
        if (isCreated)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        isCreated = true;
        GameObject.DontDestroyOnLoad(GameObject);
    }
}

/// <summary>The look-up behind both singleton accessors.</summary>
internal static class SingletonLookup
{
    /// <summary>
    /// The first active T in the loaded scenes (an error is logged when there are several), or a new
    /// persistent object carrying one.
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
        return instance;
    }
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
