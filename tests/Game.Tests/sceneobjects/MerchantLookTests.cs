/*
 * Gives the charge machine and the story stall hand-built art and checks what that art shows, and
 * that showing it leaves the run's state untouched. World sets up the tables and the hero,
 * MachineArt builds the machine's display, and PlaceDrawn joins art to a scene item. Logic
 * advances through world.Step and drawing through host.Step, so a test can move one without the
 * other. Run plays the same script with rendering on or off and returns a state hash per frame for
 * comparison.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.UI.Common;

namespace Game.Tests.SceneObjects;

/// <summary>The merchant's drawn parts: the charge machine's offer and pop-up, the stall's leaving art, and that
/// drawing them changes nothing of the run.</summary>
public sealed class MerchantLookTests : GameTest
{
    private static SceneWorld World(out ActorPlayer hero)
    {
        // The fixed seed gives both runs of the hash test the same stream of numbers.
        var world = new SceneWorld(seed: 4);
        foreach (var (id, price) in new (uint, uint)[] { (31, 90), (32, 30), (33, 60) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 3, IsAdd = 1 };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo { Id = id, Price = price, StoryPrice = price / 2, MaxNum = 5, ChargePrice = 10, ChargeNum = 2 };
        }

        DropCFG.items["80"] = new DropVo { Id = 80, Type1 = 1, Type2 = 1, Reward = "31,32,33", Num = "1,1,1", Weights = "3000,3000,3000" };
        BlackShopCFG.items["1"] = new BlackShopVo { World = 1, GoodsDrop = "80", Rate = "10000" };
        MapManager.currWorld = 1;
        SceneWorld.Param("196", "5");
        var data = Game.Tests.Battle.Actors.ActorWorld.HeroData(uid: 1);
        NetProxy.userId = 1;
        GameData.battleData = data;
        hero = world.actors.Hero(data, x: 5, y: 5);
        GameData.battlePlayer = hero;
        (data.itemId, data.itemNum, data.goldCoin) = (31, 0, 100);
        return world;
    }

    /// <summary>A machine whose drawn object carries the display: three digit sprites, an icon, a bar, a pop-up.</summary>
    private static (Node Art, SceneFuncBlackMarketChargeRender Render) MachineArt()
    {
        // Built inactive and shown once complete, as a layout is.
        var art = new Node("FuncBlackMarketCharge");
        art.SetActive(false);
        var grid = new Node("costGrid", art).AddComponent<Grid>();
        for (var i = 0; i < 3; i++)
        {
            new Node("n" + i, grid.Node).AddComponent<SpriteRenderer>();
        }

        var bar = new Node("bar", art).AddComponent<SceneFuncBlackMarketChargeProgressRender>();
        (bar.fullBar, bar.preBar, bar.target) = (new Node("full", bar.Node).AddComponent<Image>(), new Node("pre", bar.Node).AddComponent<Image>(), art);
        var pop = new Node("popup", art);
        // Starts hidden, so that Popups, which counts active nodes of this name, finds nothing
        // before a charge.
        pop.SetActive(false);
        var render = art.AddComponent<SceneFuncBlackMarketChargeRender>();
        (render.costGrid, render.icon, render.chargeProgressRender, render.msgTxt, render.kidAnimator) =
            (grid, new Node("icon", art).AddComponent<SpriteRenderer>(), bar, pop.AddComponent<Label>(), art.AddComponent<Animator>());
        art.SetActive(true);
        return (art, render);
    }

    /// <summary>
    /// Creates a scene item that already has its art when SetItemData runs, so set-up can find the
    /// display components on it. The art is moved to the same map position by hand, because the
    /// display measures distance between drawn nodes.
    /// </summary>
    private static T PlaceDrawn<T>(SceneWorld world, Node art, int x, int y) where T : SceneItemBase, new()
    {
        var item = new T { drawnObject = art };
        art.Position = new Vector3((float)MapManager.GetPos(x, y).x, (float)MapManager.GetPos(x, y).y, 0);
        item.SetItemData(world.Room, 0, MapManager.GetPos(x, y));
        return item;
    }

    private static List<ulong> Run(bool render)
    {
        // Clears the static state left by the previous run. It has to come before the tables, the
        // hero and the render flag are set, or the two runs would not start alike.
        Game.Startup.GameStatics.ResetAll();
        using var host = new Game.Tests.Core.CoreHost();
        GameData.RunRender = render;
        var world = World(out var hero);
        hero.drawnObject = new Node("hero") { Position = new Vector3((float)hero.logicPosition.x, (float)hero.logicPosition.y, 0) };
        var machine = PlaceDrawn<SceneFuncBlackMarketCharge>(world, MachineArt().Art, 5, 6);
        var stall = PlaceDrawn<SceneFuncBlackMarketStory>(world, new Node("stall"), 9, 9);
        world.Place<SceneFuncBlackMarket>(12, 12);
        var hashes = new List<ulong>();
        for (var frame = 0; frame < 60; frame++)
        {
            switch (frame)
            {
                case 5 or 15 or 25:
                    // With ChargeNum 2 and MaxNum 5 the three charges can take the count from 0 to
                    // 2, 4 and 5, so both a plain and a capped charge are drawn.
                    machine.ChargeItem(hero);
                    break;
                case 30:
                    stall.CreateMarketItem();
                    break;
                case 40:
                    // Buys from the wares laid out again at frame 30, so the run also covers a
                    // stall that leaves while its art is shown.
                    stall.sceneFuncBlackMarketItem1?.PickUp();
                    break;
            }

            world.Step();
            host.Step();
            // Hashed after both the logic and the drawing step, so a change made by drawing shows
            // in the same frame's hash.
            hashes.Add(RunStateWriter.Compute());
        }

        return hashes;
    }

    [Fact]
    public void DrawingTheMerchantsPartsOnAndOffGivesEqualHashes()
    {
        // The lists are compared frame by frame, so the first index that differs names the frame
        // where drawing touched the run.
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void TheMachineOffersTheCarriedItemNearTheHeroAndPopsUpTheCountAChargeAdded()
    {
        using var host = new Game.Tests.Core.CoreHost();
        var world = World(out var hero);
        var body = new Node("hero");
        hero.drawnObject = body;
        var (art, render) = MachineArt();
        var machine = PlaceDrawn<SceneFuncBlackMarketCharge>(world, art, 5, 6);
        Assert.Same(render, machine.blackMarketChargeRender);
        var digits = render.costNum;

        // Moves the hero's drawn node and leaves his logic position alone: the display judges
        // nearness by what is drawn. At 0.3 the offer shows, at 0.7 further down it is hidden.
        body.Position = art.Position + new Vector3(0.3f, 0, 0);
        host.Step();
        Assert.Equal([true, true, false], digits.Select(d => d.Node.ActiveSelf)); // the charge price 10
        Assert.True(render.showItem);

        // Starting from 4 with a maximum of 5, a charge of 2 can add just one. The pop-up must
        // therefore read +1 and not +2, and the bar stands at 5 / 5 = 1.
        hero.battleData.itemNum = 4;
        machine.ChargeItem(hero);
        host.Step(20);
        Assert.Equal(5u, hero.battleData.itemNum);
        Assert.Equal(1f, render.chargeProgressRender!.fullBar!.FillAmount);
        Assert.Equal("Charge", render.kidAnimator!.CurrentState);
        Assert.Contains(Popups(host), l => l.Text == "+1");
        host.Step(40);
        Assert.Empty(Popups(host)); // gone after 0.8 s

        body.Position = art.Position + new Vector3(0.7f, 0, 0);
        host.Step();
        Assert.All(digits, d => Assert.False(d.Node.ActiveSelf));
        Assert.False(render.chargeProgressRender.Node.ActiveSelf);
    }

    /// <summary>
    /// Returns the node itself first and then its descendants, depth first, inactive ones included.
    /// </summary>
    private static IEnumerable<Node> All(Node node) => node.Children.SelectMany(All).Prepend(node);

    /// <summary>
    /// Searches from the host's roots, so a pop-up is found wherever it hangs in the tree. Hidden
    /// and destroyed nodes are left out, which is how a finished pop-up drops from the count.
    /// </summary>
    private static List<Label> Popups(Game.Tests.Core.CoreHost host) =>
        [.. host.Host.Roots.SelectMany(All).Where(n => n.Name == "popup" && n.ActiveInHierarchy && !n.IsDestroyed).Select(n => n.GetComponent<Label>()!)];

    [Fact]
    public void TheStallLeavesItsArtToPlayDeathWhenAWareIsBought()
    {
        using var host = new Game.Tests.Core.CoreHost();
        var world = World(out _);
        var art = new Node("stall");
        var animator = art.AddComponent<Animator>();
        var stall = PlaceDrawn<SceneFuncBlackMarketStory>(world, art, 9, 9);

        stall.sceneFuncBlackMarketItem1!.PickUp();
        // One engine step passes before the checks, giving the art's removal a chance to show if
        // the stall had taken it along.
        host.Step();

        Assert.True(stall.isRemove);
        Assert.False(art.IsDestroyed);
        Assert.Equal("Death", animator.CurrentState);
    }
}
