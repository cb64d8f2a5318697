/*
 * Three pointer-driven UI components that share no state: a scrolling viewport, a single-line text
 * editor and an on-screen thumb stick. In the scroller, drags, the wheel, code and coasting move
 * the content's anchored position, after which bounds are enforced and a change event is raised if
 * the normalized position differs. The text field gains and loses focus through the selection
 * callbacks, and while selected it drains queued key events into edits that keep text, caret and
 * visuals in step. The stick turns a pointer position into a vector no longer than 1, then passes
 * it to the knob, the virtual axes and its listeners, in that order.
 */
using System.Numerics;
using System.Text;

namespace Rotorline.Engine.UI;

/// <summary>
/// A view onto content larger than itself: dragged or scrolled by the wheel, kept inside the content's
/// bounds, with optional inertia. The viewport clips its content (give it a <see cref="RectMask2D"/>).
/// Normalized positions run 0..1: x from left to right, y from bottom to top (1 shows the top).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    /// <summary>
    /// NaN equals nothing, not even itself, so the first Notify raises the event wherever the
    /// content starts.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);
    private bool _dragging;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved by one notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? RectTransform.Of(GameObject);

    /// <summary>
    /// Both accessors compare world rectangles, and the overhang (content size minus view size) is
    /// the scrollable distance. With a view 100 high and content 300 high, a content bottom 200
    /// below the view's bottom reads as y = 200 / 200 = 1, the top. An axis whose content fits
    /// reads 0 for x and 1 for y, matching where Clamp parks it.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var v = View.WorldRect;
            var c = Content.WorldRect;
            float x = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : 0f;
            float y = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : 1f;
            return new Vector2(Mathf.Clamp01(x), Mathf.Clamp01(y));
        }
        // Solves the getter's formula for the content's position and moves by the difference. An
        // axis without overhang stays put, and the Horizontal and Vertical switches are not
        // consulted here. Any coasting stops, so the assigned position holds.
        set
        {
            if (Content == null) return;
            var v = View.WorldRect;
            var c = Content.WorldRect;
            var delta = Vector2.Zero;
            if (c.Width > v.Width) delta.X = v.X - Mathf.Clamp01(value.X) * (c.Width - v.Width) - c.X;
            if (c.Height > v.Height) delta.Y = v.Y - Mathf.Clamp01(value.Y) * (c.Height - v.Height) - c.Y;
            MoveContentWorld(delta);
            _velocity = Vector2.Zero;
            Notify();
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content by <paramref name="worldDelta"/> canvas units (kept inside its bounds); true when it moved.</summary>
    public bool ScrollBy(Vector2 worldDelta)
    {
        // The result compares positions after clamping, so a push against an edge that is already
        // reached returns false. The threshold applies to the squared distance, which makes it
        // 0.01 units of movement.
        if (Content == null) return false;
        if (!Horizontal) worldDelta.X = 0f;
        if (!Vertical) worldDelta.Y = 0f;
        var before = Content.AnchoredPosition;
        MoveContentWorld(worldDelta);
        _velocity = Vector2.Zero;
        Clamp();
        Notify();
        return Vector2.DistanceSquared(before, Content.AnchoredPosition) > 1e-4f;
    }

    /// <summary>Scrolls the least distance that brings <paramref name="child"/> (a part of the content) wholly into view.</summary>
    public void ScrollToShow(RectTransform child)
    {
        if (Content == null) return;
        var v = View.WorldRect;
        var r = child.WorldRect;
        var delta = Vector2.Zero;
        if (Horizontal)
        {
            // A child wider than the view cannot fit, so its left edge is aligned; otherwise only
            // the edge that sticks out is brought in. The vertical case favours the top, which is
            // YMax because y grows upward. For a view spanning 0 to 100 and a child spanning -30
            // to 20, delta.Y is 30.
            if (r.Width > v.Width || r.X < v.X) delta.X = v.X - r.X;
            else if (r.XMax > v.XMax) delta.X = v.XMax - r.XMax;
        }
        if (Vertical)
        {
            if (r.Height > v.Height || r.YMax > v.YMax) delta.Y = v.YMax - r.YMax;
            else if (r.Y < v.Y) delta.Y = v.Y - r.Y;
        }
        if (delta == Vector2.Zero) return;
        MoveContentWorld(delta);
        _velocity = Vector2.Zero;
        Clamp();
        Notify();
    }

    public void OnBeginDrag(PointerEventData data)
    {
        // Without content the drag flag stays false, so later OnDrag calls are ignored as well.
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = ScreenToWorld(data.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content == null) return;
        var before = Content.AnchoredPosition;
        // The offset is measured from where the drag began, not from the previous event, so
        // clamping errors do not add up. After overshooting an edge, the pointer has to come back
        // the same distance before the content follows it again.
        var offset = (ScreenToWorld(data.Position) - _pointerStart) / ParentScale();
        var target = _contentStart + offset;
        if (!Horizontal) target.X = before.X;
        if (!Vertical) target.Y = before.Y;
        Content.AnchoredPosition = target;
        Clamp();
        float dt = GameHost.CurrentOrNull?.Time.UnscaledDeltaTime ?? 0f;
        // Speed comes from the movement left after clamping, averaged half and half with the
        // previous estimate to smooth out jitter. It is the starting speed for coasting on
        // release. A zero frame time is skipped because it would divide by zero.
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, (Content.AnchoredPosition - before) / dt, 0.5f);
        Notify();
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content == null) return;
        var d = data.ScrollDelta;
        // Wheel deltas are negated because the content moves opposite to the view: a delta of +1
        // in y with sensitivity 40 lowers the content by 40 and reveals what is above.
        var move = new Vector2(-d.X, -d.Y) * ScrollSensitivity;
        // A vertical-only list scrolls with a sideways wheel too, and the other way round.
        if (Vertical && !Horizontal) move = new Vector2(0f, MathF.Abs(d.X) > MathF.Abs(d.Y) ? -d.X * ScrollSensitivity : move.Y);
        if (Horizontal && !Vertical) move = new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? -d.Y * ScrollSensitivity : move.X, 0f);
        Content.AnchoredPosition += move;
        _velocity = Vector2.Zero;
        Clamp();
        Notify();
    }

    protected override void Update()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!_dragging && _velocity != Vector2.Zero && dt > 0f)
        {
            if (!Inertia) _velocity = Vector2.Zero;
            else
            {
                // Raising the rate to the power dt makes the decay independent of frame rate: at
                // 0.135, a speed of 1000 falls to 135 after one second, however many frames that
                // took. Below 1 unit per second it snaps to zero, since the decay alone would only
                // creep towards it.
                _velocity *= MathF.Pow(Mathf.Clamp01(DecelerationRate), dt);
                if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
                var p = Content.AnchoredPosition + _velocity * dt;
                if (!Horizontal) p.X = Content.AnchoredPosition.X;
                if (!Vertical) p.Y = Content.AnchoredPosition.Y;
                Content.AnchoredPosition = p;
            }
        }
        // Clamping runs even when nothing is coasting, so content or a viewport that changed size
        // is pulled back into bounds. Notify then reports a position that shifted for that reason
        // too.
        if (!_dragging) Clamp();
        Notify();
    }

    private void Notify()
    {
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        OnValueChanged.Invoke(n);
    }

    /// <summary>Keeps the content covering the viewport (or at its top-left when it is the smaller).</summary>
    private void Clamp()
    {
        // Relies on WorldRect already reflecting a position assigned just before the call. For a
        // view spanning 0 to 100 and content spanning 10 to 210, the gap on the left gives off.X =
        // -10.
        if (Content == null) return;
        var v = View.WorldRect;
        var c = Content.WorldRect;
        var off = Vector2.Zero;
        if (c.Width <= v.Width) off.X = v.X - c.X;
        else if (c.X > v.X) off.X = v.X - c.X;
        else if (c.XMax < v.XMax) off.X = v.XMax - c.XMax;
        if (c.Height <= v.Height) off.Y = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) off.Y = v.YMax - c.YMax;
        else if (c.Y > v.Y) off.Y = v.Y - c.Y;
        // Corrections under a thousandth of a unit are treated as rounding noise. Acting on them
        // would nudge the content repeatedly and cancel its coasting speed below.
        if (MathF.Abs(off.X) < 1e-3f) off.X = 0f;
        if (MathF.Abs(off.Y) < 1e-3f) off.Y = 0f;
        if (off == Vector2.Zero) return;
        // Only the axis that hit its bound loses speed, so a diagonal fling keeps sliding along
        // the edge.
        if (off.X != 0f) _velocity.X = 0f;
        if (off.Y != 0f) _velocity.Y = 0f;
        MoveContentWorld(off);
    }

    private void MoveContentWorld(Vector2 worldDelta)
    {
        if (Content == null || worldDelta == Vector2.Zero) return;
        Content.AnchoredPosition += worldDelta / ParentScale();
    }

    /// <summary>
    /// World units per local unit on each axis, taken from the content's own two rectangles. If it
    /// is 200 wide locally and 400 in the world, the factor is 2 and a world move of 10 becomes 5
    /// in anchored position. A near-zero size or factor falls back to 1, because callers divide by
    /// the result.
    /// </summary>
    private Vector2 ParentScale()
    {
        if (Content == null) return Vector2.One;
        var local = Content.Rect;
        var world = Content.WorldRect;
        float kx = local.Width > 1e-3f ? world.Width / local.Width : 1f;
        float ky = local.Height > 1e-3f ? world.Height / local.Height : 1f;
        return new Vector2(kx > 1e-6f ? kx : 1f, ky > 1e-6f ? ky : 1f);
    }

    private Vector2 ScreenToWorld(Vector2 screen)
    {
        var canvas = View.Canvas;
        // Without a canvas, y is simply negated so that upward is still positive, as the drag
        // arithmetic expects.
        return canvas?.ScreenToCanvas(screen) ?? new Vector2(screen.X, -screen.Y);
    }
}

/// <summary>
/// A one-line text field: focused by a click, it reads typed characters and editing keys from the UI's
/// text input, keeps a caret, honours a character limit, and reports each change and the end of an edit
/// (Enter, Escape, or focus moving elsewhere).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string _value = "";
    /// <summary>
    /// Index of the gap the caret sits in, from 0 (before the first character) to the text length
    /// (after the last).
    /// </summary>
    private int _caret;
    private float _blinkStart;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }

    /// <summary>A thin image moved to the caret and shown while focused (blinking).</summary>
    public Graphic? Caret { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Seconds in a full blink: at 0.85 the caret shows for 0.425 s and then hides for as long.
    /// Zero or less keeps it steadily visible.
    /// </summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public bool IsFocused { get; private set; }
    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _value.Length);
            // Restarting the blink makes the caret visible straight after each move or edit.
            _blinkStart = Now;
        }
    }

    public void SetTextWithoutNotify(string value) => SetValue(value, notify: false);

    /// <summary>Whether the caret is drawn right now (focused, in the visible half of its blink).</summary>
    public bool CaretVisible => IsFocused && (CaretBlinkRate <= 0f || (Now - _blinkStart) % CaretBlinkRate < CaretBlinkRate * 0.5f);

    private static float Now => GameHost.CurrentOrNull is { } h ? (float)h.Time.UnscaledTime : 0f;

    /// <summary>
    /// Only asks for selection; IsFocused itself changes in OnSelect and OnDeselect.
    /// </summary>
    public void ActivateInputField() => GameHost.CurrentOrNull?.UI.Events.SetSelected(GameObject);

    public void DeactivateInputField()
    {
        var events = GameHost.CurrentOrNull?.UI.Events;
        // The check keeps this field from clearing a selection that has already passed to another
        // object.
        if (events?.CurrentSelected == GameObject) events.SetSelected(null);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        // A field that is not interactable can be selected without gaining focus, and OnDeselect
        // then returns early, so no end of edit is reported for an edit that never began.
        if (!IsInteractable()) return;
        IsFocused = true;
        CaretPosition = _value.Length;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (!IsFocused) return;
        IsFocused = false;
        // Focus is already off when listeners run, and the visuals are refreshed afterwards, so
        // they show any text a listener assigns.
        OnEndEdit.Invoke(_value);
        UpdateVisuals();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsFocused || TextComponent == null) return;
        var rt = TextComponent.RectTransform;
        var local = rt.ScreenToLocal(data.Position);
        // Local x is measured from the pivot while the layout counts from the left edge. With a
        // width of 200 and a pivot of 0.5, a local x of -40 becomes 60.
        float x = local.X + rt.Pivot.X * rt.Rect.Width;
        CaretPosition = TextComponent.Layout.CharIndexAt(x);
    }

    public void OnUpdateSelected(ITextInput input)
    {
        if (!IsFocused) return;
        // A field disabled in the middle of an edit gives up its selection, which ends the edit
        // through OnDeselect before any more keys are read.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        while (input.TryRead(out var e))
        {
            switch (e.Key)
            {
                case TextEditKey.None: Insert(e.Character); break;
                case TextEditKey.Backspace:
                    if (_caret > 0)
                    {
                        int at = _caret;
                        // The caret steps back before Edit so that change listeners see the final
                        // position. In "abc" with the caret at 2, index 1 is removed, leaving "ac"
                        // and the caret at 1.
                        _caret--;
                        Edit(_value.Remove(at - 1, 1));
                    }
                    break;
                case TextEditKey.Delete:
                    if (_caret < _value.Length) Edit(_value.Remove(_caret, 1));
                    break;
                // The CaretPosition setter clamps, so moving past either end needs no check here.
                case TextEditKey.Left: CaretPosition = _caret - 1; break;
                case TextEditKey.Right: CaretPosition = _caret + 1; break;
                case TextEditKey.Home: CaretPosition = 0; break;
                case TextEditKey.End: CaretPosition = _value.Length; break;
                case TextEditKey.Enter:
                case TextEditKey.Escape:
                    // Enter and Escape end the edit alike, and both keep the typed text. Returning
                    // at once leaves later events unread by this field.
                    DeactivateInputField();
                    return;
            }
        }
    }

    private void Insert(char c)
    {
        if (c < ' ' || c == '\u007f') return;
        if (CharacterLimit > 0 && _value.Length >= CharacterLimit) return;
        var text = _value.Insert(_caret, c.ToString());
        // The caret may briefly exceed the old text's length; Edit stores the longer text before
        // clamping it.
        _caret++;
        Edit(text);
    }

    private void Edit(string value)
    {
        // The order matters: the text is stored first because the caret is clamped against its
        // length, and listeners run last so that they see matching text, caret and visuals.
        _value = value;
        CaretPosition = _caret;
        UpdateVisuals();
        OnValueChanged.Invoke(_value);
    }

    private void SetValue(string value, bool notify)
    {
        value ??= "";
        var clean = new StringBuilder(value.Length);
        // Dropping control characters, line breaks included, applies the same filter as typing
        // does. With a limit of 3, "ab", a line break and "cd" become "abc".
        foreach (char c in value) if (c >= ' ' && c != '\u007f') clean.Append(c);
        if (CharacterLimit > 0 && clean.Length > CharacterLimit) clean.Length = CharacterLimit;
        var text = clean.ToString();
        // Compared after cleaning, so a value that differs only in stripped or cut characters
        // raises no event. The caret keeps its index unless the new text is shorter.
        bool changed = text != _value;
        _value = text;
        _caret = Math.Clamp(_caret, 0, _value.Length);
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        if (TextComponent != null)
        {
            // Rich text is turned off so that typed tags appear as the characters they are.
            TextComponent.RichText = false;
            TextComponent.Value = _value;
        }
        if (Placeholder != null) Placeholder.Enabled = _value.Length == 0;
    }

    protected override void OnEnable() => UpdateVisuals();

    protected override void Update()
    {
        if (Caret == null) return;
        bool show = CaretVisible;
        if (Caret.Enabled != show) Caret.Enabled = show;
        if (!show || TextComponent == null) return;
        var crt = Caret.RectTransform;
        // The caret's x follows the text layout only while it is shown; its y stays as it was set.
        float x = TextComponent.Layout.CaretX(_caret);
        crt.AnchoredPosition = new Vector2(x, crt.AnchoredPosition.Y);
    }
}

/// <summary>
/// A thumb stick drawn on screen: pressing and dragging moves the knob within <see cref="MovementRange"/> of the
/// centre; <see cref="Value"/> runs -1..1 on each axis (y up) and returns to zero on release.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _value;

    public RectTransform? Knob { get; set; }

    /// <summary>Canvas units the knob may travel; 0 means half the stick's width.</summary>
    public float MovementRange { get; set; }

    public Vector2 Value => _value;

    /// <summary>Whether the stick holds the named virtual axes at its value (and lets go when released).</summary>
    public bool FeedsAxes { get; set; } = true;

    public string HorizontalAxis { get; set; } = InputSystem.Horizontal;
    public string VerticalAxis { get; set; } = InputSystem.Vertical;

    public event Action<Vector2>? ValueChanged;

    public void OnPointerDown(PointerEventData data) => MoveTo(data.Position);
    public void OnBeginDrag(PointerEventData data) { }
    public void OnDrag(PointerEventData data) => MoveTo(data.Position);
    public void OnEndDrag(PointerEventData data) { }
    public void OnPointerUp(PointerEventData data) => SetValue(Vector2.Zero);

    /// <summary>
    /// Releases the stick when it is disabled while held, so the virtual axes do not stay
    /// deflected.
    /// </summary>
    protected override void OnDisable() => SetValue(Vector2.Zero);

    private void MoveTo(Vector2 screen)
    {
        var rt = RectTransform.Of(GameObject);
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        // Measure from the centre whatever the pivot.
        local -= new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float range = MovementRange > 0f ? MovementRange : r.Width * 0.5f;
        // A stick without width or range has no usable scale, and dividing by it below would fail
        // to give a finite value.
        if (range <= 0f) return;
        float len = local.Length();
        // Limits travel to a circle, not a square. With a range of 50, an offset of (60, 80) has
        // length 100, is scaled to (30, 40) and gives the value (0.6, 0.8).
        if (len > range) local *= range / len;
        SetValue(local / range);
    }

    private void SetValue(Vector2 value)
    {
        if (Knob != null)
        {
            var rt = RectTransform.Of(GameObject);
            float range = MovementRange > 0f ? MovementRange : rt.Rect.Width * 0.5f;
            // The knob is placed before the equality check, so it is repositioned even when the
            // value is unchanged, for example after the range was altered.
            Knob.AnchoredPosition = value * range;
        }
        if (value == _value) return;
        _value = value;
        FeedAxisValues(value);
        var handlers = ValueChanged;
        if (handlers == null) return;
        // Value and axes are updated before listeners run, so an exception here costs neither. It
        // is logged instead of reaching the caller, though listeners later in the list are skipped
        // for that change.
        try
        {
            handlers(value);
        }
        catch (Exception ex)
        {
            GameHost.CurrentOrNull?.Log.Error($"An on-screen stick listener failed: {ex}");
        }
    }

    private void FeedAxisValues(Vector2 value)
    {
        var input = FeedsAxes ? GameHost.CurrentOrNull?.Input : null;
        if (input == null) return;
        // Only a fully centred stick clears the axes. With one component at zero and the other
        // not, both axes are still set, one of them to 0.
        if (value == Vector2.Zero)
        {
            input.ClearVirtualAxis(HorizontalAxis);
            input.ClearVirtualAxis(VerticalAxis);
            return;
        }
        input.SetVirtualAxis(HorizontalAxis, value.X);
        input.SetVirtualAxis(VerticalAxis, value.Y);
    }
}
