/*
 * Builds the desktop project, starts it several times as a child process, and prints the median
 * number of seconds until its output contains the ready line. Run drives the loop and gives each
 * start a data folder of its own. TimeToReady starts one process, listens to its output, and ends
 * it once the line has come or 30 s have passed. A failed build or start stops the benchmark with
 * exit code 1. The garage benchmark shares the internal helpers for running a command, finding the
 * repository and deleting a folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Rotorline.Bench;

/// <summary>
/// Time from starting the desktop build to its main menu taking clicks, over several cold starts.
/// Run it under a display (e.g. xvfb-run). It builds the desktop project in Release first.
/// </summary>
public sealed class BootBenchmark : IBenchmark
{
    /// <summary>The line the main menu logs once its buttons take clicks.</summary>
    public const string ReadyLine = "Main menu ready";

    public string Name => "boot";

    public int Run(string[] args)
    {
        // A number is clamped to 1..20, so "0" gives 1 run and "50" gives 20; a missing or
        // unreadable argument gives 5.
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 1, 20) : 5;
        string root = FindRepositoryRoot();
        string project = Path.Combine(root, "src", "Rotorline.Desktop");
        Console.WriteLine("building the desktop project (Release)...");
        if (RunToEnd("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project]) != 0)
        {
            Console.Error.WriteLine("boot: the desktop build failed");
            return 1;
        }
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "Rotorline.dll");
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "rotorline-boot-" + Guid.NewGuid().ToString("N"));
            double? seconds = TimeToReady(dll, data, out string? failure);
            TryDelete(data);
            if (seconds == null)
            {
                Console.Error.WriteLine($"boot: run {i + 1} failed: {failure}");
                return 1;
            }
            times.Add(seconds.Value);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: {seconds:F2} s"));
        }
        times.Sort();
        // With an even count this is the upper of the two middle values: 4 runs read index 2, the
        // third smallest.
        double median = times[times.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"boot: {median:F2} s to main menu (median of {runs}, fresh data folder each run)"));
        return 0;
    }

    private static double? TimeToReady(string dll, string dataFolder, out string? failure)
    {
        failure = null;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", dataFolder, "--quit-after", "30" }) info.ArgumentList.Add(a);
        // The watch starts before the process does, so the runtime's own start-up is part of the
        // figure.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var ready = new TaskCompletionSource<double>();
        process.OutputDataReceived += (_, e) =>
        {
            // Output events arrive on another thread. TrySetResult keeps the time of the first
            // match and ignores a repeated line, where SetResult would throw.
            if (e.Data != null && e.Data.Contains(ReadyLine, StringComparison.Ordinal)) ready.TrySetResult(watch.Elapsed.TotalSeconds);
        };
        // Error output is read and dropped, because a redirected pipe that nobody reads can fill
        // up and block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool finished = ready.Task.Wait(TimeSpan.FromSeconds(30));
        try
        {
            // The process is ended after a success too, not left to run out its time; the wait
            // gives it up to 5 s to go before Run deletes its data folder.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        if (!finished)
        {
            // Here -1 means the process had still not exited after the kill and the wait.
            failure = $"no '{ReadyLine}' line within 30 s (exit code {(process.HasExited ? process.ExitCode : -1)})";
            return null;
        }
        return ready.Task.Result;
    }

    internal static int RunToEnd(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    internal static string FindRepositoryRoot()
    {
        // Walks up from the benchmark's own output folder to the nearest folder holding the
        // solution file, and falls back to the current directory when no parent has it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rotorline.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    internal static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
