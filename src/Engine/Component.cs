using System.Reflection;

namespace Engine;

/// <summary>A piece of data or behaviour attached to one node.</summary>
public abstract class Component
{
    private Node? node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>True once this component or its node was destroyed: dead for every later check.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed && node != null && !node.IsDestroyed;

    public string Name => node?.Name ?? GetType().Name;

    internal bool IsAttached => node != null;

    internal void Attach(Node owner) => node = owner;

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    /// <summary>True when the reference is null or points at something destroyed.</summary>
    public static bool IsDead(Component? component) => component == null || !component.IsAlive;
}

/// <summary>Sets where a behaviour's hooks run among the others in a frame: lower first; equal orders run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>A component with lifecycle hooks that the host calls.</summary>
/// <remarks>
/// Hooks in life order: created (once, when first attached to an active node), shown (each time it becomes visible),
/// start (once, before its first frame hook), frame, late frame, hidden, destroyed, and quit at the end of the process.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal long Sequence { get; set; }

    internal int Order { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool Visible { get; set; }

    /// <summary>Its destroyed hook has run; the host drops it from its list at the end of the destroy batch.</summary>
    internal bool TornDown { get; set; }

    /// <summary>The type overrides <see cref="OnFrame"/>; behaviours that do not are skipped in the frame phase.</summary>
    internal bool HasFrameHook { get; set; } = true;

    internal bool HasLateHook { get; set; } = true;

    /// <summary>A disabled behaviour gets no frame hooks; toggling it runs shown and hidden.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsAttached)
            {
                Node.Host.RefreshVisibility(this);
            }
        }
    }

    /// <summary>Attached to a live, active node and enabled.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && Node.ActiveInHierarchy;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnShown()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnHidden()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    /// <summary>The application went to the background (true) or came back (false); see
    /// <see cref="EngineHost.SetInBackground"/>. Created behaviours hear it whether shown or not.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Starts a routine owned by this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<object?> steps) => Node.Host.Routines.Start(this, steps);

    public Routine StartRoutine(System.Collections.IEnumerator steps) => Node.Host.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Starts a routine under a name, so that it can be stopped by that name (as a method name would be).</summary>
    public Routine StartRoutine(string name, System.Collections.IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Node.Host.Routines.Start(this, steps, name);
    }

    /// <summary>Stops this behaviour's running routines of the name; stopping one that does not run does nothing.</summary>
    public void StopRoutine(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsAttached)
        {
            Node.Host.Routines.StopNamed(this, name);
        }
    }

    /// <summary>Whether a routine of the name started by this behaviour still runs.</summary>
    public bool IsRoutineRunning(string name) => IsAttached && Node.Host.Routines.IsRunning(this, name);

    public void StopAllRoutines() => Node.Host.Routines.StopOwnedBy(this);

    internal void ReceiveMessage(string method, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var type = GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method)
                {
                    continue;
                }

                var parameters = m.GetParameters();
                if (parameters.Length == 0)
                {
                    m.Invoke(this, null);
                    return;
                }

                if (parameters.Length == 1 && (argument == null || parameters[0].ParameterType.IsInstanceOfType(argument)))
                {
                    m.Invoke(this, [argument]);
                    return;
                }
            }
        }
    }
}

/// <summary>A behaviour type's execution order and which per-frame hooks it overrides, found once per type: reading
/// attributes and methods by reflection costs microseconds, too much for every behaviour of every copied cell.</summary>
internal static class HookTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (int Order, bool Frame, bool Late)> Table = new();

    public static (int Order, bool Frame, bool Late) Of(Type type) => Table.GetOrAdd(
        type, t => (t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0, Overrides(t, "OnFrame"), Overrides(t, "OnLateFrame")));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    [ResetStatics]
    private static void Reset() => Table.Clear();
}
