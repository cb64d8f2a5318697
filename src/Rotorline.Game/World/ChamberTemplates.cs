using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The career map's portal, built by code and registered as "Map/ChamberPortal": a stone octagon on a stepped
/// plinth, its opening filled by the veil of whichever indicator plays (blue and rising sparks when open, barred
/// and grey when closed, mint when done, gold while the bonus waits), the level's number on the plinth and its
/// name over the frame, the stepping stones and sparks of the connector towards the next portal, and an orange
/// halo with a ring on the ground while selected. The frame's middle is at the height the showcase drone flies.
/// <code>
/// ChamberPortal          ChamberPortal, the tap target (layer Portals)
///   Plinth, Frame        stone
///   OpenIndicator ...    one of four: particles, veil, inner rim (and bars for the closed one)
///   Connector            particles and stones, 13 to 27 units along +x
///   Highlighter          halo and ground ring
///   Name, Place          the labels
/// </code>
/// </summary>
public static class ChamberTemplates
{
    public const string PortalPath = "Map/ChamberPortal";

    /// <summary>The middle of the frame's opening above the ground.</summary>
    public const float FrameCentreY = UIChamberSelectMenu.droneHeight + 1f;

    public const float FrameRadius = 12f;

    public static readonly Color Stone = Color.FromBytes(104, 114, 140);
    public static readonly Color DarkStone = Color.FromBytes(58, 66, 84);
    public static readonly Color OpenColour = Color.FromBytes(86, 190, 255);
    public static readonly Color ClosedColour = Color.FromBytes(30, 34, 46);
    public static readonly Color BarColour = Color.FromBytes(150, 158, 178);
    public static readonly Color CompletedColour = Color.FromBytes(86, 226, 150);
    public static readonly Color BonusColour = Color.FromBytes(255, 196, 60);
    public static readonly Color HighlightColour = Color.FromBytes(255, 156, 28);

    private static Mesh? _octagon, _thinOctagon, _groundRing;

    /// <summary>An eight-sided ring, its hole 80 % across: the frame.</summary>
    public static Mesh Octagon => _octagon ??= DroneTemplates.MakeRing(8, 0.4f, "PortalFrame");

    /// <summary>An eight-sided ring with a narrow band: rims and halos.</summary>
    public static Mesh ThinOctagon => _thinOctagon ??= DroneTemplates.MakeRing(8, 0.455f, "PortalRim");

    /// <summary>A many-sided flat ring: the highlight on the ground.</summary>
    public static Mesh GroundRing => _groundRing ??= DroneTemplates.MakeRing(24, 0.44f, "PortalGroundRing");

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(PortalPath, BuildPortal);

    public static GameObject BuildPortal()
    {
        var root = GameObject.CreateTemplate(ChamberPortal.PoolName);
        root.Tag = Tags.GetTagFor(Tags.GameTags.EnvBlock);
        root.Layer = GameLayers.Portals;
        var hit = root.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0f, FrameCentreY, 0f);
        hit.Size = new Vector3(26f, FrameCentreY * 2f, 10f);
        var portal = root.AddComponent<ChamberPortal>();
        var t = root.Transform;

        var plinth = new GameObject("Plinth", t);
        Piece(plinth.Transform, "Base", Mesh.Box, new Vector3(0f, 0.7f, 0f), new Vector3(26f, 1.4f, 10f), DarkStone);
        Piece(plinth.Transform, "Step", Mesh.Box, new Vector3(0f, 1.9f, 0f), new Vector3(21f, 1f, 7.5f), Stone);
        // The plaque on its front carries the level's number.
        Piece(plinth.Transform, "Plaque", Mesh.Box, new Vector3(0f, 0.75f, -5.05f), new Vector3(5f, 1.3f, 0.2f), GameUiTemplates.Navy);

        var frame = Upright(t, "Frame", new Vector3(0f, FrameCentreY, 0f));
        Piece(frame, "Ring", Octagon, Vector3.Zero, new Vector3(FrameRadius * 2f, 3f, FrameRadius * 2f), Stone);
        // A gem at the top, lit in the portal's accent.
        var gem = Piece(t, "Keystone", Mesh.Box, new Vector3(0f, FrameCentreY + FrameRadius * 0.93f + 0.4f, -1.6f), new Vector3(2.2f, 2.2f, 0.6f), HighlightColour, glow: 0.9f);
        gem.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 45f);

        portal.OpenIndicator = Indicator(t, "OpenIndicator", OpenColour, veilAlpha: 0.86f, rate: 26f, rise: true);
        portal.ClosedIndicator = Indicator(t, "ClosedIndicator", ClosedColour, veilAlpha: 0.92f, rate: 5f, rise: false);
        Bars(portal.ClosedIndicator.Transform);
        portal.CompletedIndicator = Indicator(t, "CompletedIndicator", CompletedColour, veilAlpha: 0.86f, rate: 16f, rise: true);
        portal.BonusAvailableIndicator = Indicator(t, "BonusAvailableIndicator", BonusColour, veilAlpha: 0.86f, rate: 20f, rise: true);

        portal.Connector = Connector(t);
        portal.Highlighter = Highlighter(t);

        var name = new GameObject("Name", t);
        name.Transform.LocalPosition = new Vector3(0f, FrameCentreY + FrameRadius + 3.4f, 0f);
        var nameLabel = name.AddComponent<TextLabel3D>();
        nameLabel.Size = 2.6f;
        nameLabel.MinPixelSize = 16f;
        nameLabel.MaxPixelSize = 44f;
        nameLabel.ShadowColor = new Color(0.04f, 0.07f, 0.13f, 0.8f);
        portal.ChamberNumberText = nameLabel;

        var place = new GameObject("Place", t);
        place.Transform.LocalPosition = new Vector3(0f, 0.8f, -5.3f);
        var placeLabel = place.AddComponent<TextLabel3D>();
        placeLabel.Size = 2.4f;
        placeLabel.MinPixelSize = 14f;
        placeLabel.MaxPixelSize = 40f;
        placeLabel.Color = HighlightColour;
        placeLabel.ShadowColor = Color.Clear;
        portal.PlaceText = placeLabel;
        return root;
    }

    // The veil across the opening, the rim inside the frame and the particles coming off the veil towards the viewer.
    private static ParticleSystem Indicator(Transform parent, string name, Color colour, float veilAlpha, float rate, bool rise)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, FrameCentreY, 0f);
        var upright = Upright(go.Transform, "Shape", Vector3.Zero);
        Piece(upright, "Veil", Mesh.Cylinder, new Vector3(0f, -1f, 0f), new Vector3(FrameRadius * 1.64f, 0.2f, FrameRadius * 1.64f), colour.WithAlpha(veilAlpha), glow: 0.75f);
        Piece(upright, "Rim", ThinOctagon, new Vector3(0f, -0.3f, 0f), new Vector3(FrameRadius * 1.66f, 1.2f, FrameRadius * 1.66f), colour, glow: 1f);

        var fx = go.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Looping = true;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeRadius = FrameRadius * 0.7f;
        fx.ConeAngle = 30f;
        fx.RateOverTime = rate;
        fx.MaxParticles = 120;
        fx.StartLifetime = new FloatRange(1.8f, 3f);
        fx.StartSpeed = new FloatRange(0.8f, 2.2f);
        fx.StartSize = new FloatRange(0.45f, 0.95f);
        fx.StartColor = Color.Lerp(colour, Color.White, 0.35f);
        fx.GravityModifier = rise ? -0.12f : 0.04f;
        fx.Additive = rise;
        fx.ColorOverLifetime.Enabled = true;
        fx.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.2f, Color.White), (1f, Color.White.WithAlpha(0f)));
        // Out of the veil's face, towards the camera's side of the row.
        fx.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        go.SetActive(false);
        return fx;
    }

    // A closed portal is barred: three iron bars across its opening.
    private static void Bars(Transform parent)
    {
        for (int i = -1; i <= 1; i++)
            Piece(parent, "Bar", Mesh.Box, new Vector3(i * 5f, 0f, 0.5f), new Vector3(1.1f, FrameRadius * 1.75f, 1.1f), BarColour);
        Piece(parent, "CrossBar", Mesh.Box, new Vector3(0f, 0f, 0.3f), new Vector3(FrameRadius * 1.7f, 1.1f, 1.1f), BarColour);
    }

    // Stepping stones from this plinth to the next, and sparks running along them.
    private static ParticleSystem Connector(Transform parent)
    {
        var go = new GameObject("Connector", parent);
        go.Transform.LocalPosition = new Vector3(13.5f, 3.2f, -1.5f);
        // The effect runs along its forward: turned to +x, towards the next portal.
        go.Transform.LocalRotation = VectorMath.Euler(0f, 90f, 0f);
        for (int i = 0; i < 3; i++)
            Piece(go.Transform, "Stone", Mesh.Box, new Vector3(1.5f, -2.95f, 2.9f + i * 4.3f), new Vector3(4.6f, 0.5f, 3f), ChamberPortal.DefaultDisabledColour, glow: 0.8f);
        var fx = go.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Looping = true;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeRadius = 0.5f;
        fx.ConeAngle = 3f;
        fx.RateOverTime = 9f;
        fx.MaxParticles = 40;
        fx.StartLifetime = new FloatRange(1.9f, 2.1f);
        fx.StartSpeed = new FloatRange(6.2f, 6.8f);
        fx.StartSize = new FloatRange(1.1f, 1.5f);
        fx.StartColor = ChamberPortal.DefaultDisabledColour;
        fx.ColorOverLifetime.Enabled = true;
        fx.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (0.85f, Color.White), (1f, Color.White.WithAlpha(0f)));
        go.SetActive(false);
        return fx;
    }

    // An orange outline round the frame and a ring on the ground before it.
    private static GameObject Highlighter(Transform parent)
    {
        var go = new GameObject("Highlighter", parent);
        var halo = Upright(go.Transform, "Halo", new Vector3(0f, FrameCentreY, 1.6f));
        Piece(halo, "Ring", ThinOctagon, Vector3.Zero, new Vector3(FrameRadius * 2.3f, 1f, FrameRadius * 2.3f), HighlightColour, glow: 1f);
        Piece(go.Transform, "GroundRing", GroundRing, new Vector3(0f, 0.3f, -4f), new Vector3(34f, 0.1f, 22f), HighlightColour.WithAlpha(0.85f), glow: 1f);
        go.SetActive(false);
        return go;
    }

    /// <summary>An empty turned so that a ring made round the y axis stands in the x-y plane, a flat side on top.</summary>
    private static Transform Upright(Transform parent, string name, Vector3 at)
    {
        var pitch = new GameObject(name, parent);
        pitch.Transform.LocalPosition = at;
        pitch.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        var yaw = new GameObject("Turn", pitch.Transform);
        yaw.Transform.LocalRotation = VectorMath.Euler(0f, 22.5f, 0f);
        return yaw.Transform;
    }

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color colour, float glow = 0f)
        => LowPolyBuilder.Part(parent, name, mesh, position, scale, colour, emission: glow);
}
