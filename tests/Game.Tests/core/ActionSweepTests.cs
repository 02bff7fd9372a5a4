/*
 * Drives ActionManager and ActionMainManager through UpdateLogic and checks which entries remain,
 * in which order and with how many steps. The entries are Step actions, which count their own
 * updates and then run a callback, so a list can be changed from inside the pass that is walking
 * it. The first theory works on the actions of one list, the other two on the lists held by a main
 * manager. Two of the theories pick their case by its description, so the text in the case table
 * must match the text compared in the method body.
 */
using Game.Core;

namespace Game.Tests.Core;

/// <summary>The end-of-pass sweep of the timer lists: whatever way an action or a list went off, it leaves at the end
/// of the pass and the rest keep their order.</summary>
public sealed class ActionSweepTests
{
    private sealed class Step(Action<Step> run) : BaseAction
    {
        public int steps;

        public override void UpdateLogic()
        {
            // Counted before the callback runs, so a callback sees 1 during its first update. The
            // case that adds an action at the end relies on this.
            steps++;
            run(this);
        }
    }

    /// <summary>
    /// The second string names the actions expected to remain, in list order: "acd" means b has
    /// gone and the rest kept their places. Actions added during a case have no letter, so one left
    /// in the list fails the comparison.
    /// </summary>
    public static TheoryData<string, string> ActionCases => new()
    {
        { "nothing off", "abcd" },
        { "off before the pass", "acd" },
        { "an earlier action turns a later one off", "abd" },
        { "a later action turns an earlier one off", "bcd" },
        { "an action turns itself off", "acd" },
        { "an action added off after the list was emptied", "" },
        { "an action added off at the end", "abcd" },
    };

    [Theory]
    [MemberData(nameof(ActionCases))]
    public void AnActionOffByAnyWayLeavesItsListAtTheEndOfThePass(string way, string kept)
    {
        var list = new ActionManager();
        var actions = new Dictionary<char, Step>();
        foreach (var name in "abcd")
        {
            var n = name;
            actions[n] = new Step(self =>
            {
                // The dictionary is read when the action runs, not when it is built, so a can
                // reach c although c is created later.
                switch (way, n)
                {
                    case ("an earlier action turns a later one off", 'a'): actions['c'].enable = false; break;
                    case ("a later action turns an earlier one off", 'c'): actions['a'].enable = false; break;
                    case ("an action turns itself off", 'b'): self.Remove(); break;
                    case ("an action added off after the list was emptied", 'c'):
                        list.StopAllAction();
                        list.AddAction(new Step(_ => { }) { enable = false });
                        break;
                    // Limited to the first pass, since d stays in the list and would otherwise add
                    // another action in the second.
                    case ("an action added off at the end", 'd') when self.steps == 1:
                        list.AddAction(new Step(_ => { }) { enable = false });
                        break;
                }
            });
            list.AddAction(actions[n]);
        }

        if (way == "off before the pass")
        {
            actions['b'].enable = false;
        }

        list.UpdateLogic();
        Assert.Equal(kept.Select(n => actions[n]), list.actionList.Cast<Step>());

        // A second pass steps only what is left, and keeps it.
        var before = actions.Values.Select(a => a.steps).ToList();
        list.UpdateLogic();
        Assert.Equal(kept.Select(n => actions[n]), list.actionList.Cast<Step>());
        Assert.Equal(actions.Keys.Select((n, i) => before[i] + (kept.Contains(n) ? 1 : 0)), actions.Values.Select(a => a.steps));
    }

    public static TheoryData<string, int[]> ListCases => new()
    {
        { "nothing off", [0, 1, 2] },
        { "a later list removes an earlier one", [1, 2] },
        { "a list added off", [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void AListOffByAnyWayLeavesTheMainListAtTheEndOfThePass(string way, int[] kept)
    {
        var main = new ActionMainManager();
        var lists = Enumerable.Range(0, 3).Select(_ => new ActionManager()).ToArray();
        var late = new ActionManager { isEnable = false };
        // The removing step sits in the third list, so in a front-to-back pass list 0 has already
        // had its turn.
        lists[2].AddAction(new Step(_ =>
        {
            if (way == "a later list removes an earlier one")
            {
                main.RemoveActionManager(lists[0]);
            }
        }));
        foreach (var list in lists)
        {
            main.AddActionManager(list);
        }

        if (way == "a list added off")
        {
            main.AddActionManager(late);
        }

        main.UpdateLogic();

        Assert.Equal(kept.Select(i => lists[i]), main.actionManagers);
        Assert.Equal(lists.Select((_, i) => kept.Contains(i)), lists.Select(l => l.listed));
        // Holds in all three cases: late is either never added or added while off.
        Assert.False(late.listed);
    }

    [Theory]
    [InlineData(".........")]
    [InlineData("x........")]
    [InlineData("........x")]
    [InlineData("xxxxxxxxx")]
    [InlineData("x.x.x.x.x")]
    [InlineData(".x.x.x.x.")]
    [InlineData(".xx...xxx")]
    [InlineData("xx.....xx")]
    [InlineData("....x....")]
    [InlineData("...xxx...")]
    public void ListsOffAnywhereInTheMainListLeaveItAndTheRestKeepTheirOrderAndSteps(string off)
    {
        var main = new ActionMainManager();
        var steps = new int[off.Length];
        var lists = new ActionManager[off.Length];
        for (var i = 0; i < lists.Length; i++)
        {
            // The loop variable is shared by all the callbacks, so without this copy each would
            // index with its final value, one past the end of steps.
            var n = i;
            lists[i] = new ActionManager();
            lists[i].AddAction(new Step(_ => steps[n]++));
            main.AddActionManager(lists[i]);
        }

        for (var i = 0; i < lists.Length; i++)
        {
            if (off[i] == 'x')
            {
                main.RemoveActionManager(lists[i]);
            }
        }

        main.UpdateLogic();
        // For "x.x.x.x.x" this gives 1, 3, 5, 7.
        var on = Enumerable.Range(0, off.Length).Where(i => off[i] == '.').ToArray();
        Assert.Equal(on.Select(i => lists[i]), main.actionManagers);
        Assert.Equal(off.Select(c => c == '.'), lists.Select(l => l.listed));

        // The next pass steps each list left once more, in order, and sweeps nothing.
        main.UpdateLogic();
        Assert.Equal(on.Select(i => lists[i]), main.actionManagers);
        // Lists were removed before the first pass, so they never step and stay at 0.
        Assert.Equal(off.Select(c => c == '.' ? 2 : 0), steps);
    }
}
