using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The world-2 boss's hit-point stage.</summary>
public enum World2BossState
{
    None = 0,
    Stage1 = 1,
    Stage2 = 2,
    Stage3 = 3,
    Dead = 4,
}

/// <summary>The strength of the world-2 boss's wind.</summary>
public enum World2BossWindState
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
    Level4 = 3,
}

/// <summary>The world-2 boss: it never walks; it pushes the heroes with a wind, drops ice near them, summons while its
/// room is nearly empty, sweeps a band of frozen water down the room at the strong wind levels and claps its two
/// fists on a hero's row. Entering a lower stage pulls every hero back to where they started.</summary>
public class World2Boss : ControlProofBoss
{
    private static readonly Fix64 WindInterval = 15;
    private static readonly Fix64 SummonInterval = Fix64.FromSingle(10f);
    private static readonly Fix64 BandInterval = Fix64.FromSingle(0.1f);
    private static readonly Fix64 ChangeTime = Fix64.FromSingle(3.5f);
    private static readonly Fix64 PullDelay = 2;
    private static readonly Fix64 PullTime = 1;
    private static readonly Fix64 BodyRadius = Fix64.FromDouble(0.2);
    private static readonly Fix64 LowStage = Fix64.FromSingle(0.3f);
    private static readonly Fix64 HighStage = Fix64.FromSingle(0.7f);
    private static readonly Fix64 CutStage = Fix64.FromSingle(0.5f);
    private const int BandRows = 15;
    private const int FistCells = 9;

    /// <summary>The camera shake of a stage change: real seconds, strength and vibrato.</summary>
    private const float ShakeSeconds = 2f;
    private const float ShakeStrength = 0.2f;
    private const int ShakeVibrato = 20;

    public Fix64 frezonTime;
    public Fix64 dropIceTime;
    public Fix64 callMonsterTime;
    public Fix64 changeWindDirectTime;
    public int windDirect = 1;
    public FixVector2 windMoveOffset;
    public int frezonMapSizeY;
    public World2BossState bossState;
    public World2BossWindState windState;
    public World2BossHand? world2BossHand1;
    public World2BossHand? world2BossHand2;
    public bool changeState;

    // Drawing only: the stone shield, the kernel, the stage-2 drop effect, the stage looks (1 to 3 and death) and the
    // wind effects on the camera.
    public Node? bossStone;
    public Node? bossKernel;
    public Node? bossDropEffect;
    public readonly List<Node?> bossStates = [];
    public readonly List<Node> windEffects = [];

    /// <summary>Two stages split at one half, never a third (the other level layouts' boss).</summary>
    protected virtual bool TwoStages => false;

    public override void Init()
    {
        base.Init();
        ShowBossAppear("2", () =>
        {
            LoadAssets();
            UpdateStatus();
            var size = MapManager.textSize;
            var record = battleData.skills[0].skillVo;
            world2BossHand1 = new World2BossHand();
            world2BossHand1.SetData(this, record, logicPosition + new FixVector2(-FistCells * size, Fix64.Zero), true);
            world2BossHand2 = new World2BossHand();
            world2BossHand2.SetData(this, record, logicPosition + new FixVector2(FistCells * size, Fix64.Zero), false);
            world2BossHand1.otherWorld2BossHand = world2BossHand2;
            world2BossHand2.otherWorld2BossHand = world2BossHand1;
        });
        m_collider2DBase?.SetSize(BodyRadius, Fix64.Zero, Fix64.Zero);
        battleData.isImmune = false;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (changeState || battleData.isDead || bossState == World2BossState.None)
        {
            return;
        }

        ChangeWind();
        CallMonster();
        FrezonWater();
        CreateDropIce();
        WindMoveActor();
    }

    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        base.ReduceHpValue(caster, damageValue);
        UpdateStatus();
    }

    /// <summary>A fist struck the boss: the stone shield, when up, comes off.</summary>
    public void ShieldBreak()
    {
        if (battleData.isImmune)
        {
            battleData.isImmune = false;
            Show(bossStone, false);
        }
    }

    /// <summary>Keeps the drawn parts the stages show and hide, when the boss is drawn.</summary>
    public void LoadAssets()
    {
        if (!GameData.RunRender || drawnObject is not { } body)
        {
            return;
        }

        bossStone = body.FindDeep("BossStone");
        bossKernel = body.FindDeep("BossKernel");
        bossDropEffect = body.FindDeep("BossDropEffect");
        bossStates.Clear();
        for (var i = 1; i <= 4; i++)
        {
            bossStates.Add(body.FindDeep("BossState" + i));
        }
    }

    private static void Show(Node? part, bool show)
    {
        if (part is { IsDestroyed: false })
        {
            part.SetActive(show);
        }
    }

    /// <summary>Shows or hides stage look <paramref name="stage"/> (1 to 3; 4 is the look of death).</summary>
    private void ShowState(int stage, bool show)
    {
        if (stage <= bossStates.Count)
        {
            Show(bossStates[stage - 1], show);
        }
    }

    /// <summary>The wind's effect on the camera for its level, facing the way it blows; drawing only.</summary>
    private void LoadWindEffect()
    {
        if (!GameData.RunRender || EngineHost.Current == null)
        {
            return;
        }

        DestroyWindEffects();
        var name = $"W2BossWindLv{(int)windState + 1}{(windDirect == 1 ? "Left" : "Right")}";
        ResourceManager.Instance?.LoadEffect(name, prefab =>
        {
            if (prefab == null || isRemove || Presentation.CameraRig?.mainCamera?.Node is not { } camera)
            {
                return;
            }

            // The other layouts' boss keeps one wind effect, the last to arrive.
            if (TwoStages)
            {
                DestroyWindEffects();
            }

            var effect = prefab.Instantiate(camera);
            effect.LocalPosition = new System.Numerics.Vector3(0f, 0f, 1f);
            windEffects.Add(effect);
        });
    }

    private void DestroyWindEffects()
    {
        foreach (var effect in windEffects)
        {
            EngineHost.Destroy(effect);
        }

        windEffects.Clear();
    }

    public override void Kill()
    {
        base.Kill();
        DestroyWindEffects();
    }

    private void ChangeWind()
    {
        if (!BossSteps.Due(ref changeWindDirectTime, WindInterval))
        {
            return;
        }

        if (bossState == World2BossState.Stage2)
        {
            windState = SRandom.Range(0, 10000) < 5001 ? World2BossWindState.Level3 : World2BossWindState.Level2;
        }

        windDirect = SRandom.Range(0, 10000) < 5001 ? 1 : -1;
        frezonMapSizeY = (battleData.mapRoom?.mapSizeY ?? 0) - 1;
        var s = windState switch
        {
            World2BossWindState.Level1 => 0.004,
            World2BossWindState.Level2 => 0.008,
            World2BossWindState.Level3 => 0.012,
            _ => 0.016,
        };
        windMoveOffset = new FixVector2(Fix64.FromDouble(windDirect * s), Fix64.FromDouble(-s));
        LoadWindEffect();
    }

    private void CallMonster()
    {
        if (!BossSteps.Due(ref callMonsterTime, SummonInterval))
        {
            return;
        }

        var room = battleData.mapRoom;
        if (room != null && room.allUnits.TryGetValue(CampType.Monster, out var monsters) && monsters.Count <= 2)
        {
            var group = battleData.skills[2].skillVo.SkillValue1;
            ActorFactory.CreateMonsterGroup(group, [.. room.mapScene?.monsterPos ?? []], room, 0, Fix64.Zero, true);
        }
    }

    /// <summary>One step of the band of frozen water sweeping down the room, at the two strongest wind levels.</summary>
    private void FrezonWater()
    {
        var room = battleData.mapRoom;
        if (room == null || windState is not (World2BossWindState.Level3 or World2BossWindState.Level4))
        {
            return;
        }

        var k = windDirect == -1 ? 1 : 2;
        if (frezonMapSizeY <= -(room.mapSizeY * k))
        {
            return;
        }

        if (!BossSteps.Due(ref frezonTime, BandInterval))
        {
            return;
        }

        for (var i = 0; i < room.mapSizeX; i++)
        {
            var c = frezonMapSizeY + (i * windDirect);
            for (var j = 0; j < room.mapSizeY; j++)
            {
                if (c < j && j < c + BandRows)
                {
                    FrezonWater(room, i, j);
                }
            }
        }

        frezonMapSizeY -= 1;
    }

    private static void FrezonWater(MapRoom room, int x, int y)
    {
        var cell = new FixVector2(x + room.offsetX, y + room.offsetY);
        if (!MapManager.OnWater(cell))
        {
            return;
        }

        if (SceneTerrainWaterFrezon.waterFrezons.TryGetValue(cell, out var ice))
        {
            ice.Frezon();
        }
        else
        {
            new SceneTerrainWaterFrezon().SetData(cell, false);
        }
    }

    private void CreateDropIce()
    {
        var now = GameData.gameLogicRunTime;
        if (now <= dropIceTime)
        {
            return;
        }

        var record = battleData.skills[1].skillVo;
        dropIceTime = now + BattleNumbers.PerMille(record.CD);
        BossSteps.DropIceNear(this, record);
    }

    /// <summary>Every living hero, those that left included, drifts with the wind.</summary>
    private void WindMoveActor()
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isDead && data.actorBase is { } hero)
            {
                hero.UpdatePosition(windMoveOffset);
            }
        }
    }

    private void UpdateStatus()
    {
        var f = (Fix64)battleData.currHp / (Fix64)battleData.maxHp;
        if (battleData.isDead)
        {
            if (bossState != World2BossState.Dead)
            {
                bossState = World2BossState.Dead;
                Show(bossKernel, false);
                ShowState(3, false);
                ShowState(4, true);
            }
        }
        else if (!TwoStages && f < LowStage)
        {
            if (bossState != World2BossState.Stage3)
            {
                ChangeState();
                battleData.isImmune = true;
                bossState = World2BossState.Stage3;
                windState = World2BossWindState.Level4;
                Show(bossStone, true);
                ShowState(2, false);
                ShowState(3, true);
            }
        }
        else if (f >= (TwoStages ? CutStage : HighStage))
        {
            if (bossState != World2BossState.Stage1)
            {
                bossState = World2BossState.Stage1;
                windState = World2BossWindState.Level1;
                Show(bossStone, false);
                Show(bossDropEffect, false);
                ShowState(1, true);
            }
        }
        else if (bossState != World2BossState.Stage2)
        {
            ChangeState();
            bossState = World2BossState.Stage2;
            windState = World2BossWindState.Level2;
            Show(bossStone, false);
            Show(bossDropEffect, true);
            ShowState(1, false);
            ShowState(2, true);
        }
    }

    private void ChangeState()
    {
        changeState = true;
        MoveToBirth();
        ShakeCamera();
    }

    /// <summary>Drawing clients only: the logic pauses while the camera shakes for 2 s of real time without
    /// following; then it follows again and the push effect shows at the boss. The frames after the pause compute what
    /// they would have without it.</summary>
    private void ShakeCamera()
    {
        if (!GameData.RunRender || EngineHost.Current == null || Presentation.CameraRig is not { } camera || camera.trans is not { } rig)
        {
            return;
        }

        TimeScaleHold.HoldFor(ShakeSeconds);
        camera.canCameraMove = false;
        rig.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, randomness: 90f, snapping: false, fadeOut: true)
            .SetUnscaledTime()
            .OnComplete(() =>
            {
                camera.canCameraMove = true;
                SkillManager.ShowEffect("W2BossPush", logicPosition, 2);
            });
    }

    /// <summary>Holds every hero that has not left, makes them immune and, after 2 s, pulls them back to where they
    /// started the level over 1 s.</summary>
    private void MoveToBirth()
    {
        foreach (var hero in BossSteps.Heroes())
        {
            hero.battleData.isImmune = true;
            hero.SetForbid(true, false);
            hero.CancleSkill();
        }

        Step(ChangeTime, () => changeState = false);
        Step(PullDelay, () => ContinueDo(
            PullTime,
            t =>
            {
                foreach (var hero in BossSteps.Heroes())
                {
                    hero.logicPosition = FixVector2.Lerp(hero.logicPosition, hero.originPos, t);
                }
            },
            () =>
            {
                foreach (var hero in BossSteps.Heroes())
                {
                    hero.battleData.isImmune = false;
                    hero.SetForbid(false, false);
                }
            }));
    }

    /// <summary>Killed by damage: the fists go, then the room's monsters take the sweep.</summary>
    public override void DamageDie()
    {
        base.DamageDie();
        world2BossHand1?.Kill();
        world2BossHand2?.Kill();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("frezonTime", frezonTime);
        writer.Add("dropIceTime", dropIceTime);
        writer.Add("callMonsterTime", callMonsterTime);
        writer.Add("changeWindDirectTime", changeWindDirectTime);
        writer.Add("windDirect", windDirect);
        writer.Add("windMoveOffset", windMoveOffset);
        writer.Add("frezonMapSizeY", frezonMapSizeY);
        writer.Add("bossState", (long)bossState);
        writer.Add("windState", (long)windState);
        writer.Add("changeState", changeState);
    }
}

/// <summary>The world-2 boss of other level layouts: two stages split at one half, so no stone shield.</summary>
public class World2BossCut : World2Boss
{
    protected override bool TwoStages => true;
}
