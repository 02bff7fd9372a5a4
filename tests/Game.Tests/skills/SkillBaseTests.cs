/*
 * Drives single skills through their lives on a small timed world and checks when they die, how
 * they charge and where they aim. The local helpers build a skill row, bind a new skill to its
 * caster and hand it the row; SetData already starts the skill, so actor data and accessories must
 * be in place before that call. Tests then step whole frames, move the game clock by hand or call
 * one skill method directly. The actor list and the clock are static state in GameData that the
 * tests read and change. Probe stands in as the charged skill where a test must see the moment of
 * the start or of the attack.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The four input modes, the charge power, a monster's charge sequence, and the auto-aim.</summary>
public sealed class SkillBaseTests : GameTest
{
    private readonly ActorWorld world;

    public SkillBaseTests()
    {
        world = ActorWorld.Timed();
    }

    /// <summary>A charged skill that notes when its attack lands.</summary>
    private sealed class Probe : SkillBaseCapacity
    {
        /// <summary>
        /// Holds the game time of each landed attack, so its count tells whether the attack landed
        /// and whether it landed twice.
        /// </summary>
        public readonly List<Fix64> executed = [];
        public Fix64 speedAtStart;
        /// <summary>
        /// Stays -1 if the skill did not start, or if the test handed in no draw list.
        /// </summary>
        public int drawsAtStart = -1;
        /// <summary>
        /// The same list that the test's draw watcher fills; it has to be set before SetData,
        /// because the start reads its count.
        /// </summary>
        public List<string?>? draws;

        /// <summary>
        /// Both values are read before the base call, so they show what was already in force when
        /// the skill started.
        /// </summary>
        public override void StartMagic()
        {
            speedAtStart = Caster.battleData.attackMoveSpeed;
            drawsAtStart = draws?.Count ?? -1;
            base.StartMagic();
        }

        /// <summary>
        /// The base attack is not called: the landing is noted and does nothing else here.
        /// </summary>
        public override void ExecuteAttack() => executed.Add(GameData.gameLogicRunTime);
    }

    /// <summary>
    /// Times are in milliseconds and the shot range in thousandths, so a duration of 600 is 0.6 s.
    /// The defaults of zero leave a skill without reach, ready time or event time unless a test
    /// asks for them.
    /// </summary>
    private static SkillLevelVo Row(uint duration = 600, uint chargeTime = 1000, uint shotRange = 0, uint readyTime = 0, uint eventTime = 0) =>
        new() { Id = 1, Level = 1, Duration = duration, ChargeTime = chargeTime, ShotRange = shotRange, ReadyTime = readyTime, EventTime = eventTime, DamageType = 3 };

    /// <summary>
    /// Binds the skill before SetData, since the start, and for a dead caster even the removal,
    /// happens inside that call.
    /// </summary>
    private static T Cast<T>(ActorBase caster, SkillLevelVo row)
        where T : SkillBase, new()
    {
        var skill = new T();
        caster.skillBase = skill;
        skill.SetData(caster, row);
        return skill;
    }

    [Fact]
    public void AnActOnPressSkillLivesItsDurationWhateverTheRelease()
    {
        var hero = world.Hero();
        GameData.gameLogicRunTime = 1;
        var skill = Cast<SkillBaseDown>(hero, Row());
        // The release frees the caster at once but leaves the skill running until its duration is
        // over.
        skill.CastOver();
        Assert.Null(hero.skillBase);

        // 20 frames of the single-precision 0.03 fall a hair short of 0.6: the kill comes in the 22nd update.
        Step(21);
        Assert.False(skill.isRemove);
        Step();
        Assert.True(skill.isRemove);
    }

    [Fact]
    public void AnActWhileHeldSkillDiesOnItsReleaseOrAfterItsDuration()
    {
        var hero = world.Hero();
        GameData.gameLogicRunTime = 1;
        var released = Cast<SkillBasePress>(hero, Row());
        // Seven frames are about 0.21 s, well inside the 0.6 s duration, so only the release can
        // explain the removal that follows.
        Step(7);
        hero.CastOver();
        Assert.True(released.isRemove);

        // A second skill that is not released, to show the other way to die: by its duration.
        var held = Cast<SkillBasePress>(hero, Row());
        Step(21);
        Assert.False(held.isRemove);
        Step();
        Assert.True(held.isRemove);
        Assert.Null(hero.skillBase); // the kill unbinds and tells the caster
        Assert.False(hero.battleData.attackState);
    }

    [Fact]
    public void AnActOnReleaseSkillWaitsForTheReleaseThenLivesItsDurationMore()
    {
        var hero = world.Hero();
        var skill = Cast<SkillBaseUp>(hero, Row());
        // 100 frames are about 3 s, five times the duration, which shows that the duration does
        // not count before the release.
        Step(100);
        Assert.False(skill.isRemove);
        skill.CastOver();
        Step(20);
        Assert.False(skill.isRemove);
        Step();
        Assert.True(skill.isRemove);
    }

    /// <summary>
    /// The power is held time over charge time, capped at one: 0.3 s of 0.6 s gives 0.5, while 0.9
    /// s of 0.6 s would give 1.5 and yields 1.
    /// </summary>
    [Theory]
    [InlineData(600u, 0.3, 0.5)]
    [InlineData(600u, 0.9, 1.0)]
    [InlineData(0u, 0.0, 1.0)] // no charge time: full power, not the quotient by zero
    public void TheChargePowerIsTheShareOfTheChargeTimeHeld(uint chargeTime, double held, double power)
    {
        var hero = world.Hero();
        var skill = Cast<Probe>(hero, Row(chargeTime: chargeTime));
        // The clock is moved by hand and no update runs, so CastOver has to work out the power
        // from the clock itself.
        GameData.gameLogicRunTime += (Fix64)held;
        skill.CastOver();
        Assert.Equal(power, (double)skill.addPower, 6);
        // The release marks the charge as full even when only half the power was reached.
        Assert.True(skill.capacityFull);
    }

    /// <summary>
    /// The accessory value 0.8 shortens the 1 s charge to 0.8 s. At 0.03 s a frame that takes 27
    /// frame lengths (26 give only 0.78 s), and the skill first sees them in its 28th update.
    /// </summary>
    [Fact]
    public void TheChargeIsFullInTheFirstFrameAtLeastTheScaledChargeTimeAfterTheStart()
    {
        var hero = world.Hero();
        hero.battleData.accessoryCapacity = (Fix64)8 / 10;
        var skill = Cast<Probe>(hero, Row(chargeTime: 1000));
        Step(27);
        Assert.False(skill.capacityFull);
        Step();
        Assert.True(skill.capacityFull);
    }

    [Theory]
    [InlineData(1u, 500u, 0)] // killed as its attack animation starts
    [InlineData(27u, 500u, 66)] // stays 2 s: 67 steps, the first in the pass that set the timer
    [InlineData(1u, 1010u, 20)] // the one actor that stays the skill's duration (0.6 s: 21 steps, one in that pass)
    public void AMonstersChargedSkillRunsItsOwnSequenceAndItsAttackLandsEvenAfterTheKill(uint monsterType, uint actorId, int staysFrames)
    {
        ActorRow(actorId, monsterType: monsterType);
        var monster = world.Monster(actorId);
        // The attack is due 0.9 s, about 30 frames, after its animation starts. Stays of 0 and 20
        // frames therefore end before it lands, and the stay of 66 ends after it.
        var skill = Cast<Probe>(monster, Row(readyTime: 300, eventTime: 900));
        var frames = 0;
        // The limit of 400 frames turns a skill that would not die into a failed count instead of
        // an endless loop.
        while (!skill.isRemove && frames < 400)
        {
            Step();
            frames++;
        }

        // 0.3 s of ready time takes 11 frames of the single-precision frame length.
        Assert.Equal(11 + staysFrames, frames);
        Assert.Equal(staysFrames > 30, skill.executed.Count == 1); // 0.9 s after the attack animation starts
        // 40 more frames are about 1.2 s, longer than the 0.9 s wait, so a pending attack has
        // landed by now and a second one would show.
        Step(40);
        Assert.Single(skill.executed);
        Assert.Null(monster.skillBase);
    }

    [Fact]
    public void ADeadMonsterCastsNothing()
    {
        var monster = world.Monster();
        monster.battleData.isDead = true;
        var skill = Cast<Probe>(monster, Row(readyTime: 300));
        // No frame is stepped: the skill is already removed when SetData returns.
        Assert.True(skill.isRemove);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(180f, -1)]
    public void WithNothingInReachTheAimFollowsTheFacing(float yaw, int x)
    {
        var hero = world.Hero();
        // A living enemy is present, so the missing target comes from the shot range of zero and
        // not from an empty world.
        world.Monster(x: 6, y: 5);
        hero.logicEulerAngles = new FixVector3(0, yaw, 0);
        var skill = Cast<SkillBaseDown>(hero, Row(shotRange: 0));
        Assert.Equal(new FixVector2(x, 0), skill.attackDirect);
        Assert.Null(skill.target);
    }

    [Fact]
    public void TheNearestEnemyIsLockedAndOfTwoAtOneDistanceTheEarlierWins()
    {
        var hero = world.Hero();
        var first = world.Monster(x: 5, y: 7);
        world.Monster(x: 5, y: 3);
        var skill = Cast<SkillBaseDown>(hero, Row(shotRange: 5000));
        Assert.Same(first, skill.target);
        // The wanted direction is the whole offset to the target, not cut to unit length.
        Assert.Equal(first.logicPosition - hero.logicPosition, skill.endDirect);

        // Out of reach now: the lock is kept, not cleared.
        first.SetPosition(MapManager.GetPos(19, 19));
        // With the other monster dead and the first out of reach, the new search has no candidate
        // at all, which is the case in which the old lock must survive.
        GameData.logicObjects.OfType<ActorMonster>().Last().battleData.isDead = true;
        skill.FindNearEnemy();
        Assert.Same(first, skill.target);
    }

    /// <summary>
    /// Compares the search with a plain reference loop over 400 layouts of six monsters, with the
    /// reach and the ties as the critical cases.
    /// </summary>
    [Fact]
    public void TheLockedEnemyIsTheNearestByTheDistancesThemselvesAtTheEdgeOfReachAndInTies()
    {
        var hero = world.Hero();
        var monsters = Enumerable.Range(0, 6).Select(i => world.Monster(x: 6 + i, y: 9)).ToList();
        var row = Row(shotRange: 3000);
        var skill = Cast<SkillBaseDown>(hero, row);
        var range = BattleNumbers.PerMille(row.ShotRange) * MapManager.textSize;
        // The fixed seed gives the same layouts in each run, so a failure can be repeated.
        var random = new Random(48);

        // Offsets on the range itself, a raw unit either side, far off and random, on both axes and both sides; ties
        // between two monsters at one offset; dead and immune ones among them.
        long[] edges = [range.RawValue, range.RawValue - 1, range.RawValue + 1, range.RawValue - 2, 0, 1, 3 * range.RawValue];
        for (var layout = 0; layout < 400; layout++)
        {
            foreach (var m in monsters)
            {
                // Every third layout takes its offsets from the edge list; the others spread them
                // over twice the reach to both sides.
                var along = layout % 3 == 0 ? edges[random.Next(edges.Length)] : random.NextInt64(-2 * range.RawValue, 2 * range.RawValue);
                // One time in three the cross offset is zero, so that an edge value becomes the
                // distance itself; otherwise the distance would be longer than the edge value.
                var across = random.Next(3) == 0 ? 0 : random.NextInt64(-range.RawValue / 2, range.RawValue / 2);
                // Half of the offsets are turned by a right angle, which puts the same edge cases
                // on the other axis.
                var offset = random.Next(2) == 0 ? new FixVector2(Fix64.FromRaw(along), Fix64.FromRaw(across)) : new FixVector2(Fix64.FromRaw(across), Fix64.FromRaw(-along));
                m.SetPosition(hero.logicPosition + offset);
                m.battleData.isDead = random.Next(8) == 0;
                m.battleData.isImmune = random.Next(8) == 0;
            }

            if (layout % 5 == 0)
            {
                // Two monsters on one spot are an exact tie, which the strict comparison below
                // gives to the one listed first.
                monsters[4].SetPosition(monsters[1].logicPosition);
            }

            // The lock as first written: the root of every living enemy's distance, the strictly nearer one kept.
            ActorBase? expected = null;
            // Starting at the reach with a strict comparison means that an enemy exactly at that
            // distance is not locked.
            var nearest = range;
            foreach (var enemy in BattleUtil.Enemies(hero))
            {
                var distance = FixVector2.Distance(enemy.logicPosition, hero.logicPosition);
                if (!enemy.battleData.isDead && !enemy.battleData.isImmune && distance < nearest)
                {
                    (nearest, expected) = (distance, enemy);
                }
            }

            // A search without a hit keeps the old lock, so the target of the previous layout has
            // to be cleared first.
            skill.target = null;
            skill.FindNearEnemy();
            Assert.Same(expected, skill.target);
        }
    }

    /// <summary>
    /// The lerp value is the share of the old aim that is kept. With 0.3, end (1, 0.5) and aim (-1,
    /// 0.25) the new aim is (0.4, 0.425); with 0 the aim jumps to the end direction.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 0.5, -1.0, 0.25)]
    [InlineData(-0.5, 1.0, 0.5, -1.0, 0.25)]
    [InlineData(0.3, 1.0, 0.5, -1.0, 0.25)]
    [InlineData(0.3, 0.7, -0.2, 0.7, -0.2)]
    [InlineData(1.0, 1.0, 0.5, -1.0, 0.25)]
    [InlineData(2.5, -3.0, 0.001, 4.0, -0.125)]
    [InlineData(0.3, 0.0, 0.0, 0.0, 0.0)]
    [InlineData(0.999, 1e-9, -1e-9, -1e-9, 1e-9)]
    public void TheAimTurnsTowardTheStickAsTheInterpolationGivesIt(double lerp, double endX, double endY, double aimX, double aimY)
    {
        var skill = Cast<SkillBaseDown>(world.Hero(), Row());
        var end = new FixVector2(Fix64.FromDouble(endX), Fix64.FromDouble(endY));
        var aim = new FixVector2(Fix64.FromDouble(aimX), Fix64.FromDouble(aimY));
        (skill.lerpValue, skill.endDirect, skill.attackDirect) = (Fix64.FromDouble(lerp), end, aim);

        skill.UpdateAttackDirect();

        // The expected value is computed from the local copies, because the update has overwritten
        // the skill's own aim.
        Assert.Equal(FixVector2.Lerp(end, aim, Fix64.FromDouble(lerp)), skill.attackDirect);
    }

    // The aim mark stands a tenth of a unit along the aim from the attack point and tilts by the aim's angle from
    // straight up, frame after frame while the aim turns, stays, comes back to an earlier aim, or is zero.
    [Fact]
    public void TheAimMarkFollowsTheAimFrameByFrame()
    {
        var hero = world.Hero();
        var skill = Cast<SkillBaseDown>(hero, Row(duration: 60000));
        // The fixed entries cover a repeated aim, a zero aim, a return to the first aim and one
        // only a few raw units long; random ones follow.
        var aims = new List<FixVector2> { new(1, 0), new(1, 0), new(Fix64.FromDouble(-0.3), Fix64.FromDouble(0.8)), FixVector2.Zero, new(0, -2), new(1, 0), new(Fix64.FromRaw(1), Fix64.FromRaw(-3)) };
        var random = new Random(4851);
        for (var i = 0; i < 40; i++)
        {
            aims.Add(new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 34, 1L << 34)), Fix64.FromRaw(random.NextInt64(-1L << 34, 1L << 34))));
        }

        foreach (var aim in aims)
        {
            (skill.lerpValue, skill.endDirect) = (Fix64.Zero, aim);
            // Only this skill is updated and the clock stands still. The lerp value of zero makes
            // the aim equal to the wanted direction within this one update.
            skill.UpdateLogic();

            Assert.Equal(aim, skill.attackDirect);
            Assert.Equal(hero.attackPos + (aim.normalized * Fix64.FromDouble(0.1)), skill.aimEffectPos);
            // The yaw is 180 only for an aim with positive x; a zero aim and one to the left both
            // give 0.
            Assert.Equal(new FixVector3(Fix64.Zero, aim.x > Fix64.Zero ? 180 : 0, FixVector2.AngleOf(aim, FixVector2.Up)), skill.aimEffectAngle);
        }
    }

    [Fact]
    public void ACasterOfKind99KeepsAZeroAimUntilInputSetsIt()
    {
        var hero = world.Hero();
        world.Monster(x: 6, y: 5);
        // The kind has to change before the cast, because SetData takes the first aim; here it
        // takes neither the enemy nor the facing.
        hero.battleData.actorType = (ActorType)99;
        var skill = Cast<SkillBaseDown>(hero, Row(shotRange: 5000));
        Assert.Equal(FixVector2.Zero, skill.attackDirect);
        Assert.Null(skill.target);
    }

    [Fact]
    public void ACastingSpellSlowsTheCasterBeforeItStartsAndTheEndOfTheCastRestoresIt()
    {
        var hero = world.Hero();
        hero.battleData.accessorys.Add(Accessory(4001, AccessroyType.ReduceSkillDeSpeed, "500"));
        var row = Row();
        (row.Type, row.DeSpeed) = (1, 500);
        var skill = Cast<Probe>(hero, row);
        // The row slows by 500 thousandths and the accessory takes half of that away. Probe read
        // the value before the base start, so the slowdown was already in force.
        Assert.Equal((Fix64)3 / 4, skill.speedAtStart); // 1 − (1 − 0.5) × 0.5
        skill.Kill();
        Assert.Equal(Fix64.One, hero.battleData.attackMoveSpeed);
    }

    [Fact]
    public void TheSelfBuffIsAdmittedWithItsAccessoryDrawAtEveryCastBeforeTheSkillStarts()
    {
        Game.Tests.Battle.BuffFixture.Row(6101, BuffType.AddSpeed, 61, duration: 1000);
        Game.Tests.Battle.BuffFixture.Row(6102, BuffType.ReduceSpeed, 62, duration: 1000);
        var hero = world.Hero();
        hero.battleData.accessorys.Add(Accessory(4002, AccessroyType.BeAddBuffDoAddBuff, ((uint)BuffType.AddSpeed).ToString(System.Globalization.CultureInfo.InvariantCulture), "6102", "10000"));
        var draws = new List<string?>();
        // Notes each random draw in the list shared with the probe, so that draws can be placed
        // before or after the skill's start.
        SRandom.drawWatcher = (tag, _) => draws.Add(tag);
        var row = Row();
        row.SelfBuff = "6101";
        // The second cast meets a hero who already has the buff, and the draw must happen again.
        for (var cast = 1; cast <= 2; cast++)
        {
            var skill = new Probe { draws = draws };
            hero.skillBase = skill;
            var before = draws.Count;
            skill.SetData(hero, row);
            Assert.True(skill.drawsAtStart > before, $"cast {cast}");
            // No draw was added from the start of the skill on, so the buff and its accessory were
            // settled before it.
            Assert.Equal(skill.drawsAtStart, draws.Count);
            Assert.True(hero.battleData.buffValues.ContainsKey(6101));
        }
    }
}
