/*
 * Checks the drawn side of falling rocks, ice blocks and altars against the bundles in the shipped
 * folder. The constructor builds a logic world and a resource fixture, routes bundle requests to
 * the files on disk and turns drawing on; each test then creates one object and waits in StepUntil
 * for its look to load. From there world.Step moves the logic and res.Step moves the engine, so a
 * test can play an animation while the logic stands still. Altars take their look from the map
 * bundle directly, and their titles are driven through Raise.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.Tests.Config;
using Game.Tests.Core;
using Game.UI.Common;

namespace Game.Tests.SceneObjects;

/// <summary>What the falling rocks and ice and the altars draw, from the shipped bundles: each look exists, holds its
/// named pictures and sits at its object.</summary>
public sealed class SceneLookTests : GameTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "shipped");

    private readonly ResourceFixture res;
    private readonly SceneWorld world;
    private readonly ActorPlayer hero;

    public SceneLookTests()
    {
        world = new SceneWorld(seed: 3);
        res = new ResourceFixture();

        // Every bundle the client ships is served as it ships.
        var scripted = res.Web.Handler;
        // A request whose address ends in the path of a shipped file is answered with that file's
        // bytes. Other requests fall through to the handler that was there before, or get null if
        // there was none.
        res.Web.Handler = request =>
        {
            var file = Path.Combine(Shipped, request.Url[ResourceFixture.ResUrl.Length..]);
            return request.Url.StartsWith(ResourceFixture.ResUrl, StringComparison.Ordinal) && File.Exists(file)
                ? new WebResponse(200, File.ReadAllBytes(file))
                : scripted?.Invoke(request);
        };
        GameData.RunRender = true;
        SceneWorld.Param("161", "40");
        SceneWorld.Param("162", "2000");
        var data = Game.Tests.Battle.Actors.ActorWorld.HeroData(uid: 1);
        NetProxy.userId = 1;
        data.elements.Add(2);
        // The hero shares this data object with GameData, and its uid of 1 equals NetProxy.userId,
        // which makes it the local player's hero.
        GameData.battleData = data;
        hero = world.actors.Hero(data, x: 2, y: 2);
    }

    public override void Dispose()
    {
        res.Dispose();
        base.Dispose();
    }

    /// <summary>Logic frames with an engine frame after each, until the condition holds (at most three seconds).</summary>
    private void StepUntil(Func<bool> done)
    {
        for (var frame = 0; frame < 100 && !done(); frame++)
        {
            world.Step();
            res.Step();
        }

        // The loop also ends quietly after 100 frames, so this assertion is what turns a look that
        // never loads into a failure.
        Assert.True(done());
    }

    private IEnumerable<SpriteRenderer> Drawn(string sprite) =>
        res.Host.FindObjectsOfType<SpriteRenderer>().Where(s => s.Sprite?.Name == sprite);

    private static void AtItsObject(LogicObject owner)
    {
        // Logic positions are fixed-point and are cast to float before the comparison. Depth is
        // left out because a logic position has only x and y.
        var at = owner.drawnObject!.Position;
        Assert.Equal(new Vector2((float)owner.logicPosition.x, (float)owner.logicPosition.y), new Vector2(at.X, at.Y));
    }

    /// <summary>The variant number a look was loaded with, checked against the family's name.</summary>
    private static string Variant(LogicObject owner, string look)
    {
        var name = owner.drawnObject!.Name;
        // The anchors allow exactly one digit after the family name: "W7_FallRock2" passes and
        // returns "2". Callers append that digit to the sprite name, so a prefab holding another
        // variant's picture fails.
        Assert.Matches("^" + look + "[123]$", name);
        return name[^1..];
    }

    [Fact]
    public void AQuakeRockWarnsAndFallsWithItsShadowGrowingAndItsStoneComingDownOntoItsCell()
    {
        var rock = new DropStone();
        rock.SetItemData(world.Room, 0, MapManager.GetPos(8, 8));
        StepUntil(() => rock.activeStone != null);

        var n = Variant(rock, "W7_FallRock");
        AtItsObject(rock);
        Assert.Equal("w7_fallrock" + n, rock.activeStone!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("fall_shadow", rock.shadow!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(rock.activeStone.ActiveSelf); // the stone shows only for the last half second
        Assert.True(rock.shadow.ActiveSelf);
        var warning = Assert.Single(Drawn("quake_warn"));
        // The warning picture hangs under a parent node, and it is that parent which must stand
        // where the rock is drawn.
        Assert.Equal(rock.drawnObject!.Position, warning.Node.Parent!.Position);

        // Only engine frames run here, so the stone drops and the shadow changes size without the
        // rock's logic advancing.
        res.Step(130); // past the 1.9 s of the shadow and the drop
        Assert.True(rock.activeStone.ActiveSelf);
        Assert.Equal(Vector3.Zero, rock.activeStone.LocalPosition);
        Assert.Equal(0.3f, rock.shadow.LocalScale.X, 3);

        rock.Kill();
        // Kill is followed by one engine frame before the drawn object is expected to be
        // destroyed.
        res.Step();
        Assert.True(rock.drawnObject.IsDestroyed);
    }

    [Fact]
    public void TheWorldSevenBossRockFallsWithItsOwnLookAndNoWarning()
    {
        var boss = world.actors.Monster(x: 14, y: 14);
        var rock = new DropExplosiveStone();
        // The boss that casts the rock stands at (14, 14), so a look found at (8, 8) took its
        // place from the target and not from the caster.
        rock.SetData(boss, new SkillLevelVo { SkillValue3 = 10, SkillValue4 = 3000 }, new FixVector2(8, 8));
        StepUntil(() => rock.activeStone != null);

        var n = Variant(rock, "W7_Boss_FallRock");
        AtItsObject(rock);
        Assert.Equal("w7_boss_fallrock" + n, rock.activeStone!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("fall_shadow", rock.shadow!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Empty(Drawn("quake_warn"));
    }

    [Fact]
    public void AnIceBlockShowsItsShadowThenFliesDownAndLandsAsTheBlockOnTheGround()
    {
        var boss = world.actors.Monster(x: 14, y: 14);
        var ice = new DropIce();
        ice.SetData(boss, new SkillLevelVo { Duration = 8000 }, new FixVector2(8, 8));
        StepUntil(() => ice.iceShadow != null);

        var n = Variant(ice, "DropIce");
        AtItsObject(ice);
        Assert.Equal("ice_shadow", ice.iceShadow!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // The flying block and the block on the ground are separate nodes with the same picture,
        // and both must match the variant of the loaded look.
        Assert.All(new[] { ice.iceFly!, ice.iceStone! }, part => Assert.Equal("dropice" + n, part.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.True(ice.iceShadow.ActiveSelf);
        Assert.False(ice.iceFly!.ActiveSelf);
        Assert.False(ice.iceStone!.ActiveSelf);

        res.Step(100); // 1.5 s in: the block is in the air
        Assert.True(ice.iceFly.ActiveSelf);
        // The local height is measured from the drawn object, which stays on the target cell, so a
        // positive value means the block is still above its landing place.
        Assert.True(ice.iceFly.LocalPosition.Y > 0.12f);

        res.Step(30); // landed: the block on the ground, the shadow gone
        Assert.False(ice.iceFly.ActiveSelf);
        Assert.True(ice.iceStone.ActiveSelf);
        Assert.False(ice.iceShadow.ActiveSelf);

        ice.Fire();
        res.Step();
        Assert.True(ice.drawnObject!.IsDestroyed);
    }

    /// <summary>An altar with its shipped look as its drawn object, as scene building gives it.</summary>
    private T Altar<T>() where T : SceneItemBase, new()
    {
        // All six elements get an item and a price row, so whichever element an offer draws has
        // its data. RandPrice "7_7" has equal ends, which fixes the random part at 7: 100 + 7
        // gives 107, and the story price 40 + 7 gives 47.
        for (uint e = 1; e <= 6; e++)
        {
            ItemCFG.items[TableKey.Of(20000 + e)] = new ItemVo { Id = 20000 + e, Type = 2, SubType = e };
            ItemUseCFG.items[TableKey.Of(20000 + e)] = new ItemUseVo { Id = 20000 + e, Price = 100, StoryPrice = 40, RandPrice = "7_7" };
        }

        NpcCFG.items["2010"] = new NpcVo { Id = 2010, EventType = 11 };
        SceneWorld.Param("81", "1");
        var look = Bundle.LoadFromFile(Path.Combine(Shipped, ResourceManager.MapBundle)).LoadAsset<Layout>("altar.prefab")!;
        // The look is attached here, so the altar already has its drawn object when SetItemData
        // runs.
        var altar = new T { drawnObject = look.Instantiate() };
        altar.drawnObject.Position = new Vector3((float)MapManager.GetPos(8, 8).x, (float)MapManager.GetPos(8, 8).y, 0);
        altar.SetItemData(world.Room, 0, MapManager.GetPos(8, 8));
        return altar;
    }

    private void OfferShows(SceneFuncAltarItem offer, string price)
    {
        // The icon arrives some frames after the offer is made. The null-conditional chain keeps
        // the wait going while the render, the icon or its sprite is still missing.
        StepUntil(() => offer.altarItemRender?.icon?.Sprite != null);
        AtItsObject(offer);
        var render = offer.altarItemRender!;
        Assert.Equal("Icon_Element_" + offer.element, render.icon!.Sprite!.Name);
        Assert.Equal("Icon_Coin", render.money!.Sprite!.Name);
        // There are four digit slots and the unused ones are inactive, so "107" must leave three
        // active, named 1xNumber_1, 1xNumber_0 and 1xNumber_7 in that order.
        var digits = render.costNum.Where(d => d.Node.ActiveSelf).ToList();
        Assert.Equal(price.Select(c => "1xNumber_" + c), digits.Select(d => d.Sprite!.Name));
        Assert.Equal(4, render.costNum.Count);

        // The grid lays the shown digits out left to right.
        Assert.Equal(digits.OrderBy(d => d.Node.LocalPosition.X), digits);
    }

    /// <summary>An event of the rendered-frame queue, delivered as the frame driver's drain does.</summary>
    private static void Raise(string type, object? data = null)
    {
        EventSystem.DispatchEvent(type, data);
        EventSystem.Update();
    }

    /// <summary>
    /// Hidden titles are included, so a second set made beside a hidden first one would show up in
    /// the count.
    /// </summary>
    private TitleRender[] Titles() => [.. res.Host.FindObjectsOfType<TitleRender>(includeInactive: true)];

    [Fact]
    public void AnAltarsTwoOffersShowTheElementACoinAndThePriceAndItsTitlesFollowTheAltarRoom()
    {
        var altar = Altar<SceneFuncAltar>();
        OfferShows(altar.sceneFuncAltarItem1!, "107");
        OfferShows(altar.sceneFuncAltarItem2!, "107");
        Assert.Empty(Titles()); // made only when the hero is in an altar room

        Raise(EventType.ShowAltarTitle, true);
        res.Step(4);
        var titles = Titles();
        Assert.Equal([altar.elementRoot1, altar.elementRoot2, altar.elementRoot3], titles.Select(t => t.target));
        // The two offers share one text and the third root has its own.
        Assert.Equal(["210689", "210689", "210688"], titles.Select(t => t.desc.Text));

        Raise(EventType.ShowAltarTitle, false);
        Assert.All(titles, t => Assert.False(t.Node.ActiveSelf));
        Raise(EventType.ShowAltarTitle, true);
        Assert.All(titles, t => Assert.True(t.Node.ActiveSelf));
        Assert.Equal(3, Titles().Length); // shown again, not made again

        altar.Kill();
        res.Step();
        Assert.All(titles, t => Assert.False(t.IsAlive));
    }

    [Fact]
    public void TheStoryAltarsTitlesAndEffectGoWhenTheReChoiceIsDone()
    {
        GameData.gameMode = VlPb.GameMode.Story;
        var altar = Altar<SceneFuncAltarStory>();
        OfferShows(altar.sceneFuncAltarItem1!, "47");
        // No ShowAltarTitle event is raised here: the story altar makes its two titles without
        // one.
        res.Step(4);
        var titles = Titles();
        Assert.Equal([altar.elementRoot1, altar.elementRoot2], titles.Select(t => t.target));
        Assert.NotNull(altar.mainEffect);

        Raise(EventType.UpdateFreshAltar);
        // The effect and the titles are switched off but still exist, while the offer itself is
        // removed from the logic.
        Assert.False(altar.mainEffect!.ActiveSelf);
        Assert.All(titles, t => Assert.False(t.Node.ActiveSelf));
        Assert.True(altar.sceneFuncAltarItem1!.isRemove);
    }
}
