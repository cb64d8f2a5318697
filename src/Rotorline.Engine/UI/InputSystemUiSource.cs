using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>
/// Feeds the UI from the engine's input: the pointer, its left button and wheel, typed characters and the
/// editing keys. Every device (and a scenario acting for one) reaches the UI through this one path.
/// </summary>
public sealed class InputSystemUiSource : IUiInputSource, ITextInput
{
    private static readonly (Key Key, TextEditKey Edit)[] EditKeys =
    [
        (Key.Backspace, TextEditKey.Backspace), (Key.Delete, TextEditKey.Delete), (Key.LeftArrow, TextEditKey.Left), (Key.RightArrow, TextEditKey.Right),
        (Key.Home, TextEditKey.Home), (Key.End, TextEditKey.End), (Key.Enter, TextEditKey.Enter),
        (Key.KeypadEnter, TextEditKey.Enter), (Key.Escape, TextEditKey.Escape),
    ];

    private readonly InputSystem _input;
    private readonly TextInputQueue _queue = new();
    private Vector2 _last = new(float.NaN, float.NaN);

    public InputSystemUiSource(InputSystem input)
    {
        _input = input;
    }

    public void Feed(UiSystem ui)
    {
        var events = ui.Events;
        var pos = _input.PointerPosition;
        if (_input.PointerPresent && pos != _last)
        {
            events.InjectPointerMove(pos);
            _last = pos;
        }
        if (_input.GetPointerButtonDown(PointerButton.Left)) events.InjectPointerDown(pos);
        if (_input.GetPointerButtonUp(PointerButton.Left)) events.InjectPointerUp(pos);
        var wheel = _input.Wheel;
        if (wheel != Vector2.Zero) events.InjectScroll(pos, wheel);

        // Characters and editing keys in the order they were given, however many came in this frame.
        foreach (var stroke in _input.TypedStrokes)
        {
            if (!stroke.IsKey)
            {
                _queue.Push(TextInputEvent.Char(stroke.Character));
                continue;
            }
            var edit = EditKeyOf(stroke.Key);
            if (edit != TextEditKey.None) _queue.Press(edit);
        }
    }

    private static TextEditKey EditKeyOf(Key key)
    {
        foreach (var (k, edit) in EditKeys)
            if (k == key) return edit;
        return TextEditKey.None;
    }

    public bool TryRead(out TextInputEvent input) => _queue.TryRead(out input);
}
