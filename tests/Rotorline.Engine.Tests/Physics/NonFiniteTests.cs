using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests;

/// <summary>
/// A collider whose transform went to NaN or infinity (a bad value from game code) is kept out of the world
/// with one warning: the other bodies fly on, and it joins in again once its transform is finite.
/// </summary>
public sealed class NonFiniteTests
{
    private static readonly Vector3 Fine = new(0f, 0f, 5f);

    public static TheoryData<string, Vector3, bool> Cases => new()
    {
        { "a kinematic trigger a moving body sweeps past", new Vector3(float.NaN, 0f, 5f), false },
        { "a kinematic trigger a moving body sweeps past", new Vector3(0f, float.PositiveInfinity, 5f), false },
        { "a kinematic trigger a moving body sweeps past", Fine, true },
        { "a static box in a moving body's way", new Vector3(0f, 0f, float.NaN), false },
        { "a static box in a moving body's way", new Vector3(float.NegativeInfinity, 0f, 5f), false },
        { "a static box in a moving body's way", Fine, true },
        { "a moving body itself", new Vector3(float.NaN, float.NaN, float.NaN), false },
        { "a moving body itself", Fine, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collider_gone_non_finite_is_left_out_with_one_warning_and_comes_back_when_finite(string which, Vector3 bad, bool badTurn)
    {
        using var t = Make.Host();
        var wall = Make.Box("Wall", new Vector3(0f, 0f, 20f), new Vector3(10f, 10f, 1f));
        var runner = Make.Body("box", Vector3.Zero);
        runner.Velocity = new Vector3(0f, 0f, 50f);
        var runnerLog = runner.GameObject.AddComponent<ContactRecorder>();
        Collider odd;
        if (which.StartsWith("a kinematic trigger", StringComparison.Ordinal))
        {
            odd = Make.Box("Odd", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), trigger: true);
            var body = odd.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        }
        else if (which.StartsWith("a static box", StringComparison.Ordinal))
        {
            odd = Make.Box("Odd", new Vector3(0f, 0f, 60f), new Vector3(4f, 4f, 4f));
        }
        else
        {
            var body = Make.Body("box", new Vector3(0f, 0f, 10f));
            body.GameObject.Name = "Odd";
            odd = body.GetComponent<BoxCollider>()!;
        }
        odd.Transform.Position = bad;
        if (badTurn) odd.Transform.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f);

        t.Frames(30); // 0.6 s: the runner reaches the wall at z 20

        Assert.Equal(0, t.Log.Count(LogLevel.Error));
        var warning = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Odd'", warning.Message, StringComparison.Ordinal);
        Assert.InRange(runner.Transform.Position.Z, 18f, 20f); // stopped by the wall, as without the odd one
        Assert.Contains("collision Wall", runnerLog.Events);

        // Finite again: it takes part (the runner, sent back through it, meets it) and no more warnings follow.
        odd.Transform.SetPositionAndRotation(Fine, Quaternion.Identity);
        if (odd.AttachedRigidbody is { IsKinematic: false } oddBody) oddBody.IsKinematic = true;
        runner.Transform.Position = new Vector3(0f, 0f, -10f);
        runner.Velocity = new Vector3(0f, 0f, 50f);
        t.Frames(30);
        Assert.Contains(runnerLog.Events, e => e.EndsWith(" Odd", StringComparison.Ordinal));
        Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
