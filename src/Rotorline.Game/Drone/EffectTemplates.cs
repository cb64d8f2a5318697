/*
 * Builds effect objects entirely in code and hands their builders to the resource store under
 * string keys. Register binds each key to a builder, and each builder starts from Root, adds the
 * particle systems or label, then the component that runs the effect. Particles is the shared base
 * for child systems, and Glow layers a continuous, object-following variant on it that the drone
 * light sets also call. Nothing built here plays by itself: PlayOnAwake is off on the particle
 * systems, so an effect's component or another caller has to start them.
 */
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The pooled effects, built by code and registered under "FX/" + name: the crash marker, the two pickup
/// bursts and the floating text. Also the particle recipe the other templates use for glows.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// The full key is this prefix plus a name below, for example "FX/FX_PickupCash". The same name
    /// constant also names the built root object, so renaming one changes both.
    /// </summary>
    public const string PathPrefix = "FX/";
    public const string CrashIndicator = "FX_DroneCrashIndicator";
    public const string PickupCash = "FX_PickupCash";
    public const string PickupGold = "FX_PickupGold";
    public const string TextIndication = "FX_TextIndication";

    public static readonly Color CashGreen = Color.FromBytes(70, 220, 110);
    public static readonly Color GoldYellow = Color.FromBytes(255, 200, 60);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(PathPrefix + CrashIndicator, BuildCrashIndicator);
        // Wrapped in a lambda because the builder takes arguments; it runs when the store invokes
        // it, not during registration. Cash and gold share one builder and differ in name and two
        // colours.
        resources.RegisterTemplate(PathPrefix + PickupCash, () => BuildPickupBurst(PickupCash, CashGreen, Color.White));
        resources.RegisterTemplate(PathPrefix + PickupGold, () => BuildPickupBurst(PickupGold, GoldYellow, Color.FromBytes(255, 246, 200)));
        resources.RegisterTemplate(PathPrefix + TextIndication, BuildTextIndication);
    }

    /// <summary>A particle system set up for the game's effects: small pool, soft additive spots unless told otherwise.</summary>
    public static ParticleSystem Particles(Transform parent, string name, Vector3 position, int max, bool additive = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        ps.Additive = additive;
        // With looping off and a rate of zero, the system emits nothing until the caller adds a
        // burst or sets a rate. Callers override whichever of these defaults they need afterwards,
        // as the smoke does with its cone shape.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.1f;
        return ps;
    }

    /// <summary>A steady glow at a point: short-lived spots that follow their object.</summary>
    public static ParticleSystem Glow(Transform parent, string name, Vector3 position, Color colour, float size, float rate = 30f, float life = 0.16f)
    {
        // The pool of 12 covers the defaults: 30 spots a second living at most 0.16 * 1.2 = 0.192
        // s leaves about 6 alive at once. A higher rate or longer life can reach the cap.
        var ps = Particles(parent, name, position, 12);
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Looping = true;
        ps.Duration = 1f;
        // A caller may pass 0 and add its own bursts to the returned system, as the strobe lamps
        // do; without them such a glow stays dark.
        ps.RateOverTime = rate;
        // Life and size vary around the requested values so overlapping spots don't pulse in step:
        // a life of 0.16 gives 0.128 to 0.192 s.
        ps.StartLifetime = new FloatRange(life * 0.8f, life * 1.2f);
        ps.StartSpeed = 0f;
        ps.StartSize = new FloatRange(size * 0.9f, size * 1.1f);
        ps.StartColor = colour;
        ps.Shape = ParticleShape.Point;
        return ps;
    }

    /// <summary>
    /// Common start of the pooled effects: a template object carrying the FX tag. Child objects
    /// made by Particles don't get that tag here.
    /// </summary>
    private static GameObject Root(string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = Tags.GetTagFor(Tags.GameTags.FX);
        return root;
    }

    /// <summary>Sparks flying off the crash, a flash, and a column of smoke rising for a second and a half.</summary>
    public static GameObject BuildCrashIndicator()
    {
        var root = Root(CrashIndicator);
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.MaxParticles = 40;
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.Duration = 0.5f;
        sparks.RateOverTime = 0f;
        // All the sparks leave in one burst, and 36 fits the limit of 40; raise MaxParticles along
        // with this count.
        sparks.Bursts.Add(new ParticleBurst(0f, 36));
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 1f;
        sparks.StartSpeed = new FloatRange(40f, 110f);
        sparks.StartLifetime = new FloatRange(0.35f, 0.9f);
        sparks.StartSize = new FloatRange(1.2f, 2.4f);
        sparks.StartColor = Color.FromBytes(255, 214, 90);
        sparks.StartColorAlternative = Color.FromBytes(255, 110, 30);
        sparks.GravityModifier = 6f;
        sparks.Damping = 1.5f;
        sparks.Additive = true;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.LengthScale = 1f;
        sparks.VelocityScale = 0.05f;
        sparks.ColorOverLifetime.Enabled = true;
        // Sparks keep full strength for 70% of their life and then fade, so one living 0.9 s
        // starts fading at 0.63 s.
        sparks.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        // The root system is the one the indicator plays, polls for life and stops before
        // returning the object to the pool. Flash and smoke hang under the root so that they
        // belong to the same effect.
        root.AddComponent<FXDroneCrashIndicator>().ps = sparks;

        var flash = Particles(root.Transform, "Flash", Vector3.Zero, 6);
        flash.Duration = 0.3f;
        flash.Bursts.Add(new ParticleBurst(0f, 4));
        flash.StartSpeed = new FloatRange(0f, 6f);
        flash.StartLifetime = new FloatRange(0.15f, 0.3f);
        flash.StartSize = new FloatRange(14f, 22f);
        flash.StartColor = Color.FromBytes(255, 170, 70, 220);
        flash.ColorOverLifetime.Enabled = true;
        flash.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);

        // Not additive, because dark grey added to the scene would brighten it instead of covering
        // it. At 16 a second for 1.6 s about 26 puffs are emitted, under the limit of 30.
        var smoke = Particles(root.Transform, "Smoke", Vector3.Zero, 30, additive: false);
        smoke.Duration = 1.6f;
        smoke.RateOverTime = 16f;
        smoke.Shape = ParticleShape.Cone;
        smoke.ConeAngle = 25f;
        smoke.ShapeRadius = 2f;
        // Turns the cone's z axis upwards, so the smoke climbs instead of blowing out sideways.
        smoke.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        smoke.StartSpeed = new FloatRange(8f, 18f);
        smoke.StartLifetime = new FloatRange(1.2f, 2f);
        smoke.StartSize = new FloatRange(6f, 11f);
        smoke.StartColor = Color.FromBytes(60, 58, 56, 170);
        smoke.StartColorAlternative = Color.FromBytes(95, 90, 84, 150);
        smoke.Damping = 0.6f;
        smoke.ColorOverLifetime.Enabled = true;
        // Puffs start transparent and reach full strength at 15% of their life, 0.3 s for one
        // living 2 s, so they don't pop into view.
        smoke.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0f)));
        smoke.SizeOverLifetime.Enabled = true;
        smoke.SizeOverLifetime.Curve = AnimationCurve.Linear(0f, 0.6f, 1f, 2.2f);
        return root;
    }

    /// <summary>A burst of sparkles in the pickup's colour round a quick flash; it moves with whatever carries it.</summary>
    public static GameObject BuildPickupBurst(string name, Color colour, Color highlight)
    {
        var root = Root(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.MaxParticles = 40;
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 28));
        // The two bursts total exactly 40, the particle limit. The first sparkles live at least
        // 0.3 s, so they are all still there when these arrive at 0.05 s; enlarging either burst
        // needs a larger limit.
        ps.Bursts.Add(new ParticleBurst(0.05f, 12));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 2f;
        ps.StartSpeed = new FloatRange(22f, 50f);
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSize = new FloatRange(1.8f, 3.6f);
        ps.StartColor = colour;
        ps.StartColorAlternative = highlight;
        ps.Damping = 5f;
        ps.Additive = true;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Curve = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        root.AddComponent<VOK_FX>();

        var flash = Particles(root.Transform, "Flash", Vector3.Zero, 4);
        // Set again for the child, since Particles leaves the simulation space alone; both layers
        // must be local to travel together with the carrier.
        flash.SimulationSpace = ParticleSimulationSpace.Local;
        flash.Duration = 0.2f;
        flash.Bursts.Add(new ParticleBurst(0f, 1));
        flash.StartSpeed = 0f;
        flash.StartLifetime = new FloatRange(0.12f, 0.16f);
        flash.StartSize = new FloatRange(13f, 15f);
        flash.StartColor = colour.WithAlpha(0.7f);
        flash.ColorOverLifetime.Enabled = true;
        flash.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);
        flash.SizeOverLifetime.Enabled = true;
        flash.SizeOverLifetime.Curve = AnimationCurve.Linear(0f, 0.6f, 1f, 1.5f);
        return root;
    }

    /// <summary>A white text label in the world, drawn over the scene.</summary>
    public static GameObject BuildTextIndication()
    {
        var root = Root(TextIndication);
        // The label sits on the same object as FXTextIndication, whose Awake looks it up there;
        // without it Initialize returns at once and the text neither shows nor goes back to the
        // pool.
        var label = root.AddComponent<TextLabel3D>();
        // FXTextIndication remembers this colour in Awake and restores it on reset. Colour and
        // size are replaced on each Initialize, while the pixel limits and sorting order set here
        // stay in force.
        label.Color = Color.White;
        label.Size = 2f;
        label.MinPixelSize = 14f;
        label.MaxPixelSize = 64f;
        label.SortingOrder = 5;
        root.AddComponent<FXTextIndication>();
        return root;
    }
}
