using System.Globalization;
using Game.Battle;
using Game.SkillObjects;

namespace Game.Skills;

/// <summary>Act on press, all at creation: marks the actors in reach with the row's buff and drops a timed bomb
/// (sub-type 1) or a cross bomb (sub-type 2) at the caster's feet, then ends.</summary>
/// <remarks>The buffs go from the last of the damage list to the first, before the sub-type is looked at.</remarks>
public class Skill_Bomb : SkillBaseDown
{
    // The marks' buff ids as the buff lists spell them, by id: a bomb is cast again and again with the same one.
    private static readonly Dictionary<uint, string> BuffTexts = [];

    public override void StartMagic()
    {
        var from = Caster;
        var id = skillLevelVo.SkillValue1;
        if (!BuffTexts.TryGetValue(id, out var buff))
        {
            buff = id.ToString(CultureInfo.InvariantCulture);
            BuffTexts[id] = buff;
        }

        var reach = DamageScratch.RentActors();
        BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize, reach);
        for (var i = reach.Count - 1; i >= 0; i--)
        {
            reach[i].AddBuff(from, buff, "");
        }

        DamageScratch.Return(reach);

        SkillSubBase? bomb = skillLevelVo.SkillSubType switch
        {
            1 => SkillSubBase.Pooled<Bomb>(),
            2 => SkillSubBase.Pooled<Bomb_Cross>(),
            _ => null,
        };
        bomb?.SetData(from, skillLevelVo, from.logicPosition, FixVector2.Zero, Fix64.Zero);
        Kill();
    }
}

/// <summary>Act on press: shows its effect and hands the row's buffs to the caster (sub-type 1) or to the actors in
/// reach that the row admits (sub-type 2); ends half a second later.</summary>
public class Skill_Buff : SkillBaseDown
{
    private static readonly Fix64 Life = Fix64.FromDouble(0.5);

    public override void StartMagic()
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, 2);
        if (from.isAI)
        {
            from.PlayAnimation(AnimationName.Skill_Attack1);
        }

        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                from.AddBuff(from, skillLevelVo);
                break;
            case 2:
                var reach = DamageScratch.RentActors();
                BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize, reach);
                for (var i = reach.Count - 1; i >= 0; i--)
                {
                    reach[i].AddBuff(from, skillLevelVo);
                }

                DamageScratch.Return(reach);

                break;
        }

        // A buff of the row can cancel the caster's skill, this one, as it lands. A killed skill arms no end: its kill
        // would do nothing, and a timer list made after the kill would stay in the main list for good, holding the
        // skill out of its pool.
        if (!isRemove)
        {
            DelayDo(Life, KillCallback);
        }
    }
}
