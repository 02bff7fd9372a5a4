using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>A malformed input script: names the file, the line and the field.</summary>
public sealed class InputScriptException(string file, int line, string field, string message)
    : Exception($"{file}:{line}: {field}: {message}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Field { get; } = field;

    /// <summary>What is wrong with the field, without the file, line and field before it.</summary>
    public string Reason { get; } = message;
}

/// <summary>One timed step of an input script: in host frame <see cref="Frame"/>, a key goes down or up, or a finger
/// begins, moves or ends at a pixel position, or the application goes to the background or comes back.</summary>
public readonly record struct InputStep(long Frame, string Kind, string Key, int Finger, Vector2 Position);

/// <summary>A text file of timed input steps, fed to the host in phase 1 of their frame.</summary>
/// <remarks>
/// One step a line; blank lines and lines starting with "#" are skipped. Fields are separated by spaces:
/// <c>FRAME key down KEY</c>, <c>FRAME key up KEY</c>, <c>FRAME touch began|moved|ended FINGER X Y</c>,
/// <c>FRAME app background|foreground</c> (the application leaves for the background or comes back). FRAME is the host
/// frame (1 is the first), never lower than the step before; X and Y are pixels, origin bottom left. The whole file is
/// read before the first frame, so a malformed line stops the run before anything ran; lines are bounded in length
/// and number, so the script's memory stays small whatever the file is.
/// </remarks>
public sealed class InputScript
{
    private readonly List<InputStep> steps;
    private int next;

    private InputScript(List<InputStep> steps, string text)
    {
        this.steps = steps;
        Text = text;
    }

    public IReadOnlyList<InputStep> Steps => steps;

    /// <summary>The script's text as it was read (its lines joined by newlines), so that a recording keeps what the
    /// run played even when the file was a pipe that cannot be read again.</summary>
    public string Text { get; }

    /// <summary>The longest line a script may hold, in characters.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>The most lines a script may hold (blank and comment lines count).</summary>
    public const int MaxLines = 1_000_000;

    /// <summary>How long reading a script may take before the run gives up on it.</summary>
    public static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(30);

    /// <summary>Reads a script file.</summary>
    /// <exception cref="InputScriptException">A line is malformed, too long or one too many, or the file gives
    /// nothing within <see cref="ReadLimit"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static InputScript Load(string path) => Load(path, ReadLimit);

    /// <summary>Reads a script file, giving up after <paramref name="limit"/>.</summary>
    /// <remarks>The file is read as a stream, never whole, so a device or pipe without end fails on the bounds; a pipe
    /// that nobody writes to (or opens) would block the read for good, so the read runs beside the caller, which waits
    /// no longer than the limit.</remarks>
    public static InputScript Load(string path, TimeSpan limit)
    {
        var reading = Task.Run(() =>
        {
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            return Read(reader, path);
        });
        if (Task.WhenAny(reading, Task.Delay(limit)).GetAwaiter().GetResult() != reading)
        {
            throw new InputScriptException(path, 0, "file", string.Create(CultureInfo.InvariantCulture,
                $"the file was not read within {limit.TotalSeconds:0.###} s (a pipe that nobody writes to?)"));
        }

        return reading.GetAwaiter().GetResult();
    }

    /// <summary>Reads a script text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="InputScriptException">A line is malformed, too long or one too many.</exception>
    public static InputScript Parse(string text, string file)
    {
        using var reader = new StringReader(text);
        return Read(reader, file);
    }

    private static InputScript Read(TextReader reader, string file)
    {
        var steps = new List<InputStep>();
        var text = new StringBuilder();
        long last = 1;
        var n = 0;
        foreach (var raw in Lines(reader, file))
        {
            if (n > 0)
            {
                text.Append('\n');
            }

            text.Append(raw);
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < last)
            {
                throw new InputScriptException(file, n, "frame", $"'{f[0]}' is not a frame number of at least {last}");
            }

            last = frame;
            var device = f.Length > 1 ? f[1] : "";
            var action = f.Length > 2 ? f[2] : "";
            switch (device)
            {
                case "key":
                    if (action is not ("down" or "up"))
                    {
                        throw new InputScriptException(file, n, "action", $"a key goes 'down' or 'up', not '{action}'");
                    }

                    if (f.Length != 4)
                    {
                        throw new InputScriptException(file, n, "key", "one key name is needed after the action");
                    }

                    steps.Add(new InputStep(frame, "key " + action, f[3], 0, default));
                    break;
                case "touch":
                    if (action is not ("began" or "moved" or "ended"))
                    {
                        throw new InputScriptException(file, n, "action", $"a touch is 'began', 'moved' or 'ended', not '{action}'");
                    }

                    if (f.Length != 6)
                    {
                        throw new InputScriptException(file, n, "finger", "a finger id and an x and y pixel position are needed after the action");
                    }

                    var finger = Number(f[3], file, n, "finger");
                    steps.Add(new InputStep(frame, "touch " + action, "", (int)finger, new Vector2(Number(f[4], file, n, "x"), Number(f[5], file, n, "y"))));
                    break;
                case "app":
                    if (action is not ("background" or "foreground") || f.Length != 3)
                    {
                        throw new InputScriptException(file, n, "action", $"the application goes 'background' or 'foreground', not '{action}'");
                    }

                    steps.Add(new InputStep(frame, "app " + action, "", 0, default));
                    break;
                default:
                    throw new InputScriptException(file, n, "device", $"a step is 'key', 'touch' or 'app', not '{device}'");
            }
        }

        return new InputScript(steps, text.ToString());
    }

    // The lines of the text, each split off as it is read; a line over the length bound or a line past the count
    // bound stops the read there, so an endless source costs one line of memory.
    private static IEnumerable<string> Lines(TextReader reader, string file)
    {
        var line = new StringBuilder();
        var buffer = new char[4096];
        var number = 1;
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                if (number > MaxLines)
                {
                    throw new InputScriptException(file, number, "line", string.Create(CultureInfo.InvariantCulture, $"a script holds at most {MaxLines} lines"));
                }

                var c = buffer[i];
                if (c == '\n')
                {
                    yield return line.ToString();
                    line.Clear();
                    number++;
                    continue;
                }

                if (line.Length == MaxLineLength)
                {
                    throw new InputScriptException(file, number, "line", string.Create(CultureInfo.InvariantCulture, $"the line is longer than {MaxLineLength} characters"));
                }

                line.Append(c);
            }
        }

        yield return line.ToString();
    }

    /// <summary>Feeds the steps of the given frame (and any earlier one not fed yet) to the input; application steps go
    /// to <paramref name="background"/> (true for the background) and are skipped without it.</summary>
    public void Feed(long frame, InputState input, Action<bool>? background = null)
    {
        for (; next < steps.Count && steps[next].Frame <= frame; next++)
        {
            var s = steps[next];
            switch (s.Kind)
            {
                case "key down":
                    input.PressKey(s.Key);
                    break;
                case "key up":
                    input.ReleaseKey(s.Key);
                    break;
                case "app background" or "app foreground":
                    background?.Invoke(s.Kind == "app background");
                    break;
                default:
                    var phase = s.Kind switch
                    {
                        "touch began" => TouchPhase.Began,
                        "touch moved" => TouchPhase.Moved,
                        _ => TouchPhase.Ended,
                    };
                    input.FeedTouch(new Touch(s.Finger, phase, s.Position));
                    break;
            }
        }
    }

    private static float Number(string text, string file, int line, string field) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new InputScriptException(file, line, field, $"'{text}' is not a number");
}
