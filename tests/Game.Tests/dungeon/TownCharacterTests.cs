using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Dungeon;
using Game.Tests.Battle.Actors;

namespace Game.Tests.Dungeon;

/// <summary>Town characters: what each row makes, the hero character of the hero being played, the proximity
/// animations and the world-key stele's sockets.</summary>
public sealed class TownCharacterTests : GameTest
{
    private readonly Game.Tests.Core.CoreHost host = new();
    private readonly ActorWorld world;

    public TownCharacterTests()
    {
        world = new ActorWorld(40, 40, 4);
        DelayDoManager.Instance.Init();
        NetProxy.userId = 1;
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static Npc Character(uint row, uint eventType, string eventValue = "", string bubble = "", params string[] children)
    {
        NpcCFG.items[TableKey.Of(row)] = new NpcVo { Id = row, EventType = eventType, EventValue = eventValue, Bubble = bubble };
        var node = new Node("npc " + row);
        foreach (var child in children)
        {
            _ = new Node(child, node);
        }

        var npc = node.AddComponent<Npc>();
        npc.SetData([row, MapManager.GetPos(10, 10)]);
        return npc;
    }

    [Theory]
    [InlineData(1u, typeof(Npc_Avatar))]
    [InlineData(3u, typeof(Npc_Item))]
    [InlineData(9u, typeof(Npc_Newspaper))]
    [InlineData(24u, typeof(Npc_WorldKey))]
    [InlineData(14u, typeof(Npc_Base))]
    public void TheRowsEventTypeChoosesTheCharactersKind(uint eventType, Type kind)
    {
        var npc = Character(95000 + eventType, eventType);

        Assert.IsType(kind, npc.npc_Base);
        Assert.Equal(MapManager.GetPos(10, 10), npc.npc_Base!.logicPosition);
    }

    [Fact]
    public void TheHeroCharacterOfThePlayedHeroOffersNothingAndAnotherOneIsSelectedInReach()
    {
        var hero = world.Hero(ActorWorld.HeroData(1, uid: 1), x: 10, y: 10);
        GameData.battleData = hero.battleData;
        var played = Character(1001, 1, "1", "361001");
        ActorWorld.Step();
        Assert.Null(hero.battleData.actionItem);

        var other = Character(1002, 1, "2", "361002");
        ActorWorld.Step();
        Assert.Same(other.npc_Base, hero.battleData.actionItem);
        Assert.Equal(SceneEventType.NpcEvent, hero.battleData.sceneEventType);
        _ = played;

        // Destroying the character releases the selection.
        other.npc_Base!.Kill();
        Assert.Null(hero.battleData.actionItem);
    }

    [Fact]
    public void TheSteleShowsTheSocketsOfUsedKeysAndIgnoresKeysOutsideItsRange()
    {
        NetProxy.gameInfo = new VlPb.GameInfo();
        NetProxy.gameInfo.UsedWorldKeys.Add([50001, 50003, 49999, 50009]);

        var stele = Character(95024, 24, children: ["KeyHole", .. Enumerable.Range(0, 8).Select(i => "WorldKey_" + (50001 + i))]);

        var keys = ((Npc_WorldKey)stele.npc_Base!).keys;
        Assert.Equal([true, false, true, false, false, false, false, false], keys.Select(k => k!.ActiveSelf));
        Assert.True(stele.Node.Find("KeyHole")!.ActiveSelf);
    }

    [Fact]
    public void TheCookLeavesAtOnceOutsideTheFirstSubLevelOfARun()
    {
        (MapManager.currLevel, MapManager.currSubLevel) = (2, 1);

        var cook = Character(95023, 23);

        Assert.True(cook.npc_Base!.isRemove);
    }
}
