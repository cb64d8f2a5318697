using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Keeps a top-bar element (a title pill anchored at the top middle) clear of its neighbours on a narrow screen.
/// The neighbours own a fixed share of the bar from each edge, in canvas units; the element stays in the middle
/// while it fits between them, moves over when one of them would cover it, and shrinks to the gap between
/// them when even that is narrower than it is. It looks again whenever the canvas changes width.
/// </summary>
public sealed class UIKeepClear : Component
{
    /// <summary>The least share a neighbour may shrink it to.</summary>
    public const float MinScale = 0.25f;

    /// <summary>Canvas units from the left edge that belong to the neighbour there, gap included.</summary>
    public float LeftReserve;

    /// <summary>Canvas units from the right edge that belong to the neighbour there, gap included.</summary>
    public float RightReserve;

    private RectTransform? _rect;
    private float _width;
    private float _canvasWidth = -1f;

    /// <summary>Puts one on the element, with the width it has now as its full width.</summary>
    public static UIKeepClear Attach(RectTransform element, float leftReserve, float rightReserve)
    {
        var keep = element.GameObject.AddComponent<UIKeepClear>();
        keep.LeftReserve = leftReserve;
        keep.RightReserve = rightReserve;
        return keep;
    }

    protected override void Awake()
    {
        _rect = RectTransform.Of(GameObject);
        _width = _rect.SizeDelta.X;
    }

    protected override void OnEnable()
    {
        _canvasWidth = -1f;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var rect = _rect;
        if (rect?.Canvas is not { ScreenWidth: > 0 } canvas) return;
        float w = canvas.Size.X;
        if (w == _canvasWidth) return;
        _canvasWidth = w;
        var (x, scale) = Fit(w, _width, LeftReserve, RightReserve);
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Where the element's middle goes, from the middle of a canvas <paramref name="canvasWidth"/> wide, and its
    /// scale, for an element <paramref name="width"/> wide between the two reserves.
    /// </summary>
    public static (float X, float Scale) Fit(float canvasWidth, float width, float leftReserve, float rightReserve)
    {
        float half = width / 2f, middle = canvasWidth / 2f;
        float lo = leftReserve + half, hi = canvasWidth - rightReserve - half;
        if (lo <= hi) return (Math.Clamp(middle, lo, hi) - middle, 1f);
        float room = canvasWidth - leftReserve - rightReserve;
        float scale = Math.Clamp(room / width, MinScale, 1f);
        return ((leftReserve + canvasWidth - rightReserve) / 2f - middle, scale);
    }
}
