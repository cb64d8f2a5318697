/*
 * Starts the game from the command line and turns the way it ends into the process's exit code.
 * The launch plan and the assets folder are checked first, so a refusal there opens no window.
 * Then a backend is chosen, a host is built on it, the systems and one starting scene are added,
 * and the host runs. The host's using block sits inside the backend's, so the host is disposed
 * while its backend still exists.
 */
using Rotorline.Desktop;
using Rotorline.Engine;

// A null plan is not always a mistake: after --help the code is 0, after a usage error 2, so it is
// returned as it stands.
var plan = LaunchPlan.Prepare(args, Console.Out, Console.Error, out int refused);
if (plan == null) return refused;
var options = plan.Options;

string assets = DataPaths.DefaultAssetsFolder();
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine(new AssetsMissingException(assets).Message);
    return 1;
}

// Stays null when headless; the code below tests it to decide on screenshots, window keeping and
// sound.
RaylibBackend? window = null;
IPlatformBackend backend;
if (options.Headless)
{
    backend = new PacedHeadlessBackend();
}
else
{
    window = RaylibBackend.Open(options.Width, options.Height, options.Fullscreen, options.AntiAliasing, out var failure);
    if (window == null)
    {
        Console.Error.WriteLine(failure);
        return 1;
    }
    backend = window;
}

using (backend)
{
    GameHost host;
    // Only building the host is covered here; an IOException thrown later, while the game runs, is
    // not reported as a data folder problem.
    try
    {
        // The boot makes its pooled copies as many a frame as fit in half a frame at 60 a second, not one a frame.
        var hostOptions = new HostOptions { DataFolder = options.DataDir, AssetsFolder = assets, WorkMillisecondsPerFrame = 8.0 };
        hostOptions.StaticStateAssemblies.Add(typeof(Rotorline.Game.GameScenes).Assembly);
        host = new GameHost(backend, hostOptions);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Rotorline could not use its data folder: {ex.Message}");
        return 1;
    }
    using (host)
    {
        Rotorline.Game.HouseAdNetwork.VideosOff = options.NoVideo;
        Rotorline.Game.DroneAutopilot.On = options.Autopilot;
        Rotorline.Game.DroneAutopilot.HandsOffInWind = options.HandsOffInWind;
        if (options.Clock is { } clock)
        {
            host.Services.Clock = new AnchoredUtcClock(clock);
            host.Log.Info($"The game's clock starts at {clock:O}");
        }
        // Without a window a scenario's screenshot steps still have something to call, which only
        // logs the path; the director gets null instead.
        Action<string> screenshot = window != null ? window.RequestScreenshot : path => host.Log.Info($"No window, so no screenshot for {path}");
        host.AddSystem(new DesktopDirector(window != null ? screenshot : null, options));
        // A size given on the command line or a fullscreen start turns remembering off.
        if (window != null) host.AddSystem(new WindowKeeper(window, remember: !options.WindowGiven && !options.Fullscreen));
        if (options.Play != null) host.AddSystem(new PlayLauncher(options.Play));
        if (options.Versus != null) host.AddSystem(new VersusLauncher(options.Versus));
        ScenarioRunner? runner = null;
        if (plan.Scenario != null)
        {
            runner = new ScenarioRunner(plan.Scenario, new EngineScenarioActions(host, screenshot));
            host.AddSystemFirst(runner);
        }
        if (window != null)
        {
            var sound = RaylibAudioDevice.TryOpen(host.Log, out var soundFailure);
            if (sound != null) host.Audio.UseDevice(sound);
            else host.Audio.ReportNoDevice(soundFailure ?? "");
        }
        host.Log.Info($"Rotorline started{(window == null ? " without a window" : "")}; data folder {host.DataFolder}");
        // One starting scene is loaded: a block preview wins over the gallery when both are asked
        // for.
        if (options.BlockPreview != null)
        {
            Rotorline.Desktop.BlockPreview.Register(host, options.BlockPreview, options.PreviewWeather);
            host.Scenes.LoadImmediately(Rotorline.Desktop.BlockPreview.SceneName);
        }
        else if (options.Gallery)
        {
            Gallery.Register(host);
            host.Scenes.LoadImmediately(Gallery.SceneName);
        }
        else
        {
            Rotorline.Game.GameScenes.Register(host);
            host.Scenes.LoadImmediately(nameof(Rotorline.Game.GameLevels.SplashScreen));
        }
        host.Run();
        // A damaged installation has already said so in one sentence on the error output (through the log).
        if (host.DamagedInstall != null) return 1;
        // With a scenario, its runner decides the exit code, unless a damaged installation has
        // already returned 1.
        if (runner != null)
        {
            if (runner.Outcome == ScenarioOutcome.Invalid) LaunchPlan.WriteUsageError(Console.Error, runner.Failure ?? "the scenario cannot be played");
            return runner.ExitCode;
        }
    }
}
return 0;
