using Game.Battle;

namespace Game.SceneObjects;

// Stand-ins for the drops, chests, altar offers and merchant wares that the interaction rules use, until the scene
// objects land: each is a plain simulated object with the fields the rules read, and each use is recorded.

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

