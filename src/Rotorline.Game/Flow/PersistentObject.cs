/*
 * Marks an object to outlive scene changes and, after a scene load, destroys the tagged objects
 * beyond the first one found. A second component indexes its object tree once in Awake, and its
 * typed lookups read only that index, so components added later are not found.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Keeps the boot parent alive across scenes, and makes sure only one of them ever survives.</summary>
public sealed class PersistentObject : Component
{
    public const string PersistentTag = "PersistentObject";

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string sceneName)
    {
        // Unsubscribing does not shorten a raise already under way, so an instance destroyed by
        // another's handler can still be called here.
        if (IsDestroyed) return;
        bool first = true;
        foreach (var t in Scenes.FindAll<Transform>())
        {
            if (!t.GameObject.CompareTag(PersistentTag)) continue;
            // Search order decides which object stays, not which instance is running: with three
            // tagged, the last two go.
            if (first)
            {
                first = false;
                continue;
            }
            GameObject.Destroy(t.GameObject);
        }
    }
}

/// <summary>Collects the components of an object tree by exact type when created.</summary>
public sealed class VOK_ScriptCacher : Component
{
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private Component[] _components = Array.Empty<Component>();

    protected override void Awake()
    {
        _components = GameObject.GetComponentsInChildren<Component>();
        foreach (var c in _components)
        {
            if (!_byType.TryGetValue(c.GetType(), out var list)) _byType[c.GetType()] = list = new List<Component>();
            list.Add(c);
        }
    }

    /// <summary>
    /// The key is the runtime type, so asking for a base class of a present component gives null.
    /// </summary>
    public T? GetMonoOfType<T>() where T : Component
        => _byType.TryGetValue(typeof(T), out var list) && list.Count > 0 ? (T)list[0] : null;

    public List<T>? GetMonosOfType<T>() where T : Component
        => _byType.TryGetValue(typeof(T), out var list) ? list.ConvertAll(c => (T)c) : null;

    public VOK_ScriptCacher getObjectData(object obj) => this;
}
