using Engine;
using System.Globalization;
using Game.Dungeon;
using VlPb;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

// The outcome of a level and of a run: the boss level's clearing, the multiplayer result by room mode, the end of a
// run with its claims and reports, and the figures those reports carry.
public static partial class BattleUtil
{
    /// <summary>A boss level is cleared once no boss of either phase is alive in the dying monster's room: the world key
    /// is granted (adventure, single player) and the door to the next world opens on the room's first transport point.</summary>
    public static void CheckLevelResult(ActorBase? actorBase)
    {
        if (MapManager.levelOver || MapManager.sceneType != SceneType.Boss || actorBase?.battleData.mapRoom is not { } room)
        {
            return;
        }

        foreach (var (_, units) in room.allUnits)
        {
            foreach (var unit in units)
            {
                if (unit.battleData.actorType is ActorType.Boss or ActorType.Boss2 && !unit.battleData.isDead)
                {
                    return;
                }
            }
        }

        MapManager.levelOver = true;
        BattleLog.LevelResult("boss defeated");
        if (GameData.gameMode == GameMode.Roguelike && !LogicMode.isMultPlayer && MapManager.currWorldVo is { DropKey: not 0 } world)
        {
            ItemUtil.GetKey(world.DropKey);
        }

        if (room.mapScene == null || room.mapScene.transPos.Count == 0)
        {
            Log.Warning("CheckLevelResult: the boss room has no transport point; no door to the next world.");
            return;
        }

        var cell = room.mapScene.transPos[0] + new FixVector2(room.offsetX, room.offsetY);
        new NextWorldDoor().SetData(MapManager.GetPos(cell));
    }

    /// <summary>The multiplayer result by room mode: a lost story or share run, the joint move to the next level, and
    /// the end of the survival ring match. Nothing outside multiplayer.</summary>
    public static void CheckGameResult()
    {
        if (!LogicMode.isMultPlayer)
        {
            return;
        }

        switch (Session.Current.roomInfo?.RoomMode ?? RoomMode.None)
        {
            case RoomMode.Story:
            case RoomMode.Share:
                CheckSharedRun();
                break;
            case RoomMode.Chicken:
                CheckRingMatch();
                break;
            default:
                break;
        }
    }

    private static void CheckSharedRun()
    {
        var inGame = GameData.actorDatas.Values.Count(d => !d.isLeave && (!d.isDead || !d.isGiveup));
        if (inGame == 0)
        {
            RunServer.Current.Mult1Result(false);
            Windows?.CloseAllWindow("");
            ShowResult(LevelResultEnum.Fail, MapManager.currLevel, MapManager.currSubLevel);
            RunServer.Current.LeaveRoom();
            return;
        }

        var ready = GameData.actorDatas.Values.Count(d => !d.isOnline || d.isReadyToNext || d.isLeave);
        if (ready < GameData.actorDatas.Count)
        {
            return;
        }

        foreach (var data in GameData.actorDatas.Values)
        {
            data.isReadyToNext = false;
        }

        MapManager.currLevelType = GameData.gotoNextLevelType;
        GameData.gotoNextLevelType = LevelType.None;
        MapManager.EnterNextLevel();
    }

    private static void CheckRingMatch()
    {
        if (GameData.actorDatas.Values.Count(d => !d.isDead && !d.isLeave) > 1)
        {
            return;
        }

        foreach (var data in GameData.actorDatas.Values)
        {
            if (data.multChikenRank == 0)
            {
                data.multChikenRank = 1;
                data.surviveTotalTime = GameData.gameLogicRunTime;
            }
        }

        GameLogic.isPause = true;
        var rank = GameData.battleData?.multChikenRank ?? 0;
        if (!Session.Current.sendRank)
        {
            RunReports.Current.LivenessTask(10301, 1, rank, 0);
            RunReports.Current.OperationEvent(102, rank, 0, Whole(OperationDaiBPower() * Thousand));
        }

        RunServer.Current.GetHonor(rank);
        Session.Current.isServerCreate = Session.Current.roomInfo?.IsSystem ?? false;
        RunServer.Current.LeaveRoom();
        if (rank == 1)
        {
            Windows?.OpenWindow(WindowKey.BattleResultView, [true]);
        }
    }

    /// <summary>The end of a run for the local player: claims and snapshots, the result screen, the gift packages,
    /// the ranking and round records, the analytics bucket and the event progress.</summary>
    public static void ShowResult(LevelResultEnum result, uint level, uint sublevel)
    {
        var data = GameData.battleData;
        BattleLog.LevelResult("run over, " + (result == LevelResultEnum.Victory ? "won" : "lost"));
        RunServer.Current.GetElementEnergy();
        RunServer.Current.SetShortInfo();
        RunServer.Current.ResetShortInfo(0);
        Windows?.PushWindow(WindowKey.LevelResultDetailView, [result, level, sublevel]);
        if (LogicMode.isMultPlayer)
        {
            RunServer.Current.AddFlag(Flag.PullNewMulti);
        }

        if (data == null)
        {
            Log.Warning("ShowResult: no local player; no run record sent.");
            return;
        }

        foreach (var package in data.packages)
        {
            RunServer.Current.GetPackage(package);
        }

        var win = result == LevelResultEnum.Victory;
        var killCount = GetMonsterKillCount(data);
        var roundTime = Whole(data.surviveTotalTime);
        if (!LogicMode.isMultPlayer)
        {
            RunServer.Current.SetRankData(unchecked((level * 1000) + sublevel + (win ? 1u : 0u)), roundTime);
        }

        RunServer.Current.SetRoundFlow(level, LogicMode.isMultPlayer ? 2u : 1u, 0, roundTime, win ? 1u : 0u, 0, data.goldCoin, roundTime,
            ReportUtil.GetReportDataKillMonsterID(), data.elementEnergy, ReportUtil.GetReportDataLayer(), killCount,
            ReportUtil.GetReportDataLockAccessorys(), data.goldCoinTotal, data.itemId.ToString(CultureInfo.InvariantCulture),
            ReportUtil.GetReportDataReviveCount(), data.level, ReportUtil.GetReportDataLevelUp());

        RunServer.Current.ReportRunLength(LogicMode.isMultPlayer, win, roundTime);

        if (!LogicMode.isMultPlayer)
        {
            RunReports.Current.OperationEvent(105, killCount, 0, 1000);
            return;
        }

        var type = Session.Current.berforeRoomInfo?.RoomMode switch
        {
            RoomMode.Story => 101u,
            RoomMode.Share => 108u,
            _ => 0u,
        };
        if (type != 0)
        {
            var factor = OperationDaiBPower();
            RunReports.Current.OperationEvent(type, Whole(Of(killCount) * factor), 0, Whole(factor * Thousand));
        }
    }

    /// <summary>The monsters a player killed in the run.</summary>
    public static uint GetMonsterKillCount(BattleData battleData)
    {
        uint count = 0;
        foreach (var kill in battleData.monsterKills)
        {
            count = unchecked(count + kill.KillNum);
        }

        return count;
    }

    /// <summary>The bonus factor of the friend-binding event: 1 without a bound friend; else the per-mille number of
    /// entry 2 (bound by this account), 0 (the friend plays in this run) or 1 of the event row "10002".</summary>
    public static Fix64 OperationDaiBPower()
    {
        var bound = Session.Current.gameInfo?.BoundPlayer;
        int entry;
        if (bound is { SelfBound: true })
        {
            entry = 2;
        }
        else if (bound == null || bound.AccountId == 0)
        {
            return Fix64.One;
        }
        else
        {
            entry = GameData.actorDatas.ContainsKey(bound.AccountId) ? 0 : 1;
        }

        var row = Row(ZQEventUserCallBackCFG.items, "10002", "ZQEventUserCallBack");
        var entries = row.ParaValue2.Split('|');
        if (entry >= entries.Length || entries[entry].Split('_') is not [_, var number, ..])
        {
            throw new InvalidDataException($"table ZQEventUserCallBack row 10002 field ParaValue2: \"{row.ParaValue2}\" has no entry {entry} of a label, \"_\" and a number");
        }

        return PerMille(number);
    }
}
