using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The file of a level's personal best, "&lt;level id&gt;.ghost" beside the save file. Little-endian:
/// <code>
/// "RLGH"  u16 version (1)  u16 0
/// u8 n + n bytes  level id        u8 n + n bytes  drone id      (letters, digits, '_' and '-')
/// f32 time at the outcome         u32 samples     u16 splits    u16 crashes
/// f32 × splits    f32 × crashes   (session clock, rising, within the run)
/// per sample: f32 x, y, z, qx, qy, qz, qw, speed, u8 down (0 or 1)
/// u32 CRC-32 of everything before it
/// </code>
/// Reading checks every part of it: a file that fails any check is damaged as a whole (<see cref="InvalidDataException"/>
/// says why), never half read.
/// </summary>
public static class GhostFile
{
    public const string Extension = ".ghost";
    public const int Version = 1;

    /// <summary>Larger than the longest run a trace keeps.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    public const int MaxIdLength = 64;

    private static ReadOnlySpan<byte> Magic => "RLGH"u8;
    private const int SampleBytes = 8 * 4 + 1;

    /// <summary>The largest coordinate a sample may hold; the course is far shorter.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Level and drone ids that may name a file: 1 to 64 letters, digits, '_' or '-'.</summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    /// <summary>The file of <paramref name="levelId"/>'s best in <paramref name="folder"/>.</summary>
    public static string PathFor(string folder, string levelId) => Path.Combine(folder, levelId + Extension);

    public static byte[] Encode(RunTrace run)
    {
        if (!IsValidId(run.LevelId)) throw new ArgumentException("A ghost needs a level id of letters, digits, '_' or '-'.", nameof(run));
        string drone = IsValidId(run.DroneId) ? run.DroneId : "";
        var samples = run.Samples;
        var splits = run.Splits;
        var crashes = run.Crashes;
        int length = 8 + 1 + run.LevelId.Length + 1 + drone.Length + 4 + 4 + 2 + 2 + 4 * (splits.Length + crashes.Length) + SampleBytes * samples.Length + 4;
        var bytes = new byte[length];
        var w = new Writer(bytes);
        w.Bytes(Magic);
        w.U16(Version);
        w.U16(0);
        w.Id(run.LevelId);
        w.Id(drone);
        w.F32(run.Time);
        w.U32((uint)samples.Length);
        w.U16((ushort)splits.Length);
        w.U16((ushort)crashes.Length);
        foreach (float s in splits) w.F32(s);
        foreach (float c in crashes) w.F32(c);
        foreach (ref readonly var s in samples)
        {
            w.F32(s.Position.X);
            w.F32(s.Position.Y);
            w.F32(s.Position.Z);
            w.F32(s.Rotation.X);
            w.F32(s.Rotation.Y);
            w.F32(s.Rotation.Z);
            w.F32(s.Rotation.W);
            w.F32(s.Speed);
            w.U8(s.Down ? (byte)1 : (byte)0);
        }
        w.U32(Crc32.Compute(bytes.AsSpan(0, w.At)));
        return bytes;
    }

    /// <summary>The finished run the bytes hold, which must be <paramref name="levelId"/>'s.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, sound ghost of that level; the message says what is wrong.</exception>
    public static RunTrace Decode(ReadOnlySpan<byte> bytes, string levelId)
    {
        if (bytes.Length < 12) throw Damaged("it is too short");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (Crc32.Compute(bytes[..^4]) != stored) throw Damaged("its checksum does not match");
        var r = new Reader(bytes[..^4]);
        if (!r.Bytes(4).SequenceEqual(Magic)) throw Damaged("it is not a ghost file");
        int version = r.U16();
        if (version != Version) throw Damaged("it has version " + version + ", not " + Version);
        r.U16();
        string level = r.Id();
        if (level != levelId) throw Damaged("it holds level '" + level + "', not '" + levelId + "'");
        string drone = r.Id();
        float time = r.F32();
        if (!(time > 0f) || time > RunTrace.MaxSamples * RunTrace.SampleInterval) throw Damaged("its time is out of range");
        uint count = r.U32();
        if (count == 0 || count > RunTrace.MaxSamples) throw Damaged("it has " + count + " samples");
        // The samples run from the clock's start to the outcome, one every tenth of a second.
        int expected = (int)(time / RunTrace.SampleInterval) + 1;
        if (Math.Abs((int)count - expected) > 1) throw Damaged("its " + count + " samples do not cover its time");
        int splits = r.U16(), crashes = r.U16();
        if (splits > RunTrace.MaxSplits || crashes > RunTrace.MaxCrashes) throw Damaged("it lists too many splits or crashes");
        if (r.Left != 4 * (splits + crashes) + SampleBytes * (int)count) throw Damaged("its length does not match its contents");

        var run = new RunTrace((int)count);
        run.Begin(level, drone, (int)count);
        ReadTimes(ref r, splits, time, run.AddSplit, "split");
        ReadTimes(ref r, crashes, time, run.AddCrash, "crash");
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(r.F32(), r.F32(), r.F32());
            var q = new Quaternion(r.F32(), r.F32(), r.F32(), r.F32());
            float speed = r.F32();
            byte down = r.U8();
            if (!Finite(p) || MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate)
                throw Damaged("sample " + i + " has a position out of range");
            float ql = q.Length();
            if (!(ql > 0.9f && ql < 1.1f)) throw Damaged("sample " + i + " has no rotation");
            if (!float.IsFinite(speed) || MathF.Abs(speed) > 1e4f) throw Damaged("sample " + i + " has a speed out of range");
            if (down > 1) throw Damaged("sample " + i + " has a bad flag");
            run.Add(new RunSample(p, Quaternion.Normalize(q), speed, down == 1));
        }
        run.Time = time;
        run.Finished = true;
        return run;
    }

    private static void ReadTimes(ref Reader r, int n, float time, Action<float> add, string what)
    {
        float last = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = r.F32();
            if (!(t >= last) || t > time + RunTrace.SampleInterval) throw Damaged("its " + what + " times are out of order");
            add(t);
            last = t;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static InvalidDataException Damaged(string why) => new(why);

    private ref struct Writer(Span<byte> bytes)
    {
        private readonly Span<byte> _bytes = bytes;
        public int At;

        public void Bytes(ReadOnlySpan<byte> b)
        {
            b.CopyTo(_bytes[At..]);
            At += b.Length;
        }

        public void U8(byte v) => _bytes[At++] = v;

        public void U16(int v)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(_bytes[At..], (ushort)v);
            At += 2;
        }

        public void U32(uint v)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(_bytes[At..], v);
            At += 4;
        }

        public void F32(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_bytes[At..], v);
            At += 4;
        }

        public void Id(string id)
        {
            U8((byte)id.Length);
            At += Encoding.ASCII.GetBytes(id, _bytes[At..]);
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Left => _bytes.Length - _at;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (Left < n) throw Damaged("it ends too soon");
            var b = _bytes.Slice(_at, n);
            _at += n;
            return b;
        }

        public byte U8() => Bytes(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));

        public string Id()
        {
            int n = U8();
            string id = Encoding.ASCII.GetString(Bytes(n));
            if (n > 0 && !IsValidId(id)) throw Damaged("it holds an id that is not a name");
            return id;
        }
    }
}
