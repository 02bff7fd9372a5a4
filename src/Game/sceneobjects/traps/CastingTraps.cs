using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>Kinds of spore bursts.</summary>
public enum SporeType
{
    AddHp = 1,
    Fog = 2,
    Poison = 3,
    Ice = 4,
    electric = 5,
}

/// <summary>A turret: fires its line skill in a fixed direction, first after a delay, then its rest after each shot's
/// skill has run its duration.</summary>
/// <remarks>Row: ParamValue1 skill id (level 1), ParamValue2 "1" up, "2" down, "3" left, "4" right (anything else no
/// direction), ParamValue3 rest ms, ParamValue4 ms before the first shot. The direction follows the room's mirror code.</remarks>
public sealed class SceneTrapReleaseSkill : SceneItemBase
{
    public SkillLevelVo? skillLevelVo;
    public FixVector2 dir;
    public Fix64 releaseTime;
    public bool isReady;
    public Fix64 restTime;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        isReady = false;
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        var skillId = row.UInt(1);
        restTime = row.Seconds(3);
        var firstShot = row.Seconds(4);
        if (!row.ok)
        {
            return;
        }

        if (!SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var vo))
        {
            Log.Error($"SceneItemParameter row {sceneValueId} field ParamValue1: skill {skillId} has no level-1 row; {nameof(SceneTrapReleaseSkill)} skipped");
            Kill();
            return;
        }

        skillLevelVo = vo;
        dir = row.Text(2).Trim() switch
        {
            "1" => FixVector2.Up,
            "2" => FixVector2.Down,
            "3" => FixVector2.Left,
            "4" => FixVector2.Right,
            _ => FixVector2.Zero,
        };
        Mirror();
        DelayDo(firstShot, () => isReady = true);
    }

    public override void Mirror() => dir = TrapMath.Mirror(dir, mapRoom?.mirrorType ?? 0);

    public override void UpdateLogic()
    {
        if (isReady && GameData.gameLogicRunTime > releaseTime)
        {
            releaseTime = GameData.gameLogicRunTime + restTime + TrapMath.Seconds(skillLevelVo!.Duration);
            RealeaseSkill();
        }
    }

    /// <summary>One shot: a beam from the turret along its direction.</summary>
    public void RealeaseSkill() => new TrapSkillLine().SetData(skillLevelVo!, dir, this, logicPosition);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("dir", dir);
        writer.Add("releaseTime", releaseTime);
        writer.Add("isReady", isReady);
        writer.Add("restTime", restTime);
    }
}

/// <summary>A pressure plate that, when a player first steps on it, fills its pattern of cells with chests (while its
/// chest count allows and a roll wins) and monsters.</summary>
/// <remarks>Row: ParamValue1 the group, ParamValue2 "chest kind|most chests", ParamValue3 chest chance out of 10000,
/// ParamValue4 the pattern. A roll is drawn only while fewer chests than the most were made.</remarks>
public sealed class SceneTrapSkill : SceneItemBase
{
    private static readonly Fix64 PlateSize = Fix64.FromDouble(0.14);

    public int monsterId;
    public uint boxType;
    public int maxBoxCount;
    public int boxProbability;
    public int curBoxCount;
    public bool isTrigger;
    public List<FixVector2> offsetPosList = [];
    public Node? downStatus;
    public Node? activedStatus;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        monsterId = row.Int(1);
        boxType = unchecked((uint)row.Part(2, '|', 0));
        maxBoxCount = (int)row.Part(2, '|', 1);
        boxProbability = row.Int(3);
        offsetPosList = row.Offsets(4);
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, PlateSize, PlateSize);
        downStatus = TrapLooks.Child(this, "Down");
        activedStatus = TrapLooks.Child(this, "Active");
        TrapLooks.Show(downStatus, false);
        TrapLooks.Show(activedStatus, true);
        Mirror();
    }

    public override void Mirror() => TrapMath.Mirror(offsetPosList, mapRoom);

    public void EnterShow() => TrapLooks.Show(activedStatus, true);

    public void ExitShow()
    {
        TrapLooks.Show(activedStatus, false);
        TrapLooks.Show(downStatus, true);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (isTrigger || TrapMath.Actor(collider2DBase) is not { } actor || TrapMath.TypeOf(actor) != (uint)ActorType.Player)
        {
            return;
        }

        TrapMath.PlaySound(2023);
        isTrigger = true;
        EnterShow();
        ShowContent();
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is { } actor && TrapMath.TypeOf(actor) == (uint)ActorType.Player)
        {
            ExitShow();
        }
    }

    /// <summary>The set-off: the pattern becomes map cells, each marked, and ParameterCFG "170" ms later they fill.</summary>
    public void ShowContent()
    {
        TrapMath.PlaySound(2024);
        for (var i = 0; i < offsetPosList.Count; i++)
        {
            offsetPosList[i] = TrapMath.Cell(logicPosition, offsetPosList[i]);
            TrapLooks.Effect("W7_Env_QuakeSum", MapManager.GetPos(offsetPosList[i]), 2);
        }

        DelayDo(TrapMath.Seconds(BattleNumbers.ParameterUInt("170")), Fill);
    }

    private void Fill()
    {
        foreach (var cell in offsetPosList)
        {
            var r = curBoxCount < maxBoxCount ? SRandom.Range(0, 10000) : 10000;
            if (r < boxProbability)
            {
                DropUtil.CreateDropBox(MapManager.GetGiftId(boxType), cell);
                curBoxCount++;
            }
            else
            {
                ActorFactory.CreateMonsterGroup(unchecked((uint)monsterId), [TrapMath.RoomCell(cell, mapRoom!)], mapRoom!, 0, Fix64.Zero, false);
            }
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("monsterId", monsterId);
        writer.Add("boxType", boxType);
        writer.Add("maxBoxCount", maxBoxCount);
        writer.Add("boxProbability", boxProbability);
        writer.Add("curBoxCount", curBoxCount);
        writer.Add("isTrigger", isTrigger);
        writer.Add("offsetPosList", offsetPosList.Count);
        foreach (var cell in offsetPosList)
        {
            writer.Add("offsetPosList", cell);
        }
    }
}

/// <summary>A breakable egg: a projectile breaks it and its monster group comes out on the cells around it.</summary>
/// <remarks>Row: ParamValue1 break effect, ParamValue2 the group, ParamValue3 release offsets.</remarks>
public sealed class SceneTrapMonsterBall : SceneItemBreakItem
{
    public Animator? animator;
    public uint monsterGroup;
    public List<FixVector2> offsetPosList = [];

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (isRemove)
        {
            return;
        }

        var row = new TrapRow(RequireRow("ParamValue2"), TryParam);
        monsterGroup = row.UInt(2);
        offsetPosList = row.Offsets(3);
        if (!row.ok)
        {
            return;
        }

        animator = TrapLooks.AnimatorOf(this);
        Mirror();
    }

    public override void Mirror() => TrapMath.Mirror(offsetPosList, mapRoom);

    public override void Break()
    {
        if (isRemove)
        {
            return;
        }

        base.Break();
        CreateMonster();
    }

    public void CreateMonster()
    {
        var cells = new List<FixVector2>(offsetPosList.Count);
        foreach (var offset in offsetPosList)
        {
            cells.Add(TrapMath.RoomCell(TrapMath.Cell(logicPosition, offset), mapRoom!));
        }

        ActorFactory.CreateMonsterGroup(monsterGroup, cells, mapRoom!, 0, Fix64.Zero, false);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("monsterGroup", monsterGroup);
    }
}

/// <summary>A spore plant: a player coming close sets it off; 1.5 s later it bursts into a heal, a fog, or a lingering
/// poison, ice or lightning cloud, and it is gone its duration after the burst.</summary>
/// <remarks>Row: ParamValue1 the kind, ParamValue2 burst effect, ParamValue3 ms to removal, ParamValue4 radius × 1000 in
/// cells, ParamValue5 heal amount, fog effect or ms between pulses, ParamValue6 "buff|damage" (poison) or the buff.</remarks>
public sealed class SceneTrapSpore : SceneItemBase
{
    private static readonly Fix64 SporeRadius = Fix64.FromDouble(0.4);

    public SporeType _type;
    public Animator? _animator;
    public Fix64 damageDelayTime = Fix64.FromDouble(1.5);
    public Fix64 intervalTime;
    public string effectHpNum = "";
    public Fix64 effectMomentTime;
    public Fix64 range;
    public Fix64 fxDuration;
    public string buffID = "";
    public bool isReady;

    private uint healAmount;
    private uint cloudBuff;
    private uint cloudElement;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        _type = (SporeType)row.Int(1);
        ReadBurst(row);
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Circle(this, SporeRadius);
        _animator = TrapLooks.AnimatorOf(this);
    }

    /// <summary>The fields of the burst the kind reads, checked at set-up so that a bad row never bursts.</summary>
    private void ReadBurst(TrapRow row)
    {
        if (_type is < SporeType.AddHp or > SporeType.electric)
        {
            return;
        }

        fxDuration = row.Seconds(3);
        if (_type == SporeType.Fog)
        {
            return;
        }

        range = TrapMath.Thousandths(row.Number(4)) * MapManager.textSize;
        switch (_type)
        {
            case SporeType.AddHp:
                healAmount = row.UInt(5);
                break;
            case SporeType.Poison:
                intervalTime = row.Seconds(5);
                buffID = row.PartText(6, '|', 0);
                cloudBuff = unchecked((uint)row.Part(6, '|', 0));
                effectHpNum = row.PartText(6, '|', 1);
                cloudElement = TrapSetup.MainElement(effectHpNum);
                break;
            default:
                intervalTime = row.Seconds(5);
                buffID = row.Text(6);
                cloudBuff = row.UInt(6);
                break;
        }
    }

    /// <summary>A living player entering sets it off once: its contact goes off for good.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (m_collider2DBase is not { enable: true } || TrapMath.Actor(collider2DBase) is not { } actor || actor.battleData.isDead
            || TrapMath.TypeOf(actor) != (uint)ActorType.Player)
        {
            return;
        }

        TrapMath.SetContact(this, false);
        TrapLooks.Play(_animator, "Ready");
        DelayDo(damageDelayTime, Exploed);
    }

    /// <summary>The burst.</summary>
    public void Exploed()
    {
        TrapLooks.ShowFirstChild(this, false);
        if (_type == SporeType.Fog)
        {
            ShowEffect(sceneItemParameterVo?.ParamValue5 ?? "");
        }

        CreateEffect();
        isReady = true;
    }

    private void CreateEffect()
    {
        if (_type is < SporeType.AddHp or > SporeType.electric)
        {
            return;
        }

        ShowEffect(sceneItemParameterVo?.ParamValue2 ?? "");
        if (_type == SporeType.AddHp)
        {
            foreach (var actor in TrapSetup.UnitsWithin(mapRoom, logicPosition, range))
            {
                actor.AddHp(healAmount);
            }
        }

        DelayDo(fxDuration, Kill);
    }

    /// <summary>A lingering cloud pulses on every unit within range, the first time on the first update after the burst.</summary>
    public override void UpdateLogic()
    {
        if (!isReady || _type is not (SporeType.Poison or SporeType.Ice or SporeType.electric) || !(GameData.gameLogicRunTime > effectMomentTime))
        {
            return;
        }

        effectMomentTime = GameData.gameLogicRunTime + intervalTime;
        foreach (var actor in TrapSetup.UnitsWithin(mapRoom, logicPosition, range))
        {
            if (_type == SporeType.Poison)
            {
                actor.ReduceHp(null, effectHpNum, cloudElement, actor.logicPosition - logicPosition, Fix64.Zero, "", "");
            }

            actor.AddBuff(null, cloudBuff, 100);
        }
    }

    protected override void OnKill() => RestorePath(MapManager.GetGrid(logicPosition));

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("type", (long)_type);
        writer.Add("intervalTime", intervalTime);
        writer.Add("effectMomentTime", effectMomentTime);
        writer.Add("range", range);
        writer.Add("fxDuration", fxDuration);
        writer.Add("isReady", isReady);
    }
}
