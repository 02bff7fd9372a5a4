using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Core;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Base of the network tests: a stepped host whose windows are the program's own (from the shipped layouts),
/// the requests the client sends, the calls it makes into other subsystems and the events it raises, all recorded.</summary>
public abstract class NetTest : GameTest
{
    private readonly CoreHost core = new();
    private readonly Dictionary<string, bool> listening = [];

    protected NetTest()
    {
        ShippedWindows.Use();
        NetSend.sender = (channel, id, message) => Sent.Add(new SentMessage(channel, id, message));
        NetHooks.isLoginScene = () => InLoginScene;
        NetHooks.initRun = () => Calls.Add("initRun");
        NetHooks.applyRunRecord = r => Calls.Add($"applyRunRecord {r.World} {r.Level} {r.WorldLevel} [{string.Join(",", r.Worlds)}]");
        NetHooks.randWorlds = (_, _) =>
        {
            Calls.Add("randWorlds");
            return Worlds;
        };
        NetHooks.randElements = n =>
        {
            Calls.Add("randElements " + n);
            return [3, 5];
        };
        NetHooks.updateActorEquip = () => Calls.Add("updateActorEquip");
        NetHooks.updateAccessoryLevel = () => Calls.Add("updateAccessoryLevel");
        NetHooks.unlockAccessory = id => Calls.Add("unlockAccessory " + id);
        NetHooks.addSkillRecipe = id => Calls.Add("addSkillRecipe " + id);
        NetHooks.applyTalents = t => Calls.Add("applyTalents " + string.Join(",", t.Select(x => x.TalentId + ":" + x.TalentLevel)));
        NetHooks.updateHeroHp = () => Calls.Add("updateHeroHp");
        NetHooks.reLogin = () => Calls.Add("reLogin");
        NetHooks.connectRoomServer = (ip, port, rejoin) => Calls.Add($"connectRoomServer {ip}:{port} {rejoin}");
        NetHooks.playSound = name => Calls.Add("playSound " + name);
        NetHooks.deviceUniqueIdentifier = () => DeviceId;
        NetHooks.gainItem = (id, n, source) => Calls.Add($"gainItem {id} {n} {source}");
        NetHooks.getReward = (r, source) => Calls.Add($"getReward {r} {source}");
        NetHooks.shopRandomAccessory = () => RandomAccessory;
        NetHooks.purchase = (item, cost) => Calls.Add($"purchase {item} {cost}");
        NetHooks.reportEvent = (name, values) => Calls.Add($"reportEvent {name} [{string.Join(",", values)}]");
    }

    protected const string DeviceId = "device-7f3a91c2";

    /// <summary>Requests the client sent, in order.</summary>
    protected List<SentMessage> Sent { get; } = [];

    /// <summary>Calls into other subsystems, in order, as short texts; the task reports and the window manager's opens
    /// and closes asked since the last read or hook call are taken in first, so they keep their place among the others.</summary>
    protected List<string> Calls
    {
        get
        {
            var liveness = LivenessManager.livenessTasks;
            for (; livenessSeen < liveness.Count; livenessSeen++)
            {
                var (type, value, param, filter) = liveness[livenessSeen];
                calls.Add($"livenessProgress {type} {value} {param} {filter}");
            }

            var funny = LivenessManager.funnyTasks;
            for (; funnySeen < funny.Count; funnySeen++)
            {
                var (type, value, param, filter) = funny[funnySeen];
                calls.Add($"funnyTaskProgress {type} {value} {param} {filter}");
            }

            var windows = WindowManager.Instance!;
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
            return calls;
        }
    }

    private readonly List<string> calls = [];
    private int livenessSeen;
    private int funnySeen;
    private WindowManager? windowsRead;
    private long windowsSeen;

    /// <summary>Events delivered to the listeners made by <see cref="Listen"/>, in order.</summary>
    protected List<EventData> Events { get; } = [];

    protected bool InLoginScene { get; set; } = true;

    protected IList<uint> Worlds { get; set; } = [4, 2, 7];

    protected uint RandomAccessory { get; set; }

    protected EngineHost Host => core.Host;

    /// <summary>Records the events of these names from now on.</summary>
    protected void Listen(params string[] names)
    {
        foreach (var name in names)
        {
            if (listening.TryAdd(name, true))
            {
                EventSystem.AddEvent(name, Events.Add);
            }
        }
    }

    /// <summary>Delivers the events queued so far to the listeners, as the next rendered frame would.</summary>
    protected List<string> Drain()
    {
        EventSystem.Update();
        return [.. Events.Select(e => e.type)];
    }

    /// <summary>One incoming message, serialised and handed to the real dispatcher.</summary>
    protected static void Deliver(MsgHead id, IMessage message, NetChannel channel = NetChannel.Tcp1) =>
        NetProxy.ProcessMessage(id, message.ToByteString(), channel);

    protected static void DeliverBytes(MsgHead id, byte[] body, NetChannel channel = NetChannel.Tcp1) =>
        NetProxy.ProcessMessage(id, ByteString.CopyFrom(body), channel);

    /// <summary>A profile of a player past the tutorial, with a name.</summary>
    protected static GameInfo Profile(uint userId = 4711)
    {
        var profile = new GameInfo { UserId = userId, RoleId = 3, NickName = "Nia", ServerTime = 1_770_000_000 };
        profile.Flags.Add((uint)Flag.GuideOver);
        return profile;
    }

    /// <summary>An accepted login with the profile, taken in the login scene unless a test says otherwise.</summary>
    protected void LogIn(GameInfo? profile = null, params MailTitle[] mails)
    {
        var answer = new LoginResponse { GameInfo = profile ?? Profile() };
        answer.MailTitleList.Add(mails);
        Deliver(MsgHead.MsgIdS2CLogin, answer);
    }

    public override void Dispose()
    {
        core.Dispose();
        base.Dispose();
    }

    protected sealed record SentMessage(NetChannel Channel, MsgHead Id, IMessage Message)
    {
        public byte[] Body => Message.ToByteArray();
    }
}
