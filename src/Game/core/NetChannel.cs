namespace Game.Core;

/// <summary>The connection a frame arrived on or leaves by.</summary>
public enum NetChannel
{
    /// <summary>The game-server TCP connection.</summary>
    Tcp1 = 1,

    /// <summary>The room-server TCP connection.</summary>
    Tcp2 = 2,

    /// <summary>The room server's UDP socket, one envelope per datagram.</summary>
    Udp1 = 3,
}
