using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Binds a field of a behaviour to a node of its layout, or to a component on that node, by name.</summary>
/// <remarks>
/// The path is looked up from the behaviour's own node: first as a path of child names ("Panel/Title"), then, for a
/// plain name, as the first descendant of that name at any depth. No path means the field's name. "." is the
/// behaviour's own node. The field's type decides what is bound: <see cref="Node"/> binds the node, a component type
/// the first such component on it. Fields may be private and may sit in base classes.
/// </remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class BindNodeAttribute(string? path = null) : Attribute
{
    public string? Path { get; } = path;
}

/// <summary>Carries out <see cref="BindNodeAttribute"/> bindings; layouts call it when instantiated, scene code may
/// call it for trees it builds itself.</summary>
public static class NodeBinder
{
    private static readonly ConcurrentDictionary<Type, Binding[]> Cache = new();

    /// <summary>One declared binding: the member, its path and the type it expects.</summary>
    public sealed record Binding(MemberInfo Member, string Path, Type Type)
    {
        internal void Set(object target, object? value)
        {
            if (Member is FieldInfo f)
            {
                f.SetValue(target, value);
            }
            else
            {
                ((PropertyInfo)Member).SetValue(target, value);
            }
        }
    }

    /// <summary>Every binding the type declares, base classes first.</summary>
    public static IReadOnlyList<Binding> BindingsOf(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>Binds every behaviour on the node and below it.</summary>
    /// <param name="source">The layout (or scene) name, for the error.</param>
    /// <exception cref="LayoutBindException">A bound node, or the component on it, is missing.</exception>
    public static void BindTree(Node root, string source)
    {
        foreach (var behaviour in AllBehaviours(root))
        {
            Bind(behaviour, source);
        }
    }

    /// <summary>Binds one behaviour's declared fields.</summary>
    /// <exception cref="LayoutBindException">A bound node, or the component on it, is missing.</exception>
    public static void Bind(Behaviour behaviour, string source)
    {
        foreach (var binding in BindingsOf(behaviour.GetType()))
        {
            var node = Resolve(behaviour.Node, binding.Path);
            var where = $"{behaviour.GetType().Name}.{binding.Member.Name} on '{behaviour.Node.Path}'";
            if (node == null)
            {
                throw new LayoutBindException(source, binding.Path, $"Layout '{source}': the node '{binding.Path}' that {where} binds to is missing.");
            }

            object? value = node;
            if (binding.Type != typeof(Node))
            {
                value = node.Components.FirstOrDefault(c => !c.IsDestroyed && binding.Type.IsInstanceOfType(c));
                if (value == null)
                {
                    throw new LayoutBindException(source, binding.Path, $"Layout '{source}': the node '{binding.Path}' that {where} binds to has no {binding.Type.Name}.");
                }
            }

            binding.Set(behaviour, value);
        }
    }

    /// <summary>The node a binding path names, seen from the given node, or null.</summary>
    public static Node? Resolve(Node from, string path)
    {
        if (path is "" or ".")
        {
            return from;
        }

        return from.Find(path) ?? (path.Contains('/', StringComparison.Ordinal) ? null : from.FindDeep(path));
    }

    private static IEnumerable<Behaviour> AllBehaviours(Node node)
    {
        foreach (var b in node.Components.OfType<Behaviour>().ToArray())
        {
            yield return b;
        }

        foreach (var child in node.Children.ToArray())
        {
            foreach (var b in AllBehaviours(child))
            {
                yield return b;
            }
        }
    }

    private static Binding[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<Binding>();
        foreach (var t in chain)
        {
            foreach (var member in t.GetFields(flags).Cast<MemberInfo>().Concat(t.GetProperties(flags)).OrderBy(m => m.MetadataToken))
            {
                if (member.GetCustomAttribute<BindNodeAttribute>() is not { } attribute)
                {
                    continue;
                }

                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                if (memberType != typeof(Node) && !typeof(Component).IsAssignableFrom(memberType))
                {
                    throw new InvalidOperationException($"{t.Name}.{member.Name} is marked [BindNode] but is neither a Node nor a component.");
                }

                if (member is PropertyInfo { CanWrite: false })
                {
                    throw new InvalidOperationException($"{t.Name}.{member.Name} is marked [BindNode] but cannot be set.");
                }

                list.Add(new Binding(member, attribute.Path ?? BackingName(member.Name), memberType));
            }
        }

        return [.. list];
    }

    /// <summary>An auto-property's backing field binds by the property's name.</summary>
    private static string BackingName(string name) =>
        name.StartsWith('<') && name.Contains(">k__BackingField", StringComparison.Ordinal) ? name[1..name.IndexOf('>', StringComparison.Ordinal)] : name;

    [ResetStatics]
    private static void Reset() => Cache.Clear();
}
