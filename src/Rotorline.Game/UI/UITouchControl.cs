using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// A surface that turns drags and clicks into swipe events for the menus that turn or slide their content
/// (the chamber selection, the drone showcase). Put it on an image that takes the pointer.
/// </summary>
public sealed class UITouchControl : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Each drag step: the pointer's position, where the press began and this step's movement (screen pixels).</summary>
    public static event Action<Vector2, Vector2, Vector2>? uiSwipe;
    public static event Action? swipeStart;
    public static event Action? swipeEnd;
    public static event Action<Vector2>? onClick;

    private Vector2 _start;
    private bool _dragged;

    /// <summary>Where the current (or last) drag was pressed.</summary>
    public Vector2 StartPosition => _start;

    public void OnPointerDown(PointerEventData data) => _dragged = false;

    public void OnBeginDrag(PointerEventData data)
    {
        _start = data.PressPosition;
        _dragged = true;
        swipeStart?.Invoke();
    }

    public void OnDrag(PointerEventData data) => uiSwipe?.Invoke(data.Position, _start, data.Delta);

    public void OnPointerUp(PointerEventData data) => swipeEnd?.Invoke();

    /// <summary>A press let go without a drag; the end of a swipe is not a click.</summary>
    public void OnPointerClick(PointerEventData data)
    {
        if (!_dragged) onClick?.Invoke(data.Position);
    }
}
