/*
 * Checks bosses of types 1050 and 1060: their start-up times, skill choice, buffs, collapse and
 * revival. Boss writes the rows and parameters and has to run before the room is filled. Step then
 * advances whole frames, while DecideAndName runs only the monster's own update. StepUntil turns a
 * delay into a number of steps, and successive calls count on from each other, so their results
 * add up to the time since the first one began.
 */
using Game.Battle;
using Game.Core;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The world-5 boss and the world-6 twins, stepped frame by frame in the monster test room: their timetables
/// in frames, the priority skill choice without a draw, the stage buff, the twins' collapse and revival.</summary>
public sealed class PriorityBossTests : GameTest
{
    /// <summary>
    /// Its row carries the control flag, which the room's own buff rows do not set; that is what a
    /// boss refuses.
    /// </summary>
    private const uint CtrlBuff = 97501;
    private readonly MonsterWorld world;

    public PriorityBossTests() => world = new MonsterWorld();

    /// <summary>
    /// Writes all config a boss test relies on; call it before Place. The 300 set here is a share
    /// in thousandths, matching the stage change at 300 of 1000 health, and 333 likewise matches
    /// the 333 health a revived twin gets.
    /// </summary>
    private void Boss(uint monsterType, uint actorType = 2)
    {
        var row = MonsterRow(monsterType, distance: 5000);
        (row.Type, row.MaxHp) = (actorType, 1000);
        BuffFixture.Row(CtrlBuff, BuffType.Dizzy, 97501, duration: 100000, isCtrl: 1);
        Param("108", "300");
        Param("109", ArmourBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Param("130", "3000");
        Param("138", "333");
    }

    /// <summary>Steps until the condition holds; the step number (1 for the first) or -1.</summary>
    private static int StepUntil(Func<bool> condition, int limit = 400)
    {
        // Steps before it tests, so a condition that already holds still costs one step and gives
        // 1. The -1 at the limit fails any comparison with an expected count.
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The event system is updated right after the dispatch, so the boss has reacted before any
    /// frame is stepped.
    /// </summary>
    private static void Talk()
    {
        EventSystem.DispatchBattleEvent(EventType.TalkBoss);
        EventSystem.UpdateLogic();
    }

    [Fact]
    public void TheWorld5BossStandsImmuneUntilTalkedToThenHoldsTheHeroesAndFightsAfterItsTimetable()
    {
        Boss(1050);
        world.Place(heroY: 11);
        var boss = Assert.IsType<World5Boss>(world.monster);

        // Sixty frames without a talk must change nothing: the hit of 500 is ignored, the boss
        // keeps its status and no draw is made.
        Step(60);
        boss.ReduceHp(world.hero, 500, 0, "", "");
        Assert.Equal((1000u, World5Boss.BossStatus.Npc, 0), (boss.battleData.currHp, boss.currStatus, world.draws.Count));
        Assert.Same(boss, world.hero.battleData.actionItem);

        Talk();
        Assert.Equal(World5Boss.BossStatus.Boss_Stage1, boss.currStatus);
        Assert.Null(world.hero.battleData.actionItem);
        // The counts add up: 17 steps until the hero is held and 166 more until he is released
        // make 183, or 5.5 s from the talk.
        Assert.Equal(17, StepUntil(() => world.hero.battleData.isForbid)); // 0.5 s
        Assert.Equal(166, StepUntil(() => !world.hero.battleData.isForbid)); // 2 s + 3 s later: step 183 from the talk
        Assert.False(boss.battleData.isStay || boss.battleData.isImmune);
        Assert.Equal(0, world.draws.Count);
        // The release step itself draws nothing; the boss decides for the first time one step
        // later.
        Step();
        Assert.True(world.draws.Count > 0); // the first decision searches for its target
    }

    [Fact]
    public void TheLastListedReadySkillWinsWithoutADrawEvenOfCombinationKind5AndNotBeforeTheAttackInterval()
    {
        Boss(1060);
        world.Place();
        var boss = Assert.IsType<World6Boss>(world.monster);
        // Skips the start-up timetable. The search gate is moved far ahead and the target given by
        // hand, so no search can add a draw; the patrol gate below serves the same end.
        boss.startAI = true;
        boss.findTargetTime = Now + 100;
        boss.targetObject = world.hero;

        boss.attackInterval = Now;
        boss.patroTime = Now + 100;
        Assert.Equal("none", world.DecideAndName()); // chosen, but the attack needs the interval strictly passed
        // Skill 1 is of combination kind 5, which the random choice of the standard tree passes
        // over; here it wins because it stands last in the list.
        Assert.Same(boss.battleData.skills[1], boss.battleData.currSkillData);
        Assert.Equal(0, world.draws.Count);

        Assert.Equal("attack1", world.DecideAndName());
        Assert.Equal(0, world.draws.Count);

        // The running skill is ended so that FindSkill can be tested alone. With the interval
        // still ahead it fails and also clears the skill chosen earlier.
        boss.skillBase!.Kill();
        boss.attackInterval = Now + 100;
        Assert.False(boss.FindSkill());
        Assert.Null(boss.battleData.currSkillData);
        boss.attackInterval = Now - 1;
        boss.battleData.skills[1].cdTime = Now;
        Assert.True(boss.FindSkill());
        Assert.Same(boss.battleData.skills[0], boss.battleData.currSkillData); // skill 1 is ready only strictly after its cooldown time
    }

    /// <summary>
    /// Of 1000 health, 699 damage leaves 301, just above the share of 300, and 700 leaves exactly
    /// 300, which already counts.
    /// </summary>
    [Theory]
    [InlineData(699u, false)]
    [InlineData(700u, true)] // exactly at the share
    public void TheWorld5BossBuffsItselfOnceAtOrBelowItsShare(uint damage, bool stage2)
    {
        Boss(1050);
        world.Place();
        var boss = (World5Boss)world.monster;
        // The boss stands immune until it is talked to; lifting that by hand lets the hit through
        // without playing the timetable.
        boss.battleData.isImmune = false;

        boss.ReduceHp(world.hero, damage, 0, "", "");
        Assert.Equal(stage2, boss.currStatus == World5Boss.BossStatus.Boss_Stage2);
        Assert.Equal(stage2, boss.battleData.buffList.Contains(ArmourBuff));
    }

    /// <summary>
    /// Three buffs are tried and one stays: the first is a control buff, 99999 has no row written
    /// for it here, and the armour buff is taken.
    /// </summary>
    [Fact]
    public void BossesRefuseControlBuffsAndTakeOthers()
    {
        Boss(1060);
        world.Place();
        world.Buff(world.monster, CtrlBuff);
        world.Buff(world.monster, 99999);
        world.Buff(world.monster, ArmourBuff);
        Assert.Equal([ArmourBuff], world.monster.battleData.buffList);
    }

    /// <summary>
    /// Makes two bosses of type 1060, the second with one skill and two cells away. It is added
    /// after Place, which creates the hero and the first twin, so creation order gives first and
    /// second.
    /// </summary>
    private (World6Boss First, World6Boss Second) Twins()
    {
        Boss(1060);
        ActorRow(MonsterId + 1, type: 6, maxHp: 1000, monsterType: 1060, skills: $"{Skill0}_1", findRange: 10000);
        world.Place();
        var second = (World6Boss)world.actors.Monster(MonsterId + 1, 12, 10);
        return ((World6Boss)world.monster, second);
    }

    [Fact]
    public void TheTwinsStartOnTheirOwnTimetablesAndFindEachOther()
    {
        var (first, second) = Twins();
        Assert.Equal([first, second], World6Boss.world6Bosses);
        Assert.True(world.hero.battleData.isForbid);
        Assert.Equal(101, StepUntil(() => second.startAI)); // 3 s
        Assert.False(first.startAI);
        // Counted from the second twin's start: 101 + 16 = 117 steps. The hero is held until this
        // later start.
        Assert.Equal(16, StepUntil(() => first.startAI)); // 3.5 s: step 117
        Assert.False(world.hero.battleData.isForbid);
        Assert.Equal((second, first), (first.relationBoss, second.relationBoss));
    }

    [Fact]
    public void ATwinCollapsesAndRevivesWithItsShareButBothDieWhenTheSecondFallsWhileTheFirstLiesWeak()
    {
        var (first, second) = Twins();
        // Past step 117, so both twins are active before the first hit.
        Step(120);

        first.ReduceHp(world.hero, 5000, 0, "", "");
        Assert.Equal((true, true, false, 0u), (first.weak, first.battleData.isImmune, first.battleData.isDead, first.battleData.currHp));
        first.ReduceHp(world.hero, 5000, 0, "", ""); // immune while weak
        // The weak time runs from the lethal hit, and the hit taken in between neither kills the
        // twin nor delays its return.
        Assert.Equal(101, StepUntil(() => !first.weak)); // 3 s
        Assert.Equal(333u, first.battleData.currHp); // 1000 x 0.333, floored

        first.ReduceHp(world.hero, 5000, 0, "", "");
        // Fifty steps are fewer than the 101 of the weak time, so the first twin still lies weak
        // when the second falls.
        Step(50);
        second.ReduceHp(world.hero, 5000, 0, "", "");
        Assert.True(first.battleData.isDead && second.battleData.isDead);
        Assert.False(second.weak);
        // With the fifty before, this makes 150 steps since the collapse, well past the time at
        // which a living twin would have revived.
        Step(100);
        Assert.Equal(0u, first.battleData.currHp); // the revival timer of the dead twin did nothing
    }

    /// <summary>
    /// Collapse needs a partner: alone in the room, the same lethal hit kills at once, with no weak
    /// time.
    /// </summary>
    [Fact]
    public void ATwinWithoutAPartnerDiesAtItsLethalHit()
    {
        Boss(1060);
        world.Place();
        world.monster.ReduceHp(world.hero, 5000, 0, "", "");
        Assert.True(world.monster.battleData.isDead);
    }
}
