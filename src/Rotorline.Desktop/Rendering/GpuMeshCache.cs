using Raylib_cs;
using Rotorline.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Rotorline.Desktop;

/// <summary>A mesh's upload to the GPU, kept on the engine mesh until its data changes.</summary>
public sealed class GpuMesh
{
    internal GpuMesh(GpuMeshCache owner, RMesh mesh, int version)
    {
        Owner = owner;
        Mesh = mesh;
        Version = version;
    }

    internal GpuMeshCache Owner { get; }
    public RMesh Mesh { get; internal set; }
    public int Version { get; internal set; }
}

/// <summary>
/// Uploads engine meshes once (built-ins and vertex lists alike) and again only when their version moves;
/// releases every upload when the window goes.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _uploads = new();

    public int UploadCount => _uploads.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it first if needed.</summary>
    public GpuMesh Get(Engine.Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu && gpu.Owner == this)
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UnloadMesh(gpu.Mesh);
                gpu.Mesh = Upload(mesh);
                gpu.Version = mesh.Version;
            }
            return gpu;
        }
        gpu = new GpuMesh(this, Upload(mesh), mesh.Version);
        mesh.BackendHandle = gpu;
        _uploads.Add(gpu);
        return gpu;
    }

    private static RMesh Upload(Engine.Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        int n = positions.Length;
        var rm = new RMesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            // Colours always go up (white when the mesh has none): the GPU's default attribute is shared state.
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, indices.Length) * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            rm.Vertices[i * 3] = positions[i].X;
            rm.Vertices[i * 3 + 1] = positions[i].Y;
            rm.Vertices[i * 3 + 2] = positions[i].Z;
            rm.Normals[i * 3] = normals[i].X;
            rm.Normals[i * 3 + 1] = normals[i].Y;
            rm.Normals[i * 3 + 2] = normals[i].Z;
            var c = colors.Length == n ? colors[i] : Engine.Color.White;
            rm.Colors[i * 4] = c.R8;
            rm.Colors[i * 4 + 1] = c.G8;
            rm.Colors[i * 4 + 2] = c.B8;
            rm.Colors[i * 4 + 3] = c.A8;
        }
        for (int i = 0; i < indices.Length; i++) rm.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public void Dispose()
    {
        foreach (var gpu in _uploads) Raylib.UnloadMesh(gpu.Mesh);
        _uploads.Clear();
    }
}
