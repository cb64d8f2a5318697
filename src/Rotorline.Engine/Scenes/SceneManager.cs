namespace Rotorline.Engine;

/// <summary>A scene load that is under way; it completes on a later frame than the one that asked for it.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }
    internal int RequestedFrame { get; }

    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>0 while waiting, 1 once the scene is in place.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once, after the scene has been built and the scene-loaded notification has gone out.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Named scene builders, the loaded scene, the persistent objects and the scene-loaded notification.
/// Scenes are code: a builder creates the scene's objects when the scene is loaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly GameHost _host;

    internal SceneManager(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", isPersistent: true);
        ActiveScene = new Scene("Untitled", isPersistent: false);
    }

    /// <summary>The loaded scene, which new root objects join.</summary>
    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised once per completed load with the new scene's name, after its objects were created.</summary>
    public event Action<string>? SceneLoaded;

    public bool IsLoading => _pending.Count > 0;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    /// <summary>Asks for a scene; the old scene is replaced at the start of a later frame.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name, _host.Time.FrameCount);
        if (!_builders.ContainsKey(name))
        {
            op.Failed = true;
            _host.Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return op;
        }
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Replaces the loaded scene at once; for set-up code and tests. Game code loads asynchronously.</summary>
    public void LoadImmediately(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        Apply(new SceneLoadOperation(name, _host.Time.FrameCount));
    }

    /// <summary>Frame step: applies one finished load, if one is due.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pending.Count == 0) return;
        var op = _pending.Peek();
        if (op.RequestedFrame >= _host.Time.FrameCount) return;
        _pending.Dequeue();
        Apply(op);
    }

    private void Apply(SceneLoadOperation op)
    {
        var old = ActiveScene;
        var roots = old.GetRootObjects();
        for (int i = 0; i < roots.Length; i++) GameObject.DestroyNow(roots[i]);
        old.IsUnloaded = true;

        var scene = new Scene(op.SceneName, isPersistent: false);
        ActiveScene = scene;
        try
        {
            _builders[op.SceneName](scene);
        }
        catch (Exception ex)
        {
            _host.Log.Error($"Scene '{op.SceneName}' failed while being built: {ex}");
        }
        _host.Log.Info($"Scene loaded: {op.SceneName}");
        RaiseLoaded(op.SceneName);
        op.Complete();
    }

    private void RaiseLoaded(string name)
    {
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)d).Invoke(name);
            }
            catch (Exception ex)
            {
                _host.Log.Error($"A scene-loaded listener failed: {ex}");
            }
        }
    }

    /// <summary>Active components of type T in the loaded scene and among the persistent objects.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        Collect(PersistentScene, results, includeInactive);
        Collect(ActiveScene, results, includeInactive);
        return results;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        return FindIn<T>(ActiveScene, includeInactive) ?? FindIn<T>(PersistentScene, includeInactive);
    }

    /// <summary>An object by its path of names from a root, in the loaded scene first, then among the persistent ones.</summary>
    public GameObject? FindObject(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);

    /// <summary>
    /// Like <see cref="FindObject"/>, but the path may start at any object of that name, not only a root (the
    /// first active one, depth first, wins): "UI_MainMenu/Column/Buttons/Play" finds the menu wherever it hangs.
    /// A part "NAME[n]" is the n-th child of that name under its parent, counting from 1, for objects that share
    /// a name (pooled copies): "ChambersLoader/ChamberPortal[3]".
    /// </summary>
    public GameObject? FindObjectAnywhere(string path)
    {
        var direct = FindObject(path);
        if (direct != null) return direct;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in LiveScenes())
        {
            for (int i = 0; i < scene.RootCount; i++)
            {
                var found = Search(scene.GetRoot(i).Transform, parts);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? Search(Transform t, string[] parts)
    {
        if (t.GameObject.ActiveInHierarchy && Matches(t, parts[0]))
        {
            var target = Walk(t, parts);
            if (target != null) return target.GameObject;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i), parts);
            if (found != null) return found;
        }
        return null;
    }

    // From an object matching the first part, down the other parts.
    private static Transform? Walk(Transform from, string[] parts)
    {
        var current = from;
        for (int p = 1; p < parts.Length; p++)
        {
            Transform? next = null;
            for (int c = 0; c < current.ChildCount && next == null; c++)
                if (Matches(current.GetChild(c), parts[p])) next = current.GetChild(c);
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Whether <paramref name="t"/> is what a path part names: "NAME", or "NAME[n]", the n-th sibling of that name.</summary>
    private static bool Matches(Transform t, string part)
    {
        int open = part.LastIndexOf('[');
        if (open <= 0 || part[^1] != ']' || !int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return t.GameObject.Name == part;
        var name = part.AsSpan(0, open);
        if (!name.SequenceEqual(t.GameObject.Name)) return false;
        var parent = t.Parent;
        if (parent == null) return n == 1;
        int seen = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (!name.SequenceEqual(sibling.GameObject.Name)) continue;
            seen++;
            if (sibling == t) return seen == n;
        }
        return false;
    }

    private static void Collect<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < scene.RootCount; i++)
            scene.GetRoot(i).GetComponentsInChildren(results, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            var found = scene.GetRoot(i).GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    internal IEnumerable<Scene> LiveScenes()
    {
        yield return PersistentScene;
        yield return ActiveScene;
    }
}

/// <summary>The running host's scenes.</summary>
public static class Scenes
{
    public static SceneLoadOperation LoadAsync(string name) => GameHost.Current.Scenes.LoadAsync(name);
    public static string ActiveSceneName => GameHost.Current.Scenes.ActiveSceneName;
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => GameHost.Current.Scenes.FindAll<T>(includeInactive);
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => GameHost.Current.Scenes.FindFirst<T>(includeInactive);

    public static event Action<string>? SceneLoaded
    {
        add => GameHost.Current.Scenes.SceneLoaded += value;
        remove
        {
            var host = GameHost.CurrentOrNull;
            if (host != null) host.Scenes.SceneLoaded -= value;
        }
    }
}
