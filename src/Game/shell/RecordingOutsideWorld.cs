using VlPb;

namespace Game.Shell;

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
