using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The soul of a sacrificed monster, flying straight towards its caster: a boss that catches it heals by a
/// share of its maximum, a player by a fixed amount; anyone else lets it pass.</summary>
/// <remarks>No lifetime of its own: the sacrifice skill removes the balls it released when it ends. No camp test: any
/// boss or player on its path takes it.</remarks>
public sealed class ToCasterBall : SkillSubBase
{
    /// <summary>The contact circle in cells (0.25).</summary>
    public static readonly Fix64 CatchCells = Fix64.FromDouble(0.25);

    /// <summary>World units per frame of BulletSpeed 1000 (double 0.01).</summary>
    public static readonly Fix64 SpeedUnit = Fix64.FromDouble(0.01);

    /// <summary>The drawn ball (drawing only).</summary>
    public Node? starFx;

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets();
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(CatchCells * MapManager.textSize, Fix64.Zero, Fix64.Zero);
    }

    public override void LoadAssets() => LoadDrawn(skillLevelVo.CastEffect, logicPosition, node => starFx = node);

    public override void UpdateLogic()
    {
        logicPosition += direct.normalized * SpeedUnit * SkillObjectSteps.PerMille(skillLevelVo.BulletSpeed);
        if (starFx is { IsDestroyed: false } fx)
        {
            fx.LocalPosition = new System.Numerics.Vector3((float)logicPosition.x, (float)logicPosition.y, 0f);
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is not ActorBase actor)
        {
            return;
        }

        switch (actor.battleData.cfgVo?.Type)
        {
            case 2:
                actor.AddHp(BattleNumbers.Whole(SkillObjectSteps.PerMille(skillLevelVo.SkillValue1) * BattleNumbers.Of(actor.battleData.maxHp)));
                if (actor is World7Boss boss)
                {
                    boss.hasEatScrificeBall = true;
                }

                Kill();
                break;
            case 1:
                actor.AddHp(skillLevelVo.SkillValue2);
                Kill();
                break;
        }
    }

    protected override void OnKill()
    {
        base.OnKill();
        EngineHost.Destroy(starFx);
        starFx = null;
    }
}

/// <summary>A soul left where a monster died: a player who was dead at that moment and now wanders as a ghost takes
/// it on contact and counts one soul towards coming back; it fades after ParameterCFG "114" seconds.</summary>
public sealed class GhostSoul : BaseObject
{
    /// <summary>The contact circle (double 0.05).</summary>
    public static readonly Fix64 SoulRadius = Fix64.FromDouble(0.05);

    /// <summary>The players dead when the soul was left, in the order of the run's table; only they may take it.</summary>
    public readonly List<uint> users = [];

    public void SetData(FixVector2 pos)
    {
        SetPosition(pos);

        // Kept: every peer reads this entry as whole seconds, not milliseconds.
        DelayDo(BattleNumbers.Of(BattleNumbers.ParameterUInt("114")), Kill);
        if (Game.Skills.SkillManager.Drawing)
        {
            ResourceManager.Instance?.LoadEffect("Ghost_Soul", template =>
            {
                if (template != null && !isRemove)
                {
                    drawnObject = Game.Skills.SkillManager.Place(template, pos);
                }
            });
        }

        layer = LayerType.Skill;
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(SoulRadius, Fix64.Zero, Fix64.Zero);
        foreach (var (uid, data) in GameData.actorDatas)
        {
            if (data.isDead)
            {
                users.Add(uid);
            }
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (isRemove || collider2DBase.logicObject is not ActorPlayer { isGhost: true } ghost || !users.Contains(ghost.battleData.uid))
        {
            return;
        }

        if (Game.Skills.SkillManager.Drawing)
        {
            Game.Skills.SkillManager.ShowEffect("Ghost_SoulGain", logicPosition, Fix64.FromSingle(SkillSubBase.EffectSeconds));
        }

        ghost.monsterSoulNum++;
        ghost.CheckGhost();
        Kill();
    }

    /// <summary>Drawing only: shown only to the local player, and only while that player is dead and listed.</summary>
    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        if (drawnObject is { IsDestroyed: false } node)
        {
            var local = GameData.battleData;
            node.SetActive(local != null && local.isDead && users.Contains(local.uid));
        }
    }

    public override void Kill()
    {
        if (!isRemove)
        {
            base.Kill();
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
        writer.Add("users", users.Count);
        foreach (var uid in users)
        {
            writer.Add("user", uid);
        }
    }
}
