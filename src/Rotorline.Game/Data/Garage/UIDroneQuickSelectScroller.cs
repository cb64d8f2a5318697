using System.Collections;
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The drone selection menu's strip of quick-select slots, one per catalogue drone. It is built the first
/// time the menu opens, one slot a frame under the loading indicator, and kept across openings; choosing a
/// drone glides the strip so that its slot comes under the middle of the view.
/// </summary>
public sealed class UIDroneQuickSelectScroller : Component, IResetToDefaults, IPointerDownHandler, IBeginDragHandler
{
    public const string SlotName = "UI_DroneQuickSelectSlot";
    public const float ScrollSeconds = 0.5f;

    /// <summary>Every slot has been made (the slot of the viewed drone then selects itself).</summary>
    public static event Action? slotsLoadComplete;

    // Set in the editor.
    public RectTransform? SlotsHolder;
    public RectTransform? slotsRT;
    public RectTransform? parentRT;
    public Canvas? CS;

    public readonly List<GameObject> slotsList = new();
    public bool isFirstTime = true;
    public GameObject? PadSlot;

    /// <summary>Width of the empty slot that ends the strip (canvas units).</summary>
    public float padWidth = 120f;

    private RoutineHandle _loading;
    private bool _building;
    private TweenHandle _scroll;

    /// <summary>True while the strip is being built.</summary>
    public bool IsBuilding => _building;

    /// <summary>The longest frame (real seconds) seen while the strip was last built.</summary>
    public float LongestBuildFrame { get; private set; }

    protected override void OnEnable()
    {
        UIDroneSelectMenu.menuOpened += UIDroneSelectMenu_menuOpened;
        UIDroneQuickSelectSlot.droneSlotSelected += UIDroneQuickSelectSlot_droneSlotSelected;
    }

    protected override void OnDisable()
    {
        UIDroneSelectMenu.menuOpened -= UIDroneSelectMenu_menuOpened;
        UIDroneQuickSelectSlot.droneSlotSelected -= UIDroneQuickSelectSlot_droneSlotSelected;
        _scroll.Kill();
    }

    // The first opening builds the strip. So does an opening that finds it broken: a build cut short by the
    // menu closing, or slots the pool took back (a scene change while the menu was up).
    private void UIDroneSelectMenu_menuOpened()
    {
        if (isFirstTime || !IsIntact()) Initialize();
    }

    private bool IsIntact()
    {
        int count = DronesDataManager.Instance.GetDronesCount();
        if (slotsList.Count != count) return false;
        foreach (var slot in slotsList)
            if (slot.IsDestroyed || SlotsHolder == null || slot.Transform.Parent != SlotsHolder.Transform) return false;
        return true;
    }

    /// <summary>Builds the strip again from the catalogue.</summary>
    public void Initialize()
    {
        StopRoutine(_loading);
        _loading = StartRoutine(LoadSlots());
    }

    private IEnumerator LoadSlots()
    {
        _building = true;
        LongestBuildFrame = 0f;
        ClearSlots();
        yield return null;

        UISystem.Instance.ShowGenericLoading();
        var ids = DronesDataManager.Instance.GetAllDroneIDS();
        int frames = 0;
        for (int i = 0; i < ids.Count; i++)
        {
            AddSlot(ids[i], i);
            yield return null;
            frames++;
            LongestBuildFrame = MathF.Max(LongestBuildFrame, Time.UnscaledDeltaTime);
        }
        AddPadSlot();
        UISystem.Instance.CloseGenericLoading();
        isFirstTime = false;
        _building = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Quick-select strip: {slotsList.Count} slots over {frames + 1} frames, longest frame {LongestBuildFrame * 1000f:F1} ms"));
        slotsLoadComplete?.Invoke();
    }

    private void ClearSlots()
    {
        var pool = ObjectPool.Instance;
        foreach (var slot in slotsList) pool.ReturnItemToPool(slot, null);
        slotsList.Clear();
        if (PadSlot != null) GameObject.Destroy(PadSlot);
        PadSlot = null;
    }

    private void AddSlot(string id, int index)
    {
        var slot = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_DroneQuickSelectSlot");
        if (slot == null) return;
        slot.GetComponent<UIDroneQuickSelectSlot>()?.Initialize(id, index);
        Place(slot);
        slotsList.Add(slot);
    }

    private void AddPadSlot()
    {
        if (SlotsHolder == null) return;
        var pad = new GameObject("PadSlot", SlotsHolder.Transform);
        var rect = RectTransform.Of(pad);
        rect.SizeDelta = new Vector2(padWidth, padWidth);
        var image = pad.AddComponent<Image>();
        image.Sprite = SpritesManager.Instance.GetEmptySprite();
        image.Color = new Color(1f, 1f, 1f, 0.35f);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        pad.AddComponent<LayoutElement>().PreferredWidth = padWidth;
        Place(pad);
        PadSlot = pad;
    }

    private void Place(GameObject item)
    {
        if (SlotsHolder == null) return;
        item.Transform.SetParent(SlotsHolder.Transform, worldPositionStays: false);
        item.Transform.LocalScale = Vector3.One;
        var p = item.Transform.LocalPosition;
        item.Transform.LocalPosition = p with { Z = 0f };
    }

    // ---- Scrolling to a slot -----------------------------------------------------------------------------

    private void UIDroneQuickSelectSlot_droneSlotSelected(GameObject slot) => ScrollTo(slot);

    /// <summary>Glides the strip so that <paramref name="slot"/> sits under the middle of the view, as far as the strip's ends allow.</summary>
    public void ScrollTo(GameObject slot)
    {
        var strip = slotsRT ?? SlotsHolder;
        var view = parentRT;
        var slotRect = slot.GetComponent<RectTransform>();
        if (strip == null || view == null || slotRect == null) return;
        GameHost.Current.UI.Prepare();
        float stripWidth = strip.WorldRect.Width, viewWidth = view.WorldRect.Width;
        if (stripWidth <= viewWidth) return;
        float target = strip.AnchoredPosition.X + (Transform.GetComponent<RectTransform>()?.WorldRect.Center.X ?? view.WorldRect.Center.X) - slotRect.WorldRect.Center.X;
        float limit = viewWidth - stripWidth;
        target = Math.Clamp(target, limit, 0f);
        _scroll.Kill();
        GetComponent<ScrollRect>()?.StopMovement();
        _scroll = Tweens.AnchoredPosition(strip, strip.AnchoredPosition with { X = target }, ScrollSeconds).SetEase(Ease.OutCubic).SetRealTime();
    }

    /// <summary>True while the strip glides to a slot.</summary>
    public bool IsScrolling => _scroll.IsActive;

    public void OnPointerDown(PointerEventData data) => _scroll.Kill();

    public void OnBeginDrag(PointerEventData data) => _scroll.Kill();

    // ---- Pool --------------------------------------------------------------------------------------------

    /// <summary>The menu went back to the pool: a build cut short leaves no loading indicator behind (and restarts next time).</summary>
    public void ResetToDefaults()
    {
        StopRoutine(_loading);
        _loading = default;
        if (_building) UISystem.Instance.CloseGenericLoading();
        _building = false;
        _scroll.Kill();
    }
}
