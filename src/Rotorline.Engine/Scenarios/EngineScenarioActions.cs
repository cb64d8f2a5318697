using System.Numerics;
using Rotorline.Engine.UI;

namespace Rotorline.Engine;

/// <summary>
/// Acts for a scenario through the device state the platform fills each frame: held keys, the pointer
/// and virtual axes are written over the real devices' state before the input and UI systems read it, so the
/// game sees them exactly as it sees a player's.
/// </summary>
public sealed class EngineScenarioActions : IScenarioActions
{
    private readonly GameHost _host;
    private readonly Action<string> _screenshot;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _released = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2? _pointer;
    private bool _pointerDown;
    private bool _pointerReleasePending;

    public EngineScenarioActions(GameHost host, Action<string> screenshot)
    {
        _host = host;
        _screenshot = screenshot;
    }

    public bool TryGetScreenPoint(GameObject target, out Vector2 point)
    {
        point = default;
        if (target.GetComponent<RectTransform>() == null) return TryGetWorldScreenPoint(target, out point);
        if (!TryGetScreenRect(target, out var r)) return false;
        point = r.Center;
        return true;
    }

    /// <summary>
    /// Where an object of the world shows in the main camera's picture: the middle of its collider (what a tap
    /// hits), else of its mesh, else its position. False when it lies behind the camera or off the picture.
    /// </summary>
    private bool TryGetWorldScreenPoint(GameObject target, out Vector2 point)
    {
        point = default;
        var camera = _host.Rendering.MainCamera;
        if (camera == null) return false;
        var at = target.GetComponent<Collider>() is { Enabled: true } collider ? collider.Bounds.Center
            : target.GetComponent<MeshRenderer>() is { } mesh ? mesh.Bounds.Center
            : target.Transform.Position;
        var screen = camera.WorldToScreenPointBent(at);
        var r = camera.PixelRect;
        if (screen.Z <= 0f || screen.X < r.X || screen.Y < r.Y || screen.X > r.X + r.Z || screen.Y > r.Y + r.W) return false;
        point = new Vector2(screen.X, screen.Y);
        return true;
    }

    public bool TryGetScreenRect(GameObject target, out UiRect rect)
    {
        rect = default;
        var rt = target.GetComponent<RectTransform>();
        if (rt == null || rt.Canvas == null) return false;
        rect = rt.ScreenRect;
        return rect.Width > 0f && rect.Height > 0f;
    }

    /// <summary>As the keyboard would: the characters arrive with this frame's device state.</summary>
    public void TypeText(string text) => _host.Input.Pending.Type(text);

    public void MovePointer(Vector2 point)
    {
        _pointer = point;
        _host.Input.Pending.MovePointer(point);
    }

    public void SetPointerButton(bool down)
    {
        _pointerDown = down;
        _pointerReleasePending = !down;
        _host.Input.Pending.SetPointerButton(PointerButton.Left, down);
    }

    public bool IsKnownKey(string key) => TryKey(key, out _);

    public bool IsKnownAxis(string axis) => _host.Input.HasAxis(axis);

    public void SetKey(string key, bool down)
    {
        if (!TryKey(key, out var k)) return;
        if (down)
        {
            _held.Add(k);
        }
        else
        {
            _held.Remove(k);
            _released.Add(k);
        }
        _host.Input.Pending.SetKey(k, down);
    }

    public void SetAxis(string axis, float? value)
    {
        if (value is float v)
        {
            _axes[axis] = v;
            _host.Input.SetVirtualAxis(axis, v);
        }
        else
        {
            _axes.Remove(axis);
            _host.Input.ClearVirtualAxis(axis);
        }
    }

    public void Screenshot(string path) => _screenshot(path);

    /// <summary>A key by its name only: a number would parse as an enumeration value the devices never report.</summary>
    private static bool TryKey(string name, out Key key)
    {
        key = default;
        foreach (var candidate in Enum.GetValues<Key>())
        {
            if (!string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            key = candidate;
            return true;
        }
        return false;
    }

    public void Reapply()
    {
        var pending = _host.Input.Pending;
        foreach (var k in _held) pending.SetKey(k, true);
        // A released key stays up for one frame even if the device said nothing about it.
        foreach (var k in _released) pending.SetKey(k, false);
        _released.Clear();
        if (_pointer is Vector2 p) pending.MovePointer(p);
        if (_pointerDown || _pointerReleasePending) pending.SetPointerButton(PointerButton.Left, _pointerDown);
        _pointerReleasePending = false;
        foreach (var (axis, value) in _axes) _host.Input.SetVirtualAxis(axis, value);
    }
}
