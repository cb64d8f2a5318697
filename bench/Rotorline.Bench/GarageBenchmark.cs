/*
 * Starts the desktop build several times with a scripted visit to the drone menu and collects the
 * longest frame time that the game itself logs. Run builds the project, writes the script to a
 * temporary folder and calls RunOnce for each start. RunOnce returns the logged line, and the
 * generated pattern picks the numbers out of it. The times are then sorted to print the median and
 * the worst, while a run without a usable line ends the benchmark with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rotorline.Bench;

/// <summary>
/// The longest frame while the drone menu's quick-select strip builds (one slot a frame), in the desktop build:
/// each run boots with a fresh data folder, opens Drones from the main menu and reads the strip's own log line.
/// Run it under a display (e.g. xvfb-run). It builds the desktop project in Release first.
/// </summary>
public sealed partial class GarageBenchmark : IBenchmark
{
    public string Name => "garage";

    private const string Scenario = """
        # the drone menu, opened once
        wait-until-active UI_MainMenu/Column/Buttons/Drones 40
        wait 1
        click UI_MainMenu/Column/Buttons/Drones
        wait-until-active UI_DroneSelectMenu/Offer 10
        wait 2
        """;

    /// <summary>
    /// Must match the wording of the game's log line. For "Quick-select strip: 16 slots over 16
    /// frames, longest frame 4.2 ms" the groups are 16, 16 and 4.2.
    /// </summary>
    [GeneratedRegex(@"Quick-select strip: (\d+) slots over (\d+) frames, longest frame ([0-9.]+) ms")]
    private static partial Regex StripLine();

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 1, 20) : 5;
        string root = BootBenchmark.FindRepositoryRoot();
        string project = Path.Combine(root, "src", "Rotorline.Desktop");
        Console.WriteLine("building the desktop project (Release)...");
        if (BootBenchmark.RunToEnd("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project]) != 0)
        {
            Console.Error.WriteLine("garage: the desktop build failed");
            return 1;
        }
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "Rotorline.dll");
        // The script and each run's data folder live under this one folder, so a single delete in
        // the finally block removes them, also after an early return.
        string work = Path.Combine(Path.GetTempPath(), "rotorline-garage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string scenario = Path.Combine(work, "garage.txt");
        File.WriteAllText(scenario, Scenario);
        var longest = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                string data = Path.Combine(work, "data" + i.ToString(CultureInfo.InvariantCulture));
                string? line = RunOnce(dll, data, scenario);
                var match = line == null ? null : StripLine().Match(line);
                // Covers both failures at once: no line was logged (match is null), or a line came
                // that the pattern does not fit.
                if (match is not { Success: true })
                {
                    Console.Error.WriteLine($"garage: run {i + 1} logged no strip line");
                    return 1;
                }
                // The pattern accepts only a dot as decimal separator, so the parse must not
                // depend on the machine's culture.
                double ms = double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
                longest.Add(ms);
                Console.WriteLine($"run {i + 1}: {match.Groups[1].Value} slots over {match.Groups[2].Value} frames, longest frame {ms.ToString("F1", CultureInfo.InvariantCulture)} ms");
            }
        }
        finally
        {
            BootBenchmark.TryDelete(work);
        }
        longest.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"garage: {longest[longest.Count / 2]:F1} ms longest frame while the strip builds (median of {runs}, worst {longest[^1]:F1} ms)"));
        return 0;
    }

    /// <summary>
    /// Returns the last strip line the process logged, or null if there was none. Unlike the boot
    /// benchmark it lets the process run until it quits, and kills it only after 90 s.
    /// </summary>
    private static string? RunOnce(string dll, string data, string scenario)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", data, "--quit-after", "60", "--scenario", scenario }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string? found = null;
        process.OutputDataReceived += (_, e) =>
        {
            // A looser test than the pattern: it only finds the line, and a later one replaces an
            // earlier one.
            if (e.Data != null && e.Data.Contains("Quick-select strip:", StringComparison.Ordinal)) found = e.Data;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(90_000)) process.Kill(entireProcessTree: true);
        // The wait with a time limit can return before the redirected output has been fully
        // handled. This one also waits for the end of the output, so found is final when it is
        // returned.
        process.WaitForExit();
        return found;
    }
}
