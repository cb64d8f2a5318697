namespace Rotorline.Tools.SfxGen;

/// <summary>Small building blocks for the effects: oscillators, envelopes, noise and filters, all in doubles.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Time(int i) => i / (double)SampleRate;

    /// <summary>A sine with a few harmonics (1-based amplitudes): band-limited, so nothing aliases.</summary>
    public static double Tone(double phase, ReadOnlySpan<double> harmonics)
    {
        double sum = 0;
        for (int h = 0; h < harmonics.Length; h++) sum += harmonics[h] * Math.Sin(phase * (h + 1));
        return sum;
    }

    /// <summary>0 to 1 along a raised cosine over <paramref name="length"/> seconds: a fade with no corner.</summary>
    public static double Rise(double t, double length)
    {
        if (t <= 0) return 0;
        if (t >= length) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / length);
    }

    /// <summary>Attack, then exponential decay with time constant <paramref name="tau"/>, then a fade to exactly 0 at <paramref name="end"/>.</summary>
    public static double Pluck(double t, double attack, double tau, double end, double fadeOut)
    {
        if (t < 0 || t >= end) return 0;
        return Rise(t, attack) * Math.Exp(-Math.Max(0, t - attack) / tau) * Rise(end - t, fadeOut);
    }

    /// <summary>A deterministic white-noise source in -1..1.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2.0 - 1.0;
        }
    }

    /// <summary>A state-variable filter (Chamberlin, oversampled twice for stability at high cut-offs).</summary>
    public sealed class Svf
    {
        private double _low;
        private double _band;

        public double Low => _low;
        public double Band => _band;

        public void Process(double input, double cutoff, double q)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, SampleRate / 6.0) / (SampleRate * 2));
            double damp = 1 / Math.Max(0.5, q);
            for (int pass = 0; pass < 2; pass++)
            {
                double high = input - _low - damp * _band;
                _band += f * high;
                _low += f * _band;
            }
        }
    }

    /// <summary>Scales so that the loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalize(double[] samples, double peakDb)
    {
        double peak = 0;
        foreach (double s in samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak == 0) return;
        double gain = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Short raised-cosine fades at both ends so that a one-shot starts and stops at silence.</summary>
    public static void FadeEnds(double[] samples, double seconds)
    {
        int n = Math.Min(Samples(seconds), samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            double g = Rise(Time(i), seconds);
            samples[i] *= g;
            samples[samples.Length - 1 - i] *= g;
        }
        samples[0] = 0;
        samples[^1] = 0;
    }
}
