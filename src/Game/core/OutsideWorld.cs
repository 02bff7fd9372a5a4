using Engine;
using VlPb;

namespace Game.Core;

/// <summary>What the client does to the world outside its own state: the requests it hands to the connections, the
/// room-server connection it opens, the platform bridge's re-login, analytics events and purchase reports, sounds, the
/// loading screen's notice, quitting, and the task-progress reports it is asked for.</summary>
/// <remarks>
/// The one place tests look on: <see cref="OutsideWorld.Current"/> is the program's own unless a test puts a
/// <c>RecordingOutsideWorld</c> (in the shell) there. Everything else the answers do (run state, profile mirror, item
/// grants) is called directly and observed by its effect. Main thread, except <see cref="RequestSent"/>, which the
/// heart-beat thread calls too.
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
/// <remarks>The program's world (<c>ProgramOutsideWorld</c>, which drives the connections, the platform bridge, the
/// audio and the loading screen) lives with start-up, above everything it drives, and is put in when the game
/// assembly loads; so the simulation and the network client reach the outside through this seam without naming
/// what is behind it, and each call acts at once, inside the caller's.</remarks>
public static class OutsideWorld
{
    // The heart-beat thread reads both: the getter never writes, so it cannot undo a test's choice, and the program's
    // world is put in once, before any thread starts.
    private static IOutsideWorld program = Nowhere.Instance;
    private static volatile IOutsideWorld? current;

    /// <summary>The outside world in force; tests put a recording one here.</summary>
    public static IOutsideWorld Current
    {
        get => current ?? program;
        set => current = value;
    }

    /// <summary>Puts the program's own world in force as the default; start-up calls this once, when the game
    /// assembly loads.</summary>
    internal static void InstallProgram(IOutsideWorld world) => program = world;

    [ResetStatics]
    private static void Reset() => current = null;

    /// <summary>The world before the program's is in: every effect goes nowhere.</summary>
    private sealed class Nowhere : IOutsideWorld
    {
        public static readonly Nowhere Instance = new();

        public void RequestSent(NetChannel channel, int id, object message)
        {
        }

        public void ConnectRoomServer(string ip, int port, bool rejoin)
        {
        }

        public void ReLogin()
        {
        }

        public void ReportEvent(string name, string[] values)
        {
        }

        public void Purchase(string item, uint cost)
        {
        }

        public void PlaySound(string clip)
        {
        }

        public void ShowLoadingNotice(uint show, NoticeType type, string title, string text)
        {
        }

        public void Quit()
        {
        }

        public void LivenessTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
        {
        }

        public void FunnyTaskReported(int type, uint taskValue, uint paramValue, int muiltyType)
        {
        }

        public void OperationReported(uint type, uint taskValue, uint paramValue3, uint power)
        {
        }
    }
}
