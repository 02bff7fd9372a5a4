using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Tests.Config;
using Game.Tests.Monsters;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Battle.Actors;

/// <summary>A two-player fight in a fixture room, stepped through the logic-frame driver with the room server's
/// frames fed by hand: fire hits ignite a weak monster, a hero falls into a hole and climbs out, a ghost comes back
/// by souls. The same run repeats, and with drawing off, frame by frame alike.</summary>
public sealed class FixtureRoomTests : GameTest
{
    private const uint Me = 1;
    private const uint Mate = 2;
    private const uint Burner = 501;
    private const uint Spirit = 502;

    /// <summary>What a run showed, frame by frame.</summary>
    private sealed class Timeline
    {
        public readonly List<(uint Frame, ulong Hash)> hashes = [];
        public readonly List<(uint Frame, string What)> events = [];
        public ActorMonster burner = null!;
        public ActorPlayer me = null!;
        public ActorPlayer mate = null!;

        public uint? First(string what) => events.FirstOrDefault(e => e.What == what).Frame is var f && f != 0 ? f : null;
    }

    /// <summary>The fixture's stand-in for the spells and the room's hazards: acts at set frames inside the logic frame.</summary>
    private sealed class Script(Timeline t, SkillLevelVo fire, List<ActorMonster> spirits) : LogicObject
    {
        public override void UpdateLogic()
        {
            var frame = GameLogic.gameLogicFrame;
            if (frame is 60 or 70 or 80 && !t.burner.battleData.isDead)
            {
                t.burner.ReduceHp(t.me, fire, FixVector2.Right, Fix64.Zero);
            }

            if (frame == 10)
            {
                t.mate.ReduceHpValue(null, 100000);
            }

            if (frame is 100 or 102 or 104)
            {
                spirits[(int)(frame - 100) / 2].ReduceHpValue(t.me, 100000);
            }
        }
    }

    private static void Rows()
    {
        Param("71", "300");
        Param("72", "300");
        Param("28", "0");
        Param("29", "0");
        Param("31", "100");
        Param("36", "3");
        Param("114", "15");
        Param("70", "700");
        ActorRow(700, skills: "970_1").ParameterValue = "up|down";
        SkillRow(970);

        // A weak monster: fire builds up 40 a hit towards 100 and ignites it; the burn does 30 every half second.
        var burner = ActorRow(Burner, maxHp: 150);
        burner.ResName = "actor_101";
        burner.WeaknessAttribute = "1";
        burner.Buff101 = 100;
        burner.Buff101Reduce = 5;
        ActorRow(Spirit, maxHp: 10);
        BuffFixture.Row(101, BuffType.Fire, 101, duration: 3000, interval: 500, p4: "1_30");
        SkillLevelCFG.items["1001_1"] = new SkillLevelVo { Id = 1001, Level = 1, Type = 1, ComboType = 1, BaseDamage = "1_10", MianElement = 1, Buff = "101", BuffFigure = "40", DamageType = 3 };

        // Climbing out of a hole costs a fifth of the hit points.
        var rope = Accessory(3013, AccessroyType.None, "200", group: AccessoryGroup.FallGuard);
        rope.FxRes = "Acc_ClimbOut";
    }

    private static BattleData Player(uint uid, uint heroId)
    {
        var data = HeroData(heroId, uid: uid, maxHp: 200);
        data.cfgVo!.ResName = "actor_" + heroId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        data.accessorys.Add(AccessoryCFG.items["3013_1"]);
        data.UpdateAccessorys(true, true);
        return data;
    }

    /// <summary>The commands of a served frame: the hero walks right into the hole, the dead mate gives up.</summary>
    private static IEnumerable<LockInfo> Commands(uint frame) => frame switch
    {
        5 => [SteppedFight.Command(Me, LockStepType.C2CmoveState, 1), SteppedFight.Command(Me, LockStepType.C2CmoveDirect, 80000, 0)],
        15 => [SteppedFight.Command(Mate, LockStepType.C2CreviveGiveUp)],
        _ => [],
    };

    private static Timeline Run(int seed, bool drawing)
    {
        using var fight = new SteppedFight(Me, drawing, RoomMode.Story);
        var world = new ActorWorld(20, 12, seed);
        Rows();
        GridFixture.AddHole(3, 6);
        MapManager.mapPathData.Remove(new FixVector2(3, 6));
        fight.StartBattle(seed);

        var t = new Timeline();
        t.me = world.Hero(Player(Me, 1), x: 2, y: 6);
        t.mate = world.Hero(Player(Mate, 2), x: 12, y: 3, camp: CampType.Camp1);
        t.burner = world.Monster(Burner, x: 8, y: 6);
        var spirits = Enumerable.Range(0, 3).Select(_ => world.Monster(Spirit, x: 12, y: 3)).ToList();
        _ = new Script(t, SkillLevelCFG.items["1001_1"], spirits);

        fight.Commands = Commands;
        fight.Record(frame =>
        {
            Note(t, frame, "burning", t.burner.HasBuffType(BuffType.Fire));
            Note(t, frame, "burner dead", t.burner.battleData.isDead);
            Note(t, frame, "burner gone", t.burner.isRemove);
            Note(t, frame, "fallen", t.me.battleData.isDead);
            Note(t, frame, "climbed out", t.me.battleData.isDead == false && t.First("fallen") != null);
            Note(t, frame, "ghost", t.mate.isGhost);
            Note(t, frame, "ghost back", !t.mate.isGhost && t.First("ghost") != null);
        });
        fight.DriveFor(660);
        t.hashes.AddRange(fight.Hashes);
        return t;
    }

    private static void Note(Timeline t, uint frame, string what, bool now)
    {
        if (now && t.First(what) == null)
        {
            t.events.Add((frame, what));
        }
    }

    [Fact]
    public void FireIgnitesTheWeakMonsterThatBurnsDiesCreditsItsKillerLiesTwoSecondsAndGoes()
    {
        var t = Run(5, false);

        // Two hits build up 80; the third reaches 100 and sets it alight.
        var ignited = t.First("burning")!.Value;
        Assert.InRange(ignited, 80u, 81u);
        var died = t.First("burner dead")!.Value;
        Assert.True(died > ignited);
        Assert.Same(t.me, t.burner.deadTarget);
        var gone = t.First("burner gone")!.Value;
        Assert.InRange(gone - died, 66u, 67u); // 2 s of 0.03 s frames
    }

    [Fact]
    public void AHeroFallsIntoAHoleAndClimbsOutWithTheRopeForAFifthOfItsHitPoints()
    {
        var t = Run(5, false);
        var fell = t.First("fallen")!.Value;
        var out_ = t.First("climbed out")!.Value;
        Assert.InRange(out_ - fell, 33u, 34u); // dead the whole second
        // A fifth of 200 in fixed point: 200 × (200 / 1000) lies a hair below 40, so the penalty is 39.
        Assert.Equal((161u, 200u), (t.me.battleData.currHp, t.me.battleData.maxHp));
        Assert.Equal(MapManager.GetPos(2, 6), t.me.logicPosition);
    }

    [Fact]
    public void AGhostComesBackByTheSoulsOfThreeMonsters()
    {
        var t = Run(5, false);
        var ghost = t.First("ghost")!.Value;
        var back = t.First("ghost back")!.Value;
        Assert.True(ghost < 100 && back >= 104);
        Assert.False(t.mate.battleData.isDead || t.mate.battleData.isImmune);
        Assert.Equal(1u, t.mate.battleData.reviveCount);
    }

    [Fact]
    public void TwoRunsOfOneSeedAndOneWithDrawingAgreeFrameByFrame()
    {
        var first = Run(9, false).hashes;
        var second = Run(9, false).hashes;
        var drawn = Run(9, true);
        Assert.True(first.Count > 300);
        Assert.Equal(first, second);
        Assert.Equal(first, drawn.hashes);
        Assert.NotNull(drawn.burner.headBar); // drawing really ran: bodies and bars arrived
        Assert.NotEqual(first, Run(10, false).hashes);
    }
}
