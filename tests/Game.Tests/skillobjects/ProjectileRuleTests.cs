using Game.Battle;
using Game.SkillObjects;

namespace Game.Tests.SkillObjects;

/// <summary>The projectiles' numbers at their edges: the frame a straight ball ends in and the boomerang's catch.</summary>
public sealed class ProjectileRuleTests : GameTest
{
    [Fact]
    public void AFrameWhoseClockIsExactlyTheDeadlineStillMovesTheBallAndTheNextEndsIt()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(1, flyTime: 1000), FixVector2.Up);
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();

        // The clock put three frames before the deadline: frames run at d - 3f, d - 2f, d - f, d and d + f.
        GameData.gameLogicRunTime = ball.destoryTime - (GameLogic.gameLogicFrameLen * 3);
        var start = ball.logicPosition;

        Assert.Equal(5, world.StepUntil(() => ball.isRemove, 10));
        Assert.Equal(start.y + (ball.speed * 4), ball.logicPosition.y);
    }

    /// <summary>A straight ball hits with a circle of radius 0.05 (the double-precision constant, raw 214748364)
    /// around its centre, with no offset.</summary>
    [Fact]
    public void AStraightBallHitsWithACircleOfFiveHundredths()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(1, flyTime: 1000), FixVector2.Up);
        var circle = SkillObjectWorld.Live<Cast_Base>().Single().m_collider2DBase!;

        Assert.Equal((ColliderType.Circle, 214748364L, 0L, 0L), (circle.colliderType, circle.raduis.RawValue, circle.width.RawValue, circle.height.RawValue));
    }

    /// <summary>A returning boomerang put beside its caster: its first step back (0.2 x 0.015 = 0.003) lands it at
    /// <paramref name="after"/> thousandths from the caster; only below 0.05 is it caught then.</summary>
    [Theory]
    [InlineData(49, 1)]
    [InlineData(51, 2)]
    public void AReturningBoomerangIsCaughtOnlyOnceItLandsWithinFiveHundredthsOfItsCaster(int after, int frames)
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(24, flyTime: 500), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Line_Back>().Single();
        ball.back = true;
        ball.speed = Fix64.Zero;
        ball.SetPosition(world.hero.logicPosition + new FixVector2((Fix64)(after + 3) / 1000, Fix64.Zero));

        Assert.Equal(frames, world.StepUntil(() => ball.isRemove, 10));
    }
}
