using System.Diagnostics;

namespace Rotorline.Bench;

/// <summary>Measures a repeated action: time and bytes allocated on this thread per repetition, after warm-up.</summary>
public static class FrameMeter
{
    public readonly record struct Result(double MillisecondsPer, double BytesPer, int Count);

    /// <param name="onMeasureStart">Called once between the warm-up and the measured repetitions (to start counting).</param>
    public static Result Measure(Action step, int warmup, int count, Action? onMeasureStart = null)
    {
        for (int i = 0; i < warmup; i++) step();
        onMeasureStart?.Invoke();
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
