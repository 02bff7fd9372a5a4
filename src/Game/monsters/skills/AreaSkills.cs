using Game.Battle;
using Game.Core;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>A blast of radius DamageRange around the caster; the sub-type picks what it does. Sub-type 5 is the
/// delayed self-destruction, on the run-wide timers, so it also goes off after the caster's death.</summary>
/// <remarks>A caster not driven by its own tree (a hero) skips the wind-up and the strike wait.</remarks>
public sealed class Skill_Self_Range : MonsterSkillBase
{
    public const uint BuffFigure = 100;

    /// <summary>Half the side of the square of cells around the caster where stones may fall.</summary>
    public const int StoneReach = 9;

    private static readonly uint[] SecondAttackRows = [2026, 2027, 2028, 2052, 2053, 2054, 3054];

    public override void StartMagic()
    {
        var from = Caster;
        if (!from.isAI)
        {
            Attack();
            return;
        }

        Chain(Animations(skillLevelVo.Id).Ready, Ms(skillLevelVo.ReadyTime), Attack);
    }

    public void Attack()
    {
        if (!Caster.isAI)
        {
            DoDamage();
            return;
        }

        Chain(Animations(skillLevelVo.Id).Strike, Ms(skillLevelVo.EventTime), DoDamage);
    }

    /// <summary>The wind-up and strike animations a row plays.</summary>
    public static (string Ready, string Strike) Animations(uint rowId) => rowId switch
    {
        3053 => (AnimationName.Skill_Attack3_Ready, AnimationName.Skill_Attack3),
        3041 => (AnimationName.Skill_Attack1_Ready, AnimationName.Earthquake),
        _ when Array.IndexOf(SecondAttackRows, rowId) >= 0 => (AnimationName.Skill_Attack2_Ready, AnimationName.Skill_Attack2),
        _ => (AnimationName.Skill_Attack1_Ready, AnimationName.Skill_Attack1),
    };

    public void DoDamage()
    {
        var from = Caster;
        var row = skillLevelVo;
        var range = Cells(row.DamageRange);
        if (row.SkillSubType == 5)
        {
            // The skill stays bound, so a monster caster does nothing else until the blast.
            DelayDoManager.Instance.DelayDo(Ms(row.Duration), () =>
            {
                SkillManager.ShowEffect(row.MainEffect, from.logicPosition, 2);
                SkillHits.Area(this, from, from.logicPosition, range, Push.AwayFromCentre, showHit: false);

                // The self-destruction is a monster's: a hero who casts the row keeps its place in the run (removed
                // without a death it would be lost to the level), and its skill ends with the blast.
                if (!from.isAI)
                {
                    Kill();
                    return;
                }

                // A caster already removed (its death's clean-up came first) is not removed twice.
                if (!from.isRemove)
                {
                    from.Kill();
                }
            });
            return;
        }

        if (row.SkillSubType == 6)
        {
            SkillManager.ShowEffect(row.MainEffect, from.logicPosition, 2);
        }
        else
        {
            SkillManager.ShowEffect(from.drawnObject, row.MainEffect, 2);
        }

        var targets = BattleUtil.DamageList(from, row, from.logicPosition, range);
        switch (row.SkillSubType)
        {
            case 1:
                HitAll(targets);
                break;
            case 2:
                EventSystem.DispatchEvent(EventType.ScreenShot, from);
                HitAll(targets);
                break;
            case 3:
                for (var i = targets.Count - 1; i >= 0; i--)
                {
                    targets[i].battleData.ReduceMp(row.SkillValue1);
                    targets[i].UpdateEnergy();
                }

                break;
            case 4:
                from.AddBuff(from, row.SkillValue1, BuffFigure);
                HitAll(targets);
                break;
            case 6:
                HitAll(targets);
                CreateStone((int)row.SkillValue1);
                break;
            case 7:
                foreach (var actor in targets)
                {
                    var type = actor.battleData.cfgVo?.MonsterType;
                    if (type == row.SkillValue1 || type == row.SkillValue2)
                    {
                        actor.AddBuff(from, row.Buff, "0");
                    }
                }

                break;
            case 8:
                for (var i = targets.Count - 1; i >= 0; i--)
                {
                    var actor = targets[i];
                    if (actor.battleData.actorType is ActorType.Boss or ActorType.Boss2)
                    {
                        continue;
                    }

                    var data = actor.battleData;
                    ActorFactory.CreateActor(row.SkillValue1, actor.logicPosition, data.campType, data.mapRoom, null, Fix64.Zero);
                    actor.Kill();
                }

                break;
        }

        Kill();
    }

    /// <summary>Explosive stones on random free walkable cells of the square around the caster's cell, one draw each;
    /// turns beyond the free cells do nothing.</summary>
    public void CreateStone(int count)
    {
        var candidates = FallCells.FreeAround(MapManager.GetGrid(Caster.logicPosition), StoneReach, DropExplosiveStone.dropStones);

        for (var n = 0; n < count && candidates.Count > 0; n++)
        {
            var index = SRandom.Range(0, candidates.Count);
            var cell = candidates[index];
            SkillManager.ShowEffect(skillLevelVo.SubEffect, MapManager.GetPos(cell), 2);
            candidates.RemoveAt(index);
            new DropExplosiveStone().SetData(Caster, skillLevelVo, cell);
        }
    }

    private void HitAll(List<ActorBase> targets)
    {
        var from = Caster;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var actor = targets[i];
            actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - from.logicPosition).normalized, Fix64.Zero);
        }
    }
}

/// <summary>The room effects of <see cref="Skill_Room_Range"/>, by the row's sub-type.</summary>
public enum SkillEffectRoomType
{
    None = 0,
    DamageEnemeys = 1,
    AddFriendsHp = 2,
    SliencePlayer = 3,
    GoldDamage = 4,
    PurplePotato = 5,
    AllRoomUnits = 6,
}

/// <summary>An effect on the whole room: damage to every enemy, a periodic heal of every friend, a hit on one random
/// hero, random deaths, or a hit on every damageable actor.</summary>
/// <remarks>Kept: a caster not driven by its own tree (a hero) gets the effect at once and no end timer, so its heal
/// goes on until the skill is ended otherwise.</remarks>
public sealed class Skill_Room_Range : MonsterSkillBase
{
    public SkillEffectRoomType selfType;
    public bool addHp;
    public Fix64 addHpTime;

    public override void StartMagic()
    {
        selfType = (SkillEffectRoomType)skillLevelVo.SkillSubType;
        if (!Caster.isAI)
        {
            ExecuteAttack();
            return;
        }

        var ready = selfType switch
        {
            SkillEffectRoomType.DamageEnemeys or SkillEffectRoomType.PurplePotato or SkillEffectRoomType.AllRoomUnits => AnimationName.Skill_Attack1_Ready,
            SkillEffectRoomType.SliencePlayer => AnimationName.Skill_Attack2_Ready,
            _ => null,
        };
        Chain(ready, Ms(skillLevelVo.ReadyTime), Attack);
    }

    public void Attack()
    {
        var strike = selfType switch
        {
            SkillEffectRoomType.DamageEnemeys or SkillEffectRoomType.PurplePotato or SkillEffectRoomType.AllRoomUnits => AnimationName.Skill_Attack1,
            SkillEffectRoomType.AddFriendsHp => AnimationName.Skill_Loop_Attack1,
            SkillEffectRoomType.SliencePlayer => AnimationName.Skill_Attack2,
            _ => null,
        };
        if (strike != null)
        {
            Chain(strike, Ms(skillLevelVo.EventTime), ExecuteAttack);
        }

        DelayDo(Ms(skillLevelVo.Duration), Kill);
    }

    public void ExecuteAttack()
    {
        var from = Caster;
        ShowCastEffect(from.logicPosition);
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, Ms(skillLevelVo.Duration));
        switch (selfType)
        {
            case SkillEffectRoomType.DamageEnemeys:
            case SkillEffectRoomType.GoldDamage:
                DoDamage();
                break;
            case SkillEffectRoomType.AddFriendsHp:
                addHp = true;
                break;
            case SkillEffectRoomType.SliencePlayer:
                AddBuffToPlayers();
                break;
            case SkillEffectRoomType.PurplePotato:
                RandomDamageDie();
                break;
            case SkillEffectRoomType.AllRoomUnits:
                DamageTargets();
                break;
        }
    }

    /// <summary>Every unit of the other camps in the room, last to first, takes the hit along the aim.</summary>
    public void DoDamage()
    {
        var enemies = BattleUtil.GetEnemys(Caster);
        for (var i = enemies.Count - 1; i >= 0; i--)
        {
            Hit(enemies[i], true);
        }
    }

    /// <summary>One random hero of the other camps takes the hit (with the row's buffs); no draw without a hero.</summary>
    public void AddBuffToPlayers()
    {
        var enemies = BattleUtil.GetEnemys(Caster);
        var heroes = new List<ActorBase>();
        for (var i = enemies.Count - 1; i >= 0; i--)
        {
            if (IsHero(enemies[i]))
            {
                heroes.Add(enemies[i]);
            }
        }

        if (heroes.Count > 0)
        {
            Hit(heroes[SRandom.Range(0, heroes.Count)], true);
        }
    }

    /// <summary>With a hero among the damageable actors of the room, a share of SkillValue1 per mille of them, drawn
    /// without repeats, dies at once; heroes and monsters alike.</summary>
    public void RandomDamageDie()
    {
        var candidates = BattleUtil.DamageList(Caster, skillLevelVo);
        if (!candidates.Exists(IsHero))
        {
            return;
        }

        var k = (int)(long)(BattleNumbers.Of((uint)candidates.Count) * Ms(skillLevelVo.SkillValue1));
        foreach (var index in BattleUtil.RandomNoRepeated(candidates.Count, k))
        {
            var actor = candidates[index];
            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
            actor.DamageDie();
        }
    }

    /// <summary>Every damageable actor of the room, last to first, takes the hit along the aim; no hit effect.</summary>
    public void DamageTargets()
    {
        var list = BattleUtil.DamageList(Caster, skillLevelVo);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            Hit(list[i], false);
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (addHp && Now > addHpTime)
        {
            addHpTime = Now + Ms(skillLevelVo.Interval);
            AddHPToFriends();
        }
    }

    /// <summary>Every unit of the caster's camp in its room, the caster too, last to first, heals SkillValue1.</summary>
    public void AddHPToFriends()
    {
        var friends = BattleUtil.GetFriends(Caster);
        for (var i = friends.Count - 1; i >= 0; i--)
        {
            SkillManager.ShowEffect(skillLevelVo.HitEffect, friends[i].logicPosition, 2);
            friends[i].AddHp(skillLevelVo.SkillValue1);
        }
    }

    private static bool IsHero(ActorBase actor) => actor.battleData.cfgVo?.Type == 1;

    private void Hit(ActorBase actor, bool showHit)
    {
        if (showHit)
        {
            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
        }

        actor.ReduceHp(Caster, skillLevelVo, attackDirect, Fix64.Zero);
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("selfType", (long)selfType);
        writer.Add("addHp", addHp);
        writer.Add("addHpTime", addHpTime);
    }
}

/// <summary>A ring of SkillValue1 shield walls around the spot where the caster's target stood when the ring was
/// announced, turned to the caster-to-target line of the moment the walls rise.</summary>
/// <remarks>A caster without a target at the announcement or at the rise ends the skill instead of failing.</remarks>
public sealed class Skill_Create_Circle : MonsterSkillBase
{
    /// <summary>The announcement lasts this long (double 1.5).</summary>
    public static readonly Fix64 AnnounceTime = Fix64.FromDouble(1.5);

    public FixVector2 startPos;

    private ActionCallback? attack;
    private ActionCallback? executeAttack;

    public override void StartMagic() => Chain(AnimationName.Skill_Attack1_Ready, Ms(skillLevelVo.ReadyTime), attack ??= Attack);

    public void Attack()
    {
        var from = Caster;
        if (from.battleData.isDead || from.targetObject == null)
        {
            Kill();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1);
        startPos = from.targetObject.logicPosition;
        LoadPreEffect(startPos);
        DelayDo(AnnounceTime, executeAttack ??= ExecuteAttack);
    }

    public void ExecuteAttack()
    {
        var from = Caster;
        if (from.targetObject is not { } aim)
        {
            Kill();
            return;
        }

        var d = (aim.logicPosition - from.logicPosition).normalized;
        var radius = Cells(skillLevelVo.DamageRange);
        for (var i = 0; i < (int)skillLevelVo.SkillValue1; i++)
        {
            var dir = SkillHits.Turn(d, Steps(i, skillLevelVo.Angle));
            SkillSubBase.Pooled<ShieldWall>().SetData(from, skillLevelVo, startPos + (dir.normalized * radius), dir, Fix64.Zero);
        }

        Kill();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        startPos = FixVector2.Zero;
    }

    protected override void WriteSkillState(RunStateWriter writer) => writer.Add("startPos", startPos);
}
