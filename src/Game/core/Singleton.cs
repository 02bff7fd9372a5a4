using Engine;

namespace Game.Core;

/// <summary>Base of a process-wide service that lives as a behaviour in the scene graph; one instance per T.</summary>
/// <remarks>
/// <see cref="Instance"/> binds the active T found in the loaded scenes, or creates one on a node of its own that
/// survives scene loads. A destroyed instance counts as none, so the next call finds or creates another.
/// Every closed T has its own statics; each registers its reset with <see cref="SingletonStatics"/>.
/// Main thread only (the scene graph is); the lock only keeps two callers from creating two instances.
/// Derived classes that override <see cref="OnQuit"/> call the base, which marks T as quitting.
/// </remarks>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    private static readonly object _lock = new();
    private static T? _instance;

    /// <summary>Set when the application quits; from then on <see cref="Instance"/> returns none.</summary>
    public static bool applicationIsQuitting;

    static Singleton() => SingletonStatics.Register(ResetStatics);

    /// <summary>T's instance, found or created; none once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                return null;
            }

            lock (_lock)
            {
                if (IsDead(_instance))
                {
                    var host = EngineHost.Current ?? throw new InvalidOperationException(
                        $"{typeof(T).Name}.Instance needs a running engine host.");
                    var found = host.FindObjectsOfType<T>().Take(2).ToList();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count < 2)
                    {
                        if (_instance == null)
                        {
                            var node = new Node("(singleton) " + typeof(T).Name);
                            _instance = (T)node.AddComponent(typeof(T));
                            EngineHost.DontDestroyOnLoad(node);
                        }

                        _instance.OnInit();
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>The instance bound so far while it lives, or none; never finds or creates one (a look that must not
    /// make what it looks at).</summary>
    public static T? Existing
    {
        get
        {
            lock (_lock)
            {
                return IsDead(_instance) ? null : _instance;
            }
        }
    }

    /// <summary>Called when <see cref="Instance"/> binds this object (not when several were found).</summary>
    protected virtual void OnInit()
    {
    }

    protected override void OnQuit() => applicationIsQuitting = true;

    private static void ResetStatics()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}

/// <summary>Holds the resets of every closed singleton type, so one reset covers them all.</summary>
public static class SingletonStatics
{
    private static readonly List<Action> resets = [];

    internal static void Register(Action reset)
    {
        lock (resets)
        {
            resets.Add(reset);
        }
    }

    [ResetStatics]
    private static void ResetAll()
    {
        Action[] all;
        lock (resets)
        {
            all = [.. resets];
        }

        foreach (var reset in all)
        {
            reset();
        }
    }
}
