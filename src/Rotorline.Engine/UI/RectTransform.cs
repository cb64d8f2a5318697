using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>
/// The rectangle of a UI object, sitting beside its <see cref="Transform"/>. Anchors are fractions of the
/// parent's rectangle; the anchored position places the pivot relative to the anchors' reference point;
/// the size delta is the size beyond the anchors' span. Canvas space has y up, in canvas units.
/// The transform's local scale (x, y) scales the rectangle and its children about the pivot; rotation is not applied.
/// </summary>
public sealed class RectTransform : Component, IAnchoredPositionTarget
{
    private static int s_stamp;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _version;

    // Cached results, valid while neither these values, the transform, nor the parent's result changed.
    private RectTransform? _cachedParent;
    private Transform? _cachedParentTransform;
    private int _cachedParentStamp = -1;
    private int _cachedVersion = -1;
    private int _cachedTransformVersion = -1;
    private Vector2 _cachedRootSize;
    private UiRect _localRect;
    private Vector2 _worldOffset;
    private Vector2 _worldScale = Vector2.One;
    private int _stamp;

    /// <summary>Set by a canvas on its own rectangle: the canvas covers the whole screen in canvas units.</summary>
    internal Vector2? RootSize;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The rectangle relative to the pivot, in this object's own (unscaled) units.</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return new UiRect(-_pivot.X * _localRect.Width, -_pivot.Y * _localRect.Height, _localRect.Width, _localRect.Height);
        }
    }

    /// <summary>The rectangle in canvas units (bottom-left origin, y up), scales applied.</summary>
    public UiRect WorldRect
    {
        get
        {
            Refresh();
            var min = _worldOffset + _worldScale * _localRect.Min;
            var max = _worldOffset + _worldScale * _localRect.Max;
            return UiRect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        }
    }

    /// <summary>The rectangle in screen pixels (top-left origin, y down).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var w = WorldRect;
            var canvas = Canvas;
            if (canvas == null) return new UiRect(w.X, -w.YMax, w.Width, w.Height);
            float s = canvas.ScaleFactor;
            return new UiRect(w.X * s, canvas.ScreenHeight - w.YMax * s, w.Width * s, w.Height * s);
        }
    }

    /// <summary>The nearest canvas up the parents (this object's own included).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    internal float WorldScaleX
    {
        get
        {
            Refresh();
            return _worldScale.X;
        }
    }

    /// <summary>Bumped whenever the computed rectangle changed.</summary>
    internal int Stamp
    {
        get
        {
            Refresh();
            return _stamp;
        }
    }

    /// <summary>The rectangle component of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = ParentRectSize();
        if (horizontal) SizeDelta = new Vector2(size - parentSize.X * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
        else SizeDelta = new Vector2(_sizeDelta.X, size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
    }

    /// <summary>Anchors at the parent's corners with no inset: the rectangle fills its parent.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>Places the pivot at a screen point (pixels, y down): for markers that follow something on screen.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var canvas = Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        var worldTarget = new Vector2(screen.X / s, ((canvas?.ScreenHeight ?? 0) - screen.Y) / s);
        var w = WorldRect;
        var pivotWorld = new Vector2(w.X + w.Width * _pivot.X, w.Y + w.Height * _pivot.Y);
        var parentScale = _cachedParent?._worldScale ?? Vector2.One;
        var delta = (worldTarget - pivotWorld) / new Vector2(NonZero(parentScale.X), NonZero(parentScale.Y));
        AnchoredPosition += delta;
    }

    /// <summary>A screen point (pixels, y down) in this rectangle's own units relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        var world = new Vector2(screen.X / s, ((canvas?.ScreenHeight ?? 0) - screen.Y) / s);
        Refresh();
        var local = (world - _worldOffset) / new Vector2(NonZero(_worldScale.X), NonZero(_worldScale.Y));
        var pivotPoint = new Vector2(_localRect.X + _localRect.Width * _pivot.X, _localRect.Y + _localRect.Height * _pivot.Y);
        return local - pivotPoint;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1e-6f : v;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return; // a NaN would spread to every child
        field = value;
        _version++;
    }

    private Vector2 ParentRectSize()
    {
        var parent = FindParent();
        return parent != null ? parent.Rect.Size : RootSize ?? Vector2.Zero;
    }

    private RectTransform? FindParent()
    {
        var pt = Transform.Parent;
        if (pt == _cachedParentTransform && (pt == null || _cachedParent != null)) return _cachedParent;
        _cachedParentTransform = pt;
        _cachedParent = pt?.GameObject.GetComponent<RectTransform>();
        return _cachedParent;
    }

    private void Refresh()
    {
        var parent = RootSize.HasValue ? null : FindParent();
        int parentStamp = 0;
        if (parent != null) parentStamp = parent.Stamp;
        var rootSize = RootSize ?? Vector2.Zero;
        int tv = Transform.Version;
        if (parentStamp == _cachedParentStamp && _version == _cachedVersion && tv == _cachedTransformVersion
            && rootSize == _cachedRootSize && _stamp != 0)
            return;

        if (RootSize.HasValue)
        {
            _localRect = new UiRect(0f, 0f, rootSize.X, rootSize.Y);
            _worldOffset = Vector2.Zero;
            _worldScale = Vector2.One;
        }
        else
        {
            UiRect pr = default;
            Vector2 po = Vector2.Zero, pk = Vector2.One;
            if (parent != null)
            {
                pr = parent._localRect;
                po = parent._worldOffset;
                pk = parent._worldScale;
            }
            var aMin = pr.Min + _anchorMin * pr.Size;
            var aMax = pr.Min + _anchorMax * pr.Size;
            var size = aMax - aMin + _sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            var min = pivotPos - size * _pivot;
            _localRect = new UiRect(min.X, min.Y, size.X, size.Y);
            var scale = Transform.LocalScale;
            var s = new Vector2(scale.X, scale.Y);
            _worldScale = pk * s;
            _worldOffset = po + pk * pivotPos * (Vector2.One - s);
        }
        _cachedParentStamp = parentStamp;
        _cachedVersion = _version;
        _cachedTransformVersion = tv;
        _cachedRootSize = rootSize;
        _stamp = ++s_stamp;
    }
}
