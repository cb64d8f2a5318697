/*
 * Measures the cost of one physics step in a fixed corridor scene. Run opens a headless host,
 * fills its physics world with static boxes, gate triggers and moving bodies, then hands the local
 * function Step to FrameMeter, which calls it for warm-up and timed steps. Step applies forces and
 * moves the kinematic body before it steps the world directly, so no host frames run in the
 * timing. ContactCounter components on the moving bodies write to one shared ContactCount, which
 * Run reads for the printed figures.
 */
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Bench;

/// <summary>
/// A corridor-sized physics world: 600 static boxes (ground, side walls, tilted pillars), 60 gate trigger
/// volumes, and 8 moving bodies: one at 600 units/s, five weaving ones, a kinematic one moved by its
/// transform and one sliding on the floor. Bodies that reach the far end are put back at the start.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float Length = 3000f;
    private const float Dt = 0.02f;

    public string Name => "physics";

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HeadlessBackend(Dt), new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1 });
        // The fixed seed gives the pillars the same places and tilts on repeated runs, so their
        // figures compare.
        var random = new Random(7);
        int statics = 0;

        // A long floor rail for the sliding body, the ground in tiles, walls on both sides, tilted pillars.
        statics += Box("Rail", new Vector3(0f, 0.5f, Length / 2f), new Vector3(8f, 1f, Length), Vector3.Zero);
        // Tile centres run from z 15 to 2955, so the ground ends at 2970. With 1 rail, 200 walls
        // and 300 pillars, 99 tiles make 600 boxes.
        for (int i = 0; i < 99; i++)
            statics += Box("Ground", new Vector3(0f, -1f, 15f + 30f * i), new Vector3(60f, 2f, 30f), Vector3.Zero);
        for (int i = 0; i < 100; i++)
        {
            statics += Box("Wall", new Vector3(-31f, 30f, 15f + 30f * i), new Vector3(2f, 60f, 30f), Vector3.Zero);
            statics += Box("Wall", new Vector3(31f, 30f, 15f + 30f * i), new Vector3(2f, 60f, 30f), Vector3.Zero);
        }
        for (int i = 0; i < 300; i++)
        {
            // Even pillars go left, odd ones right, with centres 21 to 25 from the middle, which
            // leaves open the weavers' lane of at most 13 to either side.
            float side = i % 2 == 0 ? -1f : 1f;
            var euler = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 90f, random.NextSingle() * 40f - 20f);
            statics += Box("Pillar", new Vector3(side * (21f + random.NextSingle() * 4f), 5f + random.NextSingle() * 45f, 10f * i), new Vector3(4f, 4f, 4f), euler);
        }
        int triggers = 0;
        for (int i = 0; i < 60; i++)
        {
            var gate = new GameObject("Gate") { Tag = "CheckPoint" };
            gate.Transform.Position = new Vector3(0f, 30f, 25f + 50f * i);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(58f, 60f, 2f);
            box.IsTrigger = true;
            triggers++;
        }

        var counter = new ContactCount();
        var fast = MakeFlyer("Fast", new Vector3(0f, 20f, 0f), 600f, 0f, 0f, counter);
        var weavers = new Flyer[5];
        for (int i = 0; i < weavers.Length; i++)
            weavers[i] = MakeFlyer("Weaver", new Vector3(0f, 10f + 6f * i, 100f * i), 100f + 50f * i, 9f + i, 0.7f + 0.3f * i, counter);
        // The sled's box is 0.5 high, so its underside starts at 1.35 and drops onto the rail's
        // top at y 1; at rest its centre is near 1.25, which the printed height can be checked
        // against.
        var sled = MakeFlyer("Sled", new Vector3(0f, 1.6f, 0f), 50f, 0f, 0f, counter);
        sled.Body.UseGravity = true;
        var shuttle = new GameObject("Shuttle");
        shuttle.Transform.Position = new Vector3(5f, 45f, 0f);
        var shuttleBody = shuttle.AddComponent<Rigidbody>();
        shuttleBody.IsKinematic = true;
        shuttle.AddComponent<SphereCollider>().Radius = 1f;
        shuttle.AddComponent<ContactCounter>().Count = counter;

        var world = host.Physics;
        float time = 0f;
        void Step()
        {
            time += Dt;
            fast.Push(time);
            for (int i = 0; i < weavers.Length; i++) weavers[i].Push(time);
            sled.Push(time);
            var p = shuttle.Transform.Position;
            p.Z += 150f * Dt;
            if (p.Z > Length) p.Z = 0f;
            shuttle.Transform.Position = p;
            world.Step(Dt);
        }

        var result = FrameMeter.Measure(Step, warmup: 3000, count: 20000);
        Console.WriteLine($"static boxes {statics}, trigger volumes {triggers}, moving bodies 8, colliders {world.ColliderCount}, steps {result.Count}");
        // The counter also runs through the warm-up, so the 3000 here must equal the warmup
        // argument above; the collision total includes the warm-up too.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"per step: {counter.Enters / (double)(result.Count + 3000):F2} trigger enters, {counter.Collisions} collision enters in all, fast body at z {fast.Body.Transform.Position.Z:F0}, sled at y {sled.Body.Transform.Position.Y:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics: {result.MillisecondsPer:F4} ms per step, {result.BytesPer:F0} B per step"));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// Returns 1 so that callers can add up the boxes; with no Rigidbody added, the box is static.
    /// </summary>
    private static int Box(string name, Vector3 position, Vector3 size, Vector3 euler)
    {
        var go = new GameObject(name) { Tag = "EnvBlock" };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.AddComponent<BoxCollider>().Size = size;
        return 1;
    }

    private static Flyer MakeFlyer(string name, Vector3 start, float speed, float weave, float rate, ContactCount counter)
    {
        var go = new GameObject(name) { Tag = "Player" };
        go.Transform.Position = start;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 2f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.5f, 1.5f);
        go.AddComponent<ContactCounter>().Count = counter;
        return new Flyer(body, start, speed, weave, rate);
    }

    private sealed class Flyer(Rigidbody body, Vector3 start, float speed, float weave, float rate)
    {
        public Rigidbody Body { get; } = body;

        /// <summary>
        /// The thrust balances a step that adds it and then scales velocity by 1 - Drag * Dt: for
        /// 600 units/s, 600 * 2 / 0.96 = 1250. Drag * Dt must stay below 1.
        /// </summary>
        public void Push(float time)
        {
            // Thrust that settles at the wanted speed against the drag, and a sideways sway.
            float thrust = speed * Body.Drag / (1f - Body.Drag * Dt);
            // Steers sideways velocity towards the slope of weave * sin(time * rate); with weave 0
            // it just damps sideways drift.
            var x = (weave * rate * MathF.Cos(time * rate) - Body.Velocity.X) * 5f;
            Body.AddForce(new Vector3(x, 0f, thrust), ForceMode.Acceleration);
            var p = Body.Transform.Position;
            if (p.Z > Length)
            {
                // Velocity carries over into the next lap. The height is reset and z becomes 0,
                // not start.Z, so the weavers' starting stagger of 100 applies to the first lap.
                Body.Transform.Position = new Vector3(p.X, start.Y, 0f);
            }
        }
    }

    private sealed class ContactCount
    {
        public long Enters;
        public long Exits;
        public long Collisions;
    }

    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Must be set right after AddComponent: the callbacks use it unchecked.
        /// </summary>
        public ContactCount Count = null!;

        protected override void OnTriggerEnter(Collider other) => Count.Enters++;
        protected override void OnTriggerExit(Collider other) => Count.Exits++;
        protected override void OnCollisionEnter(Collision collision) => Count.Collisions++;
    }
}
