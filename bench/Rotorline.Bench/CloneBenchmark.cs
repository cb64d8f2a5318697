/*
 * Times how long a headless host takes to clone the templates in its Blocks folder, with the
 * loading of those templates timed separately. Run lists the files, loads each once under a
 * stopwatch, then has FrameMeter repeat a pass that clones every block. FrameMeter's figures are
 * per pass, so they are divided by the number of blocks before printing.
 */
using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Bench;

/// <summary>Cloning the world blocks from their templates, as the pool does when it fills or grows.</summary>
public sealed class CloneBenchmark : IBenchmark
{
    public string Name => "clone";

    public int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1 };
        options.StaticStateAssemblies.Add(typeof(Rotorline.Game.GameScenes).Assembly);
        using var host = new GameHost(new HeadlessBackend(), options);
        // Sorted because the order in which GetFiles returns names is not guaranteed.
        var blocks = Directory.GetFiles(Path.Combine(host.Resources.AssetsFolder, "Blocks"), "*" + TemplateReader.Extension)
            .Select(f => "Blocks/" + Path.GetFileNameWithoutExtension(f)).OrderBy(p => p, StringComparer.Ordinal).ToList();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var path in blocks) host.Resources.LoadTemplate(path);
        double readMs = watch.Elapsed.TotalMilliseconds / blocks.Count;
        int objects = 0;
        var clones = new List<GameObject>();
        var result = FrameMeter.Measure(() =>
        {
            // The clones stay in the list, so 2 warm-up and 5 measured passes leave 7 per block to
            // count objects in afterwards.
            foreach (var path in blocks) clones.Add(host.Resources.Instantiate(path)!);
        }, warmup: 2, count: 5);
        foreach (var c in clones) objects += c.GetComponentsInChildren<Transform>(true).Length;
        double perClone = result.MillisecondsPer / blocks.Count;
        // Integer division: the average is rounded down.
        Console.WriteLine($"blocks {blocks.Count}, objects per block {objects / clones.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clone: {perClone:F3} ms per block, {result.BytesPer / blocks.Count:F0} B per block, read {readMs:F3} ms per template"));
        return 0;
    }
}
