using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Versus;

/// <summary>The whole game booted to its main menu, hosting a versus race over loopback against a <see cref="RTMScriptedPeer"/>.</summary>
internal sealed class VersusWorld : IDisposable
{
    public readonly TestHost T;
    public readonly RTMScriptedPeer Opponent;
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
        Opponent = new RTMScriptedPeer(joiner);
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
