using Game.Battle;

namespace Game.SceneObjects;

// Stand-ins for the drops, chests, altar offers and merchant wares that the interaction rules use, until the scene
// objects land: each is a plain simulated object with the fields the rules read, and each use is recorded.

/// <summary>A drop lying in the scene (stand-in): the item row and the count; it offers itself to be picked up every
/// logic frame.</summary>
public class DropBase : BaseObject
{
    public ItemVo? itemVo;
    public uint dropNum;

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        ProcessActionUtil.CheckAction(this, SceneEventType.PickUp, null, null, null);
    }
}

/// <summary>A drop of one item lying on the floor (stand-in).</summary>
public sealed class DropItem : DropBase
{
}

/// <summary>A chest (stand-in): opening it is recorded.</summary>
public sealed class DropBox : DropBase
{
    public uint dropId;
    public bool isGenerated;

    public void Generate() => isGenerated = true;
}

/// <summary>An altar offer (stand-in): the offered element's item row (none for the element-choice altar) and its price.</summary>
public sealed class SceneFuncAltarItem : BaseObject
{
    public ItemVo? itemVo;
    public uint costMoney;
    public bool isPicked;

    public void PickElement() => isPicked = true;
}

/// <summary>A merchant ware (stand-in): selling it withdraws its offer and removes it.</summary>
public sealed class SceneFuncBlackMarketItem : BaseObject
{
    public ItemUseVo itemUseVo = new();

    public void PickUp()
    {
        ProcessActionUtil.CancelAction(this, null);
        Kill();
    }
}

/// <summary>The merchant's charge machine (stand-in): its uses are recorded.</summary>
public sealed class SceneFuncBlackMarketCharge : BaseObject
{
    public readonly List<ActorBase> charged = [];

    public void ChargeItem(ActorBase actor) => charged.Add(actor);
}

/// <summary>The story market (stand-in): its refills are counted.</summary>
public sealed class SceneFuncBlackMarketStory : BaseObject
{
    public int refills;

    public void CreateMarketItem() => refills++;
}

public static partial class DropUtil
{
    /// <summary>Every chest created: its drop id and cell.</summary>
    public static readonly List<(uint CfgId, FixVector2 Grid)> boxes = [];

    /// <summary>Creates a closed chest of a drop id on a cell (stand-in: records it).</summary>
    public static void CreateDropBox(uint cfgId, FixVector2 grid) => boxes.Add((cfgId, grid));

    [Engine.ResetStatics]
    private static void ResetRuleStatics() => boxes.Clear();
}
