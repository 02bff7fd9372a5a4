using Game.Battle;
using Game.SkillObjects;

namespace Game.Skills;

// The pool of the skill kinds that every fight casts again and again (the projectile volleys): the factory makes them
// through it, and a skill goes back to it when it ends.
public partial class SkillBase
{
    // Every pooled class's pool, for the reset of the statics.
    private static readonly List<SkillObjectPool<SkillBase>> Pools = [];

    // The pool the skill was made through, which it goes back to when it ends.
    private SkillObjectPool<SkillBase>? home;

    /// <summary>Timers on the run-wide list that still read this skill: it is not handed out again before they fired.</summary>
    private int heldByRun;

    // The skill's own callbacks, made once for all its lives.
    private ActionCallback? killCallback;

    internal override bool HeldAfterEnd => heldByRun > 0;

    /// <summary>A skill of the class, new or a settled one of an earlier cast of that class, as <c>new T()</c> would
    /// give it (each class puts back its own fields in <see cref="ReviveOwn"/>).</summary>
    /// <remarks>For classes whose callers keep no reference past the skill's end (the factory's casts: the caster lets
    /// go of it when it ends), and whose timers on the run-wide list are counted by <see cref="DelayDoByRun"/>.</remarks>
    internal static T Make<T>()
        where T : SkillBase, new()
    {
        var pool = PoolOf<T>.Pool;
        if (pool.Take() is not { } skill)
        {
            var made = new T();
            made.home = pool;
            made.KeepTimers();
            return made;
        }

        skill.ReviveSkill();
        skill.ReviveOwn();
        return (T)skill;
    }

    /// <summary>A settled skill of a pool back with its class's own fields as a new one has them; overrides call the
    /// base first.</summary>
    protected virtual void ReviveOwn()
    {
    }

    /// <summary>The ended skills of a class kept for later, settled or not.</summary>
    internal static int KeptOf<T>()
        where T : SkillBase => PoolOf<T>.Pool.Count;

    /// <summary><see cref="Kill"/> as a timer's callback, made once for every life of the skill.</summary>
    protected ActionCallback KillCallback => killCallback ??= Kill;

    /// <summary>A timer on the run-wide list (it fires even when the skill has ended by then) whose callback reads the
    /// skill: a pooled skill waits for it before it is handed out again.</summary>
    /// <remarks>The timer goes to the end of the run-wide list as a new one would; a step of an earlier cast whose timer
    /// fired in an earlier frame (so the list has swept it out) is armed again instead of making one.</remarks>
    protected void DelayDoByRun(Fix64 time, ActionCallback callback)
    {
        heldByRun++;
        var step = FreeRunStep();
        step.callback = callback;
        if (step.timer is { } kept && step.firedAt < Now)
        {
            kept.Rearm();
            kept.Init(time, step.fire);
            GlobalList.Of(DelayDoManager.Instance.actionMainManager, nameof(DelayDoManager)).AddAction(kept);
        }
        else
        {
            step.timer = DelayDoManager.Instance.DelayDo(time, step.fire);
        }
    }

    // A step not due now whose timer, if any, fired in an earlier frame; one that fired in this very frame may still be
    // on the run-wide list (a series armed from its own step), so another step is taken or made.
    private RunStep FreeRunStep()
    {
        runSteps ??= [];
        foreach (var step in runSteps)
        {
            if (step.callback == null && (step.timer == null || step.firedAt < Now))
            {
                return step;
            }
        }

        var made = new RunStep(this);
        runSteps.Add(made);
        return made;
    }

    // The skill's steps on the run-wide list, kept for its later casts.
    private List<RunStep>? runSteps;

    /// <summary>One step on the run-wide list that reads the skill: its timer and its callback, made once.</summary>
    private sealed class RunStep
    {
        public readonly ActionCallback fire;
        public ActionCallback? callback;
        public DelayDo? timer;

        /// <summary>The run time its timer last fired at (the run-wide list sweeps it out at the end of that pass).</summary>
        public Fix64 firedAt = Fix64.MaxValue;

        private readonly SkillBase owner;

        public RunStep(SkillBase owner)
        {
            this.owner = owner;
            fire = Fire;
        }

        private void Fire()
        {
            var run = callback!;
            callback = null;
            firedAt = Now;
            run();
            owner.heldByRun--;
        }
    }

    /// <summary>Goes back to its pool, when made through one.</summary>
    private void Retire() => home?.Retire(this);

    /// <summary>Forgets every kept skill, so the next casts are made new.</summary>
    [Engine.ResetStatics]
    internal static void ResetPools()
    {
        foreach (var pool in Pools)
        {
            pool.Clear();
        }
    }

    // One pool per class: a settled skill is only handed out again as the class it was made as.
    private static class PoolOf<T>
        where T : SkillBase
    {
        public static readonly SkillObjectPool<SkillBase> Pool = Register();

        private static SkillObjectPool<SkillBase> Register()
        {
            var pool = new SkillObjectPool<SkillBase>();
            Pools.Add(pool);
            return pool;
        }
    }
}
