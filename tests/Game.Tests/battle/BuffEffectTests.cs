/*
 * Runs buffs through their start, periodic and end effects and checks what they leave on the
 * actor. Each test writes its own rows, adds a buff and moves time on with Frame or RunOut, or
 * ends the buff with DeleteBuff, then reads battleData. The clock starts at 0 and moves only at
 * the end of a Frame, so a buff's first update still sees the time at which it was added. Events
 * raised on the way reach their listeners in EventSystem.Update, which tests must call before they
 * check a listener's work.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using static Game.Tests.Battle.BuffFixture;

namespace Game.Tests.Battle;

/// <summary>What buffs do at their start, in their periodic action and at their end.</summary>
public sealed class BuffEffectTests : GameTest
{
    /// <summary>
    /// Seeding for each test lets the tests state exact draw counts, starting from 0.
    /// </summary>
    public BuffEffectTests() => SRandom.SetSeed(11);

    /// <summary>Steps a buff's update and the run's timers for one logic frame.</summary>
    private static void Frame(BuffDataVo buff)
    {
        buff.UpdateLogic();
        GameData.actionMainManager.UpdateLogic();
        // The clock moves last, so that the buff and the timers of one frame see the same time.
        // Moving it first would shift the frame numbers that the tests below state.
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }

    private static void RunOut(ActorBase actor, uint id)
    {
        // The object is fetched before the loop because its dictionary entry goes away when the
        // buff ends. Reaching the cap of 2000 frames raises no error, so callers have to check the
        // outcome themselves.
        var buff = actor.battleData.buffValues[id];
        for (var i = 0; i < 2000 && !buff.isRemove; i++)
        {
            Frame(buff);
        }
    }

    [Fact]
    public void AFrozenHealsFollowUpLandsDespiteTheImmunityAndHoldsItUntilTheFollowUpEnds()
    {
        Row(1101, BuffType.FrezonRelife, 101, duration: 90, interval: 1000, p1: 100, p2: 1102);
        Row(1102, BuffType.DeFrezonRelife, 102, duration: 30);
        Row(1103, BuffType.AddSpeed, 103, p1: 200);
        var caster = Actor();
        var actor = Actor();
        actor.battleData.currHp = 500;

        actor.AddBuff(caster, 1101, 100);
        Assert.True(actor.battleData.isImmune);
        Assert.True(actor.battleData.isFrozen);

        // The heal acts once, in the first update, since the interval of 1 s is longer than the 90
        // ms life: 500 becomes 600. At the end the freeze goes, but the immunity passes to 1102,
        // which is let in although the actor is still immune.
        RunOut(actor, 1101);
        Assert.Equal(600u, actor.battleData.currHp);
        Assert.Equal("1102", Ids(actor));
        Assert.True(actor.battleData.isImmune);
        Assert.False(actor.battleData.isFrozen);
        actor.AddBuff(caster, 1103, 100);
        Assert.Equal("1102", Ids(actor));

        RunOut(actor, 1102);
        Assert.Empty(actor.battleData.buffList);
        Assert.False(actor.battleData.isImmune);
        actor.AddBuff(caster, 1103, 100);
        Assert.Equal("1103", Ids(actor));
    }

    /// <summary>Only a thaw follow-up holds the immunity on: any other follow-up, or none, leaves the actor open.</summary>
    [Theory]
    [InlineData(1105u, "1105")]
    [InlineData(0u, "")]
    [InlineData(1199u, "")]
    public void AFrozenHealWithoutAThawFollowUpLeavesNoImmunity(uint followUp, string after)
    {
        // The three cases are an ordinary speed buff, which lands, an id of 0, and an id without a
        // row. In each of them the end of the heal must take its own immunity away, as no thaw
        // buff would do so later.
        Row(1104, BuffType.FrezonRelife, 104, duration: 90, interval: 1000, p1: 100, p2: followUp);
        Row(1105, BuffType.AddSpeed, 105, p1: 200);
        var actor = Actor();

        actor.AddBuff(Actor(), 1104, 100);
        RunOut(actor, 1104);

        Assert.Equal(after, Ids(actor));
        Assert.False(actor.battleData.isImmune);
    }

    [Fact]
    public void OnlyTheLocalHeroLosingABlessingsBuffDropsTheBlessingFromItsRun()
    {
        Row(1120, BuffType.AddSpeed, 120, duration: 5000, p1: 100);
        BlessBuffCFG.items["7"] = new BlessBuffVo { BuffId = 7, ParamValue = 1120 };
        var hero = Actor();
        var mate = Actor();
        // This assignment is what makes the hero the local one: the end of a buff touches
        // blessings only on the actor whose data stands here.
        GameData.battleData = hero.battleData;
        hero.battleData.blessBuffIds.Add(7);
        hero.AddBuff(null, 1120, 100);
        mate.AddBuff(null, 1120, 100);

        // Another actor with the same buff (a team-mate of the same blessing, at its death say) leaves the local
        // hero's blessing, which the run's snapshot carries, alone.
        mate.DeleteBuff(1120);
        Assert.Equal([7u], hero.battleData.blessBuffIds);

        hero.DeleteBuff(1120);
        Assert.Empty(hero.battleData.blessBuffIds);
    }

    [Fact]
    public void SilenceDrawsOneOfTheElementsAndAnActorWithoutElementsIsLeftAlone()
    {
        Row(1110, BuffType.Silence, 110, duration: 2000);
        var monster = Actor();
        monster.AddBuff(null, 1110, 100);
        // With no element to choose from, no number is drawn, yet the buff itself is admitted and
        // stays in the list.
        Assert.Equal(0, SRandom.instance!.Draws);
        Assert.Empty(monster.battleData.silentElements);
        Assert.Equal("1110", Ids(monster));

        var hero = Actor();
        hero.battleData.elements.AddRange([1, 4, 5]);
        hero.AddBuff(null, 1110, 100);
        Assert.Equal(1, SRandom.instance.Draws);
        // One draw picks one of the three elements. The entry holds the time at which the silence
        // ends, here the clock plus the 2 s duration, not the time left.
        var (element, until) = Assert.Single(hero.battleData.silentElements);
        Assert.Contains(element, new uint[] { 1, 4, 5 });
        Assert.Equal(GameData.gameLogicRunTime + 2, until);

        hero.DeleteBuff(1110);
        Assert.Empty(hero.battleData.silentElements);
    }

    [Fact]
    public void TheAreaPushHitsOtherCampsAroundItsCasterAndDoesNothingWithoutOne()
    {
        Row(1120, BuffType.HitBack_And_Damge, 120, interval: 500, p1: 1, p2: 5000, p4: "1_10");
        var room = new MapRoom();
        ActorBase InRoom(CampType camp, Fix64 x) => ActorInRoom(room, camp, x);

        var caster = InRoom(CampType.Camp1, 0);
        var friend = InRoom(CampType.Camp1, (Fix64)1 / 10);
        var near = InRoom(CampType.Monster, (Fix64)1 / 2);
        var far = InRoom(CampType.Monster, 3);

        // This carrier has no caster, so its push finds no centre and nobody is hurt, though the
        // row is the same as below.
        var carrier = Actor();
        carrier.AddBuff(null, 1120, 100);
        Frame(carrier.battleData.buffValues[1120]);
        Assert.Equal(1000u, near.battleData.currHp);

        caster.AddBuff(caster, 1120, 100);
        // The near monster at 0.5 loses 10, and the one at 3 is out of reach. The friend at 0.1 is
        // closer than either but is spared by its camp, and the caster does not hit itself.
        Frame(caster.battleData.buffValues[1120]);
        Assert.Equal(990u, near.battleData.currHp);
        Assert.Equal(1000u, far.battleData.currHp);
        Assert.Equal(1000u, friend.battleData.currHp);
        Assert.Equal(1000u, caster.battleData.currHp);
    }

    [Fact]
    public void AShockStopsTheActorAndItsOwnTimerLetsGoLaterOrTheEndAtOnce()
    {
        Row(1130, BuffType.Shock, 130, duration: 3000, interval: 1000, p1: 300);
        var actor = Actor();
        actor.AddBuff(null, 1130, 100);
        var buff = actor.battleData.buffValues[1130];

        var stoppedFrames = 0;
        // The first update sets the stop, so the loop begins with the entry already in place and
        // counts the frames in which it still holds.
        Frame(buff);
        while (actor.battleData.reduceSpeed.ContainsKey(1130) && stoppedFrames < 100)
        {
            Assert.Equal(Fix64.Zero, actor.battleData.speed);
            Frame(buff);
            stoppedFrames++;
        }

        // The 0.3 s timer fires in the timer pass of its eleventh step (ten frames are a hair short of 0.3 s).
        Assert.Equal(10, stoppedFrames);
        Assert.Equal(Fix64.One, actor.battleData.speed);

        // 11 frames have passed and 30 more make 41. The 1 s interval brings the second stop in
        // update 35, and its timer would let go only in frame 45, so the actor is held here and
        // DeleteBuff must free it at once.
        for (var i = 0; i < 30; i++)
        {
            Frame(buff);
        }

        Assert.True(actor.battleData.reduceSpeed.ContainsKey(1130));
        actor.DeleteBuff(1130);
        Assert.False(actor.battleData.reduceSpeed.ContainsKey(1130));
        Assert.Equal(Fix64.One, actor.battleData.speed);
    }

    [Fact]
    public void ABrokenPotatoShieldAddsItsBuffsAndOneThatRunsOutAddsNothing()
    {
        Row(1140, BuffType.PurplePotatoShield, 140, duration: 3000, p1: 50, p4: "1141");
        Row(1141, BuffType.Fear, 141, duration: 5000);
        Row(1142, BuffType.PurplePotatoShield, 142, duration: 0, p1: 50, p4: "1141");
        var actor = Actor();
        actor.AddBuff(null, 1140, 100);
        Assert.Equal((50u, 50u), (actor.battleData.currShield, actor.battleData.maxShield));

        // An empty shield is how the buff knows that it was broken: its next update ends it and
        // adds the ids from p4.
        actor.battleData.currShield = 0;
        Frame(actor.battleData.buffValues[1140]);
        Assert.Equal("1141", Ids(actor));
        Assert.Equal(0u, actor.battleData.maxShield);

        var other = Actor();
        other.AddBuff(null, 1142, 100);
        // 1142 has a life of 0 and ends by time in its first update with its 50 points unused, so
        // the same p4 adds nothing.
        RunOut(other, 1142);
        Assert.Empty(other.battleData.buffList);
        Assert.Equal(0u, other.battleData.currShield);
    }

    [Fact]
    public void AHighHealthBlessingHoldsItsBuffsWhileHealthStaysHigh()
    {
        Row(1150, BuffType.BlessHighHpTriggerBuff, 150, duration: 10000, interval: 1000, p1: 800, p3: "1151");
        Row(1151, BuffType.Fear, 151, duration: 20000);
        var actor = Actor();
        actor.battleData.currHp = 900;
        actor.AddBuff(null, 1150, 100);
        Assert.Equal("1150 1151", Ids(actor));

        var buff = actor.battleData.buffValues[1150];
        Frame(buff);
        actor.battleData.currHp = 700;
        // Health is looked at once per interval, not in each frame. The check in update 1 still
        // saw 900; updates 2 to 34 do not look, so 1151 outlives the drop to 700 until update 35.
        for (var i = 0; i < 33; i++)
        {
            Frame(buff);
        }

        Assert.Equal("1150 1151", Ids(actor));
        Frame(buff);
        Assert.Equal("1150", Ids(actor));
    }

    [Fact]
    public void RemovalByKindWalksASnapshotLastToFirstAndSkipsWhatEndEffectsAdd()
    {
        Row(1160, BuffType.Fear, 160);
        Row(1161, BuffType.BuffEndAddBuff, 161, p4: "1162|1164");
        Row(1162, BuffType.Fear, 162);
        Row(1163, BuffType.Fear, 163, removeType: 3);
        Row(1164, BuffType.Fear, 160);
        var actor = Actor();
        actor.AddBuff(null, "1160|1161|1163", "");

        // 1163 has removeType 3 and survives this kind of removal. 1162 and 1164 are not in the
        // snapshot, so the walk passes them by and they survive as well.
        actor.RemoveAllBuff(RemoveBuffType.Die);

        // 1161's end put 1162 and 1164 in; 1164 took 1160's group and so 1160 was gone before the walk reached it.
        // The new buffs took the slots last freed: 1162 that of 1161, 1164 that of 1160.
        Assert.Equal("1163 1162 1164", Ids(actor));
        // Enumerating buffValues follows the slots, not the order of admission. Code that depends
        // on admission order has to walk buffList.
        Assert.Equal("1164 1162 1163", string.Join(' ', actor.battleData.buffValues.Select(e => e.Key)));
    }

    [Fact]
    public void ABlessingIsDroppedOnlyWhenTheLocalHeroLosesItsBuffAndTheIconsRedrawEveryTime()
    {
        Row(1170, BuffType.Fear, 170);
        BlessBuffCFG.items["1"] = new BlessBuffVo { BuffId = 1, ParamType = 1, ParamValue = 1170 };
        BlessBuffCFG.items["2"] = new BlessBuffVo { BuffId = 2, ParamType = 4, ParamValue = 500 };
        var hero = Actor();
        GameData.battleData = hero.battleData;
        hero.battleData.blessBuffIds.AddRange([1, 2]);
        var monster = Actor();
        var shown = 0;
        EventSystem.AddEvent(EventType.FoodEffectShow, _ => shown++);
        hero.AddBuff(null, 1170, 100);
        monster.AddBuff(null, 1170, 100);
        // The events raised by the two additions are delivered first and the counter is then
        // cleared, so that only the removals are counted below.
        EventSystem.Update();
        shown = 0;

        monster.DeleteBuff(1170);
        Assert.Equal([1u, 2u], hero.battleData.blessBuffIds);
        hero.DeleteBuff(999);
        Assert.Equal([1u, 2u], hero.battleData.blessBuffIds);
        hero.DeleteBuff(1170);
        Assert.Equal([2u], hero.battleData.blessBuffIds);
        EventSystem.Update();
        // Three calls of DeleteBuff give three redraws, including the one for the monster and the
        // one for 999, which the hero never had.
        Assert.Equal(3, shown);
    }

    [Fact]
    public void SimpleStatesStartAndEnd()
    {
        Row(1180, BuffType.Cold, 180, p1: 300);
        Row(1181, BuffType.AddSpeed, 181, p1: 500);
        Row(1182, BuffType.Immune, 182);
        Row(1183, BuffType.BecomeBigOrSmall, 183, p1: 1500);
        Row(1184, BuffType.HidingBuff, 184);
        Row(1185, BuffType.BlessReduceMaxHp, 185, p1: 250);
        var actor = Actor();
        // The base is fixed at 1000, so that taking 250 per mille off gives 750.
        actor.battleData.cfgVo!.MaxHp = 1000;

        // The immunity 1182 stands last on purpose: an immune actor refuses new buffs, so anything
        // after it in the list would not land.
        actor.AddBuff(null, "1180|1181|1183|1184|1185|1182", "");
        var data = actor.battleData;
        var thousand = (Fix64)1000;
        // Raises and cuts of speed are added up, not multiplied: 1 + 0.5 - 0.3 = 1.2.
        Assert.Equal(Fix64.One + ((Fix64)500 / thousand) - ((Fix64)300 / thousand), data.speed);
        Assert.True(data.isImmune);
        Assert.Equal((Fix64)1500 / thousand, actor.logicScale);
        Assert.True(data.isHiding);
        Assert.Equal(750u, data.maxHp);

        // A hiding that stops by itself takes its buff away at the next update.
        data.isHiding = false;
        Frame(data.buffValues[1184]);
        Assert.DoesNotContain(1184u, data.buffList);

        // 1184 is absent because its own update has already removed it.
        foreach (var id in new uint[] { 1180, 1181, 1182, 1183, 1185 })
        {
            actor.DeleteBuff(id);
        }

        Assert.Equal(Fix64.One, data.speed);
        Assert.False(data.isImmune);
        Assert.Equal(Fix64.One, actor.logicScale);
        Assert.Equal(1000u, data.maxHp);
        Assert.Empty(data.buffList);
    }

    [Fact]
    public void BuildUpFadesOneLogicSecondApartOnceTheClockIsStrictlyPast()
    {
        var actor = Actor();
        // Each fade takes 10 off: 25, 15, 5. The last step stops at 0 instead of wrapping below
        // it, and the entry is then removed.
        actor.battleData.buffFigures["Buff101"] = 25;
        var seen = new List<(int Frame, uint Figure)>();
        for (var frame = 1; frame <= 80; frame++)
        {
            var before = actor.battleData.buffFigures.TryGetValue("Buff101", out var f) ? f : 0;
            actor.UpdateLogic();
            var after = actor.battleData.buffFigures.TryGetValue("Buff101", out var g) ? g : 0;
            if (after != before)
            {
                seen.Add((frame, after));
            }

            GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
        }

        // The clock is 0 in the first frame, not past the first decay time 0; then 34 frames make a second.
        Assert.Equal([(2, 15u), (36, 5u), (70, 0u)], seen);
        Assert.False(actor.battleData.buffFigures.ContainsKey("Buff101"));
    }

    [Fact]
    public void TheFootprintConstantsKeepSinglePrecision()
    {
        // The raw values have 32 fractional bits. 0.15 in single precision gives 644245120, while
        // the exact decimal would give about 644245094; 0.05 likewise gives 214748368 instead of
        // about 214748365. A tidier constant would change the logic.
        Assert.Equal(644245120L, BuffDataVo.FootprintStep.RawValue);
        Assert.Equal(214748368L, BuffDataVo.FootprintPace.RawValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WetFootprintsKeepTheirPaceAndSpacingInLogicWithDrawingOnOrOff(bool render)
    {
        GameData.RunRender = render;
        Row(1190, BuffType.Wet, 190, duration: 10000);
        var actor = Actor();
        actor.AddBuff(null, 1190, 100);
        var buff = actor.battleData.buffValues[1190];
        var trail = new List<string>();

        // Steps of 0.1 a frame: a print once the move from the last one is more than 0.15, at most every 0.05 s.
        for (var i = 1; i <= 8; i++)
        {
            actor.logicPosition = new FixVector2((Fix64)i / 10, 0);
            Frame(buff);
            // A print stores the actor's position as the last one, so the two are equal only in a
            // frame that made a print. A move of 0.1 is too short and 0.2 is enough, hence every
            // second frame; two frames also take 0.06 s, more than the pace asks.
            trail.Add(buff.rootLastPos == actor.logicPosition ? "print" : "-");
        }

        Assert.Equal("- print - print - print - print", string.Join(' ', trail));
    }

    [Fact]
    public void ARoomBlessingFollowsTheRoomsEnteredListensOnceAndStopsAtItsEnd()
    {
        Row(1195, BuffType.BlessAddBuffByEnterRoom, 195, duration: 60000, p1: 3, p3: "1196");
        Row(1196, BuffType.Fear, 196, duration: 60000);
        var journal = new List<string>();
        var actor = Actor(new JournalActor("hero", journal));
        var cage = new MapRoom { roomType = 3 };
        // The actor stands in a room of type 3, the type in p1, before the buff is added, so 1196
        // comes at the start without waiting for an event.
        actor.battleData.mapRoom = cage;
        actor.AddBuff(null, 1195, 100);
        Assert.Equal("1195 1196", Ids(actor));

        EventSystem.DispatchEvent(EventType.EnterRoom, new MapRoom { roomType = 1 });
        EventSystem.Update();
        Assert.Equal("1195", Ids(actor));

        var buff = actor.battleData.buffValues[1195];
        // Resetting twice must not add further listeners: entering the cage afterwards may show up
        // only once in the journal.
        buff.ResetBuffDisplay();
        buff.ResetBuffDisplay();
        journal.Clear();
        EventSystem.DispatchEvent(EventType.EnterRoom, cage);
        EventSystem.Update();
        Assert.Equal(["hero 1196 draws 0"], journal);

        actor.DeleteBuff(1195);
        // 1196 is taken away too, so that the list is empty and a listener left behind would show
        // by bringing it back.
        actor.DeleteBuff(1196);
        EventSystem.DispatchEvent(EventType.EnterRoom, cage);
        EventSystem.Update();
        Assert.Empty(actor.battleData.buffList);
    }

    // The caster's raises of a burn: none, an accessory for burns (+500 per mille), a fire-strengthening buff (+500).
    [Theory]
    [InlineData(false, false, 990u)]
    [InlineData(true, false, 985u)]
    [InlineData(true, true, 980u)]
    public void ABurnHitsInItsFirstUpdateWithTheCastersRaises(bool accessory, bool fireAdd, uint hpAfterFirstTick)
    {
        // The base hit is 10. The caster's raises are added together before they apply: 10 * (1 +
        // 0.5) = 15 with one, and 10 * (1 + 0.5 + 0.5) = 20 with both, not 22.5.
        Row(1200, BuffType.Fire, 200, duration: 3000, interval: 500, p1: 1, p4: "1_10");
        Row(1201, BuffType.FireAddDMG, 201, duration: 60000, p1: 500);
        var caster = Actor();
        caster.battleData.campType = CampType.Camp1;
        if (accessory)
        {
            caster.battleData.accessorys.Add(Accessory(AccessroyType.AddBuffDamage, "101", "500"));
        }

        if (fireAdd)
        {
            caster.AddBuff(caster, 1201, 100);
        }

        var actor = Actor(buff101: 0);
        actor.battleData.campType = CampType.Monster;
        actor.AddBuff(caster, 1200, 100);
        var buff = actor.battleData.buffValues[1200];

        Frame(buff);
        Assert.Equal(hpAfterFirstTick, actor.battleData.currHp);
        // These are updates 2 to 17, which do no harm; the 500 ms interval is next due in update
        // 18, where the same damage falls again.
        for (var i = 0; i < 16; i++)
        {
            Frame(buff);
        }

        Assert.Equal(hpAfterFirstTick, actor.battleData.currHp);
        Frame(buff);
        Assert.Equal(hpAfterFirstTick - (1000 - hpAfterFirstTick), actor.battleData.currHp);
    }

    [Fact]
    public void HitPointStartsTakeFixedPointSharesOfTheCarrier()
    {
        Row(1210, BuffType.ReduceHPByMax, 210, p1: 100);
        Row(1211, BuffType.HpReduceByNum, 211, p1: 50);
        Row(1212, BuffType.ChangeCurHp, 212, p1: 500);
        Row(1213, BuffType.HpChangeToValue, 213, p1: 300);
        Row(1214, BuffType.DarkExplosion, 214, p1: 200, p2: 6);
        Row(1215, BuffType.CostHp_DefendDamage, 215, p1: 200, p2: 500);
        var thousand = (Fix64)1000;
        // Converting to an integer cuts the fraction off. The shield of 1215 is then taken from
        // the amount really lost: half of 199 is 99.5, which becomes 99.
        var fifth = (uint)(long)((Fix64)1000 * ((Fix64)200 / thousand));
        var cases = new (uint Id, uint Hp, uint Shield)[]
        {
            (1210, 900, 0),
            (1211, 950, 0),
            (1212, 500, 0),
            (1213, 300, 0),
            (1214, 1000 - fifth, 0),
            (1215, 1000 - fifth, (uint)(long)((Fix64)(long)fifth * ((Fix64)500 / thousand))),
        };

        // A fifth of 1000 through the fixed-point 200 / 1000 is 199, a hair short of 200.
        Assert.Equal(199u, fifth);
        foreach (var (id, hp, shield) in cases)
        {
            var actor = Actor(buff101: 0);
            actor.battleData.campType = CampType.Monster;
            actor.AddBuff(null, id, 100);
            // The id stands on both sides only so that a failed comparison names its row.
            Assert.Equal((id, hp, shield), (id, actor.battleData.currHp, actor.battleData.currShield));
        }
    }

    [Fact]
    public void FearWalksAHeroOffOnceTheClockIsPastItsTimeAndLeavesMonstersToTheirOwnLogic()
    {
        Row(1220, BuffType.Scare, 220, duration: 5000);
        // The random target must be a walkable cell, so the test lays out a field of 21 by 21
        // cells round the hero.
        for (var x = -10; x <= 10; x++)
        {
            for (var y = -10; y <= 10; y++)
            {
                GridFixture.AddWalkable(x, y);
            }
        }

        var hero = Actor();
        // Only the hero gets type 1. The monster below goes through the same two frames without
        // it, and the draw count stays at 3.
        hero.battleData.cfgVo!.Type = 1;
        hero.AddBuff(null, 1220, 100);
        var buff = hero.battleData.buffValues[1220];

        // The clock is 0 in the first update, not past the start time 0: nothing is drawn.
        Frame(buff);
        Assert.Equal(0, SRandom.instance!.Draws);

        // Then one draw for the pause and two for the walkable cell.
        Frame(buff);
        Assert.Equal(3, SRandom.instance.Draws);
        Assert.True(buff.damageTime > GameData.gameLogicRunTime);
        // Turning the target into a cell and back gives the same point, which shows that the hero
        // is sent to a cell's own position and not to a point somewhere inside it.
        Assert.Equal(MapManager.GetPos(MapManager.GetGrid(hero.movement.targetPos)), hero.movement.targetPos);

        var monster = Actor();
        monster.AddBuff(null, 1220, 100);
        Frame(monster.battleData.buffValues[1220]);
        Frame(monster.battleData.buffValues[1220]);
        Assert.Equal(3, SRandom.instance.Draws);
    }

    [Fact]
    public void ABurstingShieldHitsTheCastersEnemiesNearItAndHealsTheCasterPerEnemyHit()
    {
        Row(1230, BuffType.DefendDamage_And_DamageRelife, 230, p1: 100, p2: 5000, p3: "100", p4: "1_50", p5: "1");
        var room = new MapRoom();
        ActorBase InRoom(CampType camp, Fix64 x) => ActorInRoom(room, camp, x);

        var caster = InRoom(CampType.Camp1, 0);
        caster.battleData.currHp = 500;
        var near = InRoom(CampType.Monster, (Fix64)1 / 2);
        var nearToo = InRoom(CampType.Monster, -(Fix64)1 / 2);
        var far = InRoom(CampType.Monster, 2);
        // The shielded actor is put in no room, so the enemies have to be found through the caster
        // and its room.
        var shielded = Actor();
        shielded.AddBuff(caster, 1230, 100);
        Assert.Equal(100u, shielded.battleData.currShield);

        // The shield still holds its full 100 when it is removed: the end of the buff sets off the
        // burst, and the shield need not be broken first.
        shielded.DeleteBuff(1230);

        Assert.Equal((950u, 950u, 1000u), (near.battleData.currHp, nearToo.battleData.currHp, far.battleData.currHp));
        Assert.Equal((0u, 0u), (shielded.battleData.currShield, shielded.battleData.maxShield));
        // Two enemies hit at 100 per mille of 1000 each heal 200, so 500 becomes 700. The order of
        // the fixed-point steps matters: this one gives 200 exactly, whereas the 200 / 1000 share
        // in the hit point test gives 199.
        var heal = (uint)(long)((Fix64)2 * ((Fix64)100 / 1000) * 1000);
        Assert.Equal(200u, heal);
        Assert.Equal(500 + heal, caster.battleData.currHp);
    }
}
