namespace Game.Battle;

// Stand-ins of members the buffs call before their owners build them, each with the signature its owner gives; each
// goes when the real member lands.
public partial class ActorBase
{
    /// <summary>A hit of a damage text (stand-in until the damage work lands): each "element_value" entry, raised by
    /// the power, into a table for the damage intake.</summary>
    public void ReduceHp(ActorBase? caster, string damageValue, uint mainElement, FixVector2 direct, Fix64 addPower, string buffs, string buffFigures)
    {
        var damages = new OrderedMap<uint, uint>();
        foreach (var (element, value) in TableText.Pairs(damageValue))
        {
            damages[element] = BattleNumbers.Whole(BattleNumbers.Of(value) * (Fix64.One + addPower));
        }

        ReduceHp(caster, damages, mainElement, direct, buffs, buffFigures, false);
    }
}

public static partial class BattleUtil
{
    /// <summary>The actors of the actor's room outside its camp, every actor of it while confused (stand-in until the
    /// damage work lands).</summary>
    public static List<ActorBase> GetEnemys(ActorBase actorBase)
    {
        var list = new List<ActorBase>();
        if (actorBase.battleData.mapRoom is not { } room)
        {
            return list;
        }

        var chaos = actorBase.HasBuffType(BuffType.Chaos);
        foreach (var (camp, units) in room.allUnits)
        {
            if (chaos || camp != actorBase.battleData.campType)
            {
                list.AddRange(units);
            }
        }

        return list;
    }
}

/// <summary>Stand-ins of the inventory rules the buffs call (until the actors work builds them).</summary>
internal static class PendingItemUtil
{
    /// <summary>Silences an element until the run clock plus the seconds; element 0 ends every silence (stand-in until
    /// the actors work lands: the record only).</summary>
    public static void SilentElement(BattleData battleData, uint element, Fix64 seconds)
    {
        if (element == 0)
        {
            battleData.silentElements.Clear();
            return;
        }

        battleData.silentElements[element] = GameData.gameLogicRunTime + seconds;
    }
}
