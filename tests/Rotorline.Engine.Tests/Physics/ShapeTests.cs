/*
 * Checks the narrow-phase shape query and box bounds against distances worked out by hand. The
 * theory tables describe arrangements as pairs of Placed records; Build turns a record into a game
 * object with a collider, a frame is run, and Narrow.Query is then asked about the two collider
 * shapes. A positive separation is a gap and a negative one is a penetration depth. The bounds
 * test builds its own object and reads the world box straight from the collider.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests;

/// <summary>Separations between shape pairs in known arrangements, through real colliders and their transforms.</summary>
public sealed class ShapeTests
{
    /// <summary>
    /// Kind serves both as the name of the object and as the key Build switches on.
    /// </summary>
    public record Placed(string Kind, Vector3 Position, Vector3 Euler, Vector3 Scale);

    private static Collider Build(Placed p)
    {
        var go = new GameObject(p.Kind);
        go.Transform.Position = p.Position;
        go.Transform.EulerAngles = p.Euler;
        go.Transform.LocalScale = p.Scale;
        // A kind that is neither "box" nor "sphere" ends up as a capsule, and only the exact text
        // "capsule z" lays it along z, so a misspelt kind in a table still builds something.
        switch (p.Kind)
        {
            case "box":
                return go.AddComponent<BoxCollider>(); // unit cube
            case "sphere":
                return go.AddComponent<SphereCollider>(); // radius 0.5
            default:
                var c = go.AddComponent<CapsuleCollider>(); // radius 0.5, height 2, along y
                c.Direction = p.Kind == "capsule z" ? CapsuleDirection.Z : CapsuleDirection.Y;
                return c;
        }
    }

    /// <summary>
    /// Scales wins over scale when both are given; the angles are in degrees.
    /// </summary>
    private static Placed At(string kind, float x, float y = 0f, float z = 0f, float rx = 0f, float ry = 0f, float rz = 0f, float scale = 1f, Vector3? scales = null)
        => new(kind, new Vector3(x, y, z), new Vector3(rx, ry, rz), scales ?? new Vector3(scale));

    /// <summary>
    /// Expected values come from half extents and radii. A unit box turned 45 degrees reaches
    /// sqrt(0.5), about 0.707, so the corner case leaves 1.3 - 0.5 - 0.707 = 0.093. When shapes
    /// overlap the shallowest way out counts: boxes offset by 0.75 and 0.1 overlap by 0.25 in x and
    /// 0.9 in y, giving -0.25. The sphere inside the box needs 2 - 0.3 to bring its centre to the
    /// face and 0.25 more to clear it.
    /// </summary>
    public static TheoryData<string, Placed, Placed, float> Pairs => new()
    {
        { "spheres apart", At("sphere", 0f), At("sphere", 3f), 2f },
        { "spheres scaled", At("sphere", 0f, scale: 2f), At("sphere", 3f), 1.5f },
        { "boxes apart", At("box", 0f), At("box", 1.5f), 0.5f },
        { "boxes overlapping", At("box", 0f), At("box", 0.75f, 0.1f), -0.25f },
        { "box on its corner", At("box", 0f, rz: 45f), At("box", 1.3f), 1.3f - 0.5f - MathF.Sqrt(0.5f) },
        { "stretched box", At("box", 0f, scales: new Vector3(4f, 1f, 1f)), At("box", 3f), 0.5f },
        { "tilted boxes edge to edge", At("box", 0f, rx: 45f), At("box", 0f, 2f, rz: 45f), 2f - 2f * MathF.Sqrt(0.5f) },
        { "capsule beside box", At("capsule", 1.2f), At("box", 0f), 0.2f },
        { "capsule above box", At("capsule", 0f, 2f), At("box", 0f), 0.5f },
        { "capsule through box", At("capsule z", 0f, 0.6f), At("box", 0f), -0.4f },
        { "capsule tilted over box", At("capsule", 0f, 2.5f, rz: 90f), At("box", 0f), 1.5f },
        { "capsule and sphere", At("capsule", 0f), At("sphere", 0f, 2.5f), 1f },
        { "crossed capsules", At("capsule", 0f), At("capsule z", 1.5f), 0.5f },
        { "sphere at box corner", At("sphere", 1.5f, 1.5f, 1.5f), At("box", 0f), MathF.Sqrt(3f) - 0.5f },
        { "sphere inside box", At("sphere", 0.3f, scale: 0.5f), At("box", 0f, scale: 4f), -(2f - 0.3f + 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Separation_matches_the_geometry(string arrangement, Placed first, Placed second, float expected)
    {
        using var t = Make.Host();
        var a = Build(first);
        var b = Build(second);
        t.Frames(1);

        // Both orders are asked, because swapping the shapes must keep the separation and turn the
        // normal round.
        Narrow.Query(a.Shape, b.Shape, out var ab);
        Narrow.Query(b.Shape, a.Shape, out var ba);

        Assert.True(MathF.Abs(ab.Separation - expected) < 1e-3f, $"{arrangement}: {ab.Separation} instead of {expected}");
        Assert.Equal(ab.Separation, ba.Separation, 3);
        Assert.True(Vector3.Dot(ab.Normal, ba.Normal) < -0.99f, $"{arrangement}: normals {ab.Normal} and {ba.Normal}");
        // The normal points from the second shape towards the first.
        var centres = a.Transform.Position - b.Transform.Position;
        // Coinciding centres would give a dot product of zero whatever the normal, so the
        // direction is checked only when they differ.
        if (centres.LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(ab.Normal, centres) > 0f, $"{arrangement}: normal {ab.Normal}");
    }

    /// <summary>
    /// The point is the middle of the shared region: the box at x 9.75 spans 9.25 to 10.25, the
    /// slab ends at 10, so x is 9.625. For the crossed edges it lies halfway across the gap,
    /// between y 0.707 and 1.293.
    /// </summary>
    public static TheoryData<string, Placed, Placed, Vector3> BoxContacts => new()
    {
        { "small box on a slab", At("box", 3f, 1f, 2f), At("box", 0f, scales: new Vector3(20f, 1f, 20f)), new Vector3(3f, 0.5f, 2f) },
        { "slab on a small box", At("box", 0f, 1.5f, scales: new Vector3(20f, 1f, 20f)), At("box", 3f, 0.5f, 2f), new Vector3(3f, 1f, 2f) },
        { "half over the edge", At("box", 9.75f, 1f), At("box", 0f, scales: new Vector3(20f, 1f, 20f)), new Vector3(9.625f, 0.5f, 0f) },
        { "crossed edges", At("box", 0f, rx: 45f), At("box", 0f, 2f, rz: 45f), new Vector3(0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BoxContacts))]
    public void Box_contact_point_lies_in_the_touching_region(string arrangement, Placed first, Placed second, Vector3 expected)
    {
        using var t = Make.Host();
        var a = Build(first);
        var b = Build(second);
        t.Frames(1);

        Narrow.Query(a.Shape, b.Shape, out var c);

        Assert.True(Vector3.Distance(expected, c.Point) < 0.02f, $"{arrangement}: {c.Point}");
    }

    [Fact]
    public void Bounds_follow_scale_rotation_and_centre()
    {
        using var t = Make.Host();
        var go = new GameObject("Block");
        go.Transform.Position = new Vector3(0f, 0f, 100f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 4f);
        box.Center = new Vector3(0f, 1f, 0f);

        // Size times scale gives extents 2, 2, 4 around the centre (0, 1, 100), hence z from 98 to
        // 102. No frame is run between the changes and this read.
        Assert.Equal(new Vector3(-1f, 0f, 98f), box.Bounds.Min);
        Assert.Equal(new Vector3(1f, 2f, 102f), box.Bounds.Max);
        Assert.Equal(new Vector3(0f, 2f, 100f), box.ClosestPoint(new Vector3(0f, 9f, 100f)));
    }
}
