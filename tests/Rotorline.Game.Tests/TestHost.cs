/*
 * Builds a headless game for one test and tears it down again. The constructor makes the backend,
 * fills the options, creates the host from both and then attaches the log sink, so lines logged
 * while the host is being constructed come before the sink. Tests advance time through Frames, and
 * Dispose ends the host.
 */
using Rotorline.Engine;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Rotorline.Game.Tests;

/// <summary>A fresh headless host per test, with its own data folder, a captured log and the game's statics reset.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string? dataFolder = null, float frameTime = 1f / 60f, int seed = 12345)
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
        // Names the game's assembly as the one whose statics the host handles, through a type that
        // lives in it.
        options.StaticStateAssemblies.Add(typeof(GameDataManager).Assembly);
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
        var path = Path.Combine(Path.GetTempPath(), "rotorline-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public void Frames(int n) => Host.StepFrames(n);

    public void Dispose()
    {
        Host.Dispose();
    }
}
