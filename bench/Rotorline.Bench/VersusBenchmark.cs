using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rotorline.Desktop;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Bench;

/// <summary>
/// A versus race of the whole game, headless, over real UDP on 127.0.0.1: the game hosts, a scripted opponent
/// on LiteNetLib joins, takes the course and flies a state 20 times a second. Frames are paced at 60 a second of
/// real time (the link's own timers run on it). After the count-down and a warm-up, 30 s are measured: the bytes
/// one player's game sends on the wire (UDP and IP headers included) per second, and the time and the bytes
/// allocated of the network's work in a frame (polling, checking and reading packets, sending the state, moving
/// the opponent's drone).
/// </summary>
public sealed class VersusBenchmark : IBenchmark
{
    public string Name => "versus";

    private const int Port = 28799;
    private const double MeasureSeconds = 30.0;

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-versus-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1, StrictServices = true };
        options.StaticStateAssemblies.Add(typeof(GameScenes).Assembly);
        var backend = new PacedHeadlessBackend();
        using var host = new GameHost(backend, options);
        GameScenes.Register(host);
        host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        if (!host.RunUntil(() => host.Scenes.ActiveSceneName == nameof(GameLevels.MainMenu), 60f)) return Fail("no main menu");
        host.RunSeconds(1f);
        ResourceManager.Instance.GiveCash(5000);

        var match = RTMMatchManager.Instance;
        if (!match.Host(Port)) return Fail("cannot host: " + match.StatusText);
        using var link = new LiteNetRtmTransport();
        var peer = new RTMScriptedPeer(link) { KeepStates = false };
        if (!link.Join("127.0.0.1", Port, RTMMatchManager.ConnectionKey(), out var error)) return Fail("cannot join: " + error);
        bool Pump(Func<bool> done, float seconds) => host.RunUntil(() =>
        {
            peer.Pump();
            return done();
        }, seconds);
        if (!Pump(() => match.State == RTMMatchManager.Phase.Lobby, 10f)) return Fail("no handshake");
        match.ChooseClass(DroneData.DroneClass.C);
        peer.ChooseClass(DroneData.DroneClass.C);
        if (!Pump(() => match.State == RTMMatchManager.Phase.Racing, 20f)) return Fail("the race never started");
        if (!Pump(() => ScoringSystem.Instance.p1RaceTime > 0.5f, 15f)) return Fail("the count-down never handed over");
        var drone = GameManager.Instance.LocalPlayerDroneScript ?? throw new InvalidOperationException("no player drone");
        foreach (var c in drone.Cols) c.Enabled = false;

        float streamStart = (float)host.Time.RealtimeSinceStartup;
        double nextState = 0;
        var at = new Vector3(-40f, 100f, -300f);
        void Frame()
        {
            double now = host.Time.RealtimeSinceStartup;
            if (now >= nextState)
            {
                nextState = Math.Max(nextState + RTMMatchManager.StateInterval, now - RTMMatchManager.StateInterval);
                at.Z += 250f * RTMMatchManager.StateInterval;
                peer.SendState((float)now - streamStart, at);
            }
            host.RunFrame();
            peer.Pump();
        }
        // Warm-up: the corridor fills, the pool has its copies, the link settles.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 10) Frame();
        if (match.State != RTMMatchManager.Phase.Racing) return Fail("the race ended during the warm-up: " + match.StatusText);

        var traffic0 = match.Traffic;
        double tick0 = match.TickSeconds;
        long frames0 = match.TickFrames, bytes0 = match.TickBytesAllocated;
        int states0 = peer.StatesReceived;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < MeasureSeconds) Frame();
        double seconds = clock.Elapsed.TotalSeconds;
        var traffic = match.Traffic;
        long frames = match.TickFrames - frames0;
        double sentPerSecond = (traffic.BytesSent - traffic0.BytesSent) / seconds;
        double receivedPerSecond = (traffic.BytesReceived - traffic0.BytesReceived) / seconds;
        double msPerFrame = (match.TickSeconds - tick0) * 1000.0 / Math.Max(1, frames);
        double bytesPerFrame = (match.TickBytesAllocated - bytes0) / (double)Math.Max(1, frames);
        double statesPerSecond = (peer.StatesReceived - states0) / seconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{frames} frames in {seconds:F1} s; states received by the opponent {statesPerSecond:F1}/s; this game received {receivedPerSecond:F0} B/s; packets sent {(traffic.PacketsSent - traffic0.PacketsSent) / seconds:F1}/s; dropped {match.Guard.Dropped}"));
        Console.WriteLine(FormattableString.Invariant($"versus: {sentPerSecond:F0} B/s per player, {msPerFrame:F4} ms per frame, {bytesPerFrame:F1} B per frame"));
        match.Leave();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("versus: " + why);
        return 1;
    }
}
