/*
 * Checks the transform hierarchy: axis conventions, Euler conversion, world placement through
 * parents, reparenting and lookup by path. Most tests work on objects from
 * GameObject.CreateTemplate and need no host; the last one creates a TestHost because it watches
 * an enable-state callback. Expected vectors are worked out by hand and compared through Near,
 * which allows for rounding in the rotations.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is a strict limit on the distance between the two points, not on each
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void DirectionsFollowTheConventions()
    {
        var go = GameObject.CreateTemplate("t");
        go.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Near(new Vector3(1f, 0f, 0f), go.Transform.Forward); // yaw right turns +z towards +x
        Near(new Vector3(0f, 0f, -1f), go.Transform.Right);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Near(new Vector3(0f, 1f, 0f), go.Transform.Forward); // negative pitch looks up
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 5f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(80f, 0f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var back = VectorMath.Euler(VectorMath.ToEuler(q));
        // Compares the rotations and not the angles, because several Euler triples describe one
        // rotation: 350 and -10 degrees of pitch are equal.
        Assert.True(VectorMath.Angle(q, back) < 0.01f, $"{VectorMath.ToEuler(q)}");
    }

    [Fact]
    public void WorldPlacementComposesDownTheHierarchy()
    {
        var parent = GameObject.CreateTemplate("parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // The child's local z of 1 is doubled by the parent's scale and turned by its yaw onto +x:
        // 10 + 2 = 12.
        Near(new Vector3(12f, 0f, 0f), child.Transform.Position);
        Near(new Vector3(1f, 0f, 0f), child.Transform.Forward);
        Near(new Vector3(2f), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10f, 4f, 0f);
        // A world write is taken back through the parent: the offset (0, 4, 0) is unaffected by
        // yaw and halved by the scale of 2.
        Near(new Vector3(0f, 2f, 0f), child.Transform.LocalPosition);

        parent.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        Near(new Vector3(0f, 4f, 0f), child.Transform.Position); // the cached world matrix follows the parent
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalPlacement(bool worldStays)
    {
        var a = GameObject.CreateTemplate("a");
        a.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        a.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var b = GameObject.CreateTemplate("b");
        b.Transform.LocalPosition = new Vector3(0f, 0f, 3f);

        b.Transform.SetParent(a.Transform, worldStays);
        if (worldStays)
        {
            Near(new Vector3(0f, 0f, 3f), b.Transform.Position);
            Near(new Vector3(0f, 0f, 1f), b.Transform.Forward);
        }
        else
        {
            Near(new Vector3(0f, 0f, 3f), b.Transform.LocalPosition);
            // The 180 degree yaw turns local z 3 into -3, and the parent's position adds 5 on x.
            Near(new Vector3(5f, 0f, -3f), b.Transform.Position);
        }
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Equal(1, a.Transform.ChildCount);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = GameObject.CreateTemplate("a");
        var b = new GameObject("b", a.Transform);
        // Accepting this would make a loop, with a and b each the other's ancestor.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void FindWalksAPathOfNames()
    {
        var root = GameObject.CreateTemplate("Canvas");
        var panel = new GameObject("Panel", root.Transform);
        var play = new GameObject("Play", panel.Transform);
        // The path starts at the children, so the root's own name is not part of it.
        Assert.Same(play.Transform, root.Transform.Find("Panel/Play"));
        Assert.Null(root.Transform.Find("Panel/Quit"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParent_DisablesTheObject()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        var go = new GameObject("go");
        var p = go.AddComponent<Probe>();
        // The journal is attached after AddComponent, so it can hold only what the reparenting
        // below causes.
        p.Journal = journal;
        go.Transform.SetParent(sleeping.Transform);
        Assert.False(go.ActiveInHierarchy);
        Assert.Equal(new[] { "probe:OnDisable" }, journal);
    }
}
