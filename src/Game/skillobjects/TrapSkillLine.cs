using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The beam a turret trap fires along an axis: after ReadyTime of warning it grows one step a frame to its
/// reach, stops at the first actor, obstacle or shield wall on its line, and hurts that actor each Interval until
/// Duration from the shot. No caster: its damage has no attacker.</summary>
/// <remarks>The step (double 0.2) is a hair shorter than a cell, so a reach of n whole cells is reached in the
/// (n + 1)-th live frame.</remarks>
public sealed class TrapSkillLine : SkillSubBase
{
    /// <summary>Growth per live frame (double 0.2).</summary>
    public static readonly Fix64 Growth = Fix64.FromDouble(0.2);

    // Drawing only: the line sorts just above its turret; its texture is a tenth of its length and scrolls once a second.
    private const int SortAbove = 50;
    private const float TexturePerLength = 0.1f;

    public SceneTrapReleaseSkill itemCaster = null!;
    public FixVector2 attackDirect;
    public Fix64 maxBeamLength;
    public Fix64 currBeamLength;
    public Fix64 damageTime;
    public bool isReady;

    // The beam's ray record, cast into every frame; what is read of it after the damage is copied out first.
    private readonly EHit2D lineHit = new();

    /// <summary>Drawing only: the effect at the beam's end, the line itself and the effect at the turret.</summary>
    public Node? hitEffect;
    public Node? lineRenderer;
    public Node? castEffect;

    public void SetData(SkillLevelVo skillLevelVo, FixVector2 direct, SceneTrapReleaseSkill itemCaster, FixVector2 originPos)
    {
        this.skillLevelVo = skillLevelVo;
        this.direct = direct;
        this.itemCaster = itemCaster;
        SetPosition(originPos);
        this.originPos = originPos;
        attackDirect = direct;
        maxBeamLength = SkillObjectSteps.Cells(skillLevelVo.ShotRange);
        ShowEffect(skillLevelVo.PreEffect, originPos);
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.ReadyTime), () =>
        {
            LoadDrawn(skillLevelVo.CastEffect, originPos, node => castEffect = node);
            isReady = true;
        });
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), Kill);
    }

    public override void UpdateLogic()
    {
        if (isReady)
        {
            UpdateEffect();
        }
    }

    /// <summary>One growth and hit step.</summary>
    public void UpdateEffect()
    {
        currBeamLength = MathUtil.Min(maxBeamLength, currBeamLength + Growth);
        ShowLine(logicPosition, attackDirect);
    }

    /// <summary>The ray from the turret: only the first actor on the line is hurt, once per Interval.</summary>
    public void ShowLine(FixVector2 originPos, FixVector2 dir)
    {
        EPhysics2D.RaycastLine(originPos, dir, currBeamLength, null, lineHit);
        var end = lineHit.hitPos;
        if (lineHit.hitObj is ActorBase actor && Now > damageTime)
        {
            damageTime = Now + SkillObjectSteps.Seconds(skillLevelVo.Interval);
            DoDamage(actor, (end - originPos).normalized);
        }

        DrawLine(originPos, end);
    }

    /// <summary>One hit along the beam's own direction (the hit's direction is not used).</summary>
    public void DoDamage(ActorBase actorBase, FixVector2 dir)
    {
        _ = dir;
        actorBase.ReduceHp(null, skillLevelVo.BaseDamage, skillLevelVo.MianElement, attackDirect.normalized, Fix64.Zero, skillLevelVo.Buff, skillLevelVo.BuffFigure);
    }

    protected override void OnKill()
    {
        base.OnKill();
        EngineHost.Destroy(hitEffect);
        EngineHost.Destroy(lineRenderer);
        EngineHost.Destroy(castEffect);
        hitEffect = null;
        lineRenderer = null;
        castEffect = null;
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("itemCaster", RunStateWriter.IndexOf(itemCaster));
        writer.Add("attackDirect", attackDirect);
        writer.Add("maxBeamLength", maxBeamLength);
        writer.Add("currBeamLength", currBeamLength);
        writer.Add("damageTime", damageTime);
        writer.Add("isReady", isReady);
    }

    // Drawing only: the line template, then the end effect, each made on first use; every frame both follow the ray.
    private void DrawLine(FixVector2 from, FixVector2 to)
    {
        if (!Drawing)
        {
            return;
        }

        var start = new Vector2((float)from.x, (float)from.y);
        var end = new Vector2((float)to.x, (float)to.y);
        ResourceManager.Instance?.LoadEffect(skillLevelVo.MainEffect, line =>
        {
            if (line == null || isRemove)
            {
                return;
            }

            ResourceManager.Instance?.LoadEffect(skillLevelVo.HitEffect, tip =>
            {
                if (tip == null || isRemove)
                {
                    return;
                }

                if (lineRenderer == null)
                {
                    lineRenderer = line.Instantiate(Presentation.InterfaceRoot?.scene);
                    var strip = lineRenderer.GetComponent<LineStrip>() ?? lineRenderer.AddComponent<LineStrip>();
                    strip.SortingLayer = "Scene";
                    if (itemCaster.drawnObject is { } turret)
                    {
                        strip.SortingOrder = (int)(turret.Position.Y * -1000) + SortAbove;
                    }
                }

                hitEffect ??= Game.Skills.SkillManager.Place(tip, end);
                hitEffect.LocalPosition = new Vector3(end, 0f);
                if (lineRenderer.GetComponent<LineStrip>() is { } beam)
                {
                    beam.SetPositions(start, end);
                    beam.TextureScale = new Vector2(beam.Length * TexturePerLength, 1f);
                    #pragma warning disable RS0030 // the beam's scrolling texture is drawing only
                    beam.TextureOffset = new Vector2(1f - (float)(EngineTime.Time % 1.0), 0f);
                    #pragma warning restore RS0030
                }
            });
        });
    }
}
