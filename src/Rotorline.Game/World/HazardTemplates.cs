/*
 * Holds a builder for each hazard and hands those builders to the resource store, so an object is
 * assembled when a builder is called and not when it is registered. A builder starts from a tagged
 * root, adds the behaviour, the body and the colliders, and then hangs collider-free mesh parts
 * under a child called Model. The four aeroplanes get everything but their shape from one shared
 * method, which returns the root and the Model for the livery to fill. Model parts and colliders
 * are sized separately, so a change to one has to be matched by hand in the other.
 */
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The hazards, built by code and registered under "Hazards/" + name: the falling rock, the two eagles and the
/// four aeroplanes. All are pooled under "EnvBlock", so every solid part is tagged "EnvBlock" and a drone that
/// touches one crashes. Models face +z; an aeroplane's template turns it round to fly down the corridor at the
/// drone.
/// <code>
/// Rock             Rock, Rigidbody (falls), SphereCollider            Model
/// Eagle(Brown)     Bird, kinematic Rigidbody, SphereCollider trigger  BodyCollider, Model (LeftWing, RightWing)
/// Airplane_xxx     Airplane, kinematic Rigidbody (turned 180°)        FuselageCollider, WingCollider, Nose
///                                                                     (AirplaneRaycastChecker), Model, HeadLights
/// </code>
/// </summary>
public static class HazardTemplates
{
    /// <summary>
    /// Register joins this to each name, giving keys such as "Hazards/Rock"; a lookup must use the
    /// same joined text.
    /// </summary>
    public const string PathPrefix = "Hazards/";

    /// <summary>How close the drone comes before a bird stops turning after it and flies straight on.</summary>
    public const float BirdCommitRadius = 400f;

    /// <summary>The rock model's radius at scale 1 (the generator scales rocks 2 to 5).</summary>
    public const float RockRadius = 2.7f;

    public static void Register(ResourceStore resources)
    {
        // Each key ends in the name its builder gives the root, so the two should be changed
        // together.
        resources.RegisterTemplate(PathPrefix + "Rock", BuildRock);
        // BuildEagle takes arguments, so it is wrapped in a lambda; both eagles share the one
        // builder and differ in name and plumage.
        resources.RegisterTemplate(PathPrefix + "Eagle", () => BuildEagle("Eagle", EagleGrey));
        resources.RegisterTemplate(PathPrefix + "EagleBrown", () => BuildEagle("EagleBrown", EagleBrown));
        resources.RegisterTemplate(PathPrefix + "Airplane_Red", BuildJet);
        resources.RegisterTemplate(PathPrefix + "Airplane_Blue", BuildTwinProp);
        resources.RegisterTemplate(PathPrefix + "Airplane_Green", BuildBushPlane);
        resources.RegisterTemplate(PathPrefix + "Airplane_Yellow", BuildBiplane);
    }

    /// <summary>
    /// Tags the root itself and nothing below it. Children made later by Part or Pivot get no tag
    /// or layer here, while Solid sets its own.
    /// </summary>
    private static GameObject Root(string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = Tags.GetTagFor(Tags.GameTags.EnvBlock);
        root.Layer = GameLayers.Environment;
        return root;
    }

    /// <summary>
    /// Puts each box on a child of its own, so one hazard can have several boxes at different
    /// offsets. The tag and layer are repeated because they belong to the object that carries the
    /// collider, not to its parent.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, parent) { Tag = Tags.GetTagFor(Tags.GameTags.EnvBlock), Layer = GameLayers.Environment };
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Adds a mesh renderer and no collider, so moving or enlarging a part changes the look and
    /// leaves what the drone can hit as it was. A zero euler leaves the rotation untouched, and
    /// zero emission leaves the emission value unset.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color colour, Vector3 euler = default, float emission = 0f)
        => LowPolyBuilder.Part(parent, name, mesh, position, scale, colour, euler, emission);

    /// <summary>
    /// An empty, unscaled joint. Parts hung under it swing about its origin when it turns, and keep
    /// their shape because it adds no scale of its own.
    /// </summary>
    private static Transform Pivot(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    // ---- Rock ---------------------------------------------------------------------------------------

    public static GameObject BuildRock()
    {
        var root = Root("Rock");
        var rock = root.AddComponent<Rock>();
        var rb = root.AddComponent<Rigidbody>();
        // This body is left non-kinematic, so gravity moves the rock; the birds and aeroplanes are
        // kinematic and have gravity off.
        rb.Mass = 40f;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        rb.UseGravity = true;
        rock.rb = rb;
        // The sphere is a rounded fit to the boulder. The mesh's farthest corner reaches 0.5 ×
        // 1.12 × 6 = 3.36, so with a radius of 2.7 the outermost corners stand a little outside
        // it.
        root.AddComponent<SphereCollider>().Radius = RockRadius;
        var model = new GameObject("Model", root.Transform).Transform;
        // A touch of their own light, so a falling boulder still shows against a night sky.
        Part(model, "Boulder", LowPolyBuilder.Rock, Vector3.Zero, new Vector3(6f), Color.FromBytes(104, 92, 80), emission: 0.22f);
        // The knob and chip reuse the boulder's cached mesh; their own size, turn and tint keep
        // the three from looking like copies.
        Part(model, "Knob", LowPolyBuilder.Rock, new Vector3(1.6f, 1f, -0.8f), new Vector3(3.4f), Color.FromBytes(82, 72, 62), new Vector3(30f, 70f, 0f), 0.22f);
        Part(model, "Chip", LowPolyBuilder.Rock, new Vector3(-1.5f, -0.9f, 1.2f), new Vector3(2.8f), Color.FromBytes(124, 110, 96), new Vector3(0f, 20f, 40f), 0.22f);
        return root;
    }

    // ---- Birds --------------------------------------------------------------------------------------

    public readonly record struct Plumage(Color Body, Color Wing, Color Tip, Color Head, Color Tail, Color Beak, Color Eye);

    /// <summary>
    /// The colours are positional: body, wing, tip, head, tail, beak, eye. They share one type, so
    /// two swapped entries still compile and simply paint the wrong part.
    /// </summary>
    public static readonly Plumage EagleGrey = new(
        Color.FromBytes(64, 58, 54), Color.FromBytes(78, 70, 62), Color.FromBytes(40, 36, 33),
        Color.FromBytes(242, 240, 232), Color.FromBytes(236, 232, 222), Color.FromBytes(244, 194, 48), Color.FromBytes(255, 220, 80));

    public static readonly Plumage EagleBrown = new(
        Color.FromBytes(122, 74, 34), Color.FromBytes(142, 92, 46), Color.FromBytes(90, 54, 22),
        Color.FromBytes(216, 164, 92), Color.FromBytes(176, 122, 62), Color.FromBytes(234, 184, 58), Color.FromBytes(255, 170, 40));

    public static GameObject BuildEagle(string name, Plumage look)
    {
        var root = Root(name);
        var bird = root.AddComponent<Bird>();
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic with gravity off, so neither weight nor impacts move the bird and its motion
        // has to come from script.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // This sphere is a trigger, so it reports an approach without blocking it; the solid part
        // is BodyCollider below. Both objects carry the EnvBlock tag, so the tag alone does not
        // tell the 400-unit sphere from the body.
        var commit = root.AddComponent<SphereCollider>();
        commit.IsTrigger = true;
        commit.Radius = BirdCommitRadius;
        // The box covers x from −8 to 8 and y from −2.5 to 4.5. The outer wing panels start at x =
        // ±7 and reach about ±12, so the wingtips lie beyond it.
        Solid(root.Transform, "BodyCollider", new Vector3(0f, 1f, 0f), new Vector3(16f, 7f, 16f));

        var model = new GameObject("Model", root.Transform).Transform;
        Part(model, "Body", LowPolyBuilder.Wedge, Vector3.Zero, new Vector3(3.8f, 3.4f, 9.5f), look.Body);
        Part(model, "Chest", Mesh.Sphere, new Vector3(0f, -0.5f, 1.8f), new Vector3(3.7f, 3f, 4.6f), look.Wing);
        Part(model, "Head", Mesh.Sphere, new Vector3(0f, 1.1f, 5f), new Vector3(2.9f, 2.7f, 3f), look.Head);
        // The cone's own axis is y; a quarter turn about x points its tip along +z, and makes the
        // y scale of 2 the beak's length.
        Part(model, "Beak", Mesh.Cone, new Vector3(0f, 0.7f, 6.9f), new Vector3(1.1f, 2f, 1.1f), look.Beak, new Vector3(90f, 0f, 0f));
        Part(model, "EyeLeft", Mesh.Sphere, new Vector3(-0.95f, 1.6f, 5.9f), new Vector3(0.55f), look.Eye, emission: 1f);
        Part(model, "EyeRight", Mesh.Sphere, new Vector3(0.95f, 1.6f, 5.9f), new Vector3(0.55f), look.Eye, emission: 1f);
        // The tail mesh has its root at z = 0.5, so at scale 4 the root lands at −6.4 + 2 = −4.4,
        // just inside the body, whose rear is at −4.75. The fan ends at −8.4.
        Part(model, "Tail", LowPolyBuilder.Tail, new Vector3(0f, 0.4f, -6.4f), new Vector3(4.6f, 8f, 4f), look.Tail);

        // The wings rise in a shallow V, their tips higher still, so the bird reads from straight ahead too.
        var left = Pivot(model, "LeftWing", new Vector3(-1.5f, 0.8f, 0.6f));
        // The panel's root is at x = 0, so the tilt hinges at the shoulder. At 14° a 5.8 panel
        // ends 5.6 out and 1.4 up, which is why the outer panel starts at (−5.5, 1.5); a new
        // length or tilt here means moving that panel too.
        Part(left, "Inner", LowPolyBuilder.WingLeft, Vector3.Zero, new Vector3(5.8f, 12f, 5.4f), look.Wing, new Vector3(0f, 0f, -14f));
        Part(left, "Outer", LowPolyBuilder.WingLeft, new Vector3(-5.5f, 1.5f, -1.3f), new Vector3(5.8f, 9f, 4f), look.Tip, new Vector3(0f, -8f, -30f));
        var right = Pivot(model, "RightWing", new Vector3(1.5f, 0.8f, 0.6f));
        // The right wing mirrors the left by using the other mesh and flipping the signs of x and
        // of the y and z turns.
        Part(right, "Inner", LowPolyBuilder.Wing, Vector3.Zero, new Vector3(5.8f, 12f, 5.4f), look.Wing, new Vector3(0f, 0f, 14f));
        Part(right, "Outer", LowPolyBuilder.Wing, new Vector3(5.5f, 1.5f, -1.3f), new Vector3(5.8f, 9f, 4f), look.Tip, new Vector3(0f, 8f, 30f));
        // The bird is given the joints and not the panels, so turning one swings its inner and
        // outer panel together.
        bird.leftWing = left;
        bird.rightWing = right;
        return root;
    }

    // ---- Aeroplanes ---------------------------------------------------------------------------------

    private static readonly Color Glass = Color.FromBytes(34, 52, 76);
    private static readonly Color Silver = Color.FromBytes(200, 205, 212);
    private static readonly Color Metal = Color.FromBytes(120, 126, 136);
    private static readonly Color Tyre = Color.FromBytes(30, 30, 32);
    /// <summary>
    /// The fourth byte is the opacity: 70 of 255 is about 27 %, so the propeller disc is
    /// see-through.
    /// </summary>
    private static readonly Color PropBlur = Color.FromBytes(230, 232, 236, 70);

    /// <summary>The root, colliders, ray checker and lights every aeroplane has; the model is added by each livery.</summary>
    private static (GameObject Root, Transform Model) Plane(string name, float length, float span, float noseZ, Vector3[] lamps)
    {
        var root = Root(name);
        var plane = root.AddComponent<Airplane>();
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic like the birds, so the aeroplane holds its height without gravity pulling it
        // down.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // Flies along its forward axis: turned round, it comes down the corridor at the drone.
        root.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        Solid(root.Transform, "FuselageCollider", Vector3.Zero, new Vector3(4.6f, 4.6f, length));
        // The wing box is as wide as span but has a fixed height and depth: y from −0.8 to 0.8 and
        // z from −2 to 5 for every livery.
        Solid(root.Transform, "WingCollider", new Vector3(0f, 0f, 1.5f), new Vector3(span, 1.6f, 7f));

        var nose = new GameObject("Nose", root.Transform);
        // One unit past noseZ puts the checker ahead of the aeroplane's own fuselage box. For the
        // red one that box ends at 36 / 2 = 18 and the checker sits at 20; the other three have a
        // gap of 1. Keep noseZ at or above length / 2 to preserve this.
        nose.Transform.LocalPosition = new Vector3(0f, 0f, noseZ + 1f);
        nose.AddComponent<AirplaneRaycastChecker>().AirplaneObj = root.Transform;

        var model = new GameObject("Model", root.Transform).Transform;
        // Navigation lights: red on the left tip, green on the right.
        Part(model, "NavLeft", Mesh.Sphere, new Vector3(-span / 2f, 0.4f, 1.5f), new Vector3(0.9f), Color.FromBytes(255, 60, 50), emission: 1f);
        // Left and right are the aeroplane's own. After the half turn its local −x lies toward
        // world +x, so the red light of an oncoming aeroplane is on the drone's right.
        Part(model, "NavRight", Mesh.Sphere, new Vector3(span / 2f, 0.4f, 1.5f), new Vector3(0.9f), Color.FromBytes(60, 255, 110), emission: 1f);

        // The lamps, beam and strobe below are all children of this glow, so the single reference
        // kept in HeadLightPS leads to the whole set.
        var headlights = EffectTemplates.Glow(root.Transform, "HeadLights", new Vector3(0f, -0.6f, noseZ), Color.FromBytes(255, 246, 220, 240), 16f);
        // Lamp positions are given relative to the root, so the glow's own offset is taken off to
        // make them local to it. For the red aeroplane (−7, −2.4, 7) − (0, −0.6, 19) gives (−7,
        // −1.8, −12). This holds as long as the glow is neither turned nor scaled.
        foreach (var (p, i) in lamps.Select((p, i) => (p, i)))
            EffectTemplates.Glow(headlights.Transform, "Lamp" + i, p - new Vector3(0f, -0.6f, noseZ), Color.FromBytes(255, 240, 200, 220), 9f);
        var beam = EffectTemplates.Particles(headlights.Transform, "Beam", Vector3.Zero, 40);
        // Local space carries the particles along with the aeroplane; in world space the beam
        // would be left behind as it flies.
        beam.SimulationSpace = ParticleSimulationSpace.Local;
        beam.Looping = true;
        beam.Duration = 1f;
        beam.RateOverTime = 70f;
        beam.Shape = ParticleShape.Cone;
        beam.ConeAngle = 9f;
        beam.ShapeRadius = 1.5f;
        // Speed times lifetime sets the beam's reach: from 220 × 0.35 = 77 units up to 300 × 0.5 =
        // 150.
        beam.StartSpeed = new FloatRange(220f, 300f);
        beam.StartLifetime = new FloatRange(0.35f, 0.5f);
        beam.StartSize = new FloatRange(7f, 12f);
        beam.StartColor = Color.FromBytes(255, 240, 200, 60);
        beam.SizeOverLifetime.Enabled = true;
        // Particles grow from 0.6 to 2.6 times their start size, so one of size 10 goes from 6 to
        // 26 and the beam widens as it fades.
        beam.SizeOverLifetime.Curve = AnimationCurve.Linear(0f, 0.6f, 1f, 2.6f);
        beam.ColorOverLifetime.Enabled = true;
        beam.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);
        // Subtracting noseZ cancels the parent's offset and leaves the strobe at the tail: for the
        // red aeroplane −18 − 19 = −37 under the glow, which is z = −18 from the root.
        var strobe = EffectTemplates.Glow(headlights.Transform, "TailStrobe", new Vector3(0f, 5f, -length / 2f - noseZ), Color.White, 10f, rate: 0f, life: 0.07f);
        strobe.Duration = 1.1f;
        // With a rate of 0 the light comes from these two bursts. Each flash lasts 0.07 s and the
        // second starts at 0.14 s, so a dark gap of 0.07 s separates them and they read as a
        // double blink.
        strobe.Bursts.Add(new ParticleBurst(0f, 1));
        strobe.Bursts.Add(new ParticleBurst(0.14f, 1));
        plane.HeadLightPS = headlights;

        var lampGo = new GameObject("HeadLightLamp", root.Transform);
        lampGo.Transform.LocalPosition = new Vector3(0f, 0f, noseZ);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Type = Engine.LightType.Spot;
        lamp.Color = Color.FromBytes(255, 240, 205);
        lamp.Intensity = 3f;
        lamp.Range = 600f;
        lamp.SpotAngle = 40f;
        // The spot light starts disabled and lights nothing until it is switched on through
        // plane.HeadLight.
        lamp.Enabled = false;
        plane.HeadLight = lamp;
        return (root, model);
    }

    /// <summary>
    /// Cylinders and cones stand along y; this quarter turn lays them along z, tip forward, and its
    /// negative points a cone backward. A part turned this way has its length in the y scale.
    /// </summary>
    private static readonly Vector3 AlongZ = new(90f, 0f, 0f);

    /// <summary>
    /// The cones are offset by half their own length so that their bases meet the cylinder's ends.
    /// With length 30 and radius 2.3, the nose runs from z = 15 to 17.76 and the tail from −15 to
    /// −19.14. The hull is therefore longer than the length passed in.
    /// </summary>
    private static void Fuselage(Transform model, float length, float radius, Color body, Color nose)
    {
        Part(model, "Fuselage", Mesh.Cylinder, Vector3.Zero, new Vector3(radius * 2f, length, radius * 2f), body, AlongZ);
        Part(model, "NoseCone", Mesh.Cone, new Vector3(0f, 0f, length / 2f + radius * 0.6f), new Vector3(radius * 2f, radius * 1.2f, radius * 2f), nose, AlongZ);
        Part(model, "TailCone", Mesh.Cone, new Vector3(0f, radius * 0.3f, -length / 2f - radius * 0.9f), new Vector3(radius * 2f, radius * 1.8f, radius * 1.6f), body, -AlongZ);
    }

    /// <summary>
    /// The disc and blade sit 0.15 radius behind the spinner's centre. The blade is 0.2 deep and
    /// the disc 0.12, so the blade stands 0.04 proud of each face. The blade has a fixed tilt of
    /// 30°, and the blur disc gives the impression of spin.
    /// </summary>
    private static void Propeller(Transform model, string name, Vector3 at, float radius, Color spinner)
    {
        Part(model, name + "Spinner", Mesh.Cone, at, new Vector3(radius * 0.45f, radius * 0.5f, radius * 0.45f), spinner, AlongZ);
        Part(model, name + "Disc", Mesh.Cylinder, at - new Vector3(0f, 0f, radius * 0.15f), new Vector3(radius * 2f, 0.12f, radius * 2f), PropBlur, AlongZ);
        Part(model, name + "Blade", Mesh.Box, at - new Vector3(0f, 0f, radius * 0.15f), new Vector3(radius * 1.9f, 0.35f, 0.2f), Tyre, new Vector3(0f, 0f, 30f));
    }

    /// <summary>Red: an airliner with swept wings and two engines.</summary>
    public static GameObject BuildJet()
    {
        var red = Color.FromBytes(214, 52, 46);
        // The two lamps are at z = 7, just in front of the engine intakes, whose faces end at 6.9;
        // move them along with the engines.
        var (root, m) = Plane("Airplane_Red", 36f, 44f, 19f, [new(-7f, -2.4f, 7f), new(7f, -2.4f, 7f)]);
        Fuselage(m, 30f, 2.3f, Color.FromBytes(244, 244, 246), Color.FromBytes(244, 244, 246));
        // Centred at 2.25 and 0.2 thick, the stripe reaches 2.35, just outside the hull's radius
        // of 2.3, so it is not swallowed by the hull.
        Part(m, "StripeLeft", Mesh.Box, new Vector3(-2.25f, 0.2f, 0f), new Vector3(0.2f, 0.9f, 27f), red);
        Part(m, "StripeRight", Mesh.Box, new Vector3(2.25f, 0.2f, 0f), new Vector3(0.2f, 0.9f, 27f), red);
        Part(m, "Cockpit", Mesh.Box, new Vector3(0f, 1.4f, 15.4f), new Vector3(3.2f, 0.9f, 2.4f), Glass, emission: 0.15f);
        Part(m, "WingRight", LowPolyBuilder.Wing, new Vector3(1.8f, -0.9f, 1.5f), new Vector3(20f, 1.4f, 9f), Silver);
        Part(m, "WingLeft", LowPolyBuilder.WingLeft, new Vector3(-1.8f, -0.9f, 1.5f), new Vector3(20f, 1.4f, 9f), Silver);
        foreach (float x in new[] { -7f, 7f })
        {
            Part(m, "Engine", Mesh.Cylinder, new Vector3(x, -2.6f, 3.5f), new Vector3(2.8f, 6.5f, 2.8f), Metal, AlongZ);
            // The engine ends at z = 3.5 + 3.25 = 6.75 and this dark disc at 6.9, so it shows as
            // the engine's mouth.
            Part(m, "Intake", Mesh.Cylinder, new Vector3(x, -2.6f, 6.8f), new Vector3(2.2f, 0.2f, 2.2f), Tyre, AlongZ);
        }
        // A wing panel turned 90° about z stands upright, so its x scale of 8 becomes the height:
        // the fin rises from y = 1.8 to 9.8 and keeps its backward sweep.
        Part(m, "Fin", LowPolyBuilder.Wing, new Vector3(0f, 1.8f, -14f), new Vector3(8f, 1.2f, 7f), red, new Vector3(0f, 0f, 90f));
        Part(m, "StabiliserRight", LowPolyBuilder.Wing, new Vector3(0.8f, 0.6f, -15f), new Vector3(7.5f, 1f, 4.5f), Silver);
        Part(m, "StabiliserLeft", LowPolyBuilder.WingLeft, new Vector3(-0.8f, 0.6f, -15f), new Vector3(7.5f, 1f, 4.5f), Silver);
        return root;
    }

    /// <summary>Blue: a twin-engined propeller plane with straight wings.</summary>
    public static GameObject BuildTwinProp()
    {
        var blue = Color.FromBytes(46, 110, 214);
        var (root, m) = Plane("Airplane_Blue", 30f, 36f, 15f, [new(-7f, 0f, 9f), new(7f, 0f, 9f)]);
        Fuselage(m, 24f, 2.1f, blue, Color.FromBytes(240, 240, 244));
        Part(m, "Cockpit", Mesh.Box, new Vector3(0f, 1.3f, 11.5f), new Vector3(3f, 1f, 2.6f), Glass, emission: 0.15f);
        Part(m, "Wing", Mesh.Box, new Vector3(0f, 0.4f, 2f), new Vector3(36f, 0.8f, 6f), Color.FromBytes(236, 238, 242));
        foreach (float x in new[] { -7f, 7f })
        {
            Part(m, "Nacelle", Mesh.Cylinder, new Vector3(x, 0f, 4.5f), new Vector3(2.6f, 8f, 2.6f), blue, AlongZ);
            // At x = ±7 a radius of 3.3 brings the inner tip to 3.7, clear of the hull's radius of
            // 2.1; a bigger propeller needs its nacelle further out.
            Propeller(m, x < 0 ? "PropLeft" : "PropRight", new Vector3(x, 0f, 8.9f), 3.3f, Color.FromBytes(240, 240, 244));
        }
        // A negative turn about x leans the top backward: over a height of 6, 18° sets it about
        // 1.9 behind the foot.
        Part(m, "Fin", Mesh.Box, new Vector3(0f, 3.8f, -12f), new Vector3(0.6f, 6f, 5f), blue, new Vector3(-18f, 0f, 0f));
        Part(m, "Stabiliser", Mesh.Box, new Vector3(0f, 0.8f, -12.5f), new Vector3(13f, 0.6f, 3.5f), Color.FromBytes(236, 238, 242));
        return root;
    }

    /// <summary>Green: a high-winged bush plane on fixed wheels, one propeller in its nose.</summary>
    public static GameObject BuildBushPlane()
    {
        var green = Color.FromBytes(58, 150, 78);
        var cream = Color.FromBytes(236, 228, 204);
        var (root, m) = Plane("Airplane_Green", 26f, 36f, 13f, [new(-6f, 2.6f, 5f), new(6f, 2.6f, 5f)]);
        // The wedge already narrows toward +z, so it needs no turn, and its length is in the z
        // scale, unlike the cylinder hulls.
        Part(m, "Fuselage", LowPolyBuilder.Wedge, new Vector3(0f, 0f, 0f), new Vector3(4.4f, 4.4f, 20f), green);
        // Half a turn about y points the narrow end to the rear. The boom runs from z = −8 to −14
        // and so overlaps the hull, which ends at −10.
        Part(m, "Tailboom", LowPolyBuilder.Wedge, new Vector3(0f, 0.6f, -11f), new Vector3(2.4f, 2.4f, 6f), green, new Vector3(0f, 180f, 0f));
        Part(m, "Cowl", Mesh.Cylinder, new Vector3(0f, -0.3f, 10.6f), new Vector3(3.6f, 2.4f, 3.6f), cream, AlongZ);
        Propeller(m, "Prop", new Vector3(0f, -0.3f, 12.3f), 3.6f, cream);
        Part(m, "Windows", Mesh.Box, new Vector3(0f, 1.4f, 5.5f), new Vector3(4.5f, 1.4f, 4f), Glass, emission: 0.15f);
        Part(m, "Wing", Mesh.Box, new Vector3(0f, 2.6f, 4f), new Vector3(36f, 0.8f, 6f), cream);
        // The sign multiplies both the x offset and the tilt, so one set of numbers gives a
        // mirrored pair.
        foreach (float side in new[] { -1f, 1f })
        {
            Part(m, "Strut", Mesh.Box, new Vector3(side * 4.5f, 0.4f, 4f), new Vector3(0.4f, 5.4f, 0.5f), Metal, new Vector3(0f, 0f, side * 52f));
            Part(m, "Leg", Mesh.Box, new Vector3(side * 1.8f, -3f, 6f), new Vector3(0.35f, 3.2f, 0.4f), Metal, new Vector3(0f, 0f, side * -20f));
            // A quarter turn about z lays the cylinder's axis across the aeroplane as an axle; 0.7
            // is then the tyre's width and 1.8 its diameter.
            Part(m, "Wheel", Mesh.Cylinder, new Vector3(side * 2.4f, -4.4f, 6f), new Vector3(1.8f, 0.7f, 1.8f), Tyre, new Vector3(0f, 0f, 90f));
        }
        Part(m, "Fin", Mesh.Box, new Vector3(0f, 3.4f, -12.5f), new Vector3(0.5f, 5f, 4.4f), green, new Vector3(-20f, 0f, 0f));
        Part(m, "Stabiliser", Mesh.Box, new Vector3(0f, 0.8f, -13f), new Vector3(11f, 0.5f, 3f), cream);
        return root;
    }

    /// <summary>Yellow: a stunt biplane with red wings, struts between them and a round engine.</summary>
    public static GameObject BuildBiplane()
    {
        var yellow = Color.FromBytes(244, 196, 48);
        var red = Color.FromBytes(206, 58, 44);
        // The lamps sit on the lower wing's leading edge: its height is −1.6 and its front is 3 +
        // 2.5 = 5.5.
        var (root, m) = Plane("Airplane_Yellow", 22f, 30f, 11f, [new(-5f, -1.6f, 5.5f), new(5f, -1.6f, 5.5f)]);
        Part(m, "Fuselage", LowPolyBuilder.Wedge, Vector3.Zero, new Vector3(3.8f, 3.8f, 18f), yellow);
        Part(m, "Engine", Mesh.Cylinder, new Vector3(0f, 0f, 9.5f), new Vector3(4.4f, 2f, 4.4f), Metal, AlongZ);
        Propeller(m, "Prop", new Vector3(0f, 0f, 10.8f), 3.6f, red);
        Part(m, "Cockpit", Mesh.Box, new Vector3(0f, 2.1f, 1f), new Vector3(2.2f, 0.8f, 2.2f), Glass);
        Part(m, "UpperWing", Mesh.Box, new Vector3(0f, 4.3f, 3.5f), new Vector3(30f, 0.7f, 5f), red);
        Part(m, "LowerWing", Mesh.Box, new Vector3(0f, -1.6f, 3f), new Vector3(27f, 0.7f, 5f), red);
        // Each strut is centred at y = 1.35 and 5.9 tall, so it runs from −1.6 to 4.3, the
        // mid-heights of the two wings. Moving either wing means working out both numbers again.
        foreach (float x in new[] { -10f, -4f, 4f, 10f })
            Part(m, "Strut", Mesh.Box, new Vector3(x, 1.35f, 3.2f), new Vector3(0.35f, 5.9f, 0.35f), Metal);
        foreach (float side in new[] { -1f, 1f })
            Part(m, "Wheel", Mesh.Cylinder, new Vector3(side * 2f, -3.6f, 5f), new Vector3(1.6f, 0.6f, 1.6f), Tyre, new Vector3(0f, 0f, 90f));
        // The fin's foot comes down to about y = 0.6, below the hull's top of about 1.8 there, so
        // leaning it back opens no gap.
        Part(m, "Fin", Mesh.Box, new Vector3(0f, 2.8f, -8.5f), new Vector3(0.5f, 4.6f, 3.6f), red, new Vector3(-15f, 0f, 0f));
        Part(m, "Stabiliser", Mesh.Box, new Vector3(0f, 0.6f, -8.8f), new Vector3(10f, 0.5f, 3f), red);
        return root;
    }
}
