using System.Numerics;
using System.Text.Json;

namespace Engine.Play;

/// <summary>What a page sends that waits in the queue: a pointer (a touch or the mouse) that begins, moves or ends, or
/// a key that goes down or up.</summary>
internal readonly record struct PageEvent(PageEventKind Kind, int Finger, TouchPhase Phase, Vector2 Position, string Key, bool Flag, int Number);

internal enum PageEventKind
{
    Pointer,
    Key,
}

/// <summary>The page's input on its way to the host: queued by the connection's reader, fed in phase 1 of each frame.</summary>
/// <remarks>
/// <para>The reader thread enqueues (<see cref="Enqueue"/>, <see cref="ReleaseAll"/>); the main thread feeds
/// (<see cref="Feed"/>). A finger or key begun in a frame is seen alone in that frame, where it began: its move or its
/// release, and everything queued after it, waits for the next frame (the host would otherwise report a finger that
/// began and moved in one frame as beginning where it moved to, and a press and release in one frame as a release).</para>
/// <para>The reader keeps which fingers and keys are down, so that a page that goes away leaves none pressed.</para>
/// <para>The queue is bounded by what a person can make: past <see cref="MaxQueued"/> events a new finger or key
/// press is ignored (and so are its moves and its release), a move replaces the finger's move still waiting, and the
/// page's visibility is one state, of which a frame applies only the last. A page that floods therefore never delays
/// the game's input by more than a few frames nor grows the queue, and a page that leaves takes what it queued with
/// it: only the releases of what the host was fed as held are left.</para>
/// </remarks>
public sealed class PlayInput : IInputFeed
{
    /// <summary>Finger ids a page may use: 0 up to this, exclusive (a phone has at most ten).</summary>
    public const int MaxFingers = 32;

    private const int MaxKeyLength = 16;

    /// <summary>Keys a page may hold at once; more are ignored, so a page cannot grow the held set without bound.</summary>
    private const int MaxHeldKeys = 32;

    /// <summary>Queued events past which a new press is ignored: far more than ten fingers and two hands of keys make
    /// between two frames, however late the network brings them.</summary>
    public const int MaxQueued = 64;

    // Everything below is guarded by the gate: the reader queues, the main thread feeds.
    private readonly Lock gate = new();
    private readonly List<PageEvent> pending = [];
    private readonly HashSet<string> begunThisFrame = [];
    private readonly Dictionary<int, Vector2> downFingers = [];
    private readonly HashSet<string> downKeys = [];

    // What the host was fed as held: what a page that leaves must let go of.
    private readonly Dictionary<int, Vector2> fedFingers = [];
    private readonly HashSet<string> fedKeys = [];
    private bool pageHidden;
    private bool visibilityChanged;
    private int visibilityNumber;
    private int lastFed;

    /// <summary>The number of the last page event fed to the host (the page numbers its events); main thread.</summary>
    public int LastFed => lastFed;

    /// <summary>Screen size the positions are clamped to; main thread sets it, the reader reads it.</summary>
    internal Vector2 Screen { get; set; } = new(1280, 720);

    /// <summary>Events waiting for the host (for tests and the counters).</summary>
    internal int Queued
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public void Feed(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Screen = new Vector2(host.ScreenWidth, host.ScreenHeight);
        lock (gate)
        {
            if (visibilityChanged)
            {
                // However often the page was hidden and shown since the last frame, only where it ended counts.
                visibilityChanged = false;
                host.SetInBackground(pageHidden);
                lastFed = Math.Max(lastFed, visibilityNumber);
            }

            begunThisFrame.Clear();
            var taken = 0;
            while (taken < pending.Count)
            {
                var e = pending[taken];
                var channel = e.Kind == PageEventKind.Key ? "k" + e.Key : "p" + e.Finger;
                if (begunThisFrame.Contains(channel))
                {
                    break;
                }

                taken++;
                if (e.Kind == PageEventKind.Pointer ? e.Phase == TouchPhase.Began : e.Flag)
                {
                    begunThisFrame.Add(channel);
                }

                FeedOne(host, e);
                lastFed = Math.Max(lastFed, e.Number);
            }

            pending.RemoveRange(0, taken);
        }
    }

    private void FeedOne(EngineHost host, PageEvent e)
    {
        switch (e.Kind)
        {
            case PageEventKind.Pointer:
                host.Input.FeedTouch(new Touch(e.Finger, e.Phase, e.Position));
                if (e.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    fedFingers.Remove(e.Finger);
                }
                else
                {
                    fedFingers[e.Finger] = e.Position;
                }

                break;
            case PageEventKind.Key when e.Flag:
                if (e.Key == "Escape")
                {
                    host.Input.PressBack();
                }

                host.Input.PressKey(e.Key);
                fedKeys.Add(e.Key);
                break;
            case PageEventKind.Key:
                host.Input.ReleaseKey(e.Key);
                fedKeys.Remove(e.Key);
                break;
        }
    }

    /// <summary>Reads one message of the page and queues its input; false for a message that is not the page's.
    /// Reader thread only.</summary>
    /// <remarks>Pointer: <c>{"t":"p","n":N,"id":FINGER,"ph":"b|m|e|c","x":X,"y":Y}</c> in screen pixels, origin bottom
    /// left; key: <c>{"t":"k","n":N,"k":NAME,"d":true|false}</c> (a name of letters and digits, or "-" or "."); visibility: <c>{"t":"v","n":N,"hidden":true|false}</c>.
    /// Other kinds (<c>"ack"</c>) are the connection's; they return true and queue nothing.</remarks>
    internal bool Read(ReadOnlySpan<byte> json, out long ack)
    {
        ack = -1;
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            var n = Int(root, "n") ?? 0;
            switch (t.GetString())
            {
                case "ack":
                    if (!root.TryGetProperty("f", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out ack))
                    {
                        ack = -1;
                        return false;
                    }

                    return true;
                case "p":
                    if (Int(root, "id") is not { } finger || finger is < 0 or >= MaxFingers
                        || !root.TryGetProperty("ph", out var ph) || ph.ValueKind != JsonValueKind.String
                        || Float(root, "x") is not { } x || Float(root, "y") is not { } y)
                    {
                        return false;
                    }

                    TouchPhase? phase = ph.GetString() switch
                    {
                        "b" => TouchPhase.Began,
                        "m" => TouchPhase.Moved,
                        "e" => TouchPhase.Ended,
                        "c" => TouchPhase.Canceled,
                        _ => null,
                    };
                    if (phase == null)
                    {
                        return false;
                    }

                    var screen = Screen;
                    Pointer(finger, phase.Value, new Vector2(Math.Clamp(x, 0, screen.X), Math.Clamp(y, 0, screen.Y)), n);
                    return true;
                case "k":
                    if (!root.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String
                        || !root.TryGetProperty("d", out var d) || d.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        return false;
                    }

                    var key = k.GetString()!;
                    if (key.Length is 0 or > MaxKeyLength || !(key.All(char.IsAsciiLetterOrDigit) || key is "-" or "."))
                    {
                        return false;
                    }

                    Key(key, d.GetBoolean(), n);
                    return true;
                case "v":
                    if (!root.TryGetProperty("hidden", out var h) || h.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        return false;
                    }

                    lock (gate)
                    {
                        pageHidden = h.GetBoolean();
                        visibilityChanged = true;
                        visibilityNumber = n;
                    }

                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON, or a text that is not whole UTF-16 (a lone surrogate escaped in it): not the page's.
            return false;
        }
    }

    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : null;

    private static float? Float(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v : null;

    /// <summary>Drops what the page queued and has not been fed, ends every finger and releases every key the host
    /// was fed as down (the page closed or went away), and brings the application back to the foreground if the page
    /// had hidden it: with no page the game runs as it does headless. Reader thread.</summary>
    internal void ReleaseAll()
    {
        lock (gate)
        {
            pending.Clear();
            downFingers.Clear();
            downKeys.Clear();
            if (pageHidden)
            {
                pageHidden = false;
                visibilityChanged = true;
                visibilityNumber = 0;
            }

            foreach (var (finger, at) in fedFingers)
            {
                pending.Add(new PageEvent(PageEventKind.Pointer, finger, TouchPhase.Ended, at, "", false, 0));
            }

            foreach (var key in fedKeys)
            {
                pending.Add(new PageEvent(PageEventKind.Key, 0, default, default, key, false, 0));
            }
        }
    }

    private void Pointer(int finger, TouchPhase phase, Vector2 at, int n)
    {
        lock (gate)
        {
            var down = downFingers.ContainsKey(finger);
            if (phase == TouchPhase.Began)
            {
                if (pending.Count >= MaxQueued)
                {
                    // Past what a person makes: the press is ignored, and with it its moves and release.
                    if (down)
                    {
                        Queue(new PageEvent(PageEventKind.Pointer, finger, TouchPhase.Ended, downFingers[finger], "", false, n));
                        downFingers.Remove(finger);
                    }

                    return;
                }

                if (down)
                {
                    // A begin for a finger still down: the page lost its end; end the old touch first.
                    Queue(new PageEvent(PageEventKind.Pointer, finger, TouchPhase.Ended, downFingers[finger], "", false, n));
                }

                downFingers[finger] = at;
            }
            else if (!down)
            {
                return; // a move or an end of a finger that never began here
            }
            else if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                downFingers.Remove(finger);
            }
            else
            {
                downFingers[finger] = at;
                if (LastOfFinger(finger) is { } last && pending[last].Phase == TouchPhase.Moved)
                {
                    // Moves coalesce: the host sees where the finger is by its frame, not every step on the way.
                    pending[last] = pending[last] with { Position = at, Number = Math.Max(pending[last].Number, n) };
                    return;
                }
            }

            Queue(new PageEvent(PageEventKind.Pointer, finger, phase, at, "", false, n));
        }
    }

    private void Key(string key, bool down, int n)
    {
        lock (gate)
        {
            if (down && (pending.Count >= MaxQueued || downKeys.Count >= MaxHeldKeys) && !downKeys.Contains(key))
            {
                return;
            }

            if (down ? !downKeys.Add(key) : !downKeys.Remove(key))
            {
                return; // a repeat of a held key, or the release of one that is not down
            }

            Queue(new PageEvent(PageEventKind.Key, 0, default, default, key, down, n));
        }
    }

    /// <summary>Queues an event; a release or end is always queued (its press was), so the queue holds at most
    /// <see cref="MaxQueued"/> presses and moves and one release per finger and key held.</summary>
    private void Queue(PageEvent e) => pending.Add(e);

    /// <summary>The place of the last queued event of a finger, or null.</summary>
    private int? LastOfFinger(int finger)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i] is { Kind: PageEventKind.Pointer } e && e.Finger == finger)
            {
                return i;
            }
        }

        return null;
    }
}
