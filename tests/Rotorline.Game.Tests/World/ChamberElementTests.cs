using System.Numerics;
using Rotorline.Engine;
using Xunit;
using static Rotorline.Game.ChamberElement;

namespace Rotorline.Game.Tests.World;

/// <summary>The moving pieces on their own: movements, rotations, bad values, and the pose they go back to.</summary>
public class ChamberElementTests
{
    private static readonly Vector3 Home = new(10f, 50f, 0f);

    /// <summary>A piece at <see cref="Home"/>, set up before it wakes (as a template's values are), in a host past its first frame.</summary>
    private static ChamberElement Piece(TestHost t, Action<ChamberElement> set)
    {
        t.Frames(1); // a new host's first frame has no length
        var go = new GameObject("Piece");
        go.SetActive(false);
        go.Transform.LocalPosition = Home;
        var e = go.AddComponent<ChamberElement>();
        set(e);
        go.SetActive(true);
        return e;
    }

    /// <summary>Runs the host's 60 frames a second up to a time counted from when it was made.</summary>
    private sealed class Clock(TestHost t)
    {
        private int _frames;

        public void To(float seconds)
        {
            int target = (int)MathF.Round(seconds * 60f);
            t.Frames(target - _frames);
            _frames = target;
        }
    }

    private static float Y(ChamberElement e) => e.Transform.LocalPosition.Y;

    private static float X(ChamberElement e) => e.Transform.LocalPosition.X;

    /// <summary>Degrees turned about <paramref name="axis"/> from the identity (signed, -180..180).</summary>
    private static float Turned(ChamberElement e, Vector3 axis)
    {
        var q = e.Transform.LocalRotation;
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * 180f / MathF.PI;
        return angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;
    }

    [Fact]
    public void ASinPiece_GoesSeventeenUnitsDownInASecondAndAHalf_AndBack_Forever_AfterItsDelay()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Move;
            p._moveType = MoveType.Sin;
            p._speed = Speed.Medium;
            p._moveAmt = MoveAmount.Large;
            p._axis = OnAxis.NY;
            p._startDelay = 0.5f;
        });
        Assert.Equal(1.5f, e.MoveTime);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(50f, Y(e), 1);
        t.Host.RunSeconds(0.75f);
        Assert.Equal(50f - 8.5f, Y(e), tolerance: 0.2f); // half way down at half the time: eased in and out
        t.Host.RunSeconds(0.75f);
        Assert.Equal(33f, Y(e), 1);
        t.Host.RunSeconds(1.5f);
        Assert.Equal(50f, Y(e), 1);
        t.Host.RunSeconds(1.5f);
        Assert.Equal(33f, Y(e), 1);
        Assert.Equal(Home.X, X(e));
    }

    [Fact]
    public void ASuddenPiece_ShootsOutAndDriftsBack()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Move;
            p._moveType = MoveType.SuddenInSlowBack;
            p._speed = Speed.Fast; // 0.75 s each way
            p._moveAmt = MoveAmount.Medium;
            p._axis = OnAxis.X;
        });
        var clock = new Clock(t);
        clock.To(0.15f);
        Assert.Equal(Home.X + 0.75f * 12f, X(e), tolerance: 0.01f); // three quarters of the way in a fifth of the time
        clock.To(1.15f);
        Assert.Equal(Home.X + 5.6f, X(e), tolerance: 0.01f); // back on a straight line: 0.4 of 0.75 s gone
        clock.To(1.4f);
        Assert.Equal(Home.X + 1.6f, X(e), tolerance: 0.01f);
    }

    [Fact]
    public void AStepPiece_WalksOutInQuarterSteps_WalksBack_AndSnapsHome()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Move;
            p._moveType = MoveType.Step;
            p._moveAmt = MoveAmount.Small; // 7: steps of 1.75
            p._moveStepCount = 3;
            p._stepTime = 0.2f;
            p._stepWait = 0.3f;
            p._axis = OnAxis.X;
        });
        float[] afterEachStep = [1.75f, 3.5f, 5.25f, 3.5f, 1.75f, 0f, 1.75f, 3.5f, 5.25f, 3.5f, 1.75f, 0f];
        for (int i = 0; i < afterEachStep.Length; i++)
        {
            t.Host.RunSeconds(0.25f); // the step is done, its wait is not
            Assert.Equal(Home.X + afterEachStep[i], X(e), 2);
            t.Host.RunSeconds(0.25f);
            Assert.Equal(Home.X + afterEachStep[i], X(e), 2);
        }
    }

    [Fact]
    public void BadValues_AreLoggedAndPutRight_AndNeverHang()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Move;
            p._moveType = MoveType.Step;
            p._moveStepCount = 0;
            p._speed = 0;
            p._stepTime = 0f;
            p._stepWait = 0f;
        });
        Assert.True(t.Log.Contains(LogLevel.Warning, "0 steps before turning back is too few; it takes 1"));
        Assert.True(t.Log.Contains(LogLevel.Warning, "speed 0 is not a speed; it moves at Low"));
        Assert.Equal(1, e._moveStepCount);
        Assert.Equal(3f, e.MoveTime);
        // Steps of no time and no wait: each frame gets through a few and the game goes on.
        t.Frames(10);
        Assert.InRange(X(e), Home.X - 0.01f, Home.X + 1.76f);
        Assert.Equal(2, t.Log.Count(LogLevel.Warning)); // said once each
    }

    [Fact]
    public void AMoveOnce_UsesItsEasing_AndStops()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Move;
            p._moveType = MoveType.Once;
            p._moveAmt = MoveAmount.Custom;
            p._customMoveAmount = 40f;
            p._onTriggerEaseType = Ease.OutQuad;
            p._axis = OnAxis.NZ;
        });
        t.Host.RunSeconds(1.5f);
        Assert.Equal(-40f * 0.75f, e.Transform.LocalPosition.Z, tolerance: 0.3f); // out quad at half time: three quarters
        t.Host.RunSeconds(3f);
        Assert.Equal(-40f, e.Transform.LocalPosition.Z, 2);
        Assert.False(e.IsRunning);
    }

    [Theory]
    [InlineData(RotateType.Normal, new[] { 30f, 90f, 120f, 180f, -150f, -90f })]
    [InlineData(RotateType.Once, new[] { 30f, 90f, 90f, 90f, 90f, 90f })]
    public void Rotations_SpinOnOrTurnOnce(RotateType kind, float[] degrees)
    {
        using var t = new TestHost();
        var e = Rotating(t, kind);
        var clock = new Clock(t);
        float[] at = [0.25f, 0.75f, 1f, 1.5f, 1.75f, 2.25f];
        for (int i = 0; i < at.Length; i++)
        {
            clock.To(at[i]);
            Assert.Equal(degrees[i], Turned(e, Vector3.UnitZ), tolerance: 0.05f);
        }
        Assert.Equal(Home, e.Transform.LocalPosition);
    }

    [Fact]
    public void ASwing_TurnsOut_WaitsAFifthOfASecond_AndTurnsBack_ToAndFro()
    {
        using var t = new TestHost();
        var e = Rotating(t, RotateType.HalfAndBack);
        var clock = new Clock(t);
        // Out over 0.75 s, a wait of 0.2 s, back over 0.75 s (home at 1.7 s), the wait, out again from 1.9 s.
        (float At, float Degrees)[] samples = [(0.25f, 30f), (0.75f, 90f), (0.85f, 90f), (1.2f, 60f), (1.7f, 0f), (1.85f, 0f), (2.15f, 30f)];
        foreach (var (at, degrees) in samples)
        {
            clock.To(at);
            Assert.Equal(degrees, Turned(e, Vector3.UnitZ), tolerance: 0.05f);
        }
    }

    private static ChamberElement Rotating(TestHost t, RotateType kind) => Piece(t, p =>
    {
        p._type = ElementType.Rotate;
        p._rotType = kind;
        p._speed = Speed.Fast; // 0.75 s for each turn
        p._rotAngle = 90f;
        p._axis = OnAxis.Z;
    });

    [Fact]
    public void ASteppedRotation_TurnsWaitsAndTurnsAgain()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Rotate;
            p._rotType = RotateType.Step;
            p._rotAngle = 30f;
            p._stepTime = 0.5f;
            p._stepWait = 1f;
            p._axis = OnAxis.NY;
            p._startDelay = 0.25f;
        });
        // Turns from 0.25 to 0.75 s, waits to 1.75, turns to 2.25, ...
        t.Host.RunSeconds(0.75f);
        Assert.Equal(-30f, Turned(e, Vector3.UnitY), tolerance: 1f);
        t.Host.RunSeconds(0.75f);
        Assert.Equal(-30f, Turned(e, Vector3.UnitY), tolerance: 1f); // waiting
        t.Host.RunSeconds(0.5f);
        Assert.Equal(-45f, Turned(e, Vector3.UnitY), tolerance: 1f); // half way through the next turn
        t.Host.RunSeconds(0.25f);
        Assert.Equal(-60f, Turned(e, Vector3.UnitY), tolerance: 1f);
    }

    [Fact]
    public void Disabled_ItIsBackInItsPose_AndStartsAfreshWhenPlacedAgain()
    {
        using var t = new TestHost();
        var e = Piece(t, p =>
        {
            p._type = ElementType.Move;
            p._moveType = MoveType.Sin;
            p._speed = Speed.Fast;
            p._axis = OnAxis.Y;
        });
        e.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); // moved by something else meanwhile
        t.Host.RunSeconds(0.5f);
        Assert.True(Y(e) > 52f);
        e.GameObject.SetActive(false);
        Assert.Equal(Home, e.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, e.Transform.LocalRotation);
        e.GameObject.SetActive(true);
        t.Frames(1);
        Assert.InRange(Y(e), 50f, 50.2f); // from the start of its first move, not from where it was
    }

    // ---- Pieces that wait for the drone ------------------------------------------------------------------

    private static readonly Vector3 Near = new(0f, 100f, 0f);

    /// <summary>A piece with a sphere volume of 60 around it (and a falling body when asked), above the ground at <see cref="Near"/>.</summary>
    private static ChamberElement Waiting(ElementType type, bool body = false)
    {
        var go = new GameObject("Piece") { Layer = GameLayers.Triggers };
        go.SetActive(false);
        go.Transform.LocalPosition = Near;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 60f;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        var e = go.AddComponent<ChamberElement>();
        e._type = type;
        e._moveType = MoveType.Once;
        e._rotType = RotateType.Once;
        e._speed = Speed.Fast;
        e._axis = OnAxis.X;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void ATriggeredPiece_StartsATenthToAFifthOfASecondAfterThePlayerComesNear_OncePerPlacement()
    {
        using var w = new VolumeWorld();
        var e = Waiting(ElementType.OnTriggerMove);
        var bot = w.Bot(Near);
        w.T.Frames(3);
        Assert.True(e.TriggerVolume!.Enabled); // a bot is nobody
        bot.GameObject.SetActive(false);

        var drone = w.Player(new Vector3(0f, 100f, -400f));
        w.Put(drone, Near);
        Assert.False(e.TriggerVolume.Enabled);
        w.Seconds(0.06f);
        Assert.False(e.IsRunning);
        Assert.Equal(Near, e.Transform.LocalPosition);
        w.Seconds(0.2f);
        Assert.True(e._isTriggerred);
        Assert.True(e.Transform.LocalPosition.X > Near.X);
        w.Seconds(1f);
        Assert.Equal(Near.X + 7f, e.Transform.LocalPosition.X, 3);

        w.Put(drone, new Vector3(0f, 100f, 400f));
        e.GameObject.SetActive(false); // its block goes back to the pool
        Assert.Equal(Near, e.Transform.LocalPosition);
        Assert.True(e.TriggerVolume.Enabled);
        Assert.False(e._isTriggerred);
        e.GameObject.SetActive(true);
        w.Seconds(0.5f);
        Assert.Equal(Near, e.Transform.LocalPosition); // waits for the drone again
    }

    [Fact]
    public void AFallingPiece_DropsWhenThePlayerComesNear_AndIsBackInPlaceWhenItsBlockIsPlacedAgain()
    {
        using var w = new VolumeWorld();
        var e = Waiting(ElementType.OnTriggerFreeFall, body: true);
        var rb = e.GetComponent<Rigidbody>()!;
        var drone = w.Player(new Vector3(0f, 100f, -400f));
        w.Seconds(0.5f);
        Assert.Equal(Near, e.Transform.Position); // held: kinematic, no gravity

        w.Put(drone, Near);
        w.Seconds(0.25f);
        Assert.False(rb.IsKinematic); // gravity alone would not move a kinematic body
        Assert.True(rb.UseGravity);
        w.Seconds(1f);
        Assert.True(e.Transform.Position.Y < Near.Y - 2f, $"fell to {e.Transform.Position.Y}");

        w.Put(drone, new Vector3(0f, 100f, 400f));
        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        Assert.Equal(Near, e.Transform.Position);
        Assert.True(rb.IsKinematic);
        Assert.False(rb.UseGravity);
        w.Seconds(0.5f);
        Assert.Equal(Near, e.Transform.Position);
    }

    [Fact]
    public void APieceWithoutABody_StillKillsThePlayerItSweepsInto()
    {
        using var w = new VolumeWorld();
        var go = new GameObject("Piece");
        go.SetActive(false);
        go.Transform.Position = new Vector3(-60f, 100f, 0f);
        var e = go.AddComponent<ChamberElement>();
        e._type = ElementType.Move;
        e._moveType = MoveType.Sin;
        e._speed = Speed.Fast;
        e._moveAmt = MoveAmount.Custom;
        e._customMoveAmount = 120f;
        var solid = new GameObject("Body", go.Transform) { Tag = "EnvBlock", Layer = GameLayers.Environment };
        solid.Transform.LocalScale = new Vector3(30f, 30f, 30f);
        solid.AddComponent<BoxCollider>();
        go.SetActive(true);
        int deaths = 0;
        Drone.droneDeath += () => deaths++;
        var drone = w.Player(new Vector3(0f, 100f, 0f)); // in the way, 60 units off
        w.Seconds(0.2f);
        Assert.Equal(0, deaths);
        w.Seconds(1f);
        Assert.Equal(1, deaths);
        Assert.False(drone.IsAlive);
    }
}
