using System.Reflection;
using Rotorline.Engine;

namespace Rotorline.TestSupport;

/// <summary>
/// A fresh headless host per test, with its own data folder (deleted again on dispose), a captured log and
/// the statics of the registered assemblies reset.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TempFolder? _ownFolder;

    /// <summary>
    /// Assemblies whose static state every new test host resets, beside the engine's own. A test project
    /// that drives the game adds the game's assembly once, when it loads.
    /// </summary>
    public static List<Assembly> StaticStateAssemblies { get; } = new();

    /// <param name="dataFolder">A folder the caller owns (and deletes); a fresh one of the host's own when null.</param>
    public TestHost(string? dataFolder = null, float frameTime = 1f / 60f, int seed = 12345)
    {
        if (dataFolder == null) _ownFolder = new TempFolder();
        DataFolder = dataFolder ?? _ownFolder!.Path;
        Backend = new HeadlessBackend(frameTime);
        var options = new HostOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = System.IO.Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            LogToFile = false,
            RandomSeed = seed,
        };
        options.StaticStateAssemblies.AddRange(StaticStateAssemblies);
        Host = new GameHost(Backend, options);
        Log = new CaptureLogSink();
        Host.Log.AddSink(Log);
    }

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public CaptureLogSink Log { get; }
    public string DataFolder { get; }

    public void Frames(int n) => Host.StepFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        _ownFolder?.Dispose();
    }
}

/// <summary>A new empty folder under the temporary folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rotorline-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public override string ToString() => Path;

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open (a failing test's host) is left for the system's own clean-up.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
