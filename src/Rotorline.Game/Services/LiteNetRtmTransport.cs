using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using LiteNetLib;

namespace Rotorline.Game;

/// <summary>
/// The link to another player's game over the network: reliable UDP through LiteNetLib. The host listens on a
/// port for one opponent with the same match key; the joiner calls the address its player typed. Nothing else
/// is ever contacted: no broadcast discovery, no NAT punching, no name look-ups (an address is an IPv4 literal
/// or "localhost"). The match key only keeps other people's races apart; it travels in the clear and is not a
/// password.
/// </summary>
public sealed class LiteNetRtmTransport : IRtmTransport, INetEventListener
{
    /// <summary>Bytes of IPv4 and UDP headers under every datagram, counted into the traffic "on the wire".</summary>
    public const int DatagramHeaderBytes = 28;

    /// <summary>Seconds of silence after which the link counts as lost.</summary>
    public const int DisconnectTimeoutMs = 5000;

    private readonly NetManager _manager;
    private IRtmTransportListener? _listener;
    private NetPeer? _peer;
    private string _key = "";
    private bool _wasLinked;

    public LiteNetRtmTransport()
    {
        _manager = new NetManager(this)
        {
            UnconnectedMessagesEnabled = false,
            BroadcastReceiveEnabled = false,
            NatPunchEnabled = false,
            IPv6Enabled = false,
            EnableStatistics = true,
            AutoRecycle = true,
            DisconnectTimeout = DisconnectTimeoutMs,
            PingInterval = 1000,
            ReconnectDelay = 500,
            MaxConnectAttempts = 10,
        };
    }

    public RtmLinkState State { get; private set; }
    public bool IsHost { get; private set; }

    public bool Host(int port, string key, out string? error)
    {
        Close();
        error = null;
        _key = key;
        if (!_manager.Start(port))
        {
            error = $"port {port} cannot be listened on (another program may hold it)";
            return false;
        }
        IsHost = true;
        State = RtmLinkState.Hosting;
        return true;
    }

    public bool Join(string address, int port, string key, out string? error)
    {
        Close();
        error = null;
        if (!TryParseAddress(address, out var ip, out error)) return false;
        _key = key;
        if (!_manager.Start())
        {
            error = "the network cannot be used";
            return false;
        }
        IsHost = false;
        State = RtmLinkState.Joining;
        _peer = _manager.Connect(new IPEndPoint(ip!, port), key);
        return true;
    }

    /// <summary>
    /// An address the player may type: an IPv4 address of one machine (not 0.0.0.0, broadcast or multicast), or
    /// "localhost" for this machine.
    /// </summary>
    public static bool TryParseAddress(string text, out IPAddress? ip, out string? error)
    {
        ip = null;
        error = null;
        text = text.Trim();
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            ip = IPAddress.Loopback;
            return true;
        }
        if (text.Count(static c => c == '.') != 3 || !IPAddress.TryParse(text, out var parsed) || parsed.AddressFamily != AddressFamily.InterNetwork)
        {
            error = "an address is four numbers such as 192.168.1.20 (or localhost)";
            return false;
        }
        var b = parsed.GetAddressBytes();
        if (parsed.Equals(IPAddress.Any) || parsed.Equals(IPAddress.Broadcast) || b[0] >= 224 || b[3] == 255)
        {
            error = "that address is not one machine's";
            return false;
        }
        ip = parsed;
        return true;
    }

    public void Poll(IRtmTransportListener listener)
    {
        if (!_manager.IsRunning) return;
        _listener = listener;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            _listener = null;
        }
    }

    public void Send(ReadOnlySpan<byte> packet, RTMDataSendType how)
    {
        if (State != RtmLinkState.Connected || _peer == null) return;
        _peer.Send(packet, how == RTMDataSendType.RELIABLE ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    public void Close()
    {
        if (_manager.IsRunning) _manager.Stop(true);
        _peer = null;
        _wasLinked = false;
        State = RtmLinkState.Idle;
    }

    public RtmTraffic Traffic
    {
        get
        {
            var s = _manager.Statistics;
            return new RtmTraffic(
                s.BytesSent + s.PacketsSent * DatagramHeaderBytes,
                s.BytesReceived + s.PacketsReceived * DatagramHeaderBytes,
                s.PacketsSent, s.PacketsReceived);
        }
    }

    public void Dispose() => Close();

    /// <summary>This machine's own IPv4 addresses (from its network interfaces; nothing is asked of the network), loopback last.</summary>
    public static List<string> LocalAddresses()
    {
        var found = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) found.Add(a.Address.ToString());
            }
        }
        catch (NetworkInformationException)
        {
            // No list of interfaces: loopback is still there.
        }
        found.Add("127.0.0.1");
        return found;
    }

    // ---- LiteNetLib's events (all inside PollEvents, on the main thread) -----------------------------------

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // One opponent at a time; a second caller, or one with another match key, is turned away.
        if (!IsHost || _peer != null)
        {
            request.Reject();
            return;
        }
        request.AcceptIfKey(_key);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (_peer != null && _peer != peer)
        {
            peer.Disconnect();
            return;
        }
        _peer = peer;
        _wasLinked = true;
        State = RtmLinkState.Connected;
        _listener?.OnLinked(peer.ToString());
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_peer != null && _peer != peer) return;
        bool linked = _wasLinked;
        _peer = null;
        _wasLinked = false;
        State = IsHost && _manager.IsRunning ? RtmLinkState.Hosting : RtmLinkState.Idle;
        var reason = info.Reason switch
        {
            DisconnectReason.RemoteConnectionClose => RtmDropReason.ClosedByPeer,
            DisconnectReason.Timeout when linked => RtmDropReason.Timeout,
            DisconnectReason.DisconnectPeerCalled => RtmDropReason.Closed,
            _ when linked => RtmDropReason.Timeout,
            _ => RtmDropReason.NoAnswer,
        };
        // A joiner that was turned away or never answered stops trying.
        if (!IsHost && _manager.IsRunning) _manager.Stop(false);
        _listener?.OnDropped(reason);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer != _peer) return;
        _listener?.OnPacket(reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }
}
