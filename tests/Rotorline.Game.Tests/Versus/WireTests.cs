/*
 * Checks how versus messages are written, read back and refused, together with the rules that act
 * on them: the flood guard, the smoothing of the opponent's flight, the choice of winner and the
 * parsing of a typed address. State and Player build well-formed packets, and the bad cases mostly
 * spoil one value or byte of such a packet, so each refusal has one cause. Most tests call static
 * functions with no game running; only the flood test needs a TestHost, for its log. Several edits
 * rely on byte positions, so a change of layout must be carried into them.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Versus;

/// <summary>The byte layout of the versus messages, and what the game does with packets that are not what they claim.</summary>
public class WireTests
{
    /// <summary>
    /// Every default is a valid value, so a caller can spoil one argument and know that it alone
    /// causes the fault.
    /// </summary>
    private static byte[] State(float x = 1f, float y = 100f, float z = 500f, float roll = 0f, float speed = 250f, float stream = 3f, ushort seq = 7)
    {
        var buffer = new byte[RTMWire.TransformSize];
        RTMWire.WriteTransform(buffer, new RTMDroneState { Sequence = seq, StreamTime = stream, Position = new Vector3(x, y, z), Roll = roll, Speed = speed, Alive = true });
        return buffer;
    }

    [Fact]
    public void AState_ComesBackAsSent()
    {
        // 65535 is the largest sequence number the field can hold, so a narrower or signed field
        // would show here.
        Assert.Equal(RTMPacketFault.None, RTMWire.ReadTransform(State(-12.5f, 88f, 40123f, 270f, 301f, 9.25f, 65535), out var s));
        Assert.Equal((ushort)65535, s.Sequence);
        Assert.Equal(new Vector3(-12.5f, 88f, 40123f), s.Position);
        Assert.Equal((270f, 301f, 9.25f, true), (s.Roll, s.Speed, s.StreamTime, s.Alive));
    }

    public static TheoryData<string, byte[], RTMPacketFault> BadPackets()
    {
        var nanX = State(x: float.NaN);
        var tooFar = State(z: 5e7f);
        var badAlive = State();
        // The alive flag is the last byte of a state, and only 0 and 1 are accepted.
        badAlive[^1] = 2;
        return new TheoryData<string, byte[], RTMPacketFault>
        {
            { "empty", [], RTMPacketFault.Empty },
            { "too long", new byte[RTMWire.MaxPacketBytes + 1], RTMPacketFault.TooLarge },
            { "unknown kind", [200, 1, 2, 3], RTMPacketFault.UnknownType },
            { "a state a byte short", State()[..^1], RTMPacketFault.WrongSize },
            { "a signal with a tail", [(byte)RTMDataType.PlayerReadyToStart, 0], RTMPacketFault.WrongSize },
            { "a race time cut short", [(byte)RTMDataType.PlayerRaceTime, 0, 0], RTMPacketFault.WrongSize },
            { "a kind this version does not use", [(byte)RTMDataType.RematchRequest], RTMPacketFault.Unused },
            { "x not a number", nanX, RTMPacketFault.BadValue },
            { "z beyond any course", tooFar, RTMPacketFault.BadValue },
            { "alive neither 0 nor 1", badAlive, RTMPacketFault.BadValue },
        };
    }

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void APacketThatIsNotWhatItClaims_IsAFault_NeverAnException(string what, byte[] packet, RTMPacketFault expected)
    {
        // Two stages: Check finds faults of kind and length, and the values of a state are judged
        // only by ReadTransform. An empty packet already has a fault from Check, so the first-byte
        // test is never reached for it.
        var fault = RTMWire.Check(packet);
        if (fault == RTMPacketFault.None && packet[0] == (byte)RTMDataType.TransformData) fault = RTMWire.ReadTransform(packet, out _);
        Assert.True(expected == fault, $"{what}: {fault}");
    }

    [Theory]
    [InlineData(61.25f, true)]
    [InlineData(0f, false)]
    [InlineData(-3f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(7200f, false)]
    public void ARaceTime_IsTakenOnlyWhenAFinishCouldTakeIt(float seconds, bool taken)
    {
        // Writing accepts any float, so the refusal of zero, negative, infinite, not-a-number and
        // two-hour times rests on the reader.
        var buffer = new byte[RTMWire.RaceTimeSize];
        RTMWire.WriteRaceTime(buffer, seconds);
        Assert.Equal(taken, RTMWire.ReadRaceTime(buffer, out _) == RTMPacketFault.None);
    }

    private static byte[] Player(string id, string nameplate, DroneData.DroneClass? chosen = DroneData.DroneClass.B)
    {
        // Written into a full-size buffer and trimmed to the returned length. The trimming matters
        // to BadPlayers, which counts some positions from the packet's end.
        var buffer = new byte[RTMWire.MaxPacketBytes];
        int n = RTMWire.WritePlayer(buffer, RTMDataType.PlayerData, new RTMPlayerInfo
        {
            Version = 1, CatalogueStamp = 0xC0FFEE, DroneID = id, ChosenClass = chosen, CanPay = true,
            Paint = Color.FromBytes(10, 20, 30), LightType = DroneLightsData.LightType.Strobes, Nameplate = nameplate,
        });
        return buffer[..n];
    }

    [Fact]
    public void APlayer_ComesBackAsSent_AndANameplateIsCutOnACharacter()
    {
        string longName = new('é', 40); // 80 bytes of UTF-8: cut at 48 bytes, 24 characters
        Assert.Equal(RTMPacketFault.None, RTMWire.ReadPlayer(Player("DRONE_07", longName), out var p));
        Assert.Equal(("DRONE_07", DroneData.DroneClass.B, 0xC0FFEEu), (p!.DroneID, p.ChosenClass!.Value, p.CatalogueStamp));
        Assert.Equal(new string('é', 24), p.Nameplate);
        Assert.Equal(DroneLightsData.LightType.Strobes, p.LightType);
        Assert.Equal(Color.FromBytes(10, 20, 30), p.Paint);
        // No class chosen yet and an empty nameplate are both legal, and the missing class must
        // come back as null, not as some default class.
        Assert.Equal(RTMPacketFault.None, RTMWire.ReadPlayer(Player("DRONE_01", "", null), out var none));
        Assert.Null(none!.ChosenClass);
    }

    public static TheoryData<string, byte[]> BadPlayers()
    {
        var slash = Player("../DRONE", "x");
        var control = Player("DRONE_01", "a\u0007b");
        var invalid = Player("DRONE_01", "ab");
        // The nameplate closes the packet, so the last byte is its final letter.
        invalid[^1] = 0xFF; // not UTF-8
        var overlong = Player("DRONE_01", "ab");
        // With a two-letter nameplate the third byte from the end is its length, here raised from
        // 2 to 60.
        overlong[^3] = 60; // the nameplate claims more bytes than the packet holds
        var classOut = Player("DRONE_01", "ab");
        // The id's text starts at byte 8 and "DRONE_01" takes eight more, so byte 16 is the class.
        // By the same count, the packet cut to 12 bytes below ends after four letters of the id.
        classOut[1 + 6 + 1 + "DRONE_01".Length] = 9;
        return new TheoryData<string, byte[]>
        {
            { "an id with a path in it", slash },
            { "a control character in the nameplate", control },
            { "a nameplate that is not UTF-8", invalid },
            { "a length running past the end", overlong },
            { "a class that does not exist", classOut },
            { "cut in the middle", Player("DRONE_01", "abc")[..12] },
        };
    }

    /// <summary>
    /// Requires a null player besides the fault, so a caller cannot go on with one that was only
    /// half read.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPlayers))]
    public void APlayerThatIsNotWhatItClaims_IsRefused(string what, byte[] packet)
        => Assert.True(RTMWire.ReadPlayer(packet, out var p) != RTMPacketFault.None && p == null, what);

    [Fact]
    public void ACourse_ComesBackAsSent_AndOneWithoutBlocksOrWithTooManyIsRefused()
    {
        var course = new RTMCourse { Seed = -42, Class = DroneData.DroneClass.A };
        course.Blocks.AddRange(["EB_CANYON", "EB_RUINS"]);
        var buffer = new byte[RTMWire.MaxPacketBytes];
        int n = RTMWire.WriteCourse(buffer, course);
        Assert.Equal(RTMPacketFault.None, RTMWire.ReadCourse(buffer.AsSpan(0, n), out var back));
        Assert.True(RTMCourseBuilder.Same(course, back!));
        // Byte 6 holds the number of blocks. Zero is a bad value; one above the limit also claims
        // more than the packet contains, so the second check accepts any fault.
        buffer[6] = 0;
        Assert.Equal(RTMPacketFault.BadValue, RTMWire.ReadCourse(buffer.AsSpan(0, n), out _));
        buffer[6] = RTMWire.MaxCourseBlocks + 1;
        Assert.NotEqual(RTMPacketFault.None, RTMWire.ReadCourse(buffer.AsSpan(0, n), out _));
    }

    [Fact]
    public void AFlood_IsCutAtWhatAGameSends_AndSaidOnceInTheLog()
    {
        using var t = new TestHost();
        var guard = new RTMPacketGuard();
        var state = State();
        int admitted = 0;
        // 500 packets a millisecond apart span half a second, inside one counting window. They are
        // the same state repeated, so the guard goes by rate and leaves sequence numbers to
        // others.
        for (int i = 0; i < 500; i++)
            if (guard.Admit(state, 10.0 + i * 0.001) == RTMPacketFault.None) admitted++;
        Assert.Equal(RTMPacketGuard.MaxStatesPerSecond, admitted);
        Assert.Equal(500 - RTMPacketGuard.MaxStatesPerSecond, guard.Dropped);
        // A second later the door opens again.
        Assert.Equal(RTMPacketFault.None, guard.Admit(state, 11.5));
        for (int i = 0; i < 50; i++) guard.Admit([255], 12.0);
        // One line for the flood of states and one for the 50 packets of unknown kind, however
        // many were dropped.
        Assert.Equal(2, guard.LoggedLines);
        Assert.Equal(2, t.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void TheOpponentIsDrawnBetweenItsStates_ATenthOfASecondBehind_AndALateStateIsRefused()
    {
        var track = new RTMOpponentTrack();
        // The sequence wraps on the way: 65530 to 65535 for the first six states, then 0 to 4.
        // Each must still count as newer than the one before. The positions advance 10 units per
        // 0.05 s, which is 200 a second.
        for (int i = 0; i <= 10; i++)
            Assert.True(track.Push(new RTMDroneState { Sequence = (ushort)(65530 + i), StreamTime = i * 0.05f, Position = new Vector3(0f, 100f, i * 10f), Alive = true }, 100.0 + i * 0.05));
        // After the wrap the newest number is 4, so 65535 is an old state arriving late, and its
        // far-off position must not enter the track.
        Assert.False(track.Push(new RTMDroneState { Sequence = 65535, StreamTime = 0.2f, Position = new Vector3(999f) }, 100.6));
        // Now 100.5: drawn at stream time 0.4, which is z 80; between two states it is in between.
        Assert.True(track.Sample(100.5, out var p, out _, out bool alive));
        Assert.Equal(80f, p.Z, 2);
        Assert.True(alive);
        Assert.True(track.Sample(100.525, out p, out _, out _));
        // A further 0.025 s at 200 units a second adds 5 to the 80 above.
        Assert.Equal(85f, p.Z, 2);
        // Long after the last state it has carried on for a quarter of a second and holds there.
        Assert.True(track.Sample(105.0, out p, out _, out _));
        // The last state stands at z 100; a quarter of a second more at 200 a second holds the
        // drone at 150.
        Assert.Equal(100f + 200f * RTMOpponentTrack.MaxExtrapolation, p.Z, 2);
    }

    /// <summary>
    /// The first two pairs are the local player, and a time counts only if its flag is set: 90 s
    /// beats an opponent not in, whose 0 is ignored. Hosting settles only equal times and does not
    /// help a local player who never finished.
    /// </summary>
    [Theory]
    [InlineData(true, 60f, true, 61f, false, true)]
    [InlineData(true, 62f, true, 61f, false, false)]
    [InlineData(true, 61f, true, 61f, true, true)]
    [InlineData(true, 61f, true, 61f, false, false)]
    [InlineData(true, 90f, false, 0f, false, true)]
    [InlineData(false, 0f, true, 61f, true, false)]
    public void TheWinner_IsTheFirstIn_AndEqualTimesGoToTheHost(bool p1In, float p1, bool p2In, float p2, bool localHosts, bool wins)
        => Assert.Equal(wins, ScoringSystem.LocalWins(p1In, p1, p2In, p2, localHosts));

    /// <summary>
    /// Refused are broadcast, multicast and unspecified addresses, a name that would need looking
    /// up, a shortened address that common parsers would expand, and IPv6.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("localhost", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("255.255.255.255", false)]
    [InlineData("192.168.1.255", false)]
    [InlineData("224.0.0.1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("example.org", false)]
    [InlineData("10.1", false)]
    [InlineData("::1", false)]
    public void OnlyOneMachinesAddress_CanBeCalled(string typed, bool taken)
        => Assert.Equal(taken, LiteNetRtmTransport.TryParseAddress(typed, out _, out _));
}
