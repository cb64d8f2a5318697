using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Versus;

/// <summary>
/// The other player's game, played by the test over the joining end of a loopback link: it says who it is,
/// chooses a class, takes the host's course, gets ready and flies states and a finish time when told.
/// </summary>
internal sealed class ScriptedOpponent : IRtmTransportListener
{
    public readonly LoopbackRtmTransport Link;
    public readonly List<RTMDataType> Received = new();
    public readonly List<RTMDroneState> States = new();
    public RTMCourse? Course;
    public float? HostFinish;
    public bool Linked, Dropped;
    public bool AnswerReady = true;
    public string Nameplate = "RIVAL";
    private readonly byte[] _out = new byte[RTMWire.MaxPacketBytes];
    private ushort _sequence;

    public ScriptedOpponent(LoopbackRtmTransport link) => Link = link;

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
                Assert.Equal(RTMPacketFault.None, RTMWire.ReadCourse(packet, out Course));
                Send(RTMWire.WriteReadyToLoad(_out, Course!.Seed));
                if (AnswerReady) Send(RTMWire.WriteSignal(_out, RTMDataType.PlayerReadyToStart));
                break;
            case RTMDataType.TransformData:
                RTMWire.ReadTransform(packet, out var s);
                States.Add(s);
                break;
            case RTMDataType.PlayerRaceTime:
                RTMWire.ReadRaceTime(packet, out float t);
                HostFinish = t;
                break;
        }
    }

    public void ChooseClass(DroneData.DroneClass c) => Send(RTMWire.WritePlayer(_out, RTMDataType.PlayerDataUpdate, Me(c)));

    public void SendState(float streamTime, Vector3 at)
        => Send(RTMWire.WriteTransform(_out, new RTMDroneState { Sequence = ++_sequence, StreamTime = streamTime, Position = at, Speed = 250f, Alive = true }), RTMDataSendType.UNRELIABLE);

    public void Finish(float seconds) => Send(RTMWire.WriteRaceTime(_out, seconds));

    private RTMPlayerInfo Me(DroneData.DroneClass? chosen) => new()
    {
        Version = RTMWire.ProtocolVersion,
        CatalogueStamp = RTMCourseBuilder.CatalogueStamp(EnvironmentGenerator.Instance.EnvBlocksForLevelDict),
        DroneID = "DRONE_02",
        ChosenClass = chosen,
        CanPay = chosen != null,
        Paint = Color.FromBytes(200, 40, 40),
        Nameplate = Nameplate,
    };

    private void Send(int n, RTMDataSendType how = RTMDataSendType.RELIABLE) => Link.Send(_out.AsSpan(0, n), how);
}

/// <summary>The whole game booted to its main menu, hosting a versus race over loopback against a <see cref="ScriptedOpponent"/>.</summary>
internal sealed class VersusWorld : IDisposable
{
    public readonly TestHost T;
    public readonly ScriptedOpponent Opponent;
    public readonly LoopbackRtmTransport HostEnd;
    public const int StartCash = 5000;

    public VersusWorld()
    {
        T = new TestHost();
        GameScenes.Register(T.Host);
        var (host, joiner) = LoopbackRtmTransport.CreatePair();
        HostEnd = host;
        RTMMatchManager.TransportFactory = () => host;
        T.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(T.Host.RunUntil(() => T.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 20f));
        ResourceManager.Instance.GiveCash(StartCash);
        Opponent = new ScriptedOpponent(joiner);
        Assert.True(RTMMatchManager.Instance.Host(RTMMatchManager.DefaultPort));
        joiner.Join("127.0.0.1", RTMMatchManager.DefaultPort, "", out _);
        Assert.True(Run(() => RTMMatchManager.Instance.State == RTMMatchManager.Phase.Lobby, 2f));
    }

    public ScoringSystem Scorer => ScoringSystem.Instance;
    public RTMMatchManager Match => RTMMatchManager.Instance;

    /// <summary>Frames until the condition holds, the opponent's game answering between them.</summary>
    public bool Run(Func<bool> condition, float seconds) => T.Host.RunUntil(() =>
    {
        Opponent.Pump();
        return condition();
    }, seconds);

    public void RunSeconds(float seconds) => Run(static () => false, seconds);

    /// <summary>Both choose class C; the course is laid and both games load and start: returns once the count-down has handed control over.</summary>
    public void StartRace()
    {
        Assert.True(Match.ChooseClass(DroneData.DroneClass.C));
        Opponent.ChooseClass(DroneData.DroneClass.C);
        Assert.True(Run(() => Match.State == RTMMatchManager.Phase.Racing, 10f), string.Join("\n", T.Log.Entries.Select(e => e.Message)));
        Assert.True(Run(() => Scorer.p1RaceTime > 0.2f, 10f));
    }

    public void Dispose() => T.Dispose();
}
