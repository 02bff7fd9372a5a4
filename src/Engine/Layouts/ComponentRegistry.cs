using System.Reflection;

namespace Engine;

/// <summary>Finds component types by the names that layouts use.</summary>
/// <remarks>
/// A name resolves to, in this order: a type registered under it; a component type with that full name; the one
/// component type with that short name in the loaded assemblies (two such types are an error: register one). The
/// engine's widgets are registered by default; game code may register its own types or simply rely on their names.
/// Main thread only.
/// </remarks>
public sealed class ComponentRegistry
{
    private static readonly Type[] EngineWidgets =
    [
        typeof(Label), typeof(Image), typeof(RawImage), typeof(Button), typeof(CanvasGroup), typeof(ScrollView),
        typeof(Toggle), typeof(Slider), typeof(SpriteRenderer), typeof(Animator), typeof(AudioSource),
        typeof(AudioListener), typeof(VideoPlayer), typeof(Camera), typeof(Canvas), typeof(UiRect), typeof(Skybox),
        typeof(GrayscaleEffect), typeof(ParticleSystem), typeof(DragArea),
    ];

    private readonly Dictionary<string, Type> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type?> found = new(StringComparer.Ordinal);
    private List<Type>? componentTypes;
    private int assemblyCount;

    public ComponentRegistry()
    {
        foreach (var type in EngineWidgets)
        {
            Register(type);
        }
    }

    /// <summary>The registry that layouts use unless told otherwise.</summary>
    public static ComponentRegistry Shared { get; private set; } = new();

    /// <summary>Registers a component type under its short name, or under the given name.</summary>
    public void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        registered[name ?? type.Name] = type;
    }

    public void Register<T>(string? name = null)
        where T : Component, new() => Register(typeof(T), name);

    /// <summary>The component type of that name, or null when none is known.</summary>
    /// <exception cref="LayoutFormatException">The short name belongs to more than one component type.</exception>
    public Type? Resolve(string name)
    {
        if (registered.TryGetValue(name, out var type))
        {
            return type;
        }

        if (found.TryGetValue(name, out var cached) && AppDomain.CurrentDomain.GetAssemblies().Length == assemblyCount)
        {
            return cached;
        }

        var candidates = ComponentTypes();
        var match = candidates.FirstOrDefault(t => t.FullName == name);
        if (match == null)
        {
            var byShortName = candidates.Where(t => t.Name == name).ToList();
            if (byShortName.Count > 1)
            {
                throw new LayoutFormatException($"The component name '{name}' is ambiguous: {string.Join(", ", byShortName.Select(t => t.FullName))}; register one of them.");
            }

            match = byShortName.FirstOrDefault();
        }

        found[name] = match;
        return match;
    }

    /// <summary>The name a layout should use for the type: its registered name, else its short name when that resolves to
    /// it, else its full name.</summary>
    public string NameOf(Type type)
    {
        foreach (var (name, t) in registered)
        {
            if (t == type)
            {
                return name;
            }
        }

        try
        {
            return Resolve(type.Name) == type ? type.Name : type.FullName!;
        }
        catch (LayoutFormatException)
        {
            return type.FullName!;
        }
    }

    /// <summary>Concrete component types of the engine and of every loaded assembly that references it (the list is
    /// made again when more assemblies have been loaded).</summary>
    private List<Type> ComponentTypes()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (componentTypes != null && assemblies.Length == assemblyCount)
        {
            return componentTypes;
        }

        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        componentTypes = [.. assemblies
            .Where(a => !a.IsDynamic && (a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engineName)))
            .SelectMany(LoadableTypes)
            .Where(t => t is { IsAbstract: false, ContainsGenericParameters: false } && typeof(Component).IsAssignableFrom(t))];
        assemblyCount = assemblies.Length;
        found.Clear();
        return componentTypes;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }

    [ResetStatics]
    private static void Reset() => Shared = new ComponentRegistry();
}
