/*
 * Checks Mathf.PerlinNoise by its properties rather than by stored values: the middle value at
 * whole-number points, the range, repeatability, small steps over time and real variation. The
 * limits are statistical, so the sampling test uses a fixed seed to draw the same points on each
 * run.
 */
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public sealed class NoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(64999f, 12f)]
    public void Whole_number_points_give_the_middle(float x, float y) => Assert.Equal(0.5f, Mathf.PerlinNoise(x, y));

    [Fact]
    public void Noise_stays_in_0_to_1_moves_smoothly_and_really_varies()
    {
        var random = new Random(7);
        // The extremes start at the opposite ends of the range, so the first sample replaces them.
        float lowest = 1f, highest = 0f, biggestStep = 0f;
        double sum = 0, sumSquares = 0;
        const int samples = 20000;
        for (int i = 0; i < samples; i++)
        {
            // far-off x as a flickering light draws it, y as game time
            float x = (float)random.NextDouble() * 65000f, y = (float)random.NextDouble() * 600f;
            float v = Mathf.PerlinNoise(x, y);
            Assert.Equal(v, Mathf.PerlinNoise(x, y));
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(Mathf.PerlinNoise(x, y + 1f / 60f) - v));
            sum += v;
            sumSquares += v * v;
        }
        // The standard deviation, as the root of the mean square less the squared mean. Constant
        // noise would give 0; values split evenly between 0.4 and 0.6 would give 0.1, which is
        // still too little to pass.
        double mean = sum / samples, spread = Math.Sqrt(sumSquares / samples - mean * mean);
        Assert.InRange(lowest, 0f, 0.2f);
        Assert.InRange(highest, 0.8f, 1f);
        Assert.InRange(mean, 0.45, 0.55);
        Assert.True(spread > 0.1, $"spread {spread}");
        // one frame of time moves the value by a few hundredths at most: a flicker, not noise on the screen
        Assert.True(biggestStep < 0.05f, $"step {biggestStep}");
    }

    [Fact]
    public void Two_far_apart_seeds_flicker_differently()
    {
        int differ = 0;
        for (int f = 0; f < 120; f++)
        {
            // The offset keeps the time off whole numbers, which f = 0 and f = 60 would otherwise
            // hit.
            float time = f / 60f + 0.013f;
            if (MathF.Abs(Mathf.PerlinNoise(1234.5f, time) - Mathf.PerlinNoise(40321.25f, time)) > 0.02f) differ++;
        }
        Assert.True(differ > 60, $"only {differ} frames differ");
    }
}
