using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Copies a live node tree: the nodes with their names, flags and transforms, and every component with its
/// state as it is now.</summary>
/// <remarks>
/// <para>A component's own fields are copied (those its class and its ancestors below <see cref="Behaviour"/>
/// declare, property backing fields included) and its enabled flag. References to nodes and components inside the
/// copied tree point at their copies; references outside it are kept. Lists, sets and maps are copied, with their
/// entries mapped the same way, so the copy never shares a collection with the original; widget events start with
/// no listeners. Other objects (texts, assets, delegates) are shared.</para>
/// <para>The copy is built inactive and activated last, as a layout instance is, so its created and shown hooks see
/// a complete tree. A component type needs a parameterless constructor. Main thread only.</para>
/// </remarks>
public static class NodeCloning
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = [];

    /// <summary>A copy of <paramref name="original"/> and its subtree under <paramref name="parent"/> (a root when none).</summary>
    public static Node Clone(this Node original, Node? parent = null)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed node '{original.Name}'.");
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = new Node(original.Name);
        root.SetActive(false);
        if (parent != null)
        {
            root.SetParent(parent);
        }

        var pairs = new List<(Component From, Component To)>();
        Build(original, root, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyState(from, to, map);
        }

        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static void Build(Node from, Node to, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        to.LocalPosition = from.LocalPosition;
        to.LocalEulerAngles = from.LocalEulerAngles;
        to.LocalScale = from.LocalScale;
        foreach (var component in from.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var copy = to.AddComponent(component.GetType());
            map[component] = copy;
            pairs.Add((component, copy));
        }

        foreach (var child in from.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var copy = new Node(child.Name, to);
            copy.SetActive(child.ActiveSelf);
            Build(child, copy, map, pairs);
        }
    }

    private static void CopyState(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in OwnFields(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map));
        }

        if (from is Behaviour source && to is Behaviour target)
        {
            target.Enabled = source.Enabled;
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case WidgetEvent:
                return new WidgetEvent();
            case string:
                return value;
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(WidgetEvent<>))
        {
            return Activator.CreateInstance(type);
        }

        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var entry in list)
            {
                copy.Add(CopyValue(entry, map));
            }

            return copy;
        }

        if (value is IDictionary dictionary && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry entry in dictionary)
            {
                copy.Add(CopyValue(entry.Key, map)!, CopyValue(entry.Value, map));
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            return Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value));
        }

        return value;
    }

    /// <summary>The instance fields a component type and its ancestors below the engine's base classes declare.</summary>
    private static FieldInfo[] OwnFields(Type type)
    {
        if (FieldsByType.TryGetValue(type, out var known))
        {
            return known;
        }

        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        var found = fields.ToArray();
        FieldsByType[type] = found;
        return found;
    }

    [ResetStatics]
    private static void Reset() => FieldsByType.Clear();
}
