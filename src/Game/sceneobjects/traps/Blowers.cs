using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>The elements a blower cycles through (the element ids of fire, water and cold).</summary>
public enum BlowItemType
{
    Fire = 1,
    Water = 2,
    Cold = 5,
}

/// <summary>An element blower: cycles fire, water and cold on a timer and, while its switch holds it on, breathes
/// the current element's breaths.</summary>
/// <remarks>Row: ParamValue1 elements "_", ParamValue2 skill ids "_", ParamValue3 link indexes "_", ParamValue4 ms
/// between changes. A release draws <c>SkillValue1</c> angles from the shared stream, one per breath.</remarks>
public sealed class SceneTrapBlow : SceneItemBase
{
    private static readonly Fix64 AngleJitter = 5;

    /// <summary>Every blower that exists, in creation order.</summary>
    public static readonly List<SceneTrapBlow> trapBlowLists = [];

    public List<BlowItemType> skillOrders = [];
    public List<int> skillIDs = [];
    public List<int> itemIndexs = [];
    public Fix64 changeInterval;
    public int currIndex = -1;
    public Fix64 changeTime;
    public bool isActive;
    public readonly List<RotateBlow> mainEffects = [];
    public SkillLevelVo? skillLevelVo;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        skillOrders = [.. row.Ints(1, '_').Select(v => (BlowItemType)v)];
        skillIDs = row.Ints(2, '_');
        itemIndexs = row.Ints(3, '_');
        changeInterval = row.Seconds(4);
        if (!row.ok)
        {
            return;
        }

        trapBlowLists.Add(this);
        layer = LayerType.Obstacle;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        ChangeType();
    }

    /// <summary>The next element of the cycle, after the last the first again.</summary>
    public void ChangeType()
    {
        currIndex = currIndex + 1 >= skillOrders.Count ? 0 : currIndex + 1;
        if (skillOrders.Count > 0)
        {
            ChangeSprite(skillOrders[currIndex]);
        }

        changeTime = GameData.gameLogicRunTime + changeInterval;
    }

    /// <summary>The look of an element: child 0 fire, 1 water, 2 cold; drawing only.</summary>
    public void ChangeSprite(BlowItemType currType)
    {
        if (!GameData.RunRender || drawnObject is not { IsDestroyed: false } node)
        {
            return;
        }

        foreach (var child in node.Children)
        {
            child.SetActive(false);
        }

        TrapLooks.Effect("Env_ElemSwitch", logicPosition, 2);
        var shown = currType switch
        {
            BlowItemType.Fire => 0,
            BlowItemType.Water => 1,
            BlowItemType.Cold => 2,
            _ => -1,
        };
        if (shown >= 0 && shown < node.ChildCount)
        {
            node.GetChild(shown).SetActive(true);
        }
    }

    public override void UpdateLogic()
    {
        if (GameData.gameLogicRunTime > changeTime && !isActive)
        {
            ChangeType();
        }
    }

    /// <summary>Switches the breath on (true) or off (false); a switch to the state it is in does nothing.</summary>
    public void BeTrigger(bool releaseSkill)
    {
        if (releaseSkill && !isActive)
        {
            ReleaseSkill();
        }
        else if (!releaseSkill && isActive)
        {
            EndSkill();
        }
    }

    public void ReleaseSkill()
    {
        isActive = true;
        skillLevelVo = currIndex >= 0 && currIndex < skillIDs.Count
            && SkillLevelCFG.items.TryGetValue(TableKey.Of(unchecked((uint)skillIDs[currIndex]), 1), out var vo) ? vo : null;
        if (skillLevelVo == null)
        {
            Log.Error($"SceneItemParameter row {sceneValueId} field ParamValue2: element {currIndex + 1} has no skill with a level-1 row; the blower cannot breathe it");
            return;
        }

        ShowEffect();
    }

    /// <summary>The breaths of a release: breath i starts i × r degrees from straight up, r drawn for every breath.</summary>
    public void ShowEffect()
    {
        var vo = skillLevelVo!;
        var a = TrapMath.Thousandths(vo.Angle);
        for (var i = 0; i < vo.SkillValue1; i++)
        {
            var r = SRandom.Range(a - AngleJitter, a + AngleJitter);
            var angle = r * i;
            var direction = (EQuaternion.AngleAxis(angle, FixVector3.Forward) * FixVector3.Up).ToFixVector2();
            var breath = new RotateBlow();
            breath.SetData(vo, direction, this, logicPosition + direction);
            mainEffects.Add(breath);
        }
    }

    /// <summary>Ends the breaths, last first; the cycle resumes one interval later.</summary>
    public void EndSkill()
    {
        changeTime = GameData.gameLogicRunTime + changeInterval;
        for (var i = mainEffects.Count - 1; i >= 0; i--)
        {
            mainEffects[i].Kill();
        }

        mainEffects.Clear();
        isActive = false;
    }

    /// <summary>Leaves the register; its breaths run on until the level's clean-up.</summary>
    protected override void OnKill() => trapBlowLists.Remove(this);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("skillOrders", skillOrders.Count);
        writer.Add("currIndex", currIndex);
        writer.Add("changeInterval", changeInterval);
        writer.Add("changeTime", changeTime);
        writer.Add("isActive", isActive);
        writer.Add("mainEffects", mainEffects.Count);
        foreach (var breath in mainEffects)
        {
            writer.Add("mainEffects", RunStateWriter.IndexOf(breath));
        }
    }
}

/// <summary>The floor switch of blowers: every contact start of a walking living unit flips it and its blowers.</summary>
public sealed class SceneTrapBlowControl : SceneItemBase
{
    private static readonly Fix64 SwitchSize = Fix64.FromDouble(0.14);

    public List<int> matchIndexs = [];
    public readonly List<SceneTrapBlow> blowItems = [];
    public bool isOn;
    public Node? active;
    public Node? down;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        isOn = false;
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        matchIndexs = row.Ints(1, '_');
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, SwitchSize, SwitchSize);
        active = TrapLooks.Child(this, "Active");
        down = TrapLooks.Child(this, "Down");
        DelayDo(Fix64.One, InitController);
    }

    public void InitController() => blowItems.AddRange(TrapLinks.Link(SceneTrapBlow.trapBlowLists, mapRoom, matchIndexs, b => b.itemIndexs));

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is not { } actor || actor.battleData.isDead || TrapMath.Flies(actor))
        {
            return;
        }

        isOn = !isOn;
        TrapLooks.Show(active, !isOn);
        TrapLooks.Show(down, isOn);
        foreach (var blower in blowItems)
        {
            blower.BeTrigger(isOn);
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isOn", isOn);
        writer.Add("blowItems", blowItems.Count);
        foreach (var blower in blowItems)
        {
            writer.Add("blowItems", RunStateWriter.IndexOf(blower));
        }
    }
}

/// <summary>A bouncer: a solid block on one point, or a mover over a loop of cells; its bouncer body does the hitting.</summary>
/// <remarks>Row: ParamValue1 the path (cell-offset list), ParamValue2 speed × 1000, ParamValue3 rest ms, ParamValue4
/// buff ids, ParamValue5 damage text.</remarks>
public sealed class SceneTrapBouncyBall : SceneItemBase
{
    private static readonly Fix64 BouncySize = Fix64.FromDouble(0.21);

    public readonly TrapPath path = new();
    public Animator? animator;
    public SceneItemBouncy? bouncy;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        path.offsetPosList = row.Offsets(1);
        path.speed = TrapMath.Thousandths(row.Number(2));
        path.pauseTime = row.Seconds(3);
        if (!row.ok || !TrapSetup.HasWaypoints(this, path, "ParamValue1"))
        {
            return;
        }

        if (path.offsetPosList.Count == 1)
        {
            layer = LayerType.Obstacle;
            TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        }
        else
        {
            MapManager.SetPathData(MapManager.GetGrid(logicPosition), true);
        }

        bouncy = new SceneItemBouncy();
        bouncy.SetData(logicPosition, LayerType.Skill, ColliderType.Rect, BouncySize, this, row.Text(4), row.Text(5));
        bouncy.onHit = PlayColliderAnimation;
        animator = TrapLooks.AnimatorOf(this);
        Mirror();
        path.UpdateDirect();
    }

    public override void Mirror() => path.Build(mapRoom, logicPosition);

    public override void UpdateLogic()
    {
        if (!path.Resting)
        {
            path.Step(this, path.Arrived(logicPosition));
        }
    }

    /// <summary>The hit look when its bouncer strikes a unit; drawing only.</summary>
    public void PlayColliderAnimation() => TrapLooks.Play(animator, "Attack");

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        path.WriteLogicState(writer);
        writer.Add("bouncy", RunStateWriter.IndexOf(bouncy));
    }
}

/// <summary>A bubble machine: one bubble of the row it names every interval, the first on the first logic frame.</summary>
public sealed class SceneTrapBubbleMachine : SceneItemBase
{
    public BubbleType bubbleType;
    public Fix64 intervalTime;
    public Fix64 shotTime;
    public uint bubbleRowId;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        bubbleType = (BubbleType)row.Int(1);
        intervalTime = row.Seconds(2);
        bubbleRowId = row.UInt(3);
    }

    public override void UpdateLogic()
    {
        if (GameData.gameLogicRunTime > shotTime)
        {
            shotTime = GameData.gameLogicRunTime + intervalTime;
            new SceneItemBubble().SetItemData(mapRoom!, bubbleRowId, logicPosition);
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("bubbleType", (long)bubbleType);
        writer.Add("intervalTime", intervalTime);
        writer.Add("shotTime", shotTime);
        writer.Add("bubbleRowId", bubbleRowId);
    }
}

/// <summary>A chicken house: when the chicken boss rams it, it breaks once and releases a drawn number of monsters.</summary>
public sealed class SceneTrapChikenHouse : SceneItemBase
{
    private static readonly Fix64 HouseRadius = Fix64.FromDouble(0.15);

    /// <summary>Every chicken house that exists, in creation order (broken ones stay).</summary>
    public static readonly List<SceneTrapChikenHouse> houses = [];

    public Node? newOne;
    public Node? beBroken;
    public bool damaged;

    /// <summary>Reads no row: the monster count comes from the tuning table.</summary>
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        layer = LayerType.Obstacle;
        TrapMath.Circle(this, HouseRadius);
        houses.Add(this);
        newOne = TrapLooks.Child(this, "New");
        beBroken = TrapLooks.Child(this, "Broken");
    }

    /// <summary>Breaks the house once: n drawn from ParameterCFG "175" min to max, both ends possible.</summary>
    public void BreakOut(ActorBase caster, uint id)
    {
        if (damaged || caster.battleData.isDead)
        {
            return;
        }

        damaged = true;
        TrapMath.SetContact(this, false);
        TrapLooks.Effect("MadChick_HomeBreak", logicPosition, 2);
        var bounds = TableText.UInts(BattleNumbers.Parameter("175"), '|');
        var n = SRandom.Range((int)bounds[0], (int)bounds[1] + 1);
        for (var i = 0; i < n; i++)
        {
            ActorFactory.CreateActor(id, logicPosition, CampType.Monster, mapRoom, caster, Fix64.Zero, false);
        }

        TrapLooks.Show(newOne, false);
        TrapLooks.Show(beBroken, true);
    }

    protected override void OnKill() => houses.Remove(this);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damaged", damaged);
    }
}

/// <summary>A thorny cactus: its thorn hurts whoever touches it; hits and a fire wear it down in three stages.</summary>
/// <remarks>Row: ParamValue1 removal effect, ParamValue2 thorn damage text, ParamValue3 fire effect (3 s), ParamValue4
/// ms between thorn hits. It is registered as a burnable but never burns.</remarks>
public sealed class SceneTrapDamageCacti : SceneItemBurn
{
    private static readonly Fix64 ThornSize = Fix64.FromDouble(0.15);
    private static readonly Fix64 FireEffectSeconds = 3;

    public Node? unDamage;
    public Node? littleDamage;
    public Node? fullDamage;
    public SceneItemThorn? thorn;
    public bool canfire;
    public Fix64 damageInterval;
    public int curType;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue2"), TryParam);
        damageInterval = row.Seconds(4);
        if (!row.ok)
        {
            return;
        }

        canfire = true;
        curType = 1;
        layer = LayerType.Obstacle;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        thorn = new SceneItemThorn();
        thorn.SetData(logicPosition, LayerType.Skill, ColliderType.Rect, ThornSize, row.Text(2), damageInterval);
        unDamage = TrapLooks.Child(this, "undamage");
        littleDamage = TrapLooks.Child(this, "LittleDamage");
        fullDamage = TrapLooks.Child(this, "FullDamage");
    }

    /// <summary>The look of a stage: 1 unhurt, 2 a little, 3 fully; drawing only.</summary>
    public void ShowSetTrue(int stage)
    {
        TrapLooks.Show(unDamage, stage == 1);
        TrapLooks.Show(littleDamage, stage == 2);
        TrapLooks.Show(fullDamage, stage == 3);
    }

    /// <summary>A hit: after a fire it is removed at once, else it wears one stage and goes 1 s after the third.</summary>
    public override void Break()
    {
        if (!canfire)
        {
            Kill();
            return;
        }

        Wear();
    }

    /// <summary>The first fire only: the fire look, then one stage at once and one a second, removed after the third.</summary>
    public override void Fire()
    {
        if (!canfire)
        {
            return;
        }

        canfire = false;
        LoadFireEffect();
        FireShowRender();
    }

    public override void LoadFireEffect() => TrapLooks.Effect(sceneItemParameterVo?.ParamValue3 ?? "", logicPosition, FireEffectSeconds);

    private void FireShowRender()
    {
        if (Wear())
        {
            DelayDo(Fix64.One, FireShowRender);
        }
    }

    /// <summary>One stage more; true while the third is not reached (the third removes it 1 s later).</summary>
    private bool Wear()
    {
        if (curType >= 3)
        {
            return false;
        }

        curType++;
        ShowSetTrue(curType);
        if (curType == 3)
        {
            DelayDo(Fix64.One, Kill);
            return false;
        }

        return true;
    }

    protected override void OnKill()
    {
        base.OnKill();
        ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");
        thorn?.Kill();
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("canfire", canfire);
        writer.Add("damageInterval", damageInterval);
        writer.Add("curType", curType);
        writer.Add("thorn", RunStateWriter.IndexOf(thorn));
    }
}
