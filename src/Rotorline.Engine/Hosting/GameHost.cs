using System.Reflection;

namespace Rotorline.Engine;

/// <summary>How a host is set up.</summary>
public sealed class HostOptions
{
    /// <summary>The persistent-data folder; null uses the platform's (see <see cref="DataPaths"/>).</summary>
    public string? DataFolder { get; set; }

    /// <summary>The assets folder; null uses the one beside the executable.</summary>
    public string? AssetsFolder { get; set; }

    /// <summary>Seeds the game's random source. Tests and benchmarks only; the game never seeds.</summary>
    public int? RandomSeed { get; set; }

    public bool LogToConsole { get; set; } = true;
    public bool LogToFile { get; set; } = true;

    /// <summary>
    /// The game's assemblies: their static events and reset methods are cleared when the host starts, and
    /// their component types may appear in template files.
    /// </summary>
    public List<Assembly> StaticStateAssemblies { get; } = new();

    /// <summary>
    /// A service made on first use because nothing booted it is a fault that throws (tests), rather than a
    /// warning the game logs and survives.
    /// </summary>
    public bool StrictServices { get; set; }

    /// <summary>
    /// How long a frame may spend on work the game spreads over frames in pieces (the pool's first copies): as
    /// many pieces as fit, at least one. 0, where a host starts, is one piece a frame, so that a headless run
    /// takes the same frames on every machine; the desktop build gives its frames a share.
    /// </summary>
    public double WorkMillisecondsPerFrame { get; set; }

    public const string LogFileName = "rotorline.log";
}

/// <summary>The assets folder is missing: the game cannot run without it.</summary>
public sealed class AssetsMissingException(string path)
    : Exception($"The game's assets folder was not found at {path}. Reinstall the game or run it from its build folder.")
{
    public string AssetsPath { get; } = path;
}

/// <summary>A part of the engine that takes its turn at fixed points of the frame (physics, input, audio, drawing data).</summary>
public interface IEngineSystem
{
    /// <summary>After the platform has been polled, before scene loads are applied.</summary>
    void BeginFrame(GameHost host) { }

    /// <summary>Inside each physics step, after the components' physics-step hooks.</summary>
    void FixedStep(GameHost host, float deltaTime) { }

    /// <summary>After the late-frame hooks, before drawing.</summary>
    void BeforeRender(GameHost host) { }

    /// <summary>When the host shuts down.</summary>
    void Shutdown(GameHost host) { }
}

/// <summary>
/// Runs the frame loop against a backend. One host runs at a time; the static facades (<see cref="Time"/>,
/// <see cref="Log"/>, <see cref="Scenes"/>, ...) speak to it. Starting a host resets the game's static state.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static GameHost? _current;
    private readonly List<IEngineSystem> _systems = new();
    private bool _paused;
    private bool _quitting;
    private bool _disposed;
    private readonly bool _strictServices;
    private readonly List<string> _serviceFaults = new();

    public GameHost(IPlatformBackend backend, HostOptions? options = null)
    {
        options ??= new HostOptions();
        Backend = backend;
        string assets = Path.GetFullPath(options.AssetsFolder ?? DataPaths.DefaultAssetsFolder());
        if (!Directory.Exists(assets)) throw new AssetsMissingException(assets);

        _current?.Dispose();
        _current = this;

        Log = new Logger();
        Time = new GameClock();
        Log.BindFrameCounter(() => Time.FrameCount);
        DataFolder = Path.GetFullPath(options.DataFolder ?? DataPaths.DefaultDataFolder());
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        PrepareDataFolder(options.LogToFile);

        _strictServices = options.StrictServices;
        WorkMillisecondsPerFrame = options.WorkMillisecondsPerFrame;
        Random = new RandomSource(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Resources = new ResourceStore(assets, Log);
        Prefs = new Preferences(Path.Combine(DataFolder, Preferences.FileName), Log);
        var clock = new AnchoredUtcClock();
        Services = new PlatformServices
        {
            Clock = clock,
            Analytics = new LocalAnalytics(DataFolder, () => clock.UtcNow),
            Browser = new ConfiguredBrowser(Resources.LoadTextQuietly(ConfiguredBrowser.LinksResource)),
            ProfanityFilter = new WordListProfanityFilter(() => Resources.LoadTextQuietly(WordListProfanityFilter.WordsResource)),
        };
        // Engine systems take their turns in this order: the devices are read before the UI handles them.
        _systems.Add(Input = new InputSystem());
        AddSystem(UI = new Rotorline.Engine.UI.UiSystem(this));
        AddSystem(Physics = new PhysicsWorld(this));
        AddSystem(Rendering = new RenderWorld());
        _systems.Add(Audio = new AudioSystem(this));

        var gameAssemblies = options.StaticStateAssemblies.ToArray();
        TemplateReader? reader = null;
        Resources.RegisterTemplateLoader(TemplateReader.Extension, (path, text) => (reader ??= new TemplateReader(gameAssemblies)).Read(text, path));
        foreach (var assembly in gameAssemblies) StaticState.Sweep(assembly);
        StaticState.ResetAll();
        Backend.Attach(this);
    }

    // The game plays on without a usable data folder: every writer reports its own failure and keeps
    // what it holds in memory.
    private void PrepareDataFolder(bool logToFile)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {DataFolder} could not be created: {ex.Message}");
            return;
        }
        if (logToFile)
        {
            try
            {
                Log.AddSink(new FileLogSink(Path.Combine(DataFolder, HostOptions.LogFileName)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file: {ex.Message}");
            }
        }
        int removed = AtomicFile.RemoveStaleTemporaries(DataFolder);
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by interrupted writes in {DataFolder}.");
    }

    /// <summary>The running host.</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("No game host is running.");

    public static GameHost? CurrentOrNull => _current;

    public IPlatformBackend Backend { get; }
    public Logger Log { get; }
    public GameClock Time { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public ResourceStore Resources { get; }
    public Preferences Prefs { get; }

    /// <summary>Faults of the game's wiring reported so far (services made on first use because nothing booted them).</summary>
    public IReadOnlyList<string> ServiceFaults => _serviceFaults;

    /// <summary>
    /// Reports a fault of the game's wiring: logged as a warning and kept in <see cref="ServiceFaults"/>;
    /// under <see cref="HostOptions.StrictServices"/> it also throws, so the caller's test fails.
    /// </summary>
    /// <exception cref="InvalidOperationException">The host is strict.</exception>
    public void ReportServiceFault(string message)
    {
        _serviceFaults.Add(message);
        Log.Warning(message);
        if (_strictServices) throw new InvalidOperationException(message);
    }

    /// <summary>Clock, analytics and browser; tests may replace them.</summary>
    public PlatformServices Services { get; }

    /// <summary>
    /// How long a frame may spend on work spread over frames in pieces (<see cref="HostOptions.WorkMillisecondsPerFrame"/>).
    /// </summary>
    public double WorkMillisecondsPerFrame { get; set; }

    /// <summary>
    /// True while nothing on screen moves (a splash screen with nothing but its loading bar, a loading cover fully
    /// up): a longer frame shows nowhere then, so work spread over frames may take <see cref="StillShareFactor"/>
    /// times its share, and fewer frames pass. Whoever puts such a screen up says so, and clears it before
    /// anything moves again (a fade, a menu).
    /// </summary>
    public bool ScreenHoldsStill { get; set; }

    /// <summary>How many shares a frame may spend on spread-out work while the screen holds still.</summary>
    public const double StillShareFactor = 4.0;

    /// <summary>This frame's share of spread-out work: <see cref="WorkMillisecondsPerFrame"/>, more while the screen holds still.</summary>
    public double WorkMillisecondsThisFrame => ScreenHoldsStill ? StillShareFactor * WorkMillisecondsPerFrame : WorkMillisecondsPerFrame;

    public PhysicsWorld Physics { get; }
    public Rotorline.Engine.UI.UiSystem UI { get; }
    public RenderWorld Rendering { get; }
    public InputSystem Input { get; }
    public AudioSystem Audio { get; }
    public string DataFolder { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>The platform state read at the start of this frame.</summary>
    public PlatformState Platform { get; private set; }

    /// <summary>True while the window is minimised or has lost focus.</summary>
    public bool IsPaused => _paused;

    /// <summary>
    /// The sentence that stopped the game because one of its own files is damaged or missing; null while all
    /// is well. The desktop build prints it and exits with code 1.
    /// </summary>
    public string? DamagedInstall { get; private set; }

    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Raised when the application loses (true) or regains (false) the player's attention.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Raised once when the application is about to quit, after the components' quit hooks.</summary>
    public event Action? ApplicationQuitting;

    /// <summary>Raised at the end of every frame, after end-of-frame routines and destruction.</summary>
    public event Action? FrameEnded;

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>Adds a system that takes its turn before all others (a scenario acting in place of the devices).</summary>
    public void AddSystemFirst(IEngineSystem system) => _systems.Insert(0, system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T match) return match;
        return null;
    }

    /// <summary>Asks the loop to stop at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// One of the game's own files cannot be used, so what would run would be half a game: says so in one
    /// sentence naming the file (<paramref name="problem"/> ends it: "is missing", "is not well-formed XML"),
    /// keeps the sentence in <see cref="DamagedInstall"/> and quits at the end of the frame. Only the first
    /// file reported counts: what the rest of the boot finds wrong after it is mostly its consequence.
    /// </summary>
    public void StopForDamagedFile(string file, string problem)
    {
        if (DamagedInstall != null) return;
        DamagedInstall = $"Rotorline cannot start because its file {file} {problem}; reinstall the game.";
        Log.Error(DamagedInstall);
        Quit();
    }

    /// <summary>Runs frames until the game quits or the window closes.</summary>
    public void Run()
    {
        while (!HasQuit) RunFrame();
    }

    /// <summary>One frame, with the time the backend reports.</summary>
    public void RunFrame()
    {
        if (HasQuit || _disposed) return;
        float delta = Backend.BeginFrame();
        Frame(delta);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames && !HasQuit; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Time.RealtimeSinceStartup + seconds - 1e-6;
        while (Time.RealtimeSinceStartup < end && !HasQuit) RunFrame();
    }

    /// <summary>Runs frames until the condition holds (true) or <paramref name="maxSeconds"/> of real time pass (false).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Time.RealtimeSinceStartup + maxSeconds;
        while (!condition())
        {
            if (Time.RealtimeSinceStartup >= end || HasQuit) return condition();
            RunFrame();
        }
        return true;
    }

    private void Frame(float realDelta)
    {
        // 1. Time
        Time.BeginFrame(realDelta);

        // 2. Platform and input
        var state = Backend.Poll();
        Platform = state;
        UpdatePause(!state.Focused || state.Minimized);
        if (state.CloseRequested) QuitRequested = true;
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame(this);

        // 3. A finished scene load
        Scenes.ApplyPendingLoad();

        // 4. Physics steps. Pending first-frame hooks run first, so that no component's first physics
        // step comes before its first frame hook.
        Lifecycle.RunStarts();
        int steps = 0;
        while (Time.TryTakeFixedStep(steps))
        {
            steps++;
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(this, Time.FixedDeltaTime);
                Routines.ResumeFixed();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        // 5-9. First frames, frames, routines, tweens, late frames
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeFrame();
        Tweens.Advance(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.RunLateUpdates();

        // 10. Drawing
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeRender(this);
        Backend.Render();

        // 11. End of frame
        Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroyed();
        Backend.EndFrame();
        FrameEnded?.Invoke();

        if (QuitRequested && !_quitting) Shutdown();
    }

    private void UpdatePause(bool paused)
    {
        if (paused == _paused) return;
        ChangePause(paused);
    }

    // Kept apart from UpdatePause: the lambda's captured flag would otherwise be allocated every frame.
    private void ChangePause(bool paused)
    {
        _paused = paused;
        Lifecycle.ForEachRunning(c => c.CallApplicationPause(paused));
        SafeRaise(ApplicationPaused, paused);
        if (paused) Prefs.Save();
    }

    private void SafeRaise(Action<bool>? handlers, bool value)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(value);
            }
            catch (Exception ex)
            {
                Log.Error($"An application-pause listener failed: {ex}");
            }
        }
    }

    private void Shutdown()
    {
        _quitting = true;
        Lifecycle.ForEachRunning(c => Lifecycle.Invoke(c, LifecycleHook.OnApplicationQuit));
        try
        {
            ApplicationQuitting?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"A quit listener failed: {ex}");
        }
        Prefs.Save();
        foreach (var s in _systems)
        {
            try
            {
                s.Shutdown(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{s.GetType().Name} failed to shut down: {ex}");
            }
        }
        HasQuit = true;
        Log.Info("Game quit");
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (!HasQuit && !_quitting) Prefs.Save();
        _disposed = true;
        Routines.Clear();
        Tweens.Clear();
        Log.Close();
        if (_current == this) _current = null;
    }
}

/// <summary>The running application: quitting and its pause state.</summary>
public static class Application
{
    public static void Quit() => GameHost.CurrentOrNull?.Quit();
    public static bool IsPaused => GameHost.CurrentOrNull?.IsPaused ?? false;
    public static string PersistentDataPath => GameHost.Current.DataFolder;

    /// <summary>Asks the platform to keep the screen from sleeping (during play); false returns it to the system setting.</summary>
    public static bool KeepScreenOn { get; set; }
    public static int TargetFrameRate
    {
        get => GameHost.Current.Time.TargetFrameRate;
        set => GameHost.Current.Time.TargetFrameRate = value;
    }
}
