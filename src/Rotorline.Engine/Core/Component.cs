using System.Collections;

namespace Rotorline.Engine;

/// <summary>
/// A behaviour attached to a scene object. The host calls the hooks below at fixed moments of the frame;
/// only objects that belong to a scene (not templates) are called.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    // Engine bookkeeping; reset whenever a component is cloned from a template.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool ActiveAndEnabledState;
    internal bool DestroyRequested;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int RoutineCount;
    internal ComponentTypeInfo? TypeInfoCache;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => Destroyed || (_gameObject?.IsDestroyed ?? true);

    /// <summary>Whether the component wants to run; it runs when also its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshActiveAndEnabled();
        }
    }

    public bool IsActiveAndEnabled => ActiveAndEnabledState;

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.Get(GetType());

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- Hooks -------------------------------------------------------------------------------------------

    /// <summary>Once, the first time the object is active in a scene (even if this component is disabled).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component starts running: enabled and its object active.</summary>
    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Once, at the first frame the component runs, before its first <see cref="Update"/>.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    /// <summary>After every component's <see cref="Update"/> and the frame's routines and tweens.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Every physics step of 0.02 s of game time.</summary>
    protected virtual void FixedUpdate() { }

    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The application lost (true) or regained (false) the player's attention.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>When the object or component is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy() { }

    // ---- Routines ----------------------------------------------------------------------------------------

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => GameHost.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => GameHost.CurrentOrNull?.Routines.Stop(handle);

    public void StopAllRoutines() => GameHost.CurrentOrNull?.Routines.StopAll(this);

    // ---- Engine plumbing ---------------------------------------------------------------------------------

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
    }

    internal void ResetEngineState(GameObject owner)
    {
        _gameObject = owner;
        Awoken = Started = StartQueued = ActiveAndEnabledState = DestroyRequested = Destroyed = false;
        UpdateSlot = LateUpdateSlot = FixedUpdateSlot = -1;
        RoutineCount = 0;
    }

    internal void RefreshActiveAndEnabled()
    {
        var go = _gameObject;
        if (go == null || go.Scene == null) return;
        bool shouldRun = !Destroyed && _enabled && go.ActiveInHierarchy && Awoken;
        if (shouldRun == ActiveAndEnabledState) return;
        var host = GameHost.CurrentOrNull;
        if (host == null) return;
        ActiveAndEnabledState = shouldRun;
        if (shouldRun)
        {
            host.Lifecycle.OnBecameActive(this);
            host.Lifecycle.Invoke(this, LifecycleHook.OnEnable);
        }
        else
        {
            host.Lifecycle.OnBecameInactive(this);
            host.Lifecycle.Invoke(this, LifecycleHook.OnDisable);
        }
    }

    internal void EnsureAwake()
    {
        if (Awoken || Destroyed) return;
        var go = _gameObject;
        if (go == null || go.Scene == null || !go.ActiveInHierarchy) return;
        var host = GameHost.CurrentOrNull;
        if (host == null) return;
        Awoken = true;
        host.Lifecycle.Invoke(this, LifecycleHook.Awake);
    }

    internal void CallHook(LifecycleHook hook)
    {
        switch (hook)
        {
            case LifecycleHook.Awake: Awake(); break;
            case LifecycleHook.OnEnable: OnEnable(); break;
            case LifecycleHook.OnDisable: OnDisable(); break;
            case LifecycleHook.Start: Start(); break;
            case LifecycleHook.Update: Update(); break;
            case LifecycleHook.LateUpdate: LateUpdate(); break;
            case LifecycleHook.FixedUpdate: FixedUpdate(); break;
            case LifecycleHook.OnApplicationQuit: OnApplicationQuit(); break;
            case LifecycleHook.OnDestroy: OnDestroy(); break;
        }
    }

    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    /// <summary>Makes a copy of this component for a cloned object; fields are remapped by the cloner.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

internal enum LifecycleHook
{
    Awake,
    OnEnable,
    OnDisable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnApplicationQuit,
    OnDestroy,
}
