using Engine;
using VlPb;

namespace Game.Net;

/// <summary>What the client does to the world outside its own state: the requests it hands to the connections, the
/// room-server connection it opens, the platform bridge's re-login, analytics events and purchase reports, sounds, the
/// loading screen's notice, quitting, and the task-progress reports it is asked for.</summary>
/// <remarks>
/// The one place tests look on: <see cref="OutsideWorld.Current"/> is the program's own unless a test puts a
/// <see cref="RecordingOutsideWorld"/> there. Everything else the answers do (run state, profile mirror, item grants)
/// is called directly and observed by its effect. Main thread, except <see cref="RequestSent"/>, which the heart-beat
/// thread calls too.
/// </remarks>
public interface IOutsideWorld
{
    /// <summary>A request handed to the send operation of its channel (its message id), or a room connection closed
    /// (-2 the room server's TCP, -1 its datagram socket, with the name of the close as the message). Any thread.</summary>
    /// <remarks>Called before the connection writes; a channel without a connection drops the request after this.</remarks>
    void RequestSent(NetChannel channel, int id, object message);

    /// <summary>Opens the room-server connection to a room address (ip, port, rejoining a running match).</summary>
    void ConnectRoomServer(string ip, int port, bool rejoin);

    /// <summary>The platform bridge's re-login after a refused login answer: the account login starts again after a delay.</summary>
    void ReLogin();

    /// <summary>One analytics event (name, alternating keys and values).</summary>
    void ReportEvent(string name, string[] values);

    /// <summary>One purchase report (item label, cost).</summary>
    void Purchase(string item, uint cost);

    /// <summary>Plays a sound effect given its clip name (the value of its audio-table row).</summary>
    void PlaySound(string clip);

    /// <summary>The loading screen's notice dialog (show type, notice type, title, text), used in the login scene.</summary>
    void ShowLoadingNotice(uint show, NoticeType type, string title, string text);

    /// <summary>Quits the application.</summary>
    void Quit();

    /// <summary>A daily-task report asked, before any filter (the reporter then sends what its open tasks accept).</summary>
    void LivenessTaskReported(int type, uint taskValue, uint paramValue, int muiltyType);

    /// <summary>A weekly fun-task report asked, before any filter.</summary>
    void FunnyTaskReported(int type, uint taskValue, uint paramValue, int muiltyType);

    /// <summary>An operation-event report asked, before any filter (bond multiplier in thousandths).</summary>
    void OperationReported(uint type, uint taskValue, uint paramValue3, uint power);
}

/// <summary>Where the client's outside effects go: the program's own by default.</summary>
public static class OutsideWorld
{
    // The heart-beat thread reads it too: the getter never writes, so it cannot undo a test's choice.
    private static readonly ProgramOutsideWorld Program = new();
    private static volatile IOutsideWorld? current;

    /// <summary>The outside world in force; tests put a recording one here.</summary>
    public static IOutsideWorld Current
    {
        get => current ?? Program;
        set => current = value;
    }

    [ResetStatics]
    private static void Reset() => current = null;
}

/// <summary>The program's outside world: the connection manager, the platform bridge, analytics, the audio, the loading
/// screen and the engine host; each does nothing while its owner does not exist (a headless session).</summary>
public sealed class ProgramOutsideWorld : IOutsideWorld
{
    /// <summary>Nothing: the connections send on their own, nobody looks on.</summary>
    public void RequestSent(NetChannel channel, int id, object message)
    {
    }

    public void ConnectRoomServer(string ip, int port, bool rejoin) => NetManager.Instance.ConnectTcp2(ip, port, rejoin);

    public void ReLogin() => SDKManager.Instance?.ReLogin();

    public void ReportEvent(string name, string[] values) => ReportManager.Instance?.ReportEvent(name, [.. values]);

    public void Purchase(string item, uint cost) => ReportManager.Instance?.Purchase(item, 1, cost);

    public void PlaySound(string clip) => AudioManager.Instance?.Play(clip);

    public void ShowLoadingNotice(uint show, NoticeType type, string title, string text) =>
        Loading.Instance?.ShowNotice(show, (uint)type, title, text);

    public void Quit() => EngineHost.Current?.Quit();

    /// <summary>Nothing: the reporter itself sends what counts.</summary>
    public void LivenessTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
    }

    /// <summary>Nothing, as <see cref="LivenessTaskReported"/>.</summary>
    public void FunnyTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
    }

    /// <summary>Nothing, as <see cref="LivenessTaskReported"/>.</summary>
    public void OperationReported(uint type, uint taskValue, uint paramValue3, uint power)
    {
    }
}

/// <summary>An outside world that records, for tests: the requests as they were handed over, every other call and every
/// window the client asked the window manager for as a short text, in order, and the analytics events and task reports
/// as values. Given a world to pass on to, each call
/// then goes on there too (a test that keeps the real connections and only looks on).</summary>
/// <remarks>The texts are those the tests compare: "reportEvent name [k,v]", "purchase item cost", "playSound clip",
/// "connectRoomServer ip:port rejoin", "reLogin", "showLoadingNotice show type [title] text", "quitApplication",
/// "livenessProgress type value param mode", "funnyTaskProgress type value param mode"; with <see cref="TakesInWindows"/> also the window manager's
/// "openWindow key [parameters]" (" on layer" when one is named) and "closeWindow key", taken from its
/// <see cref="WindowManager.History"/> before each call is written and when the calls are read, so that they keep
/// their place among the others.
/// <see cref="Sent"/> is locked while written (the heart-beat thread sends too); tests lock it to read while a heart
/// beat may run.</remarks>
public sealed class RecordingOutsideWorld(IOutsideWorld? passOn = null) : IOutsideWorld
{
    private const int SentKept = 4096;

    /// <summary>The most recent requests and room closes with their channels, oldest first. Bounded, so a long session
    /// keeps only the tail.</summary>
    public List<(NetChannel Channel, int Id, object Message)> Sent { get; } = [];

    /// <summary>Raised with each request or close as it is recorded, on the sending thread: a test's look at the
    /// client's own state at the moment a request leaves, or its own list of the requests.</summary>
    public event Action<(NetChannel Channel, int Id, object Message)>? Recorded;

    private readonly List<string> calls = [];
    private WindowManager? windowsRead;
    private long windowsSeen;

    /// <summary>The window manager's opens and closes are listed among the calls too.</summary>
    public bool TakesInWindows { get; set; }

    /// <summary>Every call but the requests (and the windows asked for, with <see cref="TakesInWindows"/>), in order,
    /// as short texts.</summary>
    public List<string> Calls
    {
        get
        {
            TakeInWindows();
            return calls;
        }
    }

    /// <summary>The analytics events, as <see cref="Calls"/> has them too.</summary>
    public List<(string Name, string[] Values)> Events { get; } = [];

    /// <summary>The daily-task reports asked, before any filter.</summary>
    public List<(int Type, uint TaskValue, uint ParamValue, int MuiltyType)> LivenessTasks { get; } = [];

    /// <summary>The fun-task reports asked, before any filter.</summary>
    public List<(int Type, uint TaskValue, uint ParamValue, int MuiltyType)> FunnyTasks { get; } = [];

    /// <summary>The operation-event reports asked, before any filter.</summary>
    public List<(uint Type, uint TaskValue, uint ParamValue3, uint Power)> OperationReports { get; } = [];

    /// <summary>Puts this one in force and returns it.</summary>
    public RecordingOutsideWorld Install()
    {
        OutsideWorld.Current = this;
        return this;
    }

    public void RequestSent(NetChannel channel, int id, object message)
    {
        lock (Sent)
        {
            if (Sent.Count >= SentKept)
            {
                Sent.RemoveRange(0, SentKept / 2);
            }

            Sent.Add((channel, id, message));
        }

        Recorded?.Invoke((channel, id, message));
        passOn?.RequestSent(channel, id, message);
    }

    public void ConnectRoomServer(string ip, int port, bool rejoin)
    {
        Add($"connectRoomServer {ip}:{port} {rejoin}");
        passOn?.ConnectRoomServer(ip, port, rejoin);
    }

    public void ReLogin()
    {
        Add("reLogin");
        passOn?.ReLogin();
    }

    public void ReportEvent(string name, string[] values)
    {
        Events.Add((name, values));
        Add($"reportEvent {name} [{string.Join(",", values)}]");
        passOn?.ReportEvent(name, values);
    }

    public void Purchase(string item, uint cost)
    {
        Add($"purchase {item} {cost}");
        passOn?.Purchase(item, cost);
    }

    public void PlaySound(string clip)
    {
        Add("playSound " + clip);
        passOn?.PlaySound(clip);
    }

    public void ShowLoadingNotice(uint show, NoticeType type, string title, string text)
    {
        Add($"showLoadingNotice {show} {type} [{title}] {text}");
        passOn?.ShowLoadingNotice(show, type, title, text);
    }

    public void Quit()
    {
        Add("quitApplication");
        passOn?.Quit();
    }

    public void LivenessTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
        LivenessTasks.Add((type, taskValue, paramValue, muiltyType));
        Add($"livenessProgress {type} {taskValue} {paramValue} {muiltyType}");
        passOn?.LivenessTaskReported(type, taskValue, paramValue, muiltyType);
    }

    public void FunnyTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
    {
        FunnyTasks.Add((type, taskValue, paramValue, muiltyType));
        Add($"funnyTaskProgress {type} {taskValue} {paramValue} {muiltyType}");
        passOn?.FunnyTaskReported(type, taskValue, paramValue, muiltyType);
    }

    public void OperationReported(uint type, uint taskValue, uint paramValue3, uint power)
    {
        OperationReports.Add((type, taskValue, paramValue3, power));
        passOn?.OperationReported(type, taskValue, paramValue3, power);
    }

    private void Add(string text)
    {
        TakeInWindows();
        calls.Add(text);
    }

    /// <summary>The window manager's opens and closes asked since the last look, as texts (a new manager, made with a
    /// new host, is read from its start).</summary>
    private void TakeInWindows()
    {
        if (!TakesInWindows || WindowManager.Existing is not { } windows)
        {
            return;
        }

        if (!ReferenceEquals(windows, windowsRead))
        {
            (windowsRead, windowsSeen) = (windows, 0);
        }

        var history = windows.History;
        var fresh = (int)Math.Min(windows.RequestCount - windowsSeen, history.Count);
        for (var i = history.Count - fresh; i < history.Count; i++)
        {
            var request = history[i];
            calls.Add(request.Open
                ? $"openWindow {request.Key} [{string.Join(",", request.Parameters ?? [])}]{(request.Root == null ? "" : " on " + request.Root.Name)}"
                : "closeWindow " + request.Key);
        }

        windowsSeen = windows.RequestCount;
    }
}
