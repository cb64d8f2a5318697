using System.Numerics;

namespace Rotorline.Engine.UI;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Called every frame on the selected object (a text field reading the keyboard).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(ITextInput input); }

/// <summary>The pointer as the event system sees it; one instance, reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, top-left origin, y down.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>The object under the pointer (the topmost graphic that takes the pointer).</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that took the press: the nearest down handler (or click handler) above what was pressed.</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
}

internal enum PointerInputKind
{
    Move,
    Down,
    Up,
    Scroll,
}

internal readonly record struct PointerInput(PointerInputKind Kind, Vector2 Position, Vector2 Scroll);

/// <summary>
/// Turns pointer input into UI events. Input is injected (the desktop feeds the mouse, tests feed what they
/// like) and handled in order at the start of the next frame, or at once by <see cref="Process"/>. The
/// pointer hits the topmost graphic that takes it (canvases by sort order, then hierarchy order, later on
/// top), respecting canvas groups and clipping; each event goes to the nearest handler of its kind at or
/// above that graphic. A press that turns into a drag (beyond <see cref="DragThreshold"/> pixels) no longer clicks
/// unless the same object handles both.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly Queue<PointerInput> _queue = new();
    private readonly PointerEventData _data = new();
    private GameObject? _selected;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
    }

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public PointerEventData Pointer => _data;

    /// <summary>The selected object (a focused text field), if any.</summary>
    public GameObject? CurrentSelected => _selected != null && !_selected.IsDestroyed ? _selected : null;

    public bool IsPointerOverUi => _data.Hovered != null;

    public void InjectPointerMove(Vector2 screen) => Enqueue(new PointerInput(PointerInputKind.Move, screen, default));
    public void InjectPointerDown(Vector2 screen) => Enqueue(new PointerInput(PointerInputKind.Down, screen, default));
    public void InjectPointerUp(Vector2 screen) => Enqueue(new PointerInput(PointerInputKind.Up, screen, default));
    public void InjectScroll(Vector2 screen, Vector2 delta) => Enqueue(new PointerInput(PointerInputKind.Scroll, screen, delta));

    /// <summary>A full click at a screen point: move there, press, release.</summary>
    public void InjectClick(Vector2 screen)
    {
        InjectPointerMove(screen);
        InjectPointerDown(screen);
        InjectPointerUp(screen);
    }

    /// <summary>Clicks the centre of an object's rectangle (for scripted play).</summary>
    public void InjectClick(GameObject target) => InjectClick(RectTransform.Of(target).ScreenRect.Center);

    private void Enqueue(PointerInput input)
    {
        if (_queue.Count < 1024) _queue.Enqueue(input); // a stuck feed must not grow without end
    }

    /// <summary>Selects an object (deselecting the previous one).</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == CurrentSelected) return;
        var old = CurrentSelected;
        _selected = go;
        if (old != null) SendToObject<IDeselectHandler>(old, static (h, _) => h.OnDeselect());
        if (go != null) SendToObject<ISelectHandler>(go, static (h, _) => h.OnSelect());
    }

    /// <summary>Handles the injected input now.</summary>
    public void Process()
    {
        if (_queue.Count > 0)
        {
            _ui.Prepare();
            while (_queue.Count > 0)
            {
                var input = _queue.Dequeue();
                switch (input.Kind)
                {
                    case PointerInputKind.Move: HandleMove(input.Position); break;
                    case PointerInputKind.Down: HandleMove(input.Position); HandleDown(); break;
                    case PointerInputKind.Up: HandleMove(input.Position); HandleUp(); break;
                    case PointerInputKind.Scroll: HandleMove(input.Position); HandleScroll(input.Scroll); break;
                }
            }
        }
        var selected = CurrentSelected;
        if (selected != null && !selected.ActiveInHierarchy)
        {
            SetSelected(null);
            selected = null;
        }
        if (selected != null && HasHandler<IUpdateSelectedHandler>(selected))
        {
            SendToObject<IUpdateSelectedHandler>(selected, static (h, ui) => h.OnUpdateSelected(ui.TextInput));
        }
        else
        {
            // Nobody is typing (nothing selected, or a button): drop the keys, or a text field selected later
            // would take them as typed into it.
            while (_ui.TextInput.TryRead(out _)) { }
        }
    }

    /// <summary>
    /// A key's press on an object, as a pointer pressed at its centre: the selection moves to it and its nearest
    /// down handler is pressed (the press tint, a button's shrink). The pointer itself stays where it is.
    /// </summary>
    internal void KeyPress(GameObject target)
    {
        if (target.IsDestroyed) return;
        var saved = _data.Position;
        _data.Position = RectTransform.Of(target).ScreenRect.Center;
        SetSelected(FindHandler<ISelectHandler>(target));
        var down = FindHandler<IPointerDownHandler>(target);
        if (down != null) Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        _data.Position = saved;
    }

    /// <summary>The key's release: the down handler is released, and with <paramref name="click"/> the object is clicked, as the pointer would.</summary>
    internal void KeyRelease(GameObject target, bool click)
    {
        if (target.IsDestroyed) return;
        var saved = _data.Position;
        _data.Position = RectTransform.Of(target).ScreenRect.Center;
        var down = FindHandler<IPointerDownHandler>(target);
        if (down != null) Send<IPointerUpHandler>(down, static (h, d) => h.OnPointerUp(d));
        var clickTarget = click ? FindHandler<IPointerClickHandler>(target) : null;
        if (clickTarget != null)
        {
            _data.ClickCount++;
            Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        }
        _data.Position = saved;
    }

    private void HandleMove(Vector2 position)
    {
        _data.Delta = position - _data.Position;
        _data.Position = position;
        var hit = _ui.Raycast(position);
        UpdateHover(hit);

        if (!_data.IsPressed) return;
        var drag = _data.PointerDrag;
        if (drag == null) return;
        if (!_data.Dragging && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            if (_data.PointerPress != null && _data.PointerPress != drag)
            {
                // The press became a drag of something else (a list being scrolled): cancel it.
                Send<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
                _data.PointerPress = null;
                _data.EligibleForClick = false;
            }
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero) Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    private void HandleDown()
    {
        if (_data.IsPressed) HandleUp(); // a lost release: finish the old press first
        var hit = _data.Hovered;
        _data.IsPressed = true;
        _data.PressPosition = _data.Position;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.EligibleForClick = true;
        _data.RawPointerPress = hit;

        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        _data.PointerPress = down ?? click;
        _data.PointerDrag = FindHandler<IDragHandler>(hit);

        // Pressing moves the selection to the nearest selectable (or clears it on empty space).
        SetSelected(FindHandler<ISelectHandler>(hit));

        if (down != null) Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
    }

    private void HandleUp()
    {
        if (!_data.IsPressed) return;
        var press = _data.PointerPress;
        if (press != null) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        var clickTarget = FindHandler<IPointerClickHandler>(_data.Hovered);
        if (press != null && clickTarget == press && _data.EligibleForClick)
        {
            _data.ClickCount++;
            Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        }
        if (_data.Dragging && _data.PointerDrag != null) Send<IEndDragHandler>(_data.PointerDrag, static (h, d) => h.OnEndDrag(d));
        _data.IsPressed = false;
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
    }

    private void HandleScroll(Vector2 delta)
    {
        _data.ScrollDelta = delta;
        var target = FindHandler<IScrollHandler>(_data.Hovered);
        if (target != null) Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        _data.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(GameObject? hit)
    {
        var old = _data.Hovered;
        if (old != null && old.IsDestroyed) old = null;
        if (hit == old)
        {
            _data.Hovered = hit;
            return;
        }
        _data.Hovered = hit;
        // Exit every object the pointer left, from the old one up to the common ancestor; then enter the new chain.
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (hit != null && hit.Transform.IsChildOf(t)) break;
            SendAll<IPointerExitHandler>(t.GameObject, static (h, d) => h.OnPointerExit(d));
        }
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (old != null && old.Transform.IsChildOf(t)) break;
            SendAll<IPointerEnterHandler>(t.GameObject, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>The nearest object at or above <paramref name="from"/> with a running handler of type T that is not under a non-interactable group.</summary>
    internal static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject) && !UiSystem.BlockedByGroup(t)) return t.GameObject;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class => SendToObject(go, call, _data);

    private void SendAll<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (UiSystem.BlockedByGroup(go.Transform)) return;
        SendToObject(go, call, _data);
    }

    private void SendToObject<T>(GameObject go, Action<T, UiSystem> call) where T : class => SendToObject(go, call, _ui);

    private void SendToObject<T, TArg>(GameObject go, Action<T, TArg> call, TArg arg) where T : class
    {
        if (go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, arg);
            }
            catch (Exception ex)
            {
                _ui.Host.Log.Error($"{typeof(T).Name} of {components[i]} failed: {ex}");
            }
            if (go.IsDestroyed) return;
        }
    }
}

/// <summary>Typed characters and editing keys, fed by the platform; read by the focused text field.</summary>
public interface ITextInput
{
    bool TryRead(out TextInputEvent input);
}

public enum TextEditKey
{
    None,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
}

/// <summary>Either a typed character or an editing key.</summary>
public readonly record struct TextInputEvent(char Character, TextEditKey Key)
{
    public static TextInputEvent Char(char c) => new(c, TextEditKey.None);
    public static TextInputEvent Press(TextEditKey key) => new('\0', key);
}

/// <summary>A queue of text input: the desktop pushes what the keyboard gave this frame; tests push what they type.</summary>
public sealed class TextInputQueue : ITextInput
{
    private readonly Queue<TextInputEvent> _queue = new();

    public void Type(string text)
    {
        foreach (char c in text) Push(TextInputEvent.Char(c));
    }

    public void Press(TextEditKey key) => Push(TextInputEvent.Press(key));

    public void Push(TextInputEvent e)
    {
        if (_queue.Count < 256) _queue.Enqueue(e);
    }

    public bool TryRead(out TextInputEvent input) => _queue.TryDequeue(out input);
}
