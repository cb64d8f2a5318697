using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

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
    /// <summary>
    /// Degrees the picture is turned about its middle, counter-clockwise as seen (an arrow pointing somewhere).
    /// Only a simple image turns, and only its picture: the rectangle, its children and the pointer do not.
    /// </summary>
    public float Rotation { get; set; }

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

/// <summary>
/// Text in its rectangle: size in pixels of the reference canvas, colour, alignment, wrapping and rich-text tags.
/// Texts that change every frame (a score, a timer, a speed) are set with <see cref="SetNumber{T}"/>,
/// <see cref="SetTime"/>, <see cref="SetFormat"/> or <see cref="SetChars"/>: the characters go into a buffer the
/// text keeps, nothing is allocated, and the text is laid out again only when its characters change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();

    // What the text shows: the string last given to Value, or (when that is null) the characters in _chars.
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private char[] _scratch = [];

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

    /// <summary>The text as a string. After one of the Set methods, reading it makes the string once (and allocates).</summary>
    public string Value
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_text != null ? string.Equals(_text, value, StringComparison.Ordinal) : Chars.SequenceEqual(value))
            {
                _text = value;
                return;
            }
            _text = value;
            Changed();
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Shows these characters; nothing changes (and nothing is laid out) when they are the ones shown.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        Changed();
    }

    /// <summary>Shows a number in a .NET numeric format ("F1", "0.0", "N0"; none: the shortest form), invariant culture.</summary>
    public void SetNumber<T>(T value, ReadOnlySpan<char> format = default) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out int written, format, CultureInfo.InvariantCulture))
            SetChars(buffer[..written]);
        else
            SetChars(value.ToString(format.ToString(), CultureInfo.InvariantCulture)); // longer than any number a screen shows
    }

    /// <summary>
    /// Shows a time as "mm:ss" (or "hh:mm:ss" with <paramref name="hours"/>) in whole seconds, cut down rather than
    /// rounded: 389.7 s is "06:29". The first field holds everything above it (75 minutes is "75:00"); a negative or
    /// unknown time shows as zero.
    /// </summary>
    public void SetTime(double seconds, bool hours = false)
    {
        long whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(Math.Floor(seconds), 359_999_999d) : 0;
        if (hours) SetFormat($"{whole / 3600:00}:{whole / 60 % 60:00}:{whole % 60:00}");
        else SetFormat($"{whole / 60:00}:{whole % 60:00}");
    }

    /// <summary>
    /// Shows an interpolated text, e.g. <c>SetFormat($"x{multiplier:F1}")</c> or <c>SetFormat($"{rank}&lt;sup&gt;TH&lt;/sup&gt;")</c>,
    /// written into the text's own buffer in the invariant culture without making a string. The holes take numbers
    /// and other span-formattable values, strings and character spans.
    /// </summary>
    public void SetFormat([InterpolatedStringHandlerArgument("")] ref TextFormatHandler format) => SetChars(format.Written);

    /// <summary>The buffer <see cref="TextFormatHandler"/> writes into; kept between frames.</summary>
    internal char[] Scratch(int atLeast)
    {
        if (_scratch.Length < atLeast) _scratch = new char[Math.Max(atLeast, Math.Max(32, _scratch.Length * 2))];
        return _scratch;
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
                _probe.Build(Chars, _rich, BaseStyle, float.PositiveInfinity, float.PositiveInfinity, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, _lineSpacing);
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
                _probe.Build(Chars, _rich, BaseStyle, w, float.PositiveInfinity, TextAnchor.UpperLeft, _wrap, VerticalWrapMode.Overflow, _lineSpacing);
                _prefHeight = _probe.Height;
                _prefHeightWidth = w;
                _prefHeightVersion = _version;
            }
            return _prefHeight;
        }
    }

    /// <summary>Times the text has been laid out for drawing (for tests of what triggers a layout).</summary>
    internal int LayoutCount { get; private set; }

    private RichStyle BaseStyle => new(_fontSize, null, (_style & FontStyle.Bold) != 0, (_style & FontStyle.Italic) != 0, false);

    internal void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (!_dirty && size == _laidOutSize) return;
        _layout.Build(Chars, _rich, BaseStyle, size.X, size.Y, _alignment, _wrap, _vertical, _lineSpacing);
        _laidOutSize = size;
        _dirty = false;
        LayoutCount++;
    }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _version++;
    }
}

/// <summary>
/// Writes an interpolated text for <see cref="Text.SetFormat"/> straight into the text's buffer, in the invariant
/// culture; the buffer grows (once) when a text is longer than any it held before.
/// </summary>
[InterpolatedStringHandler]
public ref struct TextFormatHandler
{
    private const int MaxBuffer = 1 << 16;

    private readonly Text _owner;
    private char[] _buffer;
    private int _length;

    public TextFormatHandler(int literalLength, int formattedCount, Text owner)
    {
        _owner = owner;
        _buffer = owner.Scratch(literalLength + formattedCount * 12);
        _length = 0;
    }

    internal readonly ReadOnlySpan<char> Written => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        if (_buffer.Length - _length < value.Length) Grow(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted<T>(T value, string? format = null) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
        {
            if (_buffer.Length >= MaxBuffer)
            {
                AppendFormatted(value.ToString(format, CultureInfo.InvariantCulture));
                return;
            }
            Grow(32);
        }
        _length += written;
    }

    private void Grow(int needed)
    {
        var bigger = _owner.Scratch(Math.Max(_buffer.Length * 2, _length + needed));
        if (!ReferenceEquals(bigger, _buffer)) _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
    }
}
