namespace Engine;

/// <summary>Writes a default layout from a behaviour type's <see cref="BindNodeAttribute"/> declarations, so a window
/// can be opened before anyone has drawn its layout.</summary>
/// <remarks>
/// The root is named after the type (or the given name) and carries the type; every bound path becomes a chain of
/// child nodes, and the node at its end carries the bound component type (when it can be made). A bound behaviour
/// with bindings of its own gets its own default children, to a depth of eight.
/// </remarks>
public static class LayoutGenerator
{
    private const int MaxDepth = 8;

    public static Layout Generate(Type behaviourType, string? name = null, ComponentRegistry? registry = null)
    {
        if (!typeof(Behaviour).IsAssignableFrom(behaviourType) || behaviourType.IsAbstract)
        {
            throw new ArgumentException($"{behaviourType.FullName} is not a concrete behaviour type.", nameof(behaviourType));
        }

        registry ??= ComponentRegistry.Shared;
        var layoutName = name ?? behaviourType.Name;
        var root = new LayoutNode { Name = layoutName };
        root.AddComponent(registry.NameOf(behaviourType));
        AddBindings(root, behaviourType, registry, 1);
        return new Layout(layoutName, root);
    }

    public static Layout Generate<T>(string? name = null)
        where T : Behaviour => Generate(typeof(T), name);

    private static void AddBindings(LayoutNode node, Type type, ComponentRegistry registry, int depth)
    {
        foreach (var binding in NodeBinder.BindingsOf(type))
        {
            if (binding.Path is "" or ".")
            {
                AddComponentOnce(node, binding.Type, registry);
                continue;
            }

            var target = node;
            foreach (var part in binding.Path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                target = target.Child(part);
            }

            AddComponentOnce(target, binding.Type, registry);
            if (typeof(Behaviour).IsAssignableFrom(binding.Type) && !binding.Type.IsAbstract && depth < MaxDepth)
            {
                AddBindings(target, binding.Type, registry, depth + 1);
            }
        }
    }

    private static void AddComponentOnce(LayoutNode node, Type type, ComponentRegistry registry)
    {
        if (type == typeof(Node) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            return;
        }

        var name = registry.NameOf(type);
        if (node.Components.All(c => c.Type != name))
        {
            node.AddComponent(name);
        }
    }
}
