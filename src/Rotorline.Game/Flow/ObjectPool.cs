using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Owns every reusable scene object: menus, pop-ups, effects, drones, blocks, hazards, pickups, checkpoints.
/// Objects are fetched by tag and name and handed back instead of being created and destroyed.
/// </summary>
public sealed class ObjectPool : VOK_ZB_Singleton<ObjectPool>, IInitCallBack
{
    /// <summary>The text resource listing the pooled templates, with their counts.</summary>
    public const string ManifestName = "PoolManifest";

    public static readonly Vector3 outOfScreenPos = new(10000f, 10000f, -10000f);

    /// <summary>Resource paths of the templates, in pre-fill order.</summary>
    public List<string> assetPaths = new();

    /// <summary>Parallel to <see cref="assetPaths"/>.</summary>
    public List<AssetDetails> assetDetails = new();

    private readonly Dictionary<string, AssetDetails> assetDetailsDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ItemPoolCount> maxPoolItemCount = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> templatePathDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, List<GameObject>>> itemPool = new(StringComparer.Ordinal);
    private readonly List<GameObject> poolItemReferences = new();
    // The same instances as poolItemReferences, for a quick "did the pool make this?" on every return.
    private readonly HashSet<GameObject> _made = new();
    private readonly Dictionary<GameObject, PoolItem?> poolItemCompCache = new();
    // One buffer per nesting level: a reset may itself return a child object (a block hands back its gate).
    private readonly Stack<List<IResetToDefaults>> _resetBuffers = new();
    private Transform? itemPoolTransform;
    private Action? initCallBack;

    // UI objects playing their exit before they are stored, with the callback their return was given.
    private readonly Dictionary<GameObject, Action?> _exiting = new();
    private readonly List<GameObject> _exitSweep = new();
    private readonly List<UIComponentAnimator> _componentAnimators = new();
    private bool _returningAtOnce;

    /// <summary>Instances the pool has made and not destroyed.</summary>
    public int ReferenceCount => poolItemReferences.Count;

    /// <summary>True while a scene change is taking every pooled object back at once.</summary>
    public bool IsReturningEverything => _returningAtOnce;

    /// <summary>UI objects handed back and still playing their exit.</summary>
    public int ExitingCount => _exiting.Count;

    /// <summary>True while the object has been handed back and is playing its exit.</summary>
    public bool IsExiting(GameObject obj) => _exiting.ContainsKey(obj);

    /// <summary>True when the pool keeps a template under this tag and name (whether or not one is idle now).</summary>
    public bool HasItem(string tagName, string itemName)
        => itemPool.TryGetValue(tagName, out var byName) && byName.ContainsKey(itemName);

    public bool HasItem(Tags.GameTags tag, string itemName) => HasItem(Tags.GetTagFor(tag), itemName);

    /// <summary>Instances of that pool name the pool has made and not destroyed (for measures and tests).</summary>
    public int CountMade(string itemName)
    {
        int n = 0;
        for (int i = 0; i < poolItemReferences.Count; i++)
            if (poolItemReferences[i].Name == itemName) n++;
        return n;
    }

    /// <summary>Instances of that pool name that are out of the pool now (for measures and tests).</summary>
    public int CountOut(string itemName)
    {
        int n = 0;
        for (int i = 0; i < poolItemReferences.Count; i++)
        {
            var item = poolItemReferences[i];
            if (item.Name == itemName && !item.IsDestroyed && !IsIdle(item)) n++;
        }
        return n;
    }

    public void Init(Action callBack)
    {
        itemPoolTransform = Transform;
        if (assetPaths.Count == 0) ReadManifest();
        LoadAssetDetailsDict();
        initCallBack = callBack;
        StartRoutine(LoadPool(InitComplete));
    }

    /// <summary>Fills <see cref="assetPaths"/> and <see cref="assetDetails"/> from the manifest; the counts go onto each template's pool item.</summary>
    private void ReadManifest()
    {
        var manifest = OpenManifest();
        if (manifest == null) return;
        foreach (XmlNode node in manifest.ChildNodes)
        {
            if (node is not XmlElement item || item.Name != "Item") continue;
            string path = item.GetAttribute("path");
            var details = new AssetDetails { Name = item.GetAttribute("name"), Tag = item.GetAttribute("tag") };
            var template = Resources.LoadTemplate(path);
            if (template != null && item.HasAttribute("min"))
            {
                var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
                pi.minCount = ReadInt(item, "min", 1);
                pi.maxCount = ReadInt(item, "max", pi.minCount);
                pi.isSingleUse = item.GetAttribute("singleUse") == "true";
                pi.isActiveAfterReturn = item.GetAttribute("activeAfterReturn") == "true";
                details.pi = pi;
            }
            assetPaths.Add(path);
            assetDetails.Add(details);
        }
    }

    /// <summary>
    /// The manifest's root element. Without a readable manifest the game would have no menus, drones or
    /// landscape, so a missing or damaged one stops the game with a sentence naming the file, and gives null.
    /// </summary>
    public static XmlElement? OpenManifest()
    {
        var host = GameHost.Current;
        string file = host.Resources.FileOf(ManifestName);
        var text = host.Resources.LoadTextQuietly(ManifestName);
        if (text == null)
        {
            host.StopForDamagedFile(file, "is missing");
            return null;
        }
        try
        {
            var root = SafeXml.Parse(text).DocumentElement;
            if (root is not { Name: "Pool" } || root["Item"] == null)
            {
                host.StopForDamagedFile(file, "lists no <Item> under a <Pool> root");
                return null;
            }
            return root;
        }
        catch (XmlException ex)
        {
            host.StopForDamagedFile(file, SafeXml.Describe(ex));
            return null;
        }
    }

    private static int ReadInt(XmlElement e, string name, int fallback)
        => int.TryParse(e.GetAttribute(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private void LoadAssetDetailsDict()
    {
        assetDetailsDict.Clear();
        for (int i = 0; i < assetPaths.Count && i < assetDetails.Count; i++) assetDetailsDict[assetPaths[i]] = assetDetails[i];
    }

    private IEnumerator LoadPool(Action onLoad)
    {
        bool filled = false;
        StartRoutine(FillItemPool(() => filled = true));
        while (!filled) yield return null;
        onLoad();
    }

    /// <summary>True once the boot has made its copies (those a menu can show); the world's follow behind the first loading cover.</summary>
    public bool IsFilled { get; private set; }

    /// <summary>True while copies held back at boot (the world's) are still to be made behind a loading cover.</summary>
    public bool HasHeldBackCopies => _heldBack.Count > 0;

    /// <summary>
    /// The share of a boot frame the copies take while the splash screen shows: the host's
    /// <see cref="GameHost.WorkMillisecondsThisFrame"/> (the splash screen holds still, so the larger share). One
    /// copy a frame keeps every frame short but costs a frame per copy, and a frame of a software-drawn window on a
    /// busy machine takes tens of milliseconds; the desktop makes as many copies as fit in its share. Tests may
    /// give their own clock.
    /// </summary>
    public FrameBudget BootBudget { get; set; } = HostShare();

    /// <summary>The share of a frame the held-back copies take: the host's share this frame, the still one while the loading cover is up.</summary>
    public FrameBudget CoverBudget { get; set; } = HostShare();

    private static FrameBudget HostShare()
    {
        var host = GameHost.Current;
        return new FrameBudget(() => host.WorkMillisecondsThisFrame);
    }

    // Paths whose copies wait for the first loading cover, in manifest order.
    private readonly List<string> _heldBack = new();
    private bool _fillingBehindCover;

    private void InitComplete()
    {
        IsFilled = true;
        initCallBack?.Invoke();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    /// <summary>
    /// Copies a menu can show are made at boot: the screens, pop-ups and HUD parts (tag "UI") and the drones
    /// (the showcase stands the selected one on the main menu). The world's (blocks, gates, weather edges,
    /// pickups, hazards, effects) are made behind the loading cover on the way to the main menu, before any
    /// run can need them.
    /// </summary>
    public static bool IsMadeAtBoot(string tag) => tag == UiTag || tag == PlayerTag;

    private IEnumerator FillItemPool(Action onLoad)
    {
        // Every name is known from the start, so that one asked for before its copies are made grows on demand.
        var atBoot = new List<string>();
        _heldBack.Clear();
        for (int p = 0; p < assetPaths.Count; p++)
        {
            string path = assetPaths[p];
            if (!assetDetailsDict.TryGetValue(path, out var ad) || ad.pi == null) continue;
            if (!itemPool.TryGetValue(ad.Tag, out var byName)) itemPool[ad.Tag] = byName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
            maxPoolItemCount[ad.Name] = new ItemPoolCount { minCount = ad.pi.minCount, maxCount = ad.pi.maxCount, currCount = 0 };
            templatePathDict.TryAdd(ad.Name, path);
            if (!byName.ContainsKey(ad.Name)) byName[ad.Name] = new List<GameObject>();
            if (ad.pi.minCount > 0) (IsMadeAtBoot(ad.Tag) ? atBoot : _heldBack).Add(path);
        }
        yield return MakeCopies(atBoot, BootBudget);
        onLoad();
    }

    /// <summary>
    /// Makes the copies held back at boot while a loading cover hides the frames, and keeps the cover up until
    /// they are made (the pool counts as a loading object meanwhile). The level loader calls it each time its
    /// cover is fully shown; after the first time there is nothing left to make.
    /// </summary>
    public void FillBehindCover()
    {
        if (_heldBack.Count == 0 || _fillingBehindCover || !IsActiveAndEnabled) return;
        _fillingBehindCover = true;
        LevelLoader.RegisterLoadingObject(GameObject);
        StartRoutine(FillHeldBack());
    }

    private IEnumerator FillHeldBack()
    {
        while (!IsFilled) yield return null;
        // The frame that ends the cover's fade is shown before the work begins, so the fade ends on time.
        yield return null;
        yield return MakeCopies(_heldBack, CoverBudget);
        _fillingBehindCover = false;
        LevelLoader.UnregisterLoadingObject(GameObject);
    }

    // The copies of each path, in order, as many a frame as the budget allows (always at least one); a path
    // leaves the list once its copies are made.
    private IEnumerator MakeCopies(List<string> paths, FrameBudget budget)
    {
        budget.Start();
        while (paths.Count > 0)
        {
            string path = paths[0];
            var ad = assetDetailsDict[path];
            var idle = itemPool[ad.Tag][ad.Name];
            for (int i = 0; i < ad.pi!.minCount; i++)
            {
                var instance = CreateInstance(path);
                if (instance != null)
                {
                    InitNewPoolItem(instance);
                    idle.Add(instance);
                }
                if (budget.IsSpent)
                {
                    yield return null;
                    budget.Start();
                }
            }
            paths.RemoveAt(0);
        }
    }

    // Switching the pool off stops the fill's routine: let the cover go, and let the next cover start it again.
    protected override void OnDisable()
    {
        if (!_fillingBehindCover) return;
        _fillingBehindCover = false;
        LevelLoader.UnregisterLoadingObject(GameObject);
    }

    private static GameObject? CreateInstance(string path)
    {
        var template = Resources.LoadTemplate(path);
        return template == null ? null : GameObject.Instantiate(template);
    }

    private void InitNewPoolItem(GameObject obj)
    {
        obj.Name = obj.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        obj.Transform.SetParent(itemPoolTransform, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.SetActive(false);
        poolItemReferences.Add(obj);
        _made.Add(obj);
        if (!poolItemCompCache.ContainsKey(obj)) poolItemCompCache[obj] = obj.GetComponent<PoolItem>();
        if (maxPoolItemCount.TryGetValue(obj.Name, out var count)) count.currCount++;
    }

    public GameObject? GetItemFromPool(Tags.GameTags tag, string objName) => GetItemFromPool(Tags.GetTagFor(tag), objName);

    public GameObject? GetItemFromPool(string tagName, string itemName)
    {
        if (!itemPool.TryGetValue(tagName, out var byName))
        {
            Log.Warning($"Tag Name does not exist: \"{tagName}\" (asked for \"{itemName}\")");
            return null;
        }
        if (!byName.TryGetValue(itemName, out var idle))
        {
            Log.Warning($"Item Name does not exist: \"{itemName}\" (tag \"{tagName}\")");
            return null;
        }
        while (idle.Count > 0)
        {
            var item = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (item.IsDestroyed)
            {
                // Destroyed while it sat idle (its return was already counted): forget it.
                Forget(item, lost: false);
                continue;
            }
            item.SetActive(true);
            return item;
        }
        if (maxPoolItemCount.TryGetValue(itemName, out var count) && count.currCount < count.maxCount
            && templatePathDict.TryGetValue(itemName, out var path))
        {
            var instance = CreateInstance(path);
            if (instance != null)
            {
                InitNewPoolItem(instance);
                instance.SetActive(true);
            }
            return instance;
        }
        return null;
    }

    /// <summary>
    /// Hands an object back; <paramref name="callback"/> runs once it is stored. A UI object first plays its
    /// exit (its sliding elements over 0.3 s, its menu animator over 0.35 s) unless a scene change is taking
    /// everything back at once; handing it back again while it exits changes nothing. Every UI return ends
    /// with <see cref="UIAnimator.uiElementReturnedBack"/>.
    /// </summary>
    public void ReturnItemToPool(GameObject? itemInstance, Action? callback)
    {
        if (itemInstance == null || itemInstance.IsDestroyed) return;
        if (_exiting.ContainsKey(itemInstance))
        {
            if (_returningAtOnce) FinishUiReturn(itemInstance, atOnce: true);
            return;
        }
        if (!_made.Contains(itemInstance))
        {
            // Taking it in would put an object under a name the pool keeps no count or template for.
            Log.Warning($"{itemInstance.Name} was not made by the pool and cannot be returned to it; it stays where it is.");
            return;
        }
        bool ui = itemInstance.Tag == UiTag;
        var pi = PoolItemOf(itemInstance);
        if (pi is { isSingleUse: true })
        {
            ResetPoolItemToDefaults(itemInstance);
            Forget(itemInstance, lost: false);
            GameObject.Destroy(itemInstance);
            if (ui) UIAnimator.RaiseReturnedBack(itemInstance);
            return;
        }
        if (ui)
        {
            ReturnUiItem(itemInstance, callback);
            return;
        }
        ResetPoolItemToDefaults(itemInstance);
        ReturnPoolItem(itemInstance, callback);
    }

    private static readonly string UiTag = Tags.GetTagFor(Tags.GameTags.UI);
    private static readonly string PlayerTag = Tags.GetTagFor(Tags.GameTags.Player);

    private void ReturnUiItem(GameObject item, Action? callback)
    {
        if (IsIdle(item)) return;
        var animator = item.GetComponent<UIAnimator>();
        if (!_returningAtOnce && item.ActiveInHierarchy)
        {
            item.GetComponentsInChildren(_componentAnimators);
            for (int i = 0; i < _componentAnimators.Count; i++) _componentAnimators[i].ExecuteAnimExit(null, UiElementExitSeconds);
            _componentAnimators.Clear();
            if (animator != null && animator.IsActiveAndEnabled)
            {
                _exiting[item] = callback;
                animator.ExitForPool(UiMenuExitSeconds);
                return;
            }
        }
        else if (animator != null)
        {
            animator.ParkAtOnce();
        }
        ResetPoolItemToDefaults(item);
        if (ReturnPoolItem(item, callback)) UIAnimator.RaiseReturnedBack(item);
    }

    /// <summary>Seconds a menu's sliding elements take to leave when it is handed back.</summary>
    public const float UiElementExitSeconds = 0.3f;

    /// <summary>Seconds a menu with an animator takes to leave when it is handed back.</summary>
    public const float UiMenuExitSeconds = 0.35f;

    /// <summary>The end of a UI object's exit: reset, store, call back, announce.</summary>
    internal void FinishUiReturn(GameObject obj) => FinishUiReturn(obj, atOnce: false);

    private void FinishUiReturn(GameObject obj, bool atOnce)
    {
        if (!_exiting.Remove(obj, out var callback)) return;
        if (obj.IsDestroyed)
        {
            Forget(obj, lost: true);
            UIAnimator.RaiseReturnedBack(obj);
            return;
        }
        if (atOnce) obj.GetComponent<UIAnimator>()?.ParkAtOnce();
        ResetPoolItemToDefaults(obj);
        ReturnPoolItem(obj, callback);
        UIAnimator.RaiseReturnedBack(obj);
    }

    // An exiting object that something else destroyed or switched off would never finish its exit.
    protected override void Update()
    {
        if (_exiting.Count == 0) return;
        foreach (var (obj, _) in _exiting)
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) _exitSweep.Add(obj);
        for (int i = 0; i < _exitSweep.Count; i++) FinishUiReturn(_exitSweep[i], atOnce: true);
        _exitSweep.Clear();
    }

    // An instance destroyed by someone else while it was out counts as returned, so that its name can grow
    // again; a single-use one, destroyed by the pool itself, keeps counting.
    private void Forget(GameObject obj, bool lost)
    {
        poolItemReferences.Remove(obj);
        _made.Remove(obj);
        poolItemCompCache.Remove(obj);
        if (lost && maxPoolItemCount.TryGetValue(obj.Name, out var count)) count.currCount--;
    }

    private PoolItem? PoolItemOf(GameObject obj)
    {
        if (!poolItemCompCache.TryGetValue(obj, out var pi))
        {
            pi = obj.GetComponent<PoolItem>();
            poolItemCompCache[obj] = pi;
        }
        return pi;
    }

    private bool IsIdle(GameObject obj)
        => itemPool.TryGetValue(obj.Tag, out var byName) && byName.TryGetValue(obj.Name, out var idle) && idle.Contains(obj);

    private void ResetPoolItemToDefaults(GameObject obj)
    {
        if (IsIdle(obj)) return;
        var buffer = _resetBuffers.Count > 0 ? _resetBuffers.Pop() : new List<IResetToDefaults>();
        obj.GetComponentsInChildren(buffer);
        foreach (var r in buffer)
        {
            try
            {
                r.ResetToDefaults();
            }
            catch (Exception ex)
            {
                Log.Error($"Resetting {obj.Name} failed: {ex}");
            }
        }
        buffer.Clear();
        _resetBuffers.Push(buffer);
    }

    private bool ReturnPoolItem(GameObject obj, Action? callback)
    {
        if (IsIdle(obj)) return false;
        obj.Transform.SetParent(itemPoolTransform, worldPositionStays: true);
        if (PoolItemOf(obj) is { isActiveAfterReturn: true })
        {
            obj.Transform.LocalPosition = outOfScreenPos;
        }
        else
        {
            obj.SetActive(false);
            obj.Transform.LocalPosition = Vector3.Zero;
        }
        if (!itemPool.TryGetValue(obj.Tag, out var byName))
        {
            itemPool[obj.Tag] = byName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        }
        if (!byName.TryGetValue(obj.Name, out var idle)) byName[obj.Name] = idle = new List<GameObject>();
        idle.Add(obj);
        if (maxPoolItemCount.TryGetValue(obj.Name, out var count)) count.currCount--;
        callback?.Invoke();
        return true;
    }

    /// <summary>
    /// Takes back every pooled object that is still out, at once: menus do not play their exits into the next
    /// scene, and those already exiting are stored straight away. The level loader calls it before each scene change.
    /// </summary>
    public void DisablePoolItems()
    {
        bool outer = _returningAtOnce;
        _returningAtOnce = true;
        try
        {
            DisableAll();
        }
        finally
        {
            _returningAtOnce = outer;
        }
    }

    private void DisableAll()
    {
        for (int i = poolItemReferences.Count - 1; i >= 0; i--)
        {
            if (i >= poolItemReferences.Count) continue;
            var entry = poolItemReferences[i];
            if (entry.IsDestroyed)
            {
                // Keep walking: stopping here would leave the rest out in a scene that is about to go.
                Log.Warning("Reference null!!");
                poolItemReferences.RemoveAt(i);
                _made.Remove(entry);
                poolItemCompCache.Remove(entry);
                continue;
            }
            if (entry.ActiveInHierarchy) ReturnItemToPool(entry, null);
        }
    }
}
