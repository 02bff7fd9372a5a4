using Engine;
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The stage of the chicken boss and its small chickens: Origin acts as the first stage.</summary>
public enum ChickenState
{
    Origin = 0,
    Stage1 = 1,
    Stage1ToStage2 = 2,
    Stage2 = 3,
}

/// <summary>The chicken boss: after a camera close-up it charges at its enemies without ever walking toward them;
/// below the share "177" of its hit points everyone freezes while it walks back to its spawn point, grows angry and
/// casts its first skill.</summary>
/// <remarks>Timetable: heroes held at 0.5 s and again at 2 s, the banner at 6.5 s, released at 9.5 s; the change takes
/// 5 s. Its death hits every monster of its room, itself included.</remarks>
public class MonsterCoccoChicken : ActorMonster
{
    private static readonly Fix64 CloseUp = Fix64.Half;
    private static readonly Fix64 HoldAgain = 2;
    private static readonly Fix64 BannerDelay = Fix64.FromDouble(6.5);
    private static readonly Fix64 ReleaseDelay = Fix64.FromDouble(9.5);
    private static readonly Fix64 AngerDelay = 3;
    private static readonly Fix64 ChangeTime = 5;

    public ChickenState curState;
    public FixVector2 birthPos;
    public bool startAI;

    private static Fix64 Now => GameData.gameLogicRunTime;

    public override void Init()
    {
        base.Init();
        curState = ChickenState.Origin;
        birthPos = logicPosition;
        BossSteps.WhileAlive(this, CloseUp, () =>
        {
            CameraOn(this);
            ShowBossAppear();
        });
        BossSteps.WhileAlive(this, HoldAgain, () => ForbidActor(true));
        BossSteps.WhileAlive(this, BannerDelay, () =>
        {
            PlayAnimation("Anger");
            BossSteps.OpenBanner(this, "Cucco");
        });
        BossSteps.WhileAlive(this, ReleaseDelay, () =>
        {
            ForbidActor(false);
            startAI = true;
            CameraFollow();
            curState = ChickenState.Stage1;
        });
    }

    public void ShowBossAppear()
    {
        startAI = false;
        ForbidActor(true);
    }

    public static void ForbidActor(bool value) => BossSteps.ForbidActor(value);

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (startAI && !IsLock() && skillBase == null)
        {
            AI();
        }
    }

    public void AI()
    {
        if (curState == ChickenState.Stage1 && CurrHp(Fix64.Zero, PerMille(MonsterRows.Parameter("177"))))
        {
            curState = ChickenState.Stage1ToStage2;
            Stage1ToStage2();
        }

        if (curState is ChickenState.Stage1 or ChickenState.Stage2 && FindTarget() && SelectSkill(1))
        {
            ChickenMoves.StrikeInReach(this);
        }
        else
        {
            Daze();
        }
    }

    /// <summary>The scripted change: everyone held while the boss walks back to where it was made, then its first
    /// skill once (when a target is held and that skill is ready).</summary>
    public void Stage1ToStage2()
    {
        ForbidActor(true);
        foreach (var pet in pets)
        {
            pet.SetForbid(true, false);
        }

        movement.MoveTo(birthPos);
        CameraOn(this);
        BossSteps.WhileAlive(this, AngerDelay, () => PlayAnimation("Anger"));
        BossSteps.WhileAlive(this, ChangeTime, () =>
        {
            CameraFollow();
            curState = ChickenState.Stage2;
            ForbidActor(false);
            if (targetObject != null && SelectSkill(0))
            {
                Attack();
            }
        });
    }

    public void Daze() => PlayAnimation("Idle");

    /// <summary>Dizzy keeps the move direction and plays its own animation.</summary>
    public override void SetDizzy(bool b)
    {
        battleData.isDizzy = b;
        if (b)
        {
            PlayAnimation("Dizzy");
            CancleSkill();
        }
    }

    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
    }

    public override void Kill()
    {
        base.Kill();
        CameraFollow();
        ForbidActor(false);
    }

    /// <summary>The camera stops following and is put over the boss (drawing clients only).</summary>
    private static void CameraOn(ActorBase boss)
    {
        if (!GameData.RunRender || EngineHost.Current == null || Presentation.CameraRig is not { } camera)
        {
            return;
        }

        camera.canCameraMove = false;
        if (boss.drawnObject is { } body && camera.trans is { } trans)
        {
            var at = body.Position;
            trans.Position = new System.Numerics.Vector3(at.X, at.Y, trans.Position.Z);
        }
    }

    private static void CameraFollow()
    {
        if (GameData.RunRender && EngineHost.Current != null && Presentation.CameraRig is { } camera)
        {
            camera.canCameraMove = true;
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("curState", (long)curState);
        writer.Add("birthPos", birthPos);
        writer.Add("startAI", startAI);
    }
}

/// <summary>The chickens' one decision once a target and a skill are chosen.</summary>
internal static class ChickenMoves
{
    /// <summary>With the target strictly inside the chosen skill's reach it strikes once the attack interval has
    /// strictly passed (else patrols); out of reach it stands playing "Idle" and never approaches.</summary>
    public static void StrikeInReach(ActorMonster m)
    {
        if (m.targetObject is { } target && m.battleData.currSkillData is { } chosen
            && FixVector2.Distance(m.logicPosition, target.logicPosition) < PerMille(chosen.skillVo.Distance) * MapManager.textSize)
        {
            if (GameData.gameLogicRunTime > m.attackInterval)
            {
                m.Attack();
            }
            else
            {
                m.Idle();
            }

            return;
        }

        m.PlayAnimation("Idle");
    }
}

/// <summary>A small chicken a house releases: it charges whenever its attack interval has passed and a target is in
/// reach, with its second skill until the command switches it to its first.</summary>
public class MonsterSmallChicken : ActorMonster
{
    public Fix64 speedPar;
    public ChickenState curState;

    private static Fix64 Now => GameData.gameLogicRunTime;

    public override void Init()
    {
        base.Init();
        var bounds = TableText.UInts(MonsterRows.ParameterText("176"), '|');
        var (min, max) = bounds.Count >= 2 ? (bounds[0], bounds[1]) : (1000u, 1000u);
        speedPar = SRandom.Range(PerMille(min), PerMille(max));
        if (battleData.isCallActor && master is MonsterCoccoChicken { curState: ChickenState.Stage2 })
        {
            curState = ChickenState.Stage2;
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (IsLock() || skillBase != null)
        {
            return;
        }

        if (FindTarget() && FindSkill())
        {
            ChickenMoves.StrikeInReach(this);
        }
        else
        {
            Daze();
        }
    }

    /// <summary>No cooldown test: the second skill (the first once switched) whenever the attack interval has passed.</summary>
    public override bool FindSkill()
    {
        var skills = battleData.skills;
        var index = curState == ChickenState.Stage2 ? 0 : 1;
        if (Now < attackInterval || index >= skills.Count)
        {
            return false;
        }

        battleData.currSkillData = skills[index];
        return true;
    }

    public void Daze() => PlayAnimation("Idle");

    public void ChangeToStage2()
    {
        CancleSkill();
        curState = ChickenState.Stage2;
        SetForbid(false, false);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("speedPar", speedPar);
        writer.Add("curState", (long)curState);
    }
}

/// <summary>A chicken of the opening: after 2 s it runs into a random house of the arena and vanishes.</summary>
public class MonsterSmallChickenPerformer : ActorMonster
{
    private static readonly Fix64 RunDelay = 2;

    public bool running;

    public override void Init()
    {
        base.Init();
        if (SRandom.Range(0, 10000) > 4999)
        {
            DelayDo(SRandom.Range(0, 1), () => PlayAnimation("Jump"));
        }
        else
        {
            PlayAnimation("Idle");
        }

        DelayDo(RunDelay, () =>
        {
            var houses = SceneTrapChikenHouse.houses;
            if (houses.Count == 0)
            {
                return;
            }

            movement.MoveTo(houses[SRandom.Range(0, houses.Count)].logicPosition);
            running = true;
        });
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (running && movement.arrive)
        {
            running = false;
            DamageDie();
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("running", running);
    }
}

/// <summary>The chicken boss's command: after its wind-up every small chicken of the caster switches to its first
/// skill; a cancelled command switches them too.</summary>
public sealed class Skill_Cucco_Command : MonsterSkillBase
{
    public override void StartMagic()
    {
        Caster.PlayAnimation("Anger");
        DelayDo(Ms(skillLevelVo.ReadyTime), Attack);
    }

    public void Attack()
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        from.PlayAnimation("Skill_Loop_Attack2");
        foreach (var pet in from.pets)
        {
            if (pet.drawnObject != null)
            {
                SkillManager.ShowEffect(pet.drawnObject, skillLevelVo.HitEffect, 2f);
            }
        }

        Kill();
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        var pets = Caster.pets;
        for (var i = pets.Count - 1; i >= 0; i--)
        {
            if (i < pets.Count && pets[i] is MonsterSmallChicken chicken)
            {
                chicken.ChangeToStage2();
            }
        }

        base.Kill();
    }
}

/// <summary>The chickens' charge: sub-type 1 the boss's run at a random enemy, which breaks a house it runs into and
/// stuns and hurts the boss; 2 a small chicken's run at a random enemy; 3 a small chicken's run in a random direction.
/// Small chickens run through houses.</summary>
public sealed class Skill_Bump_Chicken : ChargeSkill
{
    private static readonly Fix64 BossMaxSpeed = 3;
    private static readonly Fix64 BossAccSpeed = Fix64.FromDouble(0.002);
    private const uint HouseBuffFigure = 100;

    public bool hasDizzy;
    public Node? tails;

    // The timer callbacks, made once for every life of the skill.
    private ActionCallback? attack;
    private ActionCallback? bigChickenReady;

    private int SubType => (int)skillLevelVo.SkillSubType;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        hasDizzy = false;
        tails = null;
    }

    public override void StartMagic()
    {
        layer = LayerType.Bump;
        SetPosition(Caster.logicPosition);
        if (SubType == 1)
        {
            maxSpeed = BossMaxSpeed;
            accSpeed = BossAccSpeed;
            Caster.PlayAnimation("Anger");
            DelayDo(Ms(skillLevelVo.SkillValue4), bigChickenReady ??= BigChickenPlayReadyAnimation);
        }
        else
        {
            var par = (Caster as MonsterSmallChicken)?.speedPar ?? Fix64.One;
            maxSpeed = par * BossMaxSpeed;
            accSpeed = BossAccSpeed * par;
            Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);
        }

        DelayDo(Ms(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    public void BigChickenPlayReadyAnimation() => Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);

    public void Attack()
    {
        if (Caster.battleData.isDead)
        {
            Kill();
            return;
        }

        LoadAssets();
        CreateChargeCollider(false);
        if (SubType == 3)
        {
            var x = SRandom.Range(-1000, 1000);
            var y = SRandom.Range(-1000, 1000);
            bumpDirect = new FixVector2(x, y);
        }
        else
        {
            Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1);
            if (RoomCandidates(false) is not { } candidates)
            {
                return;
            }

            var picked = candidates[SRandom.Range(0, candidates.Count)];
            bumpDirect = picked.logicPosition - Caster.logicPosition;
            if (!OnPathGrid(picked))
            {
                Kill();
                return;
            }
        }

        BeginRun();
    }

    protected override void EndOfPath()
    {
        running = false;
        EnableCollider(false);
        Caster.PlayAnimation(AnimationName.Idle);
        Kill();
    }

    private void Stop()
    {
        running = false;
        PutCasterBack();
        EnableCollider(false);
        Caster.PlayAnimation(AnimationName.Idle);
    }

    public override void ColliderWall(FixVector2 colliderPos)
    {
        Stop();
        Kill();
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (IsWall(collider2DBase))
        {
            if (collider2DBase.logicObject is SceneTrapChikenHouse house)
            {
                if (SubType != 1)
                {
                    return;
                }

                Stop();
                if (!hasDizzy)
                {
                    hasDizzy = true;
                    var from = Caster;
                    SkillManager.ShowEffect(skillLevelVo.HitEffect, from.logicPosition, 2);
                    from.ReduceHp(null, skillLevelVo.SkillValue1, 0, "", "");
                    from.AddBuff(null, skillLevelVo.SkillValue2, HouseBuffFigure);
                    house.BreakOut(from, skillLevelVo.SkillValue3);
                }

                Kill();
                return;
            }

            Stop();
            Kill();
            return;
        }

        if (Admitted(collider2DBase, out var actor))
        {
            actor.ReduceHp(Caster, skillLevelVo, actor.logicPosition - Caster.logicPosition, Fix64.Zero);
        }
    }

    /// <summary>The trail under the caster's drawn object (drawing clients only).</summary>
    public void LoadAssets()
    {
        if (!GameData.RunRender || Caster.drawnObject is not { } body || string.IsNullOrEmpty(skillLevelVo.MainEffect))
        {
            return;
        }

        LoadTrail(body, skillLevelVo.MainEffect);
    }

    // Apart from the test above, so that a cast with drawing off makes no closure. The skill may have ended, or be in
    // its next life, by the time the effect arrives.
    private void LoadTrail(Node body, string name) => SkillManager.LoadForSkill(this, name, prefab =>
    {
        if (tails == null && !body.IsDestroyed)
        {
            tails = prefab.Instantiate(body);
        }
    });

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (tails is { IsDestroyed: false } trail)
        {
            EngineHost.Destroy(trail);
        }

        tails = null;
    }

    protected override void WriteChargeState(RunStateWriter writer) => writer.Add("hasDizzy", hasDizzy);
}
