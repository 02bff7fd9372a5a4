using System.Globalization;

namespace Client;

/// <summary>The program's command-line options.</summary>
public sealed record ClientOptions
{
    public const string Usage =
        "Usage: Client [--frames N] [--realtime] [--data-dir PATH]\n" +
        "  --frames N       run N frames and stop (default: run until the client quits)\n" +
        "  --realtime       run at 60 frames per second (default: step frames as fast as possible)\n" +
        "  --data-dir PATH  folder for device settings and downloads (default: GameClient under the user's local\n" +
        "                   application data folder, or under the temp folder when there is none)\n" +
        "  --help           show this text";

    /// <summary>Frames to run; null runs until the client quits.</summary>
    public long? Frames { get; init; }

    public bool Realtime { get; init; }

    public string DataDir { get; init; } = DefaultDataDir();

    public bool Help { get; init; }

    /// <summary>GameClient under the user's local application data folder, or under the temp folder when there is none.</summary>
    public static string DefaultDataDir()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "GameClient");
    }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ClientOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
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
                case "-h":
                case "--help":
                    options = options with { Help = true };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }

        return options;
    }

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
