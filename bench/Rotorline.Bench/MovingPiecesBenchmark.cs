using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// 200 moving obstacle pieces of every kind (sliding, shooting out, stepping, spinning, swinging, turning in
/// steps) along a 3000-long stretch, each a solid box the physics files again as it moves, and one body
/// flying over them at 300 units/s, looking them up every step: whole frames at 60 a second.
/// </summary>
public sealed class MovingPiecesBenchmark : IBenchmark
{
    private const int Count = 200;
    private const float Length = 3000f;

    public string Name => "moving";

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HeadlessBackend(1f / 60f), new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1 });
        GameLayers.Register(host.Physics);
        var pieces = new ChamberElement[Count];
        for (int i = 0; i < Count; i++) pieces[i] = Piece(i);

        var flyer = new GameObject("Flyer") { Layer = GameLayers.Drones };
        flyer.Transform.Position = new Vector3(0f, 200f, 0f); // over the pieces: no collisions, only the look-ups among them
        var body = flyer.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.Velocity = new Vector3(0f, 0f, 300f);
        flyer.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 6f);
        flyer.AddComponent<Recycle>();

        var result = FrameMeter.Measure(host.RunFrame, warmup: 1800, count: 6000);
        int running = 0;
        for (int i = 0; i < Count; i++)
            if (pieces[i].IsRunning) running++;
        Console.WriteLine($"pieces {Count} ({running} moving), colliders {host.Physics.ColliderCount}, frames {result.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"moving: {result.MillisecondsPer:F4} ms per frame, {result.BytesPer:F0} B per frame"));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>A piece as the blocks carry them: the moving object, its solid body one level down.</summary>
    private static ChamberElement Piece(int i)
    {
        var go = new GameObject("Piece");
        go.SetActive(false);
        go.Transform.Position = new Vector3(-250f + (i * 37) % 500, 40f + (i * 13) % 100, Length * i / Count);
        var e = go.AddComponent<ChamberElement>();
        e._axis = (ChamberElement.OnAxis)(i % 6);
        e._speed = (i % 3) switch
        {
            0 => ChamberElement.Speed.Low,
            1 => ChamberElement.Speed.Medium,
            _ => ChamberElement.Speed.Fast,
        };
        e._moveAmt = ChamberElement.MoveAmount.Large;
        e._startDelay = (i % 4) * 0.1f;
        e._stepTime = 0.3f;
        e._stepWait = 0.2f;
        e._moveStepCount = 1 + i % 3;
        e._rotAngle = 45f + (i % 4) * 45f;
        switch (i % 10)
        {
            case < 3: e._type = ChamberElement.ElementType.Move; e._moveType = ChamberElement.MoveType.Sin; break;
            case 3: e._type = ChamberElement.ElementType.Move; e._moveType = ChamberElement.MoveType.SuddenInSlowBack; break;
            case 4 or 5: e._type = ChamberElement.ElementType.Move; e._moveType = ChamberElement.MoveType.Step; break;
            case 6 or 7: e._type = ChamberElement.ElementType.Rotate; e._rotType = ChamberElement.RotateType.Normal; break;
            case 8: e._type = ChamberElement.ElementType.Rotate; e._rotType = ChamberElement.RotateType.HalfAndBack; break;
            default: e._type = ChamberElement.ElementType.Rotate; e._rotType = ChamberElement.RotateType.Step; break;
        }
        var solid = new GameObject("Body", go.Transform) { Tag = "EnvBlock", Layer = GameLayers.Environment };
        solid.Transform.LocalScale = new Vector3(40f, 12f, 12f);
        solid.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        solid.AddComponent<BoxCollider>();
        go.SetActive(true);
        return e;
    }

    /// <summary>Puts the flyer back at the start once it is past the last piece.</summary>
    private sealed class Recycle : Component
    {
        protected override void Update()
        {
            var p = Transform.Position;
            if (p.Z > Length) Transform.Position = p with { Z = 0f };
        }
    }
}
