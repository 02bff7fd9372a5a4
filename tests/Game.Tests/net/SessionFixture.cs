using Engine;
using Game.Core;
using Game.Config;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;
using Game.Net;
using Game.Tests.Core;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Base of the network tests: a stepped host whose windows are the program's own (from the shipped layouts),
/// the requests the client sends, what it does outside its own state, the windows it opens and the events it raises,
/// all recorded.</summary>
public abstract class NetTest : GameTest
{
    private readonly CoreHost core = new();
    private readonly Dictionary<string, bool> listening = [];

    protected NetTest()
    {
        ShippedWindows.Use();
        RecordOutside();
        PlatformServices.Device = new RecordingPlatform { DeviceUniqueId = DeviceId };

        // The program's frame driver seeds the shared stream at start-up, before any login draws a new run from it.
        SRandom.SetSeed(1);
    }

    protected const string DeviceId = "device-7f3a91c2";

    /// <summary>Requests the client sent, in order, with their channels (the recorded closes left out).</summary>
    protected List<SentMessage> Sent { get; } = [];

    /// <summary>What the client did outside its own state and the windows it asked for, in order, as short texts (see
    /// <see cref="RecordingOutsideWorld"/>); the task reports keep their place among the others.</summary>
    protected static List<string> Calls => Outside.Calls;

    /// <summary>Events delivered to the listeners made by <see cref="Listen"/>, in order.</summary>
    protected List<EventData> Events { get; } = [];

    /// <summary>The map is still in the login scene (a fresh reset is); otherwise in the town.</summary>
    protected static bool InLoginScene
    {
        get => MapManager.sceneType == SceneType.Login;
        set => MapManager.sceneType = value ? SceneType.Login : SceneType.Home;
    }

    protected EngineHost Host => core.Host;

    /// <summary>Adventure levels that each offer one world, so that a new run's world chain is exactly these (one world
    /// drops a key nobody has used, so no final world is added).</summary>
    protected static void OneWorldPerLevel(params uint[] worlds)
    {
        // The chain runs over the levels 1 to the row count less one.
        LevelCFG.items[TableKey.Of(0u)] = new LevelVo();
        for (var i = 0; i < worlds.Length; i++)
        {
            var level = (uint)(i + 1);
            LevelCFG.items[TableKey.Of(level)] = new LevelVo { Id = level, World = TableKey.Of(worlds[i]) };
        }

        WorldCFG.items[TableKey.Of(worlds[0])] = new WorldVo { Id = worlds[0], DropKey = 1 };
    }

    /// <summary>A new run's record as laid out: the first world of its chain, level 1, step 1, two distinct elements;
    /// the map holds its position.</summary>
    protected static void AssertANewRun(ShortInfo run, params uint[] worlds)
    {
        Assert.Equal(worlds, run.Worlds);
        Assert.Equal((worlds.Length > 0 ? worlds[0] : run.World, 1u), (run.World, run.WorldLevel));
        Assert.Equal(2, run.Elements.Distinct().Count(e => e is >= 1 and <= 6));
        Assert.Equal((run.World, run.Level, run.WorldLevel), (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel));
        Assert.Equal(worlds, MapManager.currWorlds);
    }

    /// <summary>Puts a fresh recording outside world in force (as after a reset of the statics) that takes in the
    /// windows and lists its requests in <see cref="Sent"/>.</summary>
    protected void RecordOutside()
    {
        var outside = new RecordingOutsideWorld { TakesInWindows = true }.Install();
        outside.Recorded += s =>
        {
            if (s.Message is IMessage message)
            {
                Sent.Add(new SentMessage(s.Channel, (MsgHead)s.Id, message));
            }
        };
    }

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
