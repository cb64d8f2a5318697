using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Builds flat-shaded low-poly meshes face by face: every face gets its own corners, so its shading stays
/// flat, and is wound to face the way it is told (or away from a centre), so no face is drawn inside out.
/// The shapes the game's templates share (coin, star, rock, wedge, wing) are made once and cached.
/// </summary>
public sealed class LowPolyBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<int> _indices = new();

    /// <summary>A triangle that faces along <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        // Clockwise seen from outside in the engine's left-handed world: (b − a) × (c − a) points out.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        int i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
    }

    /// <summary>A triangle that faces away from <paramref name="centre"/>.</summary>
    public void TriangleAwayFrom(Vector3 a, Vector3 b, Vector3 c, Vector3 centre) => Triangle(a, b, c, (a + b + c) / 3f - centre);

    /// <summary>A four-cornered face (corners in order round it) that faces along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>A convex solid from its corners and faces (corner indices in order round each face).</summary>
    public void Convex(Vector3[] corners, int[][] faces)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        foreach (var f in faces)
        {
            var mid = Vector3.Zero;
            foreach (int i in f) mid += corners[i];
            mid /= f.Length;
            for (int k = 1; k + 1 < f.Length; k++) Triangle(corners[f[0]], corners[f[k]], corners[f[k + 1]], mid - centre);
        }
    }

    public Mesh Build(string name)
    {
        var p = _positions.ToArray();
        var idx = _indices.ToArray();
        return new Mesh(name, p, idx, Mesh.ComputeNormals(p, idx));
    }

    // ---- Model parts -----------------------------------------------------------------------------------

    /// <summary>A part of a code-built model: a child with a mesh, placed, scaled and turned (Euler degrees), lit or glowing.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color colour, Vector3 euler = default, float emission = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler != Vector3.Zero) go.Transform.LocalRotation = VectorMath.Euler(euler.X, euler.Y, euler.Z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        if (emission > 0f) r.SetFloat(MeshRenderer.EmissionFloat, emission);
        return r;
    }

    // ---- Shared shapes --------------------------------------------------------------------------------

    private static Mesh? _coin, _coinOct, _star, _rock, _wedge, _wing, _wingLeft, _tail;

    /// <summary>A round coin of twelve sides, 1 across and 0.2 thick, facing along z.</summary>
    public static Mesh Coin => _coin ??= Disc("Coin", 12, 0.5f, 0.1f);

    /// <summary>An eight-sided coin, 1 across and 0.2 thick, facing along z.</summary>
    public static Mesh OctagonCoin => _coinOct ??= Disc("OctagonCoin", 8, 0.5f, 0.1f, turn: MathF.PI / 8f);

    /// <summary>A five-pointed star 1 across, its faces rising to a ridge at the middle of either side.</summary>
    public static Mesh Star => _star ??= MakeStar();

    /// <summary>A boulder about 1 across: an icosahedron with its corners pushed in and out.</summary>
    public static Mesh Rock => _rock ??= MakeRock();

    /// <summary>A unit box whose front narrows to a blunt nose: fuselages and bird bodies.</summary>
    public static Mesh Wedge => _wedge ??= MakeWedge();

    /// <summary>A unit wing panel: a flat slab, full chord at its root (x = 0), narrower and swept back at its tip (x = 1).</summary>
    public static Mesh Wing => _wing ??= MakeWing(1f);

    /// <summary>The same panel reaching out along −x: the left wing.</summary>
    public static Mesh WingLeft => _wingLeft ??= MakeWing(-1f);

    /// <summary>A flat fan 1 wide tapering to its root at z = 0.5: bird tails.</summary>
    public static Mesh Tail => _tail ??= MakeTail();

    /// <summary>A prism of <paramref name="sides"/> sides round the z axis.</summary>
    public static Mesh Disc(string name, int sides, float radius, float halfDepth, float turn = 0f)
    {
        var b = new LowPolyBuilder();
        var front = new Vector3(0f, 0f, halfDepth);
        var back = -front;
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + i * MathF.Tau / sides, a1 = turn + (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0f);
            b.Triangle(front, p0 + front, p1 + front, Vector3.UnitZ);
            b.Triangle(back, p1 + back, p0 + back, -Vector3.UnitZ);
            b.Quad(p0 + front, p1 + front, p1 + back, p0 + back, p0 + p1);
        }
        return b.Build(name);
    }

    private static Mesh MakeStar()
    {
        var b = new LowPolyBuilder();
        const int points = 5;
        var rim = new Vector3[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? 0.5f : 0.21f;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        var front = new Vector3(0f, 0f, 0.16f);
        var back = -front;
        for (int i = 0; i < rim.Length; i++)
        {
            var p0 = rim[i];
            var p1 = rim[(i + 1) % rim.Length];
            // Each facet leans out from the ridge at the centre; its own normal faces forward and out.
            var outward = (p0 + p1) * 0.5f;
            b.Triangle(front, p0, p1, outward + Vector3.UnitZ * 0.3f);
            b.Triangle(back, p1, p0, outward - Vector3.UnitZ * 0.3f);
        }
        return b.Build("Star");
    }

    private static Mesh MakeRock()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[][] faces =
        [
            [0, 11, 5], [0, 5, 1], [0, 1, 7], [0, 7, 10], [0, 10, 11], [1, 5, 9], [5, 11, 4], [11, 10, 2], [10, 7, 6], [7, 1, 8],
            [3, 9, 4], [3, 4, 2], [3, 2, 6], [3, 6, 8], [3, 8, 9], [4, 9, 5], [2, 4, 11], [6, 2, 10], [8, 6, 7], [9, 8, 1],
        ];
        // Fixed bumps, squashed a little: a boulder rather than a ball.
        float[] bump = [1.05f, 0.86f, 0.97f, 1.1f, 0.9f, 1.08f, 0.93f, 1.0f, 0.84f, 1.12f, 1.02f, 0.9f];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]) * 0.5f * bump[i] * new Vector3(1f, 0.82f, 1f);
        var b = new LowPolyBuilder();
        b.Convex(v, faces);
        return b.Build("Rock");
    }

    private static Mesh MakeWedge()
    {
        Vector3[] c =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.25f, -0.32f, 0.5f), new(0.25f, -0.32f, 0.5f), new(0.25f, 0.18f, 0.5f), new(-0.25f, 0.18f, 0.5f),
        ];
        int[][] faces = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 1, 5, 4], [3, 7, 6, 2], [0, 4, 7, 3], [1, 2, 6, 5]];
        var b = new LowPolyBuilder();
        b.Convex(c, faces);
        return b.Build("Wedge");
    }

    private static Mesh MakeWing(float side)
    {
        // Root chord z −0.5 … 0.5 at x = 0; tip chord z −0.55 … −0.05 at x = 1; 0.06 thick at the root.
        Vector3[] c =
        [
            new(0f, -0.03f, -0.5f), new(0f, -0.03f, 0.5f), new(1f, -0.015f, -0.05f), new(1f, -0.015f, -0.55f),
            new(0f, 0.03f, -0.5f), new(0f, 0.03f, 0.5f), new(1f, 0.015f, -0.05f), new(1f, 0.015f, -0.55f),
        ];
        for (int i = 0; i < c.Length; i++) c[i].X *= side;
        int[][] faces = [[0, 1, 2, 3], [4, 5, 6, 7], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7]];
        var b = new LowPolyBuilder();
        b.Convex(c, faces);
        return b.Build(side > 0f ? "Wing" : "WingLeft");
    }

    private static Mesh MakeTail()
    {
        Vector3[] c =
        [
            new(-0.15f, -0.03f, 0.5f), new(0.15f, -0.03f, 0.5f), new(0.5f, -0.03f, -0.4f), new(0f, -0.03f, -0.5f), new(-0.5f, -0.03f, -0.4f),
            new(-0.15f, 0.03f, 0.5f), new(0.15f, 0.03f, 0.5f), new(0.5f, 0.03f, -0.4f), new(0f, 0.03f, -0.5f), new(-0.5f, 0.03f, -0.4f),
        ];
        int[][] faces = [[0, 1, 2, 3, 4], [5, 6, 7, 8, 9], [0, 1, 6, 5], [1, 2, 7, 6], [2, 3, 8, 7], [3, 4, 9, 8], [4, 0, 5, 9]];
        var b = new LowPolyBuilder();
        b.Convex(c, faces);
        return b.Build("Tail");
    }
}
