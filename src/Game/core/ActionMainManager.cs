using System.Runtime.InteropServices;

namespace Game.Core;

/// <summary>One ordered list of logic-time actions, stepped once per logic frame while enabled.</summary>
/// <remarks>
/// Removal only disables an action; disabled actions leave the list at the end of a pass. The pass reads the list's
/// length again before every index, so an action added during the pass is stepped in that same pass. Main thread
/// only, inside the logic frame.
/// </remarks>
public sealed class ActionManager
{
    public readonly List<BaseAction> actionList = [];

    /// <summary>False once removed from the main list; a disabled list is no longer stepped and leaves at the end of a main pass.</summary>
    public bool isEnable = true;

    /// <summary>True from the list's entry into the main list until the sweep that takes it out: while it is held
    /// there, a recycled owner may not reuse it.</summary>
    internal bool listed;

    // Most lists hold a delay or two of one object that only count frames until they fire, far apart. After a walk the
    // list knows how many of the next passes would do nothing but add a frame to every delay it holds (each delay's
    // elapsed time stays below its plan, nothing is off, nothing is called): the main pass skips those and counts them,
    // and the delays get the skipped frames added when the list is next walked, changed, or read. A delay that joins
    // the list only shortens the quiet passes to its own (see Join); anything else that could make a pass do more (an
    // action of another kind added, one switched off, re-planned or re-timed) wakes the list first, so the same delays
    // fire in the same pass at the same place in it, and every read sees the time stepping would have counted.

    /// <summary>Passes the main pass may still skip: every action is a delay that the next as many steps leave
    /// short of its plan (an empty list skips until something is added).</summary>
    internal long quietPasses;

    /// <summary>Passes skipped since the last walk, not yet added to the delays' elapsed time.</summary>
    internal long skipped;

    // Counts wakes: a walk that saw one while it ran leaves the list to be walked again.
    private long wakes;

    /// <summary>The logic time the skipped passes counted for each delay of the list.</summary>
    internal Fix64 SkippedTime => Fix64.FromRaw(unchecked(skipped * GameLogic.gameLogicFrameLen.RawValue));

    /// <summary>The main pass reached the list and skips it: every delay in it would have counted one frame.</summary>
    internal void Skip()
    {
        quietPasses--;
        skipped++;
    }

    /// <summary>Something may change what the next pass does: the skipped frames go to the delays now, and the next
    /// pass walks the list.</summary>
    internal void Wake()
    {
        if (skipped > 0)
        {
            CatchUp();
        }

        quietPasses = 0;
        wakes++;
    }

    /// <summary>One of the list's actions was switched off: as <see cref="Wake"/>, but a walk under way may still count
    /// on the rest, as that walk sweeps the action out.</summary>
    internal void SwitchedOff()
    {
        if (skipped > 0)
        {
            CatchUp();
        }

        quietPasses = 0;
    }

    // Only delays are held while passes are skipped (see quietPasses): whatever else is added wakes the list first.
    private void CatchUp()
    {
        foreach (var action in actionList)
        {
            if (action is DelayDo delay)
            {
                delay.CatchUp(skipped);
            }
        }

        skipped = 0;
    }

    public void AddAction(BaseAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action is DelayDo { enable: true } delay)
        {
            Join(delay);
        }
        else
        {
            Wake();
        }

        // The list's Add through a span, without the array store's type check (see LogicObject's listing).
        var count = actionList.Count;
        CollectionsMarshal.SetCount(actionList, count + 1);
        CollectionsMarshal.AsSpan(actionList)[count] = action;
        action.actionManager = this;
        if (!action.enable)
        {
            // Added already off: the running pass may not reach it, so it counts as a switch-off for the sweep.
            Interlocked.Increment(ref BaseAction.disablings);
        }
    }

    // A delay joins the list. The skipped frames go to the delays already there, and the list stays quiet for as many
    // passes as both they and the new one only count time: the next walk would have stepped the new one once and found
    // the same passes quiet after it, so it is not walked for that (a delay due at its first step wakes the list). The
    // new one's time counts with the others' from here. One added by a step of the list's own walk is stepped by that
    // walk, which then works out the quiet passes itself.
    private void Join(DelayDo delay)
    {
        var quiet = delay.QuietSteps();
        if (quiet == 0)
        {
            Wake();
            return;
        }

        if (skipped > 0)
        {
            CatchUp();
        }

        quietPasses = actionList.Count == 0 ? quiet : Math.Min(quietPasses, quiet);
    }

    /// <summary>Disables the action; it leaves the list at the end of the running pass of this list, or of the next.</summary>
    public void RemoveAction(BaseAction action) => action.enable = false;

    /// <summary>Takes every action out at once, last first, without stepping them or calling anything.</summary>
    public void StopAllAction()
    {
        // The delays leave with the time counted so far.
        Wake();
        for (var i = actionList.Count - 1; i >= 0; i--)
        {
            actionList.RemoveAt(i);
        }
    }

    /// <summary>One pass: every enabled action steps once, in order; then the disabled ones are swept out.</summary>
    /// <remarks>Callbacks are not guarded: a failure leaves the pass, and the sweep waits for the next one.</remarks>
    public void UpdateLogic()
    {
        // The sweep is skipped only when it would take nothing out: no action was off when the pass reached it and
        // none was switched off (or added off) while it ran. The lists are only ever cleared whole or appended to, so
        // every action still listed at the end was reached, or was added during the pass.
        if (skipped > 0)
        {
            CatchUp();
        }

        quietPasses = 0;
        var wakesBefore = wakes;
        var quiet = long.MaxValue;
        var disablingsBefore = Volatile.Read(ref BaseAction.disablings);
        var sawOff = false;
        for (var i = 0; i < actionList.Count; i++)
        {
            var action = actionList[i];
            if (action.enable)
            {
                action.UpdateLogic();

                // One that its step switched off (a delay that fired) leaves at the end of this walk.
                if (action.enable)
                {
                    quiet = action is DelayDo delay ? Math.Min(quiet, delay.QuietSteps()) : 0;
                }
            }
            else
            {
                sawOff = true;
            }
        }

        // The actions left after the sweep below are the ones on after their steps, or switched off later (which only
        // shortens the count): the list is quiet for as long as they all are. A wake means the walk may not have seen
        // what the next pass will (an action re-planned, or one added after an emptying); an action off when reached
        // could have been switched on again since.
        quietPasses = wakes == wakesBefore && !sawOff ? quiet : 0;
        if (!sawOff && Volatile.Read(ref BaseAction.disablings) == disablingsBefore)
        {
            return;
        }

        // One compaction keeps the order of the rest, as taking the disabled ones out one by one would. In place and
        // without a call per action: every simulated object's list is swept every frame, most of them short or empty.
        var actions = CollectionsMarshal.AsSpan(actionList);
        var kept = 0;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            if (action.enable)
            {
                actions[kept++] = action;
            }
        }

        if (kept < actions.Length)
        {
            actionList.RemoveRange(kept, actions.Length - kept);
        }
    }
}

/// <summary>The ordered list of action lists that the logic-frame driver steps once per logic frame.</summary>
/// <remarks>
/// The global delay, condition and continuous lists come first (start-up adds them in that order), then each simulated
/// object's list in the order the objects first scheduled a timer. The single instance is <c>GameData.actionMainManager</c>.
/// Main thread only, inside the logic frame.
/// </remarks>
public sealed class ActionMainManager
{
    public readonly List<ActionManager> actionManagers = [];

    /// <summary>Appends the list; none is ignored.</summary>
    public void AddActionManager(ActionManager? actionManager)
    {
        if (actionManager != null)
        {
            actionManagers.Add(actionManager);
            actionManager.listed = true;
            if (!actionManager.isEnable)
            {
                removals++;
            }
        }
    }

    /// <summary>Disables the list; it leaves at the end of the running main pass, or of the next. None is ignored.</summary>
    public void RemoveActionManager(ActionManager? actionManager)
    {
        if (actionManager is { isEnable: true })
        {
            actionManager.isEnable = false;
            removals++;
        }
    }

    // Lists switched off (or added off) so far: a main pass that saw no list off and no removal while it ran has
    // nothing to sweep. Only its changes matter.
    private long removals;

    /// <summary>One main pass: every enabled list runs its pass, in order; then the disabled lists are swept out.</summary>
    public void UpdateLogic()
    {
        var removalsBefore = removals;
        var sawOff = false;
        for (var i = 0; i < actionManagers.Count; i++)
        {
            var list = actionManagers[i];
            if (list.isEnable)
            {
                if (list.quietPasses > 0)
                {
                    list.Skip();
                }
                else
                {
                    list.UpdateLogic();
                }
            }
            else
            {
                sawOff = true;
            }
        }

        if (!sawOff && removals == removalsBefore)
        {
            return;
        }

        // One compaction, not a shift of the rest per list that ended: a busy room ends many objects a frame. In place:
        // the lists before the first one off stay where they are, and each run of lists kept after it moves down in one
        // copy, not a store (and its write barrier) per list.
        var lists = CollectionsMarshal.AsSpan(actionManagers);
        var kept = 0;
        while (kept < lists.Length && lists[kept].isEnable)
        {
            kept++;
        }

        for (var i = kept; i < lists.Length;)
        {
            if (!lists[i].isEnable)
            {
                lists[i++].listed = false;
                continue;
            }

            var end = i + 1;
            while (end < lists.Length && lists[end].isEnable)
            {
                end++;
            }

            lists[i..end].CopyTo(lists[kept..]);
            kept += end - i;
            i = end;
        }

        if (kept < lists.Length)
        {
            actionManagers.RemoveRange(kept, lists.Length - kept);
        }
    }
}
