namespace Rotorline.Game;

/// <summary>Where a transport stands: nothing open, listening for an opponent, calling one, or linked to one.</summary>
public enum RtmLinkState
{
    Idle,
    Hosting,
    Joining,
    Connected,
}

/// <summary>Why the link to the opponent ended.</summary>
public enum RtmDropReason
{
    /// <summary>The other game closed the link (its player left).</summary>
    ClosedByPeer,

    /// <summary>Nothing came from the other game for too long (it was killed, or the network went).</summary>
    Timeout,

    /// <summary>The address never answered, or turned the call down (another match key, a full host).</summary>
    NoAnswer,

    /// <summary>This game closed it.</summary>
    Closed,
}

/// <summary>What a transport tells the race, always on the main thread, from inside <see cref="IRtmTransport.Poll"/>.</summary>
public interface IRtmTransportListener
{
    void OnLinked(string remote);

    void OnDropped(RtmDropReason reason);

    /// <summary>A packet as it came: untrusted, of any length; valid only during the call.</summary>
    void OnPacket(ReadOnlySpan<byte> packet);
}

/// <summary>Bytes and packets that went over the wire, headers included.</summary>
public readonly record struct RtmTraffic(long BytesSent, long BytesReceived, long PacketsSent, long PacketsReceived);

/// <summary>
/// The link between two players' games: host on a port or join an address, one opponent at a time, packets
/// sent reliably or not, events handed over on the main thread when polled. The race (<see cref="RTMMatchManager"/>)
/// speaks through it and knows nothing of sockets; tests put a loopback pair in its place.
/// </summary>
public interface IRtmTransport : IDisposable
{
    RtmLinkState State { get; }

    /// <summary>True for the side that listened.</summary>
    bool IsHost { get; }

    /// <summary>Listens on <paramref name="port"/> for one opponent whose match key is <paramref name="key"/>.</summary>
    bool Host(int port, string key, out string? error);

    /// <summary>Calls the host at <paramref name="address"/> (an IP address the player typed, or loopback).</summary>
    bool Join(string address, int port, string key, out string? error);

    /// <summary>Hands over what arrived since the last poll, in order.</summary>
    void Poll(IRtmTransportListener listener);

    /// <summary>Sends to the opponent; nothing happens while not linked.</summary>
    void Send(ReadOnlySpan<byte> packet, RTMDataSendType how);

    /// <summary>Closes the link and stops listening.</summary>
    void Close();

    RtmTraffic Traffic { get; }
}
