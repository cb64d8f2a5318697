namespace Rotorline.Game;

/// <summary>
/// Two ends of a link inside one process, for headless tests and tools: what one end sends the other receives
/// on its next poll, byte for byte. Anything can be pushed in as if the network had brought it
/// (<see cref="Deliver"/>), the link can be cut as a crash or a clean close would cut it, and an end can go silent.
/// </summary>
public sealed class LoopbackRtmTransport : IRtmTransport
{
    private readonly Queue<byte[]> _inbox = new();
    private readonly Queue<RtmDropReason> _drops = new();
    private LoopbackRtmTransport? _other;
    private bool _linkAnnounced;
    private bool _linkPending;
    private long _sent, _received, _packetsSent, _packetsReceived;

    /// <summary>While true, nothing this end sends arrives (a game that stopped answering).</summary>
    public bool Silent { get; set; }

    public RtmLinkState State { get; private set; }
    public bool IsHost { get; private set; }
    public string Remote => IsHost ? "127.0.0.1 (loopback)" : "127.0.0.1 (loopback host)";

    /// <summary>Two ends: the first hosts, the second joins; they are linked on the next poll of each once both have asked.</summary>
    public static (LoopbackRtmTransport Host, LoopbackRtmTransport Joiner) CreatePair()
    {
        var a = new LoopbackRtmTransport();
        var b = new LoopbackRtmTransport();
        a._other = b;
        b._other = a;
        return (a, b);
    }

    public bool Host(int port, string key, out string? error)
    {
        error = null;
        IsHost = true;
        State = RtmLinkState.Hosting;
        TryLink();
        return true;
    }

    public bool Join(string address, int port, string key, out string? error)
    {
        error = null;
        IsHost = false;
        State = RtmLinkState.Joining;
        TryLink();
        return true;
    }

    private void TryLink()
    {
        var other = _other;
        if (other == null) return;
        bool ready = (State == RtmLinkState.Hosting && other.State == RtmLinkState.Joining)
                     || (State == RtmLinkState.Joining && other.State == RtmLinkState.Hosting);
        if (!ready) return;
        State = other.State = RtmLinkState.Connected;
        _linkPending = other._linkPending = true;
        _linkAnnounced = other._linkAnnounced = false;
    }

    public void Poll(IRtmTransportListener listener)
    {
        if (_linkPending && !_linkAnnounced)
        {
            _linkAnnounced = true;
            _linkPending = false;
            listener.OnLinked(Remote);
        }
        // Each poll hands over what had arrived when it began: a listener that answers is answered next poll.
        int count = _inbox.Count;
        for (int i = 0; i < count && State == RtmLinkState.Connected; i++)
        {
            var packet = _inbox.Dequeue();
            _received += packet.Length;
            _packetsReceived++;
            listener.OnPacket(packet);
        }
        while (_drops.Count > 0)
        {
            var reason = _drops.Dequeue();
            _inbox.Clear();
            listener.OnDropped(reason);
        }
    }

    public void Send(ReadOnlySpan<byte> packet, RTMDataSendType how)
    {
        if (State != RtmLinkState.Connected || _other == null) return;
        _sent += packet.Length;
        _packetsSent++;
        if (Silent) return;
        _other._inbox.Enqueue(packet.ToArray());
    }

    /// <summary>A packet arrives as if the opponent's game had sent it, whatever it holds.</summary>
    public void Deliver(ReadOnlySpan<byte> packet) => _inbox.Enqueue(packet.ToArray());

    /// <summary>Cuts the link: this end hears <paramref name="here"/>, the other <paramref name="there"/>.</summary>
    public void Cut(RtmDropReason here = RtmDropReason.Timeout, RtmDropReason there = RtmDropReason.Timeout)
    {
        if (State == RtmLinkState.Connected) _drops.Enqueue(here);
        State = RtmLinkState.Idle;
        if (_other != null)
        {
            if (_other.State == RtmLinkState.Connected) _other._drops.Enqueue(there);
            _other.State = RtmLinkState.Idle;
        }
    }

    public void Close()
    {
        if (State == RtmLinkState.Connected && _other != null && _other.State == RtmLinkState.Connected)
        {
            _other._drops.Enqueue(RtmDropReason.ClosedByPeer);
            _other.State = RtmLinkState.Idle;
        }
        State = RtmLinkState.Idle;
        _inbox.Clear();
        _linkPending = false;
    }

    public RtmTraffic Traffic => new(_sent, _received, _packetsSent, _packetsReceived);

    public void Dispose() => Close();
}
