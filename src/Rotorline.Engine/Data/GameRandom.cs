using System.Numerics;

namespace Rotorline.Engine;

/// <summary>The game's one source of chance. Integer ranges exclude the upper bound, real ranges include both ends.</summary>
public sealed class RandomSource
{
    private const int RealSteps = 1 << 24;
    private Random _random;

    public RandomSource(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>Restarts the sequence from a seed; only tests and benchmarks do this.</summary>
    internal void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A whole number in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A real number in [min, max], both ends reachable.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real number in [0, 1], both ends reachable.</summary>
    public float Value => _random.Next(RealSteps + 1) / (float)RealSteps;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float lsq = v.LengthSquared();
                if (lsq > 1e-6f) return v / MathF.Sqrt(lsq);
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The running host's random source.</summary>
public static class GameRandom
{
    public static int Range(int min, int max) => Source.Range(min, max);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Value;
    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
    public static Vector3 OnUnitSphere => Source.OnUnitSphere;
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;

    private static RandomSource Source => GameHost.Current.Random;
}
