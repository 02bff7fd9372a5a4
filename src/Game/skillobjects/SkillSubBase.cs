using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>Base of every object a spell, a monster skill or a trap leaves in the world: bound to its caster and
/// its skill row, placed at its start, on the skill layer.</summary>
/// <remarks>
/// Main thread, inside logic frames. <see cref="Kill"/> is the end trigger: a class adds its end effect (split,
/// pool, blast) in <see cref="OnKill"/>, which runs once; a second <see cref="Kill"/> does nothing, so no end effect
/// can run twice and no timer is armed on an object already gone. Drawing is skipped when the run does not render
/// and never touches logic state.
/// </remarks>
public class SkillSubBase : BaseObject
{
    /// <summary>How long a one-shot effect stays, in engine seconds.</summary>
    public const float EffectSeconds = 2f;

    public ActorBase caster = null!;
    public SkillLevelVo skillLevelVo = null!;

    /// <summary>Logic-time deadline used by subclasses; 0 until one sets it.</summary>
    public Fix64 destoryTime;

    /// <summary>Charge factor handed to the damage pipeline with every hit.</summary>
    public Fix64 addPower;

    /// <summary>Direction of travel or aim; movement normalizes it.</summary>
    public FixVector2 direct;

    protected static Fix64 Now => GameData.gameLogicRunTime;

    /// <summary>The curve of the object's lobbed flight, kept for all its flights.</summary>
    internal SkillObjectSteps.LobbedArc? arc;

    // Steps on the global timer list that still read this object after its end (repeated hits, a delayed blast, rings
    // of waves): while any is due, a pool does not hand the object out again.
    private int outliving;

    /// <summary>True while a step that reads the ended object is still due on the global timer list.</summary>
    internal override bool HeldAfterEnd => outliving > 0;

    /// <summary>Holds the object out of its pool until <see cref="StepRan"/>, for an end that goes on after its
    /// <see cref="Kill"/>.</summary>
    internal void HoldAfterEnd() => outliving++;

    /// <summary>Puts a step that reads this object on the global timer list (which runs it even after the object's
    /// end); the step calls <see cref="StepRan"/> once it has done its work, the next step of a series armed first.</summary>
    /// <remarks>A timer of an earlier step that has fired and left the global list is armed again instead of making
    /// one; it goes to the end of the list as a new one would.</remarks>
    internal DelayDo DelayAfterEnd(Fix64 time, ActionCallback step)
    {
        outliving++;
        var list = GlobalList.Of(DelayDoManager.Instance.actionMainManager, nameof(DelayDoManager));
        afterEnd ??= [];
        foreach (var kept in afterEnd)
        {
            // Fired (or removed), and swept out of the list: no list holds it any more.
            if (!kept.enable && !list.actionList.Contains(kept))
            {
                kept.Rearm();
                kept.Init(time, step);
                list.AddAction(kept);
                return kept;
            }
        }

        var made = DelayDoManager.Instance.DelayDo(time, step);
        afterEnd.Add(made);
        return made;
    }

    // The object's timers on the global list, kept for its later steps and lives.
    private List<DelayDo>? afterEnd;

    /// <summary>A step armed by <see cref="DelayAfterEnd"/> has run.</summary>
    internal void StepRan() => outliving--;

    // The pool of a class made through Pooled (the projectiles keep theirs in Cast_Base), which the object goes back
    // to when it ends.
    private SkillObjectPool<SkillSubBase>? pool;

    // Every such pool, for the reset of the statics.
    private static readonly List<SkillObjectPool<SkillSubBase>> Pools = [];

    /// <summary>An object of the class, new or a settled one of an earlier cast of that class, as <c>new T()</c> would
    /// give it (each class puts back its own fields in <see cref="ReviveObject"/>); not for the projectiles, which
    /// have <see cref="Cast_Base.Make{T}"/>.</summary>
    /// <remarks>For callers that keep no reference to it past its end. Steps on the global timer list that read it
    /// after its end are armed through <see cref="DelayAfterEnd"/>.</remarks>
    public static T Pooled<T>()
        where T : SkillSubBase, new()
    {
        var from = PoolOf<T>.Pool;
        if (from.Take() is not { } o)
        {
            var made = new T();
            ((SkillSubBase)made).pool = from;
            made.KeepTimers();
            return made;
        }

        o.ReviveSkillObject();
        o.ReviveObject();
        return (T)o;
    }

    /// <summary>A settled object of a pool back with its class's own fields as a new one has them; overrides call the
    /// base first.</summary>
    protected virtual void ReviveObject()
    {
    }

    /// <summary>The ended objects of a class made through <see cref="Pooled{T}"/> kept for later, settled or not.</summary>
    internal static int KeptOfPooled<T>()
        where T : SkillSubBase => PoolOf<T>.Pool.Count;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        foreach (var p in Pools)
        {
            p.Clear();
        }
    }

    // One pool per class: a settled object is only handed out again as the class it was made as.
    private static class PoolOf<T>
        where T : SkillSubBase
    {
        public static readonly SkillObjectPool<SkillSubBase> Pool = Register();

        private static SkillObjectPool<SkillSubBase> Register()
        {
            var p = new SkillObjectPool<SkillSubBase>();
            Pools.Add(p);
            return p;
        }
    }

    /// <summary>A settled object of the pool back in the run with this class's fields as a new object has them.</summary>
    protected void ReviveSkillObject()
    {
        Recycle();
        outliving = 0;
        caster = null!;
        skillLevelVo = null!;
        destoryTime = Fix64.Zero;
        addPower = Fix64.Zero;
        direct = FixVector2.Zero;
    }

    public virtual void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        this.caster = caster;
        this.skillLevelVo = skillLevelVo;
        this.originPos = originPos;
        this.direct = direct;
        this.addPower = addPower;
        SetPosition(originPos);
        layer = LayerType.Skill;
    }

    /// <summary>Ends the object once: removal, then the class's end effect.</summary>
    public sealed override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        // Held while its end effect runs: an object ended by a level's teardown has let go of its collider and settles
        // at once, and the children its end makes must not be itself.
        outliving++;
        OnKill();
        pool?.Retire(this);
        outliving--;
    }

    /// <summary>The removal and what the class adds at its end; overrides call the base first unless they say why not.</summary>
    protected virtual void OnKill() => RemoveFromRun();

    /// <summary>The plain removal: flagged, collider off, drawing destroyed, unlisted, own timers stopped.</summary>
    protected void RemoveFromRun() => base.Kill();

    /// <summary>Draws the row's main effect; empty in the base.</summary>
    public virtual void LoadAssets()
    {
    }

    /// <summary>Replaces the drawn object by the named effect; the first drawing goes at once, before the new one arrives.</summary>
    public void LoadAssets(string resName)
    {
        if (!Drawing)
        {
            return;
        }

        EngineHost.Destroy(drawnObject);
        drawnObject = null;
        LoadDrawn(resName, logicPosition, node => drawnObject = node);
    }

    /// <summary>Draws the named effect and ends the object the given record milliseconds from now, on its own timers.</summary>
    protected void DrawForDuration(string resName, uint ms)
    {
        LoadAssets(resName);
        DelayDo(SkillObjectSteps.Seconds(ms), KillCallback);
    }

    // The end as a timer's callback, made once for every life of the object.
    private ActionCallback? killCallback;

    /// <summary><see cref="Kill"/> as a timer's callback, made once for every life of the object.</summary>
    protected ActionCallback KillCallback => killCallback ??= Kill;

    /// <summary>The row's sub-effect at a point for 2 s.</summary>
    public virtual void ShowSubEffect(FixVector2 pos) => ShowEffect(skillLevelVo.SubEffect, pos);

    /// <summary>Drawing is on and an engine runs to draw in.</summary>
    protected static bool Drawing => Game.Skills.SkillManager.Drawing;

    /// <summary>A one-shot effect at a logic position for 2 s.</summary>
    protected static void ShowEffect(string resName, FixVector2 pos)
    {
        if (Drawing && !string.IsNullOrEmpty(resName))
        {
            Game.Skills.SkillManager.ShowEffect(resName, pos, Fix64.FromSingle(EffectSeconds));
        }
    }

    /// <summary>Loads an effect and places a copy at a point, unless this object is gone by the time it arrives.</summary>
    protected void LoadDrawn(string resName, FixVector2 pos, Action<Node> placed)
    {
        if (Drawing)
        {
            LoadDrawnNow(resName, pos, placed);
        }
    }

    // Apart from the check above, so that a run without drawing makes no closure for the callback.
    private void LoadDrawnNow(string resName, FixVector2 pos, Action<Node> placed)
    {
        var of = life;
        ResourceManager.Instance?.LoadEffect(resName, template =>
        {
            if (template != null && !isRemove && life == of)
            {
                placed(Game.Skills.SkillManager.Place(template, pos));
            }
        });
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("skill", skillLevelVo?.Id ?? 0);
        writer.Add("caster", RunStateWriter.IndexOf(caster));
        writer.Add("destoryTime", destoryTime);
        writer.Add("addPower", addPower);
        writer.Add("direct", direct);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
        WriteObjectState(writer);
    }

    /// <summary>The fields a kind of object adds to the run-state hash.</summary>
    protected virtual void WriteObjectState(RunStateWriter writer)
    {
    }
}
