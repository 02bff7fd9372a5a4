using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.SkillObjects;
using Game.Startup;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The volleys the factory makes again from their pools: a skill is handed out again only once nothing of
/// the run reads it any more, the run-wide timer of a monster's swing included.</summary>
public sealed class SkillPoolTests : GameTest
{
    private readonly ActorWorld world;

    public SkillPoolTests()
    {
        world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 100000);
    }

    // A monster's volley: the wind-up, then the swing, whose shot lands on the run-wide timer a second later, while
    // the skill itself ends with the swing.
    private static readonly SkillLevelVo Volley = new()
    {
        Id = 9101, Level = 1, SkillType = 1, SkillSubType = 1, SkillValue1 = 3, Angle = 10000, ShotRange = 10000, BulletSpeed = 1000,
        FlyTime = 3000, ReadyTime = 100, EventTime = 1000, DamageType = 3, BaseDamage = "1_10",
    };

    [Fact]
    public void AMonstersVolleyWhoseShotIsStillDueIsNotMadeAgainUntilItHasFired()
    {
        var monster = world.Monster(x: 5, y: 5);
        monster.isAI = true;
        var first = SkillManager.UseSkill(monster, Volley, false)!;
        Step(6);
        Assert.True(first.isRemove);
        Assert.True(first.Settled);
        Assert.Equal(1, SkillBase.KeptOf<Skill_Cast_Capacity>());

        // Ended and settled, but its shot is still due: the next cast is a new skill.
        var second = SkillManager.UseSkill(monster, Volley, false)!;
        Assert.NotSame(first, second);
        Assert.Empty(GameData.logicObjects.OfType<Cast_Base>());

        // The first's shot lands with its volley after its end, read from the skill as it was.
        Step(33);
        Assert.Equal(3, GameData.logicObjects.OfType<Cast_Base>().Count());

        // Fired and swept: the first is handed out again, as a new skill.
        var third = SkillManager.UseSkill(monster, Volley, false)!;
        Assert.Same(first, third);
        Assert.False(third.isRemove);
        Assert.Same(monster, third.caster);
        Assert.Same(third, monster.skillBase);

        // The second's shot lands in its time too: three projectiles more.
        Step(6);
        Assert.Equal(6, GameData.logicObjects.OfType<Cast_Base>().Count());
    }

    // The pooled kinds a hero casts in turn, held a few frames and released: volleys, a held series, a charged slash,
    // a damage circle, a bomb's marks and a buff.
    private static readonly SkillLevelVo[] HeroRows =
    [
        new() { Id = 9111, Level = 1, SkillType = 1, SkillSubType = 1, SkillValue1 = 3, Angle = 20000, ShotRange = 10000, BulletSpeed = 1500, FlyTime = 1000, ChargeTime = 300, Duration = 200, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9112, Level = 1, SkillType = 2, SkillSubType = 1, Angle = 30000, ShotRange = 10000, BulletSpeed = 1500, FlyTime = 1000, Interval = 100, Duration = 500, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9113, Level = 1, SkillType = 11, SkillSubType = 1, Angle = 90000, ShotRange = 4000, ChargeTime = 300, Duration = 200, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9114, Level = 1, SkillType = 9, SkillSubType = 2, DamageRange = 3000, Interval = 100, Duration = 400, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9115, Level = 1, SkillType = 17, SkillSubType = 0, DamageRange = 3000, Duration = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9116, Level = 1, SkillType = 22, SkillSubType = 2, DamageRange = 3000, Duration = 100, DamageType = 3, BaseDamage = "1_10" },
    ];

    // Hero spells whose end leaves steps on the run-wide timer that read the skill: the wave's chain of pieces, the
    // shield's stones (mines here), the triple blast's later blasts, a ground point's storm cloud whose strike falls
    // after the cloud has gone.
    public static TheoryData<string, SkillLevelVo> HeldByTheRun => new()
    {
        { "wave", new SkillLevelVo { Id = 9131, Level = 1, SkillType = 8, SkillSubType = 1, SkillValue1 = 6, DamageRange = 1000, DamageType = 3, BaseDamage = "1_10" } },
        { "shield of mines", new SkillLevelVo { Id = 9132, Level = 1, SkillType = 6, SkillSubType = 3, SkillValue1 = 6, Angle = 20000, ShotRange = 5000, DamageRange = 1000, DamageType = 3, BaseDamage = "1_10" } },
        { "triple blast", new SkillLevelVo { Id = 9134, Level = 1, SkillType = 13, SkillSubType = 2, Interval = 300, DamageRange = 1000, SkillValue1 = 2000, SkillValue2 = 3000, DamageType = 3, BaseDamage = "1_10" } },
        { "storm cloud", new SkillLevelVo { Id = 9133, Level = 1, SkillType = 7, SkillSubType = 13, ShotRange = 1000, DamageRange = 5000, Interval = 30, Duration = 60, SkillValue2 = 500, SkillValue3 = 1000, DamageType = 3, BaseDamage = "1_10" } },
    };

    [Theory]
    [MemberData(nameof(HeldByTheRun))]
    public void ASpellWhoseEndLeavesStepsOnTheRunIsNotMadeAgainUntilTheyHaveRun(string kind, SkillLevelVo row)
    {
        var hero = world.Hero(x: 5, y: 10);
        world.Monster(x: 6, y: 10, maxHp: 100000);
        var first = SkillManager.UseSkill(hero, row, false)!;
        Step();
        first.CastOver();
        Step(4);
        Assert.True(first.isRemove, kind);
        Assert.True(first.Settled, kind);

        // Ended and settled, but steps of its end are still due: the next cast is a new skill.
        var second = SkillManager.UseSkill(hero, row, false)!;
        Assert.NotSame(first, second);
        second.CastOver();

        // Every step ran: the first is handed out again.
        Step(40);
        Assert.Same(first, SkillManager.UseSkill(hero, row, false));
    }

    // Kinds pooled beside the volleys, cast by the hero in turn and by a monster: the beam, the shield's mines, the
    // wave, the breath, the lightning, a ground point's field and storm, the lasting rain, and a monster's charge.
    private static readonly SkillLevelVo[] MoreHeroRows =
    [
        new() { Id = 9141, Level = 1, SkillType = 5, SkillSubType = 1, ShotRange = 5000, Interval = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9142, Level = 1, SkillType = 6, SkillSubType = 3, SkillValue1 = 4, Angle = 20000, ShotRange = 5000, DamageRange = 1000, Duration = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9143, Level = 1, SkillType = 8, SkillSubType = 1, SkillValue1 = 5, DamageRange = 1000, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9144, Level = 1, SkillType = 3, SkillSubType = 1, Angle = 60000, ShotRange = 4000, Interval = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9145, Level = 1, SkillType = 4, SkillSubType = 1, Angle = 60000, ShotRange = 6000, SkillValue1 = 2, Interval = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9146, Level = 1, SkillType = 7, SkillSubType = 1, ShotRange = 5000, DamageRange = 2000, Interval = 100, Duration = 300, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9147, Level = 1, SkillType = 7, SkillSubType = 13, ShotRange = 5000, DamageRange = 3000, Interval = 100, Duration = 300, SkillValue2 = 300, SkillValue3 = 1000, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9148, Level = 1, SkillType = 32, SkillSubType = 13, DamageRange = 3000, Interval = 100, Duration = 300, DamageType = 3, BaseDamage = "1_10" },
    ];

    private static readonly SkillLevelVo Charge = new()
    {
        Id = 9149, Level = 1, SkillType = 26, SkillSubType = 1, ShotRange = 8000, ReadyTime = 200, SkillValue3 = 20, SkillValue4 = 200, DamageType = 3, BaseDamage = "1_10",
    };

    [Fact]
    public void AFightOfTheOtherPooledKindsGivesTheHashesOfOneWhoseSkillsAreAllNewFrameByFrame()
    {
        var fresh = Fight(pooled: false, MoreHeroRows, Charge);
        var pooled = Fight(pooled: true, MoreHeroRows, Charge);
        Assert.Equal(0, fresh.Reused);
        Assert.True(pooled.Reused > 30, $"only {pooled.Reused} casts were handed a skill of an earlier cast");
        Assert.Equal(fresh.Hashes, pooled.Hashes);
    }

    // The chickens' charge as the monsters cast it: the boss's run at a random enemy (its ready animation on a timer of
    // its own), a small chicken's run at one, and a small chicken's run in a random direction.
    public static TheoryData<uint> ChickenCharges => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(ChickenCharges))]
    public void AFightOfTheChickensChargeGivesTheHashesOfOneWhoseChargesAreAllNewFrameByFrame(uint subType)
    {
        var charge = new SkillLevelVo
        {
            Id = 9181, Level = 1, SkillType = 20202, SkillSubType = subType, ShotRange = 8000, ReadyTime = 200, SkillValue4 = 100,
            DamageType = 3, BaseDamage = "1_10",
        };
        var fresh = Fight(pooled: false, HeroRows, charge);
        var pooled = Fight(pooled: true, HeroRows, charge);
        Assert.True(SkillBase.KeptOf<Game.Monsters.Skill_Bump_Chicken>() > 0, "no ended charge went back to its pool");
        Assert.Equal(0, fresh.Reused);
        Assert.True(pooled.Reused > 30, $"only {pooled.Reused} casts were handed a skill of an earlier cast");
        Assert.Equal(fresh.Hashes, pooled.Hashes);
    }

    // The same fight with the pools kept or forgotten before every frame (so every cast is a new skill): the hash
    // after every frame, and how many casts were handed a skill of an earlier one.
    private static (List<ulong> Hashes, int Reused) Fight(bool pooled) => Fight(pooled, HeroRows, Volley);

    private static (List<ulong> Hashes, int Reused) Fight(bool pooled, SkillLevelVo[] heroRows, SkillLevelVo monsterRow, bool monstersAimAtTheHero = false)
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        var world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 100000);
        var hero = world.Hero(x: 5, y: 10);
        var monsters = new[] { world.Monster(x: 9, y: 8, maxHp: 100000), world.Monster(x: 10, y: 12, maxHp: 100000) };
        foreach (var monster in monsters)
        {
            monster.isAI = true;
            if (monstersAimAtTheHero)
            {
                monster.targetObject = hero;
            }
        }

        var seen = new HashSet<SkillBase>(ReferenceEqualityComparer.Instance);
        var (hashes, reused) = (new List<ulong>(), 0);
        for (var frame = 0; frame < 360; frame++)
        {
            if (!pooled)
            {
                SkillBase.ResetPools();
                Game.Monsters.Skill_Attack.ResetStatics();
            }

            var made = new List<SkillBase?>();
            if (frame % 9 == 0)
            {
                made.Add(SkillManager.UseSkill(hero, heroRows[frame / 9 % heroRows.Length], false));
            }
            else if (frame % 9 == 5)
            {
                hero.skillBase?.CastOver();
            }

            if (frame % 14 == 0)
            {
                made.Add(SkillManager.UseSkill(monsters[frame / 14 % 2], monsterRow, false));
            }

            reused += made.Count(s => s != null && !seen.Add(s));
            Step();
            hashes.Add(RunStateWriter.Compute());
        }

        return (hashes, reused);
    }

    // Kinds pooled last, whose steps carry a value on their timers or whose circles and path points are kept: the
    // gravity well and vortex, the ice prison, the charged storm's bolts, the roll, the triple blast, a ground point's
    // bombs (the plain, the bouncing, the fused), a range that pulls, and a monster's followed wave, whose marks and
    // waves go on on the run-wide timer after its end.
    private static readonly SkillLevelVo[] LastHeroRows =
    [
        new() { Id = 9151, Level = 1, SkillType = 7, SkillSubType = 9, ShotRange = 5000, DamageRange = 3000, Interval = 100, Duration = 300, SkillValue1 = 20, AddHp = 1, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9152, Level = 1, SkillType = 7, SkillSubType = 11, ShotRange = 5000, DamageRange = 3000, Interval = 100, Duration = 300, SkillValue4 = 60, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9153, Level = 1, SkillType = 7, SkillSubType = 10, ShotRange = 5000, DamageRange = 8000, Interval = 100, Duration = 300, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9154, Level = 1, SkillType = 21, SkillSubType = 1, ShotRange = 8000, DamageRange = 2000, Interval = 60, SkillValue1 = 4, SkillValue4 = 90, ChargeTime = 300, Duration = 2000, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9155, Level = 1, SkillType = 14, SkillSubType = 1, ShotRange = 3000, DamageRange = 1000, BulletSpeed = 1000, SkillValue1 = 3, ChargeTime = 300, Duration = 2000, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9156, Level = 1, SkillType = 13, SkillSubType = 2, Interval = 90, DamageRange = 1000, SkillValue1 = 2000, SkillValue2 = 3000, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9157, Level = 1, SkillType = 7, SkillSubType = 2, ShotRange = 5000, DamageRange = 2000, Duration = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9158, Level = 1, SkillType = 7, SkillSubType = 4, ShotRange = 5000, DamageRange = 2000, SkillValue1 = 3, SkillValue2 = 2, FlyTime = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9159, Level = 1, SkillType = 7, SkillSubType = 5, ShotRange = 5000, DamageRange = 2000, SkillValue1 = 2, SkillValue2 = 100, FlyTime = 100, DamageType = 3, BaseDamage = "1_10" },
        new() { Id = 9160, Level = 1, SkillType = 9, SkillSubType = 3, DamageRange = 3000, SkillValue1 = 20, Interval = 100, Duration = 300, AddHp = 1, DamageType = 3, BaseDamage = "1_10" },
    ];

    private static readonly SkillLevelVo FollowedWave = new()
    {
        Id = 9161, Level = 1, SkillType = 8, SkillSubType = 3, ShotRange = 8000, DamageRange = 1000, ReadyTime = 400, EventTime = 100, SkillValue1 = 3, DamageType = 3, BaseDamage = "1_10",
    };

    [Fact]
    public void AFightOfTheKindsPooledLastGivesTheHashesOfOneWhoseSkillsAreAllNewFrameByFrame()
    {
        var fresh = Fight(pooled: false, LastHeroRows, FollowedWave);
        var pooled = Fight(pooled: true, LastHeroRows, FollowedWave);
        Assert.Equal(0, fresh.Reused);
        Assert.True(pooled.Reused > 30, $"only {pooled.Reused} casts were handed a skill of an earlier cast");
        Assert.Equal(fresh.Hashes, pooled.Hashes);
    }

    // The monsters' strikes, repeated dashes and shadow-fire volleys at the hero: a strike keeps its three timers for
    // its later swings, a repeated chase arms its wind-up, strike and next decision again for each dash of a life, a
    // volley re-arms its shots' timers in order.
    public static TheoryData<string, SkillLevelVo> MonsterStepsKept => new()
    {
        { "strike", new SkillLevelVo { Id = 9185, Level = 1, SkillType = 24, SkillSubType = 1, ShotRange = 100000, ReadyTime = 100, EventTime = 200, DamageType = 3, BaseDamage = "1_10" } },
        { "sector strike", new SkillLevelVo { Id = 9186, Level = 1, SkillType = 24, SkillSubType = 2, ShotRange = 8000, Angle = 90000, ReadyTime = 100, EventTime = 200, DamageType = 3, BaseDamage = "1_10" } },
        { "repeated chase", new SkillLevelVo { Id = 9187, Level = 1, SkillType = 33, SkillSubType = 1, ShotRange = 20000, DamageRange = 1500, Distance = 8000, SkillValue1 = 3, SkillValue3 = 50, SkillValue4 = 100, ReadyTime = 200, EventTime = 100, Angle = 90000, DamageType = 3, BaseDamage = "1_10" } },
        { "shadow-fire volley", new SkillLevelVo { Id = 9189, Level = 1, SkillType = 30401, SkillSubType = 1, SkillValue1 = 3, Angle = 20000, ShotRange = 10000, BulletSpeed = 1500, FlyTime = 1000, EventTime = 100, DamageType = 3, BaseDamage = "1_10" } },
        { "drawn repeated chase", new SkillLevelVo { Id = 9188, Level = 1, SkillType = 33, SkillSubType = 2, ShotRange = 20000, DamageRange = 1500, Distance = 8000, SkillValue1 = 4, SkillValue3 = 50, SkillValue4 = 100, ReadyTime = 200, EventTime = 100, Angle = 90000, DamageType = 3, BaseDamage = "1_10" } },
    };

    [Theory]
    [MemberData(nameof(MonsterStepsKept))]
    public void AFightOfMonsterSkillsThatKeepTheirStepsGivesTheHashesOfOneWhoseSkillsAreAllNewFrameByFrame(string kind, SkillLevelVo monsterRow)
    {
        var fresh = Fight(pooled: false, HeroRows, monsterRow, monstersAimAtTheHero: true);
        var pooled = Fight(pooled: true, HeroRows, monsterRow, monstersAimAtTheHero: true);
        Assert.Equal(0, fresh.Reused);
        Assert.True(pooled.Reused > 30, $"{kind}: only {pooled.Reused} casts were handed a skill of an earlier cast");
        Assert.Equal(fresh.Hashes, pooled.Hashes);
    }

    [Fact]
    public void AChainOnTheRunWideTimerThatArmsItsNextStepFromItsOwnKeepsItsPace()
    {
        // The wave's pieces, 0.1 s apart: four frames from the release to the second piece, then three, as each step,
        // firing in the run-wide list's pass, arms the next one in that same pass (which steps it at once); in the
        // first cast and in the casts handed the same skill again.
        var row = new SkillLevelVo { Id = 9171, Level = 1, SkillType = 8, SkillSubType = 1, SkillValue1 = 5, DamageRange = 1000, DamageType = 3, BaseDamage = "1_10" };
        var hero = world.Hero(x: 3, y: 10);
        world.Monster(x: 4, y: 10, maxHp: 100000);
        SkillBase? first = null;
        for (var cast = 0; cast < 3; cast++)
        {
            var wave = SkillManager.UseSkill(hero, row, false)!;
            first ??= wave;
            Step();
            wave.CastOver();
            var placedAt = new List<int>();
            var placed = 0;
            for (var frame = 0; frame < 30; frame++)
            {
                var now = GameData.logicObjects.OfType<Wave>().Count(w => !w.isRemove);
                if (now > placed)
                {
                    placedAt.Add(frame);
                    placed = now;
                }

                Step();
            }

            Assert.Equal([4, 3, 3, 3], placedAt.Zip(placedAt.Skip(1), (a, b) => b - a));
            Step(80);
        }

        Assert.Same(first, SkillManager.UseSkill(hero, row, false));
    }

    [Theory]
    [InlineData(104u)]
    [InlineData(108u)]
    public void ABuffSpellWhoseBuffCancelsItsCastersSkillGoesBackToItsPoolAndLeavesNoTimerListBehind(uint buffType)
    {
        // A buff that freezes or stuns its bearer cancels the bearer's running skill: here the buff spell itself, as
        // its buff lands on its caster during its start.
        BuffCFG.items[TableKey.Of(779)] = new BuffVo { Id = 779, Type = buffType, Duration = 100 };
        var row = new SkillLevelVo { Id = 9191, Level = 1, SkillType = 22, SkillSubType = 1, Buff = "779", BuffFigure = "100", DamageType = 3, BaseDamage = "1_10" };
        var hero = world.Hero(x: 5, y: 5);
        Step();
        var lists = GameData.actionMainManager.actionManagers.Count;
        var first = SkillManager.UseSkill(hero, row, false)!;
        Assert.True(first.isRemove);
        Assert.Null(hero.skillBase);

        Step(40);
        Assert.True(first.Settled);
        Assert.Equal(lists, GameData.actionMainManager.actionManagers.Count);
        Assert.Same(first, SkillManager.UseSkill(hero, row, false));
    }

    [Fact]
    public void AFightOfPooledSkillsGivesTheHashesOfOneWhoseSkillsAreAllNewFrameByFrame()
    {
        var fresh = Fight(pooled: false);
        var pooled = Fight(pooled: true);
        Assert.Equal(0, fresh.Reused);
        Assert.True(pooled.Reused > 30, $"only {pooled.Reused} casts were handed a skill of an earlier cast");
        Assert.Equal(fresh.Hashes, pooled.Hashes);
    }
}
