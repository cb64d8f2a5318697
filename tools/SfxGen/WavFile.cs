/*
 * Writes a 44-byte WAV header and then the samples, two bytes each, replacing an existing file;
 * unlike the writer in Music it takes its rate from Synth.SampleRate.
 */
using System.Text;

namespace Rotorline.Tools.SfxGen;

internal static class WavFile
{
    /// <summary>Writes 16-bit mono PCM at the synthesiser's rate, rounding each sample to the nearest step.</summary>
    public static void WriteMono16(string path, double[] samples)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(Synth.SampleRate);
        w.Write(Synth.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping before the cast holds samples beyond full scale at the limit, so 1.2 becomes
        // 32767 instead of overflowing the short.
        foreach (double s in samples)
            w.Write((short)Math.Clamp(Math.Round(s * 32767), -32767, 32767));
    }
}
