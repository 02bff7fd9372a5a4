/*
 * Measures three multiplayer paths: storing a frame datagram, starting a match of four and
 * rebuilding a hero from a run record. Setup loads the built content tables, then prepares a
 * serialised frame, a room and a profile whose run record is also set on NetProxy. Each benchmark
 * feeds one of these to the game's static state and returns a figure read from it. Command and
 * ContentDir are helpers, the latter also used by MetaAnswerBenchmarks.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>Cost of the multiplayer paths: one frame datagram of four commands stored by the dispatcher, a match start
/// of four players, and the hero's run rebuilt from a resumed run record.</summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    private EngineHost? host;
    private ByteString frame = ByteString.Empty;
    private RoomInfo room = new();
    /// <summary>
    /// Last frame number used; it is raised before use, so the first datagram carries 1.
    /// </summary>
    private uint number;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        Log.SetSinks();
        host = new EngineHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "match-bench") });
        // The tables are built in memory from the content folder; a name without a built table
        // yields null to the reader.
        var files = ContentBuild.BuildTables(ContentDir()).ToDictionary(e => e.Key, e => e.Value);
        CfgFiles.ReadAll(name => files.GetValueOrDefault(name));
        QuietOutsideWorld.Install();

        var commands = new LockStepInfo();
        commands.Info.Add(Command(1, LockStepType.C2CmoveState, 1));
        commands.Info.Add(Command(1, LockStepType.C2CmoveDirect, 707, -707));
        commands.Info.Add(Command(2, LockStepType.C2Cattack, 1001, 1, 2, 0));
        commands.Info.Add(Command(3, LockStepType.C2CattackDirect, -1000, 0));
        frame = new NotifyLockStepInfo { LockStepInfos = { commands } }.ToByteString();

        room = new RoomInfo { RoomId = 1, RoomMode = RoomMode.Story, HostId = 1, RandomCode = 4242 };
        // Counts down from 4 to 1. The test must stay at 1 or above: uid is unsigned, so a test
        // against zero would wrap around and never end.
        for (uint uid = 4; uid >= 1; uid--)
        {
            var member = new UserInfo { UserId = uid, RoleId = 1, DressId = 1001, NickName = "p" };
            member.Elements.Add([1, 2]);
            member.WorldLevels.Add(new WorldLevel { Id = uid, Level = uid });
            room.UserInfos.Add(member);
        }

        var profile = new GameInfo { UserId = 1, RoleId = 1 };
        profile.DressInfo.Add(new AvatarInfo { ActorId = 1, DressId = 1001 });
        profile.ActorEquip.Add(new ActorEquip { RoleId = 1, EquipSlot = { new EquipSlot { ItemId = 3001 } } });
        var record = new ShortInfo { Level = 3, WorldLevel = 2, World = 2, RoleHp = 50, LevelHpRate = 150 };
        record.Accessorys.Add([3001, 3002]);
        record.BuffsNew.Add(new BuffValueNew { BuffId = 101, BuffTime = 3 });
        record.Elements.Add([1, 4]);
        // The profile and NetProxy.shortInfo share this one object, so a change made through
        // either is seen through both.
        profile.ShortInfo = record;
        NetProxy.gameInfo = profile;
        NetProxy.shortInfo = record;
        NetProxy.userId = 1;
        GameData.gameLogic = new GameLogic(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameStatics.ResetAll();
    }

    internal static LockInfo Command(uint uid, LockStepType type, params int[] paras)
    {
        var info = new LockInfo { Uid = uid, Type = type };
        info.Paras.Add(paras);
        return info;
    }

    /// <summary>
    /// Climbs from the program's folder to the one holding Client.slnx, so it works from any build
    /// output depth. When the root is passed without a match, dir is null and it throws.
    /// </summary>
    internal static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx"), "content");
    }

    [Benchmark]
    public int FrameDatagram()
    {
        // Each call is a new frame number, as the room server sends them; the list is dropped as a run frame would be.
        var body = NotifyLockStepInfo.Parser.ParseFrom(frame);
        // Parsing and serialising again to set the number is part of the measured time, on top of
        // the dispatcher's own work.
        body.LockStepInfos[0].Number = ++number;
        GameLogic.gameLogicFrame = number;
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CSendLockstep, body.ToByteString(), NetChannel.Udp1);
        var stored = GameData.lockStepInfos.Count;
        GameData.lockStepInfos.Remove(number);
        return stored;
    }

    [Benchmark]
    public int MatchStartOfFour()
    {
        // Mode and room are set anew before each start, so every call begins from the same inputs.
        NetProxy.isMultPlayer = false;
        NetProxy.roomInfo = room;
        NetProxy.GameStart();
        EventSystem.Update();
        return GameData.actorDatas.Count;
    }

    [Benchmark]
    public Fix64 ResumedRunInit()
    {
        // Reads the profile and run record prepared in Setup, so those must be in place before
        // this call.
        GameData.Init();
        return GameData.battleData!.maxHp;
    }
}
