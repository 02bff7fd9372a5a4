using System.Numerics;

namespace Engine;

/// <summary>One object of the scene graph: a name, a place in the tree, an active flag, a layer, a transform and components.</summary>
/// <remarks>Main thread only. A node made while a host is current belongs to that host's loaded scene.</remarks>
public sealed class Node
{
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private Node? parent;
    private bool activeSelf = true;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        Host = EngineHost.Current ?? throw new InvalidOperationException("A node needs a current engine host.");
        Host.AddRoot(this);
        if (parent != null)
        {
            SetParent(parent);
        }
    }

    public string Name { get; set; }

    public EngineHost Host { get; }

    public Node? Parent => parent;

    /// <summary>The children in order; index 0 is drawn first.</summary>
    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Collision and drawing layer, 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>A free-form tag that game code may query.</summary>
    public string Tag { get; set; } = "Untagged";

    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation in degrees around x, y and z, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>True once <see cref="EngineHost.Destroy(Node)"/> was called: dead for every later check.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene loads (only roots can be).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (parent == null || parent.ActiveInHierarchy);

    public Node Root => parent == null ? this : parent.Root;

    /// <summary>The matrix from this node's space to world space.</summary>
    public Matrix4x4 LocalToWorld => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    /// <summary>The matrix from this node's space to its parent's (its own scale, rotation and position): a walk down
    /// the tree that keeps each parent's <see cref="LocalToWorld"/> gets a child's as <c>LocalMatrix * parent's</c>,
    /// the very same numbers.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var angles = LocalEulerAngles * (MathF.PI / 180f);
            return Matrix4x4.CreateScale(LocalScale)
                * Matrix4x4.CreateFromYawPitchRoll(angles.Y, angles.X, angles.Z)
                * Matrix4x4.CreateTranslation(LocalPosition);
        }
    }

    /// <summary>The world position; setting it moves the local position so the node lands there.</summary>
    public Vector3 Position
    {
        get => parent == null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>The path of names from the root, for log lines.</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public void SetParent(Node? newParent, bool keepWorldPosition = false)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent != null && newParent.IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' cannot be placed under the destroyed node '{newParent.Path}'.");
        }

        for (var p = newParent; p != null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        var wasActive = ActiveInHierarchy;
        var world = Position;
        if (parent == null)
        {
            Host.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
        }

        parent = newParent;
        if (parent == null)
        {
            Host.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
        }

        if (keepWorldPosition)
        {
            Position = world;
        }

        Host.OnActiveChanged(this, wasActive);
    }

    /// <summary>Sets the node's own active flag; shown and hidden hooks run for every behaviour whose visibility changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        Host.OnActiveChanged(this, wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this node to the end of its parent's children: drawn above its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public int ChildCount => children.Count;

    public Node GetChild(int index) => children[index];

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed node '{Name}'.");
        }

        component.Attach(this);
        components.Add(component);
        Host.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first T on this node or below, depth first; inactive nodes only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            yield break;
        }

        foreach (var c in GetComponents<T>())
        {
            yield return c;
        }

        foreach (var child in children.ToArray())
        {
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive))
            {
                yield return c;
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (node == null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>The first descendant with this name at any depth, breadth first, or null.</summary>
    public Node? FindDeep(string name)
    {
        var queue = new Queue<Node>(children);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n.Name == name && !n.IsDestroyed)
            {
                return n;
            }

            foreach (var c in n.children)
            {
                queue.Enqueue(c);
            }
        }

        return null;
    }

    /// <summary>Calls the named public or private instance method, with the argument when it takes one, on every
    /// behaviour of this node and its descendants (active ones only, like a message broadcast).</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        foreach (var behaviour in GetComponentsInChildren<Behaviour>().ToArray())
        {
            behaviour.ReceiveMessage(method, argument);
        }
    }

    /// <summary>Like <see cref="BroadcastMessage"/> but only on this node's own behaviours.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        foreach (var behaviour in GetComponents<Behaviour>().ToArray())
        {
            behaviour.ReceiveMessage(method, argument);
        }
    }

    internal void DetachChild(Node child) => children.Remove(child);

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public override string ToString() => Path;
}
