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
/// (same uploads, matrices, colours, emission, shader, and each draw's local lights), and nothing else: the ratio of the two medians
/// is what everything the game does beyond those draws costs. The two alternate so that the machine's load falls on
/// both alike.
/// With <c>--lights FOLDER</c> it measures nothing but checks that giving each draw only the local lights that reach it
/// changes no pixel: a night run, and every few seconds one frame's draws replayed twice, each draw given every
/// light its camera chose and then only its own, both pictures saved in FOLDER and compared pixel by pixel.
/// </summary>
public sealed unsafe class SessionBenchmark : IBenchmark
{
    private const int Block = 60;

    public string Name => "session";

    public int Run(string[] args)
    {
        double seconds = 60.0;
        string? lightsFolder = null;
        if (args.Length > 0 && args[0] == "--lights")
        {
            if (args.Length < 2) return Fail("--lights needs the folder the pictures go to");
            lightsFolder = Path.GetFullPath(args[1]);
            Directory.CreateDirectory(lightsFolder);
        }
        else if (args.Length > 0 && args[0] == "--quick") seconds = 10.0;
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
            host.AddSystem(new PlayLauncher(new PlayTarget(lightsFolder != null ? WeatherType.Night : WeatherType.Sun, null)));
            GameScenes.Register(host);
            host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
            result = lightsFolder != null ? CompareLights(host, backend, lightsFolder) : Measure(host, backend, seconds);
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

    /// <summary>Runs the game until the count-down ends, then makes the player's drone untouchable; null when the run never started.</summary>
    private static Drone? StartFlying(GameHost host)
    {
        bool flying = false;
        UIMainGame.giveControlToUser += () => flying = true;
        var watch = Stopwatch.StartNew();
        while (!flying)
        {
            host.RunFrame();
            if (host.ServiceFaults.Count > 0)
            {
                Fail(string.Join("; ", host.ServiceFaults));
                return null;
            }
            if (watch.Elapsed.TotalSeconds > 120.0)
            {
                Fail("the run never started (no count-down's end within 120 s)");
                return null;
            }
        }
        var drone = GameManager.Instance.LocalPlayerDroneScript ?? throw new InvalidOperationException("no player drone");
        foreach (var c in drone.Cols) c.Enabled = false;
        if (drone.checkpointCollider != null) drone.checkpointCollider.Enabled = false;
        host.Time.TargetFrameRate = 0; // the cap off: as fast as it goes, both loops alike
        return drone;
    }

    private static int Measure(GameHost host, RaylibBackend backend, double seconds)
    {
        var drone = StartFlying(host);
        if (drone == null) return 1;

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 5.0) host.RunFrame();

        var game = new List<double>(8192);
        var bare = new List<double>(8192);
        long draws = 0;
        var recording = new DrawRecording();
        var replay = new BareReplay(backend.Scene, host.Rendering);
        var lights = new LightCount();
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
            lights.Add(recording);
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
        Console.WriteLine(string.Create(inv, $"load average {LoadAverage()}, {game.Count} game frames in {total:F1} s, {bare.Count} bare frames; the last recording: {recording.Draws.Count} meshes, {Triangles(recording)} triangles; over all the recordings, {lights}"));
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

    /// <summary>
    /// Every few seconds of a night run, one frame's draws replayed with every chosen light and with each draw's own,
    /// saved as PNGs and compared; fails when a pixel differs by more than the float rounding of a changed sum can.
    /// </summary>
    private static int CompareLights(GameHost host, RaylibBackend backend, string folder)
    {
        var drone = StartFlying(host);
        if (drone == null) return 1;
        var recording = new DrawRecording();
        var replay = new BareReplay(backend.Scene, host.Rendering);
        var inv = CultureInfo.InvariantCulture;
        int worst = 0;
        for (int shot = 1; shot <= 4; shot++)
        {
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalSeconds < 3.0) host.RunFrame();
            backend.Scene.RecordNextFrame = recording;
            host.RunFrame();
            string every = Path.Combine(folder, $"night-{shot}-every-light.png");
            string own = Path.Combine(folder, $"night-{shot}-own-lights.png");
            string again = Path.Combine(folder, $"night-{shot}-every-light-again.png");
            replay.Frame(recording, everyLight: true, capture: every);
            replay.Frame(recording, everyLight: false, capture: own);
            replay.Frame(recording, everyLight: true, capture: again);
            var (repeat, _) = Differ(every, again);
            var (differ, most) = Differ(every, own);
            worst = Math.Max(worst, most);
            var count = new LightCount();
            count.Add(recording);
            Console.WriteLine(string.Create(inv, $"shot {shot}: {recording.Draws.Count} meshes, {count}; {differ} of {1280 * 720} pixels differ (at most by {most} of 255), {repeat} between two replays alike"));
        }
        if (!drone.IsAlive) return Fail("the player's drone crashed on autopilot");
        Console.WriteLine("lights: " + (worst <= 1 ? "no pixel differs by more than float rounding" : $"a pixel differs by {worst}"));
        return worst <= 1 ? 0 : 1;
    }

    private static unsafe (int Count, int Most) Differ(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            if (first.Width != second.Width || first.Height != second.Height) return (int.MaxValue, 255);
            var pa = Raylib.LoadImageColors(first);
            var pb = Raylib.LoadImageColors(second);
            int count = 0, most = 0;
            for (int i = 0; i < first.Width * first.Height; i++)
            {
                int d = Math.Max(Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Abs(pa[i].G - pb[i].G)), Math.Abs(pa[i].B - pb[i].B));
                if (d == 0) continue;
                count++;
                most = Math.Max(most, d);
            }
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            return (count, most);
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    /// <summary>How many local lights recorded draws were given on average, against how many their cameras chose.</summary>
    private sealed class LightCount
    {
        private long _given, _chosen, _draws, _lit;

        public void Add(DrawRecording recording)
        {
            foreach (var view in recording.Views)
            {
                for (int i = view.First; i < view.First + view.Count; i++)
                {
                    int n = System.Numerics.BitOperations.PopCount(recording.Draws[i].Lights);
                    _given += n;
                    if (n > 0) _lit++;
                    _chosen += view.Lights.Count;
                    _draws++;
                }
            }
        }

        public override string ToString()
        {
            double draws = Math.Max(1, _draws);
            return string.Create(CultureInfo.InvariantCulture, $"{_given / draws:F2} local lights per draw of {_chosen / draws:F2} chosen ({100.0 * _lit / draws:F0} % of the draws lit by one)");
        }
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
        /// <param name="everyLight">Each draw given every light its camera chose, as if none were left out.</param>
        /// <param name="capture">Where to save the picture, when it is wanted.</param>
        public void Frame(DrawRecording recording, bool everyLight = false, string? capture = null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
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
                scene.PrepareMeshShader(world, view);
                DrawPass pass = (DrawPass)(-1);
                for (int i = view.First; i < view.First + view.Count; i++)
                {
                    var d = recording.Draws[i];
                    if (d.Pass != pass)
                    {
                        pass = d.Pass;
                        if (pass == DrawPass.Sky)
                        {
                            scene.SetMeshBend(noBend);
                            Rlgl.DisableDepthMask();
                            Rlgl.DisableDepthTest();
                        }
                        else
                        {
                            scene.SetMeshBend(bend);
                            Rlgl.EnableDepthTest();
                            if (pass == DrawPass.SeeThrough) Rlgl.DisableDepthMask();
                            else Rlgl.EnableDepthMask();
                        }
                    }
                    scene.SetMeshEmission(d.Emission);
                    scene.UseLocalLights(everyLight ? view.Lights.All : d.Lights);
                    // The material's shader follows the lights: the one without their loop when there are none.
                    var material = scene.Material;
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
            if (capture != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, capture);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
    }
}
