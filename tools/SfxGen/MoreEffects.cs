using static Rotorline.Tools.SfxGen.Synth;

namespace Rotorline.Tools.SfxGen;

/// <summary>The rest of the game's effects: gates, the count-down, money, rewards, the battery and the world.</summary>
internal static class MoreEffects
{
    public static IReadOnlyList<(string Name, Func<double[]> Make, bool Loops)> All { get; } =
    [
        ("Checkpoint", Checkpoint, false),
        ("Beep", Beep, false),
        ("BeepGo", BeepGo, false),
        ("ChaChing", ChaChing, false),
        ("Coins", Coins, false),
        ("LevelUp", LevelUp, false),
        ("TickSFX", Tick, true),
        ("RocksFalling", RocksFalling, false),
        ("BatteryConsume", BatteryConsume, false),
        ("HawkScream", HawkScream, false),
        ("HurryUpLoop", HurryUpLoop, true),
    ];

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Notes (midi, start, length) of a bright bell-like voice summed into one buffer.</summary>
    private static double[] Bells(double total, ReadOnlySpan<(int Midi, double Start, double Length)> notes, double tau)
    {
        ReadOnlySpan<double> timbre = [1.0, 0.0, 0.32, 0.0, 0.12, 0.05];
        var s = new double[Samples(total)];
        foreach (var (midi, start, length) in notes)
        {
            double f = Hz(midi);
            int from = Samples(start), to = Math.Min(s.Length, Samples(start + length));
            for (int i = from; i < to; i++)
            {
                double t = Time(i - from);
                s[i] += Tone(2 * Math.PI * f * t, timbre) * Pluck(t, 0.003, tau, length, 0.03);
            }
        }
        return s;
    }

    /// <summary>Passing a gate: a rising major arpeggio, quick and light.</summary>
    public static double[] Checkpoint() => Bells(0.55, [(79, 0.0, 0.2), (83, 0.06, 0.2), (86, 0.12, 0.4)], 0.12);

    /// <summary>A count-down beep: a clean square-ish tone at A5.</summary>
    public static double[] Beep() => Square(Hz(81), 0.22);

    /// <summary>"Go": the beep an octave up, longer, with a fifth on top.</summary>
    public static double[] BeepGo()
    {
        var a = Square(Hz(93), 0.6);
        var b = Square(Hz(100), 0.6);
        for (int i = 0; i < a.Length; i++) a[i] = 0.65 * a[i] + 0.35 * b[i];
        return a;
    }

    private static double[] Square(double f, double length)
    {
        ReadOnlySpan<double> odd = [1.0, 0.0, 0.33, 0.0, 0.2, 0.0, 0.14];
        var s = new double[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            s[i] = Tone(2 * Math.PI * f * t, odd) * Rise(t, 0.004) * Rise(length - t, 0.04);
        }
        return s;
    }

    /// <summary>A till: a bell pair over a short metallic shake.</summary>
    public static double[] ChaChing()
    {
        var s = Bells(0.7, [(88, 0.08, 0.6), (95, 0.08, 0.6)], 0.18);
        var noise = new Noise(0xCA5E);
        var band = new Svf();
        for (int i = 0; i < Samples(0.1); i++)
        {
            double t = Time(i);
            band.Process(noise.Next(), 6500, 2.5);
            s[i] += 0.6 * band.Band * Pluck(t, 0.001, 0.03, 0.1, 0.01);
        }
        return s;
    }

    /// <summary>A handful of coins: five quick pings at random pitches of a pentatonic scale.</summary>
    public static double[] Coins()
    {
        int[] scale = [84, 86, 88, 91, 93, 96];
        var rng = new Random(11);
        var notes = new (int, double, double)[6];
        for (int i = 0; i < notes.Length; i++) notes[i] = (scale[rng.Next(scale.Length)], i * 0.07, 0.3);
        return Bells(0.8, notes, 0.09);
    }

    /// <summary>Levelling up: a fanfare of four rising notes and a held chord.</summary>
    public static double[] LevelUp()
        => Bells(1.6, [(72, 0.0, 0.3), (76, 0.12, 0.3), (79, 0.24, 0.3), (84, 0.36, 1.2), (88, 0.36, 1.2), (91, 0.36, 1.2)], 0.35);

    /// <summary>The experience bar filling: a soft click every 0.1 s, loopable.</summary>
    public static double[] Tick()
    {
        var s = new double[Samples(0.1)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            s[i] = Math.Sin(2 * Math.PI * 2600 * t) * Pluck(t, 0.0005, 0.006, 0.05, 0.01);
        }
        return s;
    }

    /// <summary>Stones tumbling: low thumps at irregular times over a rumble.</summary>
    public static double[] RocksFalling()
    {
        const double length = 1.6;
        var s = new double[Samples(length)];
        var noise = new Noise(0x5707E);
        var low = new Svf();
        var rng = new Random(5);
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            low.Process(noise.Next(), 180, 0.8);
            s[i] = 0.5 * low.Low * Rise(t, 0.05) * Rise(length - t, 0.5);
        }
        for (int k = 0; k < 14; k++)
        {
            double start = rng.NextDouble() * 1.2;
            double f0 = 70 + rng.NextDouble() * 90;
            int from = Samples(start);
            for (int i = from; i < Math.Min(s.Length, from + Samples(0.25)); i++)
            {
                double t = Time(i - from);
                double f = f0 * (1 + 1.5 * Math.Exp(-t / 0.02));
                s[i] += (0.6 + 0.4 * rng.NextDouble()) * Math.Sin(2 * Math.PI * f * t) * Pluck(t, 0.002, 0.05, 0.25, 0.04);
            }
        }
        return s;
    }

    /// <summary>A charge leaving the battery: a falling electric blip.</summary>
    public static double[] BatteryConsume()
    {
        const double length = 0.45;
        ReadOnlySpan<double> timbre = [1.0, 0.5, 0.25, 0.12];
        var s = new double[Samples(length)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double f = 900 * Math.Pow(0.35, t / length);
            phase += 2 * Math.PI * f / SampleRate;
            s[i] = Tone(phase, timbre) * Pluck(t, 0.004, 0.15, length, 0.05);
        }
        return s;
    }

    /// <summary>A hawk's cry: a gliding, slightly rough tone that falls at the end.</summary>
    public static double[] HawkScream()
    {
        const double length = 1.1;
        ReadOnlySpan<double> timbre = [1.0, 0.6, 0.3, 0.2, 0.1];
        var s = new double[Samples(length)];
        var noise = new Noise(0x4A3C);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double x = t / length;
            double f = 2200 + 900 * Math.Sin(Math.PI * Math.Min(1, x * 1.4)) - 1400 * Math.Max(0, x - 0.6);
            f *= 1 + 0.015 * Math.Sin(2 * Math.PI * 38 * t) + 0.01 * noise.Next();
            phase += 2 * Math.PI * f / SampleRate;
            s[i] = Tone(phase, timbre) * Rise(t, 0.05) * Rise(length - t, 0.3) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 9 * t));
        }
        return s;
    }

    /// <summary>
    /// The clock running out: a two-tone alarm pip four times a second (high, low, high, low) over a soft
    /// tick, one second long and silent at both ends so that it loops without a seam.
    /// </summary>
    public static double[] HurryUpLoop()
    {
        ReadOnlySpan<double> timbre = [1.0, 0.0, 0.25, 0.0, 0.08];
        var s = new double[Samples(1.0)];
        for (int beat = 0; beat < 4; beat++)
        {
            double f = Hz(beat % 2 == 0 ? 88 : 83);
            int from = Samples(beat * 0.25);
            int length = Samples(0.11);
            for (int i = 0; i < length; i++)
            {
                double t = Time(i);
                double pip = Tone(2 * Math.PI * f * t, timbre) * Rise(t, 0.003) * Rise(0.11 - t, 0.02);
                double tick = Math.Sin(2 * Math.PI * 2200 * t) * Pluck(t, 0.0005, 0.004, 0.03, 0.005);
                s[from + i] += 0.8 * pip + 0.3 * tick;
            }
        }
        return s;
    }
}
