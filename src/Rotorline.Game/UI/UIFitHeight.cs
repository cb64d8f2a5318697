using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Fits a full-screen container laid out as a column of <see cref="DesignHeight"/> canvas units (the main menu's
/// title at the top, its buttons about the middle) onto a screen that has fewer, a wide, low one (935 units at
/// 2560x1080): the container is made that tall from its top and shrunk to the canvas's height about its top-left
/// corner (its pivot), so its parts keep their places relative to one another. On a screen of 1080 units or more
/// it is left as it is. It looks again whenever the canvas changes height.
/// </summary>
public sealed class UIFitHeight : Component
{
    public const float DesignHeight = 1080f;

    private RectTransform? _rect;
    private float _canvasHeight = -1f;

    /// <summary>The scale for a canvas <paramref name="canvasHeight"/> units high.</summary>
    public static float ScaleFor(float canvasHeight) => canvasHeight > 0f ? MathF.Min(1f, canvasHeight / DesignHeight) : 1f;

    protected override void Awake() => _rect = RectTransform.Of(GameObject);

    protected override void OnEnable()
    {
        _canvasHeight = -1f;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_rect?.Canvas is not { ScreenHeight: > 0 } canvas) return;
        float h = canvas.Size.Y;
        if (h == _canvasHeight) return;
        _canvasHeight = h;
        float scale = ScaleFor(h);
        _rect.SizeDelta = new Vector2(_rect.SizeDelta.X, scale < 1f ? DesignHeight - h : 0f);
        _rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
