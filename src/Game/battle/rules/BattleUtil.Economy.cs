using Game.Skills;
using VlPb;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

public static partial class BattleUtil
{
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
                    RunReports.Current.LivenessTask(10503, 1, 0, 0);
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
    public static bool IsChasingFrame() => LogicMode.isMultPlayer && GameLogic.gameLogicFrame < Session.Current.endNumber;
}
