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
        (Key.Delete, TextEditKey.Delete), (Key.LeftArrow, TextEditKey.Left), (Key.RightArrow, TextEditKey.Right),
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

        if (_input.BackspacePressed) _queue.Press(TextEditKey.Backspace);
        foreach (var (key, edit) in EditKeys)
            if (_input.GetKeyDown(key)) _queue.Press(edit);
        foreach (char c in _input.TypedChars) _queue.Push(TextInputEvent.Char(c));
    }

    public bool TryRead(out TextInputEvent input) => _queue.TryRead(out input);
}
