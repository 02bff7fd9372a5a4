namespace Game.Skills;

/// <summary>Timer callbacks that carry one value each (the count of a series, a mark's point), kept by their skill or
/// object for all its lives: a step armed again takes a callback whose timer has fired, so a busy fight makes no
/// closure per step.</summary>
/// <remarks>A callback handed out is due until its timer fires it; <see cref="Forget"/> frees every one at once, for an
/// owner made again from its pool (its own timers were stopped, and one on the run-wide list holds the owner out of
/// the pool until it fired). Two callbacks due at once carry their own values, as two closures would. Main thread only.</remarks>
internal sealed class ValueSteps<T>(Action<T> run)
{
    private readonly List<Step> steps = [];

    /// <summary>A callback that runs the step with this value once.</summary>
    public ActionCallback With(T value)
    {
        foreach (var step in steps)
        {
            if (!step.due)
            {
                step.Arm(value);
                return step.fire;
            }
        }

        var made = new Step(run);
        steps.Add(made);
        made.Arm(value);
        return made.fire;
    }

    /// <summary>Frees every callback: the timers that would have fired them are gone.</summary>
    public void Forget()
    {
        foreach (var step in steps)
        {
            step.due = false;
            step.value = default!;
        }
    }

    private sealed class Step
    {
        public readonly ActionCallback fire;
        public bool due;
        public T value = default!;

        public Step(Action<T> run) => fire = () =>
        {
            var v = value;
            due = false;
            value = default!;
            run(v);
        };

        public void Arm(T v)
        {
            value = v;
            due = true;
        }
    }
}
