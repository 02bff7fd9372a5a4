using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.Battle;

namespace Game.Tests.SkillObjects;

public sealed class AreaHitTests : GameTest
{
    private const uint KnockBack = 8201;
    private const uint KnockBackOnLanding = 8202;
    private const uint IceBreak = 8203;

    private static void Rows()
    {
        BuffFixture.Row(KnockBack, BuffType.HitBack, 201, p1: 1000).DmgType = 1;

        // A knock-back row that does not act on the damage pushes nobody.
        BuffFixture.Row(KnockBackOnLanding, BuffType.HitBack, 202, p1: 1000).DmgType = 0;
        BuffFixture.Row(IceBreak, BuffType.HitIce, 203, p1: 1500, p2: (uint)BuffType.Cold).DmgType = 1;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("8201", true)]
    [InlineData("8203|8201", true)]
    [InlineData("8203", false)]
    [InlineData("8202", false)]
    [InlineData("9999", false)]
    [InlineData("|8201|", true)]
    public void OnlyAKnockBackActingOnTheDamageReadsTheHitsPush(string buffs, bool reads)
    {
        Rows();
        Assert.Equal(reads, ActorBase.HitCanPush(buffs));
    }

    /// <summary>An area hit pushing away from its centre moves each actor it strikes exactly as a hit handed the unit
    /// vector from the centre to the actor does, in every direction (a twin of each actor, far off, takes that hit);
    /// without a knock-back among the row's buffs nobody moves.</summary>
    [Theory]
    [InlineData("8201")]
    [InlineData("8203|8201")]
    [InlineData("8202")]
    [InlineData("")]
    public void AnAreaHitPushesEachActorAlongItsOwnDirectionFromTheCentre(string buffs)
    {
        Rows();
        var world = new SkillObjectWorld(size: 40);
        var row = SkillObjectWorld.Row(0, damageRange: 10000);
        row.Buff = buffs;
        var source = new Cast_Base();
        source.SetData(world.hero, row, world.hero.logicPosition, FixVector2.Right, Fix64.Zero);

        var centre = MapManager.GetPos(10, 10);
        (int X, int Y)[] cells = [(11, 10), (10, 12), (8, 9), (12, 11), (9, 11), (10, 10)];
        var struck = new List<ActorMonster>();
        var twins = new List<ActorMonster>();
        foreach (var (x, y) in cells)
        {
            struck.Add(world.Monster(x, y));
            twins.Add(world.Monster(x, y + 20));
        }

        var starts = struck.Select(m => m.logicPosition).ToList();
        var twinStarts = twins.Select(m => m.logicPosition).ToList();
        SkillObjectSteps.AreaHit(source, centre, SkillObjectSteps.Cells(row.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero);
        for (var i = 0; i < twins.Count; i++)
        {
            twins[i].ReduceHp(world.hero, row, (starts[i] - centre).normalized, Fix64.Zero);
        }

        world.Step(20);
        for (var i = 0; i < struck.Count; i++)
        {
            Assert.True(struck[i].battleData.currHp < 1000, $"actor {i} was not struck");
            Assert.Equal(twins[i].logicPosition - twinStarts[i], struck[i].logicPosition - starts[i]);
            if (!ActorBase.HitCanPush(buffs) || starts[i] == centre)
            {
                Assert.Equal(starts[i], struck[i].logicPosition);
            }
            else
            {
                Assert.NotEqual(starts[i], struck[i].logicPosition);
            }
        }
    }
}
