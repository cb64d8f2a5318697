using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The session's sky. Every frame, after the camera has moved, it paints the sky gradient and sets the ambient
/// light from the main camera's sky colour and the fog (both of which the weather fades), through the current
/// <see cref="Skybox"/>; and it keeps a small dome of sky objects around the camera, drawn behind the world: a
/// sun by day, a moon and stars once the sky darkens, and drifting clouds that take the sky's light.
/// </summary>
public sealed class SkyDome : Component
{
    /// <summary>Distance of the stars from the camera; the sun and the moon hang a little nearer, the clouds nearer still.</summary>
    public const float Radius = 600f;

    /// <summary>Where the fog is judged for the horizon's colour: about where the far end of the corridor fades.</summary>
    public float horizonDistance = 1500f;

    public MeshRenderer? sunDisc, sunHalo, moonDisc, moonHalo, stars;
    public List<MeshRenderer> clouds = new();

    /// <summary>The clouds' colour under a bright sky and under a dark one.</summary>
    public Color cloudDay = new(0.97f, 0.98f, 1f);
    public Color cloudNight = new(0.13f, 0.15f, 0.22f);

    /// <summary>Horizontal distance from the dome's middle at which a cloud has faded out (they fade in over the last quarter).</summary>
    public float cloudFadeDistance = 700f;

    private EnvironmentGenerator? _generator;
    private Color _sunColor, _sunHaloColor, _moonColor, _moonHaloColor, _starColor;

    /// <summary>The sky colours of the last frame (for tests and tools).</summary>
    public SkyColours Last { get; private set; }

    protected override void Awake()
    {
        _generator = EnvironmentGenerator.Instance;
        _sunColor = sunDisc?.Color ?? Color.White;
        _sunHaloColor = sunHalo?.Color ?? Color.White;
        _moonColor = moonDisc?.Color ?? Color.White;
        _moonHaloColor = moonHalo?.Color ?? Color.White;
        _starColor = stars?.Color ?? Color.White;
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.Position = camera.Transform.Position;
        var settings = Rendering.Settings;
        var skybox = _generator?.CurrentSkybox ?? Skybox.Day;
        float visibility = settings.FogVisibility(horizonDistance);
        var sky = skybox.Evaluate(camera.ClearColor, settings.FogColor, visibility);
        Last = sky;
        settings.Sky = SkyMode.Gradient;
        settings.SkyTopColor = sky.Top;
        settings.SkyHorizonColor = sky.Horizon;
        settings.SkyGroundColor = sky.Ground;
        settings.AmbientSkyColor = sky.AmbientSky;
        settings.AmbientGroundColor = sky.AmbientGround;
        settings.AmbientIntensity = 1f;

        float day = 1f - sky.Darkness;
        var sun = _generator?.DayTimeLight;
        // The sun shows as strongly as the day light shines (a dimmed light at dusk, none when it is off).
        float sunShine = sun != null && !sun.IsDestroyed && sun.Enabled ? Mathf.Clamp01(sun.Intensity / EnvironmentGenerator.lightIntensityFogTime) : 0f;
        SetAlpha(sunDisc, _sunColor, day * sunShine);
        SetAlpha(sunHalo, _sunHaloColor, day * sunShine);
        SetAlpha(moonDisc, _moonColor, sky.Darkness);
        SetAlpha(moonHalo, _moonHaloColor, sky.Darkness);
        SetAlpha(stars, _starColor, sky.Darkness * skybox.Stars);

        var cloud = Color.LerpUnclamped(cloudNight, cloudDay, day);
        // Thick fog hides the clouds altogether; the night's thinner fog only veils them.
        float veil = settings.FogVisibility(horizonDistance * 0.5f);
        float fadeFrom = cloudFadeDistance * 0.75f;
        for (int i = 0; i < clouds.Count; i++)
        {
            var c = clouds[i];
            var p = c.Transform.Position - Transform.Position;
            float edge = 1f - Mathf.InverseLerp(fadeFrom, cloudFadeDistance, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            c.Color = cloud.WithAlpha(edge * veil * (0.55f + 0.4f * day));
        }
    }

    private static void SetAlpha(MeshRenderer? r, Color colour, float alpha)
    {
        if (r != null) r.Color = colour.WithAlpha(colour.A * Mathf.Clamp01(alpha));
    }

    // ---- The dome ----------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the sky of a session scene: the sun low ahead, a little to the right, where the chase camera sees it
    /// down the corridor between the cliffs; the moon low ahead to the left; stars over the whole sky; a layer of
    /// clouds all drifting the same way.
    /// </summary>
    public static SkyDome Build(int seed)
    {
        var random = new Random(seed);
        var root = new GameObject("Sky");
        root.SetActive(false);
        var dome = root.AddComponent<SkyDome>();

        var sunPivot = new GameObject("SunPivot", root.Transform);
        sunPivot.Transform.LocalRotation = VectorMath.Euler(-6f, 8f, 0f);
        var sunDrift = sunPivot.AddComponent<SunControl>();
        sunDrift.sunRotationSpeed_y = 0.05f;
        dome.sunHalo = Disc(sunPivot.Transform, "SunHalo", Radius * 0.92f, 64f, new Color(1f, 0.93f, 0.72f, 0.28f));
        dome.sunDisc = Disc(sunPivot.Transform, "Sun", Radius * 0.9f, 30f, new Color(1f, 0.97f, 0.84f));

        var moonPivot = new GameObject("MoonPivot", root.Transform);
        moonPivot.Transform.LocalRotation = VectorMath.Euler(-8f, -7f, 0f);
        var moonDrift = moonPivot.AddComponent<SunControl>();
        moonDrift.sunRotationSpeed_y = 0.04f;
        dome.moonHalo = Disc(moonPivot.Transform, "MoonHalo", Radius * 0.92f, 46f, new Color(0.55f, 0.65f, 0.95f, 0.22f));
        dome.moonDisc = Disc(moonPivot.Transform, "Moon", Radius * 0.9f, 18f, new Color(0.92f, 0.95f, 1f));

        var starsGo = new GameObject("Stars", root.Transform);
        var starRenderer = starsGo.AddComponent<MeshRenderer>();
        starRenderer.Mesh = StarField;
        starRenderer.Emission = 1f;
        starRenderer.Color = Color.White;
        starRenderer.DrawnAsSky = true;
        dome.stars = starRenderer;

        var cloudsGo = new GameObject("Clouds", root.Transform);
        for (int i = 0; i < 16; i++)
        {
            // A ring of banks low around the horizon and a few overhead, each a cluster of flattened puffs.
            float angle = i * MathF.Tau / 16f + (float)random.NextDouble() * 0.3f;
            float distance = i % 4 == 0 ? 150f + (float)random.NextDouble() * 200f : 420f + (float)random.NextDouble() * 200f;
            var bank = new GameObject("Cloud", cloudsGo.Transform);
            bank.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * distance, 45f + (float)random.NextDouble() * 80f, MathF.Sin(angle) * distance);
            var drift = bank.AddComponent<CloudsControl>();
            drift.cloudsMoveSpeed_x = 3f + (float)random.NextDouble() * 3f;
            drift.wrapDistance = dome.cloudFadeDistance;
            int puffs = 3 + random.Next(3);
            float width = 60f + (float)random.NextDouble() * 70f;
            for (int k = 0; k < puffs; k++)
            {
                var puff = new GameObject("Puff", bank.Transform);
                float along = (k - (puffs - 1) * 0.5f) * width * 0.45f;
                float size = width * (0.55f + (float)random.NextDouble() * 0.35f);
                puff.Transform.LocalPosition = new Vector3(along, (float)random.NextDouble() * 8f, ((float)random.NextDouble() - 0.5f) * 20f);
                puff.Transform.LocalScale = new Vector3(size, size * 0.42f, size * 0.7f);
                var r = puff.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Sphere;
                r.Emission = 0.35f;
                r.DrawnAsSky = true;
                dome.clouds.Add(r);
            }
        }
        root.SetActive(true);
        return dome;
    }

    private static MeshRenderer Disc(Transform pivot, string name, float distance, float size, Color colour)
    {
        var go = new GameObject(name, pivot);
        go.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Sphere;
        r.Color = colour;
        r.Emission = 1f;
        r.DrawnAsSky = true;
        return r;
    }

    private static Mesh? _starField;

    /// <summary>Some 500 small double-sided diamonds on the upper half of a sphere of <see cref="Radius"/>, thicker near the horizon.</summary>
    public static Mesh StarField => _starField ??= MakeStarField(500, 20240611);

    private static Mesh MakeStarField(int count, int seed)
    {
        var random = new Random(seed);
        var positions = new List<Vector3>(count * 4);
        var colours = new List<Color>(count * 4);
        var indices = new List<int>(count * 12);
        for (int i = 0; i < count; i++)
        {
            float azimuth = (float)random.NextDouble() * MathF.Tau;
            // More stars low down, where the camera looks; none right on the horizon.
            float elevation = MathF.Asin(0.04f + 0.96f * MathF.Pow((float)random.NextDouble(), 1.6f));
            var dir = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
            var centre = dir * Radius;
            var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(side, dir);
            float size = 2.2f + (float)random.NextDouble() * (random.Next(8) == 0 ? 4.5f : 2f);
            float shine = 0.55f + 0.45f * (float)random.NextDouble();
            var tint = random.Next(3) switch
            {
                0 => new Color(0.8f * shine, 0.88f * shine, shine),
                1 => new Color(shine, 0.95f * shine, 0.82f * shine),
                _ => new Color(shine, shine, shine),
            };
            int b = positions.Count;
            positions.Add(centre + side * size);
            positions.Add(centre + up * size);
            positions.Add(centre - side * size);
            positions.Add(centre - up * size);
            for (int k = 0; k < 4; k++) colours.Add(tint);
            // Both windings, so a star shows whichever way the faces are culled.
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3, b + 2, b + 1, b, b + 3, b + 2, b]);
        }
        var p = positions.ToArray();
        var idx = indices.ToArray();
        var normals = new Vector3[p.Length];
        for (int i = 0; i < p.Length; i++) normals[i] = -Vector3.Normalize(p[i]);
        return new Mesh("StarField", p, idx, normals, colours.ToArray());
    }
}
