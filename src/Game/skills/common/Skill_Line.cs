using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>A beam held from the attack point along the aim: it grows to its full length, follows the aim with a
/// lag, stops at the first actor or obstacle and hurts the actor it touches every Interval. Sub-type 2 drains: it
/// splashes the actors around the struck one and heals the caster a share of all it removed.</summary>
/// <remarks>The beam's line and end effect are drawing only; its end point is logic state.</remarks>
public class Skill_Line : SkillBasePress
{
    /// <summary>The beam's growth per logic frame (double 0.2).</summary>
    private static readonly Fix64 Growth = Fix64.FromDouble(0.2);

    /// <summary>The beam's start ahead of the attack point (double 0.04).</summary>
    private static readonly Fix64 OriginStep = Fix64.FromDouble(0.04);

    /// <summary>Share of the aim's gap kept each frame: a hero's beam closes 30 %, a monster's 5 % (doubles).</summary>
    private static readonly Fix64 HeroLerp = Fix64.FromDouble(0.7);

    private static readonly Fix64 MonsterLerp = Fix64.FromDouble(0.95);

    /// <summary>A drain pushes nothing for this long after the press, in seconds.</summary>
    private static readonly Fix64 NoPushTime = 2;

    public Fix64 maxBeamLength;
    public Fix64 currBeamLength;
    public Node? hitEffect;
    public Node? lineRenderer;

    /// <summary>Where the beam ends this frame.</summary>
    public FixVector2 beamEnd;

    // The beam's ray record, cast into every frame and read at once.
    private readonly EHit2D beamHit = new();

    /// <summary>Where the beam starts this frame.</summary>
    public FixVector2 beamOrigin;

    private ActionCallback? aiAttack;

    public override void StartMagic()
    {
        var from = Caster;
        maxBeamLength = BattleNumbers.PerMille(skillLevelVo.ShotRange) * MapManager.textSize;
        if (from.isAI)
        {
            lerpValue = MonsterLerp;
            from.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);
            DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime) + BattleNumbers.PerMille(skillLevelVo.EventTime), aiAttack ??= AIAttack);
            return;
        }

        lerpValue = HeroLerp;
        LoadCastEffect(Origin(), Fix64.Zero);
    }

    public void AIAttack()
    {
        isReady = true;
        Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1);
        LoadCastEffect(Origin(), Fix64.Zero);
    }

    /// <summary>Aims from the attack point at the target; the facing is measured from the caster's position.</summary>
    public override void AutoLockTarget() => AutoLockFrom(true, false);

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var from = Caster;
        if (from.isAI)
        {
            if (!isReady)
            {
                return;
            }

            AutoLockTarget();
            SkillHits.Face(from, actorDirect);
        }

        currBeamLength = MathUtil.Min(maxBeamLength, currBeamLength + Growth);
        beamOrigin = Origin();
        EPhysics2D.RaycastLine(beamOrigin, attackDirect, currBeamLength, from, beamHit);
        beamEnd = beamHit.hitPos;
        if (beamHit.hitObj is ActorBase actor && Now > damageTime)
        {
            damageTime = Now + BattleNumbers.PerMille(skillLevelVo.Interval);
            DoDamage(actor, (beamEnd - beamOrigin).normalized);
        }

        castEffectPos = beamOrigin;
        LoadBeam();
    }

    public void DoDamage(ActorBase actor, FixVector2 dir)
    {
        var from = Caster;
        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                actor.ReduceHp(from, skillLevelVo, dir, Fix64.Zero);
                break;
            case 2:
                Drain(from, actor, dir);
                break;
            default:
                Log.Error("技能子类型错误:Id:" + skillLevelVo.Id);
                break;
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (caster?.isAI == true)
        {
            caster.PlayAnimation(AnimationName.Idle);
        }

        EngineHost.Destroy(hitEffect);
        EngineHost.Destroy(lineRenderer);
        hitEffect = null;
        lineRenderer = null;
    }

    public override void RecordLastPos()
    {
        base.RecordLastPos();
        castEffectLastPos = castEffectPos;
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        if (castEffect is { IsDestroyed: false } cast)
        {
            var pos = FixVector2.Lerp(castEffectLastPos, castEffectPos, Fix64.FromSingle(interpolation));
            cast.LocalPosition = new Vector3((float)pos.x, (float)pos.y, 0f);
        }

        var end = new Vector2((float)beamEnd.x, (float)beamEnd.y);
        if (hitEffect is { IsDestroyed: false } tip)
        {
            tip.LocalPosition = new Vector3(end, 0f);
        }

        if (lineRenderer?.GetComponent<LineStrip>() is { } line)
        {
            line.SetPositions(new Vector2((float)beamOrigin.x, (float)beamOrigin.y), end);
            line.TextureScale = new Vector2(line.Length * 0.1f, 1f);
            #pragma warning disable RS0030 // the beam's scrolling texture is drawing only
            line.TextureOffset = new Vector2(1f - (float)(EngineTime.Time % 1.0), 0f);
            #pragma warning restore RS0030
        }
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        base.WriteSkillState(writer);
        writer.Add("maxBeamLength", maxBeamLength);
        writer.Add("currBeamLength", currBeamLength);
        writer.Add("beamOrigin", beamOrigin);
        writer.Add("beamEnd", beamEnd);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        maxBeamLength = Fix64.Zero;
        currBeamLength = Fix64.Zero;
        hitEffect = null;
        lineRenderer = null;
        beamEnd = FixVector2.Zero;
        beamOrigin = FixVector2.Zero;
    }

    private FixVector2 Origin() => Caster.attackPos + (attackDirect.normalized * OriginStep);

    /// <summary>The drain: the struck actor, then the splash around it last to first; the caster heals the share.</summary>
    private void Drain(ActorBase from, ActorBase actor, FixVector2 dir)
    {
        var before = actor.battleData.currHp;
        SkillManager.ShowEffect(skillLevelVo.SubEffect, actor.logicPosition, 2);
        actor.ReduceHp(from, skillLevelVo, Now - pressTime > NoPushTime ? dir.normalized : FixVector2.Zero, Fix64.Zero);
        var after = actor.battleData.currHp;
        var splash = SkillHits.RentDamageList(from, skillLevelVo, actor.logicPosition, BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize);
        for (var i = splash.Count - 1; i >= 0; i--)
        {
            var other = splash[i];
            if (other == actor)
            {
                continue;
            }

            before += other.battleData.currHp;
            other.ReduceHp(from, skillLevelVo, (other.logicPosition - actor.logicPosition).normalized, Fix64.Zero);
            after += other.battleData.currHp;
        }

        DamageScratch.Return(splash);

        from.AddHp(BattleNumbers.Whole(BattleNumbers.Of(before - after) * BattleNumbers.PerMille(skillLevelVo.SkillValue1)));
    }

    /// <summary>Drawing only: the beam's line and its end effect, made once each when their assets arrive.</summary>
    private void LoadBeam()
    {
        if (!SkillManager.Drawing)
        {
            return;
        }

        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            if (lineRenderer != null)
            {
                return;
            }

            lineRenderer = template.Instantiate(Presentation.InterfaceRoot?.scene);
            var line = lineRenderer.AddComponent<LineStrip>();
            line.SortingLayer = "Scene";
            var drawnY = Caster.drawnObject?.Position.Y ?? 0f;
            line.SortingOrder = (int)(-drawnY * 1000) + 50;
        });
        SkillManager.LoadForSkill(this, skillLevelVo.HitEffect, template => hitEffect ??= SkillManager.Place(template, beamEnd));
    }
}
