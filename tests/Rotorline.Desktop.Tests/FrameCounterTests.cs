/*
 * Checks the frame counter's averages, the frames it leaves out and that counting allocates no
 * memory.
 */
using Xunit;

namespace Rotorline.Desktop.Tests;

public class FrameCounterTests
{
    [Fact]
    public void TheFiguresAreHalfSecondAverages_RenewedOnlyWhenAWindowIsFull()
    {
        var counter = new FrameCounter();
        Assert.Equal("0 FPS  0.0 ms  busy 0.0 ms  0 draws", counter.Line);
        // 20 frames of 20 ms (5 ms of work, 300 draws) and 10 of 10 ms (2 ms, 600 draws): 0.5 s in 30 frames.
        for (int i = 0; i < 20; i++) counter.Count(0.020, 0.005, 300);
        for (int i = 0; i < 9; i++) counter.Count(0.010, 0.002, 600);
        Assert.Equal("0 FPS  0.0 ms  busy 0.0 ms  0 draws", counter.Line); // not yet half a second
        // The 29 frames so far make 0.49 s; this one fills the window. 30 frames in 0.5 s are 60
        // FPS, the work is (20 x 5 + 10 x 2) / 30 = 4 ms, and the draws are (20 x 300 + 10 x 600)
        // / 30 = 400.
        counter.Count(0.010, 0.002, 600);
        Assert.Equal(60f, counter.FramesPerSecond, 2);
        Assert.Equal("60 FPS  16.7 ms  busy 4.0 ms  400 draws", counter.Line);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void AFrameWithoutATime_IsNotCounted(double seconds)
    {
        var counter = new FrameCounter();
        counter.Count(seconds, 0.001, 100);
        // 25 frames of 20 ms fill one window exactly. Had the frame of 0 s been counted too, the
        // rate would be 52.
        for (int i = 0; i < 25; i++) counter.Count(0.020, 0.001, 100);
        Assert.Equal(50f, counter.FramesPerSecond, 2);
    }

    [Fact]
    public void CountingAFrame_AllocatesNothing()
    {
        var counter = new FrameCounter();
        // Warms up over 1.6 s of frames, several full windows, so that one-time costs fall before
        // the measurement.
        for (int i = 0; i < 100; i++) counter.Count(0.016, 0.004, 250 + i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) counter.Count(0.001 + (i % 7) * 0.003, 0.0005 * (i % 5), i % 2000);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
