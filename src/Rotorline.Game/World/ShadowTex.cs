using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A blob shadow: a dark quad on the ground under its parent that shrinks and fades as the parent rises.
/// With d the height in the parent's units (at least 1), its scale is 0.3 + d / 12 and its opacity 0.65 - d / 5,
/// never below 0: gone from a height of 3.25. The quad keeps to the ground under the parent by itself.
/// </summary>
public sealed class ShadowTex : Component
{
    public const float minScale = 0.3f;
    public const float maxAlpha = 0.65f;

    public MeshRenderer? rend;
    public float droneDistance;
    public float droneScaleDist;

    /// <summary>The quad's colour when it was created; its alpha is replaced every frame.</summary>
    public Color c;

    /// <summary>Keeps the quad on the ground straight under its parent; off, it stays where it was put.</summary>
    public bool holdOnGround = true;

    protected override void Awake()
    {
        rend ??= GetComponent<MeshRenderer>();
        if (rend != null) c = rend.Color;
    }

    /// <summary>Scale and opacity at a height in the parent's units.</summary>
    public static (float Distance, float Scale, float Alpha) ForHeight(float localY)
    {
        float d = MathF.Max(MathF.Abs(localY), 1f);
        return (d, minScale + d / 12f, MathF.Max(0f, maxAlpha - d / 5f));
    }

    protected override void LateUpdate()
    {
        var t = Transform;
        if (holdOnGround)
        {
            var p = t.Position;
            float ground = Rendering.Settings.GroundHeight;
            if (p.Y != ground) t.Position = new Vector3(p.X, ground, p.Z);
        }
        var (d, scale, alpha) = ForHeight(t.LocalPosition.Y);
        droneDistance = d;
        droneScaleDist = scale;
        t.LocalScale = new Vector3(scale, 1f, scale);
        if (rend != null) rend.Color = c.WithAlpha(alpha);
    }
}
