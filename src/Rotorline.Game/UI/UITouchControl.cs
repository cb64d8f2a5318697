using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// A drag surface for menus (the drone showcase, the chamber row): it reports each drag step with the pointer
/// position, where the press began and the step's delta (screen pixels, y down), the start and the end of a
/// swipe, and plain clicks. It needs a graphic that takes the pointer on its object (a clear image will do).
/// </summary>
public sealed class UITouchControl : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>Every drag step: the pointer position, the press position and this step's delta.</summary>
    public static event Action<Vector2, Vector2, Vector2>? uiSwipe;

    /// <summary>A drag began.</summary>
    public static event Action? swipeStart;

    /// <summary>The pointer was let go (after a drag or a press).</summary>
    public static event Action? swipeEnd;

    /// <summary>A press and release without a drag, at the pointer position.</summary>
    public static event Action<Vector2>? onClick;

    /// <summary>Where the current press began.</summary>
    public Vector2 startPos;

    private bool _pressed;

    public void OnPointerDown(PointerEventData data)
    {
        _pressed = true;
        startPos = data.PressPosition;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        startPos = data.PressPosition;
        swipeStart?.Invoke();
    }

    public void OnDrag(PointerEventData data) => uiSwipe?.Invoke(data.Position, startPos, data.Delta);

    public void OnEndDrag(PointerEventData data)
    {
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (!_pressed) return;
        _pressed = false;
        swipeEnd?.Invoke();
    }

    public void OnPointerClick(PointerEventData data) => onClick?.Invoke(data.Position);

    // A press cut short by the surface going away still ends the swipe, so nothing keeps spinning.
    protected override void OnDisable()
    {
        if (!_pressed) return;
        _pressed = false;
        swipeEnd?.Invoke();
    }
}
