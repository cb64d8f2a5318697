using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rotorline.Desktop;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// The desktop game in its real window (run under Xvfb): the boot through the splash screen and the main menu, then
/// an endless run in the sun as <c>--play endless:Sun</c> starts it, its sound device open, on autopilot (the
/// player's drone untouchable, flying straight on its own thrust, the six bots racing the blocks' paths), with
/// the frame cap off. 60 s of game frames (argument: seconds) are timed one by one, after 5 s of warm-up. Between
/// every 60 of them a bare Raylib loop draws, for 60 frames, exactly the meshes the game drew in the frame before
/// (same uploads, matrices, colours, emission, shader and lights), and nothing else: the ratio of the two medians
/// is what everything the game does beyond those draws costs. The two alternate so that the machine's load falls on
/// both alike.
/// </summary>
public sealed unsafe class SessionBenchmark : IBenchmark
{
    private const int Block = 60;

    public string Name => "session";

    public int Run(string[] args)
    {
        double seconds = 60.0;
        if (args.Length > 0 && args[0] == "--quick") seconds = 10.0;
        else if (args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s)) seconds = Math.Clamp(s, 1.0, 600.0);

        var backend = RaylibBackend.Open(1280, 720, fullscreen: false, AntiAliasing.Auto, out var failure);
        if (backend == null)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-session-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        int result;
        using (backend)
        {
            var options = new HostOptions { DataFolder = data, LogToConsole = true, LogToFile = false };
            options.StaticStateAssemblies.Add(typeof(GameScenes).Assembly);
            using var host = new GameHost(backend, options);
            host.Log.MinimumLevel = LogLevel.Warning;
            var sound = RaylibAudioDevice.TryOpen(host.Log, out var soundFailure);
            if (sound != null) host.Audio.UseDevice(sound);
            else host.Audio.ReportNoDevice(soundFailure ?? "");
            host.AddSystem(new PlayLauncher(new PlayTarget(WeatherType.Sun, null)));
            GameScenes.Register(host);
            host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
            result = Measure(host, backend, seconds);
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return result;
    }

    private static int Measure(GameHost host, RaylibBackend backend, double seconds)
    {
        bool flying = false;
        UIMainGame.giveControlToUser += () => flying = true;
        var watch = Stopwatch.StartNew();
        while (!flying)
        {
            host.RunFrame();
            if (host.ServiceFaults.Count > 0) return Fail(string.Join("; ", host.ServiceFaults));
            if (watch.Elapsed.TotalSeconds > 120.0) return Fail("the run never started (no count-down's end within 120 s)");
        }
        var drone = GameManager.Instance.LocalPlayerDroneScript ?? throw new InvalidOperationException("no player drone");
        foreach (var c in drone.Cols) c.Enabled = false;
        if (drone.checkpointCollider != null) drone.checkpointCollider.Enabled = false;
        host.Time.TargetFrameRate = 0; // the cap off: as fast as it goes, both loops alike

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 5.0) host.RunFrame();

        var game = new List<double>(8192);
        var bare = new List<double>(8192);
        long draws = 0;
        var recording = new DrawRecording();
        var replay = new BareReplay(backend.Scene, host.Rendering);
        double total = 0.0;
        var frame = new Stopwatch();
        while (total < seconds)
        {
            backend.Scene.RecordNextFrame = recording;
            for (int i = 0; i < Block; i++)
            {
                frame.Restart();
                host.RunFrame();
                double ms = frame.Elapsed.TotalMilliseconds;
                game.Add(ms);
                total += ms / 1000.0;
                draws += backend.Scene.LastDrawCalls;
            }
            for (int i = 0; i < Block; i++)
            {
                frame.Restart();
                replay.Frame(recording);
                bare.Add(frame.Elapsed.TotalMilliseconds);
            }
        }
        if (!drone.IsAlive) return Fail("the player's drone crashed on autopilot");

        double gameMedian = Percentile(game, 0.5), gameP99 = Percentile(game, 0.99);
        double bareMedian = Percentile(bare, 0.5), bareP99 = Percentile(bare, 0.99);
        double ratio = gameMedian / bareMedian;
        double perFrame = (double)draws / game.Count;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"load average {LoadAverage()}, {game.Count} game frames in {total:F1} s, {bare.Count} bare frames; the last recording: {recording.Draws.Count} meshes, {Triangles(recording)} triangles"));
        Console.WriteLine(string.Create(inv, $"game median {gameMedian:F2} ms, p99 {gameP99:F2} ms, mean {game.Average():F2} ms; bare Raylib median {bareMedian:F2} ms, p99 {bareP99:F2} ms"));
        Console.WriteLine("mesh renderers running, by what they belong to: " + Breakdown(host.Rendering));
        Console.WriteLine(string.Create(inv, $"player speed {drone.rb?.Velocity.Length() ?? 0f:F0} u/s, blocks laid {EnvironmentGenerator.Instance.blkCounter}, bots {BotManager.Instance.raceParticipants.Count - 1}"));
        Console.WriteLine(string.Create(inv, $"session: ratio {ratio:F2}, p99 {gameP99:F1} ms, median {gameMedian:F1} ms, {perFrame:F0} draws per frame"));
        return host.ServiceFaults.Count > 0 ? Fail(string.Join("; ", host.ServiceFaults)) : 0;
    }

    // By the pooled item a renderer belongs to: a block's by its part ("blocks/Moving"), drones together, the rest by the item's name.
    private static string Breakdown(RenderWorld world)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < world.Renderers.Count; i++)
        {
            string group = "scene";
            Engine.Transform? below = null;
            for (var t = world.Renderers[i].Transform; t != null; below = t, t = t.Parent)
            {
                var go = t.GameObject;
                if (go.GetComponent<EnvironmentBlock>() != null) group = "blocks/" + (below?.GameObject.Name ?? "root");
                else if (go.GetComponent<Drone>() != null) group = "drones";
                else if (go.GetComponent<PoolItem>() != null && group == "scene") group = go.Name;
            }
            counts[group] = counts.GetValueOrDefault(group) + 1;
        }
        return string.Join(", ", counts.OrderByDescending(c => c.Value).Select(c => c.Key + " " + c.Value.ToString(CultureInfo.InvariantCulture)));
    }

    private static long Triangles(DrawRecording recording)
    {
        long sum = 0;
        foreach (var d in recording.Draws) sum += d.Mesh.TriangleCount;
        return sum;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(" ", parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("session: " + why);
        return 1;
    }

    /// <summary>Raylib alone, drawing a recorded frame's meshes with the game's shader and lights, and nothing else.</summary>
    private sealed class BareReplay(SceneRenderer scene, RenderWorld world)
    {
        private readonly int _bend = Raylib.GetShaderLocation(scene.MeshShader, "bend");
        private readonly int _emission = Raylib.GetShaderLocation(scene.MeshShader, "emission");

        public void Frame(DrawRecording recording)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
            var material = scene.Material;
            var shader = scene.MeshShader;
            var settings = world.Settings;
            var bend = new Vector2(settings.BendSideways, settings.BendVertical);
            var noBend = Vector2.Zero;
            foreach (var view in recording.Views)
            {
                Rlgl.DrawRenderBatchActive();
                var savedProjection = Rlgl.GetMatrixProjection();
                var savedModelView = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(view.Projection);
                Rlgl.SetMatrixModelView(view.ModelView);
                Rlgl.EnableDepthTest();
                Rlgl.SetCullFace(0);
                scene.PrepareMeshShader(world, view.Eye);
                float emission = 0f;
                DrawPass pass = (DrawPass)(-1);
                for (int i = view.First; i < view.First + view.Count; i++)
                {
                    var d = recording.Draws[i];
                    if (d.Pass != pass)
                    {
                        pass = d.Pass;
                        if (pass == DrawPass.Sky)
                        {
                            Raylib.SetShaderValue(shader, _bend, &noBend, ShaderUniformDataType.Vec2);
                            Rlgl.DisableDepthMask();
                            Rlgl.DisableDepthTest();
                        }
                        else
                        {
                            Raylib.SetShaderValue(shader, _bend, &bend, ShaderUniformDataType.Vec2);
                            Rlgl.EnableDepthTest();
                            if (pass == DrawPass.SeeThrough) Rlgl.DisableDepthMask();
                            else Rlgl.EnableDepthMask();
                        }
                    }
                    if (d.Emission != emission)
                    {
                        emission = d.Emission;
                        Raylib.SetShaderValue(shader, _emission, &emission, ShaderUniformDataType.Float);
                    }
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    Raylib.DrawMesh(d.Mesh, material, d.Model);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedModelView);
            }
            Raylib.EndDrawing();
        }
    }
}
