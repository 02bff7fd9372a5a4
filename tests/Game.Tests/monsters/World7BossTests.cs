using Game.Battle;
using Game.Monsters;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The world-7 boss decision by decision: its intro in frames, the blink, the close answer with its first
/// skill, the random pool from the third skill (the second only strictly below the share), and its death hits.</summary>
public sealed class World7BossTests : GameTest
{
    private const uint Skill2 = 97520;
    private readonly MonsterWorld world;
    private World7Boss boss = null!;

    public World7BossTests() => world = new MonsterWorld();

    /// <summary>The boss at (10, 10) with three skills (the second of combination kind 1 here), the hero at a cell.</summary>
    private void Place(int heroY = 12, uint findRange = 10000)
    {
        var row = MonsterRow(1070);
        Strike(Skill1, 5000);
        Strike(Skill2, 5000);
        (row.Skills, row.FindRange, row.Type) = ($"{Skill0}_1,{Skill1}_1,{Skill2}_1", findRange, 2);
        Param("168", "300");
        world.Place(heroY: heroY);
        boss = Assert.IsType<World7Boss>(world.monster);
    }

    /// <summary>The intro over, the target held, the next blink far off, the patrol not due.</summary>
    private void Ready()
    {
        boss.startAI = true;
        boss.targetObject = world.hero;
        boss.findTargetTime = Now + 100;
        boss.transTime = Now + 100;
        boss.patroTime = Now + 100;
        world.hero.SetForbid(false, false);
        world.draws.Clear();
    }

    [Fact]
    public void TheIntroHoldsTheHeroesAndStartsTheBossAt35Seconds()
    {
        Place();
        Assert.True(world.hero.battleData.isForbid);
        var step = 0;
        while (!boss.startAI && step < 400)
        {
            Step();
            step++;
        }

        Assert.Equal(117, step);
        Assert.False(world.hero.battleData.isForbid);
    }

    [Theory]
    [InlineData("500", 501u, false)]
    [InlineData("500", 500u, false)] // exactly at the share: not low
    [InlineData("500", 499u, true)]
    [InlineData("300", 300u, true)] // 300 / 1000 rounds up in fixed point, so 300 of 1000 lies below it
    public void TheSecondSkillJoinsThePoolOnlyStrictlyBelowTheShare(string share, uint hp, bool joins)
    {
        Place();
        Param("168", share);
        Ready();
        boss.battleData.currHp = hp;
        boss.battleData.skills[2].cdTime = Now + 100;
        Assert.Equal(joins, boss.FindSkill());
        Assert.Equal(joins ? 1 : 0, world.draws.Count);
        Assert.Equal(joins ? boss.battleData.skills[1] : null, boss.battleData.currSkillData);
    }

    [Fact]
    public void WithATargetTheBossBlinksOnceEverySixSecondsDrawingItsCell()
    {
        Place(heroY: 18, findRange: 1000);
        Ready();
        world.actors.room.mapScene!.walkableList.AddRange([new FixVector2(3, 3), new FixVector2(4, 4)]);
        boss.transTime = 0;
        CoolAll();
        world.Decide();
        Assert.Equal((true, 1), (boss.battleData.isImmune, world.draws.Count));
        Assert.Equal(Now - GameLogic.gameLogicFrameLen + 6, boss.transTime);
        world.draws.Clear();
        world.Decide();
        Assert.Equal(0, world.draws.Count);
    }

    [Fact]
    public void WithoutATargetTheBossOnlyPatrols()
    {
        Place(heroY: 19, findRange: 1000);
        Ready();
        boss.targetObject = null;
        boss.findTargetTime = 0;
        boss.transTime = 0;
        boss.patroTime = 0;
        world.Decide();
        Assert.False(boss.battleData.isImmune);
        Assert.Equal(0, boss.transTime);
        Assert.NotEqual(0, boss.patroTime);
    }

    [Fact]
    public void AnEnemyNearIsAnsweredWithTheFirstSkillEvenOfCombinationKind5AndTheFrameEndsWithoutASecondChoice()
    {
        Place();
        Ready();
        boss.battleData.skills[0].skillVo.ComboType = 5;
        Assert.Equal("attack0", world.DecideAndName());
        Assert.Equal(0, world.draws.Count); // the random choice declined: the attack interval moved on
    }

    [Fact]
    public void ItsDeathHitsEveryMonsterOfItsRoomForAThousand()
    {
        Place();
        var other = world.actors.Monster(500, 5, 5, maxHp: 1500);
        boss.battleData.isImmune = false;
        boss.ReduceHp(world.hero, 5000, 0, "", "");
        Assert.True(boss.battleData.isDead);
        Assert.Equal(500u, other.battleData.currHp);
    }

    private void CoolAll()
    {
        foreach (var skill in boss.battleData.skills)
        {
            skill.cdTime = Now + 100;
        }
    }
}
