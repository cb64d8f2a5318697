using System.Diagnostics;

namespace Rotorline.Bench;

/// <summary>Measures a repeated action: time and bytes allocated on this thread per repetition, after warm-up.</summary>
public static class FrameMeter
{
    public readonly record struct Result(double MillisecondsPer, double BytesPer, int Count);

    public static Result Measure(Action step, int warmup, int count)
    {
        for (int i = 0; i < warmup; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) step();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new Result(watch.Elapsed.TotalMilliseconds / count, (double)bytes / count, count);
    }
}
