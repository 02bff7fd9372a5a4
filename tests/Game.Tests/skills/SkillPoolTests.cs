using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.SkillObjects;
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
}
