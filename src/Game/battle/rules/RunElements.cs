using Game.Dungeon;
using Game.SceneObjects;
using VlPb;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>The run's elements: the distinct elements a hero starts with, drawn from the shared stream, and the
/// element level the hero raises in the run, with the hit point and damage rates of each level.</summary>
/// <remarks>Simulation: every peer draws and raises alike; messages and reports are made for the local player.</remarks>
public static class RunElements
{
    /// <summary>Element ids, 1 to 6, the pool of <see cref="Draw"/>.</summary>
    public const int ElementCount = 6;

    /// <summary>Raises the run's element level by one, or by a blessing's gain, plus a group-103 accessory's lucky
    /// extra (one draw outside story mode); capped by "190", whose reach only shows "210533".</summary>
    public static void Upgrade(ActorBase actorBase, uint element)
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
            RunReports.Current.LivenessTask(10504, gain, 0, 0);
        }
        else if (GameData.gameMode == GameMode.Roguelike)
        {
            RunReports.Current.LivenessTask(10501, gain, 0, -1);
            RunReports.Current.LivenessTask(10502, gain, 0, 1);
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
    public static List<uint> Draw(int count)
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

    private static void ShowMsg(string textId) =>
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));
}
