namespace Game.Battle;

// Stand-ins of the buff members that the actors call, each with the signature its owner gives; the whole file goes
// when the buff work lands.

/// <summary>Buff kinds the actors test (stand-in until the buff work lands: only those values).</summary>
public enum BuffType
{
    Frozen = 104,
    Petrified = 105,
    Chaos = 112,
    HidingBuff = 172,
    AddReEnergyNum = 178,
    BeTaunt = 181,
    EightClawsSpirit = 417,
    BlessPickupAddHp = 704,
    BlessPickupAddMp = 705,
}

/// <summary>When a buff is removed in bulk (stand-in until the buff work lands).</summary>
public enum RemoveBuffType
{
    Die = 1,
    DieAndPass = 2,
    Awayls = 3,
}

/// <summary>An active buff on an actor (stand-in until the buff work lands): its row, carrier and time left.</summary>
public sealed class BuffDataVo : BaseObject
{
    public BuffVo? buffVo;
    public ActorBase? target;
    public ActorBase? caster;
    public Fix64 lifeTime;

    public void ResetBuffDisplay()
    {
    }
}

public partial class ActorBase
{
    /// <summary>Admission (stand-in until the buff work lands): the row's buff is listed with its duration.</summary>
    public virtual void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        if (battleData.isDead || battleData.buffValues.ContainsKey(buffId)
            || !BuffCFG.items.TryGetValue(TableKey.Of(buffId), out var row))
        {
            return;
        }

        battleData.buffList.Add(buffId);
        battleData.buffValues[buffId] = new BuffDataVo { buffVo = row, target = this, caster = caster, lifeTime = BattleNumbers.PerMille(row.Duration) };
    }

    /// <summary>Admission of id lists (stand-in until the buff work lands): each id with figure 100.</summary>
    public void AddBuff(ActorBase? caster, string buffs, string buffFigures)
    {
        foreach (var id in TableText.Ids(buffs, '|'))
        {
            AddBuff(caster, id, 100);
        }
    }

    /// <summary>Removal by id (stand-in until the buff work lands).</summary>
    public void DeleteBuff(uint buffId)
    {
        if (battleData.buffValues.TryGetValue(buffId, out var buff))
        {
            battleData.buffValues.Remove(buffId);
            battleData.buffList.Remove(buffId);
            buff.Kill();
        }
    }

    /// <summary>Bulk removal (stand-in until the buff work lands): last to first.</summary>
    public void RemoveAllBuff(RemoveBuffType removeBuffType)
    {
        for (var i = battleData.buffList.Count - 1; i >= 0; i--)
        {
            var id = battleData.buffList[i];
            if (battleData.buffValues.TryGetValue(id, out var buff) && buff.buffVo?.RemoveType == (uint)removeBuffType)
            {
                DeleteBuff(id);
            }
        }
    }

    public bool HasBuffType(BuffType buffType) => GetBuffByType(buffType) != null;

    public BuffDataVo? GetBuffByType(BuffType buffType)
    {
        foreach (var (_, buff) in battleData.buffValues)
        {
            if (buff.buffVo?.Type == (uint)buffType)
            {
                return buff;
            }
        }

        return null;
    }
}
