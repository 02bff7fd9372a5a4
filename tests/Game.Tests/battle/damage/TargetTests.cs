/*
 * Checks how BattleUtil chooses actors: who a skill's damage type lists, who lies within a range
 * of a point, who is the nearest enemy or a friend in reach, and how rolled damage draws. Each
 * test places heroes and monsters in a DamageWorld and compares the result with actors it kept
 * references to, in order. The range and nearest-enemy searches are also compared with plain
 * reference searches over real distances, at edges, in ties and with overflowing values.
 * Share-room cases set the static NetProxy state before they ask for a list.
 */
using Game.Battle;
using Game.Net;

namespace Game.Tests.Battle.Damage;

/// <summary>Whom a skill may hurt, damage lists around a point, the nearest enemy and rolled damage.</summary>
public sealed class TargetTests : GameTest
{
    /// <summary>
    /// A share room changes types 1 and 2, which then leave out the caster's own camp and keep the
    /// enemy; types 4 and 6 list the same actors as elsewhere.
    /// </summary>
    public static TheoryData<uint, bool, string> Types => new()
    {
        // damage type, share room, who of (caster, team-mate, enemy) is listed
        { 1, false, "caster mate enemy" },
        { 2, false, "mate enemy" },
        { 3, false, "enemy" },
        { 4, false, "caster mate" },
        { 5, false, "mate" },
        { 6, false, "" },
        { 1, true, "enemy" },
        { 2, true, "enemy" },
        { 4, true, "caster mate" },
        { 6, true, "" },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void TheDamageTypeDecidesWhoIsListed(uint type, bool share, string expected)
    {
        var world = new DamageWorld();
        var caster = world.Hero();
        var mate = world.Hero();
        var enemy = world.Monster();
        if (share)
        {
            NetProxy.isMultPlayer = true;
            NetProxy.roomInfo = new VlPb.RoomInfo { RoomMode = VlPb.RoomMode.Share };
        }

        var skill = DamageWorld.Skill("1_1");
        skill.DamageType = type;

        // Names are joined in list order, so the order is checked along with the membership, and
        // an actor that is none of the three appears as "?" and fails the comparison.
        var names = BattleUtil.DamageList(caster, skill).Select(a => a == caster ? "caster" : a == mate ? "mate" : a == enemy ? "enemy" : "?");
        Assert.Equal(expected, string.Join(' ', names));
    }

    /// <summary>
    /// Outside a share room type 2 also lists team-mates. Here the caster is a plain ActorBase,
    /// tied to the hero by its master and its camp, and still the hero is spared.
    /// </summary>
    [Fact]
    public void AHerosSummonInAShareRoomSparesTheHerosCamp()
    {
        var world = new DamageWorld();
        NetProxy.isMultPlayer = true;
        NetProxy.roomInfo = new VlPb.RoomInfo { RoomMode = VlPb.RoomMode.Share };
        var hero = world.Hero();
        var summon = world.Enter(new ActorBase(), CampType.Camp1);
        summon.master = hero;
        var enemy = world.Monster();
        var skill = DamageWorld.Skill("1_1");
        skill.DamageType = 2;

        Assert.Equal([enemy], BattleUtil.DamageList(summon, skill));
    }

    /// <summary>
    /// The flyer becomes a target once the skill has IsDamageFly set; the dead and the immune
    /// monster stay out in both calls.
    /// </summary>
    [Fact]
    public void DeadImmuneAndUnreachableFlyingActorsAreNeverListed()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        world.Monster().battleData.isDead = true;
        world.Monster().battleData.isImmune = true;
        var flyer = world.Monster();
        flyer.battleData.cfgVo!.Fly = 1;
        var skill = DamageWorld.Skill("1_1");

        Assert.Empty(BattleUtil.DamageList(hero, skill));
        skill.IsDamageFly = 1;
        Assert.Equal([flyer], BattleUtil.DamageList(hero, skill));
    }

    /// <summary>
    /// One monster stands exactly on the point, so a plain "distance ≤ range" would list it at
    /// range 0; zero is a case of its own that lists nobody. At range 5 the test is inclusive: (3,
    /// 9) is 5 away and stays, (3, 10) is 6 away and is left out.
    /// </summary>
    [Fact]
    public void ARangeOfZeroListsNobodyAndAnActorAtTheRangeStays()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var on = world.Monster(at: new FixVector2(3, 4));
        var at = world.Monster(at: new FixVector2(3, 9));
        world.Monster(at: new FixVector2(3, 10));
        var skill = DamageWorld.Skill("1_1");

        Assert.Empty(BattleUtil.DamageList(hero, skill, new FixVector2(3, 4), Fix64.Zero));
        Assert.Equal([on, at], BattleUtil.DamageList(hero, skill, new FixVector2(3, 4), 5));
    }

    [Theory]
    [InlineData(5.0)]
    [InlineData(0.0001)]
    [InlineData(-1.0)]
    [InlineData(40000.0)]
    public void TheListAroundAPointKeepsExactlyTheActorsTheDistancePutsWithinTheRange(double range)
    {
        // Offsets on and just beside the range and one unit past it on an axis, and far ones whose squares wrap.
        var world = new DamageWorld();
        var hero = world.Hero();
        var r = (Fix64)range;
        var tiny = Fix64.FromRaw(1);
        // Eleven offsets on each axis give 121 monsters. The 7/10 entry covers the diagonal: 0.7r
        // on both axes lies about 0.99r away, inside the circle though near its edge. Of the far
        // ones, 50000² = 2.5 billion is already beyond the signed 32-bit whole part of about 2.147
        // billion. Any shortcut that skips actors by axis or by square must agree with Distance on
        // all of these.
        var offsets = new[]
        {
            Fix64.Zero, r, r - tiny, r + tiny, r + Fix64.One, r + Fix64.One + tiny, -r - Fix64.One - tiny, r * 7 / 10,
            (Fix64)30000, (Fix64)40000, (Fix64)(-50000),
        };
        foreach (var x in offsets)
        {
            foreach (var y in offsets)
            {
                world.Monster(at: new FixVector2(x, y));
            }
        }

        var skill = DamageWorld.Skill("1_1");
        // The reference takes the unranged list and filters it by the rooted distance, so both
        // membership and order must match. Range 0 is not among the inputs because it lists nobody
        // by its own rule.
        var expected = BattleUtil.DamageList(hero, skill).Where(a => FixVector2.Distance(a.logicPosition, FixVector2.Zero) <= r).ToList();
        Assert.Equal(expected, BattleUtil.DamageList(hero, skill, FixVector2.Zero, r));

        // Into a caller's list that held something else and must grow as it fills.
        var into = new List<ActorBase>(1) { hero };
        // The hero held before the call is gone afterwards: the overload replaces the list's
        // content and does not append to it.
        BattleUtil.DamageList(hero, skill, FixVector2.Zero, r, into);
        Assert.Equal(expected, into);
    }

    /// <summary>
    /// The positions are written in both ways, through logicPosition and through SetPosition, and
    /// the next search must see either one. Anything kept between calls to speed up the search has
    /// to follow both, as well as direct changes to the camp list.
    /// </summary>
    [Fact]
    public void ACampListHoldingAnActorTwiceListsItTwiceAndMovesAreSeenByTheListsAroundAPoint()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var a = world.Monster(at: new FixVector2(1, 0));
        var b = world.Monster(at: new FixVector2(9, 0));
        var skill = DamageWorld.Skill("1_1");
        Assert.Equal([a], BattleUtil.DamageList(hero, skill, FixVector2.Zero, 2));

        // Positions written after a list was taken, and a list holding one actor twice.
        a.logicPosition = new FixVector2(5, 0);
        b.SetPosition(new FixVector2(0, 1));
        Assert.Equal([b], BattleUtil.DamageList(hero, skill, FixVector2.Zero, 2));
        world.room.allUnits[CampType.Monster].Add(b);
        Assert.Equal([b, b], BattleUtil.DamageList(hero, skill, FixVector2.Zero, 2));
        Assert.Same(b, BattleUtil.NearestEnemy(hero, FixVector2.Zero, 2, null));
        // This puts b at (0, 7), outside both ranges asked for next, while a at (5, 0) is found
        // only with range 6.
        b.logicPosition += new FixVector2(0, 6);
        Assert.Empty(BattleUtil.DamageList(hero, skill, FixVector2.Zero, 2));
        Assert.Same(a, BattleUtil.NearestEnemy(hero, FixVector2.Zero, 6, null));
    }

    /// <summary>
    /// Compares FindEnemy with a plain search over 1,500 random layouts. The fixed seed makes a
    /// failing layout come up again on each run. The second hero is a team-mate who must never be
    /// the answer.
    /// </summary>
    [Fact]
    public void TheNearestEnemyIsTheOneTheDistancesThemselvesPickInTiesAtTheEdgesAndPastTheLimit()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        world.Hero();
        var monsters = Enumerable.Range(0, 7).Select(_ => world.Monster()).ToList();
        var random = new Random(23);
        for (var layout = 0; layout < 1_500; layout++)
        {
            // The four kinds are small whole ranges, ranges on both sides of the 100-unit limit,
            // any raw value including negative ones, and fractions below 8 units.
            var range = random.Next(4) switch
            {
                0 => (Fix64)random.Next(1, 8),
                1 => (Fix64)random.Next(90, 130),
                2 => Fix64.FromRaw(random.NextInt64(long.MinValue, long.MaxValue)),
                _ => Fix64.FromRaw(random.NextInt64(0, 8L << 32)),
            };
            var point = new FixVector2(Fix64.FromRaw(random.NextInt64(-4L << 32, 4L << 32)), Fix64.FromRaw(random.NextInt64(-4L << 32, 4L << 32)));
            foreach (var m in monsters)
            {
                // On the range, a raw unit either side, about the 100-unit limit, near, far and wrapping.
                var along = random.Next(5) switch
                {
                    0 => range.RawValue + random.Next(-1, 2),
                    1 => (100L << 32) + random.Next(-1, 2),
                    2 => random.NextInt64(),
                    _ => random.NextInt64(-(9L << 32), 9L << 32),
                };
                // Half of the monsters get no sideways offset, so their distance is the along
                // value itself and really lands on the edge being tested.
                var across = random.Next(2) == 0 ? 0 : random.NextInt64(-(2L << 32), 2L << 32);
                m.SetPosition(point + new FixVector2(Fix64.FromRaw(along), Fix64.FromRaw(across)));
                m.battleData.isDead = random.Next(8) == 0;
                m.battleData.isImmune = random.Next(8) == 0;
            }

            if (layout % 4 == 0)
            {
                // Every fourth layout puts two monsters on the same spot. Unless it is dead,
                // immune or excluded, the one entered earlier has to win over the other.
                monsters[5].SetPosition(monsters[2].logicPosition);
            }

            var excluded = random.Next(3) == 0 ? monsters[random.Next(monsters.Count)] : null;

            // The search as first written: every enemy's distance rooted, the strictly nearer one kept.
            ActorBase? expected = null;
            // Starting at 100 with a strict comparison builds the limit into the reference: an
            // enemy exactly 100 away is not taken, and of two equal distances the first one met
            // stays.
            var best = (Fix64)100;
            foreach (var enemy in BattleUtil.Enemies(hero))
            {
                var d = FixVector2.Distance(point, enemy.logicPosition);
                if (!enemy.battleData.isDead && !enemy.battleData.isImmune && enemy != excluded && d < range && d < best)
                {
                    (best, expected) = (d, enemy);
                }
            }

            Assert.Same(expected, BattleUtil.FindEnemy(hero, point, range, excluded));
        }
    }

    /// <summary>
    /// Even with range 500 the monster at exactly 100 is not found. Of the two at 50 the one
    /// entered first wins, and excluding it yields the other.
    /// </summary>
    [Fact]
    public void TheNearestEnemyIsNever100UnitsAwayWhateverTheRange()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        world.Monster(at: new FixVector2(100, 0));
        Assert.Null(BattleUtil.FindEnemy(hero, FixVector2.Zero, 500, null));

        var near = world.Monster(at: new FixVector2(50, 0));
        var tie = world.Monster(at: new FixVector2(50, 0));
        Assert.Same(near, BattleUtil.FindEnemy(hero, FixVector2.Zero, 500, null));
        Assert.Same(tie, BattleUtil.FindEnemy(hero, FixVector2.Zero, 500, near));
    }

    /// <summary>
    /// The comparison is strict, unlike that of the damage list: the friend at distance 1 is
    /// missing for range 1 and present for 1.01. The searching hero is part of his own result, at
    /// distance 0.
    /// </summary>
    [Fact]
    public void FriendsInReachAreTheLivingOnesOfTheCampStrictlyNearerThanTheRange()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var near = world.Hero(at: new FixVector2(0.5, 0));
        var edge = world.Hero(at: new FixVector2(1, 0));
        var dead = world.Hero(at: new FixVector2(0.2, 0));
        dead.battleData.isDead = true;
        world.Monster(at: new FixVector2(0.1, 0));

        Assert.Equal([hero, near], BattleUtil.FindFriends(hero, 1));
        Assert.Equal([hero, near, edge], BattleUtil.FindFriends(hero, 1.01));
    }

    /// <summary>
    /// The own camp comes first in the list and the confused hero is in it. The buff affects only
    /// its carrier; the mate still sees just the monster.
    /// </summary>
    [Fact]
    public void AConfusedActorCountsItsOwnCampItselfIncludedAsEnemies()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var mate = world.Hero();
        var monster = world.Monster();
        DamageWorld.Carry(hero, 8112, BuffType.Chaos);

        Assert.Equal([hero, mate, monster], BattleUtil.GetEnemys(hero));
        Assert.Equal([monster], BattleUtil.GetEnemys(mate));
    }

    /// <summary>
    /// "1_5_5" has equal bounds and gives 5 without a draw; "2_10_20" draws once. The upper bound
    /// is exclusive, so the sum lies between 5 + 10 = 15 and 5 + 19 = 24.
    /// </summary>
    [Fact]
    public void ARolledDamageDrawsOnlyForEntriesWithARange()
    {
        var world = new DamageWorld();

        var damage = BattleUtil.GetDamage("1_5_5|2_10_20", Fix64.Zero);

        Assert.Equal(["GetDamage"], world.draws);
        Assert.InRange(damage, 15u, 24u);
    }
}
