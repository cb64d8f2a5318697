using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>Something a canvas draws in its rectangle: an image, a raw image or a text.</summary>
public abstract class Graphic : Component, IColorTarget, IAlphaTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Mathf.Clamp01(value));
    }

    /// <summary>Whether the pointer stops on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    /// <summary>The widget whose state tints this graphic (a button's highlight), if any.</summary>
    internal Selectable? TintOwner { get; set; }

    /// <summary>The colour to draw with: own colour times the widget's state tint.</summary>
    public Color DrawColor => TintOwner != null ? Color * TintOwner.CurrentTint : Color;
}

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Fill origins: for horizontal fills 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain rectangle when there is none) tinted by its colour; simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private string? _spriteName;
    private float _fillAmount = 1f;
    private bool _lookedUp;

    public Sprite? Sprite
    {
        get
        {
            // A name given before any host ran (a template built early) is looked up on first use.
            if (_sprite == null && _spriteName != null && !_lookedUp && GameHost.CurrentOrNull is { } host)
            {
                _lookedUp = true;
                _sprite = host.UI.Sprites.Get(_spriteName);
            }
            return _sprite;
        }
        set
        {
            _sprite = value;
            _spriteName = value?.Name;
            _lookedUp = true;
        }
    }

    /// <summary>Sets the sprite by name from the sprite library.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value;
            _sprite = null;
            _lookedUp = false;
            _ = Sprite;
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    public void SetNativeSize()
    {
        if (Sprite is { } sprite) RectTransform.SizeDelta = sprite.NativeSize;
    }

    /// <summary>For a horizontal or vertical fill: the visible part of the unit square (y up), which is also its part of the sprite.</summary>
    public UiRect GetLinearFill()
    {
        float a = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
            return FillOrigin == UI.FillOrigin.Right ? new UiRect(1f - a, 0f, a, 1f) : new UiRect(0f, 0f, a, 1f);
        return FillOrigin == UI.FillOrigin.Top ? new UiRect(0f, 1f - a, 1f, a) : new UiRect(0f, 0f, 1f, a);
    }

    /// <summary>
    /// For a radial fill: a fan of points in the unit square (y up) starting at the centre, then along the square's
    /// edge from the origin through the filled angle; draw triangles (0, i, i + 1). Returns the point count (0 when
    /// nothing shows). The angle is measured in the unit square, so a quarter fill always reaches the next edge midpoint.
    /// </summary>
    public int GetRadialFill(Span<Vector2> points) => RadialFill(_fillAmount, FillOrigin, FillClockwise, points);

    public const int MaxRadialPoints = 8;

    public static int RadialFill(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"Needs room for {MaxRadialPoints} points.", nameof(points));
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f) return 0;
        // Start angle in degrees, counter-clockwise from +x: bottom, right, top, left.
        float start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);
        // Corners lie at 45 + 90k degrees; add each one the sweep passes.
        float end = start + sweep;
        float step = clockwise ? -90f : 90f;
        float corner = clockwise
            ? MathF.Floor((start - 45f) / 90f) * 90f + 45f
            : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (Math.Abs(corner - start) < 1e-4f) corner += step;
        while (clockwise ? corner > end + 1e-4f : corner < end - 1e-4f)
        {
            points[n++] = EdgePoint(corner);
            corner += step;
        }
        points[n++] = EdgePoint(end);
        return n;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + 0.5f * dx / m, 0.5f + 0.5f * dy / m);
    }
}

/// <summary>A texture shown whole (or by a rectangle of it, in 0..1 texture coordinates).</summary>
public sealed class RawImage : Graphic
{
    public UiTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, x/y/width/height in 0..1 with y from the top.</summary>
    public UiRect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}

/// <summary>Text in its rectangle: size in pixels of the reference canvas, colour, alignment, wrapping and rich-text tags.</summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _text = "";
    private float _fontSize = 32f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _wrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private bool _rich = true;
    private FontStyle _style;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private Vector2 _laidOutSize = new(-1f, -1f);
    private readonly TextLayout _probe = new();
    private int _version;
    private int _prefWidthVersion = -1, _prefHeightVersion = -1;
    private float _prefWidth, _prefHeight, _prefHeightWidth;

    public Text()
    {
        RaycastTarget = false; // labels let the pointer reach the button or panel under them
    }

    public string Value
    {
        get => _text;
        set => SetField(ref _text, value ?? "");
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetField(ref _fontSize, float.IsFinite(value) && value > 0f ? value : _fontSize);
    }

    public TextAnchor Alignment { get => _alignment; set => SetField(ref _alignment, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _wrap; set => SetField(ref _wrap, value); }
    public VerticalWrapMode VerticalOverflow { get => _vertical; set => SetField(ref _vertical, value); }
    public bool RichText { get => _rich; set => SetField(ref _rich, value); }
    public FontStyle FontStyle { get => _style; set => SetField(ref _style, value); }
    public float LineSpacing { get => _lineSpacing; set => SetField(ref _lineSpacing, value > 0f ? value : _lineSpacing); }

    /// <summary>The placed characters for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The width the text takes on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            if (_prefWidthVersion != _version)
            {
                _probe.Build(_text, _rich, BaseStyle, float.PositiveInfinity, float.PositiveInfinity, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, _lineSpacing);
                _prefWidth = _probe.Width;
                _prefWidthVersion = _version;
            }
            return _prefWidth;
        }
    }

    /// <summary>The height the text takes wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float w = _wrap == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            if (_prefHeightVersion != _version || w != _prefHeightWidth)
            {
                _probe.Build(_text, _rich, BaseStyle, w, float.PositiveInfinity, TextAnchor.UpperLeft, _wrap, VerticalWrapMode.Overflow, _lineSpacing);
                _prefHeight = _probe.Height;
                _prefHeightWidth = w;
                _prefHeightVersion = _version;
            }
            return _prefHeight;
        }
    }

    private RichStyle BaseStyle => new(_fontSize, null, (_style & FontStyle.Bold) != 0, (_style & FontStyle.Italic) != 0, false);

    internal void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (!_dirty && size == _laidOutSize) return;
        _layout.Build(_text, _rich, BaseStyle, size.X, size.Y, _alignment, _wrap, _vertical, _lineSpacing);
        _laidOutSize = size;
        _dirty = false;
    }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
        _version++;
    }
}
