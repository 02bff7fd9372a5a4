using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The step of the burrowing boss's cycle that its frame step acts on.</summary>
public enum World1BossState
{
    None = 0,
    Birth = 1,
    ReadyAttack = 2,
    Attack1 = 3,
    Attack2 = 4,
}

/// <summary>The world-1 boss: a fixed cycle of placement, warning, surfacing blast, one skill and a dive; a shield
/// that a breaking hit turns into a 3 s stun; below half its hit points a second skill whenever it is ready.</summary>
public class World1Boss : ControlProofBoss
{
    private static readonly Fix64 WarnTime = 3;
    private static readonly Fix64 StandUpTime = Fix64.FromSingle(0.2f);
    private static readonly Fix64 ChooseTime = Fix64.One;
    private static readonly Fix64 AfterSkillTime = 3;
    private static readonly Fix64 UndergroundTime = 3;
    private static readonly Fix64 StunTime = 3;
    private static readonly Fix64 FleeTime = 2;
    private static readonly Fix64 EffectTime = 2;

    public World1BossState bossState;

    /// <summary>The rolling mud under the standing boss; drawing only.</summary>
    public Engine.Node? mudRoll;

    /// <summary>Whether the boss casts its second skill below half its hit points.</summary>
    protected virtual bool HasHalfSkill => true;

    /// <summary>The position of the blast record among the boss's skills.</summary>
    protected virtual int BlastSkill => 2;

    public override void Init()
    {
        base.Init();
        battleData.isImmune = true;
        SetShield(ShieldValue);
        ShowBossAppear("1", () => bossState = World1BossState.Birth);
    }

    /// <summary>The full shield, the row's ParameterValue (checked to be a whole number when the tables are read).</summary>
    private uint ShieldValue => MonsterRows.Number(battleData.cfgVo?.ParameterValue) ?? 0;

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (IsLock() || !isReady)
        {
            return;
        }

        switch (bossState)
        {
            case World1BossState.Birth:
                RandomPos();
                bossState = World1BossState.ReadyAttack;
                break;
            case World1BossState.ReadyAttack:
                bossState = World1BossState.None;
                Effect("W1Boss_birth", logicPosition, WarnTime);
                Step(WarnTime, Surface);
                break;
            case World1BossState.Attack1 when skillBase == null:
                bossState = World1BossState.None;
                Step(AfterSkillTime, Dive);
                break;
            case World1BossState.Attack2 when skillBase == null && HasHalfSkill:
                ShowMud(false);
                bossState = World1BossState.None;
                battleData.isImmune = true;
                Step(AfterSkillTime, Reappear);
                break;
        }
    }

    /// <summary>S1: the surfacing blast, then 0.2 s later the boss stands and can be hurt.</summary>
    private void Surface()
    {
        DoDamage();
        PlayAnimation("Jump");
        UpdateSpriteDir();
        Step(StandUpTime, () =>
        {
            ShowMud(true);
            battleData.isImmune = false;
            SetCollider(true);
            Step(ChooseTime, ChooseSkill);
        });
    }

    /// <summary>S3: the second skill below half the hit points when its cooldown allows, else the regular one.</summary>
    private void ChooseSkill()
    {
        var skills = battleData.skills;
        var now = GameData.gameLogicRunTime;
        if (HasHalfSkill && battleData.currHp < battleData.maxHp >> 1 && now > skills[1].cdTime)
        {
            bossState = World1BossState.Attack2;
            SkillManager.UseSkill(this, skills[1].skillVo, false);
            skills[1].cdTime = now + BattleNumbers.PerMille(skills[1].skillVo.CD);
            return;
        }

        bossState = World1BossState.Attack1;
        SkillManager.UseSkill(this, skills[0].skillVo, false);
    }

    /// <summary>D1: the dive with its blast; D2 three seconds later: a new point.</summary>
    private void Dive()
    {
        ShowMud(false);
        DoDamage();
        PlayAnimation("Diving");
        battleData.isImmune = true;
        SetCollider(false);
        Step(UndergroundTime, Reappear);
    }

    /// <summary>D2, E1 and F2: a new point now, and another when the next frame's <c>Birth</c> runs.</summary>
    private void Reappear()
    {
        RandomPos();
        bossState = World1BossState.Birth;
    }

    /// <summary>A random monster point of the room other than the boss's own cell. With no point left the boss stays
    /// where it is and draws nothing.</summary>
    private void RandomPos()
    {
        if (battleData.mapRoom is not { mapScene: { } scene } room)
        {
            return;
        }

        var candidates = new List<FixVector2>(scene.monsterPos.Count);
        foreach (var p in scene.monsterPos)
        {
            candidates.Add(new FixVector2(p.x + room.offsetX, p.y + room.offsetY));
        }

        var own = candidates.IndexOf(MapManager.GetGrid(logicPosition));
        if (own >= 0)
        {
            candidates.RemoveAt(own);
        }

        if (candidates.Count == 0)
        {
            return;
        }

        var pos = MapManager.GetPos(candidates[SRandom.Range(0, candidates.Count)]);
        logicPosition = pos;
        lastPosition = pos;
    }

    /// <summary>The blast at surfacing, diving and fleeing: every target in the blast record's range, last to first,
    /// takes its damage and is pushed away from the boss.</summary>
    private void DoDamage()
    {
        var record = battleData.skills[BlastSkill].skillVo;
        Effect(record.MainEffect, logicPosition, EffectTime);
        var targets = BattleUtil.DamageList(this, record, logicPosition, BattleNumbers.PerMille(record.DamageRange) * MapManager.textSize);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            Effect(record.HitEffect, target.logicPosition, EffectTime);
            target.ReduceHp(this, record, (target.logicPosition - logicPosition).normalized, Fix64.Zero);
        }
    }

    /// <summary>Faces the first hero of the run that has not left; an equal x keeps the facing.</summary>
    private void UpdateSpriteDir()
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (data.isLeave)
            {
                continue;
            }

            if (data.actorBase is { } hero)
            {
                var dx = hero.logicPosition.x - logicPosition.x;
                if (dx != Fix64.Zero)
                {
                    logicEulerAngles = new FixVector3(logicEulerAngles.x, dx > Fix64.Zero ? Fix64.Zero : (Fix64)180, logicEulerAngles.z);
                }
            }

            return;
        }
    }

    /// <summary>The shield takes the damage first; a hit of at least the shield stuns the boss and the rest reaches
    /// the hit points in the same call.</summary>
    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        var data = battleData;
        if (data.isDead || data.isImmune)
        {
            return;
        }

        if (data.currShield != 0)
        {
            if (damageValue >= data.currShield)
            {
                HpDizzy();
            }

            if (damageValue < data.currShield)
            {
                data.currShield -= damageValue;
                damageValue = 0;
            }
            else
            {
                damageValue -= data.currShield;
                data.currShield = 0;
            }

            UpdateShield();
        }

        base.ReduceHpValue(caster, damageValue);
    }

    /// <summary>The stun: the skill and every pending timer end; 3 s hurt without shield, then the flight.</summary>
    private void HpDizzy()
    {
        ShowMud(false);
        CancleSkill();
        StopAllAction();
        if (GameData.RunRender)
        {
            SetColor(1f, 1f, 1f, 1f);
        }

        movement.Stop();
        bossState = World1BossState.None;
        PlayAnimation("Dizzy");
        Effect("W1Boss_break", logicPosition, EffectTime);
        Effect("W1Boss_Stun", logicPosition, EffectTime);
        Step(StunTime, () =>
        {
            DoDamage();
            PlayAnimation("RunAway");
            battleData.isImmune = true;
            SetCollider(false);
            Step(FleeTime, () =>
            {
                Reappear();
                SetShield(ShieldValue);
            });
        });
    }

    private void SetCollider(bool on)
    {
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = on;
        }
    }

    private static void Effect(string name, FixVector2 at, Fix64 seconds)
    {
        if (GameData.RunRender && name.Length > 0)
        {
            SkillManager.ShowEffect(name, at, seconds);
        }
    }

    /// <summary>Shows or hides the rolling mud, loading it the first time; drawing only.</summary>
    private void ShowMud(bool show)
    {
        if (!GameData.RunRender || isRemove)
        {
            return;
        }

        if (mudRoll != null)
        {
            mudRoll.SetActive(show);
            return;
        }

        if (show && drawnObject is { } body)
        {
            ResourceManager.Instance?.LoadEffect("W1Boss_mudRoll", prefab =>
            {
                if (prefab != null && !isRemove && mudRoll == null && !body.IsDestroyed)
                {
                    mudRoll = prefab.Instantiate(body);
                }
            });
        }
    }

    public override void Kill()
    {
        base.Kill();
        if (mudRoll is { IsDestroyed: false } mud)
        {
            Engine.EngineHost.Destroy(mud);
        }

        mudRoll = null;
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("bossState", (long)bossState);
    }
}

/// <summary>The world-1 boss of other level layouts: always its regular skill, the blast from its second skill.</summary>
public class World1BossCut : World1Boss
{
    protected override bool HasHalfSkill => false;

    protected override int BlastSkill => 1;
}
