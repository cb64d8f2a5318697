/*
 * Turns the command-line arguments into a CommandLine object and carries out the two options that
 * must wait for the main menu. Parse hands the arguments to one static command tree, in which the
 * option parsers check single values and CheckCombinations checks options against each other;
 * Describe then shortens the first mistake to one line. The values of --play and --versus become
 * PlayTarget and VersusTarget records. PlayLauncher and VersusLauncher each take such a record and
 * are called at the start of a frame; they act only once the main menu scene has been active for
 * two frames in a row.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Rotorline.Desktop;

/// <summary>A screenshot asked for on the command line: when, and where the PNG goes.</summary>
public readonly record struct TimedShot(float Seconds, string Path);

/// <summary>
/// The desktop build's options, read by System.CommandLine. A mistake is one line that names the option and
/// the value (shortened when it is long); <c>--help</c> prints every option.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The longest value a message quotes whole; longer ones are cut.</summary>
    public const int MaxQuotedLength = 40;

    /// <summary>The longest error line; anything longer is cut.</summary>
    public const int MaxErrorLength = 200;

    /// <summary>
    /// The column HelpText wraps at. A fixed number keeps the text the same whatever the width of
    /// the console.
    /// </summary>
    private const int HelpWidth = 110;

    /// <summary>
    /// With an arity of zero or one, a bare --data-dir still reaches Text, which answers with this
    /// option's own message; an arity of exactly one would leave that mistake to the library's
    /// wording. The other options that take a value work the same way.
    /// </summary>
    private static readonly Option<string?> DataDirOption = new("--data-dir")
    {
        HelpName = "PATH",
        Description = "keep the player's files in PATH instead of the usual data folder",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => Text(r, "--data-dir needs a folder"),
    };

    /// <summary>
    /// The type is nullable so that Parse can tell "not given" (null) from a size that happens to
    /// equal the default; WindowGiven rests on that difference.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> WindowOption = new("--window")
    {
        HelpName = "WxH",
        Description = "window size in pixels for this run (default: the size the player left it at, first 1280x720; at least 320x240)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseSize,
    };

    /// <summary>
    /// An arity of zero makes this a pure switch: in "--fullscreen false" the word "false" is not
    /// its value but a stray token, which Describe reports as unexpected.
    /// </summary>
    private static readonly Option<bool> FullscreenOption = new("--fullscreen")
    {
        Description = "start in full screen for this run (F11 switches at any time)",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<AntiAliasing?> AntiAliasingOption = new("--anti-aliasing")
    {
        HelpName = "auto|on|off",
        Description = "smooth the edges of what is drawn with 4x multisampling: auto (the default) does on a graphics card "
            + "and not on a software renderer, which could not keep 60 frames a second with it",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseAntiAliasing,
    };

    private static readonly Option<float?> QuitAfterOption = new("--quit-after")
    {
        HelpName = "SECONDS",
        Description = "quit after this many seconds",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => Seconds(r, "--quit-after needs a number of seconds"),
    };

    /// <summary>
    /// The values of repeated --screenshot options are gathered into one argument result, so
    /// ParseShots sees them together and returns a single list.
    /// </summary>
    private static readonly Option<List<TimedShot>> ScreenshotOption = new("--screenshot")
    {
        HelpName = "SECONDS:PATH",
        Description = "save a PNG of the window at that time (may be repeated; not after --quit-after)",
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = ParseShots,
    };

    private static readonly Option<string?> ScenarioOption = new("--scenario")
    {
        HelpName = "FILE",
        Description = "play the steps of a scenario file, then quit (exit code 0 when all held)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => Text(r, "--scenario needs a file"),
    };

    private static readonly Option<bool> GalleryOption = new("--gallery")
    {
        Description = "open the gallery scene that shows every drawing, UI and sound capability",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<PlayTarget?> PlayOption = new("--play")
    {
        HelpName = "TARGET",
        Description = "endless:Sun|Fog|Night or level:ID: boot as usual, then go from the main menu straight into "
            + "that session (an unknown level id is reported and the game stays in the main menu)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParsePlay,
    };

    private static readonly Option<string?> BlockOption = new("--block")
    {
        HelpName = "NAME[,NAME...]",
        Description = "fly a camera down these landscape blocks laid end to end (NAME:top looks from above)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => Text(r, "--block needs a block name such as EB_CANYON"),
    };

    /// <summary>
    /// Null when not given, which Parse turns into Sun. CheckCombinations refuses it without
    /// --block.
    /// </summary>
    private static readonly Option<Rotorline.Game.WeatherType?> WeatherOption = new("--weather")
    {
        HelpName = "Sun|Fog|Night",
        Description = "the --block preview's weather: the sky, fog and lights a run in that weather starts with (default Sun)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseWeather,
    };

    private static readonly Option<bool> NoVideoOption = new("--no-video")
    {
        Description = "the house adverts never have a rewarded video ready (every offer of one says so)",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<DateTime?> ClockOption = new("--clock")
    {
        HelpName = "UTC-TIME",
        Description = "start the game's clock at this UTC time (such as 2026-06-01T14:00:00Z) instead of the computer's; "
            + "it runs on from there (the battery and the mystery box measure their waits by it)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseClock,
    };

    private static readonly Option<VersusTarget?> VersusOption = new("--versus")
    {
        HelpName = "host[:PORT]|join:ADDRESS[:PORT]",
        Description = "boot as usual, then host a versus race (this machine's address is logged and shown) or join the "
            + "one hosted at ADDRESS, and race as soon as both are in, in the selected drone's class (default port 28750)",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseVersus,
    };

    private static readonly Option<bool> AutopilotOption = new("--autopilot")
    {
        Description = "the player's drone flies itself along the corridor's paths (for scripted runs)",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<bool> HandsOffInWindOption = new("--hands-off-in-wind")
    {
        Description = "with --autopilot: the stick is let go inside wind zones, so only the wind moves the drone there "
            + "(the autopilot logs the drone's x as it comes into each zone and leaves it)",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "run without a window, sound or drawing, at 60 frames a second (with --versus, for scripts; no --screenshot)",
        Arity = ArgumentArity.Zero,
    };

    /// <summary>Each of these chooses what the game opens with, so only one may be given.</summary>
    private static readonly Option[] Modes = [GalleryOption, PlayOption, BlockOption, VersusOption];

    /// <summary>
    /// A plain Command has no help option of its own, unlike RootCommand, so this one is added in
    /// BuildRoot. Parse and HelpText both depend on it being there.
    /// </summary>
    private static readonly HelpOption Help = new();

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the options and
    /// Help: BuildRoot puts them in the tree at once and would otherwise find nulls.
    /// </summary>
    private static readonly Command Root = BuildRoot();

    public string? DataDir { get; private set; }
    /// <summary>
    /// Parse repeats 1280 and 720 as its own fallback, so a new default size has to be changed in
    /// both places, and in the --window description.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }

    /// <summary>How the window smooths edges.</summary>
    public AntiAliasing AntiAliasing { get; private set; } = AntiAliasing.Auto;

    /// <summary>True when --window chose this run's size.</summary>
    public bool WindowGiven { get; private set; }

    /// <summary>No rewarded video is ever ready.</summary>
    public bool NoVideo { get; private set; }
    /// <summary>
    /// Null when --quit-after was not given. Zero is a valid value and not the same as null.
    /// </summary>
    public float? QuitAfter { get; private set; }
    /// <summary>
    /// Sorted by time, earliest first, whatever the order on the command line; shots at the same
    /// second keep the order they were typed in.
    /// </summary>
    public IReadOnlyList<TimedShot> Screenshots { get; private set; } = [];
    /// <summary>
    /// When this is true the other properties hold only their defaults, because Parse returns
    /// before it reads them.
    /// </summary>
    public bool ShowHelp { get; private set; }
    public bool Gallery { get; private set; }
    /// <summary>
    /// The path as typed. Parsing checks only that it is not blank, not that the file exists.
    /// </summary>
    public string? ScenarioFile { get; private set; }
    /// <summary>
    /// The text as typed, with its commas and any ":top" ending still in it. Parsing does not check
    /// that the blocks exist.
    /// </summary>
    public string? BlockPreview { get; private set; }

    /// <summary>The weather the block preview is dressed in.</summary>
    public Rotorline.Game.WeatherType PreviewWeather { get; private set; } = Rotorline.Game.WeatherType.Sun;

    /// <summary>The UTC time the game's clock starts at, instead of the computer's.</summary>
    public DateTime? Clock { get; private set; }

    /// <summary>The session to start once the main menu is up: an endless weather, or a level id.</summary>
    public PlayTarget? Play { get; private set; }

    /// <summary>The versus race to host or join once the main menu is up.</summary>
    public VersusTarget? Versus { get; private set; }

    /// <summary>The player's drone flies itself.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>The autopilot lets go of the stick inside wind zones.</summary>
    public bool HandsOffInWind { get; private set; }

    /// <summary>No window: the game runs on a paced headless backend.</summary>
    public bool Headless { get; private set; }

    /// <summary>The names of every option, as typed (for the README check).</summary>
    public static IEnumerable<string> OptionNames()
    {
        // Reads the names from the command tree itself, so an option left out of BuildRoot is
        // missing here too, and --help is included.
        foreach (var option in Root.Options) yield return option.Name;
    }

    /// <summary>Reads the options; on a mistake returns null and says in one line what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // No response files: an argument starting with '@' is an argument like any other.
        var parsed = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Tested before the errors, so that a call the parser takes as a request for help gets it
        // even if another argument is wrong.
        if (parsed.Action is HelpAction) return new CommandLine { ShowHelp = true };
        // Past this point every option that was given has been read without a mistake, so a null
        // below means that the option was absent.
        if (parsed.Errors.Count > 0)
        {
            error = Describe(parsed);
            return null;
        }
        // A null size leads to 1280x720 and WindowGiven false, while "--window 1280x720" gives the
        // same numbers with WindowGiven true.
        var size = parsed.GetValue(WindowOption);
        return new CommandLine
        {
            DataDir = parsed.GetValue(DataDirOption),
            Width = size?.Width ?? 1280,
            Height = size?.Height ?? 720,
            WindowGiven = size != null,
            Fullscreen = parsed.GetValue(FullscreenOption),
            AntiAliasing = parsed.GetValue(AntiAliasingOption) ?? AntiAliasing.Auto,
            NoVideo = parsed.GetValue(NoVideoOption),
            QuitAfter = parsed.GetValue(QuitAfterOption),
            Screenshots = (parsed.GetValue(ScreenshotOption) ?? []).OrderBy(s => s.Seconds).ToList(),
            ScenarioFile = parsed.GetValue(ScenarioOption),
            Gallery = parsed.GetValue(GalleryOption),
            Play = parsed.GetValue(PlayOption),
            BlockPreview = parsed.GetValue(BlockOption),
            PreviewWeather = parsed.GetValue(WeatherOption) ?? Rotorline.Game.WeatherType.Sun,
            Clock = parsed.GetValue(ClockOption),
            Versus = parsed.GetValue(VersusOption),
            Autopilot = parsed.GetValue(AutopilotOption),
            HandsOffInWind = parsed.GetValue(HandsOffInWindOption),
            Headless = parsed.GetValue(HeadlessOption),
        };
    }

    /// <summary>The text of <c>--help</c>: what the game is, how to call it and every option.</summary>
    public static string HelpText()
    {
        // Parsing a literal --help yields the library's help action, whose width can then be set
        // before it runs. The cast relies on Help being part of Root.
        var parsed = Root.Parse(["--help"]);
        var action = (HelpAction)parsed.Action!;
        action.MaxWidth = HelpWidth;
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        // Both streams go to the string writer, so the help text is returned to the caller and not
        // printed.
        parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString().TrimEnd();
    }

    /// <summary>A value for a message: quoted, and cut to <see cref="MaxQuotedLength"/> characters.</summary>
    public static string Quote(string? text)
    {
        if (text == null) return "nothing";
        // The limit counts the text between the quotes. A value of 50 characters shows its first
        // 37, then three dots, which makes 40, and then "(50 characters)"; a value of exactly 40
        // is shown whole.
        return text.Length <= MaxQuotedLength ? $"'{text}'" : $"'{text[..(MaxQuotedLength - 3)]}...' ({text.Length} characters)";
    }

    private static Command BuildRoot()
    {
        var root = new Command("Rotorline", "Rotorline, an arcade drone-racing game. With no options it opens its window and boots to the main menu.")
        {
            DataDirOption, WindowOption, FullscreenOption, AntiAliasingOption, QuitAfterOption, ScreenshotOption, ScenarioOption,
            GalleryOption, PlayOption, BlockOption, WeatherOption, VersusOption, AutopilotOption, HandsOffInWindOption, HeadlessOption,
            NoVideoOption, ClockOption, Help,
        };
        // The validator runs as part of Root.Parse, so a forbidden combination arrives in the same
        // error list as a badly written value.
        root.Validators.Add(CheckCombinations);
        return root;
    }

    /// <summary>
    /// Checks options against each other and stops at the first conflict, so the order of the tests
    /// decides which message the player sees. A null result from GetResult means that the option
    /// was not given.
    /// </summary>
    private static void CheckCombinations(CommandResult result)
    {
        // Remembers the first mode found; a second one is the conflict. Modes are tried in the
        // order of the Modes array, not as typed: "--block X --gallery" is reported as "--gallery
        // and --block".
        Option? first = null;
        foreach (var mode in Modes)
        {
            if (result.GetResult(mode) == null) continue;
            if (first != null)
            {
                result.AddError($"{first.Name} and {mode.Name} cannot be used together: each chooses what the game opens with");
                return;
            }
            first = mode;
        }
        // A session takes its weather from what it plays (--play endless:Fog, a level's own): only the preview has none.
        if (result.GetResult(WeatherOption) != null && result.GetResult(BlockOption) == null)
        {
            result.AddError("--weather dresses the --block preview only: a session flies the weather of what --play names");
            return;
        }
        if (result.GetResult(HandsOffInWindOption) != null && result.GetResult(AutopilotOption) == null)
        {
            result.AddError("--hands-off-in-wind needs --autopilot: without it the stick is yours anyway");
            return;
        }
        if (result.GetResult(HeadlessOption) != null)
        {
            // Nothing is drawn without a window: there is nothing to take a picture of, nor to look at.
            if (result.GetResult(ScreenshotOption) != null)
            {
                result.AddError("--headless and --screenshot cannot be used together: nothing is drawn without a window");
                return;
            }
            if (result.GetResult(GalleryOption) != null || result.GetResult(BlockOption) != null)
            {
                result.AddError("--headless runs the game itself: --gallery and --block need a window");
                return;
            }
        }
        // Only values that were read without a mistake can be compared.
        if (result.GetResult(QuitAfterOption) is not { } quitResult || quitResult.Errors.Any()) return;
        // Without both options, each read cleanly, there is nothing to compare; a badly written
        // value already has its own error.
        if (result.GetResult(ScreenshotOption) is not { } shotResult || shotResult.Errors.Any()) return;
        var quit = result.GetValue(QuitAfterOption);
        var shots = result.GetValue(ScreenshotOption);
        if (quit is not float q || shots == null) return;
        foreach (var shot in shots)
        {
            // Only a later shot is refused. With --quit-after 5 a shot at 5 passes and one at 5.5
            // does not.
            if (shot.Seconds > q)
            {
                // Invariant formatting writes a decimal point in every locale, as the option
                // itself expects: "2.5 s", not "2,5 s".
                result.AddError(FormattableString.Invariant(
                    $"--screenshot at {shot.Seconds:0.###} s comes after --quit-after {q:0.###} s: the game would have quit"));
                return;
            }
        }
    }

    /// <summary>The first mistake, as one line no longer than <see cref="MaxErrorLength"/>.</summary>
    private static string Describe(ParseResult parsed)
    {
        string message;
        // Unmatched tokens come before the other errors, so a mistyped name is reported as such.
        // "--fulscreen" gives "unknown option", while a loose word such as "night" gives
        // "unexpected".
        if (parsed.UnmatchedTokens.Count > 0)
        {
            string token = parsed.UnmatchedTokens[0];
            message = token.StartsWith('-')
                ? $"unknown option {Quote(token)}"
                : $"unexpected {Quote(token)}: every value follows its option";
        }
        else
        {
            // This message comes from an option's parser, from CheckCombinations or from the
            // library itself.
            message = parsed.Errors[0].Message;
        }
        message += " (see --help)";
        // The hint is already part of the text when it is cut, so an overlong line keeps its first
        // 197 characters and three dots, exactly 200 in all.
        return message.Length <= MaxErrorLength ? message : message[..(MaxErrorLength - 3)] + "...";
    }

    /// <summary>
    /// Reads an option whose value is free text. A missing value and one of only spaces are the
    /// same mistake; any other value is returned untrimmed.
    /// </summary>
    private static string? Text(ArgumentResult r, string missing)
    {
        if (r.Tokens.Count == 0 || string.IsNullOrWhiteSpace(r.Tokens[0].Value))
        {
            r.AddError(missing);
            return null;
        }
        return r.Tokens[0].Value;
    }

    /// <summary>
    /// The parsers that return null on a mistake also add an error, and that error is what makes
    /// Parse fail; a null alone would look like an option that was not given.
    /// </summary>
    private static float? Seconds(ArgumentResult r, string what)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        if (TryParseSeconds(text, out float seconds)) return seconds;
        r.AddError(Mistake($"{what} (0 or more)", text));
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        if (TryParseSize(text, out int w, out int h)) return (w, h);
        r.AddError(Mistake("--window needs a size like 1280x720 (320x240 to 16384x16384)", text));
        return null;
    }

    /// <summary>What an option needs, and the value it was given instead, if any.</summary>
    private static string Mistake(string needs, string? given) => given == null ? needs : $"{needs}, not {Quote(given)}";

    private static List<TimedShot> ParseShots(ArgumentResult r)
    {
        var shots = new List<TimedShot>();
        if (r.Tokens.Count == 0)
        {
            r.AddError("--screenshot needs SECONDS:PATH");
            return shots;
        }
        // Stops at the first bad value, so one command line yields at most one screenshot message.
        // Parse then fails as a whole and the shots read so far go unused.
        foreach (var token in r.Tokens)
        {
            string shot = token.Value;
            // Splits at the first colon only, so the path may hold colons: "2:C:\a.png" is second
            // 2 and the path "C:\a.png".
            int colon = shot.IndexOf(':', StringComparison.Ordinal);
            // A position of -1 means no colon and 0 means no seconds before it; a colon in last
            // place leaves the path empty. These tests come first, because the slice needs a colon
            // to cut at.
            if (colon <= 0 || colon == shot.Length - 1 || !TryParseSeconds(shot[..colon], out float at))
            {
                r.AddError($"--screenshot needs SECONDS:PATH such as 2:shot.png, not {Quote(shot)}");
                return shots;
            }
            shots.Add(new TimedShot(at, shot[(colon + 1)..]));
        }
        return shots;
    }

    private static DateTime? ParseClock(ArgumentResult r)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        if (TryParseClock(text, out var utc)) return utc;
        r.AddError(Mistake("--clock needs a UTC time such as 2026-06-01T14:00:00Z (years 2000 to 9999)", text));
        return null;
    }

    /// <summary>An ISO 8601 time that names its zone ("Z" or an offset such as +02:00), turned to UTC.</summary>
    private static bool TryParseClock(string? text, out DateTime utc)
    {
        utc = default;
        // The zone must be written out: without it the parser would assume the computer's own
        // zone, and the same text would mean different moments on different machines. Text over 40
        // characters is refused before the pattern is tried.
        if (text is not { Length: <= 40 } || !ZoneAtEnd.IsMatch(text)) return false;
        // The year is tested after the change to UTC, so "2000-01-01T00:30:00+01:00" is refused:
        // in UTC it is still 1999.
        if (!DateTimeOffset.TryParseExact(text, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) || at.UtcDateTime.Year < 2000)
            return false;
        // An offset is taken off here: "2026-06-01T16:00:00+02:00" becomes 14:00 UTC.
        utc = at.UtcDateTime;
        return true;
    }

    /// <summary>
    /// Whole seconds, or seconds with up to seven decimals. K accepts the "Z" or the offset, but
    /// would also accept nothing, which is why ZoneAtEnd is checked as well.
    /// </summary>
    private static readonly string[] ClockFormats = ["yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK"];
    private static readonly System.Text.RegularExpressions.Regex ZoneAtEnd = new(@"(Z|[+-]\d\d:\d\d)$");

    private static Rotorline.Game.WeatherType? ParseWeather(ArgumentResult r)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        // Uses the same reader as --play endless, so both options accept the same names in any mix
        // of cases.
        if (PlayTarget.TryReadWeather(text, out var weather)) return weather;
        r.AddError(Mistake("--weather needs Sun, Fog or Night", text));
        return null;
    }

    private static AntiAliasing? ParseAntiAliasing(ArgumentResult r)
    {
        string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        // Case is ignored. A missing value is null here, matches no case and falls through to the
        // error below.
        switch (text?.ToLowerInvariant())
        {
            case "auto": return AntiAliasing.Auto;
            case "on": return AntiAliasing.On;
            case "off": return AntiAliasing.Off;
        }
        r.AddError(Mistake("--anti-aliasing needs auto, on or off", text));
        return null;
    }

    /// <summary>
    /// PlayTarget.Parse does the reading and words the mistake; this method only passes the message
    /// on to the parser. ParseVersus does the same with VersusTarget.
    /// </summary>
    private static PlayTarget? ParsePlay(ArgumentResult r)
    {
        var play = PlayTarget.Parse(r.Tokens.Count > 0 ? r.Tokens[0].Value : null, out var error);
        if (play == null) r.AddError(error ?? "--play needs endless:Sun|Fog|Night or level:ID");
        return play;
    }

    private static VersusTarget? ParseVersus(ArgumentResult r)
    {
        var target = VersusTarget.Parse(r.Tokens.Count > 0 ? r.Tokens[0].Value : null, out var error);
        if (target == null) r.AddError(error ?? VersusTarget.Needs);
        return target;
    }

    /// <summary>
    /// Accepts zero and up, with decimals or an exponent: "1e3" is 1000. "NaN" fails the comparison
    /// with zero, and "Infinity" passes it but fails the finite test. The out value counts only
    /// when the result is true.
    /// </summary>
    private static bool TryParseSeconds(string? text, out float seconds)
    {
        seconds = 0f;
        // A number of seconds fits in a few characters; a longer one is a mistake, whatever it parses to.
        return text is { Length: <= 32 }
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            && seconds >= 0f && float.IsFinite(seconds);
    }

    /// <summary>
    /// Accepts digits, one x in either case, and digits. "1280x720x2" splits into three parts and
    /// is refused, and so are signs and spaces, since NumberStyles.None takes digits alone. Both
    /// ends of the ranges are allowed.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is not { Length: <= 16 }) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 240 && width <= 16384 && height <= 16384;
    }
}

/// <summary>What <c>--versus</c> asks for: host on a port, or join a host at an address and port.</summary>
public sealed record VersusTarget(bool Host, string? Address, int Port)
{
    public const string Needs = "--versus needs host, host:PORT, join:ADDRESS or join:ADDRESS:PORT";

    /// <summary>
    /// Returns either a target or an error, never both. The words "host" and "join" must be in
    /// lower case, and "host:" with nothing after it is a mistake, not the default port.
    /// </summary>
    public static VersusTarget? Parse(string? text, out string? error)
    {
        error = null;
        // Taken from the match manager, but the --versus description spells the number out, so a
        // change there must be repeated in the help text.
        int defaultPort = Rotorline.Game.RTMMatchManager.DefaultPort;
        if (text == null || text.Length > 80)
        {
            error = text == null ? Needs : $"{Needs}, not {CommandLine.Quote(text)}";
            return null;
        }
        if (text == "host") return new VersusTarget(true, null, defaultPort);
        if (text.StartsWith("host:", StringComparison.Ordinal))
        {
            if (TryPort(text[5..], out int port)) return new VersusTarget(true, null, port);
            error = $"--versus host:PORT needs a port from 1024 to 65535, not {CommandLine.Quote(text[5..])}";
            return null;
        }
        if (text.StartsWith("join:", StringComparison.Ordinal))
        {
            // The address is read by the class select menu's own method, which also gets the
            // default port to use. Its reason for refusing becomes part of the message.
            if (!Rotorline.Game.UIMPClassSelectMenu.TryReadAddress(text[5..], defaultPort, out var address, out int port, out var why))
            {
                error = $"--versus join: {why} (not {CommandLine.Quote(text[5..])})";
                return null;
            }
            return new VersusTarget(false, address, port);
        }
        error = $"{Needs}, not {CommandLine.Quote(text)}";
        return null;
    }

    /// <summary>
    /// Digits only, from 1024 to 65535 with both ends included: "80" and "+5000" are refused.
    /// </summary>
    private static bool TryPort(string text, out int port)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port >= 1024 && port <= 65535;
}

/// <summary>
/// Carries out <c>--versus</c> once the main menu is up: hosts or joins, and lets the race start by itself when
/// both players are in. A joiner whose host is not listening yet calls again every two seconds, for a minute.
/// </summary>
public sealed class VersusLauncher(VersusTarget target) : Rotorline.Engine.IEngineSystem
{
    /// <summary>
    /// Both are in seconds of real time, compared with RealtimeSinceStartup.
    /// </summary>
    private const double RetryEvery = 2.0, GiveUpAfter = 60.0;
    private bool _started;
    private int _menuFrames;
    /// <summary>
    /// _firstCall stays at the first attempt and measures the minute; _nextCall moves on with every
    /// retry.
    /// </summary>
    private double _firstCall, _nextCall;

    /// <summary>
    /// Works in two stages: until _started is set it waits for the menu and makes the first call;
    /// after that each frame only decides whether a joiner should call again.
    /// </summary>
    void Rotorline.Engine.IEngineSystem.BeginFrame(Rotorline.Engine.GameHost host)
    {
        var match = Rotorline.Game.RTMMatchManager.Instance;
        double now = host.Time.RealtimeSinceStartup;
        if (_started)
        {
            // A host never calls again. A joiner does so only while AutoRace is still set and the
            // match is offline, so a first attempt that failed outright, which leaves AutoRace
            // false, is not repeated.
            if (target.Host || !match.AutoRace || match.State != Rotorline.Game.RTMMatchManager.Phase.Offline) return;
            if (now < _nextCall || now - _firstCall > GiveUpAfter) return;
            _nextCall = now + RetryEvery;
            match.Join(target.Address!, target.Port);
            // Set again whatever Join returned, because the test above ends the retries as soon as
            // AutoRace is false.
            match.AutoRace = true;
            return;
        }
        if (host.Scenes.ActiveSceneName != nameof(Rotorline.Game.GameLevels.MainMenu))
        {
            // Leaving the menu starts the count again, so the two frames must follow each other.
            _menuFrames = 0;
            return;
        }
        if (++_menuFrames < 2) return;
        _started = true;
        _firstCall = now;
        _nextCall = now + RetryEvery;
        host.Log.Info(target.Host ? $"--versus: hosting on port {target.Port}" : $"--versus: joining {target.Address}:{target.Port}");
        bool ok = target.Host ? match.Host(target.Port) : match.Join(target.Address!, target.Port);
        // Set after the call and from its result, so a failed start does not leave a race waiting
        // to begin by itself.
        match.AutoRace = ok;
        if (!ok) Console.Error.WriteLine("Rotorline: --versus: " + match.StatusText);
    }
}

/// <summary>What <c>--play</c> asks for: an endless run in a weather, or a career level by id.</summary>
public sealed record PlayTarget(Rotorline.Game.WeatherType? Weather, string? LevelId)
{
    public static PlayTarget? Parse(string? text, out string? error)
    {
        error = null;
        int colon = text?.IndexOf(':', StringComparison.Ordinal) ?? -1;
        // Both sides of the colon must have text: "endless", ":Sun" and "level:" are all refused.
        // The null test comes first, which makes the later use of text.Length valid.
        if (text == null || colon <= 0 || colon == text.Length - 1)
        {
            error = text == null ? "--play needs endless:Sun|Fog|Night or level:ID" : $"--play needs endless:Sun|Fog|Night or level:ID, not {CommandLine.Quote(text)}";
            return null;
        }
        string kind = text[..colon];
        string value = text[(colon + 1)..];
        if (kind == "endless")
        {
            if (TryReadWeather(value, out var w)) return new PlayTarget(w, null);
            error = $"--play endless needs Sun, Fog or Night, not {CommandLine.Quote(value)}";
            return null;
        }
        // The id is taken as it is, including any further colons. Whether such a level exists is
        // found out only in Resolve.
        if (kind == "level") return new PlayTarget(null, value);
        error = $"--play needs endless:Sun|Fog|Night or level:ID, not {CommandLine.Quote(text)}";
        return null;
    }

    /// <summary>A weather by its name, in any case.</summary>
    public static bool TryReadWeather(string? text, out Rotorline.Game.WeatherType weather)
    {
        // Compares names one by one and so refuses numbers, which Enum.TryParse would accept as
        // values. Null matches no name and gives false.
        foreach (var w in Enum.GetValues<Rotorline.Game.WeatherType>())
        {
            if (!string.Equals(w.ToString(), text, StringComparison.OrdinalIgnoreCase)) continue;
            weather = w;
            return true;
        }
        weather = default;
        return false;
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
            // A side effect to know about: resolving an endless target also sets the weather in
            // CurrentGame, because the record returned below does not carry it.
            Rotorline.Game.CurrentGame.currEndlessModeWeatherType = weather;
            return new Rotorline.Game.LevelMap { _gameType = Rotorline.Game.GameType.Highscore };
        }
        // Looks the id up in the game's level list and so belongs after the boot, which BeginFrame
        // sees to by waiting for the menu.
        var level = Rotorline.Game.GameLinks.FindLevel(target.LevelId ?? "");
        if (level == null) error = $"--play: there is no level with the id {CommandLine.Quote(target.LevelId)}; staying in the main menu.";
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
        // Set before the lookup, so an unknown id is reported once and not again on every frame.
        _done = true;
        var level = Resolve(target, out var error);
        if (level == null)
        {
            host.Log.Error(error ?? "--play: nothing to play");
            Console.Error.WriteLine("Rotorline: " + error);
            return;
        }
        // Must come after the menu has opened, since that clears the record, and before LoadLevel,
        // so that the record is in place when the scene starts to load.
        Rotorline.Game.CurrentGame.currentLevelData = level;
        host.Log.Info($"--play: starting {(target.Weather is { } w ? "an endless run in " + w : "level " + target.LevelId)}");
        Rotorline.Game.LevelLoader.Instance.LoadLevel(Rotorline.Game.GameLevels.MainLevel, true);
    }
}
