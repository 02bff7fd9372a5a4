using Game.Battle;

namespace Game.SceneObjects;

/// <summary>Base of the sensor traps: two unit-type filters, the fly flag and the armed flag, and the trigger cycle
/// they share (contact, warning, delayed strike).</summary>
/// <remarks>
/// Row: ParamValue1 "fly|delay ms|reset ms|damage|element|size × 1000[|tick ms]", ParamValue2 "damage types|trigger
/// types" with "_" inside each part. Draws no random numbers; struck lists are walked from the last entry.
/// </remarks>
public class SceneTrapTriggerBase : SceneItemBase
{
    public List<uint> damageTypes = [];
    public List<uint> triggerTypes = [];
    public bool flyCanTrigger;
    public bool canBeTriggered;

    public Fix64 damageDelayTime;

    /// <summary>The reset delay; the lava's stage time.</summary>
    public Fix64 resetDelayTime;
    public uint damageValue;
    public uint damageMainElement;

    /// <summary>Field 6 of ParamValue1: the contact size × 1000, in the units each item gives it.</summary>
    public long contactSize;

    /// <summary>Units tracked while their contact lasts (rock fall, icicle, spikes).</summary>
    public readonly List<ActorBase> damageLists = [];

    /// <summary>The item tracks the units touching it.</summary>
    protected virtual bool Tracks => false;

    /// <summary>The base set-up and the row; false when the row failed (the item is then removed).</summary>
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        canBeTriggered = true;
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        if (!row.ok)
        {
            return;
        }

        damageTypes = row.UInts(2, '|', 0, '_');
        triggerTypes = row.UInts(2, '|', 1, '_');
        flyCanTrigger = row.Part(1, '|', 0) == 1;
        damageDelayTime = TrapMath.Seconds(row.Part(1, '|', 1));
        resetDelayTime = TrapMath.Seconds(row.Part(1, '|', 2));
        damageValue = unchecked((uint)row.Part(1, '|', 3));
        damageMainElement = unchecked((uint)row.Part(1, '|', 4));
        contactSize = row.Part(1, '|', 5);
        ReadRow(row);
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        MakeContact();
        LoadAssets();
    }

    /// <summary>The item's own fields of the row.</summary>
    protected virtual void ReadRow(TrapRow row)
    {
    }

    /// <summary>The contact area of the item, in its own units.</summary>
    protected virtual void MakeContact() => TrapMath.Circle(this, TrapMath.Thousandths(contactSize) * MapManager.textSize);

    /// <summary>Re-arms; empty in the base.</summary>
    public virtual void ResetStatus()
    {
    }

    /// <summary>The delayed strike; empty in the base.</summary>
    public virtual void TriggerEffect()
    {
    }

    /// <summary>Finds the drawn parts; empty in the base.</summary>
    public virtual void LoadAssets()
    {
    }

    /// <summary>Every living unit of the room whose type is a damage type.</summary>
    public virtual List<ActorBase> GetDamageList()
    {
        var list = new List<ActorBase>();
        if (mapRoom == null)
        {
            return list;
        }

        foreach (var actor in BattleUtil.GetAllUnits(mapRoom))
        {
            if (actor != null && !actor.battleData.isDead && damageTypes.Contains(TrapMath.TypeOf(actor)))
            {
                list.Add(actor);
            }
        }

        return list;
    }

    /// <summary>As <see cref="GetDamageList"/>, within <paramref name="range"/> cells (a unit at exactly the range stays).</summary>
    public virtual List<ActorBase> GetDamageListWithRange(Fix64 range)
    {
        var reach = range * MapManager.textSize;
        var list = GetDamageList();
        list.RemoveAll(a => FixVector2.Distance(a.logicPosition, logicPosition) > reach);
        return list;
    }

    /// <summary>The warning shown when the trap is set off.</summary>
    protected virtual void Warn()
    {
    }

    /// <summary>Extra conditions of the item for being set off.</summary>
    protected virtual bool MaySetOff() => true;

    /// <summary>A contact start of a living unit: tracked (when the item tracks), then the set-off test.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is not { } actor)
        {
            return;
        }

        if (Tracks)
        {
            if (actor.battleData.isDead)
            {
                return;
            }

            if (damageTypes.Contains(TrapMath.TypeOf(actor)) && !damageLists.Contains(actor))
            {
                damageLists.Add(actor);
            }
        }

        OnContact(actor);
        if (!actor.battleData.isDead && (flyCanTrigger || !TrapMath.Flies(actor)) && triggerTypes.Contains(TrapMath.TypeOf(actor))
            && canBeTriggered && MaySetOff())
        {
            canBeTriggered = false;
            Warn();
            DelayDo(damageDelayTime, TriggerEffect);
        }
    }

    /// <summary>What a contact start does besides tracking and the set-off test.</summary>
    protected virtual void OnContact(ActorBase actor)
    {
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (Tracks && TrapMath.Actor(collider2DBase) is { } actor && !actor.battleData.isDead)
        {
            damageLists.Remove(actor);
        }
    }

    /// <summary>The plain damage of the trap on one unit.</summary>
    protected void Strike(ActorBase actor) => actor.ReduceHp(null, damageValue, damageMainElement, "", "");

    /// <summary>The warning of a fall: its effect, then the animation "Ready".</summary>
    protected void WarnOfFall(string effect, Engine.Animator? animator)
    {
        TrapLooks.Effect(effect, logicPosition, 2);
        TrapLooks.Play(animator, "Ready");
    }

    /// <summary>A fall: the first child hidden, its effect, then the tracked units within range struck.</summary>
    protected void Fall(string effect, Fix64 range, Action<ActorBase> strike)
    {
        TrapLooks.ShowFirstChild(this, false);
        TrapLooks.Effect(effect, logicPosition, 2);
        StrikeTracked(range, strike);
    }

    /// <summary>Strikes the listed units within <paramref name="range"/> cells, from the last to the first.</summary>
    protected void StrikeTracked(Fix64 range, Action<ActorBase> strike)
    {
        var reach = range * MapManager.textSize;
        for (var i = damageLists.Count - 1; i >= 0; i--)
        {
            if (i < damageLists.Count && FixVector2.Distance(damageLists[i].logicPosition, logicPosition) <= reach)
            {
                strike(damageLists[i]);
            }
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageTypes", damageTypes);
        writer.Add("triggerTypes", triggerTypes);
        writer.Add("flyCanTrigger", flyCanTrigger);
        writer.Add("canBeTriggered", canBeTriggered);
        writer.Add("damageDelayTime", damageDelayTime);
        writer.Add("resetDelayTime", resetDelayTime);
        writer.Add("damageValue", damageValue);
        writer.Add("damageMainElement", damageMainElement);
        writer.Add("contactSize", contactSize);
        writer.Add("damageLists", damageLists.Count);
        foreach (var actor in damageLists)
        {
            writer.Add("damageLists", RunStateWriter.IndexOf(actor));
        }
    }
}

/// <summary>Spikes that rise when set off and strike the tracked units within 0.8 cell; re-arm after the reset.</summary>
public sealed class SceneTrapTriggerLurkerItem : SceneTrapTriggerBase
{
    private static readonly Fix64 Reach = Fix64.FromDouble(0.8);

    public bool isUp;
    public Engine.Node? upStatus;
    public Engine.Node? downStatus;

    protected override bool Tracks => true;

    /// <summary>A square box of field 6 / 1000 world units.</summary>
    protected override void MakeContact()
    {
        var side = TrapMath.Thousandths(contactSize);
        TrapMath.Box(this, side, side);
    }

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        isUp = false;
        base.SetItemData(mapRoom, sceneValueId, pos);
    }

    public override void LoadAssets()
    {
        upStatus = TrapLooks.Child(this, "UpStatus");
        downStatus = TrapLooks.Child(this, "DownStatus");
    }

    protected override bool MaySetOff() => !isUp;

    /// <summary>Raised spikes hurt a damage-type unit at once, once per contact start.</summary>
    protected override void OnContact(ActorBase actor)
    {
        if (isUp && !actor.battleData.isDead && damageTypes.Contains(TrapMath.TypeOf(actor)))
        {
            Strike(actor);
        }
    }

    public override void TriggerEffect()
    {
        isUp = true;
        TrapLooks.Effect("Env_trapSenseSmoke", logicPosition, 2);
        TrapLooks.Show(upStatus, true);
        TrapLooks.Show(downStatus, false);
        StrikeTracked(Reach, Strike);
        DelayDo(resetDelayTime, ResetStatus);
    }

    public override void ResetStatus()
    {
        TrapLooks.Effect("Env_trapSenseSmoke", logicPosition, 2);
        canBeTriggered = true;
        isUp = false;
        damageLists.Clear();
        TrapLooks.Show(upStatus, false);
        TrapLooks.Show(downStatus, true);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isUp", isUp);
    }
}

/// <summary>A stinging cactus: strikes every damage-type unit within its range, then re-arms.</summary>
public sealed class SceneTrapTriggerCactusItem : SceneTrapTriggerBase
{
    public Fix64 damageRange;
    public Engine.Animator? _animator;

    protected override void ReadRow(TrapRow row) => damageRange = TrapMath.Thousandths(row.Number(3));

    public override void LoadAssets() => _animator = TrapLooks.AnimatorOf(this);

    protected override void Warn() => TrapLooks.Play(_animator, "Ready");

    public override void TriggerEffect()
    {
        TrapLooks.Effect("Env_trapCactusSting", logicPosition, 2);
        var list = GetDamageListWithRange(damageRange);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            Strike(list[i]);
        }

        DelayDo(Fix64.One, () => TrapLooks.Play(_animator, "Idle"));
        DelayDo(resetDelayTime, ResetStatus);
    }

    public override void ResetStatus() => canBeTriggered = true;

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageRange", damageRange);
    }
}

/// <summary>A rock fall: strikes the tracked units within range once, then starts an earthquake in its room.</summary>
public sealed class SceneTrapTriggerEarthShakeItem : SceneTrapTriggerBase
{
    public Fix64 damageRange;
    public Engine.Animator? _animator;

    protected override bool Tracks => true;

    protected override void ReadRow(TrapRow row) => damageRange = TrapMath.Thousandths(row.Number(3));

    public override void LoadAssets() => _animator = TrapLooks.AnimatorOf(this);

    protected override void Warn() => WarnOfFall("Env_trapRockFallPre", _animator);

    public override void TriggerEffect()
    {
        Fall("Env_trapRockFall", damageRange, Strike);
        new World7Shake().StartShake(mapRoom!, logicPosition);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageRange", damageRange);
    }
}

/// <summary>A falling icicle: the tracked units within range get its buff once; no damage.</summary>
public sealed class SceneTrapTriggerIcePitonItem : SceneTrapTriggerBase
{
    public Fix64 damageRange;
    public uint buffId;
    public Engine.Animator? _animator;

    protected override bool Tracks => true;

    protected override void ReadRow(TrapRow row)
    {
        damageRange = TrapMath.Thousandths(row.Number(3));
        buffId = row.UInt(4);
    }

    public override void LoadAssets() => _animator = TrapLooks.AnimatorOf(this);

    protected override void Warn() => WarnOfFall("Env_trapIceFallPre", _animator);

    public override void TriggerEffect() => Fall("Env_trapIceFall", damageRange, a => a.AddBuff(null, buffId, 100));

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageRange", damageRange);
        writer.Add("buffId", buffId);
    }
}

/// <summary>A lava fall: two stages of ticks over two ranges, then it removes itself.</summary>
public sealed class SceneTrapTriggerLavaItem : SceneTrapTriggerBase
{
    /// <summary>The lava's stages.</summary>
    public enum Stages
    {
        first = 0,
        second = 1,
    }

    public Fix64 firstDMGRange;
    public Fix64 secondDMGRange;
    public Fix64 damageInterval;
    public uint buffId;
    public uint buffFigure;
    public Fix64 damageTime;
    public bool isLava;
    public Engine.Animator? _animator;
    public Stages curStage;

    /// <summary>The length of each stage (field 3 of ParamValue1).</summary>
    public Fix64 statusDelayTime => resetDelayTime;

    /// <summary>A circle of field 6 / 1000 world units: the lava's size is not in cells.</summary>
    protected override void MakeContact() => TrapMath.Circle(this, TrapMath.Thousandths(contactSize));

    protected override void ReadRow(TrapRow row)
    {
        damageInterval = TrapMath.Seconds(row.Part(1, '|', 6));
        firstDMGRange = TrapMath.Thousandths(row.Part(3, '|', 0));
        secondDMGRange = TrapMath.Thousandths(row.Part(3, '|', 1));
        buffId = unchecked((uint)row.Part(4, '|', 0));
        buffFigure = unchecked((uint)row.Part(4, '|', 1));
        curStage = Stages.first;
        isLava = false;
    }

    public override void LoadAssets() => _animator = TrapLooks.AnimatorOf(this);

    protected override bool MaySetOff() => !isLava;

    protected override void Warn()
    {
        TrapLooks.Play(_animator, "Ready");
        TrapLooks.Effect("Env_trapLavaFallPre", logicPosition, 2);
    }

    public override void TriggerEffect()
    {
        isLava = true;
        TrapLooks.ShowFirstChild(this, false);
        TrapLooks.Effect("Env_trapLavaFall", logicPosition, 5);
        DelayDo(statusDelayTime, ChangeStatus);
    }

    public void ChangeStatus()
    {
        curStage = Stages.second;
        DelayDo(statusDelayTime, Kill);
    }

    public override void UpdateLogic()
    {
        if (!isLava || !(GameData.gameLogicRunTime > damageTime))
        {
            return;
        }

        damageTime = GameData.gameLogicRunTime + damageInterval;
        var list = GetDamageListWithRange(curStage == Stages.first ? firstDMGRange : secondDMGRange);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            Strike(list[i]);
            list[i].AddBuff(null, buffId, buffFigure);
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("firstDMGRange", firstDMGRange);
        writer.Add("secondDMGRange", secondDMGRange);
        writer.Add("damageInterval", damageInterval);
        writer.Add("buffId", buffId);
        writer.Add("buffFigure", buffFigure);
        writer.Add("damageTime", damageTime);
        writer.Add("isLava", isLava);
        writer.Add("curStage", (long)curStage);
    }
}

/// <summary>A block that its floor switch raises for a while; starts lowered (walkable, no contact).</summary>
public sealed class SceneTrapTriggerBlock : SceneItemBreakItem
{
    /// <summary>Every block that exists, all rooms, in creation order.</summary>
    public static readonly List<SceneTrapTriggerBlock> triggerBlocksLists = [];

    public List<int> itemIndexs = [];
    public SceneTrapTriggerBlockController? sceneTrapTriggerBlockController;
    public Engine.Node? active;
    public Engine.Node? hidden;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (isRemove)
        {
            return;
        }

        var row = new TrapRow(RequireRow("ParamValue2"), TryParam);
        itemIndexs = row.Ints(2, '|');
        if (!row.ok)
        {
            return;
        }

        TrapMath.SetContact(this, false);
        RestorePath(MapManager.GetGrid(logicPosition));
        active = TrapLooks.Child(this, "up");
        hidden = TrapLooks.Child(this, "hidden");
        triggerBlocksLists.Add(this);
    }

    /// <summary>Raised: contact on, the cell blocked.</summary>
    public void Appear()
    {
        if (isRemove)
        {
            return;
        }

        TrapLooks.Show(active, true);
        TrapLooks.Show(hidden, false);
        TrapMath.SetContact(this, true);
        MapManager.SetPathData(MapManager.GetGrid(logicPosition), false);
        ShowBreakEffect();
    }

    /// <summary>Lowered: contact off, the cell walkable again.</summary>
    public void DisAppear()
    {
        if (isRemove)
        {
            return;
        }

        TrapMath.SetContact(this, false);
        RestorePath(MapManager.GetGrid(logicPosition));
        TrapLooks.Show(active, false);
        TrapLooks.Show(hidden, true);
        ShowBreakEffect();
    }

    /// <summary>A hit breaks a raised block; its controller forgets it.</summary>
    public override void Break()
    {
        base.Break();
        sceneTrapTriggerBlockController?.RemoveBrokenItem(this);
    }

    protected override void OnKill()
    {
        base.OnKill();
        triggerBlocksLists.Remove(this);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("itemIndexs", itemIndexs.Count);
        foreach (var i in itemIndexs)
        {
            writer.Add("itemIndexs", i);
        }

        writer.Add("controller", RunStateWriter.IndexOf(sceneTrapTriggerBlockController));
    }
}

/// <summary>The floor switch of raisable blocks: a player's step raises its linked blocks for a while.</summary>
public sealed class SceneTrapTriggerBlockController : SceneItemBase
{
    private static readonly Fix64 SwitchSize = Fix64.FromDouble(0.08);
    private static readonly Fix64 LinkDelay = Fix64.FromDouble(0.5);

    public List<int> matchIndexs = [];
    public Fix64 disappearTime;
    public Engine.Node? active;
    public Engine.Node? hidden;
    public readonly List<SceneTrapTriggerBlock> triggerBlockItems = [];
    public bool isOn;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        disappearTime = row.Seconds(1);
        matchIndexs = row.Ints(2, '|');
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, SwitchSize, SwitchSize);
        isOn = false;
        DelayDo(LinkDelay, InitController);
        active = TrapLooks.Child(this, "Active");
        hidden = TrapLooks.Child(this, "Down");
    }

    /// <summary>Links the blocks of its own room that share one of its indexes.</summary>
    public void InitController()
    {
        foreach (var block in TrapLinks.Link(SceneTrapTriggerBlock.triggerBlocksLists, mapRoom, matchIndexs, b => b.itemIndexs))
        {
            triggerBlockItems.Add(block);
            block.sceneTrapTriggerBlockController = this;
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is not { } actor || actor.battleData.isDead || TrapMath.TypeOf(actor) != (uint)ActorType.Player || isOn)
        {
            return;
        }

        isOn = true;
        TrapLooks.Show(active, false);
        TrapLooks.Show(hidden, true);
        foreach (var block in triggerBlockItems)
        {
            block.Appear();
        }

        DelayDo(disappearTime, Disappear);
    }

    public void Disappear()
    {
        foreach (var block in triggerBlockItems)
        {
            block.DisAppear();
        }

        isOn = false;
        TrapLooks.Show(active, true);
        TrapLooks.Show(hidden, false);
    }

    /// <summary>Forgets a broken block; a block it does not hold changes nothing.</summary>
    public void RemoveBrokenItem(SceneTrapTriggerBlock brokenItem) => triggerBlockItems.Remove(brokenItem);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("disappearTime", disappearTime);
        writer.Add("isOn", isOn);
        writer.Add("triggerBlockItems", triggerBlockItems.Count);
        foreach (var block in triggerBlockItems)
        {
            writer.Add("triggerBlockItems", RunStateWriter.IndexOf(block));
        }
    }
}
