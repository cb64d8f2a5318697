using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Moves an element to a second place while its canvas is narrower than a given width: the HUD's speed bonus,
/// which sits beside the speed bar where there is room and would run under the brake button on a narrow
/// window. It looks again whenever the canvas changes width.
/// </summary>
public sealed class UIShiftWhenNarrow : Component
{
    /// <summary>Canvas widths below this are narrow.</summary>
    public float NarrowBelow;

    public Vector2 WidePosition;
    public Vector2 NarrowPosition;

    private RectTransform? _rect;
    private float _canvasWidth = -1f;

    /// <summary>Puts one on the element; where it is now is its wide place.</summary>
    public static UIShiftWhenNarrow Attach(RectTransform element, float narrowBelow, Vector2 narrowPosition)
    {
        var shift = element.GameObject.AddComponent<UIShiftWhenNarrow>();
        shift.NarrowBelow = narrowBelow;
        shift.WidePosition = element.AnchoredPosition;
        shift.NarrowPosition = narrowPosition;
        return shift;
    }

    protected override void Awake() => _rect = RectTransform.Of(GameObject);

    protected override void OnEnable()
    {
        _canvasWidth = -1f;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_rect?.Canvas is not { ScreenWidth: > 0 } canvas) return;
        float w = canvas.Size.X;
        if (w == _canvasWidth) return;
        _canvasWidth = w;
        _rect.AnchoredPosition = w < NarrowBelow ? NarrowPosition : WidePosition;
    }
}
