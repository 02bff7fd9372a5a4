using Game.Battle;
using Game.Config;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The world-8 boss: it fights behind a ring of defence trees its last skill summons as pets. Each pet takes
/// the whole part of pets x "184" / 1000 off every damage number (a fallen tree stays a pet the 2 s until its
/// removal); while trees stand and its hit points lie strictly below the share "185", each damaging skill hit makes
/// it cast one of its first three skills; with no tree each such hit puts the buffs of its row's ParameterValue on
/// it. Its attacks come from two groups of three skills, a group joining only when each member is ready.</summary>
/// <remarks>Skill layout: 0-2 counters, 3-5 group A, 6-8 group B, the last the summon. Timetable: the first summon
/// and the banner at 0.5 s, the heroes held again at 1.5 s and freed at 3.5 s. When the last tree goes the boss
/// summons again after its summon skill's cooldown.</remarks>
public class World8Boss : MonsterStandard
{
    /// <summary>The plain hit of its death on every other monster of its room.</summary>
    public const uint DeathHit = 10000;

    public bool startAI;
    public Engine.Node? shieldFx;

    public override void Init()
    {
        base.Init();
        ShowBossAppear();
    }

    public void ShowBossAppear() => BossSteps.Appear(this, "8", () => startAI = true, CallBone);

    protected override bool IsHeld() => base.IsHeld() || !startAI;

    protected override bool AnswerScare() => false;

    /// <summary>A random member of the groups whose every member (of a combination kind other than 5) is ready;
    /// every member of a ready group joins. Nothing while the attack interval runs.</summary>
    public override bool FindSkill()
    {
        var data = battleData;
        if (Now < attackInterval)
        {
            return false;
        }

        data.currSkillData = null;
        var a = GroupReady(3);
        var b = GroupReady(6);
        var count = (a ? 3 : 0) + (b ? 3 : 0);
        if (count > 0)
        {
            var pick = SRandom.Range(0, count);
            data.currSkillData = data.skills[(a ? 3 : 6) + pick];
        }

        return data.currSkillData != null;
    }

    /// <summary>Whether the three skills from <paramref name="first"/> are ready (a cooldown end not later than now,
    /// combination kind 5 not asked); a list too short to hold the group has none.</summary>
    private bool GroupReady(int first)
    {
        var skills = battleData.skills;
        if (skills.Count < first + 3)
        {
            return false;
        }

        for (var i = first; i < first + 3; i++)
        {
            if (skills[i].skillVo.ComboType != 5 && skills[i].cdTime > Now)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The counter (trees standing, low) or the exposed buffs (no tree) of a damaging skill hit, then the
    /// common skill damage.</summary>
    public override void ReduceHp(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 direct, Fix64 addPower)
    {
        if (HitsForReal(skillLevelVo.BaseDamage))
        {
            if (pets.Count > 0)
            {
                if (Of(battleData.currHp) / Of(battleData.maxHp) < PerMille(MonsterRows.Parameter("185")))
                {
                    var index = SRandom.Range(0, 3);
                    if (battleData.isDead)
                    {
                        return;
                    }

                    if (index < battleData.skills.Count && Row(battleData.skills[index]) is { } counter)
                    {
                        SkillManager.UseSkill(this, counter, false);
                    }
                }
            }
            else
            {
                AddBuff(caster, battleData.cfgVo?.ParameterValue, "");
            }
        }

        base.ReduceHp(caster, skillLevelVo, direct, addPower);
    }

    /// <summary>Whether the first entry of a base-damage text ("element_min_max|...") has a minimum above 0.</summary>
    private static bool HitsForReal(string baseDamage)
    {
        if (string.IsNullOrEmpty(baseDamage))
        {
            return false;
        }

        var first = baseDamage.AsSpan();
        var bar = first.IndexOf('|');
        first = bar < 0 ? first : first[..bar];
        var score = first.IndexOf('_');
        if (score < 0)
        {
            return false;
        }

        var min = first[(score + 1)..];
        var next = min.IndexOf('_');
        min = next < 0 ? min : min[..next];
        return uint.TryParse(min, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) && value != 0;
    }

    /// <summary>Every final damage number loses the trees' share, never below 0.</summary>
    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        var reduction = Game.Battle.DamageMath.Whole(Of((uint)pets.Count) * PerMille(MonsterRows.Parameter("184")));
        base.ReduceHpValue(caster, reduction >= damageValue ? 0 : damageValue - reduction);
    }

    /// <summary>Summons the trees: whatever the boss casts is cancelled first.</summary>
    public void CallBone()
    {
        CancleSkill();
        if (battleData.isDead || battleData.skills.Count == 0 || Row(battleData.skills[^1]) is not { } summon)
        {
            return;
        }

        SkillManager.UseSkill(this, summon, false);
        LoadAssets();
    }

    /// <summary>The last tree fell: the shield goes, and the trees come again after the summon skill's cooldown.</summary>
    public void DelayCallBone()
    {
        if (shieldFx != null)
        {
            Engine.EngineHost.Destroy(shieldFx);
            shieldFx = null;
        }

        var cd = battleData.skills.Count == 0 ? Fix64.Zero : PerMille(battleData.skills[^1].skillVo.CD);
        DelayDo(cd, CallBone);
    }

    /// <summary>The shield shown while trees stand; drawing only.</summary>
    public void LoadAssets()
    {
        if (!GameData.RunRender || isRemove || drawnObject == null)
        {
            return;
        }

        ResourceManager.Instance?.LoadEffect("Buff_Passive_HolyShield", template =>
        {
            if (template != null && shieldFx == null && !isRemove && drawnObject is { IsDestroyed: false } body)
            {
                shieldFx = template.Instantiate(body);
            }
        });
    }

    /// <summary>Its death hits every other monster of its room for 10000.</summary>
    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, DeathHit, 0, monster => monster == this);
    }

    /// <summary>The skill's row looked up again by its key; none when the table lost it.</summary>
    private static SkillLevelVo? Row(SkillData skill) =>
        SkillLevelCFG.items.TryGetValue(TableKey.Of(skill.skillVo.Id, skill.skillVo.Level), out var row) ? row : null;

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("startAI", startAI);
    }
}
