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
/// draws exactly the same meshes, with the same matrices, colours, emission and local lights, to compare against.
/// </summary>
public sealed class DrawRecording
{
    /// <summary>One mesh draw; <see cref="Lights"/> is the mask of its view's local lights it was given.</summary>
    public readonly record struct Draw(RMesh Mesh, Matrix4x4 Model, RColor Color, float Emission, uint Lights, DrawPass Pass);

    /// <summary>One camera's view: its matrices (as Raylib takes them), eye, local lights and the draws made through it.</summary>
    public readonly record struct View(Matrix4x4 Projection, Matrix4x4 ModelView, Vector3 Eye, LocalLightSet Lights, int First, int Count);

    private readonly List<Draw> _draws = new();
    private readonly List<View> _views = new();
    private readonly List<LocalLightSet> _lightSets = new(); // one per view, kept from recording to recording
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

    internal void Add(RMesh mesh, in Matrix4x4 model, RColor color, float emission, uint lights, DrawPass pass)
        => _draws.Add(new Draw(mesh, model, color, emission, lights, pass));

    internal void EndView(LocalLightSet lights)
    {
        if (_lightSets.Count == _views.Count) _lightSets.Add(new LocalLightSet());
        var copy = _lightSets[_views.Count];
        copy.CopyFrom(lights);
        _views.Add(new View(_projection, _modelView, _eye, copy, _viewStart, _draws.Count - _viewStart));
    }
}
