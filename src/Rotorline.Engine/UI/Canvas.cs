using System.Numerics;

namespace Rotorline.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D scene, covering the screen.</summary>
    ScreenSpaceOverlay,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow a reference resolution, scaled to the screen (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree, drawn over the 3D scene in sort order. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the scale factor is the weighted geometric mean of width / reference width and height / reference height:
/// exp(lerp(ln(w / rw), ln(h / rh), match)). With the default match 0.5 a 1280x720 window gives 2/3, 1920x1080 gives 1,
/// and a wide 2560x1080 window gives about 1.15.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height; 0.5 balances both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            GameHost.CurrentOrNull?.UI.SortCanvases();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => new(ScreenWidth / ScaleFactor, ScreenHeight / ScaleFactor);

    internal int RegistrationIndex;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Turns a screen point (pixels, y down) into canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenHeight - screen.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, ScreenHeight - canvas.Y * ScaleFactor);

    internal void UpdateScreen(int width, int height)
    {
        float scale = 1f;
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize && ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f && width > 0 && height > 0)
        {
            float lw = MathF.Log(width / ReferenceResolution.X);
            float lh = MathF.Log(height / ReferenceResolution.Y);
            scale = MathF.Exp(lw + (lh - lw) * Mathf.Clamp01(MatchWidthOrHeight));
        }
        if (!(scale > 1e-4f)) scale = 1f;
        ScaleFactor = scale;
        ScreenWidth = width;
        ScreenHeight = height;
        var rt = RectTransform;
        rt.RootSize = new Vector2(width / scale, height / scale);
    }

    protected override void OnEnable()
    {
        var ui = GameHost.CurrentOrNull?.UI;
        if (ui == null) return;
        ui.Register(this);
        UpdateScreen(ui.ScreenWidth, ui.ScreenHeight);
    }

    protected override void OnDisable() => GameHost.CurrentOrNull?.UI.Unregister(this);
}

/// <summary>
/// Fades and gates a subtree: its alpha multiplies down the tree; a non-interactable group stops its
/// subtree's widgets and handlers from receiving pointer events (the pointer is still stopped there);
/// a group that does not block lets the pointer pass through its subtree to what lies behind.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything below this object to its rectangle, for drawing and for the pointer alike.</summary>
public sealed class RectMask2D : Component
{
}
