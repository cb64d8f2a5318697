using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One template per catalogue drone, built by code and registered as "Drones/" + id. The hierarchy:
/// <code>
/// DRONE_xx            Drone, Rigidbody, rotor AudioSource, GroundShadow   (Drone_GO: moves and flips)
///   Controller        DroneController                                      (pitches and rolls)
///     Model           body, canopy, position lights, arms, motors, rotors (paintable parts listed)
///     BodyCollider    BoxCollider "Player"                                 (grandparent = root)
///     CheckpointCollider  SphereCollider trigger "CheckpointCollider"
///     LightsNormal / LightsStrobes   emissive lamps, off until the looks switch a set on
///     HeadLight       spot light, night only
///     Nameplate       CanvasGroup + TextLabel3D
///     RankLabel       TextLabel3D
/// </code>
/// The class decides the silhouette: C a boxy quad on short straight arms, B an H-frame, A a slim body on
/// swept arms with big props, S a needle body with ducted rotors and tail fins.
/// </summary>
public static class DroneTemplates
{
    public const string PathPrefix = "Drones/";
    public const float BodyMass = 2.5f;
    public const float DefaultDrag = 8f;
    public const float ModelScale = 1.4f;

    /// <summary>Every id in the shipped catalogue, with its class; read once from the catalogue document.</summary>
    public static void Register(ResourceStore resources)
    {
        var text = resources.LoadTextQuietly("Data/DronesDataXML");
        if (text == null) return;
        foreach (var (id, cls, paint) in ReadCatalogue(text))
        {
            var (i, c, p) = (id, cls, paint);
            resources.RegisterTemplate(PathPrefix + i, () => Build(i, c, p));
        }
    }

    /// <summary>Id, class and paint of every drone in a catalogue document (plain or enciphered).</summary>
    public static List<(string Id, DroneData.DroneClass Class, Color Paint)> ReadCatalogue(string text)
    {
        var result = new List<(string, DroneData.DroneClass, Color)>();
        System.Xml.XmlDocument doc;
        try
        {
            doc = XMLEncrypter.CheckForEncryption(SafeXml.Parse(text));
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or FormatException or System.Security.Cryptography.CryptographicException or InvalidDataException)
        {
            Log.Warning("Drone templates: the drone catalogue cannot be read: " + OwnFiles.Reason(ex));
            return result;
        }
        foreach (System.Xml.XmlNode node in doc.DocumentElement!.ChildNodes)
        {
            if (node is not System.Xml.XmlElement e || e.Name != "Drone") continue;
            var id = e["ID"]?.InnerText.Trim();
            if (string.IsNullOrEmpty(id)) continue;
            var cls = Enum.TryParse<DroneData.DroneClass>(e["Class"]?.InnerText.Trim(), out var c) ? c : DroneData.DroneClass.C;
            var paint = VOK_Utilities.hexToColor(e["Paint"]?.InnerText.Trim() ?? "");
            result.Add((id, cls, paint));
        }
        return result;
    }

    public static GameObject Build(string id, DroneData.DroneClass cls, Color paint)
    {
        var root = GameObject.CreateTemplate(id);
        root.Tag = Tags.GetTagFor(Tags.GameTags.Player);
        root.Layer = GameLayers.Drones;
        var drone = root.AddComponent<Drone>();
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = BodyMass;
        rb.Drag = DefaultDrag;
        rb.AngularDrag = 5f;
        rb.UseGravity = false;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        var fan = root.AddComponent<AudioSource>();
        fan.PlayOnAwake = false;
        fan.Loop = true;
        fan.Volume = 0.35f;
        fan.SpatialBlend = 0f;
        drone.fanSFX = fan;

        var shadow = root.AddComponent<GroundShadow>();
        shadow.Size = 9f;
        shadow.ProjectionDistance = 80f;
        shadow.SizeScaleEndDistance = 80f;
        shadow.EndScale = 4f;
        shadow.FadeDistance = 0f;
        drone.shadowDown = shadow;

        var controllerGo = new GameObject("Controller", root.Transform);
        controllerGo.Layer = GameLayers.Drones;
        // Parts are modelled in metres-like units; the whole drone is drawn larger to read at the chase distance.
        controllerGo.Transform.LocalScale = new Vector3(ModelScale);
        var controller = controllerGo.AddComponent<DroneController>();
        controller.Drone_GO = root;

        var model = new GameObject("Model", controllerGo.Transform);
        var shape = ShapeFor(cls);
        BuildModel(model.Transform, shape, paint, drone.paintableRenderers);

        var bodyCol = new GameObject("BodyCollider", controllerGo.Transform) { Tag = "Player", Layer = GameLayers.Drones };
        var box = bodyCol.AddComponent<BoxCollider>();
        box.Size = new Vector3(shape.Span * 2f, 1.6f, shape.Span * 1.6f);

        var cpCol = new GameObject("CheckpointCollider", controllerGo.Transform) { Tag = "CheckpointCollider", Layer = GameLayers.Drones };
        var sphere = cpCol.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;

        LightSet(controllerGo.Transform, "LightsNormal", shape, drone, DroneLightsData.LightType.Normal);
        LightSet(controllerGo.Transform, "LightsStrobes", shape, drone, DroneLightsData.LightType.Strobes);

        // Tipped up a little: the controller leans the drone 15 degrees forward while it accelerates, and the beam
        // should then reach along the ground and light what stands on it for the next second or two of flight.
        var head = new GameObject("HeadLight", controllerGo.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0f, shape.BodyLength * 0.6f);
        head.Transform.LocalRotation = VectorMath.Euler(-10f, 0f, 0f);
        var spot = head.AddComponent<Light>();
        spot.Type = Engine.LightType.Spot;
        spot.Color = new Color(1f, 0.97f, 0.85f);
        spot.Intensity = 1.3f;
        spot.Range = 650f;
        spot.SpotAngle = 64f;
        spot.Enabled = false;
        drone.headLight = spot;

        var plate = new GameObject("Nameplate", controllerGo.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        plate.AddComponent<CanvasGroup>();
        var plateText = plate.AddComponent<TextLabel3D>();
        plateText.Text = DroneData.DefaultNamePlateText;
        plateText.Size = 0.9f;
        plateText.MinPixelSize = 12f;
        plateText.MaxPixelSize = 26f;
        drone.nameplateText = plateText;

        var rank = new GameObject("RankLabel", controllerGo.Transform);
        var rankText = rank.AddComponent<TextLabel3D>();
        rankText.Offset = new Vector3(0f, 4.5f, 0f);
        rankText.Size = 0.8f;
        rankText.MaxPixelSize = 40f;
        // Drawn over the nameplate on screen, clear of it at any distance (and of the drone under it); its own
        // offset only places it while the nameplate is empty.
        rankText.StackedOn = plateText;
        drone.RankText = rankText;

        var icon = new GameObject("RTMPlayerIcon", controllerGo.Transform);
        icon.SetActive(false);
        drone.rtmPlayerIcon = icon;
        return root;
    }

    /// <summary>Proportions of a class's model.</summary>
    public readonly record struct DroneShape(DroneData.DroneClass Class, float Span, float BodyLength, float BodyWidth, float BodyHeight, float RotorRadius, float ArmSweep, bool HFrame, bool Ducts, bool Fins);

    public static DroneShape ShapeFor(DroneData.DroneClass cls) => cls switch
    {
        DroneData.DroneClass.C => new(cls, Span: 3.2f, BodyLength: 2.6f, BodyWidth: 2.0f, BodyHeight: 1.1f, RotorRadius: 1.15f, ArmSweep: 0f, HFrame: false, Ducts: false, Fins: false),
        DroneData.DroneClass.B => new(cls, Span: 3.5f, BodyLength: 3.4f, BodyWidth: 1.4f, BodyHeight: 0.9f, RotorRadius: 1.25f, ArmSweep: 0f, HFrame: true, Ducts: false, Fins: false),
        DroneData.DroneClass.A => new(cls, Span: 3.8f, BodyLength: 3.8f, BodyWidth: 1.1f, BodyHeight: 0.75f, RotorRadius: 1.45f, ArmSweep: 28f, HFrame: false, Ducts: false, Fins: false),
        _ => new(cls, Span: 4.0f, BodyLength: 4.6f, BodyWidth: 0.9f, BodyHeight: 0.7f, RotorRadius: 1.35f, ArmSweep: 40f, HFrame: false, Ducts: true, Fins: true),
    };

    /// <summary>Where the four rotors sit (front left, front right, back left, back right).</summary>
    public static Vector3[] RotorPositions(DroneShape s)
    {
        // Sweep reaches the front arms forward and pulls the back ones in: an X stretched towards the nose.
        float sweep = MathF.Tan(s.ArmSweep * Mathf.Deg2Rad);
        float xf = s.Span, xb = s.Span * (1f - 0.2f * sweep);
        float zf = s.Span * 0.85f + sweep * s.Span * 0.5f;
        float zb = -s.Span * 0.85f - sweep * s.Span * 0.2f;
        return [new(-xf, 0.35f, zf), new(xf, 0.35f, zf), new(-xb, 0.35f, zb), new(xb, 0.35f, zb)];
    }

    private static readonly Color Frame = Color.FromBytes(38, 42, 52);
    private static readonly Color Metal = Color.FromBytes(150, 156, 168);
    private static readonly Color Glass = Color.FromBytes(30, 60, 92);
    private static readonly Color PropColor = Color.FromBytes(235, 238, 244, 200);

    private static void BuildModel(Transform model, DroneShape s, Color paint, List<MeshRenderer> paintable)
    {
        // Body: a wedge nose on a box for the fast classes, a plain box for the C class.
        paintable.Add(Part(model, "Body", s.Class == DroneData.DroneClass.C ? Mesh.Box : Wedge, Vector3.Zero, new Vector3(s.BodyWidth, s.BodyHeight, s.BodyLength), paint));
        Part(model, "Canopy", Mesh.Sphere, new Vector3(0f, s.BodyHeight * 0.45f, s.BodyLength * 0.12f), new Vector3(s.BodyWidth * 0.7f, s.BodyHeight * 0.7f, s.BodyLength * 0.45f), Glass);
        paintable.Add(Part(model, "Tail", Mesh.Box, new Vector3(0f, 0f, -s.BodyLength * 0.55f), new Vector3(s.BodyWidth * 0.6f, s.BodyHeight * 0.6f, s.BodyLength * 0.2f), paint));

        // Position lights on the tail, always lit: red to the left, green to the right, white behind, so every
        // drone reads from the chase camera however dark the night.
        float tailZ = -s.BodyLength * 0.55f, tailHalf = s.BodyWidth * 0.3f;
        Lamp(model, "NavLeft", new Vector3(-tailHalf - 0.12f, 0f, tailZ), new Color(1f, 0.12f, 0.1f));
        Lamp(model, "NavRight", new Vector3(tailHalf + 0.12f, 0f, tailZ), new Color(0.1f, 1f, 0.3f));
        Lamp(model, "NavTail", new Vector3(0f, 0.08f, tailZ - s.BodyLength * 0.1f - 0.1f), Color.White);

        var rotors = RotorPositions(s);
        if (s.HFrame)
        {
            Part(model, "ArmFront", Mesh.Box, new Vector3(0f, 0.1f, rotors[0].Z), new Vector3(s.Span * 2f, 0.22f, 0.35f), Frame);
            Part(model, "ArmBack", Mesh.Box, new Vector3(0f, 0.1f, rotors[2].Z), new Vector3(s.Span * 2f, 0.22f, 0.35f), Frame);
            Part(model, "RailLeft", Mesh.Box, new Vector3(-s.Span, 0.1f, 0f), new Vector3(0.3f, 0.22f, rotors[0].Z - rotors[2].Z), Frame);
            Part(model, "RailRight", Mesh.Box, new Vector3(s.Span, 0.1f, 0f), new Vector3(0.3f, 0.22f, rotors[0].Z - rotors[2].Z), Frame);
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                var end = rotors[i] with { Y = 0.1f };
                float length = new Vector2(end.X, end.Z).Length();
                float yaw = MathF.Atan2(end.X, end.Z) * Mathf.Rad2Deg;
                var arm = Part(model, "Arm" + i, Mesh.Box, end * 0.5f, new Vector3(0.32f, 0.22f, length), Frame);
                arm.Transform.LocalRotation = VectorMath.Euler(0f, yaw, 0f);
            }
        }
        string[] names = ["Rotor_FL", "Rotor_FR", "Rotor_BL", "Rotor_BR"];
        for (int i = 0; i < 4; i++)
        {
            var p = rotors[i];
            Part(model, "Motor" + i, Mesh.Cylinder, p with { Y = p.Y - 0.15f }, new Vector3(0.45f, 0.4f, 0.45f), Metal);
            // The rotor turns about its own z axis, which points up: its parts are laid out in that frame.
            var rotor = new GameObject(names[i], model);
            rotor.Transform.LocalPosition = p with { Y = p.Y + 0.12f };
            rotor.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
            var spin = rotor.AddComponent<DroneRotor>();
            Part(rotor.Transform, "Blade", Mesh.Box, Vector3.Zero, new Vector3(s.RotorRadius * 2f, 0.28f, 0.05f), PropColor);
            var disc = Part(rotor.Transform, "Disc", Mesh.Cylinder, Vector3.Zero, new Vector3(s.RotorRadius * 2f, 0.02f, s.RotorRadius * 2f), PropColor.WithAlpha(0f));
            disc.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
            var blur = disc.GameObject.AddComponent<DroneRotorBlur>();
            blur.IDMat = disc;
            blur.rotor = spin;
            if (s.Ducts) paintable.Add(Part(model, "Duct" + i, Ring, p, new Vector3(s.RotorRadius * 2.3f, 0.45f, s.RotorRadius * 2.3f), paint));
        }
        if (s.Fins)
        {
            paintable.Add(Part(model, "FinLeft", Mesh.Box, new Vector3(-0.45f, 0.55f, -s.BodyLength * 0.55f), new Vector3(0.08f, 0.9f, 0.8f), paint));
            paintable.Add(Part(model, "FinRight", Mesh.Box, new Vector3(0.45f, 0.55f, -s.BodyLength * 0.55f), new Vector3(0.08f, 0.9f, 0.8f), paint));
        }
        if (s.Class == DroneData.DroneClass.C)
        {
            // Landing skids give the starter drones their toy-like look.
            Part(model, "SkidLeft", Mesh.Box, new Vector3(-s.BodyWidth * 0.45f, -0.8f, 0f), new Vector3(0.15f, 0.15f, s.BodyLength * 1.1f), Frame);
            Part(model, "SkidRight", Mesh.Box, new Vector3(s.BodyWidth * 0.45f, -0.8f, 0f), new Vector3(0.15f, 0.15f, s.BodyLength * 1.1f), Frame);
        }
    }

    /// <summary>Strobes flash white at the front and red at the back; normal lamps glow steadily in the looks' colour.</summary>
    public static readonly Color StrobeFront = Color.White;
    public static readonly Color StrobeBack = new(1f, 0.18f, 0.12f);

    /// <summary>
    /// A light set: four lamp housings under the rotors and a glow at each. The set's own glow is a soft halo round
    /// the drone; the lamps' glows are its children, so playing the set plays them all.
    /// </summary>
    private static void LightSet(Transform parent, string name, DroneShape s, Drone drone, DroneLightsData.LightType type)
    {
        bool strobe = type == DroneLightsData.LightType.Strobes;
        var set = new GameObject(name, parent);
        var halo = set.AddComponent<ParticleSystem>();
        halo.MaxParticles = 8;
        halo.PlayOnAwake = false;
        halo.SimulationSpace = ParticleSimulationSpace.Local;
        halo.Shape = ParticleShape.Point;
        halo.StartSpeed = 0f;
        halo.Additive = true;
        halo.Duration = strobe ? StrobeCycle : 1f;
        halo.RateOverTime = strobe ? 0f : 12f;
        if (strobe)
        {
            halo.Bursts.Add(new ParticleBurst(0f, 1));
            halo.Bursts.Add(new ParticleBurst(StrobeGap, 1));
        }
        halo.StartLifetime = strobe ? StrobeFlash : new FloatRange(0.2f, 0.3f);
        halo.StartSize = s.Span * 3f;
        halo.StartColor = (strobe ? StrobeFront : Color.White).WithAlpha(0.18f);
        var light = set.AddComponent<DroneLight>();
        light.ps = halo;
        light.lightType = type;
        light.assDroneScript = drone;

        var rotors = RotorPositions(s);
        for (int i = 0; i < 4; i++)
        {
            var at = rotors[i] with { Y = -0.2f };
            Part(set.Transform, "Lamp" + i, Mesh.Sphere, at, new Vector3(0.3f), LampHousing);
            var colour = strobe ? (i < 2 ? StrobeFront : StrobeBack) : Color.White;
            // Big enough to read from a chase camera's distance at night; soft and faint against a day sky.
            var glow = EffectTemplates.Glow(set.Transform, "Glow" + i, at, colour, strobe ? 5.5f : 3.2f, rate: strobe ? 0f : 30f, life: strobe ? StrobeFlash : 0.16f);
            if (!strobe) continue;
            glow.Duration = StrobeCycle;
            // Front and back flash in turn.
            float offset = i < 2 ? 0f : StrobeCycle / 2f;
            glow.Bursts.Add(new ParticleBurst(offset, 1));
            glow.Bursts.Add(new ParticleBurst(offset + StrobeGap, 1));
        }
    }

    /// <summary>A strobe cycle: a double flash, then the other end's double flash half a cycle later.</summary>
    public const float StrobeCycle = 1f;
    private const float StrobeGap = 0.12f;
    private const float StrobeFlash = 0.09f;
    private static readonly Color LampHousing = Color.FromBytes(70, 74, 82);

    private static void Lamp(Transform parent, string name, Vector3 position, Color colour)
        => Part(parent, name, Mesh.Sphere, position, new Vector3(0.26f), colour).Emission = 1f;

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color colour)
        => LowPolyBuilder.Part(parent, name, mesh, position, scale, colour);

    private static Mesh? _wedge, _ring;

    /// <summary>A unit box whose front half tapers to a low nose: the body of the faster classes.</summary>
    public static Mesh Wedge => _wedge ??= MakeWedge();

    /// <summary>A unit ring (duct) of twelve sides around the y axis.</summary>
    public static Mesh Ring => _ring ??= MakeRing(12, 0.42f);

    private static Mesh MakeWedge()
    {
        // Back face full size, front face narrow and low.
        Vector3[] c =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.22f, -0.5f, 0.5f), new(0.22f, -0.5f, 0.5f), new(0.22f, -0.05f, 0.5f), new(-0.22f, -0.05f, 0.5f),
        ];
        int[][] faces =
        [
            [0, 3, 2, 1], // back
            [4, 5, 6, 7], // front
            [0, 1, 5, 4], // bottom
            [3, 7, 6, 2], // top
            [0, 4, 7, 3], // left
            [1, 2, 6, 5], // right
        ];
        return FlatMesh("DroneWedge", c, faces);
    }

    /// <summary>A ring of <paramref name="sides"/> flat sides round the y axis, 1 across and 1 high, its hole <paramref name="inner"/> from the middle.</summary>
    internal static Mesh MakeRing(int sides, float inner, string name = "DroneDuct")
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var o0 = new Vector3(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f);
            var o1 = new Vector3(MathF.Cos(a1) * 0.5f, 0f, MathF.Sin(a1) * 0.5f);
            var i0 = o0 * (inner / 0.5f);
            var i1 = o1 * (inner / 0.5f);
            var up = new Vector3(0f, 0.5f, 0f);
            Quad(positions, indices, o0 + up, o1 + up, o1 - up, o0 - up); // outside
            Quad(positions, indices, i1 + up, i0 + up, i0 - up, i1 - up); // inside
            Quad(positions, indices, i0 + up, i1 + up, o1 + up, o0 + up); // top
            Quad(positions, indices, o0 - up, o1 - up, i1 - up, i0 - up); // bottom
        }
        var p = positions.ToArray();
        var idx = indices.ToArray();
        return new Mesh(name, p, idx, Mesh.ComputeNormals(p, idx));
    }

    private static Mesh FlatMesh(string name, Vector3[] corners, int[][] faces)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        foreach (var f in faces) Quad(positions, indices, corners[f[0]], corners[f[1]], corners[f[2]], corners[f[3]]);
        var p = positions.ToArray();
        var idx = indices.ToArray();
        return new Mesh(name, p, idx, Mesh.ComputeNormals(p, idx));
    }

    // Four fresh vertices per face keep the low-poly faces flat-shaded.
    private static void Quad(List<Vector3> positions, List<int> indices, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int i = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        positions.Add(d);
        indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }
}
