/*
 * Renders a table of tracks to mono WAV files. WriteAll takes them in turn: Render sums the voices
 * of a track into one buffer as long as the whole loop, then the buffer is scaled to a fixed peak
 * and written out. The instrument methods add to the buffer instead of assigning, and wrap
 * positions past its end back to the start. Scaling has to follow the last voice, because the peak
 * of the sum is not known before.
 */
using System.Text;

namespace Rotorline.Tools.SfxGen;

/// <summary>
/// The game's music: short seamless loops built from a chord progression — pad, bass, arpeggio and, for the
/// races, drums. Notes are written into a circular buffer, so the tails of the last bar ring on into the
/// first and the loop has no seam. 22.05 kHz mono keeps the files small.
/// </summary>
internal static class Music
{
    public const int Rate = 22050;

    /// <summary>
    /// Render needs at least two notes in a chord, since the arpeggio takes a remainder by 2 *
    /// notes - 2, and the root first, since the bass plays chord[0]. Bars should be a multiple of
    /// the progression's length, as 16 is of 4, or the loop restarts partway through it.
    /// </summary>
    private sealed record Track(string Name, double Bpm, int[][] Chords, int Bars, bool Drums, int ArpStepsPerBeat, int Seed, double Brightness);

    // Chords as midi notes (root first); each lasts one bar, the progression repeats over the bars.
    private static readonly Track[] Tracks =
    [
        new("MenuHangar", 88, [[57, 60, 64, 67], [53, 57, 60, 64], [48, 52, 55, 59], [55, 59, 62, 66]], 16, false, 2, 1, 0.6),
        new("MenuSkyline", 94, [[50, 53, 57, 60], [55, 59, 62, 65], [48, 52, 55, 59], [53, 57, 60, 64]], 16, false, 2, 2, 0.7),
        new("RaceLowPass", 124, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], 16, true, 4, 3, 0.9),
        new("RaceRidgeline", 128, [[52, 55, 59], [48, 52, 55], [55, 59, 62], [50, 54, 57]], 16, true, 4, 4, 1.0),
        new("RaceAfterburn", 132, [[50, 53, 57], [46, 50, 53], [48, 52, 55], [45, 49, 52]], 16, true, 4, 5, 1.0),
    ];

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var track in Tracks)
        {
            var samples = Render(track);
            // Overlapping voices can sum past 1, so the peak is brought to 10^(-3/20), about 0.708
            // of full scale. The ends are not faded, as that would cut a dip into the loop point.
            Synth.Normalize(samples, -3.0);
            var path = Path.Combine(folder, track.Name + ".wav");
            WriteMono16(path, samples);
            Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.0} s, loops");
        }
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static double[] Render(Track track)
    {
        double beat = 60.0 / track.Bpm;
        double bar = beat * 4;
        // Sets the loop point: at 128 BPM a bar lasts 1.875 s, so 16 bars take 30 s, or 661500
        // samples.
        int length = (int)Math.Round(track.Bars * bar * Rate);
        var buffer = new double[length];
        // The fixed seed makes repeated runs render the same notes and noise. Arpeggio, snare and
        // hats draw from this one stream, so an added, removed or reordered draw alters the random
        // choices after it.
        var rng = new Random(track.Seed);

        for (int b = 0; b < track.Bars; b++)
        {
            var chord = track.Chords[b % track.Chords.Length];
            double barStart = b * bar;

            // Pad: the chord an octave up, slow swell, held for the bar.
            foreach (int note in chord) Voice(buffer, Hz(note + 12), barStart, bar * 1.05, 0.09, Pad, attack: 0.35, release: 0.6);

            // Bass: the root, on the beats (menus) or driving eighths (races).
            int bassSteps = track.Drums ? 8 : 2;
            for (int s = 0; s < bassSteps; s++)
            {
                double start = barStart + s * bar / bassSteps;
                double len = bar / bassSteps * 0.85;
                int root = chord[0] - 12;
                Voice(buffer, Hz(root), start, len, track.Drums ? 0.30 : 0.34, Bass, attack: 0.005, release: 0.06);
            }

            // Arpeggio over the chord, up and down, with a little variation each bar.
            int steps = 4 * track.ArpStepsPerBeat;
            for (int s = 0; s < steps; s++)
            {
                // Walks up the chord and back without repeating the end notes: four notes give a
                // cycle of 6, with indices 0 1 2 3 2 1, and three give 0 1 2 1. The count restarts
                // with the bar, so a bar opens on the root.
                int index = s % (2 * chord.Length - 2);
                if (index >= chord.Length) index = 2 * chord.Length - 2 - index;
                int note = chord[index] + 12 + (rng.NextDouble() < 0.12 ? 12 : 0);
                double start = barStart + s * bar / steps;
                Voice(buffer, Hz(note), start, bar / steps * 1.6, 0.10 * track.Brightness, Pluck, attack: 0.003, release: 0.12);
            }

            if (track.Drums)
            {
                for (int q = 0; q < 4; q++)
                {
                    double t = barStart + q * beat;
                    Kick(buffer, t);
                    if (q % 2 == 1) Snare(buffer, t, rng);
                    Hat(buffer, t + beat / 2, rng, 0.05);
                    Hat(buffer, t, rng, 0.025);
                }
            }
        }
        return buffer;
    }

    private delegate double Timbre(double phase);

    private static double Pad(double p) => Math.Sin(p) + 0.25 * Math.Sin(2 * p) + 0.08 * Math.Sin(3 * p);
    private static double Bass(double p) => Math.Sin(p) + 0.45 * Math.Sin(2 * p) + 0.2 * Math.Sin(3 * p) + 0.1 * Math.Sin(4 * p);
    private static double Pluck(double p) => Math.Sin(p) + 0.4 * Math.Sin(2 * p) + 0.2 * Math.Sin(3 * p) + 0.1 * Math.Sin(5 * p);

    /// <summary>One note into the circular buffer: attack, a gentle decay, and a release to exactly zero.</summary>
    private static void Voice(double[] buffer, double f, double start, double length, double gain, Timbre timbre, double attack, double release)
    {
        int from = (int)Math.Round(start * Rate);
        // The release comes on top of length, so a pad note of 1.05 bars plus 0.6 s runs into the
        // next bar, and in the last bar past the buffer's end. A start below zero would make the
        // wrapped index negative.
        int n = (int)Math.Round((length + release) * Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Synth.Rise(t, attack) * Math.Exp(-t / (length * 1.5 + 0.2));
            // Rise is 0 at t = length, so the release takes over from the decay without a jump.
            if (t > length) env *= 1 - Synth.Rise(t - length, release);
            buffer[(from + i) % buffer.Length] += gain * env * timbre(2 * Math.PI * f * t);
        }
    }

    private static void Kick(double[] buffer, double start)
    {
        int from = (int)Math.Round(start * Rate);
        int n = (int)(0.3 * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = 45 + 90 * Math.Exp(-t / 0.03);
            // The pitch drops from 135 Hz towards 45 Hz, so the phase is summed step by step; 2 *
            // PI * f * t with a changing f would bend the pitch wrongly.
            phase += 2 * Math.PI * f / Rate;
            buffer[(from + i) % buffer.Length] += 0.55 * Math.Sin(phase) * Math.Exp(-t / 0.09) * Synth.Rise(0.3 - t, 0.03);
        }
    }

    private static void Snare(double[] buffer, double start, Random rng)
    {
        int from = (int)Math.Round(start * Rate);
        int n = (int)(0.22 * Rate);
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double noise = rng.NextDouble() * 2 - 1;
            lp += 0.35 * (noise - lp); // darker noise: a snare, not a hiss
            double body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.03);
            buffer[(from + i) % buffer.Length] += (0.16 * lp + 0.18 * body) * Math.Exp(-t / 0.05) * Synth.Rise(0.22 - t, 0.02);
        }
    }

    private static void Hat(double[] buffer, double start, Random rng, double gain)
    {
        int from = (int)Math.Round(start * Rate);
        int n = (int)(0.05 * Rate);
        double last = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double noise = rng.NextDouble() * 2 - 1;
            double high = noise - last; // a crude high-pass
            last = noise;
            buffer[(from + i) % buffer.Length] += gain * high * Math.Exp(-t / 0.012);
        }
    }

    private static void WriteMono16(string path, double[] samples)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes plus the samples, at two
        // bytes each.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (double s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767), -32767, 32767));
    }
}
