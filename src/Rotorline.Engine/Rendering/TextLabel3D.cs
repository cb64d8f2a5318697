using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// Text hanging at a point of the world and always facing the camera: nameplates, floating scores, portal
/// numbers. It shrinks with distance like the world does, within a readable pixel range, and draws over the
/// 3D picture (before the UI).
/// </summary>
public sealed class TextLabel3D : RenderComponent, IColorTarget, IAlphaTarget
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>Bumped when the text changes (the backend re-encodes it only then).</summary>
    public int TextVersion { get; private set; }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A darker copy drawn a little below and right, for reading against a bright sky; transparent for none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <summary>Letter height in world units (or in pixels when <see cref="ConstantPixelSize"/>).</summary>
    public float Size { get; set; } = 0.5f;

    public bool ConstantPixelSize { get; set; }
    public float MinPixelSize { get; set; } = 10f;
    public float MaxPixelSize { get; set; } = 120f;

    /// <summary>Offset from the object's position in world units (e.g. above a drone's head).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>
    /// Another label this one is kept over on screen, centred above it with
    /// <see cref="StackGap"/> of its own letter height between them. Both keep their own sizes within their own
    /// pixel ranges, so a gap laid out in world units closes when they are clamped (far away); this one does not.
    /// While the other label has no text this one hangs at its own anchor.
    /// </summary>
    public TextLabel3D? StackedOn { get; set; }

    public float StackGap { get; set; } = 0.2f;

    /// <summary>
    /// The screen height (pixels, growing downwards) of this label's centre when stacked over a label drawn
    /// <paramref name="baseSize"/> pixels tall at <paramref name="baseCentreY"/>, this one being
    /// <paramref name="size"/> pixels tall.
    /// </summary>
    public float StackedCentreY(float baseCentreY, float baseSize, float size)
        => baseCentreY - baseSize * 0.5f - size * (0.5f + StackGap);

    /// <summary>Labels with a higher order draw later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The drawing backend keeps its encoding of the text here.</summary>
    public object? BackendHandle { get; set; }

    public Vector3 AnchorPosition => Transform.Position + Offset;

    /// <summary>The letter height in pixels at <paramref name="depth"/> in front of <paramref name="camera"/>; 0 when it would not show.</summary>
    public float PixelSizeAt(Camera camera, float depth)
    {
        if (depth <= camera.NearClip || depth > camera.FarClip) return 0f;
        float pixels = ConstantPixelSize
            ? Size
            : Size * camera.PixelSize.Y / (2f * depth * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f));
        if (pixels < MinPixelSize * 0.5f && !ConstantPixelSize) return 0f; // too far to read: leave it out
        return Mathf.Clamp(pixels, MinPixelSize, MaxPixelSize);
    }

    internal override void Join(RenderWorld world) => world.Labels.Add(this);
    internal override void Leave(RenderWorld world) => world.Labels.Remove(this);
}
