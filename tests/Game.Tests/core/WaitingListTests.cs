/*
 * Checks the delay timers of the action lists by playing one plan of joins twice and comparing the
 * two logs. Parse turns a case's text into joins; Model steps plain arrays one frame at a time,
 * while Run drives the real ActionMainManager, ActionManager and DelayDo. Both log in the same
 * order: the elapsed times seen from inside a driving list, each firing, and the elapsed times
 * after each pass. A separate test covers a fired delay that another delay's callback switches on
 * again.
 */
using System.Globalization;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Timer lists that wait between walks while their delays only count: whenever and from wherever a delay is
/// added, and whatever fired before it, every delay reads and fires as one stepped by every pass that reached its list
/// since it joined.</summary>
public sealed class WaitingListTests
{
    private static readonly long Frame = GameLogic.gameLogicFrameLen.RawValue;

    // Lists 0 and 2 start with a step that adds the delays due from it in that pass, then reads every delay; lists 1
    // and 3 hold delays only, so they wait between walks; list 4 starts empty.
    private const int Lists = 5;

    /// <summary>
    /// Model and Run both ask this, so the driving step is the first entry of the same lists on
    /// both sides and their logs can match line by line.
    /// </summary>
    private static bool Drives(int list) => list is 0 or 2;

    /// <summary>Joins as "pass:from>to:plan", from -1 for before the pass; the plan in frames, "-" or "+" for a raw unit
    /// less or more.</summary>
    public static TheoryData<string, string> Joins => new()
    {
        { "delays joining waiting lists from before, at and after their place in the pass", "1:-1>1:30 1:-1>3:30 5:0>1:7 5:2>1:7 5:0>3:3 5:2>3:12 8:0>1:2 8:2>3:1" },
        { "delays joining the list whose step adds them", "1:-1>1:30 3:0>0:4 3:2>2:4 4:0>0:1 6:2>2:0" },
        { "an empty list's first delays", "2:-1>4:9 4:0>4:2 4:2>4:1 7:0>4:6- 7:2>4:6+" },
        { "a delay sooner than the waiting ones, then later ones", "1:-1>1:20 1:-1>3:20 3:0>1:5 3:2>3:5 4:-1>1:25 4:0>3:40" },
        { "plans at and beside whole frames", "1:-1>1:10 2:0>1:3- 2:0>1:3 2:0>1:3+ 2:2>3:1- 2:2>3:1+ 3:-1>3:0 3:-1>1:-2" },
        { "joins in the very pass the waiting delay fires", "1:-1>1:6 1:-1>3:6 6:0>1:3 6:2>1:3 6:0>3:3 6:2>3:3 7:-1>1:1" },
        { "the delays of one list firing in turn", "1:-1>1:3 1:-1>1:5 1:-1>1:5+ 1:-1>1:9 1:-1>1:30 2:0>1:2 1:-1>3:4 1:-1>3:4 1:-1>3:8 4:2>3:1" },
        { "the last delay of a list firing, then a new one", "1:-1>3:4 4:2>3:6 5:-1>3:2 12:0>3:3" },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void EveryDelayReadsAndFiresAsOneSteppedByEveryPassThatReachedItsList(string why, string joins)
    {
        _ = why;
        var plan = joins.Split(' ').Select(Parse).ToArray();
        Assert.Equal(Model(plan), Run(plan));
    }

    private readonly record struct Join(int Pass, int From, int To, long Plan);

    /// <summary>
    /// Splitting at ':' and '&gt;' keeps a leading minus, so "1:-1&gt;1:-2" means pass 1, from -1,
    /// list 1, minus two frames. Only a trailing sign is trimmed, and it shifts the raw plan by one
    /// unit: "3-" is 3 * Frame - 1 and fires at the third step, "3+" is 3 * Frame + 1 and needs a
    /// fourth.
    /// </summary>
    private static Join Parse(string text)
    {
        var parts = text.Split(':', '>');
        var frames = parts[3].TrimEnd('-', '+');
        var raw = long.Parse(frames, CultureInfo.InvariantCulture) * Frame;
        raw += parts[3].EndsWith('-') ? -1 : parts[3].EndsWith('+') ? 1 : 0;
        return new Join(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture), raw);
    }

    /// <summary>
    /// Has to outlast the slowest delay of the cases, or its firing would go unchecked:
    /// "4:0&gt;3:40" takes its first step in pass 4 and fires in pass 43.
    /// </summary>
    private const int Passes = 45;

    // Every pass steps every list in order, and every action of a list in order, those added meanwhile included.
    private static List<string> Model(Join[] joins)
    {
        var seen = new List<string>();
        // A null entry stands for the driving step; the other entries are delays.
        var lists = Enumerable.Range(0, Lists).Select(k => Drives(k) ? new List<long[]?> { null } : []).ToArray();
        var delays = new List<long[]>();
        for (var pass = 1; pass <= Passes; pass++)
        {
            JoinFrom(-1, pass);
            for (var k = 0; k < Lists; k++)
            {
                var list = lists[k];
                // The count is read again at each turn because the step may add to the very list
                // being walked: "3:0>0:4" gets its first step in pass 3 and fires in pass 6. A
                // foreach would throw here.
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not { } delay)
                    {
                        JoinFrom(k, pass);
                        seen.Add($"pass {pass}, list {k}: {string.Join(' ', delays.Select(d => d[1]))}");
                    }
                    else if (delay[2] == 0)
                    {
                        // The frame is added before the comparison, so a plan of zero or less
                        // fires at its first step, not on joining. Once fired, a delay keeps its
                        // last elapsed time.
                        delay[1] += Frame;
                        if (delay[1] >= delay[0])
                        {
                            delay[2] = 1;
                            // Arrays compare by reference, so two delays with equal plans in one
                            // list still get their own numbers.
                            seen.Add($"pass {pass}: delay {delays.IndexOf(delay)} fires");
                        }
                    }
                }
            }

            seen.Add($"after pass {pass}: {string.Join(' ', delays.Select(d => d[1]))}");
        }

        return seen;

        void JoinFrom(int from, int pass)
        {
            foreach (var join in joins.Where(j => j.Pass == pass && j.From == from))
            {
                // Slots are the plan, the elapsed time and a fired flag, the times in raw units.
                var delay = new[] { join.Plan, 0L, 0L };
                delays.Add(delay);
                // Where the join comes from decides the first step: "5:0>1:7" reaches list 1
                // before its turn and fires in pass 11, "5:2>1:7" comes after it and fires in pass
                // 12.
                lists[join.To].Add(delay);
            }
        }
    }

    private static List<string> Run(Join[] joins)
    {
        var seen = new List<string>();
        var main = new ActionMainManager();
        var lists = Enumerable.Range(0, Lists).Select(_ => new ActionManager()).ToArray();
        var delays = new List<DelayDo>();
        var pass = 0;
        for (var k = 0; k < Lists; k++)
        {
            // The loop variable is shared by the lambdas, so each step needs its own copy; pass,
            // in contrast, is shared on purpose so that callbacks log the current one.
            var from = k;
            if (Drives(k))
            {
                lists[k].AddAction(new Step(() =>
                {
                    JoinFrom(from);
                    seen.Add($"pass {pass}, list {from}: {Elapsed()}");
                }));
            }

            main.AddActionManager(lists[k]);
        }

        for (pass = 1; pass <= Passes; pass++)
        {
            JoinFrom(-1);
            main.UpdateLogic();
            seen.Add($"after pass {pass}: {Elapsed()}");
        }

        return seen;

        string Elapsed() => string.Join(' ', delays.Select(d => d.m_fixElapseTime.RawValue));

        void JoinFrom(int from)
        {
            foreach (var join in joins.Where(j => j.Pass == pass && j.From == from))
            {
                var delay = new DelayDo();
                // Taken before the delay is added, so it equals the index that Model finds with
                // IndexOf.
                var id = delays.Count;
                delay.Init(Fix64.FromRaw(join.Plan), () => seen.Add($"pass {pass}: delay {id} fires"));
                delays.Add(delay);
                lists[join.To].AddAction(delay);
            }
        }
    }

    [Fact]
    public void ADelaySwitchedBackOnByALaterOneOfItsListFiresAgainAtTheNextPass()
    {
        var main = new ActionMainManager();
        var list = new ActionManager();
        main.AddActionManager(list);
        var fired = new List<string>();
        var pass = 0;
        var again = new DelayDo();
        again.Init(Fix64.FromRaw(2 * Frame), () => fired.Add($"again {pass}"));
        var then = new DelayDo();
        then.Init(Fix64.FromRaw(2 * Frame), () =>
        {
            fired.Add($"then {pass}");
            again.enable = true;
        });
        var waiting = new DelayDo();
        waiting.Init(Fix64.FromRaw(30 * Frame), () => fired.Add($"waiting {pass}"));
        list.AddAction(again);
        list.AddAction(then);
        list.AddAction(waiting);

        for (pass = 1; pass <= 4; pass++)
        {
            main.UpdateLogic();
        }

        // Both short delays fire in pass 2, the second switching the first back on. Its elapsed
        // time is already past the plan, so it fires in pass 3 and then stays off, as nothing
        // enables it again.
        Assert.Equal(["again 2", "then 2", "again 3"], fired);
        Assert.Equal(4 * Frame, waiting.m_fixElapseTime.RawValue);
    }

    private sealed class Step(Action run) : BaseAction
    {
        public override void UpdateLogic() => run();
    }
}
