/*
 * Models the nodes of a scene tree: which components they hold, whether they are active, and how
 * they come to life and are destroyed. An object is live while it has a scene; its hooks are run
 * through the components and the host's lifecycle. Activity is cached per object, and
 * RefreshActiveInHierarchy carries a change down the tree, waking, enabling or disabling
 * components on the way. Destroy queues live objects for the end of the frame, and DestroyNow does
 * the work: disable, destroy hooks, leave the tree, clear the scene. Hooks may change the tree
 * while it is being walked, so the activation loops recheck their state before each step.
 */
namespace Rotorline.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// An object belongs to a scene (and is then live: its hooks run) or to none (a template).
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The constructor puts the transform first. Enabling and disabling walk this list forwards,
    /// destruction backwards, so the transform is finished last.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Caches "this object and its ancestors are all active", so reads need no walk up the tree.
    /// RefreshActiveInHierarchy must run after anything that can change it.
    /// </summary>
    private bool _activeInHierarchy = true;
    private string _tag = Untagged;
    private int _layer;

    /// <summary>
    /// A new root object in the running host's active scene, or a template when no host runs.
    /// </summary>
    public GameObject(string name = "GameObject")
        : this(name, null, GameHost.CurrentOrNull?.Scenes.ActiveScene)
    {
    }

    /// <summary>A new object under <paramref name="parent"/>, at local zero; it belongs where the parent belongs.</summary>
    public GameObject(string name, Transform parent)
        : this(name, parent, parent.GameObject.Scene)
    {
    }

    private GameObject(string name, Transform? parent, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent != null)
        {
            // With a parent, the scene argument is not used here: joining the tree is left to
            // SetParent, and passing false keeps the new object at local zero.
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else if (scene != null)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Creates a template root: an object that belongs to no scene and runs no hooks.</summary>
    public static GameObject CreateTemplate(string name)
    {
        // The null scene goes to the private constructor; the public one would place the object in
        // the active scene while a host is running.
        return new GameObject(name, null, null);
    }

    public string Name { get; set; }
    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        // Null and empty become Untagged, so the stored tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negative numbers into very large ones, so one comparison covers both
            // ends: -1 becomes 4294967295 and is refused.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene the object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene { get; private set; }

    public bool IsLive => Scene != null;
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Set while the object waits in the destroy queue. IsDestroyed stays false until then, so the
    /// object can still be found and used for the rest of the frame.
    /// </summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Under an inactive parent this changes just the object's own flag; the effect shows once the
    /// parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // ---- Components --------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the object's own. The
        // abstract test also rules out Component itself.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // The owner is set before any hook runs, since Awake may already use GameObject or
        // Transform.
        component.Attach(this);
        _components.Add(component);
        // On a template or inactive object the hooks wait until the tree becomes live or active.
        if (Scene != null && _activeInHierarchy)
        {
            // Awake has to come first, because RefreshActiveAndEnabled does not enable a component
            // that is not awake. Both hooks have run by the time the caller gets the component.
            component.EnsureAwake();
            component.RefreshActiveAndEnabled();
        }
        return component;
    }

    /// <summary>
    /// Adds to the list without setting the owner or running hooks; the caller sees to both.
    /// </summary>
    internal void AddClonedComponent(Component component) => _components.Add(component);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component type, and the first match in the order of
        // adding wins. Components merely queued for destruction are still returned.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].Destroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        // On a false result component is null, despite its non-nullable type.
        component = found!;
        return found != null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets the tree searches below gather into one list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].Destroyed) results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or its descendants, depth first; active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Everything under an inactive object is inactive too, so the whole branch can be skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First T on this object or its ancestors; active objects only unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // Moves on rather than stopping: an inactive object can still have active ancestors.
            if (!includeInactive && !go._activeInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            go.GetComponents(results);
        }
    }

    // ---- Creation and destruction --------------------------------------------------------------------------

    /// <summary>Clones a template (or any object) into the active scene, or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => ObjectCloner.Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => ObjectCloner.Instantiate(original, parent, position, rotation);

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyRequested) return;
        var host = GameHost.CurrentOrNull;
        // Without a host or a scene the object is in no frame that could end, so it is destroyed
        // at once.
        if (host == null || obj.Scene == null)
        {
            DestroyNow(obj);
            return;
        }
        // Marks the object so that a second Destroy in the same frame does not queue it again.
        obj.DestroyRequested = true;
        host.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed || component.DestroyRequested) return;
        if (component is Transform t)
        {
            // An object cannot exist without its transform, so destroying the transform destroys
            // the whole object.
            Destroy(t.GameObject);
            return;
        }
        var host = GameHost.CurrentOrNull;
        if (host == null || component.GameObject.Scene == null)
        {
            DestroyComponentNow(component);
            return;
        }
        component.DestroyRequested = true;
        host.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Scenes hold roots, so the whole tree moves, including the parents and siblings of the
        // object passed in.
        var root = obj.Transform.Root.GameObject;
        var host = GameHost.CurrentOrNull;
        if (host == null || root.Scene == null || root.IsDestroyed) return;
        var persistent = host.Scenes.PersistentScene;
        if (root.Scene == persistent) return;
        // RemoveRoot must come while root.Scene still names the old scene. AssignScene then moves
        // the tree without waking it again, as it was live before.
        root.Scene.RemoveRoot(root);
        persistent.AddRoot(root);
        root.AssignScene(persistent);
    }

    internal static void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var host = GameHost.CurrentOrNull;
        // Leave the hierarchy first so that disable hooks see the object as inactive.
        bool wasLive = obj.Scene != null;
        if (wasLive && obj._activeInHierarchy)
        {
            obj._activeSelf = false;
            obj.RefreshActiveInHierarchy();
        }
        // Destroy hooks run while the objects still have their scene and place in the tree. The
        // scene is cleared last, since the root removal below also reads it.
        obj.DestroyRecursive(host, wasLive);
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else obj.Scene?.RemoveRoot(obj);
        obj.ClearSceneRecursive();
    }

    private void DestroyRecursive(GameHost? host, bool wasLive)
    {
        var children = Transform.ChildList;
        // Children go before their parent, so a parent's OnDestroy finds its descendants already
        // marked destroyed.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            child.DestroyRecursive(host, wasLive);
        }
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            // A component destroyed earlier has had its OnDestroy, which must not run twice.
            if (c.Destroyed) continue;
            FinishComponent(host, c, wasLive);
        }
        IsDestroyed = true;
    }

    internal static void DestroyComponentNow(Component component)
    {
        if (component.Destroyed) return;
        var go = component.GameObject;
        var host = GameHost.CurrentOrNull;
        bool wasLive = go.Scene != null;
        if (component.ActiveAndEnabledState)
        {
            // Marked before OnDisable runs, so a hook that sets Enabled cannot switch the
            // component on again.
            component.Destroyed = true;
            component.ActiveAndEnabledState = false;
            host?.Lifecycle.OnBecameInactive(component);
            host?.Lifecycle.Invoke(component, LifecycleHook.OnDisable);
        }
        FinishComponent(host, component, wasLive);
        // Removed after the hooks, so the component stays in its object's list while they run.
        go.RemoveComponent(component);
    }

    private static void FinishComponent(GameHost? host, Component c, bool wasLive)
    {
        c.Destroyed = true;
        if (host != null && wasLive)
        {
            // Also reached by components that already went inactive, so OnBecameInactive has to
            // tolerate a repeated call.
            host.Lifecycle.OnBecameInactive(c);
            host.Routines.StopAll(c);
            // A component that never awoke, such as one on an object that was never active, gets
            // no OnDestroy.
            if (c.Awoken) host.Lifecycle.Invoke(c, LifecycleHook.OnDestroy);
        }
    }

    private void ClearSceneRecursive()
    {
        Scene = null;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.ClearSceneRecursive();
    }

    // ---- Hierarchy state -------------------------------------------------------------------------------------

    internal void AssignScene(Scene? scene)
    {
        // Read before Scene is overwritten. Moving from one scene to another is not becoming live,
        // so awake and enable hooks do not run again.
        bool becameLive = Scene == null && scene != null;
        Scene = scene;
        var children = Transform.ChildList;
        // The whole tree gets its scene before any hook runs, so an Awake can rely on its
        // descendants being in the scene.
        for (int i = 0; i < children.Count; i++) children[i].GameObject.AssignSceneOnly(scene);
        if (becameLive) ActivateLiveTree();
    }

    private void AssignSceneOnly(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.AssignSceneOnly(scene);
    }

    /// <summary>Runs the awake and enable hooks of an object tree that just became live.</summary>
    internal void ActivateLiveTree()
    {
        if (!_activeInHierarchy || Scene == null) return;
        // Count is read on each turn, so components added by a hook are visited too. AddComponent
        // has already woken those, and repeating the two calls changes nothing.
        for (int i = 0; i < _components.Count; i++)
        {
            // A hook may have deactivated the object; the rest is then woken when it becomes
            // active again.
            if (!_activeInHierarchy) return;
            var c = _components[i];
            c.EnsureAwake();
            c.RefreshActiveAndEnabled();
        }
        var children = Transform.ChildList;
        // Parents wake before their children.
        for (int i = 0; i < children.Count; i++) children[i].GameObject.ActivateLiveTree();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        // Descendants depend on this object through this one value, so when it is unchanged theirs
        // still hold and the walk ends. A child switched off by itself therefore stays off when
        // its parent is activated.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;

        // Templates still get their flags updated, but with host null no hooks run.
        var host = Scene != null ? GameHost.CurrentOrNull : null;
        if (host != null)
        {
            // Routines are stopped before the OnDisable hooks below run.
            if (!now) host.Routines.StopAllOnObject(this);
            for (int i = 0; i < _components.Count; i++)
            {
                if (_activeInHierarchy != now) return; // a hook changed the state again; that change finished the job
                var c = _components[i];
                if (now) c.EnsureAwake();
                c.RefreshActiveAndEnabled();
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Hooks of the components or of earlier children may have flipped the state; the
            // nested call has then already updated the children, and going on would repeat stale
            // work.
            if (_activeInHierarchy != now) return;
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    public override string ToString() => Name;
}
