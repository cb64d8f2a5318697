using System.Globalization;

namespace Rotorline.Engine;

public enum ScenarioStepKind
{
    Wait,
    WaitUntilActive,
    Click,
    Drag,
    Type,
    Press,
    Hold,
    Axis,
    Screenshot,
    ExpectScene,
    ExpectText,
    ExpectFocus,
    UseSave,
    ExpectQuit,
}

/// <summary>One line of a scenario.</summary>
public sealed record ScenarioStep(int Line, ScenarioStepKind Kind, string Text, string Target = "", float Value = 0f, float Seconds = 0f)
{
    /// <summary>The text an expect-text step waits for, or the characters a type step types.</summary>
    public string Expected { get; init; } = "";

    /// <summary>A drag's start and end, as fractions of its object's rectangle on screen (0,0 top left; 1,1 bottom right).</summary>
    public System.Numerics.Vector2 From { get; init; }
    public System.Numerics.Vector2 To { get; init; }

    public override string ToString() => $"line {Line}: {(Text.Length <= 80 ? Text : Text[..77] + "...")}";
}

/// <summary>
/// A scripted list of what a player does, one step a line ('#' outside double quotes starts a comment):
/// <code>
/// wait SECONDS                      let real time pass
/// wait-until-active PATH [TIMEOUT]  until the object at PATH is active (a '/'-separated path of names that
///                                   starts at a root or at any active object of the first name)
/// click PATH [TIMEOUT]              point at the UI object's centre (or where an object of the world shows in
///                                   the main camera's picture), press and release the pointer
/// drag PATH X1 Y1 X2 Y2 [SECONDS]   press the pointer at (X1, Y1) of the UI object, move it in a straight line
///                                   to (X2, Y2) over SECONDS (0.5 by default) and let go there; points are
///                                   fractions of the object's rectangle on screen (0 0 its top left corner, 1 1
///                                   its bottom right; beyond 0..1 is outside it)
/// type TEXT                         type TEXT on the keyboard (into the text field that has the focus)
/// press KEY                         press and release a key
/// hold KEY SECONDS                  hold a key down
/// axis NAME VALUE SECONDS           hold a virtual axis at VALUE
/// screenshot PATH                   save the next drawn frame
/// expect-scene NAME [TIMEOUT]       the active scene is (or becomes within TIMEOUT) NAME
/// expect-text PATH TEXT [TIMEOUT]   the object at PATH shows exactly TEXT (a UI text or a 3D label on it; a
///                                   toggle shows "on" or "off", a slider its value)
/// expect-focus PATH [TIMEOUT]       the keyboard's focus ring is on the object at PATH
/// use-save FOLDER                   before anything else: the game starts from the player files in FOLDER
///                                   (relative to the scenario file), copied into the data folder at launch
/// expect-quit [TIMEOUT]             the game closes by itself within TIMEOUT (the last step: a Quit the
///                                   player confirmed, say)
/// </code>
/// Timeouts are in seconds of real time, 20 by default. A path or text with spaces goes in double quotes. A
/// part of a path "NAME[n]" is the n-th child of that name under its parent (counting from 1).
/// </summary>
public sealed class Scenario
{
    public const float DefaultTimeout = 20f;
    public const float DefaultDragSeconds = 0.5f;

    private Scenario(string name, List<ScenarioStep> steps, string? folder)
    {
        Name = name;
        Steps = steps;
        Folder = folder;
    }

    public string Name { get; }
    public IReadOnlyList<ScenarioStep> Steps { get; }

    /// <summary>The folder of the scenario file (null for a scenario parsed from text).</summary>
    public string? Folder { get; }

    /// <summary>The folder of prepared player files the scenario starts from (its use-save step), resolved against <see cref="Folder"/>; null without one.</summary>
    public string? SaveFolder
    {
        get
        {
            if (Steps.Count == 0 || Steps[0].Kind != ScenarioStepKind.UseSave) return null;
            string target = Steps[0].Target;
            return Path.IsPathRooted(target) || Folder == null ? Path.GetFullPath(target) : Path.GetFullPath(Path.Combine(Folder, target));
        }
    }

    public static Scenario Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path), Path.GetDirectoryName(Path.GetFullPath(path)));

    /// <summary>Reads a scenario; a mistake throws <see cref="FormatException"/> naming the line.</summary>
    public static Scenario Parse(string text, string name = "scenario", string? folder = null)
    {
        var steps = new List<ScenarioStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int hash = CommentStart(raw);
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            int n = i + 1;
            var words = Tokens(line, name, n);
            steps.Add(words[0].ToLowerInvariant() switch
            {
                "wait" => new ScenarioStep(n, ScenarioStepKind.Wait, line, Seconds: Seconds(words, 1, n, "seconds")),
                "wait-until-active" => new ScenarioStep(n, ScenarioStepKind.WaitUntilActive, line, Word(words, 1, n, "an object path"), Seconds: Optional(words, 2, n)),
                "click" => new ScenarioStep(n, ScenarioStepKind.Click, line, Word(words, 1, n, "a UI object path"), Seconds: Optional(words, 2, n)),
                "drag" => new ScenarioStep(n, ScenarioStepKind.Drag, line, Word(words, 1, n, "a UI object path"),
                    Seconds: words.Length > 6 ? Seconds(words, 6, n, "seconds") : DefaultDragSeconds)
                {
                    From = new System.Numerics.Vector2(Number(words, 2, n, "a start x"), Number(words, 3, n, "a start y")),
                    To = new System.Numerics.Vector2(Number(words, 4, n, "an end x"), Number(words, 5, n, "an end y")),
                },
                "type" => new ScenarioStep(n, ScenarioStepKind.Type, line) { Expected = Word(words, 1, n, "a text") },
                "press" => new ScenarioStep(n, ScenarioStepKind.Press, line, Word(words, 1, n, "a key")),
                "hold" => new ScenarioStep(n, ScenarioStepKind.Hold, line, Word(words, 1, n, "a key"), Seconds: Seconds(words, 2, n, "seconds")),
                "axis" => new ScenarioStep(n, ScenarioStepKind.Axis, line, Word(words, 1, n, "an axis name"), Number(words, 2, n, "a value"), Seconds(words, 3, n, "seconds")),
                "screenshot" => new ScenarioStep(n, ScenarioStepKind.Screenshot, line, Word(words, 1, n, "a file path")),
                "expect-scene" => new ScenarioStep(n, ScenarioStepKind.ExpectScene, line, Word(words, 1, n, "a scene name"), Seconds: Optional(words, 2, n)),
                "expect-text" => new ScenarioStep(n, ScenarioStepKind.ExpectText, line, Word(words, 1, n, "an object path"), Seconds: Optional(words, 3, n)) { Expected = Word(words, 2, n, "a text") },
                "expect-focus" => new ScenarioStep(n, ScenarioStepKind.ExpectFocus, line, Word(words, 1, n, "an object path"), Seconds: Optional(words, 2, n)),
                "use-save" => steps.Count == 0
                    ? new ScenarioStep(n, ScenarioStepKind.UseSave, line, Word(words, 1, n, "a folder"))
                    : throw new FormatException($"{name}, line {n}: 'use-save' must come before every other step (the save is read at launch)"),
                "expect-quit" => new ScenarioStep(n, ScenarioStepKind.ExpectQuit, line, Seconds: Optional(words, 1, n)),
                _ => throw new FormatException($"{name}, line {n}: unknown step {Quote(words[0])}"),
            });
            string Word(string[] w, int at, int lineNo, string what)
                => at < w.Length ? w[at] : throw new FormatException($"{name}, line {lineNo}: '{w[0]}' needs {what}");
            float Number(string[] w, int at, int lineNo, string what)
            {
                string word = Word(w, at, lineNo, what);
                // A real number fits in a few characters; a longer word is a mistake whatever it parses to.
                return word.Length <= 32 && float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                    ? v
                    : throw new FormatException($"{name}, line {lineNo}: {Quote(word)} is not a number ({what})");
            }
            float Seconds(string[] w, int at, int lineNo, string what)
            {
                float v = Number(w, at, lineNo, what);
                return v >= 0f ? v : throw new FormatException($"{name}, line {lineNo}: {Quote(w[at])} is less than 0 ({what})");
            }
            float Optional(string[] w, int at, int lineNo) => at < w.Length ? Seconds(w, at, lineNo, "a timeout in seconds") : DefaultTimeout;
        }
        for (int i = 0; i < steps.Count - 1; i++)
            if (steps[i].Kind == ScenarioStepKind.ExpectQuit)
                throw new FormatException($"{name}, line {steps[i].Line}: 'expect-quit' must be the last step (nothing runs after the game has closed)");
        return new Scenario(name, steps, folder);
    }

    /// <summary>Where the line's comment begins: the first '#' outside double quotes (a quoted text may hold one); -1 for none.</summary>
    private static int CommentStart(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return i;
        }
        return -1;
    }

    /// <summary>A word for a message: quoted, and cut when it is long.</summary>
    internal static string Quote(string word) => word.Length <= 40 ? $"'{word}'" : $"'{word[..37]}...' ({word.Length} characters)";

    /// <summary>Words separated by spaces; a word in double quotes may hold spaces ("UI Gallery/Panel/Button").</summary>
    private static string[] Tokens(string line, string name, int lineNo)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                int close = line.IndexOf('"', i + 1);
                if (close < 0) throw new FormatException($"{name}, line {lineNo}: a quote is not closed");
                words.Add(line[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            int end = i;
            while (end < line.Length && !char.IsWhiteSpace(line[end])) end++;
            words.Add(line[i..end]);
            i = end;
        }
        return words.ToArray();
    }
}
