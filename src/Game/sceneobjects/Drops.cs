using Engine;
using Game.SkillObjects;

namespace Game.SceneObjects;

/// <summary>A drop lying in a room: the item row and the count it carries.</summary>
/// <remarks>Set up once through <see cref="SetData"/> by the drop rolls. Main thread only, inside the logic frame.</remarks>
public class DropBase : BaseObject
{
    /// <summary>Settling time before a flying drop may start to fly.</summary>
    public static readonly Fix64 SettleTime = Fix64.FromDouble(0.6);

    public uint dropNum;
    public ItemVo? itemVo;
    public Fix64 dropTime;

    public virtual void SetData(uint id, uint num, FixVector2 pos)
    {
        dropNum = num;
        itemVo = ItemCFG.items.TryGetValue(TableKey.Of(id), out var row) ? row : null;
        lastPosition = pos;
        dropTime = GameData.gameLogicRunTime + SettleTime;
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        OnKill();
    }

    /// <summary>A drop kind's own removal work, run once.</summary>
    protected virtual void OnKill()
    {
    }

    /// <summary>The look of a count by a "a|b|c" threshold row: none below a, then small, middle, large.</summary>
    public static string LookOf(uint count, string parameterId, string small, string middle, string large)
    {
        var t = Parameters.UInts(parameterId);
        return t.Count < 3 || count < t[0] ? "" : count < t[1] ? small : count < t[2] ? middle : large;
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("dropNum", dropNum);
        writer.Add("item", itemVo?.Id ?? 0);
        writer.Add("dropTime", dropTime);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
    }
}

/// <summary>Coins, element energy and balls: they land near where they dropped and fly to the nearest player.</summary>
public abstract class DropFlying : DropBase
{
    private static readonly Fix64 OwnerReach = Fix64.FromDouble(0.4);
    private static readonly Fix64 TakeReach = Fix64.FromDouble(0.05);
    private static readonly Fix64 FlyStep = Fix64.FromDouble(0.04);
    private static readonly Fix64 Spread = Fix64.FromDouble(0.1);

    /// <summary>The player it flies to, chosen once and never replaced.</summary>
    public ActorPlayer? ownerPlayer;

    public override void SetData(uint id, uint num, FixVector2 pos)
    {
        base.SetData(id, num, pos);
        var spot = MapManager.FindDropPos(pos, 1);
        var dx = SRandom.Range(-Spread, Spread);
        var dy = SRandom.Range(-Spread, Spread);
        SetPosition(spot + new FixVector2(dx, dy));
        LoadLook();
    }

    protected abstract void LoadLook();

    /// <summary>Coins and energy follow their owner however far; a ball waits while its owner is 0.4 or more away.</summary>
    protected virtual bool Waits(Fix64 distance) => false;

    protected abstract void Take();

    public override void UpdateLogic()
    {
        if (GameData.gameLogicRunTime <= dropTime)
        {
            return;
        }

        if (ownerPlayer == null)
        {
            ownerPlayer = Nearest();
            return;
        }

        var d = FixVector2.Distance(logicPosition, ownerPlayer.logicPosition);
        if (Waits(d))
        {
            return;
        }

        if (d > TakeReach)
        {
            logicPosition += (ownerPlayer.logicPosition - logicPosition).normalized * FlyStep;
            return;
        }

        Take();
        Kill();
    }

    // The nearest present, living player below 0.4; an earlier player keeps a tie.
    private ActorPlayer? Nearest()
    {
        ActorPlayer? best = null;
        var bestDistance = OwnerReach;
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (data.isLeave || data.isDead || data.actorBase is not ActorPlayer player)
            {
                continue;
            }

            var d = FixVector2.Distance(logicPosition, player.logicPosition);
            if (d < bestDistance)
            {
                best = player;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The look of the count by a threshold row; drawing only, and none below the first threshold.</summary>
    protected void CountLook(string row, string small, string middle, string large)
    {
        var look = LookOf(dropNum, row, small, middle, large);
        if (GameData.RunRender && look.Length > 0)
        {
            VisualFactory.CreateDropItem2(this, look, logicPosition);
        }
    }

    /// <summary>Gives the whole count to each receiver.</summary>
    protected void Give(Action<ActorPlayer, uint> pickUp)
    {
        foreach (var player in Receivers())
        {
            pickUp(player, dropNum);
        }
    }

    /// <summary>Every present player in a share room, else the owner alone.</summary>
    protected IEnumerable<ActorPlayer> Receivers()
    {
        if (LogicMode.isMultPlayer && Session.Current.roomInfo?.RoomMode == VlPb.RoomMode.Share)
        {
            foreach (var (_, data) in GameData.actorDatas)
            {
                if (!data.isLeave && data.actorBase is ActorPlayer player)
                {
                    yield return player;
                }
            }
        }
        else if (ownerPlayer != null)
        {
            yield return ownerPlayer;
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("owner", RunStateWriter.IndexOf(ownerPlayer));
    }
}

/// <summary>Coins (item 2).</summary>
public sealed class DropCoin : DropFlying
{
    protected override void LoadLook() => CountLook("192", "Coin_SmallGold", "Coin_MidGold", "Coin_LargeGold");

    protected override void Take() => Give(static (player, num) => player.PickUpCoin(num));
}

/// <summary>Element energy (item 4).</summary>
public sealed class DropEnergy : DropFlying
{
    protected override void LoadLook() => CountLook("193", "Coin_ElementChip", "Coin_ElementChipMid", "Coin_ElementChipLarge");

    protected override void Take() => Give(static (player, num) => player.PickUpEnergy(num));
}

/// <summary>A health or energy ball (item type 5, items 101 to 104): only its owner can take it.</summary>
public sealed class DropH2E : DropFlying
{
    private static readonly Fix64 WaitReach = Fix64.FromDouble(0.4);

    protected override void LoadLook()
    {
        if (GameData.RunRender && itemVo != null)
        {
            VisualFactory.CreateDropItem(this, itemVo.ItemRecources, logicPosition, "");
        }
    }

    protected override bool Waits(Fix64 distance) => distance >= WaitReach;

    protected override void Take()
    {
        if (ownerPlayer == null || itemVo == null)
        {
            return;
        }

        var id = itemVo.Id;
        var data = ownerPlayer.battleData;
        var baseAmount = TableText.ParseUInt(itemVo.ParamValue);
        var bonus = Bonus(data, id, baseAmount);
        if (id is 101 or 102)
        {
            var rate = Fix64.One + (data.GetTalentValue(TalentTreeType.redBallResHpRate) / BattleNumbers.Thousand);
            ownerPlayer.AddHp(BattleNumbers.Whole(BattleNumbers.Of(baseAmount) * rate) + bonus);
        }
        else if (id is 103 or 104)
        {
            ownerPlayer.AddEnergy(baseAmount + bonus, true);
        }
    }

    /// <summary>The worn accessories' bonus: the sum of int(base × (p / 1000)), each in fixed point.</summary>
    public static uint Bonus(BattleData data, uint itemId, uint baseAmount)
    {
        uint bonus = 0;
        foreach (var acc in data.accessorys)
        {
            var p = (AccessroyType)acc.Type switch
            {
                AccessroyType.RedBeadRelifeAdd when itemId is 101 or 102 => acc.Parameter1,
                AccessroyType.BlueBeadRelifeAdd when itemId is 103 or 104 => acc.Parameter1,
                AccessroyType.AddMpGridAndAddResMpBall when itemId is 103 or 104 => acc.Parameter2,
                _ => null,
            };
            if (p != null)
            {
                bonus += BattleNumbers.Whole(BattleNumbers.Of(baseAmount) * BattleNumbers.PerMille(p));
            }
        }

        return bonus;
    }
}

/// <summary>An item drop (elements, items, accessories, recipes, packages): thrown to a spot, then taken with the
/// interact action; an uncollected one is taken away by a thief after its time.</summary>
public sealed class DropItem : DropBase
{
    private static readonly Fix64 FlightTime = Fix64.FromDouble(0.3);
    private static readonly Fix64 ArcLift = Fix64.FromDouble(0.3);
    private static readonly Fix64 ThiefLead = Fix64.FromDouble(0.7);
    private static readonly FixVector2 ThiefOffset = new(Fix64.FromDouble(0.1), 0);

    public bool canPickUp;
    public Fix64 disAppearTime;

    public override void SetData(uint id, uint num, FixVector2 pos) => SetData(id, num, pos, null);

    /// <summary>An item drop thrown to a chosen spot (the tutorial throws elements so).</summary>
    public void SetData(uint id, uint num, FixVector2 pos, FixVector2 targetPos) => SetData(id, num, pos, (FixVector2?)targetPos);

    private void SetData(uint id, uint num, FixVector2 pos, FixVector2? targetPos)
    {
        base.SetData(id, num, pos);
        InitDisAppearTime();
        logicPosition = pos;
        ProcessActionUtil.CancelAction(this, null);
        var target = targetPos ?? MapManager.FindDropPos(pos, 1);
        var control = new FixVector2((pos.x + target.x) / 2, MathUtil.Max(pos.y, target.y) + ArcLift);
        ContinueDo(FlightTime, t => logicPosition = Bezier.CalculateCubicBezierPoint(t, pos, control, target), () => canPickUp = true);
        LoadAssets();
    }

    /// <summary>Schedules the thief for drops that disappear: items, elements and accessories ("115", or "125" in the
    /// multiplayer battle scene) and balls ("114"); never in the tutorial.</summary>
    public void InitDisAppearTime()
    {
        if (GameData.isGuide || itemVo == null)
        {
            return;
        }

        string row;
        if (itemVo.Type is 2 or 3 or 4)
        {
            row = MapManager.sceneType == SceneType.MultBattle ? "125" : "115";
        }
        else if (itemVo.Type == 5)
        {
            row = "114";
        }
        else
        {
            return;
        }

        if (!ParameterCFG.items.TryGetValue(row, out var ms))
        {
            Log.Warning($"DropItem: Parameter row {row} is missing; item {itemVo.Id} stays until taken");
            return;
        }

        disAppearTime = BattleNumbers.PerMille(TableText.ParseUInt(ms.Value));
        DelayDo(disAppearTime, () =>
        {
            new Thief().SetData(logicPosition - ThiefOffset);
            DelayDo(ThiefLead, () =>
            {
                canPickUp = false;
                Kill();
            });
        });
    }

    /// <summary>The drop's look: its model, else its icon (a locked accessory shows its treasure map); drawing only.</summary>
    public void LoadAssets()
    {
        if (!GameData.RunRender || itemVo == null)
        {
            return;
        }

        if (itemVo.ItemRecources.Length > 0)
        {
            VisualFactory.CreateDropItem(this, itemVo.ItemRecources, logicPosition, "");
            return;
        }

        var icon = itemVo.DropIcon;
        if (itemVo.Type == (uint)ItemType.Accessory && !DropUtil.UnlockedAccessories().Contains(itemVo.Id)
            && AccessoryCFG.items.TryGetValue(TableKey.Of(itemVo.Id, 0), out var acc))
        {
            icon = acc.TreasureMapIcon;
        }

        var effect = itemVo.Type is (uint)ItemType.SkillRecipe or (uint)ItemType.Accessory ? "ItemFX_Formula" : "";
        VisualFactory.CreateDropIcon(this, icon, logicPosition, effect);
    }

    public override void UpdateLogic()
    {
        if (canPickUp)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.PickUp, null, null, null);
        }
    }

    protected override void OnKill() => ProcessActionUtil.CancelAction(this, null);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("canPickUp", canPickUp);
        writer.Add("disAppearTime", disAppearTime);
    }
}

/// <summary>A chest: it rolls its drop row when opened, once.</summary>
public sealed class DropBox : DropBase
{
    private static readonly Fix64 OpenLinger = 2;

    public DropVo? dropVo;
    public bool isGenerate;

    public override void SetData(uint id, uint num, FixVector2 pos)
    {
        base.SetData(id, num, pos);
        SetPosition(pos);
        dropVo = DropCFG.items.TryGetValue(TableKey.Of(id), out var row) ? row : null;
        if (GameData.RunRender && dropVo != null)
        {
            VisualFactory.CreateDropItem(this, dropVo.ResName, logicPosition, "");
        }
    }

    public override void UpdateLogic()
    {
        if (!isGenerate)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.PickUp, null, null, null);
        }
    }

    /// <summary>Opens the chest the first time: withdraws the offer, rolls the row here, and goes 2 s later.</summary>
    public void Generate()
    {
        if (isGenerate || dropVo == null)
        {
            return;
        }

        isGenerate = true;
        DelayDo(OpenLinger, Kill);
        ProcessActionUtil.CancelAction(this, null);
        DropUtil.RandomDrop(dropVo.Id, logicPosition, true);
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect(dropVo.BoxOpenEffect, logicPosition, OpenLinger);
            drawnObject?.GetComponentInChildren<Animator>(true)?.Play("Open");
        }
    }

    protected override void OnKill() => ProcessActionUtil.CancelAction(this, null);

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isGenerate", isGenerate);
    }
}
