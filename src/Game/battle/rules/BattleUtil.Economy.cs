using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using Game.UI.Events;
using Game.UI.Hud;
using VlPb;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

public static partial class BattleUtil
{
    /// <summary>Element ids, 1 to 6, the pool of <see cref="RandElement"/>.</summary>
    public const int ElementCount = 6;

    /// <summary>Adds gold to the hand and to the run total; in story mode the gold also brings experience and levels.</summary>
    public static void AddGoldCoin(ActorBase actorBase, uint num)
    {
        var data = actorBase.battleData;
        data.goldCoin = unchecked(data.goldCoin + num);
        data.goldCoinTotal = unchecked(data.goldCoinTotal + num);
        if (GameData.gameMode == GameMode.Story)
        {
            var before = ExpLevel(data.totalExp);
            var exp = Of(unchecked(num * ParameterUInt("197")));
            var rate = Fix64.One + (data.GetExpUpValue(ExpUpType.ExpRate) / Thousand);
            data.totalExp = unchecked(data.totalExp + Whole(exp * rate));
            var after = ExpLevel(data.totalExp);
            if (after > before && actorBase.drawnObject != null)
            {
                SkillManager.ShowEffect("Buff_LevelUp", actorBase.logicPosition, 2);
                if (actorBase.IsLocalPlayer)
                {
                    LivenessManager.ProcessLivenessTask(10503, 1, 0, 0);
                    Windows?.PushWindow(WindowKey.LevelUpRewardView);
                }
            }

            actorBase.UpdateLevel(after);
        }

        if (actorBase.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.UpdateMoney);
        }
    }

    /// <summary>The story level of an experience total: the last row reached before the first row above it.</summary>
    public static uint ExpLevel(uint totalExp)
    {
        uint level = 0;
        foreach (var row in ExpCFG.items)
        {
            if (row.ExpNum > totalExp)
            {
                break;
            }

            level = row.Level;
        }

        return level;
    }

    /// <summary>Raises the run's element level by one, or by a blessing's gain, plus a group-103 accessory's lucky
    /// extra (one draw outside story mode); capped by "190", whose reach only shows "210533".</summary>
    public static void UpgradeElementLevel(ActorBase actorBase, uint element)
    {
        var data = actorBase.battleData;
        var cap = ParameterUInt("190");
        var local = actorBase.IsLocalPlayer;
        if (data.level >= cap)
        {
            if (local)
            {
                ShowMsg("210533");
            }

            return;
        }

        uint gain = 1;
        foreach (var (_, buff) in data.buffValues)
        {
            if (buff.buffVo.Type == (uint)BuffType.BlessAddElementLevel && buff.buffVo.ParamValue2 == element)
            {
                gain = buff.buffVo.ParamValue1;
                break;
            }
        }

        if (GameData.gameMode != GameMode.Story && data.accessorys.Find(a => a.Group == 103) is { } lucky &&
            SRandom.Range(0, 10000, "element level") < TableText.ParseInt(lucky.Parameter1))
        {
            gain = unchecked(gain + TableText.ParseUInt(lucky.Parameter2));
        }

        var ringRoom = data.mapRoom?.roomType == (uint)RoomType.Chicken;
        if (ringRoom)
        {
            LivenessManager.ProcessLivenessTask(10504, gain, 0, 0);
        }
        else if (GameData.gameMode == GameMode.Roguelike)
        {
            LivenessManager.ProcessLivenessTask(10501, gain, 0, -1);
            LivenessManager.ProcessLivenessTask(10502, gain, 0, 1);
        }

        data.level = Math.Min(unchecked(data.level + gain), cap);
        var row = Row(VorlithLevelCFG.items, TableKey.Of(data.level), "VorlithLevel");
        data.addHpRate = PerMille(row.HpAddRate);
        data.damageRate = PerMille(row.DamageAddRate);
        data.UpdateAccessorys(false, false);
        actorBase.UpdateHp();
        actorBase.UpdateLevel(data.level);
        if (local)
        {
            EventSystem.DispatchEvent(EventType.ElementUpgrade, element);
            ShowMsg("210047");
        }

        if (!ringRoom)
        {
            DropUtil.RandomDrop(ParameterUInt("191"), actorBase.logicPosition, false);
        }
    }

    /// <summary>That many distinct elements, at least one and at most all six, each drawn from the ones left.</summary>
    /// <remarks>Kept: every peer draws once per element, in this order, so the stream stays in step. More than six
    /// stops at six: the pool is empty then, and a draw from it has nothing to take.</remarks>
    public static List<uint> RandElement(int count)
    {
        var pool = new List<uint> { 1, 2, 3, 4, 5, 6 };
        var result = new List<uint>();
        var n = Math.Clamp(count, 1, ElementCount);
        for (var i = 0; i < n; i++)
        {
            var at = SRandom.Range(0, pool.Count, "element");
            result.Add(pool[at]);
            pool.RemoveAt(at);
        }

        return result;
    }

    /// <summary>outCount distinct indices below inputCount: a partial shuffle from the end of the list.</summary>
    public static int[] RandomNoRepeated(int inputCount, int outCount)
    {
        var array = new int[inputCount];
        for (var i = 0; i < inputCount; i++)
        {
            array[i] = i;
        }

        var result = new int[outCount];
        for (var j = 0; j < outCount; j++)
        {
            var r = SRandom.Range(0, inputCount - j, "no repeat");
            result[j] = array[r];
            array[r] = array[inputCount - 1 - j];
        }

        return result;
    }

    /// <summary>The client is replaying lock-step frames it already had (after a rejoin).</summary>
    public static bool IsChasingFrame() => NetProxy.isMultPlayer && GameLogic.gameLogicFrame < NetProxy.endNumber;

    private static void ShowMsg(string textId) =>
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));
}
