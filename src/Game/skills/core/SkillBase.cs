using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>A cast skill: a simulated object on the skill layer that aims, sounds, slows its caster and stays bound
/// to it while it is the caster's current skill.</summary>
/// <remarks>Main thread, inside logic frames. Everything that steers the simulation runs on the logic clock and
/// Fix64; the effect fields are drawing only and stay out of the run-state hash. No random draw happens here.</remarks>
public partial class SkillBase : BaseObject
{
    /// <summary>How far in front of the attack point the aim indicator sits (pinned: double 0.1).</summary>
    private static readonly Fix64 AimOffset = Fix64.FromDouble(0.1);

    /// <summary>How long a one-shot cast effect or a shown accessory effect stays, in engine seconds.</summary>
    protected const float OneShotSeconds = 2f;

    public ActorBase? caster;
    public ActorBase? target;
    public SkillLevelVo skillLevelVo = null!;
    // The fields every skill reads and writes every frame (the aim, its mark and the kept steps toward them) are
    // declared first and together, so that the runtime places them side by side: a busy room steps thousands of
    // skills a frame, and they then share a few cache lines instead of spreading over the whole object.
    public Fix64 lerpValue;
    public FixVector2 attackDirect;
    public FixVector2 endDirect;
    private FixVector2 aimStepOf;
    private FixVector2 aimStep;
    private FixVector2 aimTiltOf;
    private Fix64 aimTilt;
    public FixVector2 aimEffectPos;
    public FixVector2 aimEffectLastPos;
    public FixVector3 aimEffectAngle;
    public FixVector3 aimEffectLastAngle;
    private bool aimTiltKept;
    public Fix64 damageTime;
    public Fix64 destroyTime;
    public bool isReady;
    public bool isLoadAssetsComplete;
    public FixVector2 actorDirect;
    public AudioPlayer? audioPlayer;
    public FixVector2 preEffectPos;
    public FixVector2 castEffectPos;
    public FixVector2 mainEffectPos;
    public FixVector2 preEffectLastPos;
    public FixVector2 castEffectLastPos;
    public FixVector2 mainEffectLastPos;
    public Node? aimEffect;
    public Node? preEffect;
    public Node? castEffect;
    public Node? mainEffect;

    public SkillBase() => Made();

    private void Made()
    {
        lerpValue = Fix64.Zero;
        layer = LayerType.Skill;
        audioPlayer = SkillManager.Drawing ? Presentation.Audio?.GetAudioPlayer() : null;
    }

    /// <summary>A settled skill of a pool back in the run with every field as the constructor leaves a new one.</summary>
    protected void ReviveSkill()
    {
        Recycle();
        caster = null;
        target = null;
        skillLevelVo = null!;
        damageTime = Fix64.Zero;
        destroyTime = Fix64.Zero;
        isReady = false;
        isLoadAssetsComplete = false;
        lerpValue = Fix64.Zero;
        attackDirect = FixVector2.Zero;
        endDirect = FixVector2.Zero;
        actorDirect = FixVector2.Zero;
        aimEffectPos = FixVector2.Zero;
        preEffectPos = FixVector2.Zero;
        castEffectPos = FixVector2.Zero;
        mainEffectPos = FixVector2.Zero;
        aimEffectLastPos = FixVector2.Zero;
        preEffectLastPos = FixVector2.Zero;
        castEffectLastPos = FixVector2.Zero;
        mainEffectLastPos = FixVector2.Zero;
        aimEffectAngle = FixVector3.Zero;
        aimEffectLastAngle = FixVector3.Zero;
        aimEffect = null;
        preEffect = null;
        castEffect = null;
        mainEffect = null;
        layer = LayerType.Skill;
        audioPlayer = SkillManager.Drawing ? Presentation.Audio?.GetAudioPlayer() : null;
    }

    // The step every skill takes every frame (UpdateLogic) reads the caster, the aim and its kept mark: those small
    // getters are in line there, so a skill's step is one call through its class instead of five calls.

    /// <summary>The caster, which every started skill has.</summary>
    protected ActorBase Caster
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => caster ?? throw NotStarted();
    }

    // Apart from the getter, which every skill reads several times a frame: the message's formatting kept the getter
    // from being inlined.
    private InvalidOperationException NotStarted() => new($"{GetType().Name} was not started");

    protected static Fix64 Now => GameData.gameLogicRunTime;

    /// <summary>Starts the skill: self-buff, sounds, aim, facing, the caster's slow-down, then the class's own start.</summary>
    public virtual void SetData(ActorBase caster, SkillLevelVo skillLevelVo)
    {
        this.caster = caster;
        this.skillLevelVo = skillLevelVo;
        destroyTime = BattleNumbers.PerMille(skillLevelVo.Duration);
        SetPosition(caster.logicPosition);
        caster.AddBuff(caster, skillLevelVo.SelfBuff, "");
        PlayAudio();
        AutoLockTarget();
        attackDirect = endDirect;
        SkillHits.Face(caster, actorDirect);

        var data = caster.battleData;
        if (skillLevelVo.Type is 1 or 2)
        {
            data.attackMoveSpeed = BattleNumbers.PerMille(skillLevelVo.DeSpeed);
            for (var i = data.accessorys.Count - 1; i >= 0; i--)
            {
                var accessory = data.accessorys[i];
                if ((AccessroyType)accessory.Type == AccessroyType.ReduceSkillDeSpeed)
                {
                    data.attackMoveSpeed = Fix64.One - ((Fix64.One - data.attackMoveSpeed) * BattleNumbers.PerMille(accessory.Parameter1));
                }
            }

            if (caster.IsLocalPlayer)
            {
                EventSystem.DispatchEvent(EventType.ResetAttackJoystickPos, new Vector2((float)attackDirect.x, (float)attackDirect.y));
            }
        }

        if (data.cfgVo?.Type != 1 && GameData.battleData is { } local)
        {
            foreach (var accessory in local.accessorys)
            {
                if ((AccessroyType)accessory.Type == AccessroyType.ShowSkillFx)
                {
                    SkillManager.ShowEffect(accessory.FxRes, caster.logicPosition, Fix64.FromSingle(OneShotSeconds));
                }
            }
        }

        StartMagic();
    }

    public virtual void StartMagic()
    {
    }

    /// <summary>The start sound once, then the loop sound once the start is over.</summary>
    public virtual void PlayAudio()
    {
        audioPlayer?.Play(skillLevelVo.MusicStart, false);
        audioPlayer?.Play2(skillLevelVo.MusicLoop, true);
    }

    /// <summary>The aim moves from where it points toward the stick's direction by the lerp fraction.</summary>
    /// <remarks>With no fraction (the skills that turn at once) or with the aim already there, the interpolation is the
    /// stick's direction itself: the difference times the clamped fraction is a raw zero either way, and adding it
    /// changes nothing, so it is not worked out. No skill steers its aim otherwise, so the step is not virtual and
    /// sits in line in <see cref="UpdateLogic"/>.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UpdateAttackDirect()
    {
        if (lerpValue <= Fix64.Zero || endDirect == attackDirect)
        {
            attackDirect = endDirect;
            return;
        }

        attackDirect = FixVector2.Lerp(endDirect, attackDirect, lerpValue);
    }

    public virtual void UpdateDirect(FixVector2 value) => endDirect = value;

    /// <summary>The release: unbinds the skill from its caster and drops the aim and cast effects.</summary>
    public virtual void CastOver()
    {
        if (caster?.skillBase == this)
        {
            caster.skillBase = null;
        }

        DestroyAimAndCast();
    }

    /// <summary>Aims at the nearest enemy in reach, else along the caster's facing; a caster of kind 99 keeps the aim it has.</summary>
    public virtual void AutoLockTarget() => AutoLockFrom(false, false);

    /// <summary>The auto-aim with the aim, and the facing, measured from the attack point or the caster's position.</summary>
    protected void AutoLockFrom(bool aimFromAttackPos, bool faceFromAttackPos)
    {
        var from = Caster;
        if ((uint)from.battleData.actorType == 99)
        {
            return;
        }

        FindNearEnemy();
        if (target != null)
        {
            endDirect = target.logicPosition - (aimFromAttackPos ? from.attackPos : from.logicPosition);
            actorDirect = target.logicPosition - (faceFromAttackPos ? from.attackPos : from.logicPosition);
            return;
        }

        actorDirect = from.logicEulerAngles.y == Fix64.Zero ? FixVector2.Right : FixVector2.Left;
        endDirect = actorDirect;
    }

    /// <summary>The nearest living, non-immune enemy strictly within the row's reach; an earlier one wins a tie, and
    /// <see cref="target"/> keeps its value when none is in reach.</summary>
    public void FindNearEnemy()
    {
        var from = Caster;
        target = BattleUtil.NearestEnemy(from, from.logicPosition, BattleNumbers.PerMille(skillLevelVo.ShotRange) * MapManager.textSize, target);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        UpdateAttackDirect();
        var from = Caster;
        aimEffectPos = from.attackPos + AimStep();
        aimEffectAngle = new FixVector3(Fix64.Zero, attackDirect.x > Fix64.Zero ? 180 : 0, AimTilt());
    }

    /// <summary>The aim's angle from straight up; kept while the aim stays, as <see cref="AimStep"/> is. The angle is a
    /// function of the aim alone, so a kept one (from this life or an earlier one of a pooled skill) is the computed
    /// one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Fix64 AimTilt()
    {
        if (!aimTiltKept || aimTiltOf != attackDirect)
        {
            aimTilt = FixVector2.Angle(attackDirect, FixVector2.Up);
            aimTiltOf = attackDirect;
            aimTiltKept = true;
        }

        return aimTilt;
    }

    /// <summary>The aim mark's offset from the attack point; kept while the aim stays (it mostly does), so the root is
    /// not taken again each frame. A kept offset is the computed one; the fields start as the zero aim and its offset,
    /// the zero vector, so they hold from the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private FixVector2 AimStep()
    {
        if (aimStepOf != attackDirect)
        {
            aimStep = attackDirect.normalized * AimOffset;
            aimStepOf = attackDirect;
        }

        return aimStep;
    }

    public override void RecordLastPos()
    {
        base.RecordLastPos();
        aimEffectLastPos = aimEffectPos;
        aimEffectLastAngle = aimEffectAngle;
    }

    /// <summary>Ends the skill; still bound, it unbinds and tells its caster the cast is over.</summary>
    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        Retire();
        if (caster != null && caster.skillBase == this)
        {
            caster.skillBase = null;
            caster.CastOver();
        }

        if (audioPlayer != null)
        {
            audioPlayer.Play(skillLevelVo?.MusicOver, false);
            audioPlayer.audioSource.Loop = false;
        }

        DestroyAimAndCast();
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("skill", skillLevelVo?.Id ?? 0);
        writer.Add("caster", RunStateWriter.IndexOf(caster));
        writer.Add("target", RunStateWriter.IndexOf(target));
        writer.Add("damageTime", damageTime);
        writer.Add("destroyTime", destroyTime);
        writer.Add("isReady", isReady);
        writer.Add("lerpValue", lerpValue);
        writer.Add("attackDirect", attackDirect);
        writer.Add("endDirect", endDirect);
        writer.Add("actorDirect", actorDirect);
        writer.Add("aimEffectPos", aimEffectPos);
        writer.Add("aimEffectAngle", aimEffectAngle);
        WriteSkillState(writer);
    }

    /// <summary>The fields a kind of skill adds to the run-state hash.</summary>
    protected virtual void WriteSkillState(RunStateWriter writer)
    {
    }

    private void DestroyAimAndCast()
    {
        EngineHost.Destroy(aimEffect);
        EngineHost.Destroy(castEffect);
        aimEffect = null;
        castEffect = null;
    }
}

/// <summary>Acts on press: lives its Duration from the start; the release only unbinds it.</summary>
public class SkillBaseDown : SkillBase
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo)
    {
        base.SetData(caster, skillLevelVo);
        destroyTime = Now + destroyTime;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (Now > destroyTime)
        {
            Kill();
        }
    }
}

/// <summary>Acts while held: lives until the release, at most its Duration.</summary>
public class SkillBasePress : SkillBase
{
    public Fix64 pressTime;

    public SkillBasePress()
    {
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo)
    {
        base.SetData(caster, skillLevelVo);
        pressTime = Now;
        destroyTime = Now + destroyTime;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (Now > destroyTime)
        {
            Kill();
        }
    }

    public override void CastOver()
    {
        base.CastOver();
        Kill();
    }

    protected override void WriteSkillState(RunStateWriter writer) => writer.Add("pressTime", pressTime);

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        pressTime = Fix64.Zero;
    }
}

/// <summary>Acts on release: nothing is timed while held; the release leaves it its Duration more.</summary>
public class SkillBaseUp : SkillBase
{
    public override void CastOver()
    {
        base.CastOver();
        DelayDestory();
    }

    /// <summary>Kills the skill Duration seconds from now, on the skill's own timers.</summary>
    public virtual void DelayDestory() => DelayDo(destroyTime, KillCallback);
}

/// <summary>Charge and release: the time held, against the caster's scaled charge time, gives the power.</summary>
/// <remarks>A monster never releases, so its cast runs a timed sequence instead: ready, attack, execute, finish.</remarks>
public class SkillBaseCapacity : SkillBaseUp
{
    private static readonly uint[] SecondAttackRows = [3048, 3067, 3068, 3069, 3090];

    public Fix64 addPower;
    public Fix64 pressTime;
    public bool capacityFull;
    public Node? capacityEffect;
    public FixVector2 capacityEffectPos;
    public FixVector2 capacityEffectLastPos;

    /// <summary>A charge effect load under way was replaced or dropped; it is thrown away on arrival.</summary>
    private int capacityEffectLoad;

    // A monster's cast: whether the row swings the second attack; the steps as timer callbacks, made once.
    private bool secondAttack;
    private ActionCallback? aiAttack;
    private ActionCallback? executeAttack;
    private ActionCallback? finishIdle;

    /// <summary><see cref="ExecuteAttack"/> as a timer's callback, made once for every life of the skill.</summary>
    protected ActionCallback ExecuteAttackCallback => executeAttack ??= ExecuteAttack;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        addPower = Fix64.Zero;
        pressTime = Fix64.Zero;
        capacityFull = false;
        capacityEffect = null;
        capacityEffectPos = FixVector2.Zero;
        capacityEffectLastPos = FixVector2.Zero;
        secondAttack = false;
    }

    public override void StartMagic()
    {
        pressTime = Now;
        var from = Caster;
        if (from.isAI)
        {
            StartAISequence(from);
            return;
        }

        capacityEffectPos = logicPosition;
        capacityEffectLastPos = logicPosition;
        LoadCapacityEffect("HeroCharge");
        LoadAimEffect();
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var from = Caster;
        capacityEffectPos = from.logicPosition;
        if (from.isAI || capacityFull)
        {
            return;
        }

        if (Now - pressTime >= ChargeSeconds(from))
        {
            capacityFull = true;
            LoadCapacityEffect("HeroFullCHarge");
        }
    }

    public override void RecordLastPos()
    {
        base.RecordLastPos();
        capacityEffectLastPos = capacityEffectPos;
    }

    /// <summary>The release: the power is the share of the charge time held, at most 1.</summary>
    /// <remarks>A zero charge time gives full power rather than the fixed-point quotient by zero (−1).</remarks>
    public override void CastOver()
    {
        base.CastOver();
        capacityFull = true;
        DropCapacityEffect();
        addPower = ChargePower();
    }

    /// <summary>The share of the scaled charge time held so far, at most 1 (full power for a zero charge time).</summary>
    public Fix64 ChargePower()
    {
        var charge = ChargeSeconds(Caster);
        return charge == Fix64.Zero ? Fix64.One : MathUtil.Min(Fix64.One, (Now - pressTime) / charge);
    }

    public virtual void AIDoFinish()
    {
        var from = Caster;
        var row = from.battleData.cfgVo;
        if (row?.MonsterType == 27)
        {
            DelayDo(2, finishIdle ??= FinishIdle);
        }
        else if (row?.Id == 1010)
        {
            DelayDo(BattleNumbers.PerMille(skillLevelVo.Duration), finishIdle ??= FinishIdle);
        }
        else
        {
            Kill();
        }
    }

    public virtual void ExecuteAttack()
    {
    }

    public override void Kill()
    {
        base.Kill();
        DropCapacityEffect();
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        var t = Fix64.FromSingle(interpolation);
        DrawAimEffect(t);
        if (capacityEffect is { IsDestroyed: false } charge)
        {
            var pos = FixVector2.Lerp(capacityEffectLastPos, capacityEffectPos, t);
            charge.LocalPosition = new Vector3((float)pos.x, (float)pos.y, 0f);
        }
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("addPower", addPower);
        writer.Add("pressTime", pressTime);
        writer.Add("capacityFull", capacityFull);
        writer.Add("capacityEffectPos", capacityEffectPos);
    }

    /// <summary>The charge time in seconds, scaled by the caster's accessory and talent factors (multiplied first).</summary>
    private Fix64 ChargeSeconds(ActorBase from) =>
        BattleNumbers.PerMille(skillLevelVo.ChargeTime) * (from.battleData.accessoryCapacity * from.battleData.equipTalentCapacity);

    private void StartAISequence(ActorBase from)
    {
        if (from.battleData.isDead)
        {
            Kill();
            return;
        }

        secondAttack = Array.IndexOf(SecondAttackRows, skillLevelVo.Id) >= 0;
        from.PlayAnimation(secondAttack ? AnimationName.Skill_Attack2_Ready : AnimationName.Skill_Attack1_Ready);
        LoadAimEffect();
        DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime), aiAttack ??= AIAttack);
    }

    // The monster's swing once the wind-up is over.
    private void AIAttack()
    {
        Caster.PlayAnimation(secondAttack ? AnimationName.Skill_Attack2 : AnimationName.Skill_Attack1);

        // On the run-wide timer, so the attack lands even when the skill has been killed by then.
        DelayDoByRun(BattleNumbers.PerMille(skillLevelVo.EventTime), ExecuteAttackCallback);
        AIDoFinish();
    }

    private void FinishIdle()
    {
        Kill();
        Caster.PlayAnimation(AnimationName.Idle);
    }

    protected void LoadCapacityEffect(string name)
    {
        DropCapacityEffect();
        var load = ++capacityEffectLoad;
        if (SkillManager.Drawing)
        {
            LoadCapacityEffect(name, load);
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadCapacityEffect(string name, int load)
    {
        SkillManager.LoadForSkill(this, name, template =>
        {
            if (load == capacityEffectLoad)
            {
                capacityEffect = SkillManager.Place(template, capacityEffectPos);
            }
        });
    }

    private void DropCapacityEffect()
    {
        capacityEffectLoad++;
        EngineHost.Destroy(capacityEffect);
        capacityEffect = null;
    }
}
