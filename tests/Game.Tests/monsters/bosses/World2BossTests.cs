/*
 * Checks the wind boss and its two fists by stepping a BossWorld and by calling the boss and fist
 * methods directly where the timetable would be slow or uncertain. Start writes the skill, minion
 * and boss rows before placing the boss; the fists exist only from frame 117, so tests that touch
 * them run at least that far first. Most checks then deal damage or force a fist status and read
 * the result at once. The drawn tests switch RunRender on before Start and look at scene nodes
 * instead of logic state.
 */
using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.Sim;
using Game.Startup;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The wind boss and its fists as a script: hit points and time in, stage, wind and fist status per frame out.</summary>
public sealed class World2BossTests : GameTest
{
    private const uint Fist = 98001;
    private const uint Ice = 98002;
    private const uint Summon = 98003;
    /// <summary>
    /// Links the summon skill to its monsters: the skill carries this number in SkillValue1 and the
    /// group row is stored under it, so the two must stay equal.
    /// </summary>
    private const uint Group = 98004;

    /// <summary>
    /// The boss has 1000 hit points, so the stage limits used below read directly as tenths of a
    /// percent. The skill list keeps the order fist, ice, summon.
    /// </summary>
    private static (BossWorld World, World2Boss Boss) Start(uint type = 1020, int seed = 11)
    {
        var w = new BossWorld(seed);
        Param("19", "5");
        Param("20", "1000");
        var fist = SkillRow(Fist);
        fist.DamageType = 3;
        fist.BaseDamage = "0_7";
        var ice = SkillRow(Ice, cd: 3000, duration: 5000);
        ice.DamageType = 3;
        SkillRow(Summon).SkillValue1 = Group;
        ActorRow(98100, maxHp: 50);
        MonsterGroupCFG.items[TableKey.Of(Group)] = new MonsterGroupVo { Id = Group, Level = 1, Monsters = "98100" };
        var row = ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: type, skills: $"{Fist}_1,{Ice}_1,{Summon}_1", maxHp: 1000);
        row.ColliderSize = 1000;
        var boss = w.Place<World2Boss>(heroX: 8, heroY: 10, bossX: 10, bossY: 10);
        return (w, boss);
    }

    /// <summary>
    /// Before the fists are made their fields are null and print as "-", so the same line serves
    /// from the first frame on.
    /// </summary>
    private static string Line(BossWorld w)
    {
        var b = (World2Boss)w.boss;
        string Hand(World2BossHand? h) => h == null ? "-" : $"{h.bossHandStatus}";
        return $"{b.bossState} {b.windState} dir={b.windDirect} ch={b.changeState} imm={b.battleData.isImmune} L={Hand(b.world2BossHand1)} R={Hand(b.world2BossHand2)} held={w.hero.battleData.isForbid}";
    }

    /// <summary>
    /// Both rushes last 44 frames (119 to 163 and 317 to 361), and the wait before the second is 67
    /// frames, the 2 s at 30 ms each.
    /// </summary>
    [Fact]
    public void AppearsThenFightsWithWindAndFists()
    {
        var (w, boss) = Start();
        var start = w.hero.logicPosition;
        w.Run(400, () => Line(w));

        // Held 3.5 s; the first wind change (one direction draw in the first stage) in the frame after; the fists
        // clap at once (their hold starts at 0), go back, and rush again 2 s after they are home.
        Assert.Equal(
            [
                    (1, "None Level1 dir=1 ch=False imm=False L=- R=- held=True"),
                    (117, "Stage1 Level1 dir=1 ch=False imm=False L=Move R=Move held=False"),
                    (118, "Stage1 Level1 dir=-1 ch=False imm=False L=Move R=Move held=False"),
                    (119, "Stage1 Level1 dir=-1 ch=False imm=False L=Attack R=Attack held=False"),
                    (163, "Stage1 Level1 dir=-1 ch=False imm=False L=Back R=Back held=False"),
                    (250, "Stage1 Level1 dir=-1 ch=False imm=False L=Move R=Move held=False"),
                    (317, "Stage1 Level1 dir=-1 ch=False imm=False L=Attack R=Attack held=False"),
                    (361, "Stage1 Level1 dir=-1 ch=False imm=False L=Back R=Back held=False"),
            ],
            w.Changes());
        // With direction -1 the wind has carried the hero towards smaller y.
        Assert.True(w.hero.logicPosition.y < start.y);
        Assert.Equal(boss.logicPosition.x - (9 * MapManager.textSize), boss.world2BossHand1!.originPos.x);
        // Pins the total number of random draws in 400 frames, of which the wind direction is only
        // one. An extra or missing draw would shift the results of those after it.
        Assert.Equal(29, w.draws.Count);
    }

    /// <summary>
    /// Type 1020 enters the second stage below 700 but the third at 300 itself, so one limit is
    /// strict and the other is not. Type 1021 has a single limit, below 500, and stays in the
    /// second stage down to 1 hit point.
    /// </summary>
    [Theory]
    [InlineData(1020u, 700u, World2BossState.Stage1)]
    [InlineData(1020u, 699u, World2BossState.Stage2)]
    [InlineData(1020u, 301u, World2BossState.Stage2)]
    [InlineData(1020u, 300u, World2BossState.Stage3)]
    [InlineData(1021u, 500u, World2BossState.Stage1)]
    [InlineData(1021u, 499u, World2BossState.Stage2)]
    [InlineData(1021u, 1u, World2BossState.Stage2)]
    public void StagesFollowTheHitPoints(uint type, uint hp, World2BossState expected)
    {
        var (w, boss) = Start(type);
        w.Run(120, () => Line(w));
        Assert.Equal(World2BossState.Stage1, boss.bossState);

        // One hit takes the boss straight to the wanted hit points, so the row with 300 also shows
        // a jump from the first stage to the third without a stop in the second.
        boss.ReduceHpValue(w.hero, 1000 - hp);

        Assert.Equal(expected, boss.bossState);
        // Only the third stage brings the shield, while any change of stage sets changeState
        // within the same call.
        Assert.Equal(expected == World2BossState.Stage3, boss.battleData.isImmune);
        Assert.Equal(expected != World2BossState.Stage1, boss.changeState);
    }

    [Fact]
    public void AStageChangePullsTheHeroHomeAndTheShieldHoldsUntilAFistStrikes()
    {
        var (w, boss) = Start();
        w.Run(120, () => Line(w));
        // Moves the hero off its origin so that the pull home has a distance to cover.
        w.hero.logicPosition += new Game.Sim.FixVector2(0, 1);
        boss.ReduceHpValue(w.hero, 800);
        Assert.Equal(World2BossState.Stage3, boss.bossState);
        Assert.True(w.hero.battleData.isImmune);

        // After 110 frames (3.3 s) the hero is home and can be hurt again, yet the stage change is
        // still on; it ends within the next 10 frames.
        w.Run(110, () => Line(w));
        Assert.Equal(w.hero.originPos, w.hero.logicPosition);
        Assert.False(w.hero.battleData.isImmune);
        Assert.True(boss.changeState);
        w.Run(10, () => Line(w));
        Assert.False(boss.changeState);

        // The hit of 800 left 200, and this one is lost on the shield. The same 50 counts further
        // down, once the fist has struck.
        boss.ReduceHpValue(w.hero, 50);
        Assert.Equal(200u, boss.battleData.currHp);
        // The status is forced because the fist's own timing is not under test; the contact with
        // the boss's collider then takes the shield off and sends the other fist back as well.
        boss.world2BossHand1!.SetHandStatus(World2BossHandStatus.Attack);
        boss.world2BossHand1.ColliderEnter(boss.m_collider2DBase!);
        Assert.False(boss.battleData.isImmune);
        Assert.Equal(World2BossHandStatus.Back, boss.world2BossHand2!.bossHandStatus);
        boss.ReduceHpValue(w.hero, 50);
        Assert.Equal(150u, boss.battleData.currHp);
    }

    [Fact]
    public void AFistHurtsAHeroPassesItsOwnCampAndDropsATargetItSankTooFarFor()
    {
        var (w, boss) = Start();
        var minion = w.actors.Monster(98100, 3, 3, maxHp: 50);
        // At frame 118 the fists exist but their own rush begins only at 119, so the status is set
        // by hand.
        w.Run(118, () => Line(w));
        var left = boss.world2BossHand1!;
        var right = boss.world2BossHand2!;
        left.SetHandStatus(World2BossHandStatus.Attack);

        // Touching a monster of the same camp neither hurts it nor ends the rush; touching the
        // hero does both and makes the hero the fist's target.
        left.ColliderEnter(minion.m_collider2DBase!);
        Assert.Equal(World2BossHandStatus.Attack, left.bossHandStatus);
        Assert.Equal(50u, minion.battleData.currHp);

        left.ColliderEnter(w.hero.m_collider2DBase!);
        Assert.True(w.hero.battleData.currHp < 100);
        Assert.Equal(World2BossHandStatus.Back, left.bossHandStatus);
        Assert.Equal(World2BossHandStatus.Back, right.bossHandStatus);
        Assert.Same(w.hero, left.actorTarget);

        left.ColliderEnter(w.hero.m_collider2DBase!);
        left.SetHandStatus(World2BossHandStatus.Move);
        // The lowest height for a fist is eight textSize under its start. Placed one unit lower, a
        // single update puts it back on that height and lets go of the target.
        var floor = left.originPos.y - (8 * MapManager.textSize);
        left.logicPosition = new FixVector2(left.logicPosition.x, floor - Fix64.One);
        left.UpdateLogic();
        Assert.Null(left.actorTarget);
        Assert.Equal(floor, left.logicPosition.y);
    }

    /// <summary>
    /// The hit equals the full 1000 hit points. The minion is never struck itself, so its death
    /// comes from the boss's.
    /// </summary>
    [Fact]
    public void DeathKillsTheFistsAndSweepsTheRoom()
    {
        var (w, boss) = Start();
        var minion = w.actors.Monster(98100, 3, 3, maxHp: 50);
        w.Run(120, () => Line(w));
        var left = boss.world2BossHand1!;

        boss.ReduceHpValue(w.hero, 1000);

        Assert.Equal(World2BossState.Dead, boss.bossState);
        Assert.True(left.isRemove);
        Assert.True(boss.world2BossHand2!.isRemove);
        Assert.True(minion.battleData.isDead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoRunsAgreeFrameByFrame(bool render)
    {
        List<ulong> Run()
        {
            // Set within the run so that both runs have it, whatever the reset between them does
            // to the flag.
            GameData.RunRender = render;
            var (w, boss) = Start();
            var hashes = new List<ulong>();
            for (var i = 0; i < 500; i++)
            {
                // The 400 damage leaves at most 600, below the limit of 700, so the compared
                // frames include a change of stage.
                if (i == 300)
                {
                    boss.ReduceHpValue(w.hero, 400);
                }

                Step();
                hashes.Add(RunStateWriter.Compute());
            }

            return hashes;
        }

        var first = Run();
        // Clears the static state the first run left behind; otherwise the second would not start
        // from the same point.
        GameStatics.ResetAll();
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// With two dollar signs the single braces are plain JSON and only the doubled ones insert the
    /// name. The child names matter, because the test expects the trail and the arm to be found in
    /// this layout.
    /// </summary>
    private static string FistLayout(string name) => $$"""
        {
          "name": "{{name}}",
          "children": [
            { "name": "MoveEffect" },
            { "name": "Hand_Parts", "components": [ { "type": "SpriteRenderer" } ] }
          ]
        }
        """;

    [Fact]
    public void DrawnTheArmSpansFromTheFistsStartToTheFistWhileItRushesAndTheTrailHidesMeanwhile()
    {
        using var res = new Game.Tests.Core.ResourceFixture();
        foreach (var name in new[] { "World2_BossHand_Left", "World2_BossHand_Right" })
        {
            res.Bundle($"resass/prefabs/avatar/boss/{name.ToLowerInvariant()}.assetbundle").AddLayout(name + ".layout.json", FistLayout(name));
        }

        GameData.RunRender = true;
        var (w, boss) = Start();
        w.Run(117, () => "");
        // Gives the resource loading time to finish, since the drawn fist and its arm are read
        // right after.
        res.Step(10);
        var left = boss.world2BossHand1!;
        var arm = left.handRender!;
        Assert.NotSame(left.drawnObject, arm.Node.Parent);
        Assert.Equal(System.Numerics.Vector2.Zero, arm.Size);
        Assert.True(left.moveEffect!.ActiveSelf);

        // Frame 137 falls inside the first rush, which runs from 119 to 162.
        w.Run(20, () => "");
        Assert.Equal(World2BossHandStatus.Attack, left.bossHandStatus);
        left.UpdateRenderPosition(1f);
        var fist = left.drawnObject!.LocalPosition.X;
        var start = (float)left.originPos.x;
        // The width is the signed distance from the start to the fist, the height a constant 0.38,
        // and the arm sits at the midpoint moved by 0.27 to the left.
        Assert.Equal(new System.Numerics.Vector2(start - fist, 0.38f), arm.Size);
        Assert.Equal(((start + fist) / 2f) - 0.27f, arm.Node.LocalPosition.X, 5);
        Assert.False(left.moveEffect.ActiveSelf);

        // With 1 hit point left, 5 damage kills the boss. The arm does not hang under the fist, so
        // its removal has to be checked separately.
        boss.battleData.currHp = 1;
        boss.ReduceHp(null, 5, 0, "", "");
        Assert.True(arm.Node.IsDestroyed || arm.Node.Parent == null);
    }

    [Fact]
    public void DrawnTheStagesShowTheirLooksAndTheFistsStrikeTakesTheStoneOff()
    {
        using var host = new Game.Tests.Core.CoreHost();
        GameData.RunRender = true;
        var (w, boss) = Start();
        var body = new Engine.Node("body");
        var parts = new[] { "BossStone", "BossKernel", "BossDropEffect", "BossState1", "BossState2", "BossState3", "BossState4" }
            .ToDictionary(n => n, n => new Engine.Node(n, body));
        // The hand-made body stands in for a loaded model and must be set before the first frame.
        boss.drawnObject = body;
        w.Run(117, () => "");
        string Shown() => string.Join(",", parts.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
        // Everything is hidden first, so Shown reports only what the stage changes switch on.
        foreach (var part in parts.Values)
        {
            part.SetActive(false);
        }

        boss.ReduceHpValue(w.hero, 400); // stage 2
        Assert.Equal("BossDropEffect,BossState2", Shown());
        // Lets the first stage change run out, which takes between 110 and 120 frames, before the
        // next hit.
        w.Run(120, () => "");
        boss.ReduceHpValue(w.hero, 400); // stage 3: the stone shield
        Assert.Equal("BossStone,BossDropEffect,BossState3", Shown());
        boss.ShieldBreak();
        Assert.Equal("BossDropEffect,BossState3", Shown());
        // Switched on by hand to prove that death hides it; left off, the last check could not
        // tell.
        parts["BossKernel"].SetActive(true);
        boss.ReduceHp(null, 5000, 0, "", "");
        Assert.Equal("BossDropEffect,BossState4", Shown());
    }
}
