using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The man-eating plant: grows at its caster's feet, looks for prey once a second, and swallows one chosen
/// ordinary monster at a time with a fixed heavy blow, then digests; gone after SkillValue3 swallows or Duration.</summary>
/// <remarks>Bosses, players and actor 5002 are never chosen. Kept: SkillValue3 0 wraps the count below zero, so such a
/// plant eats until its Duration ends. The prey is not tested for being alive when the blow comes.</remarks>
public sealed class Victreebel : SkillSubBase
{
    /// <summary>The actor configuration the plant never eats.</summary>
    public const uint SpareId = 5002;

    /// <summary>The blow of a swallow.</summary>
    public const uint SwallowDamage = 10000;

    /// <summary>Time between two searches.</summary>
    public static readonly Fix64 SearchGap = 1;

    /// <summary>The fixed part of the wind-up after ReadyTime (single 0.2).</summary>
    public static readonly Fix64 StrikeDelay = Fix64.FromSingle(0.2f);

    /// <summary>From the spit to the plant's next state (single 0.5).</summary>
    public static readonly Fix64 SpitTime = Fix64.FromSingle(0.5f);

    public bool isAttack;
    public uint maxKillCount;
    public Fix64 findTime;
    public ActorBase? targetActorBase;

    // Drawing only: the animation controller of the drawn plant.
    private Animator? animator;

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAsset();
        maxKillCount = skillLevelVo.SkillValue3;
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), Kill);
    }

    public override void UpdateLogic()
    {
        if (isAttack)
        {
            return;
        }

        if (Now > findTime)
        {
            findTime = Now + SearchGap;
            var list = BattleUtil.DamageList(caster, skillLevelVo, logicPosition, SkillObjectSteps.Cells(skillLevelVo.Distance));
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!IsPrey(list[i]))
                {
                    list.RemoveAt(i);
                }
            }

            if (list.Count > 0)
            {
                targetActorBase = list[SRandom.Range(0, list.Count)];
            }
        }

        if (targetActorBase != null)
        {
            isAttack = true;
            PlayAnimation("AttackReady");
            DelayDo(SkillObjectSteps.Seconds(skillLevelVo.ReadyTime), () => DelayDo(StrikeDelay, ExecuteAttack));
        }
    }

    /// <summary>The strike: a prey still within ShotRange is swallowed; one that got away is let go.</summary>
    public void ExecuteAttack()
    {
        var prey = targetActorBase!;
        if (FixVector2.Distance(logicPosition, prey.logicPosition) > SkillObjectSteps.Cells(skillLevelVo.ShotRange))
        {
            Rest();
            return;
        }

        maxKillCount = unchecked(maxKillCount - 1);
        PlayAnimation("Digestion");
        prey.ReduceHpValue(caster, SwallowDamage);
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.SkillValue2), () =>
        {
            PlayAnimation("Spit");
            DelayDo(SpitTime, () =>
            {
                if (maxKillCount == 0)
                {
                    Kill();
                }
                else
                {
                    Rest();
                }
            });
        });
    }

    /// <summary>Drawing only: plays the named state of the drawn plant.</summary>
    public void PlayAnimation(string animationName)
    {
        if (animator != null && drawnObject is { IsDestroyed: false })
        {
            animator.Play(animationName);
        }
    }

    /// <summary>Drawing only: the plant, growing.</summary>
    public void LoadAsset() => LoadDrawn("Victreebel", logicPosition, node =>
    {
        drawnObject = node;
        animator = node.GetComponentInChildren<Animator>(true);
        PlayAnimation("Grow");
    });

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("isAttack", isAttack);
        writer.Add("maxKillCount", maxKillCount);
        writer.Add("findTime", findTime);
        writer.Add("targetActorBase", RunStateWriter.IndexOf(targetActorBase));
    }

    private static bool IsPrey(ActorBase actor)
    {
        var data = actor.battleData;
        return data.cfgVo?.Type is not (1 or 2 or 6) && data.cfgId != SpareId;
    }

    private void Rest()
    {
        isAttack = false;
        PlayAnimation("Idle");
        targetActorBase = null;
    }
}
