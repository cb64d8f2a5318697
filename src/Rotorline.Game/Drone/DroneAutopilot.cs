using System.Globalization;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Flies the player's drone by itself (the desktop's --autopilot, for scripted runs and demonstrations): along
/// the bot path of the block it is over, steering a third of a second ahead through the same stick axes a
/// player moves, at full throttle. Where a block drops rocks it takes the path that keeps furthest from them, and it
/// steps aside from a bird once the bird has stopped turning, as a player would; it still crashes now and then, and
/// respawns as anyone does. It logs where the drone comes into a wind zone and where it leaves it; with
/// <see cref="HandsOffInWind"/> it lets go of the stick in between, so that only the wind moves the drone there.
/// </summary>
public sealed class DroneAutopilot : Component
{
    /// <summary>Set before the boot: the session manager then carries an autopilot.</summary>
    public static bool On;

    /// <summary>Set before the boot: the stick is let go while the drone is inside a wind zone.</summary>
    public static bool HandsOffInWind;

    [ResetOnHostStart]
    private static void ResetShared()
    {
        On = false;
        HandsOffInWind = false;
    }

    private const float Lead = 0.35f;

    /// <summary>How far the autopilot steps aside from a bird that is coming at it.</summary>
    public const float BirdStep = 30f;

    private GameObject? _block;
    private IReadOnlyList<Transform>? _path;
    private bool _steering;

    // The side it steps to while a bird goes by (0 while none does).
    private float _birdSide;

    // The wind zone the drone is in: since when, and where it came in.
    private bool _inWind;
    private Vector3 _windAt;
    private double _windSince;

    /// <summary>True while the drone is inside a wind zone and the stick is let go there.</summary>
    public bool HandsOff => _inWind && HandsOffInWind;

    protected override void OnEnable()
    {
        WindSource.windZoneEntered += WindZoneEntered;
        WindSource.windZoneExited += WindZoneExited;
    }

    protected override void Update()
    {
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        if (CurrentGame.currentLevelData == null || drone == null || !drone.IsAlive || drone.rb == null || GameManager.Instance.isGameEnded)
        {
            // A drone that crashes inside a zone never leaves it: the next one starts outside.
            _inWind = false;
            Release();
            return;
        }
        if (HandsOff)
        {
            Release();
            return;
        }
        var p = drone.Transform.Position;
        var v = drone.rb.Velocity;
        float aheadZ = p.Z + MathF.Max(v.Z, 50f) * Lead;
        var target = PathPointAt(aheadZ, p) ?? new Vector2(0f, 100f);
        target.X += BirdSidestep(p.X);
        float wantX = (target.X - p.X) / Lead, wantY = (target.Y - p.Y) / Lead;
        Input.SetVirtualAxis(InputSystem.Horizontal, Math.Clamp((wantX - v.X) / 20f, -1f, 1f));
        Input.SetVirtualAxis(InputSystem.Vertical, Math.Clamp((wantY - v.Y) / 20f, -1f, 1f));
        _steering = true;
    }

    protected override void OnDisable()
    {
        WindSource.windZoneEntered -= WindZoneEntered;
        WindSource.windZoneExited -= WindZoneExited;
        _inWind = false;
        Release();
    }

    private void WindZoneEntered(WindSource.WindSpeed push, WindSource.WindDirection direction)
    {
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        if (drone == null) return;
        _inWind = true;
        _windAt = drone.Transform.Position;
        _windSince = Time.GameTime;
        string strength = (int)push switch
        {
            WindSource.HighPush => "High",
            WindSource.MediumPush => "Medium",
            WindSource.LowPush => "Low",
            _ => "push " + ((int)push).ToString(CultureInfo.InvariantCulture),
        };
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autopilot: into a {strength} wind zone blowing {direction} at x {_windAt.X:0.0}, y {_windAt.Y:0.0}{(HandsOffInWind ? ", hands off" : "")}"));
    }

    private void WindZoneExited()
    {
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        if (!_inWind || drone == null) return;
        _inWind = false;
        var p = drone.Transform.Position;
        float dx = p.X - _windAt.X, dy = p.Y - _windAt.Y;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autopilot: out of the wind at x {p.X:0.0}, y {p.Y:0.0} after {Time.GameTime - _windSince:0.00} s: moved {MathF.Abs(dx):0.0} {(dx < 0f ? "left" : "right")} and {MathF.Abs(dy):0.0} {(dy < 0f ? "down" : "up")} in the zone"));
    }

    private void Release()
    {
        if (!_steering) return;
        _steering = false;
        Input.ClearVirtualAxis(InputSystem.Horizontal);
        Input.ClearVirtualAxis(InputSystem.Vertical);
    }

    /// <summary>Where the path of the block at <paramref name="z"/> is at that z.</summary>
    private Vector2? PathPointAt(float z, Vector3 from)
    {
        var block = BlockAt(z);
        if (block == null) return null;
        if (block != _block || _path == null || _path.Count == 0 || !_path[0].GameObject.ActiveInHierarchy)
        {
            _block = block;
            _path = PathClearOfRocks(block) ?? GameLinks.PathInBlock?.Invoke(block, from);
        }
        var points = _path;
        if (points == null || points.Count == 0) return null;
        return PathAt(points, z);
    }

    /// <summary>Where a path is at a forward distance z (held level before its first point and after its last).</summary>
    public static Vector2 PathAt(IReadOnlyList<Transform> points, float z)
    {
        var first = points[0].Position;
        if (z <= first.Z) return new Vector2(first.X, first.Y);
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Position;
            var b = points[i].Position;
            if (z > b.Z) continue;
            float t = (z - a.Z) / MathF.Max(b.Z - a.Z, 0.001f);
            return new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        }
        var last = points[^1].Position;
        return new Vector2(last.X, last.Y);
    }

    /// <summary>
    /// In a block that drops rocks, the path that passes furthest from the spots they fall on (each block with rocks
    /// has one they never touch); none in a block without rocks.
    /// </summary>
    private static IReadOnlyList<Transform>? PathClearOfRocks(GameObject block)
    {
        var script = EnvironmentGenerator.Instance.GetBlockScript(block);
        if (script == null || script.RockGenerators.Count == 0) return null;
        IReadOnlyList<Transform>? best = null;
        float bestClearance = -1f;
        for (int i = 0; i < script.waypointPaths.Count; i++)
        {
            var points = script.waypointPaths[i].waypoints;
            if (points.Count == 0) continue;
            float clearance = float.MaxValue;
            for (int r = 0; r < script.RockGenerators.Count; r++)
            {
                if (script.RockGenerators[r] is not Component rocks) continue;
                var at = rocks.Transform.Position;
                clearance = MathF.Min(clearance, MathF.Abs(PathAt(points, at.Z).X - at.X));
            }
            if (clearance > bestClearance)
            {
                bestClearance = clearance;
                best = points;
            }
        }
        return best;
    }

    /// <summary>
    /// Sideways offset from the path while a bird that has stopped turning is still ahead: it flies on to where the
    /// drone was, so a step aside (towards the middle of the corridor) lets it by.
    /// </summary>
    private float BirdSidestep(float x)
    {
        var birds = Bird.Flying;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (!bird.IsFlying || !bird.IsActiveAndEnabled || !bird.isTriggered || bird.offsetFromPlayer <= -20f) continue;
            if (_birdSide == 0f) _birdSide = x > 0f ? -1f : 1f;
            return _birdSide * BirdStep;
        }
        _birdSide = 0f;
        return 0f;
    }

    private static GameObject? BlockAt(float z) => EnvironmentGenerator.Instance.LiveBlockAt(z);
}
