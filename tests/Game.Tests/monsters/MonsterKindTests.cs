/*
 * Puts one monster kind at a time into a small room and checks the state it keeps, its answers to
 * hits and quakes, and the merchant's shop. A test writes the actor row with MonsterRow, builds
 * the room with world.Place, then casts world.monster to the class under test. Time moves through
 * world.Decide or ActorWorld.Step, while hits and quakes are sent by calling the monster's own
 * methods. The row has to be written before Place, which makes the monster from it. Config tables,
 * the black market list and the drop log are static, so a test reads and changes them directly.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The kinds with a state of their own, the element reactions, the bombers and miners, and the merchant.</summary>
public sealed class MonsterKindTests : GameTest
{
    private readonly MonsterWorld world;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row also starts
    /// from a world of its own.
    /// </summary>
    public MonsterKindTests() => world = new MonsterWorld();

    /// <summary>
    /// Looked up again at each read, so the table must already hold Skill0 at level 1 when a test
    /// uses it.
    /// </summary>
    private static SkillLevelVo Row0 => SkillLevelCFG.items[TableKey.Of(Skill0, 1)];

    [Fact]
    public void ATurretStaysSunkAndImmuneUntilItHasATargetNeverApproachesAndSinksWhenItLosesIt()
    {
        // The hero starts far off at (1, 1), so the first decided frame finds no target and the
        // turret stays down.
        MonsterRow(5, distance: 1000);
        world.Place(heroX: 1, heroY: 1);
        var turret = (MonsterBattery)world.monster;
        Assert.True(turret.battleData.isImmune);
        world.Decide();
        Assert.False(turret.isRise);

        world.hero.SetPosition(MapManager.GetPos(10, 12));
        // A search time of zero is already past, so the next decided frame looks for a target
        // again; without it the turret could go on with its earlier result.
        turret.findTargetTime = Fix64.Zero;
        world.Decide();
        Assert.True(turret.isRise);
        Assert.False(turret.battleData.isImmune);
        Assert.True(turret.movement.arrive); // out of its skill's reach it does not walk

        world.hero.SetPosition(MapManager.GetPos(1, 1));
        turret.findTargetTime = Fix64.Zero;
        world.Decide();
        Assert.False(turret.isRise);
        Assert.True(turret.battleData.isImmune);
    }

    /// <summary>
    /// The first number is how many hit points the blow leaves. With 0 the blow equals the current
    /// hit points and starts the revival; with 1 the yeti lives on with one point and nothing
    /// starts.
    /// </summary>
    [Theory]
    [InlineData(0, true)] // a hit of exactly its hit points breaks it
    [InlineData(1, false)]
    public void ABigYetiComesBackOnceFromALethalHit(int spared, bool revives)
    {
        MonsterRow(8, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Place();
        var yeti = (MonsterBigYeti)world.monster;
        var data = yeti.battleData;
        yeti.ReduceHpValue(null, data.currHp - (uint)spared);
        Assert.Equal(revives, yeti.isReviving);
        Assert.False(data.isDead);
        if (!revives)
        {
            return;
        }

        Assert.Equal(0u, data.currHp);
        yeti.ReduceHpValue(null, 5);
        Assert.Equal(0u, data.currHp); // immune while broken
        // The revival has two stages: after 101 steps the hit points are full again but isReviving
        // still holds, and only within the next 34 does it end and leave the buff named in the
        // parameter value.
        ActorWorld.Step(101);
        Assert.Equal(data.maxHp, data.currHp);
        Assert.True(yeti.isReviving);
        ActorWorld.Step(34);
        Assert.False(yeti.isReviving);
        Assert.True(yeti.HasBuffType(BuffType.Fire));
        // The same kind of lethal blow now kills, which shows that the revival is spent after one
        // use. It must come after isReviving has ended, since the yeti takes no damage before
        // that.
        yeti.ReduceHpValue(null, data.currHp);
        Assert.True(data.isDead);
    }

    [Fact]
    public void ALavaBallDrawsAgainEveryFrameWhileEveryCellItPicksIsBlocked()
    {
        MonsterRow(10);
        world.Place();
        // With the path map cleared, no cell the ball picks can be walked to, so its picks are
        // bound to fail.
        MapManager.ClearPath();
        world.monster.targetObject = world.hero;
        // The target is set by hand and the next search put 100 ahead of the clock, so a target
        // search does not mix with the frames being counted.
        world.monster.findTargetTime = Now + 100;
        var lava = world.monster;
        world.CoolDown();
        world.Decide();
        var first = world.draws.Count;
        world.Decide();
        Assert.True(first > 0);
        // The count is a running total, so if it stood at 4 after the first frame it must stand at
        // 8 after the second: a failed pick is not remembered, and the next frame draws as often
        // again.
        Assert.Equal(2 * first, world.draws.Count);
        Assert.Equal(Fix64.Zero, lava.moveTime);
    }

    [Fact]
    public void AHamsterBallStrikesAssoonAsASkillIsReadyWhereverItsTargetStands()
    {
        MonsterRow(16, distance: 100);
        world.Place(heroX: 10, heroY: 18);
        // Both usual brakes are on: the row's distance is only 100 with the hero well away, and
        // attackInterval lies 100 ahead of the clock. A skill starts all the same.
        world.monster.attackInterval = Now + 100;
        world.Decide();
        Assert.NotNull(world.monster.skillBase);
    }

    [Fact]
    public void AHatchlingKilledAsAnEggNeverHatchesAndOneLeftAloneFightsAfterItsEggTime()
    {
        MonsterRow(17, parameterValue: "300");
        world.Place();
        var egg = (MonsterLittleStud)world.monster;
        // Made from the same row, with the same egg time of 300, so the lethal blow is what sets
        // the two eggs apart.
        var other = (MonsterLittleStud)world.actors.Monster(MonsterId, 12, 12);
        other.ReduceHpValue(null, 100000);
        Assert.True(egg.isEgg);
        // The egg time falls between the two checks: after 11 steps the living egg is still
        // closed, and after 23 in all it has hatched.
        ActorWorld.Step(11);
        Assert.True(egg.isEgg);
        ActorWorld.Step(12);
        Assert.False(egg.isEgg);
        // The killed one went through the same 23 steps and is still an egg, so death stops the
        // hatching and does not merely hide it.
        Assert.True(other.isEgg);
    }

    [Fact]
    public void AShadowDemonHidesInItsFirstFrameAndShowsItselfOnlyToAttack()
    {
        MonsterRow(20);
        world.Place(heroX: 1, heroY: 1);
        var demon = (MonsterShadowDemon)world.monster;
        // The hero is still far away, so this frame has nobody to attack and the demon hides,
        // gaining its immunity with it.
        world.Decide();
        Assert.False(demon.battleData.isVisible);
        Assert.True(demon.battleData.isImmune);
        world.hero.SetPosition(MapManager.GetPos(10, 12));
        demon.findTargetTime = Fix64.Zero;
        world.Decide();
        // Showing itself and losing its immunity come in the same frame as the cast, so it can be
        // struck once it attacks.
        Assert.NotNull(demon.skillBase);
        Assert.True(demon.battleData.isVisible);
        Assert.False(demon.battleData.isImmune);
    }

    /// <summary>
    /// Each case gives the monster type, the striking element, the damage and whether the buff
    /// follows. The row's weakness is 1, so element 2 never gives it, and element 1 gives it only
    /// if the damage is above zero: 10 does, 0 does not.
    /// </summary>
    [Theory]
    [InlineData(11u, 1u, 10u, true)]
    [InlineData(11u, 1u, 0u, false)] // a weak hit dealing nothing gives nothing
    [InlineData(11u, 2u, 10u, false)]
    [InlineData(12u, 1u, 10u, true)]
    public void ASpriteStruckByItsWeakElementGainsItsBuffBeforeTheDamage(uint monsterType, uint element, uint amount, bool gains)
    {
        // The parameter value carries the buff's id as text, written with the invariant culture so
        // that its form does not depend on the machine's settings.
        var row = MonsterRow(monsterType, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.WeaknessAttribute = "1";
        world.Place();
        var sprite = world.monster;
        var damages = new OrderedMap<uint, uint> { [element] = amount };
        sprite.ReduceHp(world.hero, damages, element, FixVector2.Zero, "", "", true);
        Assert.Equal(gains, sprite.HasBuffType(BuffType.Fire));
    }

    [Fact]
    public void ASpriteAnswersTheWeaknessItsRowNamesAtTheTimeOfEachHit()
    {
        var row = MonsterRow(11, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.WeaknessAttribute = "1";
        world.Place();
        var sprite = world.monster;
        (string Weakness, uint Element, bool Gains)[] hits =
        [
            ("1", 1, true), ("2", 1, false), ("2", 2, true), ("", 2, false), ("1", 2, false), ("1", 1, true),
        ];
        // The row is changed while the sprite lives. A sprite that kept the weakness it was placed
        // with would still gain the buff on the second hit, where the row says 2 and the element
        // is 1.
        foreach (var (weakness, element, gains) in hits)
        {
            // A text of its own each time: only what it says may count.
            row.WeaknessAttribute = new string(weakness.AsSpan());
            // The buff from an earlier hit would otherwise still be there and make a hit that
            // gives nothing look like a gain.
            sprite.DeleteBuff(FireBuff);
            sprite.ReduceHp(world.hero, new OrderedMap<uint, uint> { [element] = 10 }, element, FixVector2.Zero, "", "", true);
            Assert.True(gains == sprite.HasBuffType(BuffType.Fire), $"weakness \"{weakness}\", element {element}");
        }
    }

    [Fact]
    public void AnOldSpriteStruckByAnotherElementDropsItsCastForItsFirstSkill()
    {
        var row = MonsterRow(12, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.WeaknessAttribute = "1";
        world.Place();
        var sprite = world.monster;
        // Skill1 is cast on purpose, so that finding Skill0 afterwards can only mean that the blow
        // replaced the cast.
        var first = Game.Skills.SkillManager.UseSkill(sprite, SkillLevelCFG.items[TableKey.Of(Skill1, 1)], false)!;
        // Element 2 is not the weakness of 1 in the row, which is the case in which this kind
        // breaks off what it is casting.
        sprite.ReduceHp(world.hero, new OrderedMap<uint, uint> { [2] = 10 }, 2, FixVector2.Zero, "", "", true);
        Assert.NotSame(first, sprite.skillBase);
        Assert.Equal(Skill0, sprite.skillBase!.skillLevelVo.Id);
    }

    [Fact]
    public void ATreeWarriorSetsItsAttackTimeBeforeItsOneDrawAndMayStrikeInItsFirstFrame()
    {
        MonsterRow(14, distance: 100, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var drawsBefore = world.draws.Count;
        world.Place();
        var warrior = (MonsterTreeWarrior)world.monster;
        // The attack time starts at the present moment and not one interval later, which is why a
        // strike is possible almost at once.
        Assert.Equal(Now, warrior.attackTime);
        Assert.InRange((double)warrior.skillInterval, 1.0, 3.0);
        world.Decide();
        Assert.Null(warrior.skillBase); // made in this frame: its attack time is not yet strictly past
        world.Decide();
        Assert.NotNull(warrior.skillBase); // out of reach of its kiting tree, struck by the timed pass
        // The decided frame ends by moving the clock on, so the moment of the strike is Now less
        // one frame. With an interval of 2, the next attack time lies 2 after that moment.
        Assert.Equal(Now - GameLogic.gameLogicFrameLen + warrior.skillInterval, warrior.attackTime);
        _ = drawsBefore;
    }

    [Theory]
    [InlineData(1u, true)]
    [InlineData(3u, false)]
    public void ATreeMageGainsItsBuffsOnlyFromHitsOfAttackTypeOneOrTwo(uint attackType, bool gains)
    {
        MonsterRow(13, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Place();
        var hit = Strike(91003, 1000);
        // This ReduceHp overload takes the striking row itself, so the attack type must be set on
        // the row before the blow.
        hit.AttackType = attackType;
        world.monster.ReduceHp(world.hero, hit, FixVector2.Zero, Fix64.Zero);
        Assert.Equal(gains, world.monster.HasBuffType(BuffType.Fire));
    }

    /// <summary>
    /// The event is handed straight to the monster's handler and not sent through EventSystem, so a
    /// test decides which room it names.
    /// </summary>
    private static EventData Quake(MapRoom? room) => new(EventType.World7Shake, new World7Shake { mapRoom = room });

    [Fact]
    public void AQuakeWakesOnlyTheMinersOfItsRoomThatLive()
    {
        MonsterRow(26, parameterValue: SleepBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Place();
        var foreman = (MonsterMinerForeman)world.monster;
        Assert.True(foreman.HasBuffType(BuffType.Sleep));
        // A quake in a room other than the foreman's must leave him asleep; only the second one,
        // in his own room, takes the sleep buff off.
        foreman.ShakeTriggerAddBuff(Quake(new MapRoom()));
        Assert.True(foreman.HasBuffType(BuffType.Sleep));
        foreman.ShakeTriggerAddBuff(Quake(world.actors.room));
        Assert.False(foreman.HasBuffType(BuffType.Sleep));

        // A monster with a master is made from the same row but does not start asleep, so there is
        // nothing for a quake to wake.
        var summoned = (MonsterMinerForeman)world.actors.Monster(MonsterId, 12, 12, master: foreman);
        Assert.False(summoned.HasBuffType(BuffType.Sleep));
    }

    [Fact]
    public void APrisonerMinerWearsItsArmourButWhileItStrikesAndAQuakeStripsIt()
    {
        // The parameter value names the buff that a quake gives. The armour is a separate buff
        // that the miner has from the moment it is placed.
        MonsterRow(27, parameterValue: FireBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Place();
        var miner = world.monster;
        Assert.True(miner.HasBuffType(BuffType.DefendDamagePer));
        world.Decide();
        Assert.NotNull(miner.skillBase);
        Assert.False(miner.HasBuffType(BuffType.DefendDamagePer));
        // Cancelling the skill does not give the armour back by itself in this test; it is looked
        // for after the next decided frame.
        miner.CancleSkill();
        world.Decide();
        Assert.True(miner.HasBuffType(BuffType.DefendDamagePer));

        ((MonsterPrisonerMiner)miner).ShakeTriggerAddBuff(Quake(world.actors.room));
        // The quake trades one buff for the other: the armour goes and the row's buff comes in the
        // same call, with no step between.
        Assert.False(miner.HasBuffType(BuffType.DefendDamagePer));
        Assert.True(miner.HasBuffType(BuffType.Fire));
    }

    [Fact]
    public void ABurstBombCastingIgnoresAQuakeAndADeadOneToo()
    {
        MonsterRow(22);
        world.Place();
        var bomb = (MonsterBurstBomb)world.monster;
        bomb.ShakeTriggerSkill(Quake(world.actors.room));
        var instant = ActorWorld.SkillsOf(bomb);
        Assert.Single(instant);
        Assert.Null(bomb.skillBase); // an instant cast, beside whatever it does

        // This cast is not instant, so it takes up skillBase and makes the bomb busy when the
        // second quake comes.
        Game.Skills.SkillManager.UseSkill(bomb, Row0, false);
        bomb.ShakeTriggerSkill(Quake(world.actors.room));
        // The two skills are the instant one from the first quake and the cast just started. A
        // quake that had been answered would have made three.
        Assert.Equal(2, ActorWorld.SkillsOf(bomb).Count);
    }

    [Fact]
    public void AC4BombersSummonsDieWithItEvenInAnotherRoom()
    {
        MonsterRow(24);
        world.Place();
        var bomber = world.monster;
        var elsewhere = new MapRoom();
        var pet = world.actors.Monster(MonsterId, 3, 3, master: bomber);
        // The pet leaves the room before its master dies, so it can only be found through the
        // master's list of pets and not by a look round the room.
        BattleUtil.EnterRoom(pet, elsewhere);
        bomber.ReduceHpValue(null, 100000);
        Assert.True(pet.battleData.isDead);
        // The pet is dropped from the list as it dies, so code that walks this list while killing
        // pets has to allow for it shrinking.
        Assert.Empty(bomber.pets);
    }

    [Fact]
    public void AChaseBombCastingWhenItsFuseEndsLivesOn()
    {
        MonsterRow(25, parameterValue: "300");
        world.Place();
        var casting = world.monster;
        // An idle bomb with the same fuse of 300 serves as the measure: its death shows that 12
        // steps outlast the fuse, so the other one lives because of its cast.
        var idle = world.actors.Monster(MonsterId, 15, 15);
        Game.Skills.SkillManager.UseSkill(casting, Row0, false);
        // Both are kept from acting on their own, so the idle one cannot begin a cast that would
        // spare it.
        casting.SetForbid(true, false);
        idle.SetForbid(true, false);
        ActorWorld.Step(12);
        Assert.False(casting.battleData.isDead);
        Assert.True(idle.battleData.isDead);
    }

    // The black-market merchant (his shop's NPC row, his monster row) in the room beside the hero.
    private MonsterBlackMarketMan PlaceMerchant()
    {
        // The shop's NPC row is written along with the actor row before Place, so both are there
        // when the merchant is made.
        NpcCFG.items["2009"] = new NpcVo { Id = 2009, EventType = 3, EventValue = "shop" };
        MonsterRow(9001, distance: 100, parameterValue: "2");
        world.Place(heroX: 18, heroY: 18);
        return (MonsterBlackMarketMan)world.monster;
    }

    [Fact]
    public void TheMerchantWarnsTwiceThenTakesTheWaresOnceAndDropsThemInOrderAtDeath()
    {
        var man = PlaceMerchant();
        foreach (var id in new uint[] { 7, 8, 9 })
        {
            // The wares go in as 7, 8, 9 and are later expected as 9, 8, 7, both in his hands and
            // on the floor: he takes the list from its end and drops in the order he took.
            SceneFuncBlackMarket.blackMarketItemList.Add(new SceneFuncBlackMarketItem { itemUseVo = new ItemUseVo { Id = id } });
        }

        var shows = new List<object?>();
        EventSystem.AddEvent(EventType.BlackMarketShow, e => shows.Add(e.data));
        var picks = new EventLog(EventType.BlackMarketPickUp, EventType.ShowDialogue);
        // In each round the first blow starts a warning that makes him immune, the second is lost
        // on him, and 101 steps later the warning is over and he can be struck again.
        for (var warning = 0; warning < 2; warning++)
        {
            man.ReduceHp(world.hero, Row0, FixVector2.Zero, Fix64.Zero);
            ActorWorld.Step();
            Assert.True(man.battleData.isImmune);
            man.ReduceHp(world.hero, Row0, FixVector2.Zero, Fix64.Zero); // ignored while warning
            ActorWorld.Step(101);
            Assert.False(man.battleData.isImmune);
        }

        // One closing of the shop after two warnings: the first warning leaves it open, and the
        // second closes it as he takes the wares.
        Assert.Equal([false], shows);
        Assert.True(man.isBeAttack);
        Assert.Equal([9u, 8u, 7u], man.marketItems.Select(w => w.Id));
        Assert.Empty(SceneFuncBlackMarket.blackMarketItemList);
        // Further frames must not repeat the taking. One dialogue for each warning and one pick-up
        // in all also show that the blows during a warning set nothing off.
        ActorWorld.Step(5);
        Assert.Equal(2, picks.Names().Count(n => n == EventType.ShowDialogue));
        Assert.Single(picks.Names(), n => n == EventType.BlackMarketPickUp);

        man.ReduceHpValue(null, 100000);
        Assert.Equal([9u, 8u, 7u], DropUtil.created.Select(d => d.ItemId));
        // Removal comes some frames after death, and by then the shop has been told to close a
        // second time.
        ActorWorld.Step(70);
        Assert.True(man.isRemove);
        Assert.Equal([false, false], shows);
    }

    [Fact]
    public void APeacefulMerchantsFramesLeaveNoGarbageBeforeAndAfterAWarning()
    {
        var man = PlaceMerchant();
        // The first frames run before the measure, so what they set up once is not counted.
        ActorWorld.Step(3);
        Assert.Equal(0, BytesOfFrames(man));

        man.ReduceHp(world.hero, Row0, FixVector2.Zero, Fix64.Zero);
        ActorWorld.Step(101);
        // One warning has been counted and he is still peaceful, so the second measure covers the
        // state between a first and a second warning.
        Assert.Equal(1, man.hitCount);
        Assert.False(man.isBeAttack);
        Assert.Equal(0, BytesOfFrames(man));
    }

    // What the merchant's own step allocates over a run of frames; his step is what every frame of a shop room runs.
    private static long BytesOfFrames(MonsterBlackMarketMan man)
    {
        // The counter belongs to this thread and only grows, so the difference leaves out what
        // tests on other threads allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Repeating the step makes a small leak plain: a single object of 24 bytes in each frame
        // would show as 1200.
        for (var i = 0; i < 50; i++)
        {
            man.UpdateLogic();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AMerchantKilledBeforeHisSecondWarningDropsNoWaresAndStillClosesTheShop()
    {
        NpcCFG.items["2009"] = new NpcVo { Id = 2009 };
        MonsterRow(9001);
        world.Place();
        var man = (MonsterBlackMarketMan)world.monster;
        SceneFuncBlackMarket.blackMarketItemList.Add(new SceneFuncBlackMarketItem { itemUseVo = new ItemUseVo { Id = 7 } });
        var shows = new List<object?>();
        EventSystem.AddEvent(EventType.BlackMarketShow, e => shows.Add(e.data));
        // ReduceHpValue takes the hit points directly and gives no warning, so he dies without
        // having taken the wares. The one in the shop's list therefore stays there and nothing is
        // dropped.
        man.ReduceHpValue(null, 100000);
        ActorWorld.Step(70);
        Assert.True(man.isRemove);
        Assert.Empty(DropUtil.created);
        Assert.Single(SceneFuncBlackMarket.blackMarketItemList);
        Assert.Equal([false], shows);
    }
}
