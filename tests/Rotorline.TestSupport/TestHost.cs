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
    private readonly bool _strict;

    /// <summary>
    /// Assemblies whose static state every new test host resets, beside the engine's own. A test project
    /// that drives the game adds the game's assembly once, when it loads.
    /// </summary>
    public static List<Assembly> StaticStateAssemblies { get; } = new();

    /// <param name="dataFolder">A folder the caller owns (and deletes); a fresh one of the host's own when null.</param>
    /// <param name="strictServices">
    /// A service made on first use because nothing booted it fails the test: the look-up throws, and the
    /// host's disposal throws too, in case a frame hook caught the first throw. Off only for tests of that
    /// fallback itself.
    /// </param>
    /// <param name="assetsFolder">The game's assets; the copy beside the test assembly when null.</param>
    public TestHost(string? dataFolder = null, float frameTime = 1f / 60f, int seed = 12345, bool strictServices = true, string? assetsFolder = null)
    {
        if (dataFolder == null) _ownFolder = new TempFolder();
        DataFolder = dataFolder ?? _ownFolder!.Path;
        Backend = new HeadlessBackend(frameTime);
        var options = new HostOptions
        {
            DataFolder = DataFolder,
            AssetsFolder = assetsFolder ?? System.IO.Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            LogToFile = false,
            RandomSeed = seed,
            StrictServices = strictServices,
        };
        _strict = strictServices;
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

    /// <summary>Presses a key as the keyboard would: down for one frame, then up for one.</summary>
    public void PressKey(Key key)
    {
        Host.Input.Pending.SetKey(key, true);
        Frames(1);
        Host.Input.Pending.SetKey(key, false);
        Frames(1);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _ownFolder?.Dispose();
        }
        if (_strict && Host.ServiceFaults.Count > 0) throw new InvalidOperationException(FaultReport());
    }

    /// <summary>The faults, with the errors a frame hook logged when it caught one (they carry the call stack).</summary>
    private string FaultReport()
    {
        var text = new System.Text.StringBuilder("The test reached services nothing booted: ");
        text.AppendJoin("; ", Host.ServiceFaults);
        foreach (var e in Log.Entries)
            if (e.Level == LogLevel.Error && e.Message.Contains("nothing booted", StringComparison.Ordinal)) text.Append('\n').Append(e.Message);
        return text.ToString();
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
