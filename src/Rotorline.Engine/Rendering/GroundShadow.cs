using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// A soft dark disc projected straight down from the object onto the ground. The higher the object, the
/// smaller the disc (down to <see cref="EndScale"/> at <see cref="SizeScaleEndDistance"/>) and the fainter
/// (fading out over the last <see cref="FadeDistance"/> before <see cref="ProjectionDistance"/>).
/// </summary>
public sealed class GroundShadow : RenderComponent
{
    /// <summary>Diameter of the disc in world units when the object sits on the ground.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>How far down the ground is looked for; higher up there is no shadow.</summary>
    public float ProjectionDistance { get; set; } = 10f;

    /// <summary>Height at which the disc has shrunk to <see cref="EndScale"/>.</summary>
    public float SizeScaleEndDistance { get; set; } = 6f;

    public float EndScale { get; set; } = 0.4f;

    /// <summary>Length, ending at <see cref="ProjectionDistance"/>, over which the disc fades out.</summary>
    public float FadeDistance { get; set; } = 3f;

    public Color Color { get; set; } = new(0f, 0f, 0f, 0.45f);

    // ---- Where it fell this frame (set before drawing) ----

    public bool IsVisible { get; private set; }
    public Vector3 GroundPoint { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public float CurrentScale { get; private set; } = 1f;
    public float CurrentAlpha { get; private set; }
    public float CurrentDiameter => Size * CurrentScale;

    /// <summary>Scale and opacity (0..1, before the colour's alpha) of the disc at <paramref name="height"/> above the ground.</summary>
    public static (bool Visible, float Scale, float Alpha) Evaluate(float height, float projectionDistance, float sizeScaleEndDistance, float endScale, float fadeDistance)
    {
        if (!(height >= 0f) || height > projectionDistance) return (false, 1f, 0f);
        float t = sizeScaleEndDistance > 0f ? Mathf.Clamp01(height / sizeScaleEndDistance) : 1f;
        float scale = Mathf.LerpUnclamped(1f, endScale, t);
        float alpha = fadeDistance > 0f ? Mathf.Clamp01((projectionDistance - height) / fadeDistance) : 1f;
        return (alpha > 0f && scale > 0f, scale, alpha);
    }

    public (bool Visible, float Scale, float Alpha) Evaluate(float height)
        => Evaluate(height, ProjectionDistance, SizeScaleEndDistance, EndScale, FadeDistance);

    internal void Place(IGroundProbe probe)
    {
        var from = Transform.Position;
        if (!probe.TryFindGround(from, ProjectionDistance, out var point, out var normal))
        {
            IsVisible = false;
            return;
        }
        var (visible, scale, alpha) = Evaluate(from.Y - point.Y);
        IsVisible = visible;
        GroundPoint = point;
        GroundNormal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        CurrentScale = scale;
        CurrentAlpha = alpha * Color.A;
    }

    /// <summary>Not drawn this frame: the scene's light throws no shadows.</summary>
    internal void Hide() => IsVisible = false;

    internal override void Join(RenderWorld world) => world.Shadows.Add(this);
    internal override void Leave(RenderWorld world) => world.Shadows.Remove(this);
}
