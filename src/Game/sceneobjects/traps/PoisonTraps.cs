/*
 * Runs poison barrels with the plates that open them, and two floor tiles that react to water by
 * giving buffs to walking units. A plate finds its barrels through the static barrel list one
 * second after set-up, then opens them on contact and closes them by a delayed call. The two tiles
 * share one pattern: DeFire only changes the state, the next UpdateLogic plays the animation and
 * starts the timer, and the collider callbacks give buffs while the state allows it. Poison grass
 * goes through its states once, while silt returns to dry and can be wetted again.
 */
using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>States of poison grass.</summary>
public enum PoisonGrassStatus
{
    /// <summary>
    /// Moves forward only: DeFire leads from Idle to BePosion, and the delayed ChangeToNoPoison
    /// leads from there to NoPosion. The number is what WriteLogicState records.
    /// </summary>
    Idle = 0,
    BePosion = 1,
    NoPosion = 2,
}

/// <summary>States of silt.</summary>
public enum SedimenteStatus
{
    Dry = 0,
    Moist = 1,
}

/// <summary>A poison barrel: while a plate holds it open, it buffs the units of its kinds around it at its pace.</summary>
/// <remarks>Row: ParamValue1 unit types "_", ParamValue2 ms between pulses, ParamValue3 radius × 1000 world units,
/// ParamValue4 link indexes "|", ParamValue5 "buff|figure".</remarks>
public sealed class SceneTrapPoisonBucket : SceneItemBase
{
    /// <summary>Every live barrel of the run, in creation order.</summary>
    public static readonly List<SceneTrapPoisonBucket> poisonBucketsLists = [];

    /// <summary>
    /// Compared with TrapMath.TypeOf for units in range; with an empty list the barrel still pulses
    /// but buffs nobody.
    /// </summary>
    public List<uint> damageTypes = [];
    public Fix64 damageInterval;
    public Fix64 damageRange;
    public List<int> itemIndexs = [];
    public uint buffId;
    public uint buffFigure;
    /// <summary>
    /// Logic time that must be passed before the next pulse. Close leaves it alone, so closing and
    /// reopening a barrel does not bring the next pulse forward.
    /// </summary>
    public Fix64 damageTime;
    public bool isRelease;
    public Animator? _animator;

    /// <summary>
    /// The row is read in full before row.ok is tested. A bad row returns before the barrel joins
    /// the static list, so no plate can link to it and it stays closed unless other code calls
    /// Open.
    /// </summary>
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        damageTypes = row.UInts(1, '_');
        damageInterval = row.Seconds(2);
        // A configured 1500 becomes a radius of 1.5 world units.
        damageRange = TrapMath.Thousandths(row.Number(3));
        itemIndexs = row.Ints(4, '|');
        // "12|3" gives buff 12 with figure 3. The unchecked cast wraps a negative number instead
        // of throwing, so -1 would become 4294967295.
        buffId = unchecked((uint)row.Part(5, '|', 0));
        buffFigure = unchecked((uint)row.Part(5, '|', 1));
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Obstacle;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        isRelease = false;
        poisonBucketsLists.Add(this);
        _animator = TrapLooks.AnimatorOf(this);
    }

    /// <summary>
    /// Does nothing on a barrel that is already open, so the fog and the attack animation are not
    /// started twice.
    /// </summary>
    public void Open()
    {
        if (isRelease)
        {
            return;
        }

        isRelease = true;
        TrapLooks.Effect("Env_PoisonBarrelFog", logicPosition, 5);
        TrapLooks.Play(_animator, "Attack");
    }

    public void Close()
    {
        if (!isRelease)
        {
            return;
        }

        isRelease = false;
        TrapLooks.Play(_animator, "Idle");
    }

    /// <summary>
    /// The comparison is strict: with an interval of 0.5 s, a pulse at 3.0 s allows the next on the
    /// first logic frame later than 3.5 s. The wait starts even when no unit was in range.
    /// </summary>
    public override void UpdateLogic()
    {
        if (!isRelease || !(GameData.gameLogicRunTime > damageTime))
        {
            return;
        }

        damageTime = GameData.gameLogicRunTime + damageInterval;
        foreach (var actor in TrapSetup.UnitsWithin(mapRoom, logicPosition, damageRange))
        {
            if (damageTypes.Contains(TrapMath.TypeOf(actor)))
            {
                actor.AddBuff(null, buffId, buffFigure);
            }
        }
    }

    /// <summary>
    /// The static list outlives the barrel, so a killed barrel has to leave it or plates set up
    /// later could still link to it.
    /// </summary>
    protected override void OnKill() => poisonBucketsLists.Remove(this);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageTypes", damageTypes);
        writer.Add("damageInterval", damageInterval);
        writer.Add("damageRange", damageRange);
        writer.Add("buffId", buffId);
        writer.Add("buffFigure", buffFigure);
        writer.Add("damageTime", damageTime);
        writer.Add("isRelease", isRelease);
    }
}

/// <summary>The plate of poison barrels: a qualifying unit entering opens its linked barrels for a while.</summary>
/// <remarks>Row: ParamValue1 "1" lets flying units press it, ParamValue2 unit types "|", ParamValue3 match indexes "|",
/// ParamValue4 ms the barrels stay open. Links 1 s after set-up.</remarks>
public sealed class SceneTrapPoisonBucketController : SceneItemBase
{
    public List<uint> triggerTypes = [];
    public List<int> matchIndexs = [];
    /// <summary>
    /// This plate's own linked barrels, a separate list from the static one of the same name on the
    /// barrel class. It stays empty until InitController has run, so an earlier press opens
    /// nothing.
    /// </summary>
    public readonly List<SceneTrapPoisonBucket> poisonBucketsLists = [];
    public Fix64 disappearTime;
    public Node? active;
    public Node? hidden;
    public bool isOn;
    public bool flyCanTrigger;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        flyCanTrigger = row.Number(1) == 1;
        triggerTypes = row.UInts(2, '|');
        matchIndexs = row.Ints(3, '|');
        disappearTime = row.Seconds(4);
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        isOn = false;
        active = TrapLooks.Child(this, "Active");
        hidden = TrapLooks.Child(this, "Down");
        // Waiting a second lets barrels set up after this plate, but within that time, reach the
        // static list before it is searched.
        DelayDo(Fix64.One, InitController);
    }

    /// <summary>
    /// Appends to the list without clearing it, so a second call would add the same barrels again.
    /// Barrels registered after this call are not picked up.
    /// </summary>
    public void InitController() =>
        poisonBucketsLists.AddRange(TrapLinks.Link(SceneTrapPoisonBucket.poisonBucketsLists, mapRoom, matchIndexs, b => b.itemIndexs));

    /// <summary>
    /// Only swaps the two nodes. The parameter hides the field of the same name, so callers set the
    /// field themselves.
    /// </summary>
    public void ShowChange(bool isOn)
    {
        TrapLooks.Show(active, !isOn);
        TrapLooks.Show(hidden, isOn);
    }

    /// <summary>
    /// Runs when the press times out. Clearing isOn is what lets the plate be pressed again.
    /// </summary>
    public void Disappear()
    {
        foreach (var bucket in poisonBucketsLists)
        {
            bucket.Close();
        }

        isOn = false;
        ShowChange(false);
    }

    /// <summary>Only a contact start presses it: standing on it does not press it again.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        // The isOn test keeps a single closing timer pending: with 5 s configured, a press at 10 s
        // closes the barrels at about 15 s, and a unit entering at 12 s neither extends that nor
        // starts another timer.
        if (TrapMath.Actor(collider2DBase) is not { } actor || (TrapMath.Flies(actor) && !flyCanTrigger) || actor.battleData.isDead
            || !triggerTypes.Contains(TrapMath.TypeOf(actor)) || isOn)
        {
            return;
        }

        isOn = true;
        ShowChange(true);
        foreach (var bucket in poisonBucketsLists)
        {
            bucket.Open();
        }

        DelayDo(disappearTime, Disappear);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("triggerTypes", triggerTypes);
        writer.Add("disappearTime", disappearTime);
        writer.Add("isOn", isOn);
        writer.Add("flyCanTrigger", flyCanTrigger);
        // The count goes first, so the record also shows how many barrel indexes follow; their
        // order is the link order.
        writer.Add("linked", poisonBucketsLists.Count);
        foreach (var bucket in poisonBucketsLists)
        {
            writer.Add("linked", RunStateWriter.IndexOf(bucket));
        }
    }
}

/// <summary>Grass that turns poisonous for 4 s once water reaches it, then is spent; it never burns.</summary>
/// <remarks>Row: ParamValue1 and ParamValue2 buff lists "|", both given to walking units within 0.12.</remarks>
public sealed class SceneTrapPoisonGrass : SceneItemBurn
{
    private static readonly Fix64 Reach = Fix64.FromDouble(0.12);
    private static readonly Fix64 PoisonSeconds = 4;

    public PoisonGrassStatus currStatus;
    public Animator? animator;
    /// <summary>
    /// True until the poison timer has been scheduled. Nothing in this class sets it back, so the
    /// timer starts once.
    /// </summary>
    public bool BePoisonIsOK = true;
    private string played = "";

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (RequireRow("ParamValue1") == null)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        animator = TrapLooks.AnimatorOf(this);
    }

    /// <summary>
    /// The four seconds count from the first update that sees BePosion, not from DeFire. Without
    /// the guard on that case, a new timer would be scheduled on each poisonous frame; once the
    /// flag is down, no case matches and nothing happens until the timer changes the state.
    /// </summary>
    public override void UpdateLogic()
    {
        base.UpdateLogic();
        switch (currStatus)
        {
            case PoisonGrassStatus.NoPosion:
                TrapLooks.PlayChanged(animator, ref played, "NoPoison");
                break;
            case PoisonGrassStatus.BePosion when BePoisonIsOK:
                TrapLooks.PlayChanged(animator, ref played, "BePoison");
                DelayDo(PoisonSeconds, ChangeToNoPoison);
                BePoisonIsOK = false;
                break;
            case PoisonGrassStatus.Idle:
                TrapLooks.PlayChanged(animator, ref played, "Idle");
                break;
        }
    }

    public void ChangeToNoPoison() => currStatus = PoisonGrassStatus.NoPosion;

    /// <summary>
    /// Left empty on purpose, since this override is what keeps fire from affecting the grass.
    /// </summary>
    public override void Fire()
    {
    }

    /// <summary>
    /// Only idle grass reacts, so more water neither prolongs the poison nor revives spent grass.
    /// </summary>
    public override void DeFire()
    {
        if (currStatus == PoisonGrassStatus.Idle)
        {
            currStatus = PoisonGrassStatus.BePosion;
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) => Poison(collider2DBase);

    public override void ColliderStay(Collider2DBase collider2DBase) => Poison(collider2DBase);

    /// <summary>
    /// Called on contact start and on continued contact, with no wait of its own, so a walker in
    /// reach is given both lists again at each call.
    /// </summary>
    private void Poison(Collider2DBase other)
    {
        if (currStatus == PoisonGrassStatus.BePosion && TrapMath.WalkerWithin(other, this, Reach) is { } actor)
        {
            actor.AddBuff(null, sceneItemParameterVo!.ParamValue1, "");
            actor.AddBuff(null, sceneItemParameterVo.ParamValue2, "");
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("BePoisonIsOK", BePoisonIsOK);
    }
}

/// <summary>Silt: water wets it for its recover time; walking units within 0.15 of wet silt get its buffs.</summary>
/// <remarks>Row: ParamValue1 ms a wet silt stays wet, ParamValue2 buff list "|". It never burns.</remarks>
public sealed class SceneTrapSediment : SceneItemBurn
{
    /// <summary>
    /// Serves as both the collider box size and the distance limit in Wet, so a change alters both.
    /// </summary>
    private static readonly Fix64 Reach = Fix64.FromDouble(0.15);

    public Animator? animator;
    public SedimenteStatus currStatus;
    /// <summary>
    /// True while a drying timer is pending for the current wetting, which keeps UpdateLogic from
    /// scheduling one per frame.
    /// </summary>
    public bool isChanging;
    public Fix64 recoverTime;
    public string buffId = "";
    private string played = "";

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        recoverTime = row.Seconds(1);
        buffId = row.Text(2);
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, Reach, Reach);
        animator = TrapLooks.AnimatorOf(this);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (currStatus == SedimenteStatus.Dry)
        {
            TrapLooks.PlayChanged(animator, ref played, "Idle");
            // A dry frame clears the flag, which lets the next wetting start its own timer.
            isChanging = false;

            // Water reaches burnables through the cell register, so a dry silt keeps its one entry there.
            if (!burnItemPos.TryGetValue(gridPos, out var list))
            {
                list = [];
                burnItemPos[gridPos] = list;
            }

            if (!list.Contains(this))
            {
                list.Add(this);
            }

            return;
        }

        TrapLooks.PlayChanged(animator, ref played, "Moist");
        if (!isChanging)
        {
            DelayDo(recoverTime, ChangeToDry);
            isChanging = true;
        }
    }

    public void ChangeToDry() => currStatus = SedimenteStatus.Dry;

    public override void Fire()
    {
    }

    /// <summary>
    /// Water on silt that is already moist is ignored: with 3000 ms configured, a second splash 2 s
    /// in does not extend the 3 s.
    /// </summary>
    public override void DeFire()
    {
        if (currStatus == SedimenteStatus.Dry)
        {
            currStatus = SedimenteStatus.Moist;
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) => Wet(collider2DBase);

    public override void ColliderStay(Collider2DBase collider2DBase) => Wet(collider2DBase);

    private void Wet(Collider2DBase other)
    {
        if (currStatus == SedimenteStatus.Moist && TrapMath.WalkerWithin(other, this, Reach) is { } actor)
        {
            actor.AddBuff(null, buffId, "");
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("isChanging", isChanging);
        writer.Add("recoverTime", recoverTime);
    }
}
