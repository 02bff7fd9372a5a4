using System.Globalization;

namespace DevServer.Room;

/// <summary>The relay's log: plain lines, and the packets a connection has ignored or had refused, written as counts
/// at most once per relay second, since a client can send them without end.</summary>
/// <remarks>Touched only under the relay's lock.</remarks>
internal sealed class RelayLog(Action<string> write, RelayClock clock)
{
    public void Line(string line) => write(line);

    /// <summary>Logs a packet that was ignored or refused: the first of a connection in full, the later ones as counts.</summary>
    public void Ignore(RoomConnection? connection, string line)
    {
        if (connection == null)
        {
            write(line);
            return;
        }

        var first = connection.Ignored == null;
        var ignored = connection.Ignored ??= new LogThrottle(clock.SecondSteps);
        ignored.Note();
        var count = ignored.Take(clock.Step);
        if (first)
        {
            write($"connection {Text(connection.Id)}: {line} (later ones on this connection are counted)");
        }
        else if (count > 0)
        {
            WriteIgnored(connection, count);
        }
    }

    /// <summary>The counted line of a connection's ignored packets: when due, or all that is left.</summary>
    public void WriteIgnored(RoomConnection connection, bool flush)
    {
        if ((flush ? connection.Ignored?.Flush() : connection.Ignored?.Take(clock.Step)) is > 0 and var count)
        {
            WriteIgnored(connection, count);
        }
    }

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private void WriteIgnored(RoomConnection connection, long count) =>
        write($"connection {Text(connection.Id)}: {Text(count)} more packets ignored");
}
