using System.Reflection;
using System.Reflection.Emit;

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
    private static readonly Dictionary<Type, Action<Component, Component, Dictionary<object, object>>> PlansByType = [];
    private static readonly Dictionary<Type, ValueKind> KindByType = [];
    private static readonly Dictionary<Type, Func<object, Dictionary<object, object>, object>> CollectionCopiers = [];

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
        PlanOf(from.GetType())(from, to, map);
        if (from is Behaviour source && to is Behaviour target)
        {
            target.Enabled = source.Enabled;
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        var type = value.GetType();
        if (!KindByType.TryGetValue(type, out var kind))
        {
            kind = KindOf(type);
            KindByType[type] = kind;
        }

        return kind switch
        {
            ValueKind.Mapped => map.TryGetValue(value, out var mapped) ? mapped : value,
            ValueKind.Fresh => Activator.CreateInstance(type),
            ValueKind.Collection => CollectionCopierOf(type)(value, map),
            _ => value,
        };
    }

    /// <summary>How a value of a runtime type is copied; what the copy does with a value depends on its type alone.</summary>
    private static ValueKind KindOf(Type type)
    {
        if (typeof(Node) == type || typeof(Component).IsAssignableFrom(type))
        {
            return ValueKind.Mapped;
        }

        if (type == typeof(WidgetEvent) || IsGeneric(type, typeof(WidgetEvent<>)))
        {
            return ValueKind.Fresh;
        }

        return IsGeneric(type, typeof(List<>)) || IsGeneric(type, typeof(Dictionary<,>)) || IsGeneric(type, typeof(HashSet<>))
            ? ValueKind.Collection
            : ValueKind.Shared;
    }

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    /// <summary>A copier for one list, map or set type, made once from the generic copies below.</summary>
    private static Func<object, Dictionary<object, object>, object> CollectionCopierOf(Type type)
    {
        if (CollectionCopiers.TryGetValue(type, out var known))
        {
            return known;
        }

        var definition = type.GetGenericTypeDefinition();
        var name = definition == typeof(List<>) ? nameof(CopyList) : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary) : nameof(CopySet);
        var method = typeof(NodeCloning).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type.GetGenericArguments());
        var copier = method.CreateDelegate<Func<object, Dictionary<object, object>, object>>();
        CollectionCopiers[type] = copier;
        return copier;
    }

    private static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var list = (List<T>)value;
        if (!MayNeedCopy(typeof(T)))
        {
            return new List<T>(list);
        }

        var copy = new List<T>(list.Count);
        foreach (var entry in list)
        {
            copy.Add((T)CopyValue(entry, map)!);
        }

        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object value, Dictionary<object, object> map)
        where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (key, entry) in dictionary)
        {
            copy.Add((TKey)CopyValue(key, map)!, (TValue)CopyValue(entry, map)!);
        }

        return copy;
    }

    // A set keeps its entries: mapping them could merge two that its comparer tells apart.
    private static object CopySet<T>(object value, Dictionary<object, object> _)
    {
        var set = (HashSet<T>)value;
        return new HashSet<T>(set, set.Comparer);
    }

    /// <summary>Whether a value held under the declared type may be one the copy maps, renews or copies; values of
    /// other types (numbers, structs, texts, sealed classes of no such kind) are assigned as they are.</summary>
    private static bool MayNeedCopy(Type declared) =>
        !declared.IsValueType && (!declared.IsSealed || KindOf(declared) != ValueKind.Shared);

    /// <summary>The field copy of a component type, compiled once: reading and writing fields through reflection
    /// costs several times more than the copy itself.</summary>
    private static Action<Component, Component, Dictionary<object, object>> PlanOf(Type type)
    {
        if (PlansByType.TryGetValue(type, out var known))
        {
            return known;
        }

        // Skipping visibility lets the plan write private and read-only fields, as reflection does.
        var method = new DynamicMethod(
            "Copy" + type.Name, typeof(void), [typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], typeof(NodeCloning).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var copyValue = typeof(NodeCloning).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var field in OwnFields(type))
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
            if (MayNeedCopy(field.FieldType))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, copyValue);
                il.Emit(OpCodes.Castclass, field.FieldType);
            }

            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        var plan = method.CreateDelegate<Action<Component, Component, Dictionary<object, object>>>();
        PlansByType[type] = plan;
        return plan;
    }

    /// <summary>The instance fields a component type and its ancestors below the engine's base classes declare.</summary>
    private static List<FieldInfo> OwnFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields;
    }

    [ResetStatics]
    private static void Reset()
    {
        PlansByType.Clear();
        KindByType.Clear();
        CollectionCopiers.Clear();
    }

    private enum ValueKind
    {
        /// <summary>Texts, assets, delegates and every other object: the copy holds the same one.</summary>
        Shared,

        /// <summary>Nodes and components: their copy when inside the copied tree, else the same one.</summary>
        Mapped,

        /// <summary>Widget events: a new one without listeners.</summary>
        Fresh,

        /// <summary>Lists, maps and sets: a new one of the same type, with the entries mapped.</summary>
        Collection,
    }
}
