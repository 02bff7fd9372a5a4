namespace DevServer;

/// <summary>How a <see cref="DevServerHost"/> starts.</summary>
public sealed class DevServerOptions
{
    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The sample data folder; by default the one copied next to the program.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory;

    /// <summary>Name of the fixed request header of the service requests; null takes the data folder's setting.</summary>
    public string? ServiceHeaderName { get; init; }

    /// <summary>Value of that header; null takes the data folder's setting. Never logged.</summary>
    public string? ServiceHeaderValue { get; init; }

    /// <summary>Where the request lines go; null is standard error.</summary>
    public TextWriter? Log { get; init; }

    /// <summary>A connection that sends nothing for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Whether the host runs the game server and the room server too (it does unless told otherwise).</summary>
    public bool StartGameServers { get; init; } = true;

    /// <summary>How the room server runs; null: the defaults, logging to <see cref="Log"/>.</summary>
    public Room.RoomServerOptions? RoomServer { get; init; }

    /// <summary>When set, the game server holds each answer back a random 0 to 40 frames' worth of time drawn from
    /// this seed (a slow server, to try a client's patience on); null answers at once.</summary>
    public int? AnswerHoldSeed { get; init; }

    /// <summary>How far the game server's clock is moved from the wall clock (a server whose day is another).</summary>
    public TimeSpan ClockShift { get; init; }

    public static string DefaultDataDirectory => SampleData.DefaultDirectory;
}
