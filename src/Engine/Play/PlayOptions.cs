using System.Net;

namespace Engine.Play;

/// <summary>Settings of the play page's server.</summary>
public sealed record PlayOptions
{
    /// <summary>The address to listen on: loopback unless a person plays from another device.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port; 0 takes any free one.</summary>
    public int Port { get; init; }

    /// <summary>The page and its connection need the random token printed in the address. Always on for an address
    /// other than loopback: another device on the network must not be able to take the game over.</summary>
    public bool RequireToken { get; init; }

    /// <summary>Frames compressed at once, each on an encoder thread of its own.</summary>
    public int Encoders { get; init; } = Math.Clamp(Environment.ProcessorCount / 3, 2, 4);

    public FrameFormat Format { get; init; } = FrameFormat.Jpeg;

    /// <summary>Each frame sends only the tiles whose pixels changed since the frame before, packed into one picture
    /// (on: a frame that changes little costs little to compress, send and show); off, every frame is a whole picture.</summary>
    public bool ChangedTiles { get; init; } = true;

    /// <summary>With changed tiles (JPEG only): when the world moved by whole pixels since the frame before, the page
    /// moves its picture as much and the tiles sent are those beside what differs from the moved picture (a walk sends
    /// what moves on its own, the interface and the edge coming into view, not the whole floor again), encoded with full
    /// chroma so that what the page keeps is what a fresh encoding would show; off, tiles are compared where they lie.
    /// WebP predicts each block from its neighbours, so a moved WebP picture would carry what no tile sends again:
    /// with it the world is not followed.</summary>
    public bool FollowWorld { get; init; } = true;

    /// <summary>The encoder's quality, 1 to 100.</summary>
    public int Quality { get; init; } = 80;

    /// <summary>Frames sent but not yet shown that the page may have on its way; past them new frames are dropped
    /// until the page catches up, so a slow page sees fresh frames rather than a growing backlog. A frame's way there
    /// and back (encoding, the socket, the page's decoding and drawing, its acknowledgement) takes longer than a frame
    /// on a busy machine, so two would hold the page below 60 frames a second; three keep it there.</summary>
    public int FramesInFlight { get; init; } = 3;

    /// <summary>How many of the last frames sent keep a copy of their pixels (<see cref="PlayServer.SentFramePng"/>), to
    /// compare what the page shows with what was drawn; 0 keeps none.</summary>
    public int KeepSentFrames { get; init; }

    /// <summary>How often the connection is pinged, and how long a page may stay silent before it counts as gone.</summary>
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Connections held at once. Past it a new one takes the place of the oldest that has not sent an allowed
    /// request yet, of the address that holds the most such; when every place is held by connections that have, the
    /// new one is closed as soon as it is taken. The page needs its WebSocket and a few requests while it loads (a
    /// reload: both pages'), so this leaves ample room for the player and a device or two beside.</summary>
    public int MaxConnections { get; init; } = 64;

    /// <summary>Connections held at once from one address, so that one device cannot take every place; past it a new
    /// one takes the place of that address's oldest that has not sent an allowed request yet.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>How long a new connection has to send a whole allowed request (one of the page's, with its token where
    /// one is asked) before it is let go: a browser sends its request at once, so only a stranger's connection that
    /// holds a place without asking anything waits this long.</summary>
    public TimeSpan FirstRequestTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a connection may stay without a request (between two, or while its head arrives) before it
    /// is closed; before its first allowed one, <see cref="FirstRequestTimeout"/> holds. The page's WebSocket, once
    /// open, is not bound by it.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a page that arrives while the playing one is closing (a reload) waits for it to go before it
    /// is told another page is playing.</summary>
    public TimeSpan TakeOverWait { get; init; } = TimeSpan.FromSeconds(3);
}
