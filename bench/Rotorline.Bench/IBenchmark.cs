namespace Rotorline.Bench;

/// <summary>A benchmark run by name from the command line; it ends its output with one summary line.</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>Runs and prints; returns the process exit code.</summary>
    int Run(string[] args);
}
