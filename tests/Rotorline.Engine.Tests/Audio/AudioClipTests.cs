/*
 * Tests loading clips by resource path, reading WAV and Ogg headers, and the quality of the
 * shipped sound effects. Clip loading needs a TestHost for its resources and log, while the header
 * tests hand a stream straight to AudioFileInfo.Read. Some inputs are the real files in the assets
 * folder beside the test binaries, and others are built byte by byte, with WritePage making the
 * Ogg pages.
 */
using System.Buffers.Binary;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData("Audio/SFX/Click", 0.06f)]
    [InlineData("Audio/SFX/Pickup.wav", 0.5f)]
    [InlineData("Audio/SFX/RotorLoop", 1f)]
    public void Clips_load_by_resource_path(string path, float length)
    {
        using var t = new TestHost();
        var clip = AudioClip.Load(path);
        Assert.NotNull(clip);
        Assert.Equal(AudioFileFormat.Wav, clip.Format);
        Assert.Equal(44100, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(length, clip.Length, 4);
        // A second load returns the same instance, so sources playing one path share its clip.
        Assert.Same(clip, AudioClip.Load(path));
    }

    [Theory]
    [InlineData("Audio/SFX/Nothing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Missing_clips_are_null_with_one_warning(string path)
    {
        using var t = new TestHost();
        Assert.Null(AudioClip.Load(path));
        Assert.Null(AudioClip.Load(path));
        // The two loads of an empty path may warn once or twice; a path with text must warn
        // exactly once, which the next line checks.
        Assert.True(t.Log.Count(LogLevel.Warning) is 1 or 2);
        if (path.Length > 0) Assert.Equal(1, t.Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' }, "not a WAVE")]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0 }, "neither WAV nor Ogg")]
    public void Damaged_files_are_refused_with_a_reason(byte[] bytes, string reason)
    {
        using var stream = new MemoryStream(bytes);
        var ex = Assert.Throws<InvalidDataException>(() => AudioFileInfo.Read(stream));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_wav_with_an_unfinished_size_reads_what_is_there()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Audio", "SFX", "Click.wav"));
        // In a WAV with the plain 44-byte header, the data chunk's size is the four bytes at
        // offset 40. The largest value there claims far more data than the file holds.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), uint.MaxValue);
        var info = AudioFileInfo.Read(new MemoryStream(bytes));
        // The frames come from the bytes present: 0.06 s at 44100 Hz is 2646.
        Assert.Equal(2646, info.Frames);
    }

    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_page()
    {
        var file = new MemoryStream();
        // First page: the Vorbis identification packet (stereo, 22050 Hz).
        var id = new byte[30];
        // Identification packet layout: type 1, the word "vorbis", four version bytes left at
        // zero, the channel count at 11 and the sample rate at 12.
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 22050);
        WritePage(file, granule: 0, id);
        WritePage(file, granule: 10000, new byte[100]);
        WritePage(file, granule: 33075, new byte[50]);
        // The stream is still positioned at its end after the writes, so Read has to find the
        // first page by itself.
        var info = AudioFileInfo.Read(file);
        Assert.Equal(AudioFileFormat.OggVorbis, info.Format);
        Assert.Equal(2, info.Channels);
        Assert.Equal(22050, info.SampleRate);
        Assert.Equal(33075, info.Frames); // 1.5 s

        var opus = new MemoryStream();
        WritePage(opus, 0, "OpusHead"u8.ToArray().Concat(new byte[30]).ToArray());
        // An Ogg container alone is not enough: a first packet that is not Vorbis is refused.
        Assert.Throws<InvalidDataException>(() => AudioFileInfo.Read(opus));
    }

    /// <summary>
    /// Writes one page holding one packet: a 27-byte header with the granule position at 6 and a
    /// segment count of 1 at 26, then one length byte, then the data. Keep packets under 255 bytes,
    /// since a length byte of 255 means that the packet goes on in another segment.
    /// </summary>
    private static void WritePage(Stream s, long granule, byte[] packet)
    {
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        s.Write(header);
        s.WriteByte((byte)Math.Min(255, packet.Length));
        s.Write(packet);
    }

    public static TheoryData<string> Effects => new() { "Click", "Pickup", "Whoosh", "Crash", "Countdown", "Go", "RotorLoop" };

    // The generated effects must stay clean: no clicks at their ends (or at the loop's seam), no clipping,
    // and not so quiet that they are lost.
    [Theory]
    [MemberData(nameof(Effects))]
    public void Generated_effects_start_and_end_cleanly(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Audio", "SFX", name + ".wav");
        using var stream = File.OpenRead(path);
        var info = AudioFileInfo.Read(stream);
        Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
        var data = new byte[info.DataLength];
        stream.Position = info.DataOffset;
        stream.ReadExactly(data);
        var samples = new short[data.Length / 2];
        // Samples are 16-bit mono, so sample i starts at byte 2 * i.
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(i * 2));

        int peak = 0, largestStep = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            // Widened to int first, because Math.Abs on a short of -32768 throws an overflow
            // exception.
            peak = Math.Max(peak, Math.Abs((int)samples[i]));
            if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }
        Assert.InRange(peak, 16000, 32000);
        // A loop runs from its last sample straight into its first, so that jump is held to half
        // the largest step found inside the sound. It need not touch zero as the one-shots do.
        if (name == "RotorLoop")
            Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep / 2, "the loop's seam jumps");
        else
            Assert.True(samples[0] == 0 && samples[^1] == 0, "a one-shot must start and end at silence");
    }
}
