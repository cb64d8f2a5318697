using System.Numerics;

namespace Rotorline.Game;

/// <summary>
/// The other player's game, played by a test or a benchmark over the joining end of a link: it says who it is,
/// chooses a class, takes the host's course (checking it), gets ready and flies states and a finish time when told.
/// </summary>
public sealed class RTMScriptedPeer : IRtmTransportListener
{
    public readonly IRtmTransport Link;
    public readonly List<RTMDataType> Received = new();
    public readonly List<RTMDroneState> States = new();
    public RTMCourse? Course;
    public float? HostFinish;
    public bool Linked, Dropped;
    public bool AnswerReady = true;

    /// <summary>The nameplate this player's game says it wears.</summary>
    public string Nameplate = "RIVAL";

    /// <summary>Keep the host's states (a test reads them; a long run counts them only).</summary>
    public bool KeepStates = true;
    public int StatesReceived;
    private readonly byte[] _out = new byte[RTMWire.MaxPacketBytes];
    private ushort _sequence;

    public RTMScriptedPeer(IRtmTransport link) => Link = link;

    /// <summary>Packets the peer could not read (a fault of the host's game).</summary>
    public int Unreadable;

    public void Pump() => Link.Poll(this);

    public void OnLinked(string remote)
    {
        Linked = true;
        Send(RTMWire.WritePlayer(_out, RTMDataType.PlayerData, Me(null)));
    }

    public void OnDropped(RtmDropReason reason) => Dropped = true;

    public void OnPacket(ReadOnlySpan<byte> packet)
    {
        var type = RTMWire.TypeOf(packet);
        Received.Add(type);
        switch (type)
        {
            case RTMDataType.LevelMapData:
                if (RTMWire.ReadCourse(packet, out Course) != RTMPacketFault.None)
                {
                    Unreadable++;
                    return;
                }
                Send(RTMWire.WriteReadyToLoad(_out, Course!.Seed));
                if (AnswerReady) Send(RTMWire.WriteSignal(_out, RTMDataType.PlayerReadyToStart));
                break;
            case RTMDataType.TransformData:
                RTMWire.ReadTransform(packet, out var s);
                StatesReceived++;
                if (KeepStates) States.Add(s);
                break;
            case RTMDataType.PlayerRaceTime:
                RTMWire.ReadRaceTime(packet, out float t);
                HostFinish = t;
                break;
        }
    }

    public void ChooseClass(DroneData.DroneClass c) => Send(RTMWire.WritePlayer(_out, RTMDataType.PlayerDataUpdate, Me(c)));

    public void SendState(float streamTime, Vector3 at, bool alive = true)
        => Send(RTMWire.WriteTransform(_out, new RTMDroneState { Sequence = ++_sequence, StreamTime = streamTime, Position = at, Speed = 250f, Alive = alive }), RTMDataSendType.UNRELIABLE);

    public void Finish(float seconds) => Send(RTMWire.WriteRaceTime(_out, seconds));

    private RTMPlayerInfo Me(DroneData.DroneClass? chosen) => new()
    {
        Version = RTMWire.ProtocolVersion,
        CatalogueStamp = RTMCourseBuilder.CatalogueStamp(EnvironmentGenerator.Instance.EnvBlocksForLevelDict),
        DroneID = "DRONE_02",
        ChosenClass = chosen,
        CanPay = chosen != null,
        Paint = Engine.Color.FromBytes(200, 40, 40),
        Nameplate = Nameplate,
    };

    private void Send(int n, RTMDataSendType how = RTMDataSendType.RELIABLE) => Link.Send(_out.AsSpan(0, n), how);
}

