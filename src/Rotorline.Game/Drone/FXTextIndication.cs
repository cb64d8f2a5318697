using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A short text floating in the world: it rises half a unit and fades out over its lifetime, then goes back to
/// the pool. It keeps its depth while it rises.
/// </summary>
public sealed class FXTextIndication : Component, IResetToDefaults
{
    public const float Rise = 0.5f;

    private TextLabel3D? _label;
    private Color _designedColour = Color.White;
    private TweenHandle _fade, _move;

    public TextLabel3D? Label => _label;

    protected override void Awake()
    {
        _label = GetComponent<TextLabel3D>();
        if (_label != null) _designedColour = _label.Color;
    }

    public void Initialize(string message, float lifetTime, float fontSize, Color? color = null)
    {
        if (_label == null) return;
        _label.Text = message;
        _label.Size = fontSize;
        _label.Color = color ?? Color.White;
        _fade.Kill();
        _move.Kill();
        _label.Alpha = 1f;
        _fade = Tweens.Alpha(_label, 0f, lifetTime).OnComplete(this, static t => ObjectPool.Instance.ReturnItemToPool(t.GameObject, null));
        var p = Transform.Position;
        _move = Transform.TweenPosition(new Vector3(p.X, p.Y + Rise, p.Z), lifetTime);
    }

    public void Initialize(string message, Vector3 startPosWorldSpace, float lifetTime, float fontSize, Color? color = null)
    {
        Transform.Position = startPosWorldSpace;
        Initialize(message, lifetTime, fontSize, color);
    }

    public void ResetToDefaults()
    {
        _fade.Kill();
        _move.Kill();
        if (_label == null) return;
        _label.Color = _designedColour;
        _label.Text = "";
    }
}
