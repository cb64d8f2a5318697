using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The three pickups, built by code and registered under "Pickups/" + name. Each is a unit-sized model
/// (the pickup scales itself by kind and worth) with a soft glow and a trigger a little larger than the model:
/// <code>
/// CashPickup / GoldPickup / StarPickup   Pickup, SphereCollider trigger (layer Triggers, tag "Pickup")
///   Model                                the part that sways: a green coin, a gold octagon, a gold star
///   Glow                                 particles around it
/// </code>
/// </summary>
public static class PickupTemplates
{
    public const string PathPrefix = "Pickups/";
    public const string Cash = "CashPickup";
    public const string Gold = "GoldPickup";
    public const string Star = "StarPickup";

    /// <summary>The trigger's radius in the model's units (the model is 1 across): a touch more than the model.</summary>
    public const float TriggerRadius = 0.9f;

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(PathPrefix + Cash, BuildCash);
        resources.RegisterTemplate(PathPrefix + Gold, BuildGold);
        resources.RegisterTemplate(PathPrefix + Star, BuildStar);
    }

    private static readonly Color CashBody = Color.FromBytes(34, 168, 78);
    private static readonly Color CashFace = Color.FromBytes(150, 238, 160);
    private static readonly Color CashMark = Color.FromBytes(246, 255, 240);
    private static readonly Color GoldBody = Color.FromBytes(236, 166, 32);
    private static readonly Color GoldFace = Color.FromBytes(255, 222, 96);
    private static readonly Color StarBody = Color.FromBytes(255, 206, 48);

    public static GameObject BuildCash()
    {
        var (root, model) = Root(Cash, Color.FromBytes(120, 255, 150, 90));
        Part(model, "Coin", LowPolyBuilder.Coin, Vector3.Zero, Vector3.One, CashBody, 0.25f);
        Part(model, "Face", LowPolyBuilder.Coin, Vector3.Zero, new Vector3(0.68f, 0.68f, 1.25f), CashFace, 0.35f);
        // The dollar: an S of three bars with the stroke through it, standing out of both faces.
        foreach (float y in new[] { 0.17f, 0f, -0.17f })
            Part(model, "Bar", Mesh.Box, new Vector3(0f, y, 0f), new Vector3(0.3f, 0.06f, 0.36f), CashMark, 0.5f);
        Part(model, "UpperLeft", Mesh.Box, new Vector3(-0.12f, 0.085f, 0f), new Vector3(0.06f, 0.17f, 0.36f), CashMark, 0.5f);
        Part(model, "LowerRight", Mesh.Box, new Vector3(0.12f, -0.085f, 0f), new Vector3(0.06f, 0.17f, 0.36f), CashMark, 0.5f);
        Part(model, "Stroke", Mesh.Box, Vector3.Zero, new Vector3(0.045f, 0.5f, 0.37f), CashMark, 0.5f);
        return root;
    }

    public static GameObject BuildGold()
    {
        var (root, model) = Root(Gold, Color.FromBytes(255, 214, 90, 100));
        Part(model, "Coin", LowPolyBuilder.OctagonCoin, Vector3.Zero, Vector3.One, GoldBody, 0.3f);
        Part(model, "Face", LowPolyBuilder.OctagonCoin, Vector3.Zero, new Vector3(0.7f, 0.7f, 1.25f), GoldFace, 0.4f);
        Part(model, "Gem", LowPolyBuilder.Star, Vector3.Zero, new Vector3(0.42f, 0.42f, 1.6f), Color.FromBytes(255, 248, 214), 0.6f);
        return root;
    }

    public static GameObject BuildStar()
    {
        var (root, model) = Root(Star, Color.FromBytes(255, 240, 150, 110));
        Part(model, "Star", LowPolyBuilder.Star, Vector3.Zero, Vector3.One, StarBody, 0.45f);
        Part(model, "Core", LowPolyBuilder.Star, Vector3.Zero, new Vector3(0.45f, 0.45f, 1.3f), Color.FromBytes(255, 252, 226), 0.7f);
        return root;
    }

    private static (GameObject Root, Transform Model) Root(string name, Color glow)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = Tags.GetTagFor(Tags.GameTags.Pickup);
        root.Layer = GameLayers.Triggers;
        var pickup = root.AddComponent<Pickup>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        var model = new GameObject("Model", root.Transform);
        pickup.pickupObj = model;

        var ps = EffectTemplates.Particles(root.Transform, "Glow", Vector3.Zero, 16);
        ps.PlayOnAwake = true;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 7f;
        ps.ShapeRadius = 3f;
        ps.StartLifetime = new FloatRange(0.8f, 1.2f);
        ps.StartColor = glow;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White), (1f, Color.White.WithAlpha(0f)));
        ps.SortingOrder = -1;
        pickup.glowPS = ps;
        return (root, model.Transform);
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color colour, float emission)
        => LowPolyBuilder.Part(parent, name, mesh, position, scale, colour, emission: emission);
}
