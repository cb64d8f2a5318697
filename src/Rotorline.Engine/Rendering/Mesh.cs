/*
 * Holds triangle data for drawing and generates the built-in shapes. Vertex lists enter a mesh
 * through SetData, which checks them, fills in missing normals, measures the bounds and raises the
 * version by which a backend can tell that its upload is stale. The built-in shapes take the same
 * path: a generator fills a Builder with vertices and triangles, and CreateBuiltin constructs the
 * mesh and then marks it with its shape, which locks it against later changes. Both halves rely on
 * OutwardNormal, so its cross product order sets the winding that computed normals and generated
 * triangles agree on.
 */
using System.Numerics;

namespace Rotorline.Engine;

/// <summary>An axis-aligned box: a centre and half sizes.</summary>
public readonly record struct Aabb(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Expects min to be no greater than max on each axis; swapped corners give negative half
    /// sizes, and Contains then fails for every point. From 2 to 6 on an axis gives centre 4 and
    /// half size 2.
    /// </summary>
    public static Aabb FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 point)
    {
        // Folding the offset to its absolute value tests both opposite faces with one comparison
        // per axis. Points exactly on a face count as inside.
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public bool Intersects(Aabb other)
    {
        // Two boxes overlap when, on each axis, their centres are no further apart than the sum of
        // their half sizes. Touching counts: two unit boxes with centres 1 apart give 1 <= 0.5 +
        // 0.5.
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The box around this box after <paramref name="matrix"/> (row-vector convention).</summary>
    public Aabb Transformed(in Matrix4x4 matrix)
    {
        // The centre takes the whole matrix, translation included, while the half sizes below use
        // just the upper 3x3 part. The result assumes an affine matrix, as no division by w takes
        // place.
        var c = Vector3.Transform(Center, matrix);
        var e = Extents;
        // Each row is where a local axis ends up, and absolute values add up the furthest reach of
        // any corner without transforming all eight. A unit box turned 45 degrees about y gets an
        // x half size of 0.5 * 0.707 + 0.5 * 0.707 = 0.707, so the box grows to stay axis-aligned.
        var x = new Vector3(MathF.Abs(matrix.M11), MathF.Abs(matrix.M12), MathF.Abs(matrix.M13)) * e.X;
        var y = new Vector3(MathF.Abs(matrix.M21), MathF.Abs(matrix.M22), MathF.Abs(matrix.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(matrix.M31), MathF.Abs(matrix.M32), MathF.Abs(matrix.M33)) * e.Z;
        return new Aabb(c, x + y + z);
    }
}

/// <summary>The shapes every renderer can draw without a mesh of its own.</summary>
public enum PrimitiveShape
{
    /// <summary>
    /// The numeric values index Mesh.Builtins, so a new or moved member needs the same change at
    /// the same position there.
    /// </summary>
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}

/// <summary>
/// Triangles from vertex lists: positions, normals, optional colours and indices (three per triangle,
/// clockwise seen from outside in the engine's left-handed world). At most 65535 vertices, as the GPU
/// buffers are 16-bit indexed. Changing the data bumps <see cref="Version"/> so the backend uploads it again.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    /// <summary>
    /// One entry per PrimitiveShape, in the enum's order. Lazy puts off building a shape until it
    /// is first asked for and then hands every caller the same instance, which is why SetData
    /// refuses to change these meshes.
    /// </summary>
    private static readonly Lazy<Mesh>[] Builtins =
    [
        new(() => PrimitiveMeshes.Box()),
        new(() => PrimitiveMeshes.Sphere()),
        new(() => PrimitiveMeshes.Cylinder()),
        new(() => PrimitiveMeshes.Cone()),
        new(() => PrimitiveMeshes.Plane()),
        new(() => PrimitiveMeshes.Capsule()),
    ];

    /// <summary>
    /// Positions and normals have equal lengths after SetData, and colours too when present; the
    /// indices have been checked against that length.
    /// </summary>
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        // Set before SetData because its error messages quote the name.
        Name = name;
        SetData(positions, indices, normals, colors);
    }

    public string Name { get; set; }

    /// <summary>Which built-in shape this is, or null for a mesh made from vertex lists.</summary>
    public PrimitiveShape? Shape { get; private init; }

    /// <summary>
    /// Shape is still null while the constructor runs, as its initialiser comes afterwards; from
    /// then on this is true for a shared shape.
    /// </summary>
    public bool IsBuiltin => Shape != null;

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    /// <summary>
    /// A null array converts to an empty span, so use HasColors to tell whether the mesh carries
    /// colours.
    /// </summary>
    public ReadOnlySpan<Color> Colors => _colors;
    public bool HasColors => _colors != null;
    public ReadOnlySpan<int> Indices => _indices;
    public int VertexCount => _positions.Length;
    /// <summary>
    /// Exact, because SetData turns away index lists that are not a multiple of three.
    /// </summary>
    public int TriangleCount => _indices.Length / 3;

    public Aabb LocalBounds { get; private set; }

    /// <summary>Bumped at every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>The drawing backend keeps its upload of this mesh here.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// The first read builds the shape; later reads return the same shared mesh.
    /// </summary>
    public static Mesh Box => Builtins[(int)PrimitiveShape.Box].Value;
    public static Mesh Sphere => Builtins[(int)PrimitiveShape.Sphere].Value;
    public static Mesh Cylinder => Builtins[(int)PrimitiveShape.Cylinder].Value;
    public static Mesh Cone => Builtins[(int)PrimitiveShape.Cone].Value;
    public static Mesh Plane => Builtins[(int)PrimitiveShape.Plane].Value;
    public static Mesh Capsule => Builtins[(int)PrimitiveShape.Capsule].Value;

    /// <summary>The shared mesh of a built-in shape (each fits a 1x1x1 box at the origin; the capsule is 2 tall, the plane flat in x-z).</summary>
    public static Mesh Get(PrimitiveShape shape) => Builtins[(int)shape].Value;

    internal static Mesh CreateBuiltin(string name, PrimitiveShape shape, Vector3[] positions, int[] indices, Vector3[] normals)
        => new(name, positions, indices, normals) { Shape = shape };

    /// <summary>Replaces the data. Missing normals are worked out from the triangles.</summary>
    /// <exception cref="ArgumentException">The lists do not fit together.</exception>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        // The constructor's own call gets through, since Shape is null and Version 0 at that
        // point. CreateBuiltin sets Shape afterwards, so any second call on a built-in shape lands
        // here.
        if (Shape != null && Version > 0) throw new InvalidOperationException($"The built-in mesh '{Name}' is shared and cannot be changed.");
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {positions.Length} vertices; at most {MaxVertices} can be drawn.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' has {indices.Length} indices; triangles need a multiple of three.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            // The unsigned cast catches negative indices with the same comparison: -1 becomes
            // 4294967295, which is beyond any vertex count.
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {positions.Length} vertices.", nameof(indices));
        }
        if (normals != null && normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}' has {normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}' has {colors.Length} colours for {positions.Length} vertices.", nameof(colors));

        // Nothing is assigned until every check has passed, so a rejected call leaves the old data
        // whole. The arrays are kept, not copied: writing to them afterwards changes the mesh
        // without new bounds or a new Version, so call SetData again instead.
        _positions = positions;
        _indices = indices;
        _normals = normals ?? ComputeNormals(positions, indices);
        _colors = colors;
        LocalBounds = ComputeBounds(positions);
        // Raised last, and already 1 when the constructor returns. BackendHandle is left as it is,
        // so the version is the sign that an upload is out of date.
        Version++;
    }

    private static Aabb ComputeBounds(Vector3[] positions)
    {
        // A mesh without vertices gets a box of zero size at the origin.
        if (positions.Length == 0) return default;
        // Starting from the first vertex instead of zero keeps the origin out of the box: vertices
        // at x 2 and 4 give centre 3 and half size 1.
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return Aabb.FromMinMax(min, max);
    }

    /// <summary>Vertex normals as the area-weighted sum of the outward normals of the triangles that share each vertex.</summary>
    public static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        // Does not check the indices itself; SetData does so before calling. One or two left-over
        // indices at the end are ignored.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Left unnormalised on purpose of the sum: its length is twice the triangle's area, so
            // large triangles weigh more. Vertices shared between faces come out smooth; a hard
            // edge needs a separate vertex for each face.
            var n = PrimitiveMeshes.OutwardNormal(positions[a], positions[b], positions[c]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        // A vertex that no triangle uses, or whose normals cancel out, has no direction to
        // normalise and would yield NaN, so it points up instead.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public override string ToString() => Name;
}

/// <summary>Low-poly meshes of the built-in shapes.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around the axis for the round shapes, 30 degrees each.
    /// </summary>
    private const int Segments = 12;
    /// <summary>
    /// Latitude steps from pole to pole. Keep it even: Rounded takes ring Rings / 2 as the equator,
    /// which is where a capsule is split.
    /// </summary>
    private const int Rings = 6;

    /// <summary>The outward normal (times twice the area) of a triangle wound clockwise seen from outside in a left-handed world.</summary>
    public static Vector3 OutwardNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<int> Indices = new();

        /// <summary>
        /// Returns the new vertex's index, which the generators pass on to Triangle and Quad. Equal
        /// positions are not merged, so a corner can be added once per normal.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its face looks along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = OutwardNormal(Positions[a], Positions[b], Positions[c]);
            if (n.LengthSquared() < 1e-16f) return; // degenerate at a pole
            // Swapping two corners reverses the winding, so callers may give corners in either
            // order as long as the outward direction is roughly right; only the sign of the dot
            // product matters.
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            // The corners must follow one another around the edge, since the quad is cut along the
            // diagonal from a to c. Each half is wound on its own.
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name, PrimitiveShape shape)
            => Mesh.CreateBuiltin(name, shape, Positions.ToArray(), Indices.ToArray(), Normals.ToArray());
    }

    public static Mesh Box()
    {
        var b = new Builder();
        // Each face gets four vertices of its own, 24 in all, so that its normal stays flat up to
        // the edges.
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Picks an axis at right angles to the face normal. Using y for the top and bottom too
            // would make the cross product below zero and collapse those faces.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Build("Box", PrimitiveShape.Box);
    }

    public static Mesh Plane()
    {
        var b = new Builder();
        const int cells = 4;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3(x / (float)cells - 0.5f, 0f, z / (float)cells - 0.5f), Vector3.UnitY);
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Rows hold cells + 1 = 5 vertices, so the next row starts 5 further on. Cell x 1,
                // z 2 has i = 11 and the corners 11, 12, 17 and 16.
                int i = z * (cells + 1) + x;
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1, Vector3.UnitY);
            }
        return b.Build("Plane", PrimitiveShape.Plane);
    }

    public static Mesh Sphere() => Rounded("Sphere", PrimitiveShape.Sphere, 0f);

    public static Mesh Capsule() => Rounded("Capsule", PrimitiveShape.Capsule, 0.5f);

    /// <summary>A sphere of radius 0.5 whose upper half is lifted and lower half dropped by <paramref name="halfStretch"/>.</summary>
    private static Mesh Rounded(string name, PrimitiveShape shape, float halfStretch)
    {
        var b = new Builder();
        const float r = 0.5f;
        // Rings of latitude; a capsule repeats the equator so its straight middle gets its own band.
        var rows = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        // Produces 7 rows for a sphere and 8 for a capsule, whose top is 0.5 + 0.5 = 1 and bottom
        // -1. Normals come from the unstretched sphere, so both copies of the equator point
        // straight sideways and the middle shades as a cylinder.
        for (int ring = 0; ring <= Rings; ring++)
        {
            float phi = MathF.PI * ring / Rings; // 0 at the top
            float ny = MathF.Cos(phi), nr = MathF.Sin(phi);
            bool upper = ring <= Rings / 2;
            if (halfStretch > 0f && ring == Rings / 2)
            {
                rows.Add((ny * r + halfStretch, nr * r, ny, nr));
                rows.Add((ny * r - halfStretch, nr * r, ny, nr));
                continue;
            }
            rows.Add((ny * r + (upper ? halfStretch : -halfStretch), nr * r, ny, nr));
        }
        // The first and last rows are poles of zero radius; each becomes a single vertex, and the
        // loop below makes full rings of just the rows between.
        int top = b.Vertex(new Vector3(0f, rows[0].Y, 0f), Vector3.UnitY);
        var rowStart = new int[rows.Count];
        rowStart[0] = top;
        for (int row = 1; row < rows.Count - 1; row++)
        {
            rowStart[row] = b.Positions.Count;
            for (int s = 0; s < Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                b.Vertex(dir * rows[row].Radius + new Vector3(0f, rows[row].Y, 0f), Vector3.Normalize(dir * rows[row].NormalR + Vector3.UnitY * rows[row].NormalY));
            }
        }
        int bottom = b.Vertex(new Vector3(0f, rows[^1].Y, 0f), -Vector3.UnitY);

        // Outward is away from the nearest point of the axis between the two half-sphere centres.
        void Tri(int i0, int i1, int i2)
        {
            // Clamping picks the reference point on the axis: a capsule triangle centred at y 0.8
            // is measured from 0.5, one in the straight middle from its own height. For a sphere
            // the clamp gives 0, the centre.
            var centroid = (b.Positions[i0] + b.Positions[i1] + b.Positions[i2]) / 3f;
            b.Triangle(i0, i1, i2, centroid - new Vector3(0f, Math.Clamp(centroid.Y, -halfStretch, halfStretch), 0f));
        }

        // Index of the last full ring, just above the bottom pole. The bands below join each ring
        // to the next and must stop before it.
        int last = rows.Count - 2;
        for (int s = 0; s < Segments; s++)
        {
            // The wrap joins segment 11 back to segment 0, closing the shape without a second
            // column of vertices.
            int s1 = (s + 1) % Segments;
            Tri(top, rowStart[1] + s, rowStart[1] + s1);
            Tri(bottom, rowStart[last] + s1, rowStart[last] + s);
            for (int row = 1; row < last; row++)
            {
                int a0 = rowStart[row] + s, a1 = rowStart[row] + s1;
                int c0 = rowStart[row + 1] + s, c1 = rowStart[row + 1] + s1;
                Tri(a0, a1, c1);
                Tri(a0, c1, c0);
            }
        }
        return b.Build(name, shape);
    }

    public static Mesh Cylinder()
    {
        var b = new Builder();
        const float r = 0.5f, h = 0.5f;
        int topCentre = b.Vertex(new Vector3(0f, h, 0f), Vector3.UnitY);
        int bottomCentre = b.Vertex(new Vector3(0f, -h, 0f), -Vector3.UnitY);
        int topRing = b.Positions.Count;
        for (int s = 0; s < Segments; s++) b.Vertex(Ring(s, r, h), Vector3.UnitY);
        int bottomRing = b.Positions.Count;
        for (int s = 0; s < Segments; s++) b.Vertex(Ring(s, r, -h), -Vector3.UnitY);
        // The side repeats both rims with sideways normals, while the caps keep vertical ones.
        // Sharing the vertices would blur the sharp edge between cap and side.
        int sideTop = b.Positions.Count;
        for (int s = 0; s < Segments; s++) b.Vertex(Ring(s, r, h), Vector3.Normalize(Ring(s, 1f, 0f)));
        int sideBottom = b.Positions.Count;
        for (int s = 0; s < Segments; s++) b.Vertex(Ring(s, r, -h), Vector3.Normalize(Ring(s, 1f, 0f)));
        for (int s = 0; s < Segments; s++)
        {
            int s1 = (s + 1) % Segments;
            b.Triangle(topCentre, topRing + s, topRing + s1, Vector3.UnitY);
            b.Triangle(bottomCentre, bottomRing + s, bottomRing + s1, -Vector3.UnitY);
            // The sum of two neighbouring ring directions points through the middle of the face
            // between them. It need not have unit length, as it just settles the winding.
            var outward = Ring(s, 1f, 0f) + Ring(s1, 1f, 0f);
            b.Quad(sideTop + s, sideTop + s1, sideBottom + s1, sideBottom + s, outward);
        }
        return b.Build("Cylinder", PrimitiveShape.Cylinder);
    }

    public static Mesh Cone()
    {
        var b = new Builder();
        const float r = 0.5f, h = 0.5f;
        int bottomCentre = b.Vertex(new Vector3(0f, -h, 0f), -Vector3.UnitY);
        int baseRing = b.Positions.Count;
        for (int s = 0; s < Segments; s++) b.Vertex(Ring(s, r, -h), -Vector3.UnitY);
        for (int s = 0; s < Segments; s++)
        {
            int s1 = (s + 1) % Segments;
            b.Triangle(bottomCentre, baseRing + s, baseRing + s1, -Vector3.UnitY);
            // Each side face has its own apex and base vertices so the slope keeps its normal.
            var outward = Vector3.Normalize(Ring(s, 1f, 0f) + Ring(s1, 1f, 0f)) * 2f * h + Vector3.UnitY * r;
            // The outward vector is 1 sideways and 0.5 up, at right angles to the slope, which
            // runs 0.5 inwards for 1 upwards. All three corners share it, so each side face is
            // shaded flat.
            var n = Vector3.Normalize(outward);
            int apex = b.Vertex(new Vector3(0f, h, 0f), n);
            int a = b.Vertex(Ring(s, r, -h), n);
            int c = b.Vertex(Ring(s1, r, -h), n);
            b.Triangle(apex, a, c, outward);
        }
        return b.Build("Cone", PrimitiveShape.Cone);
    }

    private static Vector3 Ring(int segment, float radius, float y)
    {
        // Segment 0 lies on +x and the angle grows towards +z, so segment 3 of 12 lies on +z. With
        // radius 1 and y 0 the result doubles as a unit direction.
        float theta = 2f * MathF.PI * segment / Segments;
        return new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius);
    }
}
