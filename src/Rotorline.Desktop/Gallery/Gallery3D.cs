/*
 * Fills the gallery with a straight track along +Z, with the ground at Y 0 and the main camera
 * just behind its near end. Build sets the rendering settings and the two cameras, then calls the
 * Add methods, which place their objects at fixed positions and share no state, so one can be
 * changed alone. Most objects come from the Box and Label helpers, which return what they made for
 * further setup. Whatever moves or flickers gets a GalleryMotion, which notes its starting
 * position and light intensity in Start and works from them in Update.
 */
using System.Numerics;
using Rotorline.Engine;
using Color = Rotorline.Engine.Color;
using Mesh = Rotorline.Engine.Mesh;

namespace Rotorline.Desktop;

/// <summary>The gallery's 3D part: primitives under fog and bend, several lights, particles, labels and ground shadows.</summary>
internal static class Gallery3D
{
    private static readonly Color Grass = new(0.45f, 0.72f, 0.38f);
    private static readonly Color Track = new(0.32f, 0.34f, 0.40f);

    /// <summary>
    /// Called through Gallery.Contributors; an exception thrown here is logged there and the next
    /// contributor still runs, so the objects made up to that point stay without the rest.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Reached through a static member, so these values belong to the renderer and not to an
        // object made below.
        var settings = Rendering.Settings;
        settings.FogEnabled = true;
        settings.FogDensity = 0.009f;
        // Fog in the horizon's colour lets the far track melt into the sky. The colour is taken at
        // this moment, so a new SkyHorizonColor must be set before this line.
        settings.FogColor = settings.SkyHorizonColor;
        settings.Sky = SkyMode.Gradient;
        settings.BendSideways = 0.0025f;
        settings.BendVertical = -0.0005f;

        var cameraObject = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3.6f, -5.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.4f, 8f));
        var camera = cameraObject.AddComponent<Engine.Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;

        // A second camera by depth order: a small view from ahead of the hovering craft, top right.
        var preview = new GameObject("Preview Camera");
        // Stands beyond the three craft (Z 15 to 19) and looks back towards the main camera, so it
        // shows their fronts.
        preview.Transform.Position = new Vector3(0f, 4.5f, 26f);
        preview.Transform.LookAt(new Vector3(0f, 2.5f, 16f));
        var previewCamera = preview.AddComponent<Engine.Camera>();
        previewCamera.Depth = 1f;
        // In fractions of the window: 0.76 + 0.22 = 0.98, which leaves a margin of 2% at the right
        // edge.
        previewCamera.Viewport = new Vector4(0.76f, 0.03f, 0.22f, 0.24f);
        previewCamera.ClearFlags = CameraClearFlags.Sky;
        previewCamera.FieldOfView = 50f;

        AddLights();
        AddGround();
        AddPrimitives();
        AddVertexListMesh();
        AddHoverers();
        AddFire(new Vector3(-6.5f, 0f, 9f));
        AddSparks(new Vector3(6.5f, 0.2f, 10f));
        AddPortal(new Vector3(0f, 0f, 34f), 3);

        var floater = Label("+100", new Vector3(-1.2f, 2.6f, 6f), 0.4f, new Color(1f, 0.9f, 0.3f));
        // Label has already set the position, which GalleryMotion takes as the point to rise from.
        floater.GameObject.AddComponent<GalleryMotion>().Rise = new Vector3(0f, 0.8f, 0f);
    }

    private static void AddLights()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Color(1f, 0.96f, 0.88f);
        sunLight.Intensity = 0.75f;
        sunLight.ShadowStrength = 0.85f;

        // Light and bulb share one object, so moving the lamp moves both; the emission keeps the
        // bulb bright whatever light falls on it.
        var blue = new GameObject("Blue lamp");
        blue.Transform.Position = new Vector3(4f, 1.6f, 3f);
        var blueLight = blue.AddComponent<Light>();
        blueLight.Type = LightType.Point;
        blueLight.Color = new Color(0.35f, 0.55f, 1f);
        blueLight.Intensity = 1.6f;
        blueLight.Range = 7f;
        var bulb = blue.AddComponent<MeshRenderer>();
        bulb.Mesh = Mesh.Sphere;
        bulb.Color = new Color(0.6f, 0.8f, 1f);
        bulb.SetFloat(MeshRenderer.EmissionFloat, 1f);
        blue.Transform.LocalScale = new Vector3(0.25f);
    }

    private static void AddGround()
    {
        // Tiles rather than one long plane: the bend moves vertices, so long faces would stay straight.
        for (int i = 0; i < 36; i++)
        {
            // Tiles 8 long, 8 apart, meet without gaps: centres run from -16 to 264, covering Z
            // -20 to 268. Across, the track spans X -4 to 4 and the grass, 40 wide around 24,
            // starts at 4. Change a size and its spacing together.
            float z = -16f + i * 8f;
            Box("Ground L" + i, new Vector3(-24f, 0f, z), new Vector3(40f, 1f, 8f), Grass, Mesh.Plane);
            Box("Ground R" + i, new Vector3(24f, 0f, z), new Vector3(40f, 1f, 8f), Grass, Mesh.Plane);
            // Every other tile is slightly brighter, so that the joints show and the bend can be
            // seen along the track.
            Box("Track " + i, new Vector3(0f, 0f, z), new Vector3(8f, 1f, 8f), i % 2 == 0 ? Track : Track * 1.08f, Mesh.Plane);
        }
        // Posts along the track: straight in the world, curving away under the bend.
        for (int i = 0; i < 30; i++)
        {
            // Falls on the joints between ground tiles (4, 12, 20 and so on). A post 1.8 high
            // centred at 0.9 has its foot on the ground.
            float z = 4f + i * 8f;
            var color = i % 2 == 0 ? new Color(0.95f, 0.35f, 0.30f) : new Color(0.97f, 0.97f, 0.97f);
            Box("Post L" + i, new Vector3(-5f, 0.9f, z), new Vector3(0.5f, 1.8f, 0.5f), color, Mesh.Box);
            Box("Post R" + i, new Vector3(5f, 0.9f, z), new Vector3(0.5f, 1.8f, 0.5f), color, Mesh.Box);
        }
    }

    private static void AddPrimitives()
    {
        (PrimitiveShape Shape, Color Color)[] row =
        [
            (PrimitiveShape.Box, new Color(0.98f, 0.55f, 0.20f)),
            (PrimitiveShape.Sphere, new Color(0.30f, 0.75f, 0.95f)),
            (PrimitiveShape.Cylinder, new Color(0.95f, 0.85f, 0.25f)),
            (PrimitiveShape.Cone, new Color(0.85f, 0.35f, 0.85f)),
            (PrimitiveShape.Plane, new Color(0.35f, 0.90f, 0.55f)),
            (PrimitiveShape.Capsule, new Color(0.95f, 0.40f, 0.45f)),
        ];
        for (int i = 0; i < row.Length; i++)
        {
            // Centres the row on X 0: six shapes 1.5 apart run from -3.75 to 3.75. Another shape
            // in the list needs a new start value.
            float x = -3.75f + i * 1.5f;
            var go = new GameObject(row[i].Shape.ToString());
            go.Transform.Position = new Vector3(x, row[i].Shape == PrimitiveShape.Capsule ? 1.1f : 0.9f, 4f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Get(row[i].Shape);
            r.Color = row[i].Color;
            // The plane has one side: it stands tilted towards the camera instead of spinning.
            if (row[i].Shape == PrimitiveShape.Plane) go.Transform.EulerAngles = new Vector3(-60f, 0f, 0f);
            else go.AddComponent<GalleryMotion>().Spin = new Vector3(0f, 40f + i * 7f, 0f);
            Label(row[i].Shape.ToString(), new Vector3(x, 2.25f, 4f), 0.28f, Color.White);
        }
        // See-through glass ball in front of a post.
        var glass = Box("Glass", new Vector3(-3f, 1.2f, 8f), new Vector3(1.4f), new Color(0.7f, 0.9f, 1f, 0.45f), Mesh.Sphere);
        // The text is typed by hand and must follow the alpha in the glass colour above.
        Label("alpha 0.45", glass.Transform.Position + new Vector3(0f, 1.1f, 0f), 0.25f, Color.White);
    }

    private static void AddVertexListMesh()
    {
        // A gem from vertex lists with its own colours: a square bipyramid.
        Vector3[] p =
        [
            new(0f, 0.6f, 0f), new(0.4f, 0f, 0.4f), new(0.4f, 0f, -0.4f), new(-0.4f, 0f, -0.4f), new(-0.4f, 0f, 0.4f), new(0f, -0.6f, 0f),
        ];
        // One colour for each vertex, in the order of p: top, the four corners, bottom. The faces
        // share their vertices, so the colours blend across them.
        Color[] c =
        [
            new(1f, 1f, 1f), new(1f, 0.2f, 0.3f), new(1f, 0.8f, 0.1f), new(0.2f, 0.8f, 1f), new(0.5f, 1f, 0.4f), new(0.4f, 0.2f, 0.8f),
        ];
        // Four faces around the top (0), then four around the bottom (5) with the corners in
        // reverse order. That keeps the winding alike seen from outside: both 0, 1, 2 and 5, 2, 1
        // have a normal pointing outwards. Swapping two indices would turn a face inside out.
        int[] tris = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1, 5, 2, 1, 5, 3, 2, 5, 4, 3, 5, 1, 4];
        var gem = new Mesh("Gem", p, tris, colors: c);
        var go = Box("Gem", new Vector3(3f, 1.3f, 8f), new Vector3(1.3f), Color.White, gem);
        go.AddComponent<GalleryMotion>().Spin = new Vector3(0f, 70f, 0f);
        Label("vertex lists", go.Transform.Position + new Vector3(0f, 1.1f, 0f), 0.25f, Color.White);
    }

    private static void AddHoverers()
    {
        // Hovering craft at different heights: the higher, the smaller and fainter the shadow.
        for (int i = 0; i < 3; i++)
        {
            // Centres rise 1.0, 2.5, 4.0. With a bob of 0.6 the lowest sinks to 0.4, and at half
            // its thickness of 0.2 it still clears the ground by 0.2.
            var craft = Box("Hover " + i, new Vector3(-3.5f + i * 3.5f, 1.0f + i * 1.5f, 15f + i * 2f), new Vector3(1.4f, 0.4f, 1.8f), new Color(0.25f, 0.55f, 1f), Mesh.Box);
            var motion = craft.AddComponent<GalleryMotion>();
            motion.Bob = 0.6f;
            // Offsets each craft's sine wave, so that they do not bob in step.
            motion.Phase = i * 1.3f;
            var shadow = craft.AddComponent<GroundShadow>();
            shadow.Size = 2f;
            shadow.ProjectionDistance = 7f;
            shadow.SizeScaleEndDistance = 6f;
            shadow.EndScale = 0.35f;
            shadow.FadeDistance = 3f;
            // With a parent the position is an offset from the craft, so the label follows its
            // bobbing.
            Label("DRONE " + (i + 1), new Vector3(0f, 0.7f, 0f), 0.3f, new Color(1f, 1f, 0.6f), craft.Transform);

            if (i == 1)
            {
                // A headlight pointing ahead and down onto the track.
                var head = new GameObject("Headlight", craft.Transform);
                head.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
                // A positive X angle tips the forward direction down, the opposite of the -90 that
                // turns the fire upwards.
                head.Transform.LocalEulerAngles = new Vector3(35f, 0f, 0f);
                var spot = head.AddComponent<Light>();
                spot.Type = LightType.Spot;
                spot.Color = new Color(1f, 0.95f, 0.7f);
                spot.Intensity = 3f;
                spot.Range = 14f;
                spot.SpotAngle = 50f;
            }
        }
    }

    private static void AddFire(Vector3 at)
    {
        var fire = new GameObject("Fire");
        fire.Transform.Position = at;
        fire.Transform.EulerAngles = new Vector3(-90f, 0f, 0f); // the cone points up
        var ps = fire.AddComponent<ParticleSystem>();
        ps.RateOverTime = 70f;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(1.2f, 2.4f);
        ps.StartSize = new FloatRange(0.5f, 0.9f);
        ps.StartColor = new Color(1f, 0.75f, 0.25f);
        ps.StartColorAlternative = new Color(1f, 0.45f, 0.1f);
        ps.ConeAngle = 15f;
        ps.ShapeRadius = 0.4f;
        ps.Additive = true;
        ps.ColorOverLifetime.Enabled = true;
        // Alpha falls from 1 through 0.7 to 0, so a flame fades away instead of vanishing at the
        // end of its life.
        ps.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White), (0.6f, new Color(1f, 0.4f, 0.2f, 0.7f)), (1f, new Color(0.6f, 0.1f, 0.05f, 0f)));
        ps.SizeOverLifetime.Enabled = true;

        var light = new GameObject("Fire light");
        light.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var l = light.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.55f, 0.2f);
        l.Intensity = 1.6f;
        l.Range = 6f;
        // Added after Intensity is set, because GalleryMotion takes that value as the middle of
        // its flicker.
        light.AddComponent<GalleryMotion>().Flicker = 0.35f;

        Box("Logs", at + new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.3f, 0.4f), new Color(0.45f, 0.28f, 0.15f), Mesh.Cylinder).Transform.EulerAngles = new Vector3(0f, 30f, 90f);
        Label("fire: point light + additive particles", at + new Vector3(0f, 2.6f, 0f), 0.25f, Color.White);
    }

    private static void AddSparks(Vector3 at)
    {
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = at;
        sparks.Transform.EulerAngles = new Vector3(-70f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // No steady stream: the particles come from the bursts alone.
        ps.RateOverTime = 0f;
        ps.Duration = 1.5f;
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.Bursts.Add(new ParticleBurst(0.7f, 30, 2, 0.2f));
        ps.StartLifetime = new FloatRange(0.5f, 1.2f);
        ps.StartSpeed = new FloatRange(4f, 8f);
        ps.StartSize = 0.12f;
        ps.StartColor = new Color(1f, 0.95f, 0.5f);
        ps.ConeAngle = 35f;
        ps.GravityModifier = 0.8f;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 1f;
        ps.VelocityScale = 0.08f;
        ps.Additive = true;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = ColorGradient.FadeOut(new Color(1f, 0.7f, 0.3f));
        Label("sparks: bursts, stretched", at + new Vector3(0f, 2.4f, 0f), 0.25f, Color.White);
    }

    private static void AddPortal(Vector3 at, int number)
    {
        var ring = new Color(0.3f, 1f, 0.85f);
        for (int i = 0; i < 12; i++)
        {
            // The float divisor matters: with whole numbers i / 12 would be 0 for every segment.
            // Segment 3 gets a quarter turn and sits at the top.
            float a = i / 12f * MathF.Tau;
            var seg = Box("Portal segment " + i, at + new Vector3(MathF.Cos(a) * 2.4f, 2.6f + MathF.Sin(a) * 2.4f, 0f), new Vector3(0.35f, 1.3f, 0.35f), ring, Mesh.Box);
            // Turning by the same angle lays each box's long side along the circle. The ring is
            // about 15.1 round, 1.26 for each segment, so boxes 1.3 long just overlap and close
            // it.
            seg.Transform.EulerAngles = new Vector3(0f, 0f, a * Mathf.Rad2Deg);
            // Box adds the renderer, so it cannot be null here.
            seg.GetComponent<MeshRenderer>()!.SetFloat(MeshRenderer.EmissionFloat, 0.7f);
        }
        var label = Label(number.ToString(System.Globalization.CultureInfo.InvariantCulture), at + new Vector3(0f, 2.6f, 0f), 1.6f, ring);
        label.MaxPixelSize = 200f;
    }

    private static GameObject Box(string name, Vector3 position, Vector3 scale, Color color, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return go;
    }

    /// <summary>
    /// The position is in world space without a parent and local to the parent with one.
    /// </summary>
    private static TextLabel3D Label(string text, Vector3 position, float size, Color color, Transform? parent = null)
    {
        var go = parent == null ? new GameObject("Label " + text) : new GameObject("Label " + text, parent);
        if (parent == null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        var label = go.AddComponent<TextLabel3D>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        return label;
    }
}

/// <summary>Keeps the gallery alive: spinning, bobbing, rising labels, flickering fires.</summary>
internal sealed class GalleryMotion : Component
{
    /// <summary>
    /// The local position at Start. Update places the object from it every frame, so a move made
    /// elsewhere after Start is overwritten.
    /// </summary>
    private Vector3 _origin;
    /// <summary>
    /// The light's intensity at Start, or 0 without a light; the flicker scales this and not the
    /// current value, so it cannot drift.
    /// </summary>
    private float _lightBase;
    private float _time;

    public Vector3 Spin { get; set; }
    public float Bob { get; set; }
    public float Phase { get; set; }
    public Vector3 Rise { get; set; }
    public float Flicker { get; set; }

    protected override void Start()
    {
        _origin = Transform.LocalPosition;
        _lightBase = GetComponent<Light>()?.Intensity ?? 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        // Spin is an amount per second and adds up frame by frame, unlike the position, which is
        // worked out afresh from the origin.
        if (Spin != Vector3.Zero) Transform.Rotate(Spin * dt, inWorldSpace: true);
        var p = _origin;
        if (Bob != 0f) p.Y += MathF.Sin(_time * 1.7f + Phase) * Bob;
        if (Rise != Vector3.Zero)
        {
            // Starts over every 2.5 seconds. A rise of 0.8 climbs 2.0 and then jumps back; the
            // label's alpha reaches 0 just then, which hides the jump.
            float cycle = _time % 2.5f;
            p += Rise * cycle;
            var label = GetComponent<TextLabel3D>();
            if (label != null) label.Alpha = 1f - cycle / 2.5f;
        }
        Transform.LocalPosition = p;
        // The product of the two sines lies between 0 and 1 and its uneven rhythm looks like fire.
        // With Flicker 0.35 the factor runs from 0.825 to 1.175, so a base of 1.6 gives 1.32 to
        // 1.88.
        if (Flicker > 0f && TryGetComponent<Light>(out var light))
            light.Intensity = _lightBase * (1f - Flicker * 0.5f + Flicker * MathF.Abs(MathF.Sin(_time * 13f) * MathF.Sin(_time * 7.3f)));
    }
}
