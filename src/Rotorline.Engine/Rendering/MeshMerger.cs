using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// Copies meshes, each placed by its own matrix and tinted by its own colour, into as few meshes as the vertex
/// limit allows, so that what was drawn one piece at a time draws in one go. Colours go into the vertices (a
/// mesh's own vertex colours times its tint), normals through the inverse transpose, so stretched pieces keep
/// the directions of their faces: drawn at the identity in white, the result looks as the pieces did.
/// </summary>
public sealed class MeshMerger
{
    private readonly List<Part> _parts = new();

    /// <summary>How many meshes went in.</summary>
    public int Count { get; private set; }

    public void Add(Mesh mesh, in Matrix4x4 model, Color colour)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.VertexCount == 0) return;
        if (_parts.Count == 0 || _parts[^1].Positions.Count + mesh.VertexCount > Mesh.MaxVertices) _parts.Add(new Part());
        _parts[^1].Add(mesh, model, colour);
        Count++;
    }

    /// <summary>The merged meshes, named <paramref name="name"/> with a number after the first.</summary>
    public List<Mesh> Build(string name)
    {
        var meshes = new List<Mesh>(_parts.Count);
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            meshes.Add(new Mesh(i == 0 ? name : name + "_" + i, p.Positions.ToArray(), p.Indices.ToArray(), p.Normals.ToArray(), p.Colors.ToArray()));
        }
        return meshes;
    }

    private sealed class Part
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();

        public void Add(Mesh mesh, in Matrix4x4 model, Color colour)
        {
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            int first = Positions.Count;
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var colours = mesh.Colors;
            bool own = mesh.HasColors;
            for (int i = 0; i < positions.Length; i++)
            {
                Positions.Add(Vector3.Transform(positions[i], model));
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n);
                Colors.Add(own ? colours[i] * colour : colour);
            }
            var indices = mesh.Indices;
            for (int i = 0; i < indices.Length; i++) Indices.Add(first + indices[i]);
        }
    }
}
