using System.Numerics;

namespace Rotorline.Engine;

/// <summary>How the sky behind the world is painted when a camera clears to the sky.</summary>
public enum SkyMode
{
    /// <summary>One colour: the camera's clear colour.</summary>
    SolidColor,

    /// <summary>Top colour overhead, horizon colour at eye level, ground colour below.</summary>
    Gradient,
}

/// <summary>Scene-wide look: fog, sky, ambient light and the world bend. Plain data; the backend reads it every frame.</summary>
public sealed class RenderSettings
{
    private static readonly RenderSettings Defaults = new();

    /// <summary>Puts every setting back to its default: no fog, the default sky and ambient light, no bend. A scene's look starts from here.</summary>
    public void Reset()
    {
        FogEnabled = Defaults.FogEnabled;
        FogColor = Defaults.FogColor;
        FogDensity = Defaults.FogDensity;
        Sky = Defaults.Sky;
        SkyTopColor = Defaults.SkyTopColor;
        SkyHorizonColor = Defaults.SkyHorizonColor;
        SkyGroundColor = Defaults.SkyGroundColor;
        AmbientSkyColor = Defaults.AmbientSkyColor;
        AmbientGroundColor = Defaults.AmbientGroundColor;
        AmbientIntensity = Defaults.AmbientIntensity;
        BendSideways = Defaults.BendSideways;
        BendVertical = Defaults.BendVertical;
        GroundHeight = Defaults.GroundHeight;
    }

    // ---- Fog (exponential squared) ----

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Fog density per unit; the fog factor is exp(-(density x distance)^2).</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>How much of the surface colour survives the fog at <paramref name="distance"/>: 1 is clear, 0 is all fog.</summary>
    public float FogVisibility(float distance)
    {
        if (!FogEnabled) return 1f;
        float d = FogDensity * MathF.Max(0f, distance);
        return MathF.Exp(-d * d);
    }

    // ---- Sky ----

    public SkyMode Sky { get; set; } = SkyMode.Gradient;
    public Color SkyTopColor { get; set; } = new(0.30f, 0.55f, 0.92f);
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.89f, 0.98f);
    public Color SkyGroundColor { get; set; } = new(0.55f, 0.66f, 0.60f);

    // ---- Ambient light (hemisphere: from the sky above, from the ground below) ----

    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.70f, 0.85f);
    public Color AmbientGroundColor { get; set; } = new(0.38f, 0.34f, 0.30f);
    public float AmbientIntensity { get; set; } = 1f;

    // ---- World bend ----

    /// <summary>Sideways bend: units along +x per squared unit of distance along z from the camera.</summary>
    public float BendSideways { get; set; }

    /// <summary>Vertical bend: units along +y per squared unit of distance along z from the camera (negative drops the far world).</summary>
    public float BendVertical { get; set; }

    public bool BendEnabled => BendSideways != 0f || BendVertical != 0f;

    /// <summary>
    /// Where the bent world draws <paramref name="worldPoint"/> for a camera at <paramref name="cameraPosition"/>.
    /// The vertex shader does the very same; at zero bend this is the identity.
    /// </summary>
    public Vector3 BendPoint(Vector3 worldPoint, Vector3 cameraPosition)
        => Bend(worldPoint, cameraPosition, BendSideways, BendVertical);

    public static Vector3 Bend(Vector3 worldPoint, Vector3 cameraPosition, float sideways, float vertical)
    {
        float dz = worldPoint.Z - cameraPosition.Z;
        float d2 = dz * dz;
        return new Vector3(worldPoint.X + sideways * d2, worldPoint.Y + vertical * d2, worldPoint.Z);
    }

    // ---- Ground ----

    /// <summary>Height of the flat ground that projected shadows fall on when no better probe is set.</summary>
    public float GroundHeight { get; set; }
}
