using System.Numerics;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Rotorline.Desktop;

/// <summary>Which part of a camera's drawing a mesh draw belongs to: each sets the depth state and the bend.</summary>
public enum DrawPass
{
    Sky = 0,
    Solid = 1,
    SeeThrough = 2,
}

/// <summary>
/// The mesh draws of one frame, as the scene renderer issued them (after culling): for a bare drawing loop that
/// draws exactly the same meshes, with the same matrices, colours and emission, to compare against.
/// </summary>
public sealed class DrawRecording
{
    public readonly record struct Draw(RMesh Mesh, Matrix4x4 Model, RColor Color, float Emission, DrawPass Pass);

    /// <summary>One camera's view: its matrices (as Raylib takes them), eye and the draws made through it.</summary>
    public readonly record struct View(Matrix4x4 Projection, Matrix4x4 ModelView, Vector3 Eye, int First, int Count);

    private readonly List<Draw> _draws = new();
    private readonly List<View> _views = new();
    private int _viewStart;
    private Matrix4x4 _projection, _modelView;
    private Vector3 _eye;

    public IReadOnlyList<Draw> Draws => _draws;
    public IReadOnlyList<View> Views => _views;

    internal void Clear()
    {
        _draws.Clear();
        _views.Clear();
    }

    internal void BeginView(Matrix4x4 projection, Matrix4x4 modelView, Vector3 eye)
    {
        _viewStart = _draws.Count;
        _projection = projection;
        _modelView = modelView;
        _eye = eye;
    }

    internal void Add(RMesh mesh, in Matrix4x4 model, RColor color, float emission, DrawPass pass) => _draws.Add(new Draw(mesh, model, color, emission, pass));

    internal void EndView() => _views.Add(new View(_projection, _modelView, _eye, _viewStart, _draws.Count - _viewStart));
}
