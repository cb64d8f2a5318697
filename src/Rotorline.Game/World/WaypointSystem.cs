using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// One path the bots fly through a block: its points are the path object's descendants in hierarchy order.
/// Every path enters and leaves its block at flying height 100, so paths of consecutive blocks join up.
/// </summary>
public sealed class WaypointSystem : Component
{
    public const float EndPointHeight = 100f;

    /// <summary>The points in flying order; stored with the template, or collected from the descendants when empty.</summary>
    public List<Transform> waypoints = new();

    protected override void Awake()
    {
        if (waypoints.Count == 0) CollectPoints(Transform, waypoints);
        if (waypoints.Count == 0) return;
        SetHeight(waypoints[0]);
        SetHeight(waypoints[^1]);
    }

    private static void CollectPoints(Transform parent, List<Transform> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            into.Add(child);
            CollectPoints(child, into);
        }
    }

    private static void SetHeight(Transform point)
    {
        var p = point.Position;
        point.Position = new Vector3(p.X, EndPointHeight, p.Z);
    }

    public int GetPathPointsCount() => waypoints.Count;

    /// <summary>The id-th point, or none past the end.</summary>
    public Transform? GetWaypointForID(int id) => id >= 0 && id < waypoints.Count ? waypoints[id] : null;
}
