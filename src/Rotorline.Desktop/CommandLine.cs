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
