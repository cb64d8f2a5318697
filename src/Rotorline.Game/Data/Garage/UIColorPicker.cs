using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// A colour picker: a picture of colours and a marker. Pressing or dragging on it moves the marker there (kept
/// inside the picture), reads the colour of the texture's pixel under it and announces that colour.
/// </summary>
public sealed class UIColorPicker : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static event Action<Color>? colorPicked;

    /// <summary>The marker, a child of <see cref="ColorGradient"/> anchored at its pivot (set in the editor).</summary>
    public GameObject? Pointer;

    /// <summary>The picture of colours (set in the editor).</summary>
    public RawImage? ColorGradient;

    /// <summary>Optional: a part of the marker that takes the colour read.</summary>
    public Graphic? PointerSwatch;

    public RectTransform? gradientRT;
    public RectTransform? pointerRT;
    public UiRect r;
    public UiTexture? tex;

    /// <summary>The colour read last.</summary>
    public Color colorRead;

    protected override void Awake()
    {
        if (ColorGradient != null) gradientRT = ColorGradient.RectTransform;
        if (Pointer != null) pointerRT = RectTransform.Of(Pointer);
    }

    protected override void OnEnable()
    {
        if (Pointer != null && Pointer.ActiveSelf) Pointer.SetActive(false);
    }

    protected override void Start()
    {
        if (gradientRT != null) r = gradientRT.Rect;
        tex = ColorGradient?.Texture;
    }

    public void OnPointerDown(PointerEventData data) => PickAt(data.Position);

    public void OnBeginDrag(PointerEventData data) => PickAt(data.Position);

    public void OnDrag(PointerEventData data) => PickAt(data.Position);

    public void OnEndDrag(PointerEventData data)
    {
    }

    /// <summary>Moves the marker to a screen point, kept inside the picture, and picks the colour under it.</summary>
    public void PickAt(Vector2 screen)
    {
        if (gradientRT == null) return;
        // The picture's rectangle is read afresh: a stretched picture changes size with the window.
        r = gradientRT.Rect;
        tex ??= ColorGradient?.Texture;
        var local = gradientRT.ScreenToLocal(screen);
        local = new Vector2(Math.Clamp(local.X, r.X, r.XMax), Math.Clamp(local.Y, r.Y, r.YMax));
        if (Pointer != null)
        {
            if (!Pointer.ActiveSelf) Pointer.SetActive(true);
            if (pointerRT != null) pointerRT.AnchoredPosition = local;
        }
        if (tex == null) return;
        colorRead = ColorAt(tex, r, local);
        if (PointerSwatch != null) PointerSwatch.Color = colorRead;
        colorPicked?.Invoke(colorRead);
    }

    /// <summary>
    /// The texture's pixel under a point of the picture (in the picture's own units, y up): column = truncated
    /// (x − r.x) × width ÷ r.width, row = truncated (y − r.y) × height ÷ r.height counted from the bottom, each kept
    /// inside the texture.
    /// </summary>
    public static Color ColorAt(UiTexture texture, UiRect rect, Vector2 local)
    {
        if (texture.Pixels == null || rect.Width <= 0f || rect.Height <= 0f) return Color.White;
        int column = Math.Clamp((int)((local.X - rect.X) * texture.Width / rect.Width), 0, texture.Width - 1);
        int rowFromBottom = Math.Clamp((int)((local.Y - rect.Y) * texture.Height / rect.Height), 0, texture.Height - 1);
        // The texture's rows run from the top.
        int i = ((texture.Height - 1 - rowFromBottom) * texture.Width + column) * 4;
        var p = texture.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}

/// <summary>
/// The colours the pickers show: the hues across, from pale at the top through the full colour in the middle to dark
/// at the bottom, and a strip of greys from white to black at the right-hand end. Made once, shared by both pickers.
/// </summary>
public static class ColorGradientTexture
{
    public const int Width = 240;
    public const int Height = 96;

    /// <summary>The columns of the grey strip at the right.</summary>
    public const int GreyColumns = 16;

    private static UiTexture? _shared;

    public static UiTexture Shared => _shared ??= Build();

    public static UiTexture Build()
    {
        var pixels = new byte[Width * Height * 4];
        int hues = Width - GreyColumns;
        for (int y = 0; y < Height; y++)
        {
            // 0 at the top, 1 at the bottom.
            float v = y / (float)(Height - 1);
            for (int x = 0; x < Width; x++)
            {
                Color c;
                if (x >= hues)
                {
                    float g = 1f - v;
                    c = new Color(g, g, g);
                }
                else
                {
                    var pure = Hue(x / (float)hues);
                    // The top row is nearly white, the middle the full colour, the bottom nearly black.
                    c = v < 0.5f
                        ? Color.Lerp(new Color(0.97f, 0.97f, 0.97f), pure, v * 2f)
                        : Color.Lerp(pure, new Color(0.05f, 0.05f, 0.06f), (v - 0.5f) * 2f);
                }
                int i = (y * Width + x) * 4;
                pixels[i] = c.R8;
                pixels[i + 1] = c.G8;
                pixels[i + 2] = c.B8;
                pixels[i + 3] = 255;
            }
        }
        return UiTexture.FromPixels("ColorGradient", Width, Height, pixels);
    }

    /// <summary>A fully saturated colour at <paramref name="h"/> of the way round the colour wheel, from red.</summary>
    public static Color Hue(float h)
    {
        h = (h - MathF.Floor(h)) * 6f;
        float f = h - MathF.Floor(h);
        return (int)h switch
        {
            0 => new Color(1f, f, 0f),
            1 => new Color(1f - f, 1f, 0f),
            2 => new Color(0f, 1f, f),
            3 => new Color(0f, 1f - f, 1f),
            4 => new Color(f, 0f, 1f),
            _ => new Color(1f, 0f, 1f - f),
        };
    }
}
