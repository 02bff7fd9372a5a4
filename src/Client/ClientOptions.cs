using System.Globalization;

namespace Client;

/// <summary>What a command stream does with an option of the run that records it.</summary>
public enum StreamUse
{
    /// <summary>Recorded, and given to the replay's rerun: it shapes the run.</summary>
    Kept,

    /// <summary>Left out as pace: how the run steps its frames and whether it serves the page, which the stream's pace
    /// line stands for (a replay is always stepped and headless).</summary>
    Pace,

    /// <summary>Left out: a file or folder of this machine (an output, the data folder).</summary>
    Local,

    /// <summary>Recorded on a line of its own: the seed, and the input script's text as the run read it.</summary>
    OwnLine,

    /// <summary>Recorded, but a replay refuses the stream: it names another server, which a rerun must not reach.</summary>
    Refused,

    /// <summary>Not an option of a recorded run: it shows the usage or plays a stream back.</summary>
    NotRecorded,
}

/// <summary>One command-line option: its name, whether the next argument is its value, and what a stream does with it.</summary>
public sealed record OptionSpec(string Name, bool TakesValue, StreamUse Stream);

/// <summary>The program's command-line options.</summary>
public sealed record ClientOptions
{
    public const string Usage =
        "Usage: Client [--port N] [--play-host ADDRESS] [--headless] [--frames N] [--realtime] [--data-dir PATH]\n" +
        "              [--version-url URL] [--dev-fault NAME] [--dev-hold-answers SEED] [--dev-clock-shift SECONDS]\n" +
        "              [--new-account] [--input-script PATH] [--screenshot FILE]\n" +
        "              [--open-window KEY[:ARG,...]] [--test-map NAME] [--seed N] [--hash-log FILE] [--replay-out FILE]\n" +
        "              [--replay FILE [--hash-log FILE]] [--player ID]\n" +
        "  (none)             play: run at 60 frames per second with drawing on and serve the game's page on\n" +
        "                     127.0.0.1 (\"Play at http://127.0.0.1:PORT/\" on standard output)\n" +
        "  --port N           the play page's port (default 0: any free port)\n" +
        "  --play-host ADDRESS serve the play page on this address of the machine instead (to play from a phone on\n" +
        "                     the same network); the printed address then carries a token the page needs\n" +
        "  --headless         run without the page, stepping frames as fast as possible until the client quits\n" +
        "  --frames N         run N frames headless and stop\n" +
        "  --realtime         run headless at 60 frames per second (the headless default steps frames as fast as\n" +
        "                     possible, each frame once the web requests under way have answered, and in a\n" +
        "                     match once a message has arrived or 1/60 s has passed)\n" +
        "  --data-dir PATH    folder for device settings and downloads (default: GameClient under the user's local\n" +
        "                     application data folder, or under the temp folder when there is none)\n" +
        "  --version-url URL  the version file (http, https or file URL, or an absolute file path); the default is\n" +
        "                     the settings file's, and\n" +
        "                     when that is empty the loopback dev server is started in-process and used; any other\n" +
        "                     URL leaves the dev server off\n" +
        "  --dev-fault NAME   make the in-process dev server misbehave: malformed-version-file (a version file that\n" +
        "                     is no JSON) or escaping-resource-key (a resource list with a key leading out of the\n" +
        "                     data folder); may be repeated\n" +
        "  --dev-hold-answers SEED  the in-process game server holds each answer back 0 to 40 frames' worth of time\n" +
        "                     (1/60 s each), drawn from SEED: a slow server\n" +
        "  --dev-clock-shift SECONDS  move the in-process game server's clock this far from the wall clock\n" +
        "  --new-account      the in-process dev server makes the account a new one, which plays the tutorial\n" +
        "  --input-script PATH feed the timed key and touch steps of a text file, each in phase 1 of its frame\n" +
        "                     (lines: FRAME key down|up KEY, FRAME touch began|moved|ended FINGER X Y,\n" +
        "                     FRAME app background|foreground)\n" +
        "  --screenshot FILE  draw every frame with the raster renderer and write the last one to FILE as a PNG\n" +
        "  --open-window KEY[:ARG,...]  open the window of this key (its class name) once the login has entered the\n" +
        "                     map, with these parameters (true/false, numbers, texts); without them, the ones the\n" +
        "                     town's own opener passes\n" +
        "  --test-map NAME    enter the developer test map of this room template once the login has entered the map\n" +
        "  --seed N           seed the client's random numbers with N (0 to 2147483647), so that a run from the same\n" +
        "                     script plays the same levels (default: the clock)\n" +
        "  --hash-log FILE    write the run-state hash of every logic frame to FILE (with the frames' state in\n" +
        "                     FILE.state) and say the hash at each level's end and at exit\n" +
        "  --replay-out FILE  write the run's command stream (seed, user id, frames and their commands) to FILE\n" +
        "  --replay FILE      play a command stream of a stepped run back headless and check every frame's hash\n" +
        "                     against it (and against --hash-log FILE when given, which is then read, not written);\n" +
        "                     no other option goes with it\n" +
        "  --player ID        the player id the desktop sign-in gives (letters, digits, '-', '_', '.'; default: the\n" +
        "                     platform settings' own), so that two clients on one machine are two accounts\n" +
        "  --help, -h         show this text";

    /// <summary>Every option the parser knows, with whether it takes a value and what a command stream does with it.
    /// The parser refuses a name that is not here, so a new option must be classed here before it can be used.</summary>
    public static readonly IReadOnlyList<OptionSpec> Options =
    [
        new("--port", true, StreamUse.Pace),
        new("--play-host", true, StreamUse.Pace),
        new("--headless", false, StreamUse.Pace),
        new("--frames", true, StreamUse.Kept),
        new("--realtime", false, StreamUse.Pace),
        new("--data-dir", true, StreamUse.Local),
        new("--version-url", true, StreamUse.Refused),
        new("--dev-fault", true, StreamUse.Kept),
        new("--dev-hold-answers", true, StreamUse.Kept),
        new("--dev-clock-shift", true, StreamUse.Kept),
        new("--new-account", false, StreamUse.Kept),
        new("--input-script", true, StreamUse.OwnLine),
        new("--screenshot", true, StreamUse.Local),
        new("--open-window", true, StreamUse.Kept),
        new("--test-map", true, StreamUse.Kept),
        new("--seed", true, StreamUse.OwnLine),
        new("--hash-log", true, StreamUse.Local),
        new("--replay-out", true, StreamUse.Local),
        new("--replay", true, StreamUse.NotRecorded),
        new("--player", true, StreamUse.Kept),
        new("--help", false, StreamUse.NotRecorded),
        new("-h", false, StreamUse.NotRecorded),
    ];

    private static readonly Dictionary<string, OptionSpec> ByName = Options.ToDictionary(o => o.Name, StringComparer.Ordinal);

    /// <summary>The option of this name, or null for none.</summary>
    public static OptionSpec? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The longest player id <c>--player</c> takes.</summary>
    public const int MaxPlayerLength = 64;

    /// <summary>The dev-server faults <c>--dev-fault</c> knows.</summary>
    public static readonly IReadOnlyList<string> DevFaults = ["malformed-version-file", "escaping-resource-key"];

    /// <summary>Frames to run; null runs until the client quits.</summary>
    public long? Frames { get; init; }

    public bool Realtime { get; init; }

    /// <summary>Run the stepped headless loop without the play page even when no frame count is given.</summary>
    public bool Headless { get; init; }

    /// <summary>The play page's port; 0 takes any free one.</summary>
    public int Port { get; init; }

    private bool PortGiven { get; init; }

    /// <summary>The address the play page is served on when it is not loopback, or null for 127.0.0.1.</summary>
    public System.Net.IPAddress? PlayHost { get; init; }

    /// <summary>The default run: live at 60 frames a second, played through the page. Any headless option turns it off.</summary>
    public bool Play => Frames == null && !Headless && !Realtime;

    public string DataDir { get; init; } = DefaultDataDir();

    public bool Help { get; init; }

    /// <summary>The version file's URL given on the command line, or null for the settings file's.</summary>
    public string? VersionUrl { get; init; }

    /// <summary>The input script to play, or null for none.</summary>
    public string? InputScript { get; init; }

    /// <summary>The PNG file the last frame is written to, or null for no drawing.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The window to open after the login, or null.</summary>
    public string? OpenWindow { get; init; }

    /// <summary>The parameters given after the window key, or null when none were given.</summary>
    public IReadOnlyList<string>? OpenWindowArgs { get; init; }

    /// <summary>The room template to enter as a developer test map after the login, or null.</summary>
    public string? TestMap { get; init; }

    /// <summary>The in-process dev server's account is a new one (it has not finished the tutorial).</summary>
    public bool NewAccount { get; init; }

    /// <summary>The seed of the client's own random numbers, or null for the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The hash log to write (or, with <see cref="Replay"/>, to check against), or null.</summary>
    public string? HashLog { get; init; }

    /// <summary>The command stream to write, or null.</summary>
    public string? ReplayOut { get; init; }

    /// <summary>The command stream to play back, or null for a normal run.</summary>
    public string? Replay { get; init; }

    /// <summary>The player id the desktop sign-in gives, or null for the platform settings' own.</summary>
    public string? Player { get; init; }

    /// <summary>The seed of the in-process game server's held answers, or null for answers at once.</summary>
    public int? DevHoldAnswers { get; init; }

    /// <summary>How far the in-process game server's clock is moved from the wall clock.</summary>
    public TimeSpan DevClockShift { get; init; }

    /// <summary>Whether an option asks something of the in-process dev server.</summary>
    public bool AsksDevServer => DevFaultNames.Count > 0 || NewAccount || DevHoldAnswers != null || DevClockShift != TimeSpan.Zero;

    /// <summary>Faults of the in-process dev server, in the order given.</summary>
    public IReadOnlyList<string> DevFaultNames { get; init; } = [];

    /// <summary>GameClient under the user's local application data folder, or under the temp folder when there is none.</summary>
    public static string DefaultDataDir()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "GameClient");
    }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new ClientOptions();
        error = null;
        var given = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (Find(arg) == null)
            {
                error = $"Unknown option '{arg}'.";
                return null;
            }

            given.Add(arg);
            switch (arg)
            {
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var text, out error))
                    {
                        return null;
                    }

                    if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{text}'.";
                        return null;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--realtime":
                    options = options with { Realtime = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--port":
                    if (!TryValue(args, ref i, arg, out var portText, out error))
                    {
                        return null;
                    }

                    if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        error = $"--port needs a port number from 0 to 65535, not '{portText}'.";
                        return null;
                    }

                    options = options with { Port = port, PortGiven = true };
                    break;
                case "--play-host":
                    if (!TryValue(args, ref i, arg, out var hostText, out error))
                    {
                        return null;
                    }

                    if (!System.Net.IPAddress.TryParse(hostText, out var address) || address.Equals(System.Net.IPAddress.Any) || address.Equals(System.Net.IPAddress.IPv6Any))
                    {
                        error = $"--play-host needs the IP address of one of this machine's network interfaces, not '{hostText}'.";
                        return null;
                    }

                    options = options with { PlayHost = address };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out var dir, out error))
                    {
                        return null;
                    }

                    if (dir.Length == 0)
                    {
                        error = "--data-dir needs a folder.";
                        return null;
                    }

                    options = options with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--version-url":
                    if (!TryValue(args, ref i, arg, out var url, out error))
                    {
                        return null;
                    }

                    // A path is taken as the file it names; the web layer only reads URLs.
                    if (url.Length > 0 && Path.IsPathFullyQualified(url))
                    {
                        url = new Uri(Path.GetFullPath(url)).AbsoluteUri;
                    }

                    if (!IsVersionUrl(url))
                    {
                        error = $"--version-url needs an http, https or file URL or an absolute file path, not '{url}'.";
                        return null;
                    }

                    options = options with { VersionUrl = url };
                    break;
                case "--dev-fault":
                    if (!TryValue(args, ref i, arg, out var fault, out error))
                    {
                        return null;
                    }

                    if (!DevFaults.Contains(fault))
                    {
                        error = $"--dev-fault takes one of {string.Join(", ", DevFaults)}, not '{fault}'.";
                        return null;
                    }

                    options = options with { DevFaultNames = [.. options.DevFaultNames, fault] };
                    break;
                case "--new-account":
                    options = options with { NewAccount = true };
                    break;
                case "--dev-hold-answers":
                    if (!TryValue(args, ref i, arg, out var holdText, out error))
                    {
                        return null;
                    }

                    if (!int.TryParse(holdText, NumberStyles.None, CultureInfo.InvariantCulture, out var hold))
                    {
                        error = $"--dev-hold-answers needs a whole number from 0 to {int.MaxValue}, not '{holdText}'.";
                        return null;
                    }

                    options = options with { DevHoldAnswers = hold };
                    break;
                case "--dev-clock-shift":
                    if (!TryValue(args, ref i, arg, out var shiftText, out error))
                    {
                        return null;
                    }

                    if (!long.TryParse(shiftText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var shift) || Math.Abs(shift) > DevServer.Program.MaxClockShift)
                    {
                        error = $"--dev-clock-shift needs a whole number of seconds of at most {DevServer.Program.MaxClockShift} either way, not '{shiftText}'.";
                        return null;
                    }

                    options = options with { DevClockShift = TimeSpan.FromSeconds(shift) };
                    break;
                case "--input-script":
                    if (!TryValue(args, ref i, arg, out var script, out error))
                    {
                        return null;
                    }

                    options = options with { InputScript = script };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out var shot, out error))
                    {
                        return null;
                    }

                    if (shot.Length == 0 || shot.EndsWith('/') || shot.EndsWith('\\'))
                    {
                        error = $"--screenshot needs a file name, not '{shot}'.";
                        return null;
                    }

                    options = options with { Screenshot = Path.GetFullPath(shot) };
                    break;
                case "--open-window":
                    if (!TryValue(args, ref i, arg, out var window, out error))
                    {
                        return null;
                    }

                    var colon = window.IndexOf(':', StringComparison.Ordinal);
                    var key = colon < 0 ? window : window[..colon];
                    if (key.Length == 0 || !key.All(char.IsAsciiLetterOrDigit))
                    {
                        error = $"--open-window needs a window key of letters and digits, not '{key}'.";
                        return null;
                    }

                    if (!Game.UI.Common.WindowParameters.IsKnown(key, ShippedLayouts()))
                    {
                        error = $"--open-window: '{key}' is no window key.";
                        return null;
                    }

                    IReadOnlyList<string>? windowArgs = colon < 0 ? null : window[(colon + 1)..].Split(',');
                    if (windowArgs != null && Game.UI.Common.WindowParameters.Convert(key, windowArgs, out var argError) == null)
                    {
                        error = "--open-window: " + argError;
                        return null;
                    }

                    options = options with { OpenWindow = key, OpenWindowArgs = windowArgs };
                    break;
                case "--test-map":
                    if (!TryValue(args, ref i, arg, out var map, out error))
                    {
                        return null;
                    }

                    if (map.Length == 0 || !map.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                    {
                        error = $"--test-map needs a room template name of letters, digits and '_', not '{map}'.";
                        return null;
                    }

                    options = options with { TestMap = map };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, arg, out var seedText, out error))
                    {
                        return null;
                    }

                    if (!int.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number from 0 to {int.MaxValue}, not '{seedText}'.";
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--hash-log":
                case "--replay-out":
                case "--replay":
                    if (!TryValue(args, ref i, arg, out var file, out error))
                    {
                        return null;
                    }

                    if (file.Length == 0 || file.EndsWith('/') || file.EndsWith('\\'))
                    {
                        error = $"{arg} needs a file name, not '{file}'.";
                        return null;
                    }

                    file = Path.GetFullPath(file);
                    options = arg switch
                    {
                        "--hash-log" => options with { HashLog = file },
                        "--replay-out" => options with { ReplayOut = file },
                        _ => options with { Replay = file },
                    };
                    break;
                case "--player":
                    if (!TryValue(args, ref i, arg, out var player, out error))
                    {
                        return null;
                    }

                    if (player.Length is 0 or > MaxPlayerLength || !player.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                    {
                        error = $"--player needs a player id of 1 to {MaxPlayerLength} letters, digits, '-', '_' and '.', not '{player}'.";
                        return null;
                    }

                    options = options with { Player = player };
                    break;
                case "-h":
                case "--help":
                    options = options with { Help = true };
                    break;
                default:
                    error = $"The option '{arg}' is in the option table but the parser does not read it.";
                    return null;
            }
        }

        // A replay runs as its stream says; an option beside it would be dropped without a word, so it is refused.
        if (options.Replay != null && given.FirstOrDefault(g => g is not ("--replay" or "--hash-log" or "--help" or "-h")) is { } beside)
        {
            error = $"--replay takes only --hash-log beside it (the stream gives the rest), not {beside}.";
            return null;
        }

        if (!options.Play && (options.PortGiven || options.PlayHost != null))
        {
            error = "--port and --play-host set up the play page, which --frames, --headless and --realtime turn off.";
            return null;
        }

        return options;
    }

    /// <summary>The names of the layouts in the interface bundle shipped next to the program; null when it cannot be read.</summary>
    public static IReadOnlySet<string>? ShippedLayouts()
    {
        const string suffix = ".layout.json";
        try
        {
            using var bundle = System.IO.Compression.ZipFile.OpenRead(Path.Combine(AppContext.BaseDirectory, "shipped", "resass", "gui.assetbundle"));
            return bundle.Entries.Where(e => e.Name.EndsWith(suffix, StringComparison.Ordinal)).Select(e => e.Name[..^suffix.Length]).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>An absolute http, https or file URL.</summary>
    public static bool IsVersionUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile);

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string value, out string? error)
    {
        if (i + 1 >= args.Count)
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }
}
