using Rotorline.Desktop;
using Xunit;

namespace Rotorline.Desktop.Tests;

public class PressLatchTests
{
    /// <summary>
    /// Frames separated by '|'; in each, the polls the backend made: 'p' a press seen, 'r' a release seen, '.' a
    /// poll with no change; the frame ends with the button's state then, 'D' down or 'U' up. The expected string
    /// is the level handed to the game on each frame.
    /// </summary>
    [Theory]
    [InlineData("pr.U|U|U", "100")] // a tap inside one frame: down on one frame, up on the next
    [InlineData("p.D|D|rU|U", "1100")] // an ordinary hold
    [InlineData("prprU|U|U|U|U", "10100")] // a double tap bunched into one frame: two clicks
    [InlineData("pD|rpD|D|D", "1011")] // let go and pressed again within a frame while held
    [InlineData("..D|D|U", "110")] // a change no poll reported: the state at the frame puts it right
    [InlineData("prprprprprprU|U|U|U|U|U|U|U|U|U", "1010101000")] // more than the queue holds: four clicks, then the state
    public void EveryPressAndReleaseReachesTheGameInItsTurn(string frames, string expected)
    {
        var latch = new PressLatch();
        var levels = "";
        foreach (var frame in frames.Split('|'))
        {
            foreach (char poll in frame[..^1])
                latch.Sample(pressed: poll == 'p', released: poll == 'r');
            levels += latch.NextLevel(downNow: frame[^1] == 'D') ? '1' : '0';
        }
        Assert.Equal(expected, levels);
    }

    [Fact]
    public void AResetForgetsWhatWaits()
    {
        var latch = new PressLatch();
        latch.Sample(true, false);
        latch.Sample(false, true);
        latch.Reset();
        Assert.Equal(0, latch.Waiting);
        Assert.False(latch.NextLevel(false));
    }
}
