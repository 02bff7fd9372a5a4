/*
 * Checks what players see of an actor: its body, its head bar, floating hit texts, floor icons and
 * hiding. The constructor serves the sample layouts as bundles through a ResourceFixture before
 * any actor exists, because creating an actor starts loads that are answered only in later frames.
 * A test therefore creates its actors, calls Arrive to let the bundles come in, and then reads the
 * drawn nodes or drives the head bar directly. Tests that follow something over time step the
 * fixture frame by frame instead.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.Tests.Core;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Battle.Visuals;

/// <summary>Bodies and head bars built from the sample content's layouts, served as the client would load them.</summary>
public sealed class VisualTests : GameTest
{
    private readonly ResourceFixture res;
    private readonly ActorWorld world;

    public VisualTests()
    {
        world = new ActorWorld();
        Param("31", "100");
        res = new ResourceFixture();
        ServeBodiesAndBars(res);
    }

    /// <summary>Serves the sample content's head-bar, orb and body layouts as the client's bundles.</summary>
    internal static void ServeBodiesAndBars(ResourceFixture res)
    {
        var gui = res.Bundle(ResourceManager.GuiBundle);
        foreach (var name in new[] { "ActorHeadBar", "PlayerHeadBar", "HeadSkill" })
        {
            gui.AddLayout(name + ".layout.json", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", name + ".layout.json")));
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(ConfigTestData.ContentDir, "avatar"), "*.layout.json"))
        {
            // Cuts the whole double ending, so "actor_101.layout.json" becomes "actor_101". The
            // same name then makes up the bundle path and the layout inside it, and each body gets
            // a bundle of its own, unlike the bars, which share one.
            var name = Path.GetFileName(file)[..^".layout.json".Length];
            res.Bundle("resass/prefabs/avatar/" + name + ".assetbundle").AddLayout(name + ".layout.json", File.ReadAllText(file));
        }
    }

    public override void Dispose()
    {
        res.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Loads finish in later frames, so bodies and bars must not be read before this has run.
    /// </summary>
    private void Arrive() => res.Step(10);

    [Fact]
    public void AMonsterGetsItsRowsBodyAndABarShowingItsHealth()
    {
        ActorRow(500, maxHp: 250).ResName = "actor_101";
        var monster = world.Monster(500);
        monster.battleData.dressId = 424242; // a costume id without a row: the actor row's body
        Arrive();

        Assert.Equal("actor_101", monster.drawnObject!.Name);
        Assert.Equal("Dizzy", monster.dizzyPos!.Name);
        Assert.NotNull(monster.animationManager);
        var bar = Assert.IsType<HeadBar>(monster.headBar);
        Assert.Equal("HeadPos", bar.target!.Name);
        Assert.Equal("250/250", bar.hpTxt.Text);
    }

    [Fact]
    public void TheLocalHeroGetsOrbsAndABarWithoutTheOtherPlayersParts()
    {
        NetProxy.userId = 1;
        var data = HeroData(uid: 1);
        data.cfgVo!.ResName = "actor_1";
        var hero = world.Hero(data);
        Arrive();

        Assert.NotNull(hero.headSkill);
        Assert.Equal("SkillPos", hero.headSkill!.target!.Name);
        // The bar is the type shared by all players; for the local hero its shield and fhp parts
        // are there but switched off.
        var bar = Assert.IsType<PlayerHeadBar>(hero.headBar);
        Assert.False(bar.shieldBar.Node.ActiveSelf);
        Assert.False(bar.hpBar.fhpBar!.Node.ActiveSelf);
    }

    [Fact]
    public void EveryPlayersBodyShowsThroughTheRoomsMasksAndAMonstersDoesNot()
    {
        // Two players of one room, the local one and its partner, and a monster beside them.
        NetProxy.userId = 1;
        var mine = HeroData(uid: 1);
        mine.cfgVo!.ResName = "actor_1";
        var partner = HeroData(uid: 2);
        partner.cfgVo!.ResName = "actor_1";
        var heroes = new[] { world.Hero(mine), world.Hero(partner, x: 6) };
        ActorRow(500).ResName = "actor_101";
        var monster = world.Monster(500);
        Arrive();

        foreach (var hero in heroes)
        {
            var parts = hero.drawnObject!.GetComponentsInChildren<SpriteRenderer>(true).ToList();
            // Assert.All passes on an empty list, so the body must first be shown to have parts.
            // The search above includes inactive nodes, so hidden parts are checked too.
            Assert.NotEmpty(parts);
            Assert.All(parts, p => Assert.True(p.ThroughCover, $"player {hero.battleData.uid}: {p.Node.Name}"));
        }

        Assert.All(monster.drawnObject!.GetComponentsInChildren<SpriteRenderer>(true), p => Assert.False(p.ThroughCover));
    }

    [Fact]
    public void ABodyArrivingAfterItsActorLeftTheRunIsDropped()
    {
        var monster = world.Monster(500);
        // Killed before any frame is stepped, so the load is still under way when the actor leaves
        // and its answer finds nobody to dress.
        monster.Kill();
        Arrive();
        Assert.Null(monster.drawnObject);
    }

    [Fact]
    public void TenHitsInOneFrameShowOneEvery70MillisecondsInOrder()
    {
        var monster = world.Monster(500);
        Arrive();
        var bar = monster.headBar!;
        for (var i = 1; i <= 10; i++)
        {
            bar.ReduceHp(-i, HurtingWordType.Normal);
        }

        // The first starts at once; each later one waits 0.07 s (five frames of 1/60 s) for the one before.
        var seen = new HashSet<Node>();
        var order = new List<(int Frame, string Text)>();
        for (var frame = 0; frame < 60; frame++)
        {
            // The filter also records: seen.Add is true only the first time a node turns up, so
            // each text is listed once, with the frame it appeared on, however long it stays.
            foreach (var copy in Root.Instance!.scene.Children.Where(c => c.Name == "MsgTxt1" && seen.Add(c)))
            {
                order.Add((frame, copy.GetComponent<Label>()!.Text));
            }

            res.Step();
        }

        Assert.Empty(bar.masList);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "-" + i), order.Select(o => o.Text));
        // 0.07 s is 4.2 frames of 1/60 s, so the gap between two texts falls on 4 or 5 frames.
        Assert.All(order.Zip(order.Skip(1)), p => Assert.InRange(p.Second.Frame - p.First.Frame, 4, 5));
    }

    [Theory]
    [InlineData(HurtingWordType.Immune, "210082")]
    [InlineData(HurtingWordType.Absorb, "210083")]
    [InlineData(HurtingWordType.Normal, null)]
    public void AHitOfZeroShowsTheImmuneOrAbsorbedTextOrNothing(HurtingWordType type, string? text)
    {
        var monster = world.Monster(500);
        Arrive();
        var bar = monster.headBar!;
        bar.showTime = float.MaxValue; // hold the queue to read it
        bar.ReduceHp(0, type);
        bar.AddHp(0);
        // The "0" comes from AddHp, which queues its text even for nothing healed. Ahead of it
        // stands the text of the hit, if its type has one; a normal hit of zero adds no entry.
        Assert.Equal(text == null ? ["0"] : [text, "0"], bar.masList.Select(m => m.msg));
    }

    [Theory]
    [InlineData(350u, 3)]
    [InlineData(300u, 2)]
    public void HealthTicksMarkEveryHundredButTheLast(uint max, int ticks)
    {
        var hero = world.Hero();
        Arrive();
        var bar = (PlayerHeadBar)hero.headBar!;
        bar.UpdateHp(max, max);
        // A tick marks each full hundred below the end of the bar: 350 has them at 100, 200 and
        // 300, while 300 has only 100 and 200 because its third would fall on the end.
        Assert.Equal(ticks, bar.hpSteps.Count(t => t.ActiveSelf));
    }

    [Fact]
    public void FullEnergyBlocksSpanTheirShareOfTheWidthPlusFour()
    {
        var hero = world.Hero();
        Arrive();
        var bar = (PlayerHeadBar)hero.headBar!;
        bar.UpdateEnergy(6, 10, [2, 3, 5]);
        // With 6 of 10 energy the blocks of 2 and 3 are full, and the sixth point does not fill
        // the block of 5. The full part is 5 / 10 of a width of 100, plus 4, which makes 54.
        Assert.Equal(new System.Numerics.Vector2(54f, 4f), bar.energyBar2.Node.GetComponent<UiRect>()!.Size);
        Assert.Equal(2, bar.spSteps.Count(s => s.ActiveSelf));
    }

    [Theory]
    [InlineData(64, 100f, 0.3f)]
    [InlineData(128, 100f, 0.3f)]
    [InlineData(20, 100f, 0.2f)]
    [InlineData(64, 400f, 0.16f)]
    public void AnItemIconOnTheFloorIsNoLargerThanACellAndAHalf(int pixels, float pixelsPerUnit, float drawnSide)
    {
        res.Bundle("resass/atlas/itemicon.assetbundle").AddSprite("Icon_Ring.png", PngImage.Encode(pixels, pixels, fill: Color.White), name: "Icon_Ring", pixelsPerUnit: pixelsPerUnit);
        var drop = new LogicObject();

        VisualFactory.CreateDropIcon(drop, "Icon_Ring", default, "");
        Arrive();

        // Drawn a frame later, after the drawn object has taken the drop's logic scale.
        drop.UpdateRenderPosition(1f);
        var body = drop.drawnObject!;
        var renderer = body.GetComponent<SpriteRenderer>()!;
        var sprite = renderer.Sprite!;
        // The drawn side is the renderer's own size if it has one, else pixels / pixelsPerUnit,
        // times the body's scale. 64 px at 100 would be 0.64 and 128 px 1.28, both held to 0.3; 20
        // px at 100 is 0.2 and 64 px at 400 is 0.16, and both stay as they are.
        var drawn = (renderer.Size ?? new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit) * body.LocalScale.X;
        Assert.Equal(drawnSide, drawn.X, 3);
        Assert.Equal(drawn.X, drawn.Y, 3);
    }

    [Theory]
    [InlineData(0, 10, new[] { "actor_901", "dress_1001" })]
    [InlineData(30, 0, new[] { "dress_1001" })]
    public void OfTwoBodySwapsInFlightALateOlderOneIsDroppedAndInOrderOnesBothHappen(int creatureDelay, int costumeDelay, string[] bodies)
    {
        var hero = world.Hero();
        Arrive();
        foreach (var (name, delay) in new[] { ("actor_901", creatureDelay), ("dress_1001", costumeDelay) })
        {
            var layout = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "avatar", name + ".layout.json"));
            var bytes = new BundleWriter().AddLayout(name + ".layout.json", layout).ToBytes();
            res.Web.Respond(ResourceFixture.ResUrl + "resass/prefabs/avatar/" + name + ".assetbundle", bytes, delayFrames: delay);
        }

        // The costume is always asked for last, and the delays decide which answer comes first.
        // With 0 and 10 the creature shows and is then replaced; with 30 and 0 the costume is
        // already on when the creature arrives, so the older request is dropped.
        VisualFactory.SwapBody(hero, "actor_901", false);
        VisualFactory.SwapBody(hero, "dress_1001", true);
        var seen = new List<string>();
        for (var frame = 0; frame < 60; frame++)
        {
            res.Step();
            // Adds a name only when the body differs from the last one seen, so the list is the
            // sequence of bodies. The 60 frames outlast the longest delay of 30, so a late
            // creature would still be caught.
            if (hero.drawnObject is { } body && (seen.Count == 0 || seen[^1] != body.Name))
            {
                seen.Add(body.Name);
            }
        }

        Assert.Equal(bodies, seen);
    }

    [Theory]
    [InlineData(1u, 0.5f, true)]
    [InlineData(2u, 0f, false)]
    public void HidingLeavesTheLocalHeroHalfSeenAndTakesAnyoneElseOutOfSight(uint uid, float alpha, bool shown)
    {
        NetProxy.userId = 1;
        var data = HeroData(uid: uid);
        data.cfgVo!.ResName = "actor_1";
        var hero = world.Hero(data);
        Arrive();
        // Fetched before hiding and kept, because the same sprite has to be read again after its
        // node has been switched off and on.
        var sprite = hero.drawnObject!.GetComponentInChildren<SpriteRenderer>(true)!;

        hero.Hidding();
        Assert.True(hero.battleData.isHiding);
        Assert.Equal(alpha, sprite.Color.A);
        Assert.Equal(shown, hero.drawnObject.ActiveSelf);
        Assert.Equal(shown, hero.headBar!.Node.ActiveSelf);

        // Ending the hiding must bring back both the colour and the active nodes, since anyone but
        // the local hero lost both.
        hero.EndHidding();
        Assert.False(hero.battleData.isHiding);
        Assert.Equal(1f, sprite.Color.A);
        Assert.True(hero.drawnObject.ActiveSelf);
        Assert.True(hero.headBar.Node.ActiveSelf);
    }
}
