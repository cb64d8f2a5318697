using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>The opponent's drone as it flies: where it is along the course, how it leans and how fast it goes.</summary>
public struct RTMDroneState
{
    /// <summary>Counts up with every state sent; an older one arriving late is dropped.</summary>
    public ushort Sequence;

    /// <summary>The sender's seconds since the two games met: what the receiver interpolates on.</summary>
    public float StreamTime;

    /// <summary>Position along the course: x and y as flown, z from the start line's block (the world's shifts taken out).</summary>
    public Vector3 Position;

    /// <summary>The body's roll in degrees (a flip turns it round), and the forward speed.</summary>
    public float Roll;
    public float Speed;

    /// <summary>Alive (flying, not crashed or waiting for its respawn).</summary>
    public bool Alive;
}

/// <summary>What one player tells the other about themselves: the game's version, the drone, its looks and the class chosen.</summary>
public sealed class RTMPlayerInfo
{
    public ushort Version;
    public uint CatalogueStamp;
    public string DroneID = "";

    /// <summary>The drone class the player pressed Play for, or null while none.</summary>
    public DroneClass? ChosenClass;

    /// <summary>The player can pay the chosen class's fee (and has a battery charge).</summary>
    public bool CanPay;
    public Engine.Color Paint = Engine.Color.White;
    public Engine.Color LightColor = Engine.Color.White;
    public DroneLightsData.LightType LightType;
    public string Nameplate = "";
}

/// <summary>The course of a race: the seed it was drawn from, the class, and the blocks in flying order.</summary>
public sealed class RTMCourse
{
    public int Seed;
    public DroneClass Class;
    public readonly List<string> Blocks = new();
}

/// <summary>Why a packet from the network was not taken. Every packet is checked before anything reads it.</summary>
public enum RTMPacketFault
{
    None,
    Empty,
    TooLarge,
    UnknownType,
    WrongSize,
    BadValue,
    Unused,
    Flood,
    OutOfTurn,
}

/// <summary>
/// The byte layout of every message (little-endian; the first byte is the <see cref="RTMDataType"/>), written into
/// buffers the caller keeps and read with every size and value checked: a packet from the network is untrusted,
/// and anything wrong in it is a fault, never an exception.
/// </summary>
public static class RTMWire
{
    /// <summary>The protocol's version: both games must speak the same.</summary>
    public const ushort ProtocolVersion = 1;

    /// <summary>No message is longer (the course with its longest names fits in well under this).</summary>
    public const int MaxPacketBytes = 1024;

    public const int TransformSize = 1 + 2 + 4 + 12 + 4 + 4 + 1;
    public const int RaceTimeSize = 1 + 4;
    public const int SignalSize = 1;
    public const int ReadyToLoadSize = 1 + 4;
    public const int MaxIdBytes = 32;
    public const int MaxNameplateBytes = 48;
    public const int MaxCourseBlocks = 30;

    /// <summary>Limits of a drone state that a race can produce; anything beyond is a fault.</summary>
    public const float MaxAbsX = 5000f, MinY = -1000f, MaxY = 5000f, MinZ = -10000f, MaxZ = 1_000_000f;
    public const float MaxAbsRoll = 3600f, MaxAbsSpeed = 5000f, MaxStreamTime = 1_000_000f;

    /// <summary>The longest race time taken: an hour.</summary>
    public const float MaxRaceTime = 3600f;

    public static RTMDataType TypeOf(ReadOnlySpan<byte> packet) => (RTMDataType)packet[0];

    /// <summary>The first check of every packet: not empty, not too long, a known type of the right size.</summary>
    public static RTMPacketFault Check(ReadOnlySpan<byte> packet)
    {
        if (packet.Length == 0) return RTMPacketFault.Empty;
        if (packet.Length > MaxPacketBytes) return RTMPacketFault.TooLarge;
        switch ((RTMDataType)packet[0])
        {
            case RTMDataType.TransformData: return packet.Length == TransformSize ? RTMPacketFault.None : RTMPacketFault.WrongSize;
            case RTMDataType.PlayerRaceTime: return packet.Length == RaceTimeSize ? RTMPacketFault.None : RTMPacketFault.WrongSize;
            case RTMDataType.PlayerReadyToStart:
            case RTMDataType.PlayerStartSuccessful: return packet.Length == SignalSize ? RTMPacketFault.None : RTMPacketFault.WrongSize;
            case RTMDataType.PlayerReadyToLoadLevel: return packet.Length == ReadyToLoadSize ? RTMPacketFault.None : RTMPacketFault.WrongSize;
            case RTMDataType.PlayerData:
            case RTMDataType.PlayerDataUpdate:
            case RTMDataType.LevelMapData: return packet.Length >= 8 ? RTMPacketFault.None : RTMPacketFault.WrongSize;
            case RTMDataType.HostDeciderData:
            case RTMDataType.RematchRequest: return RTMPacketFault.Unused;
            default: return RTMPacketFault.UnknownType;
        }
    }

    // ---- Drone state (20 a second) -------------------------------------------------------------------------

    public static int WriteTransform(Span<byte> to, in RTMDroneState s)
    {
        to[0] = (byte)RTMDataType.TransformData;
        BinaryPrimitives.WriteUInt16LittleEndian(to[1..], s.Sequence);
        BinaryPrimitives.WriteSingleLittleEndian(to[3..], s.StreamTime);
        BinaryPrimitives.WriteSingleLittleEndian(to[7..], s.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[11..], s.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[15..], s.Position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(to[19..], s.Roll);
        BinaryPrimitives.WriteSingleLittleEndian(to[23..], s.Speed);
        to[27] = s.Alive ? (byte)1 : (byte)0;
        return TransformSize;
    }

    public static RTMPacketFault ReadTransform(ReadOnlySpan<byte> from, out RTMDroneState s)
    {
        s = default;
        if (from.Length != TransformSize || from[0] != (byte)RTMDataType.TransformData) return RTMPacketFault.WrongSize;
        s.Sequence = BinaryPrimitives.ReadUInt16LittleEndian(from[1..]);
        s.StreamTime = BinaryPrimitives.ReadSingleLittleEndian(from[3..]);
        s.Position = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(from[7..]),
            BinaryPrimitives.ReadSingleLittleEndian(from[11..]),
            BinaryPrimitives.ReadSingleLittleEndian(from[15..]));
        s.Roll = BinaryPrimitives.ReadSingleLittleEndian(from[19..]);
        s.Speed = BinaryPrimitives.ReadSingleLittleEndian(from[23..]);
        if (from[27] > 1) return RTMPacketFault.BadValue;
        s.Alive = from[27] == 1;
        bool sane = Within(s.StreamTime, 0f, MaxStreamTime)
            && Within(s.Position.X, -MaxAbsX, MaxAbsX) && Within(s.Position.Y, MinY, MaxY) && Within(s.Position.Z, MinZ, MaxZ)
            && Within(s.Roll, -MaxAbsRoll, MaxAbsRoll) && Within(s.Speed, -MaxAbsSpeed, MaxAbsSpeed);
        return sane ? RTMPacketFault.None : RTMPacketFault.BadValue;
    }

    // ---- Race time -----------------------------------------------------------------------------------------

    public static int WriteRaceTime(Span<byte> to, float seconds)
    {
        to[0] = (byte)RTMDataType.PlayerRaceTime;
        BinaryPrimitives.WriteSingleLittleEndian(to[1..], seconds);
        return RaceTimeSize;
    }

    public static RTMPacketFault ReadRaceTime(ReadOnlySpan<byte> from, out float seconds)
    {
        seconds = 0f;
        if (from.Length != RaceTimeSize || from[0] != (byte)RTMDataType.PlayerRaceTime) return RTMPacketFault.WrongSize;
        seconds = BinaryPrimitives.ReadSingleLittleEndian(from[1..]);
        return seconds > 0f && Within(seconds, 0f, MaxRaceTime) ? RTMPacketFault.None : RTMPacketFault.BadValue;
    }

    // ---- Signals -------------------------------------------------------------------------------------------

    public static int WriteSignal(Span<byte> to, RTMDataType type)
    {
        to[0] = (byte)type;
        return SignalSize;
    }

    public static int WriteReadyToLoad(Span<byte> to, int seed)
    {
        to[0] = (byte)RTMDataType.PlayerReadyToLoadLevel;
        BinaryPrimitives.WriteInt32LittleEndian(to[1..], seed);
        return ReadyToLoadSize;
    }

    public static RTMPacketFault ReadReadyToLoad(ReadOnlySpan<byte> from, out int seed)
    {
        seed = 0;
        if (from.Length != ReadyToLoadSize || from[0] != (byte)RTMDataType.PlayerReadyToLoadLevel) return RTMPacketFault.WrongSize;
        seed = BinaryPrimitives.ReadInt32LittleEndian(from[1..]);
        return RTMPacketFault.None;
    }

    // ---- Player --------------------------------------------------------------------------------------------

    public static int WritePlayer(Span<byte> to, RTMDataType type, RTMPlayerInfo p)
    {
        int at = 0;
        to[at++] = (byte)type;
        BinaryPrimitives.WriteUInt16LittleEndian(to[at..], p.Version);
        at += 2;
        BinaryPrimitives.WriteUInt32LittleEndian(to[at..], p.CatalogueStamp);
        at += 4;
        at += WriteText(to[at..], p.DroneID, MaxIdBytes);
        to[at++] = p.ChosenClass is { } c ? (byte)c : (byte)0xFF;
        to[at++] = p.CanPay ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt32LittleEndian(to[at..], Pack(p.Paint));
        at += 4;
        BinaryPrimitives.WriteUInt32LittleEndian(to[at..], Pack(p.LightColor));
        at += 4;
        to[at++] = (byte)p.LightType;
        at += WriteText(to[at..], p.Nameplate, MaxNameplateBytes);
        return at;
    }

    public static RTMPacketFault ReadPlayer(ReadOnlySpan<byte> from, out RTMPlayerInfo? p)
    {
        p = null;
        var type = (RTMDataType)from[0];
        if (type != RTMDataType.PlayerData && type != RTMDataType.PlayerDataUpdate) return RTMPacketFault.WrongSize;
        int at = 1;
        if (from.Length < at + 6) return RTMPacketFault.WrongSize;
        var info = new RTMPlayerInfo
        {
            Version = BinaryPrimitives.ReadUInt16LittleEndian(from[at..]),
            CatalogueStamp = BinaryPrimitives.ReadUInt32LittleEndian(from[(at + 2)..]),
        };
        at += 6;
        var fault = ReadText(from, ref at, MaxIdBytes, idOnly: true, out var id);
        if (fault != RTMPacketFault.None) return fault;
        info.DroneID = id;
        if (from.Length < at + 11) return RTMPacketFault.WrongSize;
        byte chosen = from[at++];
        if (chosen != 0xFF && chosen > (byte)DroneClass.S) return RTMPacketFault.BadValue;
        info.ChosenClass = chosen == 0xFF ? null : (DroneClass)chosen;
        byte pay = from[at++];
        if (pay > 1) return RTMPacketFault.BadValue;
        info.CanPay = pay == 1;
        info.Paint = Unpack(BinaryPrimitives.ReadUInt32LittleEndian(from[at..]));
        at += 4;
        info.LightColor = Unpack(BinaryPrimitives.ReadUInt32LittleEndian(from[at..]));
        at += 4;
        byte light = from[at++];
        if (!Enum.IsDefined((DroneLightsData.LightType)light)) return RTMPacketFault.BadValue;
        info.LightType = (DroneLightsData.LightType)light;
        fault = ReadText(from, ref at, MaxNameplateBytes, idOnly: false, out var plate);
        if (fault != RTMPacketFault.None) return fault;
        info.Nameplate = plate;
        if (at != from.Length) return RTMPacketFault.WrongSize;
        p = info;
        return RTMPacketFault.None;
    }

    // ---- Course --------------------------------------------------------------------------------------------

    public static int WriteCourse(Span<byte> to, RTMCourse course)
    {
        int at = 0;
        to[at++] = (byte)RTMDataType.LevelMapData;
        BinaryPrimitives.WriteInt32LittleEndian(to[at..], course.Seed);
        at += 4;
        to[at++] = (byte)course.Class;
        to[at++] = (byte)course.Blocks.Count;
        foreach (var block in course.Blocks) at += WriteText(to[at..], block, MaxIdBytes);
        return at;
    }

    public static RTMPacketFault ReadCourse(ReadOnlySpan<byte> from, out RTMCourse? course)
    {
        course = null;
        if (from.Length < 7 || from[0] != (byte)RTMDataType.LevelMapData) return RTMPacketFault.WrongSize;
        var c = new RTMCourse { Seed = BinaryPrimitives.ReadInt32LittleEndian(from[1..]) };
        if (from[5] > (byte)DroneClass.S) return RTMPacketFault.BadValue;
        c.Class = (DroneClass)from[5];
        int count = from[6];
        if (count == 0 || count > MaxCourseBlocks) return RTMPacketFault.BadValue;
        int at = 7;
        for (int i = 0; i < count; i++)
        {
            var fault = ReadText(from, ref at, MaxIdBytes, idOnly: true, out var name);
            if (fault != RTMPacketFault.None) return fault;
            c.Blocks.Add(name);
        }
        if (at != from.Length) return RTMPacketFault.WrongSize;
        course = c;
        return RTMPacketFault.None;
    }

    // ---- Pieces --------------------------------------------------------------------------------------------

    private static bool Within(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

    private static uint Pack(Engine.Color c)
        => (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Engine.Color Unpack(uint v)
        => Engine.Color.FromBytes((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    /// <summary>A length byte and the UTF-8 bytes, cut at <paramref name="max"/> bytes on a character boundary.</summary>
    private static int WriteText(Span<byte> to, string text, int max)
    {
        int length = 0;
        var bytes = to[1..];
        foreach (var rune in text.EnumerateRunes())
        {
            int n = rune.Utf8SequenceLength;
            if (length + n > max) break;
            rune.EncodeToUtf8(bytes[length..]);
            length += n;
        }
        to[0] = (byte)length;
        return 1 + length;
    }

    /// <summary>
    /// Reads a length byte and that many bytes of UTF-8. Ids (drone and block names) may hold only letters,
    /// digits and '_'; a nameplate any printable character. Invalid UTF-8, a control character, a text longer
    /// than <paramref name="max"/> or running past the packet is a fault.
    /// </summary>
    private static RTMPacketFault ReadText(ReadOnlySpan<byte> from, ref int at, int max, bool idOnly, out string text)
    {
        text = "";
        if (at >= from.Length) return RTMPacketFault.WrongSize;
        int length = from[at++];
        if (length > max) return RTMPacketFault.BadValue;
        if (at + length > from.Length) return RTMPacketFault.WrongSize;
        var bytes = from.Slice(at, length);
        at += length;
        if (idOnly && length == 0) return RTMPacketFault.BadValue;
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return RTMPacketFault.BadValue;
        var decoded = Encoding.UTF8.GetString(bytes);
        foreach (var rune in decoded.EnumerateRunes())
        {
            bool ok = idOnly
                ? rune.Value < 128 && (Rune.IsLetterOrDigit(rune) || rune.Value == '_')
                : !Rune.IsControl(rune);
            if (!ok) return RTMPacketFault.BadValue;
        }
        text = decoded;
        return RTMPacketFault.None;
    }
}
