namespace Rotorline.Engine;

/// <summary>
/// The host's lists of running components: who gets a first frame, a frame, a late frame and a physics step,
/// and what is to be destroyed at the end of the frame. Hooks that throw are logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly SlotList _update = new(static c => ref c.UpdateSlot);
    private readonly SlotList _lateUpdate = new(static c => ref c.LateUpdateSlot);
    private readonly SlotList _fixedUpdate = new(static c => ref c.FixedUpdateSlot);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    public Lifecycle(GameHost host)
    {
        _host = host;
    }

    public int UpdateCount => _update.Count;

    public void OnBecameActive(Component c)
    {
        var info = c.TypeInfo;
        if (!c.Started)
        {
            if (!c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            return; // joins the frame lists after its first-frame hook
        }
        Register(c, info);
    }

    public void OnBecameInactive(Component c)
    {
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
    }

    private void Register(Component c, ComponentTypeInfo info)
    {
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
    }

    /// <summary>First-frame hooks of components that are running and have not had theirs.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.StartQueued = false;
            if (c.Started || c.Destroyed) continue;
            if (!c.ActiveAndEnabledState) continue; // waits until it runs again
            c.Started = true;
            if (c.TypeInfo.HasStart) Invoke(c, LifecycleHook.Start);
            if (c.ActiveAndEnabledState) Register(c, c.TypeInfo);
        }
        _startBatch.Clear();
    }

    public void RunUpdates() => RunList(_update, LifecycleHook.Update);
    public void RunLateUpdates() => RunList(_lateUpdate, LifecycleHook.LateUpdate);
    public void RunFixedUpdates() => RunList(_fixedUpdate, LifecycleHook.FixedUpdate);

    private void RunList(SlotList list, LifecycleHook hook)
    {
        // Components that join during the pass wait for the next one; those that leave are skipped.
        list.BeginPass();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c != null) Invoke(c, hook);
        }
        list.EndPass();
    }

    public void Invoke(Component c, LifecycleHook hook)
    {
        try
        {
            c.CallHook(hook);
        }
        catch (Exception ex)
        {
            _host.Log.Error($"{hook} of {c} failed: {ex}");
        }
    }

    public void QueueDestroy(GameObject obj) => _destroyObjects.Add(obj);
    public void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>End of frame: everything asked to be destroyed goes away, components first.</summary>
    public void FlushDestroyed()
    {
        // Destroy hooks may ask for more destruction; keep going until nothing is left.
        int guard = 0;
        while ((_destroyComponents.Count > 0 || _destroyObjects.Count > 0) && guard++ < 16)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                c.DestroyRequested = false;
                GameObject.DestroyComponentNow(c);
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                var obj = _destroyObjects[i];
                obj.DestroyRequested = false;
                GameObject.DestroyNow(obj);
            }
            _destroyObjects.Clear();
        }
    }

    /// <summary>Calls <paramref name="visit"/> for every awake component of every active live object.</summary>
    public void ForEachRunning(Action<Component> visit)
    {
        var buffer = new List<Component>();
        foreach (var scene in _host.Scenes.LiveScenes())
        {
            for (int i = 0; i < scene.RootCount; i++)
                scene.GetRoot(i).GetComponentsInChildren(buffer);
        }
        foreach (var c in buffer)
        {
            if (c.Awoken && !c.Destroyed && c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    visit(c);
                }
                catch (Exception ex)
                {
                    _host.Log.Error($"Application hook of {c} failed: {ex}");
                }
            }
        }
    }

    /// <summary>
    /// An ordered list of components with O(1) removal: a removed entry leaves a hole that is closed after
    /// the next pass begins. Each component keeps its own index in the list.
    /// </summary>
    private sealed class SlotList
    {
        public delegate ref int SlotAccessor(Component c);

        private readonly SlotAccessor _slot;
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private int _passDepth;

        public SlotList(SlotAccessor slot)
        {
            _slot = slot;
        }

        public int Count => _count;
        public Component? this[int index] => _items[index];

        public void Add(Component c)
        {
            ref int slot = ref _slot(c);
            if (slot >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            ref int slot = ref _slot(c);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void BeginPass()
        {
            if (_passDepth++ == 0 && _holes > 0) Compact();
        }

        public void EndPass() => _passDepth--;

        private void Compact()
        {
            int write = 0;
            for (int read = 0; read < _count; read++)
            {
                var c = _items[read];
                if (c == null) continue;
                _items[write] = c;
                _slot(c) = write;
                write++;
            }
            for (int i = write; i < _count; i++) _items[i] = null;
            _count = write;
            _holes = 0;
        }
    }
}
