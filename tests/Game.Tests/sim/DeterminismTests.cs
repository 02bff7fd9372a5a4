using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Startup;
using VlPb;

namespace Game.Tests.Sim;

/// <summary>A small real world stepped frame by frame: two runs from one seed and one command stream agree at every frame.</summary>
public sealed class DeterminismTests : GameTest
{
    private static readonly DateTime Start = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>Wanders in random headings, turns on contact, throws sparks that fly until they hit a wall.</summary>
    private sealed class Wanderer : LogicObject
    {
        private FixVector2 heading = FixVector2.Right;
        private int age;
        private int contacts;

        public Wanderer(FixVector2 at)
        {
            layer = LayerType.Actor;
            SetPosition(at);
            m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
            m_collider2DBase.SetSize(0.15, 0, 0);
        }

        public override void UpdateLogic()
        {
            age++;
            if (SRandom.Range(0, 8) == 0)
            {
                heading = new FixVector2(SRandom.Range(-Fix64.One, Fix64.One), SRandom.Range(-Fix64.One, Fix64.One)).normalized;
            }

            var turned = EQuaternion.AngleAxis(SRandom.Range(-10, 11), FixVector3.Forward) * heading.ToFixVector3();
            heading = turned.ToFixVector2();
            logicPosition = MathUtil.Clamp(logicPosition.x + (heading.x * (Fix64)0.05), (Fix64)0.3, (Fix64)7.7) is var x
                ? new FixVector2(x, MathUtil.Clamp(logicPosition.y + (heading.y * (Fix64)0.05), (Fix64)0.3, (Fix64)7.7))
                : logicPosition;
            if (age % 23 == 0)
            {
                _ = new Spark(logicPosition, heading, this);
            }
        }

        public override void ColliderEnter(Collider2DBase collider2DBase)
        {
            contacts++;
            heading = -heading;
        }

        public override void WriteLogicState(RunStateWriter writer)
        {
            base.WriteLogicState(writer);
            writer.Add("heading", heading);
            writer.Add("age", age);
            writer.Add("contacts", contacts);
        }
    }

    private sealed class Spark : LogicObject
    {
        private readonly FixVector2 velocity;

        public Spark(FixVector2 at, FixVector2 direction, LogicObject caster)
        {
            layer = LayerType.Bullet;
            SetPosition(at);
            originPos = at;
            velocity = direction * (Fix64)0.2;
            m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
            m_collider2DBase.SetSize(0.05, 0, 0);
            m_collider2DBase.ignoreList.Add(caster);
        }

        public override void UpdateLogic() => logicPosition += velocity;

        public override void ColliderWall(FixVector2 colliderPos) => Kill();

        public override void ColliderEnter(Collider2DBase collider2DBase) => Kill();
    }

    private sealed record Scenario(int Seed, bool Match, int RenderedFrames);

    /// <summary>Builds the world, plays the scripted inputs and returns the hash after every logic frame.</summary>
    private static List<(uint Frame, ulong Hash)> Run(Scenario scenario, Func<uint, bool>? describeAt = null, List<string>? reports = null)
    {
        GameStatics.ResetAll();
        for (var gx = 0; gx < 40; gx++)
        {
            for (var gy = 0; gy < 40; gy++)
            {
                var border = gx == 0 || gy == 0 || gx == 39 || gy == 39;
                MapManager.mapGird[(gx * 1000) + gy] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : MapEditorItemType.None };
            }
        }

        var logic = new GameLogic(1);
        logic.StartBattle(scenario.Seed);
        NetProxy.userId = 1;
        NetProxy.isMultPlayer = scenario.Match;
        var me = new TestHero(1);
        var other = new TestHero(2);
        me.SetPosition(new FixVector2(2, 2));
        other.SetPosition(new FixVector2(6, 6));
        for (var i = 0; i < 6; i++)
        {
            _ = new Wanderer(new FixVector2(1 + i, 1 + ((i * 5) % 6)));
        }

        var rock = new Probe("rock", [], LayerType.Obstacle).WithRect(1, 0.4).At(4, 4);
        _ = rock;

        var hashes = new List<(uint, ulong)>();
        GameLogic.frameDone = frame =>
        {
            hashes.Add((frame, RunStateWriter.Compute()));
            if (describeAt?.Invoke(frame) == true)
            {
                reports!.Add(RunStateWriter.Describe());
            }
        };

        var inputs = new Random(4321); // the scripted player, the same in every run
        uint served = 0;
        for (var r = 0; r < scenario.RenderedFrames; r++)
        {
            var x = (float)((inputs.NextDouble() * 2) - 1);
            var y = (float)((inputs.NextDouble() * 2) - 1);
            var move = inputs.Next(4) != 0;
            if (!scenario.Match)
            {
                if (r % 9 == 0)
                {
                    LockStepUtil.MoveState(move);
                    LockStepUtil.MoveDirect(x, y);
                }
            }
            else
            {
                // The room server: every frame's list, empty ones too, and a stall of a second now and then.
                var stalled = r % 120 is >= 60 and < 90;
                while (!stalled && served < GameLogic.gameLogicFrame + 2)
                {
                    served++;
                    var list = new LockStepInfo { Number = served };
                    if (served % 7 == 0)
                    {
                        var uid = served % 2 == 0 ? 1u : 2u;
                        list.Info.Add(Command(uid, LockStepType.C2CmoveState, move ? 1 : 0));
                        list.Info.Add(Command(uid, LockStepType.C2CmoveDirect, (int)(x * 1000f), (int)(y * 1000f)));
                    }

                    GameData.lockStepInfos[served] = list;
                    GameLogic.gameLogicMaxFrame = served;
                }
            }

            logic.UpdateLogic(1f / 60f, Start.AddSeconds(r / 60.0), false);
        }

        return hashes;
    }

    private static LockInfo Command(uint uid, LockStepType type, params int[] paras) => Monsters.SteppedFight.Command(uid, type, paras);

    /// <summary>The first lines where the two runs' reports of a frame differ, for a readable failure.</summary>
    private static string FirstDifference(Scenario a, Scenario b, uint frame)
    {
        var left = new List<string>();
        var right = new List<string>();
        Run(a, f => f == frame, left);
        Run(b, f => f == frame, right);
        var l = left.Single().Split('\n');
        var r = right.Single().Split('\n');
        var i = 0;
        while (i < l.Length && i < r.Length && l[i] == r[i])
        {
            i++;
        }

        return $"frame {frame}, line {i}: '{(i < l.Length ? l[i] : "")}' vs '{(i < r.Length ? r[i] : "")}'";
    }

    private static void AssertSame(Scenario scenario, List<(uint Frame, ulong Hash)> first, List<(uint Frame, ulong Hash)> second)
    {
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            if (first[i] != second[i])
            {
                Assert.Fail(FirstDifference(scenario, scenario, first[i].Frame));
            }
        }
    }

    [Theory]
    [InlineData(777, false)]
    [InlineData(91, true)]
    public void TwoRunsFromOneSeedAndOneCommandStreamAgreeAtEveryFrame(int seed, bool match)
    {
        var scenario = new Scenario(seed, match, 900);
        var first = Run(scenario);
        var second = Run(scenario);
        Assert.True(first.Count > 200, first.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Enumerable.Range(1, first.Count).Select(f => (uint)f), first.Select(h => h.Frame));
        AssertSame(scenario, first, second);

        // The hash sees the random stream and the objects: another seed parts at the first frame.
        var other = Run(scenario with { Seed = seed + 1 });
        Assert.NotEqual(first[0].Hash, other[0].Hash);
    }

    [Fact]
    public void TheRunStateIsTheSameInEveryProcessAndOnEveryMachine()
    {
        // Pinned from a run of this scenario: a change here means the simulation's arithmetic, its random stream or
        // the order of its steps changed, which peers of different builds would not agree on. If the change is meant
        // (fixtures or simulated behaviour changed on purpose), pin the new value. Last pinned when every field of
        // the heroes and their battle data joined the hash (the hit flash and the local selection left out); then when the
        // boss-level end and the level type being entered joined it (the values of this run are unchanged); then when the global timers and the skill objects' static
        // lists joined it; then when the level's grid tables, rooms and door records joined it; then when actors started out
        // visible (the heroes' battle data reads isVisible true from their creation), with the scene objects merged in;
        // then when the burnables' cell register was reset between runs (the value before held cells an earlier test left);
        // then when the monsters, scene objects, traps, skill objects and the scene flow first ran together; then when the
        // fields each device keeps for its own player only left the players' records (kill lists, survival clock,
        // world-boss chance, package-room mark; the last two are hashed once, from the local record).
        var hashes = Run(new Scenario(2024, false, 600));
        Assert.Equal(334, hashes.Count);
        Assert.Equal(6923802864964346680UL, hashes[^1].Hash);
    }

    [Fact]
    public void TheReportNamesTheFieldsAndTheRandomStreamPosition()
    {
        var reports = new List<string>();
        Run(new Scenario(5, false, 30), f => f == 10, reports);
        var report = reports.Single();
        Assert.Contains("[run]", report, StringComparison.Ordinal);
        Assert.Contains("frame=10", report, StringComparison.Ordinal);
        Assert.Contains("random.seed=5", report, StringComparison.Ordinal);
        Assert.Contains("random.draws=", report, StringComparison.Ordinal);
        Assert.Contains("Wanderer]", report, StringComparison.Ordinal);
        Assert.Contains("logicPosition.x=", report, StringComparison.Ordinal);
        Assert.Contains("[player 2]", report, StringComparison.Ordinal);
    }
}
