/*
 * Builds a headless game for one test and exposes its host, backend, log and data folder. Tests
 * run one at a time because the game's static state is shared by the whole process.
 */
using Rotorline.Engine;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Rotorline.Game.Tests;

/// <summary>
/// A fresh headless host per test, with the game's static state (events, singleton caches) reset,
/// its own data folder and a captured log.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>
    /// Passing the folder of an earlier host lets a test reopen what that host saved; null gives a
    /// new folder with a unique name.
    /// </summary>
    public GameTestHost(string? dataFolder = null, float frameTime = 1f / 60f, int seed = 4242)
    {
        DataFolder = dataFolder ?? NewDataFolder();
        Backend = new HeadlessBackend(frameTime);
        var options = new HostOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            LogToFile = false,
            RandomSeed = seed,
        };
        // Must be added before the host is constructed from these options.
        options.StaticStateAssemblies.Add(typeof(GameManagerAssemblyMarker).Assembly);
        Host = new GameHost(Backend, options);
        Log = new CaptureLogSink();
        Host.Log.AddSink(Log);
    }

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public CaptureLogSink Log { get; }
    public string DataFolder { get; }

    public static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "rotorline-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>
    /// Only the host is disposed; the data folder stays on disk.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
