using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The colour picker by the keyboard and the pad: while it has the focus ring, the arrows walk its marker over the
/// picture (<see cref="StepsAcross"/> steps across, <see cref="StepsDown"/> down, from its middle) and pick the
/// colour under it, as a press there would; from an edge the ring moves on to the next button. Enter picks where
/// the marker is. The picture keeps its colours (no hover or press tint).
/// </summary>
public sealed class UIColorPickerKeys : Selectable
{
    public const int StepsAcross = 24;
    public const int StepsDown = 8;

    public UIColorPicker? picker;

    // Where the marker stands, as fractions of the picture: x from the left, y from the bottom.
    private Vector2 _at = new(0.5f, 0.5f);

    /// <summary>The marker's place as fractions of the picture (x from the left, y from the bottom).</summary>
    public Vector2 At => _at;

    public static ColorBlock Untinted => new()
    {
        Normal = Color.White,
        Highlighted = Color.White,
        Pressed = Color.White,
        Selected = Color.White,
        Disabled = Color.White,
        ColorMultiplier = 1f,
    };

    protected override void OnEnable() => _at = new Vector2(0.5f, 0.5f);

    public override bool OnFocusStep(FocusMove move)
    {
        if (picker?.gradientRT == null || !IsInteractable()) return false;
        var step = move switch
        {
            FocusMove.Left => new Vector2(-1f / StepsAcross, 0f),
            FocusMove.Right => new Vector2(1f / StepsAcross, 0f),
            FocusMove.Up => new Vector2(0f, 1f / StepsDown),
            FocusMove.Down => new Vector2(0f, -1f / StepsDown),
            _ => Vector2.Zero,
        };
        var next = _at + step;
        const float edge = 1e-3f;
        if (step == Vector2.Zero || next.X < -edge || next.X > 1f + edge || next.Y < -edge || next.Y > 1f + edge) return false;
        _at = Vector2.Clamp(next, Vector2.Zero, Vector2.One);
        picker.PickAt(ScreenPoint(_at));
        return true;
    }

    /// <summary>A press (or Enter) picks there; the arrows go on from it.</summary>
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (picker?.gradientRT == null) return;
        var r = picker.gradientRT.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        _at = Vector2.Clamp(new Vector2((data.Position.X - r.X) / r.Width, (r.YMax - data.Position.Y) / r.Height), Vector2.Zero, Vector2.One);
    }

    private Vector2 ScreenPoint(Vector2 at)
    {
        var r = picker!.gradientRT!.ScreenRect;
        return new Vector2(r.X + r.Width * at.X, r.YMax - r.Height * at.Y);
    }
}
