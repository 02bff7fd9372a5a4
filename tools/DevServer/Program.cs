/*
 * Parses the command line, starts a DevServerHost with the resulting options and keeps it running
 * until something asks it to stop. Ctrl+C, SIGTERM and the end of standard input all set one event
 * that the main thread waits on; leaving the using block then disposes the host. Standard output
 * carries the base URL for scripts, while the layout and errors go to standard error. The exit
 * code is 0 after a normal stop or help, 1 when a start failure is caught, and 2 for a bad
 * argument.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace DevServer;

/// <summary>Runs the loopback stand-in servers on their own until Ctrl+C, SIGTERM or the end of standard input.</summary>
public static class Program
{
    /// <summary>
    /// Shown by --help and by BadArgument, so it has to keep pace with the switch in Main. Forty
    /// frames at 1/60 s make a longest hold of about 0.67 s.
    /// </summary>
    private const string Usage = "usage: DevServer [--port N] [--data DIR] [--notice NAME] [--room-seed N] [--hold-answers SEED]\n" +
        "                 [--clock-shift SECONDS]\n" +
        "  --hold-answers SEED  hold each game-server answer back 0 to 40 frames' worth of time (1/60 s each),\n" +
        "                       drawn from SEED (a slow server)\n" +
        "  --clock-shift SECONDS  move the game server's clock this far from the wall clock (may be negative)";

    /// <summary>The farthest <c>--clock-shift</c> moves the clock, in seconds.</summary>
    public const long MaxClockShift = 50L * 366 * 24 * 3600;

    public static int Main(string[] args)
    {
        int port = 0;
        string? dataDirectory = null;
        string? notice = null;
        // This and the hold seed stay null when not given, which keeps "no option" apart from a
        // number; 0 is a valid hold seed.
        uint? roomSeed = null;
        int? holdSeed = null;
        long clockShift = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }

            // Every option other than help needs a value, so a name in last place is refused here,
            // known or not.
            if (i + 1 >= args.Length)
            {
                return BadArgument(name);
            }

            // The next argument is taken as the value whatever it looks like: "--data --port"
            // makes "--port" the directory. A repeated option keeps its last value.
            var value = args[++i];
            switch (name)
            {
                case "--port":
                    // Digits only, so a sign is refused; 0 to 65535 pass.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        return BadArgument(name + " " + value);
                    }

                    break;
                case "--data":
                    dataDirectory = value;
                    break;
                case "--notice":
                    notice = value;
                    break;
                case "--room-seed":
                    // Every room gets this seed, so every match plays the same dungeon.
                    if (!uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) || seed is 0 or > 999_999)
                    {
                        return BadArgument(name + " " + value);
                    }

                    roomSeed = seed;
                    break;
                case "--hold-answers":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var hold))
                    {
                        return BadArgument(name + " " + value);
                    }

                    holdSeed = hold;
                    break;
                // The limit is inclusive and works out at 50 × 366 × 86,400 = 1,581,120,000
                // seconds.
                case "--clock-shift":
                    // At most fifty years either way: the clock stays a 32-bit count of seconds.
                    if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out clockShift) || Math.Abs(clockShift) > MaxClockShift)
                    {
                        return BadArgument(name + " " + value);
                    }

                    break;
                default:
                    return BadArgument(name);
            }
        }

        DevServerHost host;
        try
        {
            host = new DevServerHost(new DevServerOptions
            {
                Port = port,
                DataDirectory = dataDirectory ?? DevServerOptions.DefaultDataDirectory,
                RoomServer = roomSeed is { } fixedSeed ? new Room.RoomServerOptions { RoomSeed = fixedSeed } : null,
                AnswerHoldSeed = holdSeed,
                ClockShift = TimeSpan.FromSeconds(clockShift),
            });
            // The notice is chosen before Start, so it is in place by the time the servers run; a
            // failure here is caught below like a failed start.
            if (notice != null)
            {
                host.Data.UseNotice(notice);
            }

            host.Start();
        }
        catch (Exception e) when (e is DevServerDataException or KeyNotFoundException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine("DevServer: " + e.Message);
            return 1;
        }

        using (host)
        {
            // Whichever stop signal comes first releases the wait; setting the event again has no
            // further effect.
            using var done = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                // Without this the runtime would end the process on Ctrl+C, and the host would not
                // be disposed.
                e.Cancel = true;
                done.Set();
            };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                // Suppresses the default termination for the same reason.
                context.Cancel = true;
                done.Set();
            });
            // Input lines are read and dropped; only the end counts, so starting with an empty or
            // closed input stops the server at once. It is a background thread because a pending
            // ReadLine would otherwise keep the process alive after Main returns.
            var stdin = new Thread(() =>
            {
                while (Console.In.ReadLine() != null)
                {
                }

                done.Set();
            }) { IsBackground = true, Name = "stdin watch" };
            stdin.Start();

            // The first line is the base URL alone, for scripts; the layout follows on standard error.
            Console.WriteLine(host.BaseUrl);
            Console.Error.WriteLine("[DevServer] version file " + host.VersionFileUrl);
            Console.Error.WriteLine("[DevServer] resources    " + host.ResourceBaseUrl + DevServerPaths.ResourceList + " and " + host.ResourceBaseUrl + "<path>");
            Console.Error.WriteLine("[DevServer] service      " + host.ServiceBaseUrl + DevServerPaths.Status + " and " + host.ServiceBaseUrl + DevServerPaths.Login);
            // The ports are read back from the host after Start, since they are not taken from the
            // command line here.
            Console.Error.WriteLine("[DevServer] game server  127.0.0.1:" + host.Game!.Port.ToString(CultureInfo.InvariantCulture)
                + ", room server 127.0.0.1:" + host.Rooms!.Port.ToString(CultureInfo.InvariantCulture) + " (tcp and udp)");
            Console.Error.WriteLine("[DevServer] Ctrl+C or end of input stops it.");
            done.Wait();
        }

        return 0;
    }

    /// <summary>
    /// Writes to standard error, so a script reading the base URL from standard output does not
    /// receive the usage text instead.
    /// </summary>
    private static int BadArgument(string what)
    {
        Console.Error.WriteLine($"DevServer: bad argument '{what}'.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
