/*
 * Builds town characters from config rows and checks what each one becomes and how it deals with
 * the hero. Character writes a row into the static NpcCFG table, gives a node an Npc component and
 * passes it the row id and a cell; the tests then examine the Npc_Base it holds. Rows, NetProxy,
 * GameData and MapManager are shared static state, so a test sets what it needs before it makes
 * the character. Selection by reach is checked after ActorWorld.Step, while the marker and
 * read-mark rules are called directly as static methods.
 */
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
    /// <summary>
    /// Field initialisers run before any constructor body, so the host exists before the base class
    /// and the world are set up.
    /// </summary>
    private readonly Game.Tests.Core.CoreHost host = new();
    private readonly ActorWorld world;

    public TownCharacterTests()
    {
        world = ActorWorld.Timed(40, 40, 4);
        // Equals the uid the tests pass to HeroData, so those heroes count as the local user's.
        NetProxy.userId = 1;
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes a character on cell (10, 10). The row must be in the table before SetData, which is
    /// given only its id and the position; an earlier row with the same id is replaced. Child nodes
    /// are attached first so that the character can find them by name, as the stele does with its
    /// keys.
    /// </summary>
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
    [InlineData(6u, typeof(Npc_Echo))]
    [InlineData(8u, typeof(Npc_Mail))]
    [InlineData(9u, typeof(Npc_Newspaper))]
    [InlineData(12u, typeof(Npc_Credits))]
    [InlineData(13u, typeof(Npc_Dress))]
    [InlineData(21u, typeof(Npc_Talent))]
    [InlineData(24u, typeof(Npc_WorldKey))]
    [InlineData(14u, typeof(Npc_Base))]
    public void TheRowsEventTypeChoosesTheCharactersKind(uint eventType, Type kind)
    {
        // Each case gets a row of its own: event type 24 uses row 95024.
        var npc = Character(95000 + eventType, eventType);

        // IsType accepts no subclass, so event type 14 must give a plain Npc_Base.
        Assert.IsType(kind, npc.npc_Base);
        Assert.Equal(MapManager.GetPos(10, 10), npc.npc_Base!.logicPosition);
    }

    [Fact]
    public void TheHeroCharacterOfThePlayedHeroOffersNothingAndAnotherOneIsSelectedInReach()
    {
        var hero = world.Hero(ActorWorld.HeroData(1, uid: 1), x: 10, y: 10);
        GameData.battleData = hero.battleData;
        // The event value names the hero, here 1. The character stands on the hero's own cell, so
        // distance cannot be the reason that nothing is selected.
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
        // 50001 and 50003 light the sockets at index 0 and 2. 49999 and 50009 lie outside the
        // eight sockets 50001 to 50008 and must neither light one nor fail.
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

        // The level is set beforehand because the removal is expected while the character is being
        // made; no world step follows.
        var cook = Character(95023, 23);

        Assert.True(cook.npc_Base!.isRemove);
    }

    [Theory]
    [InlineData("1_1|2_1", "1,2,3", true)]   // two of three read: still unread news
    [InlineData("1_1|2_1|3_1", "1,2,3", false)]
    [InlineData("|9_0||1_1|", "1", false)]   // empty entries skipped; the mark of a notice no longer listed is dropped
    [InlineData(null, "4", true)]            // without the setting every notice is unread
    [InlineData("", "", false)]
    public void TheNoticeBoardCountsANoticeWithoutAReadMarkAsUnread(string? setting, string ids, bool unread)
    {
        // Dropping empty entries makes "" mean no notices instead of one with an empty id. In the
        // first case 1 and 2 keep their marks, while 3 has none and gets "0".
        var marks = Npc_Echo.ReadMarks(setting, ids.Split(',', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(unread, marks.ContainsValue("0"));
        Assert.DoesNotContain("9", marks.Keys);
    }

    [Theory]
    [InlineData("0:100,5:100,6:50", "UI_NewAlarm", true)]    // one finished among several: only the kept alarm
    [InlineData("5:900,6:950", "UI_RedProgress2", false)]
    [InlineData("0:100", "UI_RedIdle", false)]               // item id 0 is an empty slot
    public void TheItemKeeperMarksAFinishedUnlockElseCountsTheUnlocking(string unlocking, string marker, bool kept)
    {
        foreach (var id in new uint[] { 5, 6 })
        {
            AccessoryCFG.items[TableKey.Of(id, 0)] = new AccessoryVo { Id = id, TimeCost = 100 };
        }

        var items = unlocking.Split(',').Select(e => e.Split(':')).Select(p => new VlPb.UnlockItem { ItemId = uint.Parse(p[0]), StartTime = uint.Parse(p[1]) });

        // At time 1000 with a TimeCost of 100, starts at 100 and 50 are long over. A start at 900
        // has run exactly 100 and still counts as unlocking, so together with the one from 950 the
        // marker is the one for two.
        var (name, _, keep) = Npc_Item.Marker(items, 1000);

        Assert.Equal((marker, kept), (name, keep));
    }

    [Theory]
    [InlineData(0u, 0u, false)]
    [InlineData(7001u, 30u, true)]
    [InlineData(7001u, 29u, false)]
    public void TheChestKeeperMarksAPackageThePointsCanOpen(uint item, uint points, bool marked)
    {
        // ParamValue is the price in points: 30 open the package, 29 do not. Slot 1 is empty in
        // each case, so the check has to go on to slot 2.
        ItemCFG.items[TableKey.Of(7001)] = new ItemVo { Id = 7001, ParamValue = "30" };
        var profile = new VlPb.GameInfo { PointInfo = new VlPb.PackagePointInfo { TotalPoint = points } };
        profile.PackageList.Add(new VlPb.PackageSlot { Slot = 1, ItemId = 0 });
        profile.PackageList.Add(new VlPb.PackageSlot { Slot = 2, ItemId = item });

        Assert.Equal(marked, Npc_Package.CanOpenOne(profile));
    }

    [Fact]
    public void AfterARoleChangeTheNewHerosCharacterHandsItsObjectToTheHero()
    {
        var hero = world.Hero(ActorWorld.HeroData(1, uid: 1), x: 10, y: 10);
        GameData.battlePlayer = hero;
        GameData.battleData = hero.battleData;
        // Called for its side effect: the change below needs data for hero 2 to exist.
        _ = ActorWorld.HeroData(2, uid: 1);
        NetProxy.gameInfo = new VlPb.GameInfo { RoleId = 1 };
        NetProxy.shortInfo = new VlPb.ShortInfo();
        var second = Character(1002, 1, "2", "", "Body");
        // Moved off the hero's cell, so the position check below passes only if the hero takes
        // over the character's place.
        second.npc_Base!.logicPosition = MapManager.GetPos(14, 12);

        NetProxy.gameInfo.RoleId = 2;
        // RoleId already names the new hero when the event goes out, and Update gives the event
        // system its pass before anything is checked.
        EventSystem.DispatchEvent(EventType.Net_ChangeRoleSuccess, 2u);
        EventSystem.Update();

        Assert.Equal(2u, GameData.battleData!.cfgId);
        // The actor object survives the change: it receives hero 2's data, and the two must point
        // at each other.
        Assert.Same(hero, GameData.battleData.actorBase);
        Assert.Same(GameData.battleData, hero.battleData);
        Assert.Equal(MapManager.GetPos(14, 12), hero.logicPosition);
        Assert.Same(second.Node, hero.drawnObject);

        // The hero now played offers nothing; the first hero's character would.
        ActorWorld.Step();
        Assert.Null(hero.battleData.actionItem);
    }
}
