using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>The lightning chain, held: every Interval it jumps from the caster to the nearest enemy in a cone along
/// the aim, then from target to target inside the cone of the previous jump, strikes them and works its element
/// into one floor cell; every frame the bolts are drawn.</summary>
/// <remarks>No random draws. Candidates are scanned from the last damage-list entry to the first, so of two equally
/// near the later entry wins.</remarks>
public class Skill_Electric : SkillBasePress
{
    /// <summary>A step of the beam's start ahead of the attack point (single precision, as the bolts are placed).</summary>
    private static readonly Fix64 BeamStart = Fix64.FromSingle(0.04f);

    // The beam's ray record, read at once after each cast and kept by nobody.
    private static readonly EHit2D BeamHit = new();

    /// <summary>The scale of a bolt's particles per length of <see cref="effectLenght"/>.</summary>
    private const float BoltSize = 1.8f;

    public Fix64 effectLenght = Fix64.FromSingle(0.8f);
    public FixVector2 targetPos;
    public readonly List<ActorBase> findTargets = [];
    public readonly List<Node?> lightnings = [];

    /// <summary>An end point has been found; until then a tick works no cell (the world origin is no end point).</summary>
    public bool hasTargetPos;

    /// <summary>Bolt loads asked for, arrived or not (drawing only).</summary>
    private int boltsRequested;

    private ActionCallback? aiAttack;

    public Skill_Electric()
    {
    }

    public override void StartMagic()
    {
        var from = Caster;
        if (from.isAI)
        {
            from.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);
            DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime + skillLevelVo.EventTime), aiAttack ??= AIAttack);
        }
    }

    public virtual void AIAttack()
    {
        isReady = true;
        Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (Caster.isAI && !isReady)
        {
            return;
        }

        if (Now > damageTime)
        {
            damageTime = Now + BattleNumbers.PerMille(skillLevelVo.Interval);
            FindEnemy(attackDirect);
            DoDamage();
            if (hasTargetPos)
            {
                SceneManager.EnvirProcess(MapManager.GetGrid(targetPos), skillLevelVo.Display);
            }
        }

        ShowLightings();
    }

    /// <summary>The chain: the caster, then up to one more target than the row's jump count.</summary>
    public virtual void FindEnemy(FixVector2 direct)
    {
        findTargets.Clear();
        var from = Caster;
        findTargets.Add(from);
        var src = from.logicPosition;
        var along = direct;
        var first = true;
        while (findTargets.Count <= skillLevelVo.SkillValue1 + 1)
        {
            var next = GetTarget(src, along, first);
            if (next == null)
            {
                break;
            }

            findTargets.Add(next);
            along = next.logicPosition - src;
            src = next.logicPosition;
            first = false;
        }
    }

    /// <summary>One jump: the nearest seen, non-immune candidate not yet struck, inside the cone around the direction.</summary>
    public ActorBase? GetTarget(FixVector2 srcPos, FixVector2 norVec, bool isCaster)
    {
        var reach = BattleNumbers.PerMille(isCaster ? skillLevelVo.ShotRange : skillLevelVo.SkillValue2) * MapManager.textSize;
        var candidates = SkillHits.RentDamageList(Caster, skillLevelVo, srcPos, reach);
        var best = Fix64.MaxValue;
        ActorBase? found = null;
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var actor = candidates[i];
            if (actor.battleData.isImmune || findTargets.Contains(actor))
            {
                continue;
            }

            var v = actor.logicPosition - srcPos;
            var length = v.magnitude;
            if (length < best && InCone(norVec, v) && Seen(srcPos, v))
            {
                best = length;
                found = actor;
            }
        }

        DamageScratch.Return(candidates);
        return found;
    }

    /// <summary>Strikes every living target but the caster, front to back, on a copy of the list.</summary>
    public void DoDamage()
    {
        var from = Caster;
        var struck = DamageScratch.RentActors();
        struck.AddRange(findTargets);
        foreach (var actor in struck)
        {
            if (actor.battleData.isDead || actor == from)
            {
                continue;
            }

            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
            actor.ReduceHp(from, skillLevelVo, FixVector2.Zero, Fix64.Zero);
        }

        DamageScratch.Return(struck);
    }

    /// <summary>Drops the dead targets, sets the end point and draws the bolts.</summary>
    /// <remarks>The chain's end point is the caster's own cell once it strikes something (its first entry).</remarks>
    public virtual void ShowLightings()
    {
        DropDead();
        if (findTargets.Count < 2)
        {
            SetBeamEnd();
        }
        else
        {
            SetTargetPos(findTargets[0].logicPosition);
        }

        if (!SkillManager.Drawing)
        {
            return;
        }

        var from = Caster;
        var used = 0;
        if (findTargets.Count < 2)
        {
            DrawBolt(used++, BeamOrigin(), targetPos);
        }
        else
        {
            for (var i = 0; i + 1 < findTargets.Count; i++)
            {
                var end = findTargets[i + 1].logicPosition;
                var start = i == 0 ? from.attackPos + ((end - from.attackPos).normalized * BeamStart) : findTargets[i].logicPosition;
                DrawBolt(used++, start, end);
            }
        }

        HideBolts(used);
    }

    public override void Kill()
    {
        base.Kill();
        foreach (var bolt in lightnings)
        {
            EngineHost.Destroy(bolt);
        }

        lightnings.Clear();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        effectLenght = Fix64.FromSingle(0.8f);
        targetPos = FixVector2.Zero;
        findTargets.Clear();
        lightnings.Clear();
        hasTargetPos = false;
        boltsRequested = 0;
    }

    /// <summary>Makes one more hidden bolt when the index is not covered yet.</summary>
    public void LoadAssets(string resName, int count)
    {
        if (count < boltsRequested)
        {
            return;
        }

        boltsRequested++;
        var slot = lightnings.Count;
        lightnings.Add(null);
        if (SkillManager.Drawing)
        {
            LoadBolt(resName, slot);
        }
    }

    // Apart from the check above, so that with drawing off no closure is made for the callback.
    private void LoadBolt(string resName, int slot)
    {
        SkillManager.LoadForSkill(this, resName, template =>
        {
            var bolt = SkillManager.Place(template, logicPosition);
            bolt.SetActive(false);
            lightnings[slot] = bolt;
        });
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        base.WriteSkillState(writer);
        writer.Add("effectLenght", effectLenght);
        writer.Add("targetPos", targetPos);
        writer.Add("hasTargetPos", hasTargetPos);
        writer.Add("findTargets", findTargets.Count);
        foreach (var actor in findTargets)
        {
            writer.Add("findTarget", RunStateWriter.IndexOf(actor));
        }
    }

    /// <summary>Strictly inside the half opening around the direction, or exactly on its line.</summary>
    protected bool InCone(FixVector2 w, FixVector2 v) => SkillCone.Inside(skillLevelVo, w, v);

    /// <summary>No obstacle on the way from the point along the vector.</summary>
    protected static bool Seen(FixVector2 from, FixVector2 v) => !EPhysics2D.RaycastObstacle(from, v, v.magnitude);

    protected void DropDead()
    {
        for (var i = findTargets.Count - 1; i >= 0; i--)
        {
            if (findTargets[i].battleData.isDead)
            {
                findTargets.RemoveAt(i);
            }
        }
    }

    /// <summary>The end of a beam along the aim: the first obstacle within the bolt length, else the first ray step at
    /// or past it.</summary>
    protected void SetBeamEnd()
    {
        EPhysics2D.RaycastObstacle(BeamOrigin(), attackDirect, effectLenght, false, BeamHit);
        SetTargetPos(BeamHit.hitPos);
    }

    protected void SetTargetPos(FixVector2 pos)
    {
        targetPos = pos;
        hasTargetPos = true;
    }

    protected FixVector2 BeamOrigin() => Caster.attackPos + (attackDirect.normalized * BeamStart);

    /// <summary>Shows bolt i from start to end, its particles sized by length and turned to the segment (drawing only).</summary>
    protected void DrawBolt(int index, FixVector2 start, FixVector2 end)
    {
        LoadAssets(skillLevelVo.MainEffect, index);
        if (index >= lightnings.Count || lightnings[index] is not { IsDestroyed: false } bolt)
        {
            return;
        }

        var segment = end - start;
        bolt.SetActive(true);
        bolt.LocalPosition = new System.Numerics.Vector3((float)start.x, (float)start.y, 0f);
        var size = (float)segment.magnitude / (float)effectLenght * BoltSize;
        var rotation = GroundAngle(segment) * 0.0174533f;
        foreach (var particles in bolt.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.StartSize = size;
            particles.StartRotation = rotation;
        }
    }

    protected void HideBolts(int used)
    {
        for (var i = used; i < lightnings.Count; i++)
        {
            lightnings[i]?.SetActive(false);
        }
    }
}

/// <summary>The lightning fork: one bolt from the attack point to each of several enemies in the cone.</summary>
public class Skill_Electric_Mult : Skill_Electric
{
    /// <summary>Every seen candidate in the cone, scanned back to front, then trimmed from the front to the row's
    /// count: the targets kept are those nearest the front of the damage list. The caster is not among them.</summary>
    public override void FindEnemy(FixVector2 direct)
    {
        findTargets.Clear();
        var origin = Caster.attackPos;
        var reach = BattleNumbers.PerMille(skillLevelVo.ShotRange) * MapManager.textSize;
        var candidates = SkillHits.RentDamageList(Caster, skillLevelVo, origin, reach);
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var actor = candidates[i];
            var v = actor.logicPosition - origin;
            if (InCone(attackDirect, v) && Seen(origin, v))
            {
                findTargets.Add(actor);
            }
        }

        DamageScratch.Return(candidates);

        while (findTargets.Count > skillLevelVo.SkillValue1)
        {
            findTargets.RemoveAt(0);
        }
    }

    /// <summary>With no target left the end point is the beam's end; otherwise it stays as it was.</summary>
    public override void ShowLightings()
    {
        DropDead();
        if (findTargets.Count == 0)
        {
            SetBeamEnd();
        }

        if (!SkillManager.Drawing)
        {
            return;
        }

        var origin = Caster.attackPos;
        var used = 0;
        if (findTargets.Count == 0)
        {
            DrawBolt(used++, BeamOrigin(), targetPos);
        }
        else
        {
            foreach (var actor in findTargets)
            {
                DrawBolt(used++, origin, actor.logicPosition);
            }
        }

        HideBolts(used);
    }

    public Skill_Electric_Mult()
    {
    }
}

/// <summary>The rage form of the chain: it waits, aims once at the nearest enemy, then turns 10 degrees every logic
/// frame (a full circle in 36 frames); the caster's rage ends with it.</summary>
/// <remarks>Its start is the chain's, so only a monster's rage lightning ever starts; a hero's does nothing until it ends.</remarks>
public class Skill_Electric_Anger : Skill_Electric
{
    private static readonly Fix64 TurnPerFrame = 10;

    public override void AIAttack()
    {
        var from = Caster;
        if (from.battleData.isDead)
        {
            Kill();
            return;
        }

        isReady = true;
        from.PlayAnimation(AnimationName.Skill_Loop_Attack2);
        FindNearEnemy();
        endDirect = target != null ? target.logicPosition - from.attackPos
            : from.logicEulerAngles.y == Fix64.Zero ? FixVector2.Right : FixVector2.Left;
    }

    /// <summary>Aimed only by <see cref="AIAttack"/>.</summary>
    public override void AutoLockTarget()
    {
    }

    public override void UpdateLogic()
    {
        if (!isReady)
        {
            return;
        }

        endDirect = (EQuaternion.AngleAxis(TurnPerFrame, FixVector3.Forward) * endDirect.normalized.ToFixVector3()).ToFixVector2();
        base.UpdateLogic();
    }

    public override void Kill()
    {
        base.Kill();
        if (caster != null)
        {
            caster.battleData.isAnger = false;
        }
    }
}
