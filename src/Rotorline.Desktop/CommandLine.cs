using System.Globalization;

namespace Rotorline.Desktop;

/// <summary>The desktop build's options.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        usage: Rotorline [options]
          --data-dir PATH          keep the player's files in PATH instead of the usual data folder
          --window WxH             window size in pixels (default 1280x720)
          --fullscreen             start in full screen
          --quit-after SECONDS     quit after this many seconds
          --screenshot SECONDS:PATH
                                   save a PNG of the window at that time (may be repeated)
          --gallery                open the gallery scene that shows every presentation capability
          --block NAME[,NAME...]   fly a camera down these landscape blocks laid end to end (NAME:top looks from above)
          --scenario FILE          play the steps of a scenario file, then quit (exit code 0 when all held)
          --play endless:Sun|Fog|Night
          --play level:ID          boot as usual, then go from the main menu straight into that session
          --help                   show this text
        """;

    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public float? QuitAfter { get; private set; }
    public List<(float Seconds, string Path)> Screenshots { get; } = new();
    public bool ShowHelp { get; private set; }
    public bool Gallery { get; private set; }
    public string? ScenarioFile { get; private set; }
    public string? BlockPreview { get; private set; }

    /// <summary>The session to start once the main menu is up: an endless weather, or a level id.</summary>
    public PlayTarget? Play { get; private set; }

    /// <summary>Reads the options; on a mistake returns null and says what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    result.ShowHelp = true;
                    break;
                case "--gallery":
                    result.Gallery = true;
                    break;
                case "--block":
                    result.BlockPreview = Next();
                    if (string.IsNullOrWhiteSpace(result.BlockPreview))
                    {
                        error = "--block needs a block name such as EB_CANYON";
                        return null;
                    }
                    break;
                case "--fullscreen":
                    result.Fullscreen = true;
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    result.DataDir = dir;
                    break;
                case "--window":
                    var size = Next();
                    if (!TryParseSize(size, out int w, out int h))
                    {
                        error = $"--window needs a size like 1280x720, not '{size}'";
                        return null;
                    }
                    result.Width = w;
                    result.Height = h;
                    break;
                case "--scenario":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--scenario needs a file";
                        return null;
                    }
                    result.ScenarioFile = file;
                    break;
                case "--play":
                    var target = Next();
                    var play = PlayTarget.Parse(target, out var playError);
                    if (play == null)
                    {
                        error = playError;
                        return null;
                    }
                    result.Play = play;
                    break;
                case "--quit-after":
                    var q = Next();
                    if (!TryParseSeconds(q, out float seconds))
                    {
                        error = $"--quit-after needs a number of seconds, not '{q}'";
                        return null;
                    }
                    result.QuitAfter = seconds;
                    break;
                case "--screenshot":
                    var shot = Next();
                    int colon = shot?.IndexOf(':', StringComparison.Ordinal) ?? -1;
                    if (shot == null || colon <= 0 || colon == shot.Length - 1 || !TryParseSeconds(shot[..colon], out float at))
                    {
                        error = $"--screenshot needs SECONDS:PATH, not '{shot}'";
                        return null;
                    }
                    result.Screenshots.Add((at, shot[(colon + 1)..]));
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        return result;
    }

    private static bool TryParseSeconds(string? text, out float seconds)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && float.IsFinite(seconds);

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 240 && width <= 16384 && height <= 16384;
    }
}

/// <summary>What <c>--play</c> asks for: an endless run in a weather, or a career level by id.</summary>
public sealed record PlayTarget(Rotorline.Game.WeatherType? Weather, string? LevelId)
{
    public static PlayTarget? Parse(string? text, out string? error)
    {
        error = null;
        int colon = text?.IndexOf(':', StringComparison.Ordinal) ?? -1;
        if (text == null || colon <= 0 || colon == text.Length - 1)
        {
            error = $"--play needs endless:Sun|Fog|Night or level:ID, not '{text}'";
            return null;
        }
        string kind = text[..colon];
        string value = text[(colon + 1)..];
        if (kind == "endless")
        {
            foreach (var w in Enum.GetValues<Rotorline.Game.WeatherType>())
                if (string.Equals(w.ToString(), value, StringComparison.OrdinalIgnoreCase)) return new PlayTarget(w, null);
            error = $"--play endless needs Sun, Fog or Night, not '{value}'";
            return null;
        }
        if (kind == "level") return new PlayTarget(null, value);
        error = $"--play needs endless:Sun|Fog|Night or level:ID, not '{text}'";
        return null;
    }
}

/// <summary>
/// Starts the asked-for session as the menus would: waits for the main menu to be up after the boot, fills
/// the current level record and loads the main game scene.
/// </summary>
public sealed class PlayLauncher(PlayTarget target) : Rotorline.Engine.IEngineSystem
{
    private bool _done;
    private int _menuFrames;

    /// <summary>The level record for the target, or null with the reason (an id the catalogue does not know).</summary>
    public static Rotorline.Game.LevelMap? Resolve(PlayTarget target, out string? error)
    {
        error = null;
        if (target.Weather is Rotorline.Game.WeatherType weather)
        {
            Rotorline.Game.CurrentGame.currEndlessModeWeatherType = weather;
            return new Rotorline.Game.LevelMap { _gameType = Rotorline.Game.GameType.Highscore };
        }
        var level = Rotorline.Game.MainMenu.FindLevel(target.LevelId ?? "");
        if (level == null) error = $"--play: there is no level with the id '{target.LevelId}'; staying in the main menu.";
        return level;
    }

    void Rotorline.Engine.IEngineSystem.BeginFrame(Rotorline.Engine.GameHost host)
    {
        if (_done) return;
        if (host.Scenes.ActiveSceneName != nameof(Rotorline.Game.GameLevels.MainMenu))
        {
            _menuFrames = 0;
            return;
        }
        // One frame for the menu to settle (it clears the level record when it opens).
        if (++_menuFrames < 2) return;
        _done = true;
        var level = Resolve(target, out var error);
        if (level == null)
        {
            host.Log.Error(error ?? "--play: nothing to play");
            Console.Error.WriteLine("Rotorline: " + error);
            return;
        }
        Rotorline.Game.CurrentGame.currentLevelData = level;
        host.Log.Info($"--play: starting {(target.Weather is { } w ? "an endless run in " + w : "level " + target.LevelId)}");
        Rotorline.Game.LevelLoader.Instance.LoadLevel(Rotorline.Game.GameLevels.MainLevel, true);
    }
}
