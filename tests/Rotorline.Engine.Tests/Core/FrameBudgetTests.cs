using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class FrameBudgetTests
{
    [Theory]
    [InlineData(0.0, false, 1)]  // no share: one piece a frame, still or not
    [InlineData(0.0, true, 1)]
    [InlineData(8.0, false, 4)]  // 2 ms pieces: the one that reaches 8 ms is the frame's last
    [InlineData(8.0, true, 16)]  // a still screen: four shares
    public void ABudgetOnTheHostsShare_ReadsTheShareAtEachStart(double shareMs, bool still, int piecesPerFrame)
    {
        using var t = new TestHost();
        double now = 0.0;
        var host = t.Host;
        host.WorkMillisecondsPerFrame = shareMs;
        var budget = new FrameBudget(() => host.WorkMillisecondsThisFrame, () => now);

        int Pieces()
        {
            budget.Start();
            int n = 0;
            do
            {
                now += 2.0;
                n++;
            }
            while (!budget.IsSpent && n < 100);
            return n;
        }

        Assert.Equal(shareMs > 0 ? 4 : 1, Pieces());
        host.ScreenHoldsStill = still;
        Assert.Equal(piecesPerFrame, Pieces()); // the share of the frame it starts in, not of the first
        host.ScreenHoldsStill = false;
        Assert.Equal(shareMs > 0 ? 4 : 1, Pieces());
    }
}
