using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The colours the sky is painted with in one frame: the gradient, the ambient light, and how dark it is.</summary>
public readonly record struct SkyColours(Color Top, Color Horizon, Color Ground, Color AmbientSky, Color AmbientGround, float Darkness);

/// <summary>
/// A weather's sky. The sky is never painted from fixed colours: it is worked out every frame from the camera's
/// sky colour (which the weather fades) and the fog, so that whatever a transition does, the sky follows it. A
/// skybox only shapes that: how much deeper the zenith is, how much paler the horizon, the glow low on the
/// horizon of a dark sky, the colour far below the horizon and how many stars a dark sky shows.
/// </summary>
public sealed class Skybox
{
    /// <summary>Ambient light of a dark sky: a little moonlit blue, so that no face is ever black.</summary>
    public static readonly Color NightAmbient = new(0.15f, 0.18f, 0.30f);

    /// <summary>Ambient light of a bright sky, as a share of the sky colour paled towards white.</summary>
    public const float DayAmbient = 0.25f;

    /// <summary>How much of the ambient light the ground throws back up (warmer than the sky's).</summary>
    public static readonly Color GroundBounce = new(0.60f, 0.56f, 0.50f);

    public static readonly Skybox Day = new("Day", zenithShade: 0.72f, horizonLift: 0.40f, glow: new Color(0.05f, 0.07f, 0.15f), ground: new Color(0.40f, 0.48f, 0.38f), stars: 0.7f);
    public static readonly Skybox Fog = new("Fog", zenithShade: 0.96f, horizonLift: 0.08f, glow: new Color(0.04f, 0.05f, 0.08f), ground: new Color(0.78f, 0.78f, 0.78f), stars: 0.25f);
    public static readonly Skybox Night = new("Night", zenithShade: 0.55f, horizonLift: 0.25f, glow: new Color(0.07f, 0.10f, 0.22f), ground: new Color(0.04f, 0.05f, 0.07f), stars: 1f);

    public Skybox(string name, float zenithShade, float horizonLift, Color glow, Color ground, float stars)
    {
        Name = name;
        ZenithShade = zenithShade;
        HorizonLift = horizonLift;
        Glow = glow;
        Ground = ground;
        Stars = stars;
    }

    public string Name { get; }

    /// <summary>The zenith is the sky colour times this.</summary>
    public float ZenithShade { get; }

    /// <summary>The horizon is the sky colour lifted this far towards white (less as the sky darkens).</summary>
    public float HorizonLift { get; }

    /// <summary>Added low on the horizon of a dark sky, so the far world stands out as a silhouette.</summary>
    public Color Glow { get; }

    /// <summary>Far below the horizon, by day.</summary>
    public Color Ground { get; }

    /// <summary>How bright the stars of a fully dark sky are, 0..1.</summary>
    public float Stars { get; }

    /// <summary>
    /// The sky for a camera sky colour <paramref name="sky"/>, under fog of <paramref name="fogColor"/> that leaves
    /// <paramref name="horizonVisibility"/> of the world at the horizon (1: no fog).
    /// </summary>
    public SkyColours Evaluate(Color sky, Color fogColor, float horizonVisibility)
    {
        float light = Luminance(sky);
        float dark = 1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.04f, 0.5f, light));
        float fog = 1f - Mathf.Clamp01(horizonVisibility);

        var top = Scale(sky, ZenithShade);
        var horizon = Color.LerpUnclamped(sky, Color.White, HorizonLift * Mathf.Clamp01(light * 1.5f));
        var ground = Scale(Ground, 0.25f + 0.75f * (1f - dark));
        top = Color.LerpUnclamped(top, fogColor, fog * 0.6f);
        horizon = Color.LerpUnclamped(horizon, fogColor, fog);
        ground = Color.LerpUnclamped(ground, fogColor, fog);
        horizon = Add(horizon, Scale(Glow, dark));
        top = Add(top, Scale(Glow, dark * 0.35f));

        var ambient = Add(Scale(Color.LerpUnclamped(sky, Color.White, 0.45f), DayAmbient * (1f - dark)), Scale(NightAmbient, dark));
        var bounce = new Color(ambient.R * GroundBounce.R, ambient.G * GroundBounce.G, ambient.B * GroundBounce.B);
        return new SkyColours(Opaque(top), Opaque(horizon), Opaque(ground), Opaque(ambient), bounce, dark);
    }

    public static float Luminance(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f);

    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B);

    private static Color Opaque(Color c) => new(Mathf.Clamp01(c.R), Mathf.Clamp01(c.G), Mathf.Clamp01(c.B));

    public override string ToString() => Name;
}
