using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The door every packet from the opponent comes through: it must pass the wire checks, and no kind may come
/// faster than a game sends it. A packet that fails is dropped and counted; the first of each kind of fault
/// is written to the log in one line, the rest silently, so a flood can neither stall the game nor fill the log.
/// </summary>
public sealed class RTMPacketGuard
{
    /// <summary>States come 20 a second; three times that is a flood.</summary>
    public const int MaxStatesPerSecond = 60;

    /// <summary>Every other kind comes a few times a match.</summary>
    public const int MaxOthersPerSecond = 20;

    private const int TypeSlots = 17;
    private readonly bool[] _logged = new bool[(int)RTMPacketFault.OutOfTurn * TypeSlots + TypeSlots];
    private double _windowStart = double.NegativeInfinity;
    private int _states, _others;

    /// <summary>Packets dropped since the link was made.</summary>
    public long Dropped { get; private set; }

    /// <summary>Lines written to the log since the link was made.</summary>
    public int LoggedLines { get; private set; }

    /// <summary>A new link: nothing counted, nothing said yet.</summary>
    public void Reset()
    {
        Array.Clear(_logged);
        _windowStart = double.NegativeInfinity;
        _states = _others = 0;
        Dropped = 0;
        LoggedLines = 0;
    }

    /// <summary>Checks a packet that arrived at <paramref name="now"/> (real seconds); None lets it in.</summary>
    public RTMPacketFault Admit(ReadOnlySpan<byte> packet, double now)
    {
        var fault = RTMWire.Check(packet);
        if (fault == RTMPacketFault.None && Flooding(RTMWire.TypeOf(packet), now)) fault = RTMPacketFault.Flood;
        if (fault != RTMPacketFault.None) Drop(fault, packet);
        return fault;
    }

    private bool Flooding(RTMDataType type, double now)
    {
        if (now - _windowStart >= 1.0)
        {
            _windowStart = now;
            _states = _others = 0;
        }
        return type == RTMDataType.TransformData ? ++_states > MaxStatesPerSecond : ++_others > MaxOthersPerSecond;
    }

    /// <summary>Drops a packet that passed the door but not a later check (a value out of range, a message out of turn).</summary>
    public void Drop(RTMPacketFault fault, ReadOnlySpan<byte> packet)
    {
        Dropped++;
        int type = packet.Length == 0 ? TypeSlots - 1 : Math.Min(packet[0], (byte)(TypeSlots - 2));
        int slot = (int)fault * TypeSlots + type;
        if (_logged[slot]) return;
        _logged[slot] = true;
        LoggedLines++;
        string kind = packet.Length == 0 ? "an empty packet"
            : Enum.IsDefined((RTMDataType)packet[0]) ? ((RTMDataType)packet[0]).ToString() + " (" + packet.Length.ToString(CultureInfo.InvariantCulture) + " bytes)"
            : "type " + packet[0].ToString(CultureInfo.InvariantCulture) + " (" + packet.Length.ToString(CultureInfo.InvariantCulture) + " bytes)";
        Log.Warning("Versus: dropped " + kind + " from the opponent: " + Describe(fault) + "; more like it are dropped without a word");
    }

    private static string Describe(RTMPacketFault fault) => fault switch
    {
        RTMPacketFault.Empty => "empty",
        RTMPacketFault.TooLarge => "too long",
        RTMPacketFault.UnknownType => "unknown kind",
        RTMPacketFault.WrongSize => "wrong size",
        RTMPacketFault.BadValue => "a value out of range",
        RTMPacketFault.Unused => "a kind this version does not use",
        RTMPacketFault.Flood => "too many a second",
        RTMPacketFault.OutOfTurn => "not expected now",
        _ => fault.ToString(),
    };
}
