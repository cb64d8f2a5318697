using System.Collections;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The level list's strip: one slot per catalogue level, made one a frame under the loading card once its screen
/// has slid in. It is dragged sideways and comes to rest with a slot in its middle (the last one to cross the
/// middle, or back where it was when dragged past either end); the arrows step one slot.
/// </summary>
public sealed class UILevelSelectScroller : Component, IResetToDefaults, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The strip starts to move: the slots take no presses until it rests.</summary>
    public static event Action? slotsDragStarted;

    /// <summary>The strip rests on this slot.</summary>
    public static event Action<GameObject>? slotLockedTo;

    /// <summary>Slots' distance from one to the next, in canvas units.</summary>
    public float slotPitch = 340f;

    /// <summary>The strip that moves; the slots are its children.</summary>
    public RectTransform? SlotsHolder;

    public readonly List<GameObject> slotsList = new();
    public GameObject? lastEnteredSlot;
    public GameObject? lastLockedSlot;

    /// <summary>The screen this strip belongs to: its entrance starts the filling.</summary>
    public GameObject? rootObj;

    public bool Dragged;

    /// <summary>The level the strip comes to rest on once filled (the first slot when unset or unknown).</summary>
    public string? focusLevelID;

    private RectTransform? _rect;
    private RoutineHandle _fill;
    private bool _filling;
    private bool _loadingShown;
    private GameObject? _inMiddle;

    /// <summary>True while slots are still being made.</summary>
    public bool IsFilling => _filling;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void OnEnable() => UIAnimator.animComplete += UIAnimator_animComplete;

    protected override void OnDisable() => UIAnimator.animComplete -= UIAnimator_animComplete;

    private void UIAnimator_animComplete(GameObject shown)
    {
        if (shown == rootObj) Initialize();
    }

    /// <summary>Starts filling the strip (once: a strip already filled or filling is left as it is).</summary>
    public void Initialize()
    {
        if (_filling || slotsList.Count > 0 || !GameObject.ActiveInHierarchy) return;
        _filling = true;
        _fill = StartRoutine(Fill());
    }

    private IEnumerator Fill()
    {
        UISystem.Instance.ShowGenericLoading();
        _loadingShown = true;
        var ids = GameLinks.CareerLevels?.GetAllLevelIDS() ?? new List<string>();
        foreach (var id in ids)
        {
            var slot = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_LevelSelector");
            if (slot == null) break;
            slot.GetComponent<UILevelSelector>()?.Initialize(id);
            slot.Transform.SetParent(SlotsHolder != null ? SlotsHolder.Transform : Transform, false);
            slot.Transform.LocalScale = Vector3.One;
            if (slot.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(slotsList.Count * slotPitch, 0f);
            var p = slot.Transform.LocalPosition;
            slot.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
            slotsList.Add(slot);
            yield return null;
        }
        CloseLoading();
        _filling = false;
        _fill = default;
        if (slotsList.Count == 0) yield break;
        var focus = slotsList[0];
        foreach (var slot in slotsList)
            if (slot.GetComponent<UILevelSelector>()?.LevelID == focusLevelID) focus = slot;
        LockToSlot(focus);
    }

    private void CloseLoading()
    {
        if (!_loadingShown) return;
        _loadingShown = false;
        UISystem.Instance.CloseGenericLoading();
    }

    /// <summary>Glides the strip until <paramref name="slot"/> sits in the middle, then announces it.</summary>
    public void LockToSlot(GameObject? slot)
    {
        if (slot == null || SlotsHolder == null || _rect == null || slot.GetComponent<RectTransform>() is not { } slotRect) return;
        slotsDragStarted?.Invoke();
        Tweens.Kill(this);
        lastLockedSlot = slot;
        float from = SlotsHolder.AnchoredPosition.X;
        float to = from + (_rect.WorldRect.Center.X - slotRect.WorldRect.Center.X);
        Tweens.Value(this, from, to, 0.5f, static (s, x) => s.SetHolderX(x)).SetEase(Ease.OutSine).SetRealTime()
            .OnComplete(this, static s => s.LockDone());
    }

    private void LockDone()
    {
        Dragged = false;
        if (lastLockedSlot != null) slotLockedTo?.Invoke(lastLockedSlot);
    }

    private void SetHolderX(float x)
    {
        if (SlotsHolder == null) return;
        SlotsHolder.AnchoredPosition = new Vector2(x, SlotsHolder.AnchoredPosition.Y);
    }

    /// <summary>The arrow to the right: the next slot, if there is one.</summary>
    public void NextSlot() => Step(+1);

    /// <summary>The arrow to the left: the slot before, if there is one.</summary>
    public void PrevSlot() => Step(-1);

    private void Step(int by)
    {
        int at = lastLockedSlot == null ? -1 : slotsList.IndexOf(lastLockedSlot);
        int to = at + by;
        if (at < 0 || to < 0 || to >= slotsList.Count) return;
        LockToSlot(slotsList[to]);
    }

    public void OnPointerDown(PointerEventData data) => Tweens.Kill(this);

    // A press on a slot goes to the slot's button, not here: the drag itself stops a glide under way too.
    public void OnBeginDrag(PointerEventData data)
    {
        Tweens.Kill(this);
        Dragged = true;
        _inMiddle = SlotInMiddle();
        slotsDragStarted?.Invoke();
    }

    public void OnDrag(PointerEventData data)
    {
        if (SlotsHolder == null) return;
        float scale = _rect?.Canvas?.ScaleFactor ?? 1f;
        SetHolderX(SlotsHolder.AnchoredPosition.X + data.Delta.X / scale);
        // The middle of the strip is where slots "enter": the last one to come in is where it will rest.
        var middle = SlotInMiddle();
        if (middle != null && middle != _inMiddle) lastEnteredSlot = middle;
        _inMiddle = middle;
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (!Dragged) return;
        int s = Math.Sign(data.PressPosition.X - data.Position.X);
        bool first = slotsList.Count > 0 && lastLockedSlot == slotsList[0];
        bool last = slotsList.Count > 0 && lastLockedSlot == slotsList[^1];
        if ((s == -1 && first) || (s == 1 && last)) LockToSlot(lastLockedSlot);
        else LockToSlot(lastEnteredSlot ?? lastLockedSlot);
    }

    // The slot whose rectangle holds the strip's middle, if any (between two slots there is none).
    private GameObject? SlotInMiddle()
    {
        if (_rect == null) return null;
        float middle = _rect.ScreenRect.Center.X;
        foreach (var slot in slotsList)
        {
            if (slot.GetComponent<RectTransform>() is not { } r) continue;
            var screen = r.ScreenRect;
            if (middle >= screen.X && middle <= screen.X + screen.Width) return slot;
        }
        return null;
    }

    public void ResetToDefaults()
    {
        Tweens.Kill(this);
        StopRoutine(_fill);
        _fill = default;
        _filling = false;
        // A list closed while it was filling must not leave the loading card up.
        CloseLoading();
        foreach (var slot in slotsList) ObjectPool.Instance.ReturnItemToPool(slot, null);
        slotsList.Clear();
        lastEnteredSlot = null;
        lastLockedSlot = null;
        _inMiddle = null;
        Dragged = false;
        focusLevelID = null;
        SetHolderX(0f);
    }
}
