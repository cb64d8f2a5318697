using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>
/// Everything settled before the window opens: the options, the scenario and the folders the screenshots go
/// to. A mistake in any of them is a usage error, said in one line, and the window never opens.
/// </summary>
public sealed class LaunchPlan
{
    /// <summary>The exit code of a mistake on the command line or in a scenario file.</summary>
    public const int UsageError = 2;

    private LaunchPlan(CommandLine options, Scenario? scenario)
    {
        Options = options;
        Scenario = scenario;
    }

    public CommandLine Options { get; }
    public Scenario? Scenario { get; }

    /// <summary>
    /// Reads the command line and the scenario file and makes the screenshot folders. Returns null when the
    /// game should not start, with the exit code: 0 after <c>--help</c>, <see cref="UsageError"/> after a
    /// mistake (one line on <paramref name="error"/>).
    /// </summary>
    public static LaunchPlan? Prepare(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var options = CommandLine.Parse(args, out var problem);
        if (options == null) return Refuse(error, problem ?? "the command line cannot be read", out exitCode);
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.HelpText());
            return null;
        }

        Scenario? scenario = null;
        if (options.ScenarioFile != null)
        {
            try
            {
                scenario = Scenario.Load(options.ScenarioFile);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                return Refuse(error, $"--scenario {CommandLine.Quote(options.ScenarioFile)}: {ex.Message}", out exitCode);
            }
        }

        foreach (var shot in options.Screenshots)
        {
            if (!TryMakeFolderFor(shot.Path, out var why))
                return Refuse(error, $"--screenshot {CommandLine.Quote(shot.Path)}: {why}", out exitCode);
        }
        if (scenario != null)
        {
            foreach (var step in scenario.Steps)
            {
                if (step.Kind == ScenarioStepKind.Screenshot && !TryMakeFolderFor(step.Target, out var why))
                    return Refuse(error, $"{scenario.Name}, line {step.Line}: screenshot {CommandLine.Quote(step.Target)}: {why}", out exitCode);
            }
            if (scenario.SaveFolder is { } save && !TryUseSave(save, options.DataDir, out var refused))
                return Refuse(error, $"{scenario.Name}, line {scenario.Steps[0].Line}: use-save {CommandLine.Quote(scenario.Steps[0].Target)}: {refused}", out exitCode);
        }
        return new LaunchPlan(options, scenario);
    }

    /// <summary>The player files a prepared save may hold; use-save puts exactly these in the data folder.</summary>
    public static readonly string[] PlayerFiles = ["ZBData.ZBS", "VSData.ZBS", "prefs.json"];

    /// <summary>
    /// A scenario that starts from a prepared save: its player files replace those of the data folder, and a
    /// player file it does not hold is removed, so every run starts from the same state. Only with
    /// <c>--data-dir</c>: the player's own data folder is never touched.
    /// </summary>
    private static bool TryUseSave(string folder, string? dataDir, out string problem)
    {
        problem = "";
        if (dataDir == null)
        {
            problem = "needs --data-dir, so that your own save is never replaced";
            return false;
        }
        if (!Directory.Exists(folder))
        {
            problem = "there is no such folder";
            return false;
        }
        if (!Array.Exists(PlayerFiles, f => File.Exists(Path.Combine(folder, f))))
        {
            problem = "the folder holds none of " + string.Join(", ", PlayerFiles);
            return false;
        }
        try
        {
            Directory.CreateDirectory(dataDir);
            foreach (var name in PlayerFiles)
            {
                string from = Path.Combine(folder, name), to = Path.Combine(dataDir, name);
                if (File.Exists(from)) File.Copy(from, to, overwrite: true);
                else if (File.Exists(to)) File.Delete(to);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "the data folder cannot take the save: " + ex.Message;
            return false;
        }
    }

    /// <summary>Writes the one line of a usage error, cut to a readable length.</summary>
    public static void WriteUsageError(TextWriter error, string message)
    {
        string line = "Rotorline: " + message.ReplaceLineEndings(" ");
        if (line.Length > CommandLine.MaxErrorLength) line = line[..(CommandLine.MaxErrorLength - 3)] + "...";
        error.WriteLine(line);
    }

    private static LaunchPlan? Refuse(TextWriter error, string message, out int exitCode)
    {
        WriteUsageError(error, message);
        exitCode = UsageError;
        return null;
    }

    /// <summary>Makes the folder a file will be written to, so a bad path is found now and not when the shot is due.</summary>
    private static bool TryMakeFolderFor(string path, out string why)
    {
        why = "";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = "its folder cannot be made: " + ex.Message;
            return false;
        }
    }
}
