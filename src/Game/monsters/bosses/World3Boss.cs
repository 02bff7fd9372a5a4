using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The world-3 boss's hit-point stage.</summary>
public enum World3BossState
{
    None = 0,
    Stage1 = 1,
    Stage2 = 2,
}

/// <summary>The world-3 boss's position in its skill cycle.</summary>
public enum World3BossStateSkill
{
    None = 0,
    Skill0 = 1,
    Skill0Next = 2,
    SkillReady4 = 3,
    Skill4_1 = 4,
    Skill4_1_Next = 5,
    Skill4_2 = 6,
    Skill4_2_Next = 7,
    Skill4_3 = 8,
    Skill4_3_Next = 9,
    Skill4_4 = 10,
    Skill4_4_Next = 11,
}

/// <summary>The world-3 boss: a fixed cycle of skills; below half its hit points it takes an element and grows a
/// kernel that alone takes damage (only in the turn-over window) while element bombs come and go around the room.
/// Breaking the kernel stuns the boss until it takes a new element.</summary>
public class World3Boss : ControlProofBoss
{
    private static readonly Fix64 StageDelay = 2;
    private static readonly Fix64 ElementDelay = 10;
    private static readonly Fix64 BombDelay = 2;
    private static readonly Fix64 StunTime = 5;
    private static readonly Fix64 TurnOverTime = 5;
    private static readonly Fix64 CaptureCastTime = 3;
    private static readonly Fix64 ReadyExtra = Fix64.FromDouble(1.5);
    private static readonly Fix64 OrbFlight = 2;
    private static readonly Fix64 EffectTime = 2;

    public int bossElementId;
    public int kernelHp;
    public Fix64 delayTime;
    public Fix64 planeTime;
    public bool canPlaneBomb;
    public bool hasPlaneBomb;
    public World3BossState world3BossState;
    public World3BossStateSkill world3BossStateSkill;

    /// <summary>The kernel child of the drawn boss; drawing only.</summary>
    public Engine.Node? bossKernel;

    /// <summary>The immunity effect under the drawn boss; drawing only.</summary>
    public Engine.Node? bossImmuneEffect;

    /// <summary>The flying orb of the element-gain display; drawing only.</summary>
    public Engine.Node? elementEffect;

    /// <summary>Whether this boss has the second stage, the element phase and the shield.</summary>
    protected virtual bool HasElementPhase => true;

    /// <summary>The tuning entry of the pause after the turn-over, milliseconds.</summary>
    protected virtual string TurnOverPauseEntry => "224";

    private static Fix64 Now => GameData.gameLogicRunTime;

    private Fix64 AttackPause => BattleNumbers.PerMille(battleData.cfgVo?.AttackInterval ?? 0);

    public override void Init()
    {
        base.Init();
        battleData.isImmune = true;
        if (HasElementPhase)
        {
            SetShield(MonsterRows.Number(battleData.cfgVo?.ParameterValue) ?? 0);
        }

        ShowBossAppear("3", () =>
        {
            world3BossState = World3BossState.None;
            world3BossStateSkill = World3BossStateSkill.Skill0;
        });
    }

    public override void LoadAssetsComplete()
    {
        base.LoadAssetsComplete();
        bossKernel = drawnObject?.FindDeep("Kernel");
        bossKernel?.SetActive(false);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (battleData.isDead || !isReady)
        {
            return;
        }

        WatchBombs();
        if (skillBase != null || Now < delayTime)
        {
            return;
        }

        var wanted = WantedStage();
        if (world3BossState != wanted)
        {
            CancleSkill();
            StopAllAction();
            PlayAnimation("Roar");
            world3BossState = wanted;
            delayTime = Now + StageDelay;
            Effect("W3Boss_Shout", EffectTime);
        }

        if (world3BossState == World3BossState.Stage2 && bossElementId == 0)
        {
            StartElementPhase();
            return;
        }

        CycleStep();
    }

    private World3BossState WantedStage()
    {
        if (!HasElementPhase)
        {
            return World3BossState.Stage1;
        }

        var f = BattleNumbers.Of(battleData.currHp) / BattleNumbers.Of(battleData.maxHp);
        return f < Fix64.Half ? World3BossState.Stage2 : World3BossState.Stage1;
    }

    /// <summary>A set of bombs 2 s after the element phase starts with no pets, and again 2 s after the last bomb of a
    /// set has left the pet list, while the kernel stands.</summary>
    private void WatchBombs()
    {
        if (bossElementId == 0 || pets.Count != 0)
        {
            canPlaneBomb = false;
        }
        else if (!canPlaneBomb)
        {
            hasPlaneBomb = false;
            canPlaneBomb = true;
            planeTime = Now + BombDelay;
        }
        else if (Now > planeTime && !hasPlaneBomb)
        {
            hasPlaneBomb = true;
            PlaneBomb();
        }
    }

    private void StartElementPhase()
    {
        CancleSkill();
        StopAllAction();
        battleData.isImmune = true;
        kernelHp = (int)(MonsterRows.Number(battleData.cfgVo?.ParameterValue) ?? 0);
        bossElementId = SRandom.Range(1, 7);
        World3BossBomb.element = bossElementId;
        delayTime = Now + ElementDelay;
        ShowGainElement();
    }

    private void CycleStep()
    {
        var ai = AttackPause;
        switch (world3BossStateSkill)
        {
            case World3BossStateSkill.Skill0:
                Cast(0);
                world3BossStateSkill = World3BossStateSkill.Skill0Next;
                break;
            case World3BossStateSkill.Skill0Next:
                battleData.isImmune = bossElementId != 0;
                if (!battleData.isImmune)
                {
                    PlayAnimation("Dizzy");
                    if (GameData.RunRender && dizzyPos != null)
                    {
                        SkillManager.ShowEffect(dizzyPos, "Buff_Stun", (float)StunTime);
                    }

                    delayTime = Now + StunTime;
                }

                world3BossStateSkill = World3BossStateSkill.SkillReady4;
                break;
            case World3BossStateSkill.SkillReady4:
                PlayAnimation("Idle");
                Step(ai, () => PlayAnimation("AttackReady"));
                delayTime = Now + ai + ReadyExtra;
                world3BossStateSkill = World3BossStateSkill.Skill4_1;
                break;
            case World3BossStateSkill.Skill4_1:
            case World3BossStateSkill.Skill4_2:
            case World3BossStateSkill.Skill4_3:
                Cast(1);
                world3BossStateSkill++;
                break;
            case World3BossStateSkill.Skill4_1_Next:
            case World3BossStateSkill.Skill4_2_Next:
            case World3BossStateSkill.Skill4_3_Next:
                BossDisappear();
                delayTime = Now + ai;
                world3BossStateSkill++;
                break;
            case World3BossStateSkill.Skill4_4:
                Cast(2);
                world3BossStateSkill = World3BossStateSkill.Skill4_4_Next;
                break;
            case World3BossStateSkill.Skill4_4_Next:
                BossTurnOver();
                delayTime = Now + BattleNumbers.PerMille(MonsterRows.Parameter(TurnOverPauseEntry));
                world3BossStateSkill = World3BossStateSkill.Skill0;
                break;
        }
    }

    private void Cast(int index)
    {
        if (index < battleData.skills.Count)
        {
            SkillManager.UseSkill(this, battleData.skills[index].skillVo, false);
        }
    }

    private void BossDisappear()
    {
        SetVisible(false);
        battleData.isImmune = true;
        PlayAnimation("Disappear");
        Effect("W3Boss_Disappear", EffectTime);
        DestroyImmune();
        if (bossElementId != 0)
        {
            Step(AttackPause, LoadAssetsImmune);
        }
    }

    /// <summary>The vulnerable window: 5 s without immunity, the kernel shown while an element is held.</summary>
    private void BossTurnOver()
    {
        battleData.isImmune = false;
        PlayAnimation("Pull");
        DestroyImmune();
        if (bossElementId != 0)
        {
            ShowKernel(true);
        }

        Step(TurnOverTime, () =>
        {
            ShowKernel(false);
            PlayAnimation("Idle");
            battleData.isImmune = bossElementId != 0;
            if (bossElementId != 0)
            {
                LoadAssetsImmune();
            }
        });
    }

    private void BossBreak()
    {
        kernelHp = 0;
        bossElementId = 0;
        CancleSkill();
        ShowKernel(false);
        DestroyImmune();
        Effect("W3Boss_GenerateOrb", EffectTime);
        Effect("W3Boss_ImmuneBroken", EffectTime);
    }

    /// <summary>The stun after a break: the boss can be hurt; 3 s later it casts its first skill.</summary>
    private void Capture()
    {
        battleData.isImmune = false;
        DestroyImmune();
        PlayAnimation("Dizzy");
        Step(CaptureCastTime, () => Cast(0));
    }

    /// <summary>Four bombs near the quarter points of the room.</summary>
    private void PlaneBomb()
    {
        if (battleData.mapRoom is not { } room)
        {
            return;
        }

        var quarter = Fix64.Half * Fix64.Half;
        var threeQuarters = Fix64.One - quarter;
        foreach (var (fx, fy) in new[] { (quarter, quarter), (threeQuarters, quarter), (quarter, threeQuarters), (threeQuarters, threeQuarters) })
        {
            var x = room.offsetX + (int)(long)Fix64.Floor(BattleNumbers.Of((uint)room.mapSizeX) * fx);
            var y = room.offsetY + (int)(long)Fix64.Floor(BattleNumbers.Of((uint)room.mapSizeY) * fy);
            CreateBomb(new FixVector2(x, y));
        }
    }

    private void CreateBomb(FixVector2 grid)
    {
        var p = MapManager.GetPos(grid);
        var c = MapManager.FindGridByRange(p, 2, 0);
        var bombId = (battleData.cfgVo?.Id ?? 0) + 1;
        ActorFactory.CreateActor(bombId, MapManager.GetPos(c), battleData.campType, battleData.mapRoom, this, Fix64.Zero, true);
    }

    /// <summary>The element-gain display. Its player pick draws from the shared stream, so it runs on every peer,
    /// drawing or not; only the orb and the effects are drawing.</summary>
    private void ShowGainElement()
    {
        LoadAssetsImmune();
        PlayAnimation("Learn");
        var living = new List<ActorBase>();
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && data.actorBase is { battleData.isDead: false } hero)
            {
                living.Add(hero);
            }
        }

        if (living.Count == 0)
        {
            return;
        }

        Effect("W3Boss_AbsorbElement", EffectTime);
        var from = living[SRandom.Range(0, living.Count)].logicPosition.ToVector2();
        if (!SkillManager.Drawing)
        {
            return;
        }

        var to = bossKernel is { IsDestroyed: false } kernel ? new System.Numerics.Vector2(kernel.Position.X, kernel.Position.Y) : logicPosition.ToVector2();
        LoadAssetsElement(bossElementId, from);
        ContinueDo(OrbFlight, t =>
        {
            if (elementEffect is { IsDestroyed: false } orb)
            {
                var at = System.Numerics.Vector2.Lerp(from, to, (float)t);
                orb.LocalPosition = new System.Numerics.Vector3(at.X, at.Y, 0f);
            }
        }, () =>
        {
            DestroyOrb();
            Effect("W3Boss_GenerateOrb", EffectTime);
        });
    }

    /// <summary>Only the kernel takes damage while an element is held; a hit of at least its hit points breaks it and
    /// stuns the boss. Damage beyond the kernel is lost.</summary>
    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        if (bossElementId == 0)
        {
            base.ReduceHpValue(caster, damageValue);
            return;
        }

        if (GameData.RunRender)
        {
            ShowDamageEffect();
        }

        if (damageValue >= (uint)Math.Max(kernelHp, 0))
        {
            kernelHp = 0;
            bossElementId = 0;
            BossBreak();
            StopAllAction();
            Capture();
            return;
        }

        kernelHp -= (int)damageValue;
    }

    /// <summary>The common death, then every pet the boss has takes a final hit without a caster, in list order.</summary>
    public override void Die()
    {
        base.Die();
        Effect("W3BossDie", EffectTime);
        foreach (var pet in pets.ToArray())
        {
            pet.ReduceHpValue(null, BossSteps.DeathHit);
        }

        pets.Clear();
    }

    private void ShowKernel(bool show)
    {
        if (bossKernel is { IsDestroyed: false } kernel)
        {
            kernel.SetActive(show);
        }
    }

    private void LoadAssetsImmune()
    {
        if (!GameData.RunRender || isRemove || bossImmuneEffect != null || drawnObject is not { } body)
        {
            return;
        }

        ResourceManager.Instance?.LoadEffect("W3Boss_Immune", prefab =>
        {
            if (prefab != null && !isRemove && bossImmuneEffect == null && !body.IsDestroyed)
            {
                bossImmuneEffect = prefab.Instantiate(body);
            }
        });
    }

    private void LoadAssetsElement(int element, System.Numerics.Vector2 from) =>
        ResourceManager.Instance?.LoadEffect("W3Boss_ElementOrb_" + element, prefab =>
        {
            if (prefab != null && !isRemove && elementEffect == null)
            {
                elementEffect = SkillManager.Place(prefab, from);
            }
        });

    private void DestroyOrb()
    {
        if (elementEffect is { IsDestroyed: false } orb)
        {
            Engine.EngineHost.Destroy(orb);
        }

        elementEffect = null;
    }

    private void DestroyImmune()
    {
        if (bossImmuneEffect is { IsDestroyed: false } effect)
        {
            Engine.EngineHost.Destroy(effect);
        }

        bossImmuneEffect = null;
    }

    private void Effect(string name, Fix64 seconds)
    {
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect(name, logicPosition, seconds);
        }
    }

    public override void Kill()
    {
        base.Kill();
        DestroyImmune();
        DestroyOrb();
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("bossElementId", bossElementId);
        writer.Add("kernelHp", kernelHp);
        writer.Add("delayTime", delayTime);
        writer.Add("planeTime", planeTime);
        writer.Add("canPlaneBomb", canPlaneBomb);
        writer.Add("hasPlaneBomb", hasPlaneBomb);
        writer.Add("world3BossState", (long)world3BossState);
        writer.Add("world3BossStateSkill", (long)world3BossStateSkill);
    }
}

/// <summary>The world-3 boss of other level layouts: no shield, never a second stage or an element, its own pause
/// after the turn-over.</summary>
public class World3BossCut : World3Boss
{
    protected override bool HasElementPhase => false;

    protected override string TurnOverPauseEntry => "225";
}

/// <summary>The element bomb the world-3 boss places: it stands still and casts its first skill (the explosion that
/// removes it) whenever it casts nothing.</summary>
public class World3BossBomb : ActorMonster
{
    /// <summary>The element of the current element phase, shared by every bomb; written only by the boss.</summary>
    public static int element;

    [Engine.ResetStatics]
    public static void ResetStatics() => element = 0;

    public override void UpdateLogic()
    {
        if (skillBase == null && battleData.skills.Count > 0)
        {
            SkillManager.UseSkill(this, battleData.skills[0].skillVo, false);
        }
    }

    public override void LoadAssetsComplete()
    {
        base.LoadAssetsComplete();
        if (drawnObject is not { } body)
        {
            return;
        }

        for (var i = 1; i <= 6; i++)
        {
            body.FindDeep("Element" + i)?.SetActive(i == element);
        }
    }
}
