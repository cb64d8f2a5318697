using System.Buffers.Binary;
using System.Text;

namespace Rotorline.Engine;

public enum AudioFileFormat
{
    Wav,
    OggVorbis,
}

/// <summary>
/// A sound file the game can play, by resource path ("Audio/SFX/Click" finds Audio/SFX/Click.wav or .ogg).
/// The clip knows its format and length; the audio device loads the samples itself.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string resourcePath, string filePath, AudioFileInfo info)
    {
        Name = name;
        ResourcePath = resourcePath;
        FilePath = filePath;
        Format = info.Format;
        Channels = info.Channels;
        Frequency = info.SampleRate;
        Samples = info.Frames;
    }

    public string Name { get; }
    public string ResourcePath { get; }

    /// <summary>The file on disk, for the device to load.</summary>
    public string FilePath { get; }

    public AudioFileFormat Format { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public long Samples { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => Frequency > 0 ? (float)(Samples / (double)Frequency) : 0f;

    /// <summary>The clip at a resource path through the running host's resources; null (with a warning) when missing.</summary>
    public static AudioClip? Load(string resourcePath) => GameHost.Current.Audio.LoadClip(resourcePath);

    /// <summary>Reads a WAV or Ogg Vorbis file's header.</summary>
    /// <exception cref="InvalidDataException">The file is neither, or is damaged.</exception>
    public static AudioClip FromFile(string filePath, string? resourcePath = null)
    {
        using var stream = File.OpenRead(filePath);
        var info = AudioFileInfo.Read(stream);
        string path = resourcePath ?? Path.GetFileNameWithoutExtension(filePath);
        int slash = path.LastIndexOf('/');
        return new AudioClip(slash >= 0 ? path[(slash + 1)..] : path, path, Path.GetFullPath(filePath), info);
    }

    public override string ToString() => $"{ResourcePath} ({Format}, {Length:0.###} s)";
}

/// <summary>What a sound file's header says: format, channels, rate, length, and for WAV where the samples are.</summary>
public readonly record struct AudioFileInfo(AudioFileFormat Format, int Channels, int SampleRate, int BitsPerSample, long Frames, long DataOffset, long DataLength)
{
    public static AudioFileInfo Read(Stream stream)
    {
        Span<byte> magic = stackalloc byte[4];
        stream.Position = 0;
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4) throw new InvalidDataException("The sound file is empty or too short.");
        stream.Position = 0;
        if (magic.SequenceEqual("RIFF"u8)) return ReadWav(stream);
        if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream);
        throw new InvalidDataException("The sound file is neither WAV nor Ogg Vorbis.");
    }

    private static AudioFileInfo ReadWav(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        r.ReadBytes(8);
        if (!r.ReadBytes(4).AsSpan().SequenceEqual("WAVE"u8)) throw new InvalidDataException("The RIFF file is not a WAVE file.");
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ushort tag = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = r.ReadBytes(4);
            long size = r.ReadUInt32();
            long start = stream.Position;
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("The WAV format block is too short.");
                tag = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                blockAlign = r.ReadUInt16();
                bits = r.ReadUInt16();
                if (tag == 0xFFFE && size >= 26)
                {
                    r.ReadUInt16();
                    r.ReadUInt16();
                    r.ReadUInt32();
                    tag = r.ReadUInt16(); // the sub-format's first two bytes are the plain format tag
                }
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("The WAV file has its samples before its format.");
                if (tag != 1 && tag != 3) throw new InvalidDataException($"The WAV file is compressed (format {tag}); only PCM and float samples are supported.");
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("The WAV format block is invalid.");
                long available = stream.Length - start;
                long length = Math.Min(size, available); // writers that never came back to fill in the size
                return new AudioFileInfo(AudioFileFormat.Wav, channels, rate, bits, length / blockAlign, start, length - length % blockAlign);
            }
            stream.Position = start + size + (size & 1);
        }
        throw new InvalidDataException("The WAV file has no samples.");
    }

    private static AudioFileInfo ReadOgg(Stream stream)
    {
        Span<byte> header = stackalloc byte[27];
        if (stream.ReadAtLeast(header, 27, throwOnEndOfStream: false) < 27) throw new InvalidDataException("The Ogg file is damaged.");
        int segments = header[26];
        Span<byte> table = stackalloc byte[255];
        if (stream.ReadAtLeast(table[..segments], segments, throwOnEndOfStream: false) < segments) throw new InvalidDataException("The Ogg file is damaged.");
        Span<byte> packet = stackalloc byte[30];
        if (stream.ReadAtLeast(packet, 30, throwOnEndOfStream: false) < 30) throw new InvalidDataException("The Ogg file is damaged.");
        if (packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("The Ogg file does not hold Vorbis sound (Opus and others are not supported).");
        int channels = packet[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(packet.Slice(12, 4));
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("The Ogg Vorbis header is invalid.");
        long frames = LastGranule(stream);
        if (frames < 0) throw new InvalidDataException("The Ogg file has no end (it may be cut short).");
        return new AudioFileInfo(AudioFileFormat.OggVorbis, channels, rate, 16, frames, 0, 0);
    }

    // The last page's granule position is the stream's length in sample frames.
    private static long LastGranule(Stream stream)
    {
        int tail = (int)Math.Min(stream.Length, 65536 + 27);
        var buffer = new byte[tail];
        stream.Position = stream.Length - tail;
        stream.ReadExactly(buffer);
        for (int i = tail - 27; i >= 0; i--)
        {
            if (buffer[i] == (byte)'O' && buffer[i + 1] == (byte)'g' && buffer[i + 2] == (byte)'g' && buffer[i + 3] == (byte)'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6, 8));
                if (granule >= 0) return granule;
            }
        }
        return -1;
    }
}
