/*
 * Turns a layout's template tree into live nodes whose components carry the values the template
 * gives as JSON. Build creates an inactive root, and Fill walks the template recursively, adding
 * components and handing each property to SetProperty. Plain values and assets are assigned at
 * once through reflection, while links to nodes and components are queued. Build then runs the
 * queue, lets NodeBinder bind the tree and sets the root's active state last. The static Convert,
 * with Number and Floats, holds the rules for reading JSON and uses no instance state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Builds one instance of a layout: the tree inactive, then properties, references and bindings, then activation.</summary>
internal sealed class LayoutBuilder(Layout layout, LayoutOptions options)
{
    /// <summary>
    /// The serializer skips public fields by default, so without IncludeFields a type made of
    /// fields would come out with its defaults.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };

    /// <summary>
    /// Filled by SetProperty and run by Build. It is not cleared, so each instance to be built
    /// needs its own builder.
    /// </summary>
    private readonly List<Action> references = [];
    private readonly ComponentRegistry registry = options.Registry ?? ComponentRegistry.Shared;
    private Node? root;

    public Node Build(Node? parent)
    {
        var template = layout.Root;
        root = new Node(template.Name);

        // Nothing runs a hook until the whole tree is built and bound.
        root.SetActive(false);
        // Attaching to the parent is inside the try too, so a failure at any step destroys the
        // partial tree before the exception goes on.
        try
        {
            if (parent != null)
            {
                root.SetParent(parent);
            }

            Fill(root, template, template.Name);
            // Waiting until Fill has finished lets a property name a node that comes later in the
            // tree.
            foreach (var resolve in references)
            {
                resolve();
            }

            NodeBinder.BindTree(root, layout.Name);
        }
        catch
        {
            EngineHost.Destroy(root);
            throw;
        }

        root.SetActive(template.Active);
        return root;
    }

    /// <summary>
    /// The path grows with each level, as in "Window" to "Window/Title", and serves only to say in
    /// messages where a problem lies.
    /// </summary>
    private void Fill(Node node, LayoutNode template, string path)
    {
        node.Layer = template.Layer;
        node.Tag = template.Tag;
        node.LocalPosition = template.Position;
        node.LocalEulerAngles = template.Rotation;
        node.LocalScale = template.Scale;
        // Each component gets its properties before the next is added and before the children
        // exist, so a setter running here can't count on either.
        foreach (var c in template.Components)
        {
            var type = registry.Resolve(c.Type) ?? throw Error(path, $"unknown component type '{c.Type}'");
            var component = node.AddComponent(type);
            foreach (var (name, value) in c.Properties)
            {
                SetProperty(component, name, value, path);
            }
        }

        foreach (var childTemplate in template.Children)
        {
            var child = new Node(childTemplate.Name, node);
            if (!childTemplate.Active)
            {
                child.SetActive(false);
            }

            Fill(child, childTemplate, path + "/" + childTemplate.Name);
        }
    }

    private void SetProperty(Component component, string name, JsonNode? value, string path)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var type = component.GetType();
        var property = type.GetProperty(name, flags);
        var field = property == null ? type.GetField(name, flags) : null;
        var target = property?.PropertyType ?? field?.FieldType;
        // A getter-only property, a non-public setter and a readonly field are refused here,
        // before the value is looked at.
        if (target == null || (property != null && property.SetMethod?.IsPublic != true) || field?.IsInitOnly == true)
        {
            throw Error(path, $"{type.Name} has no settable property '{name}'");
        }

        // Shared by the immediate assignments and the queued ones, which call it after SetProperty
        // has returned.
        void Assign(object? v)
        {
            try
            {
                if (property != null)
                {
                    property.SetValue(component, v);
                }
                else
                {
                    field!.SetValue(component, v);
                }
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps whatever a setter throws, so the useful message is the inner
                // exception's.
                throw Error(path, $"{type.Name}.{name}: {e.InnerException.Message}");
            }
        }

        if (target == typeof(Node) || typeof(Component).IsAssignableFrom(target))
        {
            // References are resolved once the whole tree exists.
            var refPath = NameOrNull(value, type, name, path);
            // The name's format was checked above; only the lookup waits. A JSON null queues a
            // plain null assignment with no lookup.
            references.Add(() => Assign(refPath == null ? null : Reference(refPath, target, path, name)));
            return;
        }

        if (typeof(Asset).IsAssignableFrom(target))
        {
            var assetName = NameOrNull(value, type, name, path);
            if (assetName == null)
            {
                Assign(null);
                return;
            }

            // A resolver replaces the bundle lookup entirely: when it returns null, the bundle is
            // not tried.
            var asset = options.AssetResolver != null ? options.AssetResolver(target, assetName) : FromOwnBundle(target, assetName);
            // An asset of the wrong type counts as not found, since reflection would refuse to
            // assign it.
            if (asset == null || !target.IsInstanceOfType(asset))
            {
                // A missing asset only warns and leaves the property's value as it was, whereas a
                // missing node ends the build.
                Log.Warning($"Layout '{layout.Name}': node '{path}': {type.Name}.{name} names the {target.Name} '{assetName}', which was not found.");
                return;
            }

            Assign(asset);
            return;
        }

        object? converted;
        try
        {
            converted = Convert(value, target);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or ArgumentException or OverflowException)
        {
            throw Error(path, $"{type.Name}.{name}: {e.Message}");
        }

        Assign(converted);
    }

    // A layout taken out of a bundle finds the pictures it names in that bundle, so a bundle that ships a layout with
    // its sprites needs no resolver from whoever instantiates it.
    private Asset? FromOwnBundle(Type target, string name) =>
        layout.Bundle is { IsUnloaded: false } bundle && !layout.IsUnloaded ? bundle.LoadAsset(name, target) : null;

    private object Reference(string refPath, Type target, string path, string property)
    {
        // An empty path or "." means the root itself; other paths are searched from the root, not
        // from the node that owns the property.
        var node = refPath is "" or "." ? root! : root!.Find(refPath) ?? throw Error(path, $"{property} names the node '{refPath}', which the layout does not hold");
        if (target == typeof(Node))
        {
            return node;
        }

        // A derived component satisfies a base type, and when several match, the first in the
        // node's component order wins.
        return node.Components.FirstOrDefault(target.IsInstanceOfType) ?? throw Error(path, $"{property} names the node '{refPath}', which has no {target.Name}");
    }

    /// <summary>A node path or asset name; anything but a text or null is a format error naming the property.</summary>
    private string? NameOrNull(JsonNode? value, Type type, string name, string path) =>
        value == null ? null
        : value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>()
        : throw Error(path, $"{type.Name}.{name}: a node path or asset name must be a text");

    private LayoutFormatException Error(string path, string message) => new($"Layout '{layout.Name}': node '{path}': {message}");

    /// <summary>Converts a JSON value to a property's type.</summary>
    internal static object? Convert(JsonNode? value, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (value == null)
        {
            // A JSON null is accepted for int? or a class, but is a format error for int.
            return type.IsValueType && nullable == null ? throw new FormatException("null for a value that cannot be null") : null;
        }

        type = nullable ?? type;
        if (type == typeof(string))
        {
            // Other JSON kinds are kept as their JSON text, so 5 becomes "5" and [1,2] becomes
            // "[1,2]".
            return value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
        }

        if (type.IsEnum)
        {
            // Names match in any letter case; a number is converted even if no member has that
            // value.
            return value.GetValueKind() == JsonValueKind.String
                ? Enum.Parse(type, value.GetValue<string>(), ignoreCase: true)
                : Enum.ToObject(type, value.GetValue<long>());
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(value, 2);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = Floats(value, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = Floats(value, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color))
        {
            if (value.GetValueKind() == JsonValueKind.String)
            {
                return Color.FromHex(value.GetValue<string>());
            }

            var a = (value as JsonArray) ?? throw new FormatException("a colour must be \"#RRGGBB(AA)\" or [r, g, b, a]");
            // Alpha is optional: [1, 0.5, 0] gives alpha 1. With fewer than three entries the
            // indexer throws an ArgumentException subtype, which SetProperty reports as a layout
            // error.
            return new Color(Number(a[0]), Number(a[1]), Number(a[2]), a.Count > 3 ? Number(a[3]) : 1f);
        }

        if (type == typeof(Rect))
        {
            var f = Floats(value, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            // The invariant culture makes the text "1.5" read the same whatever the device's
            // language.
            return value.GetValueKind() == JsonValueKind.String
                ? System.Convert.ChangeType(value.GetValue<string>(), type, CultureInfo.InvariantCulture)
                : value.Deserialize(type, Json);
        }

        // Nearly every remaining type passes; an interface that is not enumerable falls through to
        // the error.
        if (typeof(IEnumerable).IsAssignableFrom(type) || type.IsClass || type.IsValueType)
        {
            return value.Deserialize(type, Json);
        }

        throw new FormatException($"cannot set a value of type {type.Name} from a layout");
    }

    private static float Number(JsonNode? value) =>
        value?.GetValue<float>() ?? throw new FormatException("null where a number belongs");

    private static float[] Floats(JsonNode value, int count)
    {
        float[] result = new float[count];
        if (value is JsonArray a)
        {
            // Extra entries are ignored and missing ones stay 0, so [1, 2] read as a Vector3 gives
            // (1, 2, 0).
            for (var i = 0; i < count && i < a.Count; i++)
            {
                result[i] = Number(a[i]);
            }

            return result;
        }

        if (value is JsonObject o)
        {
            string[] names = ["x", "y", "z", "w"];
            for (var i = 0; i < count; i++)
            {
                // A missing or null key counts as 0, so {"y": 2} gives (0, 2, 0), while a null
                // inside an array is an error.
                result[i] = o[names[i]]?.GetValue<float>() ?? 0f;
            }

            return result;
        }

        throw new FormatException("a vector must be [x, y, ...] or { \"x\": ..., \"y\": ... }");
    }
}
