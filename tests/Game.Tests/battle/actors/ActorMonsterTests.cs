/*
 * Checks how monsters choose skills and targets, patrol, teleport and die, how the factory makes
 * groups, boosted monsters, summons and delayed births, and how a dead hero turns into a ghost and
 * back. The constructors build an ActorWorld, which seeds the random stream and fills static
 * tables; a test then adds its own rows before it creates the actor that reads them. Time moves in
 * two ways: a test sets GameData.gameLogicRunTime to probe a single decision, or calls Step to run
 * objects and timers frame by frame. Clock, tables and SRandom.drawWatcher are static, so setup
 * order matters.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.Net;
using Game.SceneObjects;
using Game.Skills;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Battle.Actors;

public sealed class ActorMonsterTests : GameTest
{
    private readonly ActorWorld world;
    private readonly List<string> draws = [];

    public ActorMonsterTests()
    {
        world = new ActorWorld();
        // Set after the world has seeded the stream; from here a test compares draws.Count before
        // and after a call to see whether it consumed a random number.
        SRandom.drawWatcher = (tag, _) => draws.Add(tag ?? "untagged");
    }

    /// <summary>
    /// A failed search must not draw, or the random stream would shift for whatever draws next.
    /// Both skills cool down until 3: at clock 3 nothing is ready and the count stays put, one
    /// frame later the search succeeds at the price of a single draw.
    /// </summary>
    [Fact]
    public void FindSkillWithEverySkillCoolingDownAnswersFalseAndDrawsNothing()
    {
        SkillRow(901, cd: 5000);
        SkillRow(902, cd: 5000);
        ActorRow(510, skills: "901_1,902_1");
        var monster = world.Monster(510);
        foreach (var skill in monster.battleData.skills)
        {
            skill.cdTime = 3;
        }

        GameData.gameLogicRunTime = 3;
        Assert.False(monster.SelectSkill(0)); // a cooldown ending exactly now still counts
        var before = draws.Count;
        Assert.False(monster.FindSkill());
        Assert.Equal(before, draws.Count);

        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
        Assert.True(monster.FindSkill());
        Assert.Equal(before + 1, draws.Count);
    }

    /// <summary>
    /// Walks the clock over two limits, both inclusive. At exactly findTargetTime the old target is
    /// still answered although it has moved away; one frame later the monster looks again and finds
    /// nobody. A recent hit makes the same distant hero a valid target until beHitTime + 3.
    /// </summary>
    [Fact]
    public void ATargetOutOfReachIsKeptUntilTheNextLookAndAHitFromAfarIsChasedFor3s()
    {
        var hero = world.Hero(x: 10, y: 11);
        var monster = world.Monster(x: 10, y: 10);
        GameData.gameLogicRunTime = Fix64.Half / 10;
        Assert.True(monster.FindTarget());
        Assert.Same(hero, monster.targetObject);

        hero.SetPosition(MapManager.GetPos(19, 19)); // beyond the hero row's own reach of 5 cells
        GameData.gameLogicRunTime = monster.findTargetTime;
        Assert.True(monster.FindTarget());
        GameData.gameLogicRunTime = monster.findTargetTime + GameLogic.gameLogicFrameLen;
        Assert.False(monster.FindTarget());

        monster.beHitObject = hero;
        monster.beHitTime = GameData.gameLogicRunTime;
        GameData.gameLogicRunTime = monster.findTargetTime + GameLogic.gameLogicFrameLen;
        Assert.True(monster.FindTarget());
        GameData.gameLogicRunTime = monster.beHitTime + 3 + GameLogic.gameLogicFrameLen;
        // Zero makes a new look due and the cleared target leaves nothing to keep, so the answer
        // depends on the age of the hit alone.
        monster.findTargetTime = Fix64.Zero;
        monster.targetObject = null;
        Assert.False(monster.FindTarget());
    }

    /// <summary>
    /// The pet stands at cell 15,15 and its master at 3,3, so a patrol point within 0.3 of the
    /// master shows that the master is the centre. The row has a drop id, 41, so the empty roll
    /// comes from being a summon and not from an empty list.
    /// </summary>
    [Fact]
    public void ASummonPatrolsAroundItsMasterAndLeavesNoDropsNorSoul()
    {
        ActorRow(520, monsterType: 2).Drop = "41";
        var master = world.Monster(x: 3, y: 3);
        var pet = world.Monster(520, x: 15, y: 15, master: master);
        pet.battleData.cfgVo!.PatrolRange = 1000;
        GameData.gameLogicRunTime = Fix64.One;
        pet.Idle();
        Assert.True(FixVector2.Distance(pet.movement.targetPos, master.logicPosition) <= (Fix64)0.3);

        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new VlPb.RoomInfo { RoomMode = VlPb.RoomMode.Story };
        pet.Die();
        Assert.Empty(DropUtil.rolled);
        Assert.DoesNotContain(GameData.logicObjects, o => o is Game.SkillObjects.GhostSoul);
        Assert.IsType<MonsterFlyGoblin>(pet);
    }

    /// <summary>
    /// The range of 2000 allows 2 × 0.3 = 0.6 in logic units. A second call at the same clock value
    /// is refused, and one frame past a full second it is accepted again.
    /// </summary>
    [Fact]
    public void ATeleportWithoutATargetLandsOnAWalkablePointWithinThePatrolRangeOncePerSecond()
    {
        var monster = world.Monster(x: 10, y: 10);
        monster.battleData.cfgVo!.PatrolRange = 2000; // two cells
        GameData.gameLogicRunTime = Fix64.One;
        var before = draws.Count;
        Assert.True(monster.MoveTeleport(out var pos));
        Assert.True(draws.Count > before);
        Assert.True(MapManager.CanPath(pos));
        Assert.True(FixVector2.Distance(pos, monster.logicPosition) <= (Fix64)0.6);

        Assert.False(monster.MoveTeleport(out _)); // the same second
        GameData.gameLogicRunTime += Fix64.One + GameLogic.gameLogicFrameLen;
        Assert.True(monster.MoveTeleport(out _));
    }

    /// <summary>
    /// The actor has a DropLevel row under its id, so the 9 of its own row is not rolled in either
    /// case. Level 3 reads DropLevel3 and splits it at the bar into 31 and 32; level 7 reads
    /// DropLevel4.
    /// </summary>
    [Theory]
    [InlineData(3u, new uint[] { 31, 32 })]
    [InlineData(7u, new uint[] { 41 })]
    public void AnAdventureMonsterRollsItsDropLevelColumnElseItsOwnList(uint level, uint[] rolled)
    {
        ActorRow(530).Drop = "9";
        DropLevelCFG.items["530"] = new DropLevelVo { ActorId = 530, DropLevel3 = "31|32", DropLevel4 = "41" };
        MapManager.currLevel = level;
        var monster = world.Monster(530);
        monster.Die();
        Assert.Equal(rolled, DropUtil.rolled.Select(r => r.CfgId));
    }

    /// <summary>
    /// At 0.03 s a frame, 66 frames make 1.98 s and the body still lies; two more make 2.04 s, past
    /// the limit of 2 s.
    /// </summary>
    [Fact]
    public void TheBodyLiesTwoSecondsThenGoesAndTheDeathSkillIsCast()
    {
        SkillRow(940);
        ActorRow(540).DeadSkill = "940_1";
        var monster = world.Monster(540);
        monster.Die();
        var skill = Assert.Single(SkillsOf(monster));
        Assert.Equal(940u, skill.skillLevelVo.Id);
        Assert.Null(monster.skillBase); // instant: never bound
        Step(66);
        Assert.False(monster.isRemove);
        Step(2);
        Assert.True(monster.isRemove);
    }
}

public sealed class ActorFactoryTests : GameTest
{
    private readonly ActorWorld world;

    public ActorFactoryTests()
    {
        // Timed also starts the delayed-action timers, which a postponed birth needs in order to
        // happen; the clock stays at 0.
        world = ActorWorld.Timed();
    }

    /// <summary>
    /// Four ids meet three cells, so the cells set the number: three monsters are made and the
    /// caller's list is used up. The boss id 699 takes the place of the first monster drawn, not an
    /// extra one.
    /// </summary>
    [Fact]
    public void AGroupPairsIdsAndCellsByDrawsAndAWorldBossReplacesTheFirst()
    {
        foreach (var id in new uint[] { 601, 602, 603, 604, 699 })
        {
            ActorRow(id);
        }

        MonsterGroupCFG.items["60"] = new MonsterGroupVo { Id = 60, Monsters = "601,602,603,604" };
        List<FixVector2> cells = [new(1, 1), new(2, 2), new(3, 3)];
        ActorFactory.CreateMonsterGroup(60, cells, world.room, 699, Fix64.Zero, false);
        Assert.Empty(cells);
        Step();
        var made = world.room.allUnits[CampType.Monster];
        Assert.Equal(3, made.Count);
        Assert.Equal(699u, made[0].battleData.cfgId);
        Assert.All(made, m => Assert.True(m.isAI));
        Assert.Equal(3, made.Select(m => m.logicPosition).Distinct().Count());
    }

    /// <summary>
    /// Mode, player records and level row are in place before the monster is made, as its hit
    /// points are checked straight after creation. The 500 per player matches parameter 28 of
    /// ActorWorld. The damage boost is stored as 1.5 and does not grow with the players.
    /// </summary>
    [Fact]
    public void InAMatchHitPointsGrowWithThePlayersAndTheLevelBoost()
    {
        ActorRow(610, maxHp: 1000);
        MapManager.currRoguelikeLevelVo = new LevelVo { MonsterHpBoost = 1200, MonsterDmgBoost = 1500 };
        NetProxy.isMultPlayer = true;
        for (var uid = 1u; uid <= 3; uid++)
        {
            GameData.actorDatas[uid] = new BattleData { uid = uid };
        }

        var monster = world.Monster(610);

        // 1000 × 1.2 × (1 + 3 × 500 / 1000): the fixed-point 1.2 lies a hair low, so 2999 where the decimal gives 3000.
        Assert.Equal((2999u, 2999u), (monster.battleData.currHp, monster.battleData.maxHp));
        Assert.Equal(BattleNumbers.PerMille(1500), monster.battleData.damageAdd);
    }

    [Fact]
    public void ASummonJoinsItsMastersPetsAndALifetimeOfZeroNeverEndsIt()
    {
        var master = world.Monster(x: 2, y: 2);
        var pet = world.Monster(620, x: 3, y: 3, master: master);
        Assert.Equal([pet], master.pets);
        Assert.True(pet.battleData.isCallActor);
        // 400 frames are 12 s of logic time, with no lifetime given to the pet.
        Step(400);
        Assert.False(pet.battleData.isDead);
    }

    [Fact]
    public void ADelayedBirthWithItsEffectComesOneSecondAfterTheDelay()
    {
        ActorRow(630);
        ActorFactory.CreateActor(630, MapManager.GetPos(4, 4), CampType.Monster, world.room, null, Fix64.Half, true);
        var frames = 0;
        // The camp has no entry until its first unit is born, so the key marks the birth. The
        // limit of 200 ends the loop if that never happens.
        while (!world.room.allUnits.ContainsKey(CampType.Monster) && frames < 200)
        {
            Step();
            frames++;
        }

        Assert.InRange(frames, 50, 52); // 0.5 s, then 1 s more, at 0.03 s a frame
    }
}

public sealed class GhostFormTests : GameTest
{
    private readonly ActorWorld world;

    public GhostFormTests()
    {
        world = new ActorWorld();
        // Parameter 70 names the actor row whose skill the ghost borrows, so it and rows 700 and
        // 970 must exist before any change of form.
        Param("70", "700");
        ActorRow(700, skills: "970_1").ParameterValue = "up|down";
        SkillRow(970);
    }

    /// <summary>
    /// The second call on a hero that is already a ghost changes nothing, which the single draw
    /// shows. The ghost still counts as dead.
    /// </summary>
    [Fact]
    public void GivingUpMakesAnImmuneGhostWithTheCreaturesSkillAndOneDraw()
    {
        var draws = 0;
        SRandom.drawWatcher = (_, _) => draws++;
        var hero = world.Hero();
        hero.battleData.isDead = true;
        BattleUtil.ChangeActorToGhost(hero);
        BattleUtil.ChangeActorToGhost(hero);
        Assert.Equal(1, draws);
        Assert.True(hero.isGhost && hero.battleData.isImmune && hero.battleData.isDead);
        Assert.Equal(970u, hero.avatarSkillData!.skillVo.Id);
    }

    /// <summary>
    /// Both heroes become ghosts, but the three events belong to user 1 alone. The third soul
    /// revives the other hero, clears the dead flag and sets the soul count back to 0.
    /// </summary>
    [Fact]
    public void SoulsBringTheGhostBackOnceAndOnlyItsOwnDeviceHearsOfIt()
    {
        var events = new EventLog(EventType.GhostTip, EventType.SwitchSkillBtn, EventType.ActionEvent);
        NetProxy.userId = 1;
        var mine = world.Hero(HeroData(uid: 1), x: 2, y: 2);
        var theirs = world.Hero(HeroData(heroId: 2, uid: 2), x: 8, y: 8, camp: CampType.Camp2);
        foreach (var hero in new[] { mine, theirs })
        {
            hero.battleData.isDead = true;
            BattleUtil.ChangeActorToGhost(hero);
        }

        Assert.Equal([EventType.ActionEvent, EventType.SwitchSkillBtn, EventType.GhostTip], events.Names());
        for (var soul = 0; soul < 3; soul++)
        {
            theirs.monsterSoulNum++;
            theirs.CheckGhost();
        }

        Assert.False(theirs.isGhost || theirs.battleData.isDead);
        Assert.Equal(1u, theirs.battleData.reviveCount);
        Assert.Equal(0u, theirs.monsterSoulNum);
        // The log keeps what it has already delivered, so a total still at 3 means the other
        // hero's return raised none of the watched events.
        Assert.Equal(3, events.Names().Count);
        Assert.Equal([(10602, 1u, 0u, 1)], GameTest.Outside.LivenessTasks);
    }
}
