using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>A step of the keyboard's arrows or the pad's d-pad and left stick.</summary>
public enum FocusMove
{
    None,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Menus by keyboard and pad: the arrow keys, the pad's d-pad and its left stick move a visible focus between
/// the widgets a click could reach (interactable, drawn, not covered by a pop-up's backdrop, under a group that
/// takes clicks), to the nearest one in the direction pressed; Enter, Space or the pad's South button press the
/// focused one as a click would (pointer down when the key goes down, up and the click when it comes up), and a
/// focused slider takes left and right as steps of its value. A held direction repeats after
/// <see cref="RepeatDelay"/>, every <see cref="RepeatInterval"/>. The focus shows from the first key or pad press
/// and hides as soon as the mouse is used; while it shows, a screen that appears gets it on its first widget (or
/// the one marked <see cref="Selectable.FocusFirst"/>), and a pop-up that closes gives it back to the widget it
/// was taken from. Nothing moves while a text field is being typed into, nor while <see cref="Gate"/> says no
/// (the game's flight, where the same keys steer). The frame's work allocates nothing.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private const int HistorySize = 8;

    private readonly UiSystem _ui;
    private readonly List<Candidate> _candidates = new();
    private readonly List<ScrollRect> _scrolls = new();
    private readonly Selectable?[] _history = new Selectable?[HistorySize];
    private int _historyCount;
    private FocusMove _lastRaw;
    private FocusMove _held;
    private float _heldFor;
    private float _nextRepeat;
    private bool _submitWasHeld;
    private Selectable? _pressed;
    private Selectable? _clicked;
    private Selectable? _settling;
    private UiRect _settlingRect;
    private double _settlingSince;

    /// <summary>Seconds a new screen's first widget may keep moving before it gets the focus all the same (one that bobs forever).</summary>
    public const float SettleLimit = 0.3f;

    internal FocusNavigator(UiSystem ui)
    {
        _ui = ui;
    }

    /// <summary>Asked once a frame; false keeps the navigator still (the keys then belong to someone else). Null: always.</summary>
    public Func<bool>? Gate { get; set; }

    /// <summary>The focused widget, shown or not.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus is shown (the keyboard or pad was used last, not the mouse).</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether a ring should be drawn this frame: shown, with a focused widget that is reachable.</summary>
    public bool RingShown { get; private set; }

    /// <summary>Where to draw the ring, in screen pixels (the focused widget's rectangle with a margin).</summary>
    public UiRect RingRect { get; private set; }

    /// <summary>Screen pixels per canvas unit of the focused widget (the ring's line and corners scale with it).</summary>
    public float RingScale { get; private set; } = 1f;

    /// <summary>The ring's colour; the game sets its own.</summary>
    public Color RingColor { get; set; } = Color.White;

    /// <summary>The ring's margin around the widget and its line width, in canvas units.</summary>
    public float RingMargin { get; set; } = 8f;
    public float RingWidth { get; set; } = 5f;

    /// <summary>Corner radius of the ring, in canvas units (the widgets' rounded panels have about 22).</summary>
    public float RingRadius { get; set; } = 28f;

    /// <summary>The ring's opacity now: a slow pulse between 0.7 and 1.</summary>
    public float RingAlpha => 0.85f + 0.15f * MathF.Sin((float)_ui.Host.Time.RealtimeSinceStartup * 5f);

    /// <summary>Forgets the focus and hides it (a new scene, a test starting afresh).</summary>
    public void Clear()
    {
        CancelPress();
        RingShown = false;
        Focused = null;
        Visible = false;
        _settling = null;
        _clicked = null;
        Array.Clear(_history);
        _historyCount = 0;
    }

    /// <summary>Shows the focus on <paramref name="target"/> (scripted play, or a screen that wants a particular start).</summary>
    public void Focus(Selectable target)
    {
        Visible = true;
        SetFocus(target);
    }

    /// <summary>The frame's turn, after the pointer's events: read the keys and pad, move, press, keep the ring on its widget.</summary>
    internal void Update(bool wasTyping)
    {
        var input = _ui.Host.Input;
        var raw = ReadDirection(input);
        bool submitHeld = SubmitHeld(input);
        bool submitDown = submitHeld && !_submitWasHeld;
        _submitWasHeld = submitHeld;
        var rawBefore = _lastRaw;
        _lastRaw = raw;

        bool back = input.BackPressed;
        if (PointerUsed(input))
        {
            CancelPress();
            Visible = false;
        }

        // Typing into a text field, or a frame the game keeps for itself: nothing moves and nothing is pressed.
        // A player who flies by the keys or the pad still finds the focus shown on the next screen.
        if (wasTyping || Typing() || (Gate != null && !Gate()))
        {
            if ((raw != rawBefore && raw != FocusMove.None) || submitDown || back) Visible = true;
            CancelPress();
            _held = FocusMove.None;
            RingShown = false;
            return;
        }

        // Going back by the keyboard or the pad shows the focus on the screen it leads to.
        if (back) Visible = true;

        // Nothing shown and nothing pressed: the frame costs no more than reading the keys.
        if (!Visible && raw == rawBefore && !submitDown)
        {
            RingShown = false;
            return;
        }
        _ui.Prepare(); // what a click would hit now

        // A direction counts from the moment it is pressed (one held from before does not move the focus).
        var step = FocusMove.None;
        if (raw != rawBefore)
        {
            _held = raw;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            step = raw;
        }
        else if (_held != FocusMove.None && raw == _held)
        {
            _heldFor += _ui.Host.Time.UnscaledDeltaTime;
            if (_heldFor >= _nextRepeat)
            {
                _nextRepeat += RepeatInterval;
                if (_nextRepeat < _heldFor) _nextRepeat = _heldFor + RepeatInterval; // a long frame repeats once
                step = raw;
            }
        }

        if (Focused != null && !IsReachable(Focused)) LoseFocus();

        if (!Visible)
        {
            // The first press only shows where the focus is.
            if (step != FocusMove.None || submitDown)
            {
                Visible = true;
                if (Focused == null) ChooseFocus(immediately: true);
            }
            UpdateRing();
            return;
        }

        if (Focused == null) ChooseFocus(immediately: false);

        if (_pressed != null && (!submitHeld || _pressed != Focused)) Release(click: _pressed == Focused && !submitHeld);

        if (step != FocusMove.None && Focused != null)
        {
            if (!Focused.OnFocusStep(step)) Move(step);
        }
        else if (submitDown && Focused != null && _pressed == null && Focused is not Slider)
        {
            Press(Focused);
        }
        UpdateRing();
    }

    /// <summary>
    /// The widget the focus goes to from <paramref name="from"/> in <paramref name="direction"/>, among
    /// <paramref name="rects"/> (screen rectangles); -1 when none lies that way. Widgets wholly past the current
    /// one's edge come first (so a wide strip above-left is not "left"), the nearest by the gap between edges,
    /// with a widget in the same row (or column) before one off to the side; only when none lies past the edge
    /// does one past the middle count. One that lies more than twice as far aside as that way is not that way.
    /// </summary>
    public static int Nearest(UiRect from, FocusMove direction, ReadOnlySpan<UiRect> rects, int skip = -1)
    {
        int best = Nearest(from, direction, rects, skip, pastEdge: true);
        return best >= 0 ? best : Nearest(from, direction, rects, skip, pastEdge: false);
    }

    private static int Nearest(UiRect from, FocusMove direction, ReadOnlySpan<UiRect> rects, int skip, bool pastEdge)
    {
        var d = direction switch
        {
            FocusMove.Left => new Vector2(-1f, 0f),
            FocusMove.Right => new Vector2(1f, 0f),
            FocusMove.Up => new Vector2(0f, -1f), // screen y runs down
            FocusMove.Down => new Vector2(0f, 1f),
            _ => Vector2.Zero,
        };
        if (d == Vector2.Zero) return -1;
        bool horizontal = d.Y == 0f;
        var c = from.Center;
        float edge = horizontal ? from.Width * 0.5f : from.Height * 0.5f;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < rects.Length; i++)
        {
            if (i == skip) continue;
            var r = rects[i];
            var offset = r.Center - c;
            float along = Vector2.Dot(offset, d);
            if (along <= (pastEdge ? edge : 1f)) continue; // not that way
            float drift = horizontal ? MathF.Abs(offset.Y) : MathF.Abs(offset.X);
            if (drift > along * 2f) continue; // more aside than that way
            float gap = horizontal
                ? (d.X > 0f ? r.X - from.XMax : from.X - r.XMax)
                : (d.Y > 0f ? r.Y - from.YMax : from.Y - r.YMax);
            float side = horizontal
                ? MathF.Max(0f, MathF.Max(r.Y - from.YMax, from.Y - r.YMax))
                : MathF.Max(0f, MathF.Max(r.X - from.XMax, from.X - r.XMax));
            float score = MathF.Max(0f, gap) + side * 4f + drift * 0.05f + along * 0.01f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    // ---- Input ------------------------------------------------------------------------------------------

    private static FocusMove ReadDirection(InputSystem input)
    {
        if (input.GetKey(Key.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft)) return FocusMove.Left;
        if (input.GetKey(Key.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight)) return FocusMove.Right;
        if (input.GetKey(Key.UpArrow) || input.GetGamepadButton(GamepadButton.DpadUp)) return FocusMove.Up;
        if (input.GetKey(Key.DownArrow) || input.GetGamepadButton(GamepadButton.DpadDown)) return FocusMove.Down;
        var stick = input.LeftStick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold) return FocusMove.None;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) return stick.X < 0f ? FocusMove.Left : FocusMove.Right;
        return stick.Y > 0f ? FocusMove.Up : FocusMove.Down; // the stick's y runs up
    }

    private static bool SubmitHeld(InputSystem input)
        => input.GetKey(Key.Enter) || input.GetKey(Key.KeypadEnter) || input.GetKey(Key.Space) || input.GetGamepadButton(GamepadButton.South);

    private static bool PointerUsed(InputSystem input)
        => input.PointerDelta.LengthSquared() >= InputSystem.PointerMoveThreshold * InputSystem.PointerMoveThreshold
           || input.GetPointerButtonDown(PointerButton.Left) || input.GetPointerButtonDown(PointerButton.Right)
           || input.Wheel != Vector2.Zero;

    /// <summary>A text field has the keyboard (the keys it reads are its own; the Enter that ends it presses nothing).</summary>
    internal bool Typing() => _ui.Events.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };

    // ---- Choosing -------------------------------------------------------------------------------------------

    private struct Candidate
    {
        public Selectable Selectable;
        public UiRect Rect;
        public float Scale;
        public int Canvas;
    }

    /// <summary>Every widget a click could reach now, in draw order.</summary>
    private void Gather()
    {
        _candidates.Clear();
        var list = _ui.DrawList;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Graphic.TintOwner is not { } s || item.Alpha < 0.05f) continue;
            if (!Usable(s) || Contains(s)) continue;
            if (!Reachable(s, out var rect)) continue;
            _candidates.Add(new Candidate { Selectable = s, Rect = rect, Scale = item.Scale, Canvas = item.Canvas });
        }
    }

    private bool Contains(Selectable s)
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (ReferenceEquals(_candidates[i].Selectable, s)) return true;
        return false;
    }

    private static bool Usable(Selectable s) => !s.GameObject.IsDestroyed && s.IsActiveAndEnabled && s.Navigable && s.IsInteractable();

    private bool IsReachable(Selectable s) => Usable(s) && Drawn(s) && Reachable(s, out _);

    private bool Drawn(Selectable s)
    {
        var list = _ui.DrawList;
        for (int i = 0; i < list.Length; i++)
            if (ReferenceEquals(list[i].Graphic.TintOwner, s)) return list[i].Alpha >= 0.05f;
        return false;
    }

    /// <summary>
    /// Whether a click could reach the widget: the topmost thing under a point of it belongs to it (so a pop-up's
    /// backdrop over it, or a banner across its middle, keeps it out). A widget scrolled out of its list's view
    /// counts when the list itself can be reached: moving the focus there scrolls it into view.
    /// </summary>
    private bool Reachable(Selectable s, out UiRect rect)
    {
        rect = s.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return false;
        var scroll = ScrollOf(s);
        var area = rect;
        if (scroll != null)
        {
            var view = (scroll.Viewport ?? RectTransform.Of(scroll.GameObject)).ScreenRect;
            area = UiRect.Intersect(rect, view);
            if (area.Width < 1f || area.Height < 1f) return HitsInside(view.Center, scroll.Transform);
        }
        else
        {
            var screen = new UiRect(0f, 0f, _ui.ScreenWidth, _ui.ScreenHeight);
            area = UiRect.Intersect(rect, screen);
            if (area.Width < 1f || area.Height < 1f) return false;
        }
        return Hits(area, 0.5f, 0.5f, s) || Hits(area, 0.2f, 0.5f, s) || Hits(area, 0.8f, 0.5f, s) || Hits(area, 0.5f, 0.25f, s) || Hits(area, 0.5f, 0.75f, s);
    }

    private bool Hits(UiRect area, float fx, float fy, Selectable s)
    {
        var hit = _ui.Raycast(new Vector2(area.X + area.Width * fx, area.Y + area.Height * fy));
        return hit != null && ReferenceEquals(OwnerOf(hit), s);
    }

    private bool HitsInside(Vector2 point, Transform scroll)
    {
        var hit = _ui.Raycast(point);
        return hit != null && hit.Transform.IsChildOf(scroll);
    }

    /// <summary>The nearest running widget at or above a hit object (the one a click there goes to).</summary>
    private static Selectable? OwnerOf(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static ScrollRect? ScrollOf(Selectable s)
    {
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ScrollRect { Content: { } content } scroll && scroll.IsActiveAndEnabled && s.Transform.IsChildOf(content.Transform)) return scroll;
        }
        return null;
    }

    /// <summary>
    /// The focus went away: covered by a pop-up, or its screen left for another by a press of it (remembered,
    /// to come back to), or its screen closed (forgotten).
    /// </summary>
    private void LoseFocus()
    {
        var lost = Focused!;
        CancelPress();
        Focused = null;
        if (Usable(lost) || ReferenceEquals(lost, _clicked)) Remember(lost);
        _clicked = null;
    }

    private void Remember(Selectable s)
    {
        Forget(s);
        if (_historyCount == HistorySize)
        {
            Array.Copy(_history, 1, _history, 0, HistorySize - 1);
            _historyCount--;
        }
        _history[_historyCount++] = s;
    }

    private void Forget(Selectable s)
    {
        for (int i = 0; i < _historyCount; i++)
        {
            if (!ReferenceEquals(_history[i], s)) continue;
            Array.Copy(_history, i + 1, _history, i, _historyCount - i - 1);
            _history[--_historyCount] = null;
            return;
        }
    }

    /// <summary>
    /// Focus for a screen that has none: the widget a pop-up took it from (or whose press led to the screen
    /// now left), when it can be reached again; else
    /// the topmost screen's first widget (or the one it marks as first). Unless asked to be immediate, a new
    /// screen's widget is taken only once it stands still (a screen sliding in is not yet where it will be), or
    /// once it has moved for <see cref="SettleLimit"/> (an idle animation that never ends).
    /// </summary>
    private void ChooseFocus(bool immediately)
    {
        Selectable? choice = null;
        for (int i = _historyCount - 1; i >= 0; i--)
        {
            var s = _history[i]!;
            if (s.GameObject.IsDestroyed) { Forget(s); continue; }
            if (!IsReachable(s)) continue;
            // Back where it stood before the pop-up came (or before its press led on): what was remembered
            // after it belongs to the screens that were over it, now gone.
            while (_historyCount > i + 1) _history[--_historyCount] = null;
            SetFocus(s);
            return;
        }
        if (choice == null)
        {
            Gather();
            int top = -1;
            for (int i = 0; i < _candidates.Count; i++) top = Math.Max(top, _candidates[i].Canvas);
            for (int i = 0; i < _candidates.Count && choice == null; i++)
                if (_candidates[i].Canvas == top && _candidates[i].Selectable.FocusFirst) choice = _candidates[i].Selectable;
            for (int i = 0; i < _candidates.Count && choice == null; i++)
                if (_candidates[i].Canvas == top) choice = _candidates[i].Selectable;
        }
        if (choice == null)
        {
            _settling = null;
            return;
        }
        var rect = choice.RectTransform.ScreenRect;
        double now = _ui.Host.Time.RealtimeSinceStartup;
        if (!ReferenceEquals(choice, _settling)) _settlingSince = now;
        if (!immediately && (!ReferenceEquals(choice, _settling) || rect != _settlingRect) && now - _settlingSince < SettleLimit)
        {
            _settling = choice;
            _settlingRect = rect;
            return;
        }
        _settling = null;
        SetFocus(choice);
    }

    private void SetFocus(Selectable target)
    {
        if (!ReferenceEquals(target, Focused))
        {
            CancelPress();
            _clicked = null;
        }
        Focused = target;
        Forget(target);
        ScrollIntoView(target);
    }

    private void Move(FocusMove step)
    {
        var from = Focused!;
        Gather();
        Span<UiRect> rects = _candidates.Count <= 64 ? stackalloc UiRect[_candidates.Count] : new UiRect[_candidates.Count];
        int self = -1;
        for (int i = 0; i < _candidates.Count; i++)
        {
            rects[i] = _candidates[i].Rect;
            if (ReferenceEquals(_candidates[i].Selectable, from)) self = i;
        }
        int next = Nearest(from.RectTransform.ScreenRect, step, rects, self);
        if (next >= 0) SetFocus(_candidates[next].Selectable);
        else ScrollInstead(from, step);
    }

    /// <summary>
    /// Nothing lies that way: a list on the same screen that can be reached and scrolls that way moves instead
    /// (a third of its view), so that long texts and lists without buttons can be read by the keys too.
    /// </summary>
    private void ScrollInstead(Selectable from, FocusMove step)
    {
        var canvas = from.RectTransform.Canvas;
        if (canvas == null) return;
        _scrolls.Clear();
        canvas.GameObject.GetComponentsInChildren(_scrolls);
        bool vertical = step is FocusMove.Up or FocusMove.Down;
        for (int i = 0; i < _scrolls.Count; i++)
        {
            var scroll = _scrolls[i];
            if (!scroll.IsActiveAndEnabled || scroll.Content == null || (vertical ? !scroll.Vertical : !scroll.Horizontal)) continue;
            var viewRect = scroll.Viewport ?? RectTransform.Of(scroll.GameObject);
            if (!HitsInside(viewRect.ScreenRect.Center, scroll.Transform)) continue;
            var view = viewRect.WorldRect;
            // The content moves the other way: Down shows what lies further down, so the content rises.
            var delta = step switch
            {
                FocusMove.Down => new Vector2(0f, view.Height / 3f),
                FocusMove.Up => new Vector2(0f, -view.Height / 3f),
                FocusMove.Right => new Vector2(-view.Width / 3f, 0f),
                _ => new Vector2(view.Width / 3f, 0f),
            };
            if (scroll.ScrollBy(delta)) break;
        }
        _scrolls.Clear();
    }

    private static void ScrollIntoView(Selectable s)
    {
        var scroll = ScrollOf(s);
        if (scroll != null) scroll.ScrollToShow(s.RectTransform);
    }

    // ---- Pressing -----------------------------------------------------------------------------------------

    private void Press(Selectable target)
    {
        _pressed = target;
        _ui.Events.KeyPress(target.GameObject);
    }

    private void Release(bool click)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) return;
        bool clicks = click && IsReachable(pressed);
        if (clicks) _clicked = pressed;
        _ui.Events.KeyRelease(pressed.GameObject, clicks);
    }

    private void CancelPress()
    {
        if (_pressed != null) Release(click: false);
    }

    private void UpdateRing()
    {
        var f = Focused;
        RingShown = f != null && Visible;
        if (f == null || !Visible) return;
        var r = f.RectTransform.ScreenRect;
        var canvas = f.RectTransform.Canvas;
        float scale = (canvas?.ScaleFactor ?? 1f) * f.RectTransform.WorldScaleX;
        RingScale = scale;
        float m = RingMargin * scale;
        RingRect = new UiRect(r.X - m, r.Y - m, r.Width + 2f * m, r.Height + 2f * m);
    }
}
