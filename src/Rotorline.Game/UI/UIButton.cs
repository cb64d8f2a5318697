using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>Press feedback for any control: the target shrinks to 90 % while pressed and snaps back when the pointer leaves. Game time.</summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float PressedScale = 0.9f;
    public const float Seconds = 0.1f;

    /// <summary>What shrinks; the button itself when not set.</summary>
    public GameObject? target;

    private Vector3 _defaultScale = Vector3.One;
    private TweenHandle _press;

    protected override void Awake()
    {
        target ??= GameObject;
        _defaultScale = target.Transform.LocalScale;
    }

    public void OnPointerDown(PointerEventData data) => ScaleTo(_defaultScale * PressedScale);

    public void OnPointerUp(PointerEventData data) => ScaleTo(_defaultScale);

    public void OnPointerExit(PointerEventData data)
    {
        // Only the press tween is stopped: the target may carry other animations (a slide, a pop-in).
        _press.Kill();
        if (target != null) target.Transform.LocalScale = _defaultScale;
    }

    protected override void OnDisable()
    {
        _press.Kill();
        if (target != null) target.Transform.LocalScale = _defaultScale;
    }

    private void ScaleTo(Vector3 scale)
    {
        _press.Kill();
        if (target != null) _press = target.Transform.TweenScale(scale, Seconds).SetEase(Ease.OutCubic);
    }
}
