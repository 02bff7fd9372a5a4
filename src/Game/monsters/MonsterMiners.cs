using Game.Battle;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

// The mining world's bombers and workers. Four listen to the earthquake's strike; each handler acts only for a
// quake in its own room while it lives.

/// <summary>What every shake listener checks first: a quake of this monster's room, and the monster alive.</summary>
internal static class Shake
{
    public static bool Reaches(ActorBase monster, EventData data) =>
        data.data is World7Shake quake
        && quake.mapRoom == monster.battleData.mapRoom && !monster.battleData.isDead;
}

/// <summary>A burst bomb: skill 1 at its target from wherever it stands, no reach test; a quake in its room sets off
/// its first skill beside whatever it does.</summary>
public class MonsterBurstBomb : MonsterStandard
{
    public override void Init()
    {
        base.Init();
        EventSystem.AddEvent(EventType.World7Shake, ShakeTriggerSkill);
    }

    public override void Kill()
    {
        base.Kill();
        EventSystem.RemoveEvent(EventType.World7Shake, ShakeTriggerSkill);
    }

    protected override void Think()
    {
        if (IsHeld() || AnswerScare() || !FindTarget())
        {
            return;
        }

        if (SelectSkill(1))
        {
            AttackOrIdle();
        }
        else
        {
            Idle();
        }
    }

    public void ShakeTriggerSkill(EventData data)
    {
        if (Shake.Reaches(this, data) && skillBase == null && FirstSkillRow() is { } row)
        {
            SkillManager.UseSkill(this, row, true);
        }
    }
}

/// <summary>A bomb on a fuse: a second after its making it casts its first skill; at the end of the fuse it dies by
/// damage unless it is casting. It has no decision tree.</summary>
public class MonsterDelayKillSelf : MonsterStandard
{
    private static readonly Fix64 FirstCast = Fix64.One;

    public override void Init()
    {
        base.Init();
        var first = battleData.skills.Count > 0 ? battleData.skills[0].skillVo : null;
        var key = first == null ? "" : TableKey.Of(first.Id, first.Level);
        DelayDo(FirstCast, () =>
        {
            if (!battleData.isDead && SkillLevelCFG.items.TryGetValue(key, out var row))
            {
                SkillManager.UseSkill(this, row, false);
            }
        });
        DelayDo(MonsterRows.Seconds(battleData.cfgVo), () =>
        {
            if (skillBase == null && !battleData.isDead)
            {
                DamageDie();
            }
        });
    }

    protected override void Think()
    {
    }
}

/// <summary>A C4 bomber: the standard tree with skill 1; a quake in its room makes it cast its first skill; its
/// summons die with it wherever they are.</summary>
public class MonsterC4Bomber : MonsterStandard
{
    public override void Init()
    {
        base.Init();
        EventSystem.AddEvent(EventType.World7Shake, OnShakeTriggerSkill);
    }

    public override void Kill()
    {
        base.Kill();
        EventSystem.RemoveEvent(EventType.World7Shake, OnShakeTriggerSkill);
    }

    protected override bool ChooseSkill() => SelectSkill(1);

    /// <summary>Summons already dead are passed over: a second death would loot and blast again.</summary>
    public override void Die()
    {
        base.Die();
        foreach (var pet in pets.ToArray())
        {
            if (!pet.battleData.isDead)
            {
                pet.DamageDie();
            }
        }

        pets.Clear();
    }

    public void OnShakeTriggerSkill(EventData data)
    {
        if (Shake.Reaches(this, data) && skillBase == null && FirstSkillRow() is { } row)
        {
            SkillManager.UseSkill(this, row, false);
        }
    }
}

/// <summary>A chasing bomb: runs at its target (away while scared) until its fuse ends it; it never attacks. A bomb
/// casting when the fuse burns out lives on.</summary>
public class MonsterChaseBomb : MonsterStandard
{
    public override void Init()
    {
        base.Init();
        DelayDo(MonsterRows.Seconds(battleData.cfgVo), () =>
        {
            if (skillBase == null && !battleData.isDead)
            {
                DamageDie();
            }
        });
    }

    protected override void Think()
    {
        if (IsLock() || skillBase != null || !FindTarget())
        {
            return;
        }

        if (HasBuffType(BuffType.Scare))
        {
            MoveAway();
        }
        else
        {
            MoveTo();
        }
    }
}

/// <summary>A foreman that sleeps under its row's buffs (unless summoned) until a quake shakes its room; then the
/// standard tree.</summary>
public class MonsterMinerForeman : MonsterCommon
{
    private const string Figure = "100";

    public override void Init()
    {
        base.Init();
        if (!battleData.isCallActor)
        {
            AddBuff(this, battleData.cfgVo?.ParameterValue ?? "", Figure);
        }

        EventSystem.AddEvent(EventType.World7Shake, ShakeTriggerAddBuff);
    }

    public override void Kill()
    {
        base.Kill();
        EventSystem.RemoveEvent(EventType.World7Shake, ShakeTriggerAddBuff);
    }

    public override void SetDizzy(bool b)
    {
        battleData.isDizzy = b;
        if (b)
        {
            CancleSkill();
            PlayAnimation("Sleep");
        }
    }

    public void ShakeTriggerAddBuff(EventData data)
    {
        if (Shake.Reaches(this, data) && GetBuffByType(BuffType.Sleep) is { } sleep)
        {
            DeleteBuff(sleep.buffVo.Id);
        }
    }
}

/// <summary>A chained miner: armoured (the "201" buff) at all times but from its attack to the end of that cast; it
/// never walks. A quake in its room gives it its row's buffs and strips the armour.</summary>
public class MonsterPrisonerMiner : MonsterStandard
{
    private const uint ArmourFigure = 100;

    private static uint Armour => MonsterRows.Parameter("201");

    public override void Init()
    {
        base.Init();
        AddBuff(this, Armour, ArmourFigure);
        EventSystem.AddEvent(EventType.World7Shake, ShakeTriggerAddBuff);
    }

    public override void Kill()
    {
        EventSystem.RemoveEvent(EventType.World7Shake, ShakeTriggerAddBuff);
        base.Kill();
    }

    public override void SetDizzy(bool b)
    {
        battleData.isDizzy = b;
        if (b)
        {
            CancleSkill();
            PlayAnimation("Idle2");
            battleData.moveDirect = FixVector2.Zero;
        }
    }

    protected override void Think()
    {
        if (IsHeld())
        {
            return;
        }

        if (!HasBuffType(BuffType.DefendDamagePer))
        {
            AddBuff(this, Armour, ArmourFigure);
        }

        if (AnswerScare() || !FindTarget())
        {
            return;
        }

        if (FindSkill() && InReach() && Now > attackInterval)
        {
            if (HasBuffType(BuffType.DefendDamagePer))
            {
                DeleteBuff(Armour);
            }

            Attack();
            return;
        }

        PlayAnimation(AnimationName.Idle);
    }

    public void ShakeTriggerAddBuff(EventData data)
    {
        if (!Shake.Reaches(this, data))
        {
            return;
        }

        AddBuff(null, battleData.cfgVo?.ParameterValue ?? "", "100");
        if (HasBuffType(BuffType.DefendDamagePer))
        {
            DeleteBuff(Armour);
        }
    }
}
