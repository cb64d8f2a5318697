using static Rotorline.Tools.SfxGen.Synth;

namespace Rotorline.Tools.SfxGen;

/// <summary>The game's first sound effects. Each returns samples in about -1..1 before normalising.</summary>
internal static class Effects
{
    // Equal-tempered pitches used below.
    private const double A5 = 880.0;
    private const double B5 = 987.767;
    private const double CSharp6 = 1108.731;
    private const double E6 = 1318.510;
    private const double A6 = 1760.0;

    public static IReadOnlyList<(string Name, Func<double[]> Make, bool Loops)> All { get; } =
    [
        ("Click", Click, false),
        ("Pickup", Pickup, false),
        ("Whoosh", Whoosh, false),
        ("Crash", Crash, false),
        ("Countdown", Countdown, false),
        ("Go", Go, false),
        ("RotorLoop", RotorLoop, true),
    ];

    /// <summary>A short, soft tick for buttons: two damped sines an octave and a fifth apart.</summary>
    public static double[] Click()
    {
        var s = new double[Samples(0.06)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double body = Math.Sin(2 * Math.PI * 2000 * t) * Pluck(t, 0.0008, 0.008, 0.06, 0.01);
            double tick = 0.5 * Math.Sin(2 * Math.PI * 3000 * t) * Pluck(t, 0.0005, 0.004, 0.06, 0.01);
            s[i] = body + tick;
        }
        return s;
    }

    /// <summary>A coin: B5 then E6 (a rising fourth), bright but without harsh upper harmonics.</summary>
    public static double[] Pickup()
    {
        const double length = 0.5;
        const double split = 0.075;
        ReadOnlySpan<double> timbre = [1.0, 0.35, 0.18, 0.08];
        var s = new double[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double first = Tone(2 * Math.PI * B5 * t, timbre) * Rise(t, 0.002) * Rise(split + 0.006 - t, 0.006);
            double t2 = t - split;
            double second = t2 < 0 ? 0 : Tone(2 * Math.PI * E6 * t2, timbre) * Pluck(t2, 0.003, 0.14, length - split, 0.05);
            s[i] = 0.8 * first + second;
        }
        return s;
    }

    /// <summary>Air rushing past: noise through a band-pass sweeping up and back down, under a bell envelope.</summary>
    public static double[] Whoosh()
    {
        const double length = 0.7;
        var noise = new Noise(0xC0FFEE);
        var filter = new Svf();
        var smooth = new Svf(); // a second band-pass in series: softer skirts, less hiss
        var s = new double[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            double x = Time(i) / length;
            double sweep = Math.Sin(Math.PI * Math.Pow(x, 0.8));
            double cutoff = 350 * Math.Pow(2400 / 350.0, sweep);
            filter.Process(noise.Next(), cutoff, 1.8);
            smooth.Process(filter.Band, cutoff, 1.2);
            double bell = Math.Pow(Math.Sin(Math.PI * x), 2) * (0.6 + 0.4 * sweep);
            s[i] = smooth.Band * bell;
        }
        return s;
    }

    /// <summary>An impact: a falling thump, a darkening noise burst and a few ringing metal partials.</summary>
    public static double[] Crash()
    {
        const double length = 1.4;
        var noise = new Noise(0xBADA55);
        var filter = new Svf();
        ReadOnlySpan<double> partials = [523.0, 1187.0, 1733.0, 2351.0, 3119.0];
        ReadOnlySpan<double> decays = [0.45, 0.32, 0.26, 0.2, 0.14];
        var s = new double[Samples(length)];
        double thumpPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double thumpFreq = 40 + 55 * Math.Exp(-t / 0.08);
            thumpPhase += 2 * Math.PI * thumpFreq / SampleRate;
            double thump = Math.Sin(thumpPhase) * Pluck(t, 0.0015, 0.13, length, 0.2);

            filter.Process(noise.Next(), 300 + 6000 * Math.Exp(-t / 0.18), 0.8);
            double rubble = filter.Low * Pluck(t, 0.001, 0.3, length, 0.3);

            double ring = 0;
            for (int p = 0; p < partials.Length; p++)
                ring += Math.Sin(2 * Math.PI * partials[p] * t + p) * Math.Exp(-t / decays[p]) / (p + 1.5);
            ring *= Rise(t, 0.002) * Rise(length - t, 0.3);

            s[i] = 0.9 * thump + 0.8 * rubble + 0.5 * ring;
        }
        return s;
    }

    /// <summary>The "3, 2, 1" beep: A5 with a touch of its octave and twelfth.</summary>
    public static double[] Countdown()
    {
        const double length = 0.25;
        ReadOnlySpan<double> timbre = [1.0, 0.25, 0.1];
        var s = new double[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double env = Rise(t, 0.004) * (t < 0.15 ? 1 : Math.Exp(-(t - 0.15) / 0.03)) * Rise(length - t, 0.02);
            s[i] = Tone(2 * Math.PI * A5 * t, timbre) * env;
        }
        return s;
    }

    /// <summary>The start: an A major chord over the countdown's A, held and gently vibrating, then let go.</summary>
    public static double[] Go()
    {
        const double length = 0.8;
        ReadOnlySpan<double> notes = [A5, CSharp6, E6, A6];
        ReadOnlySpan<double> levels = [1.0, 0.7, 0.7, 0.45];
        ReadOnlySpan<double> timbre = [1.0, 0.25, 0.1];
        var phases = new double[notes.Length];
        var s = new double[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double vibrato = 1 + 0.003 * Math.Sin(2 * Math.PI * 5.5 * t) * Rise(t - 0.15, 0.2);
            double sum = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                phases[n] += 2 * Math.PI * notes[n] * vibrato / SampleRate;
                sum += levels[n] * Tone(phases[n], timbre);
            }
            double env = Rise(t, 0.005) * (0.75 + 0.25 * Math.Exp(-t / 0.1)) * Rise(length - t, 0.35);
            s[i] = sum * env;
        }
        return s;
    }

    /// <summary>
    /// The drone's rotors, one second that loops without a seam: every component repeats a whole number of
    /// times per second, and the air noise is filtered round the loop so its end flows into its start.
    /// </summary>
    public static double[] RotorLoop()
    {
        int n = Samples(1.0);
        var s = new double[n];
        ReadOnlySpan<double> buzz = [1.0, 0.5, 0.33, 0.25, 0.2, 0.16, 0.13, 0.1, 0.08, 0.06];
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double blades = 1 - 0.35 * (0.5 + 0.5 * Math.Cos(2 * Math.PI * 30 * t));
            double motor = 0.12 * Math.Sin(2 * Math.PI * 720 * t) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 3 * t));
            s[i] = 0.5 * Tone(2 * Math.PI * 90 * t, buzz) * blades + motor;
        }

        var noise = new Noise(0x5EED);
        var raw = new double[n];
        for (int i = 0; i < n; i++) raw[i] = noise.Next();
        var filter = new Svf();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                filter.Process(raw[i], 1100, 1.2);
                if (pass == 1)
                {
                    double blades = 0.6 + 0.4 * (0.5 + 0.5 * Math.Cos(2 * Math.PI * 30 * Time(i)));
                    s[i] += 0.25 * filter.Band * blades;
                }
            }
        }
        return s;
    }
}
