using Rotorline.Desktop;
using Xunit;

namespace Rotorline.Desktop.Tests;

public class SortBufferTests
{
    [Fact]
    public void Items_come_out_in_key_order_after_growing_and_after_a_new_frame()
    {
        var buffer = new SortBuffer<string>(2);
        // A frame of see-through things keyed far first, more than the buffer first had room for.
        var depths = new[] { 5.0, 40.0, 12.5, 0.5, 33.0, 7.0, 21.0 };
        foreach (var d in depths) buffer.Add("at " + d, -d);
        buffer.Sort();
        var drawn = new List<string>();
        for (int i = 0; i < buffer.Count; i++) drawn.Add(buffer.Take(i));
        Assert.Equal(depths.OrderByDescending(d => d).Select(d => "at " + d), drawn);

        // The next frame holds only what it adds.
        buffer.Clear();
        buffer.Add("b", 2.0);
        buffer.Add("a", 1.0);
        buffer.Sort();
        Assert.Equal(2, buffer.Count);
        Assert.Equal("a", buffer.Take(0));
        Assert.Equal("b", buffer.Take(1));
    }
}
