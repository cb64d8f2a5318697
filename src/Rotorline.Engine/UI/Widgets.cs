/*
 * Holds the base for widgets the player can use, and the button, toggle, toggle group and slider
 * built on it. Pointer and focus handlers only set flags; the state and its tint are worked out
 * from them on each read, so no cached state can go stale. Toggle and Slider send their value
 * changes through one private Set, which checks the value, stores it, updates the visuals and only
 * then calls listeners. Toggle and ToggleGroup call each other: a toggle reports that it is on,
 * the group sets the others off, and each of those passes through its own Set.
 */
using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>Tints of a widget's target graphic by state (multiplied with the graphic's own colour).</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;
    public float ColorMultiplier;

    /// <summary>
    /// Start from this when building a block: a zeroed ColorBlock has a ColorMultiplier of 0, which
    /// turns every tint black.
    /// </summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.92f, 0.92f, 0.92f),
        Pressed = new Color(0.75f, 0.75f, 0.75f),
        Selected = Color.White,
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>A widget the player can use: interactable flag, hover and press state, and a tinted target graphic.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private Graphic? _target;
    /// <summary>
    /// Raw flags that may all be true at once; CurrentState ranks them.
    /// </summary>
    private protected bool Hovered;
    private protected bool Pressed;
    private protected bool Selected;

    public bool Interactable { get; set; } = true;
    /// <summary>
    /// A field rather than a property, so one colour can be changed in place; a struct returned by
    /// a property would be a copy.
    /// </summary>
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>Whether the keyboard's and pad's focus may come here (false for a control that only the pointer works).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The widget a screen's focus starts on (otherwise its first one): the main answer, or the safe one.</summary>
    public bool FocusFirst { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The graphic whose tint follows the state (usually the widget's background image).</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            // The old graphic is released only if this widget still owns its tint, because another
            // widget may have claimed it since.
            if (_target != null && _target.TintOwner == this) _target.TintOwner = null;
            _target = value;
            if (value != null) value.TintOwner = this;
        }
    }

    /// <summary>Interactable itself and not under a non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && !UiSystem.BlockedByGroup(Transform);

    /// <summary>
    /// The first match wins: a widget both pressed and hovered reads as Pressed, and a selected one
    /// under the pointer as Highlighted. Each read walks up the parents looking for a blocking
    /// canvas group.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (Pressed) return SelectionState.Pressed;
            if (Hovered) return SelectionState.Highlighted;
            if (Selected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color CurrentTint
    {
        get
        {
            var c = CurrentState switch
            {
                SelectionState.Disabled => Colors.Disabled,
                SelectionState.Pressed => Colors.Pressed,
                SelectionState.Highlighted => Colors.Highlighted,
                SelectionState.Selected => Colors.Selected,
                _ => Colors.Normal,
            };
            float m = Colors.ColorMultiplier;
            // Colour channels stop at 1 and alpha is not multiplied: with a multiplier of 2, the
            // default Pressed 0.75 becomes 1, while Disabled keeps its alpha of 0.5.
            return new Color(MathF.Min(1f, c.R * m), MathF.Min(1f, c.G * m), MathF.Min(1f, c.B * m), c.A);
        }
    }

    /// <summary>
    /// An arrow (or the d-pad) pressed while this has the keyboard's focus: true when the widget used it itself (a
    /// slider's step), false to let the focus move on.
    /// </summary>
    public virtual bool OnFocusStep(FocusMove move) => false;

    public virtual void OnPointerEnter(PointerEventData data) => Hovered = true;

    public virtual void OnPointerExit(PointerEventData data) => Hovered = false;

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (IsInteractable()) Pressed = true;
    }

    /// <summary>
    /// Clears the flag without asking IsInteractable, so a widget that was blocked during the press
    /// does not stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData data) => Pressed = false;

    public virtual void OnSelect() => Selected = true;

    public virtual void OnDeselect() => Selected = false;

    protected override void OnDisable()
    {
        // Without this, a widget hidden under the pointer would come back highlighted or pressed.
        // Overrides must call the base.
        Hovered = Pressed = Selected = false;
    }
}

/// <summary>A clickable button with listeners for click, press, release and the pointer leaving.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();
    public UiEvent OnDown { get; private set; } = new();
    public UiEvent OnUp { get; private set; } = new();
    public UiEvent OnExit { get; private set; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData data)
    {
        // The base runs first here and in the two overrides below, so listeners already see the
        // new state.
        base.OnPointerDown(data);
        if (IsInteractable()) OnDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        if (IsInteractable()) OnUp.Invoke();
    }

    public override void OnPointerExit(PointerEventData data)
    {
        base.OnPointerExit(data);
        if (IsInteractable()) OnExit.Invoke();
    }
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Only an active toggle joins the list; an inactive one joins in OnEnable. A toggle that is
    /// already on when it gets a group wins over the one that was on there.
    /// </summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Add(this);
            if (_isOn && _group != null) _group.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Silences this toggle's event only: others in the group that go off because of it still raise
    /// theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        // Assigning Graphic does not refresh it, so setting the same value again still shows or
        // hides the check mark, without an event.
        if (_isOn == value) { UpdateGraphic(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOneOn(this)) return; // a group keeps one on
        // Stored before the group is told. With A on and B clicked, B becomes on, the group turns
        // A off and A raises false, and last B raises true.
        _isOn = value;
        UpdateGraphic();
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected override void OnEnable()
    {
        _group?.Add(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled toggle keeps its value but no longer counts when the group looks for one that
        // is on.
        _group?.Remove(this);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Toggle.Set refuses to turn off the last toggle that is on unless switching off is
        // allowed, so it is allowed for the length of the loop. The loop runs over a copy because
        // listeners may enable or disable toggles, which changes the list.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Also true when no toggle in the list is on; Toggle.Set asks only while the toggle itself is
    /// on.
    /// </summary>
    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var other in _toggles) if (other != t && other.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        bool allow = AllowSwitchOff;
        // Needed when the toggle that came on is disabled and so not in the list: the one it
        // replaces would look like the only one on and refuse to go off.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
        AllowSwitchOff = allow;
    }

    /// <summary>
    /// The first toggle is the one that joined first, not necessarily the first in the hierarchy,
    /// and it raises OnValueChanged.
    /// </summary>
    protected override void Start()
    {
        // Without switch-off a group must start with one toggle on.
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value in a range, set by pressing or dragging along the slider; shows a fill and a handle.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Changing an end clamps the value again and may raise OnValueChanged. From the defaults,
    /// setting MinValue to 10 moves the value from 0 to 1 (the range is briefly 1 to 10), and
    /// setting MaxValue to 20 then moves it to 10.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    /// <summary>Round every value to a whole number.</summary>
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        // Passes through Value, so it rounds and notifies: with whole numbers from 0 to 10,
        // setting 0.26 gives 2.6, stored as 3, and reads back as 0.3.
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        // The minimum may be larger than the maximum; the slider then runs backwards, but clamping
        // needs the ends in order.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(value, lo, hi);
        // Rounding can leave a range with fractional ends: in 0.5 to 3.5 the value 3.5 rounds to
        // 4, and the second clamp brings it back to 3.
        if (_whole) v = Mathf.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since the ends may have moved, and before the
        // listeners.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;

    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25, left to right fills from 0 to 0.25, and right to left from 0.75 to 1.
            if (Reversed) SetAxis(ref min, 1f - n); else SetAxis(ref max, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors get the same place along the axis, so the handle moves without
            // stretching that way.
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    /// <summary>
    /// Nothing to prepare: the press has set the value, and dragging uses the pointer's position
    /// rather than its movement.
    /// </summary>
    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    /// <summary>Left and right (up and down for an upright slider) step the value by a twentieth of the range (whole steps for whole numbers).</summary>
    public override bool OnFocusStep(FocusMove move)
    {
        bool across = Axis == 0;
        if (across ? move is not (FocusMove.Left or FocusMove.Right) : move is not (FocusMove.Up or FocusMove.Down)) return false;
        if (!IsInteractable()) return false;
        float range = MathF.Abs(_max - _min);
        // A whole range of 100 steps by 5; a range of 10 would round 0.5 down to 0, so at least 1
        // is used.
        float size = _whole ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f;
        bool up = move is FocusMove.Right or FocusMove.Up;
        if (Reversed) up = !up;
        // For a reversed direction the arrow is flipped above, so the handle moves the way the
        // arrow points. When the minimum exceeds the maximum, moving towards the maximum means
        // subtracting. At an end the step is still used up, and the focus stays here.
        Value += (up == (_max >= _min)) ? size : -size;
        return true;
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The fill's and handle's anchors are fractions of their parent, so the pointer is
        // measured against that parent, or against the slider itself when there is neither.
        var area = (FillRect?.Transform.Parent ?? HandleRect?.Transform.Parent)?.GameObject.GetComponent<RectTransform>() ?? RectTransform.Of(GameObject);
        var r = area.ScreenRect;
        // Screen y grows downwards, so an upright slider measures from the bottom edge: with a top
        // of 100 and a height of 200, a pointer at 150 gives (300 - 150) / 200 = 0.75. An area
        // without size gives 0.
        float t = Axis == 0
            ? (r.Width > 0f ? (screen.X - r.X) / r.Width : 0f)
            : (r.Height > 0f ? (r.YMax - screen.Y) / r.Height : 0f);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>
    /// Assigning FillRect, HandleRect or Direction does not move anything by itself; this applies
    /// them when the slider is shown.
    /// </summary>
    protected override void OnEnable() => UpdateVisuals();
}
