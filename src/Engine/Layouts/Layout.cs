using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A layout that cannot be read or built: broken JSON, an unknown component type or a bad property value.</summary>
public sealed class LayoutFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A node a behaviour binds to is missing from the instantiated layout.</summary>
public sealed class LayoutBindException(string layout, string node, string message) : Exception(message)
{
    /// <summary>The layout (or other source) being bound.</summary>
    public string Layout { get; } = layout;

    /// <summary>The path of the missing node, as the binding names it.</summary>
    public string NodePath { get; } = node;
}

/// <summary>One component of a layout node: its type name and the values of its properties.</summary>
public sealed class LayoutComponent
{
    public LayoutComponent(string type, JsonObject? properties = null)
    {
        Type = type;
        Properties = properties ?? [];
    }

    /// <summary>The component type: a registered name, a type's full name or its unique short name.</summary>
    public string Type { get; set; }

    /// <summary>Property or field name (case-insensitive) to value.</summary>
    public JsonObject Properties { get; }
}

/// <summary>One node of a layout: name, active flag, layer, tag, transform, components and children.</summary>
public sealed class LayoutNode
{
    public string Name { get; set; } = "Node";

    public bool Active { get; set; } = true;

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<LayoutComponent> Components { get; } = [];

    public List<LayoutNode> Children { get; } = [];

    /// <summary>The child with this name, made when missing.</summary>
    public LayoutNode Child(string name)
    {
        var child = Children.FirstOrDefault(c => c.Name == name);
        if (child == null)
        {
            child = new LayoutNode { Name = name };
            Children.Add(child);
        }

        return child;
    }

    public LayoutComponent AddComponent(string type, JsonObject? properties = null)
    {
        var component = new LayoutComponent(type, properties);
        Components.Add(component);
        return component;
    }
}

/// <summary>Settings of one instantiation.</summary>
public sealed class LayoutOptions
{
    /// <summary>Finds the asset that a property names (a sprite, a clip, ...); an answer of null leaves the property unset
    /// with a warning. Without a resolver a layout taken out of a bundle looks in that bundle.</summary>
    public Func<Type, string, Asset?>? AssetResolver { get; init; }

    /// <summary>The component registry to resolve types with; the shared one by default.</summary>
    public ComponentRegistry? Registry { get; init; }
}

/// <summary>A node tree with widget components, kept as JSON, that can be instantiated under a parent any number of times.</summary>
/// <remarks>
/// <para>Format: { "name", "active", "layer", "tag", "position": [x, y, z], "rotation": [x, y, z], "scale": [x, y, z],
/// "components": [ { "type": "Label", "properties": { "text": "Hi", "color": "#FF0000" } } ], "children": [ ... ] };
/// every key but "name" is optional. Property values: numbers, texts, booleans, enum names, arrays for vectors, colours
/// ([r, g, b, a] or "#RRGGBB(AA)") and rectangles, a node path (relative to the layout's root, "" for the root) for
/// node and component properties, an asset name for asset properties.</para>
/// <para>Instantiating builds the whole tree inactive, sets the properties, binds every behaviour's
/// <see cref="BindNodeAttribute"/> fields and only then activates the root, so created and shown hooks see a complete,
/// bound tree. Main thread only.</para>
/// </remarks>
public sealed class Layout : Asset
{
    public Layout(string name, LayoutNode root)
        : base(name) => Root = root;

    public override AssetKind Kind => AssetKind.Layout;

    public LayoutNode Root { get; }

    /// <summary>Reads a layout; the source (file or bundle entry) is named in errors.</summary>
    public static Layout Parse(string name, string json, string? source = null)
    {
        var where = source ?? name;
        try
        {
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new JsonException("the root is not an object");
            return new Layout(name, ReadNode(root, where, ""));
        }
        catch (JsonException e)
        {
            throw new LayoutFormatException($"Layout '{where}' is not valid JSON: {e.Message}", e);
        }
    }

    public string ToJson() => WriteNode(Root).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Builds the tree under the parent (or as a new root) and returns its root node.</summary>
    /// <exception cref="LayoutFormatException">An unknown component type or a bad property value.</exception>
    /// <exception cref="LayoutBindException">A node that a behaviour binds to is missing.</exception>
    public Node Instantiate(Node? parent = null, LayoutOptions? options = null) => new LayoutBuilder(this, options ?? new LayoutOptions()).Build(parent);

    private static LayoutNode ReadNode(JsonObject json, string source, string path)
    {
        string name;
        try
        {
            name = json["name"]?.GetValue<string>() ?? "Node";
        }
        catch (InvalidOperationException e)
        {
            throw new LayoutFormatException($"Layout '{source}': node '{(path.Length == 0 ? "" : path + "/")}?': \"name\" is not a text", e);
        }

        var node = new LayoutNode { Name = name };
        var here = path.Length == 0 ? node.Name : path + "/" + node.Name;
        try
        {
            node.Active = json["active"]?.GetValue<bool>() ?? true;
            node.Layer = json["layer"]?.GetValue<int>() ?? 0;
            node.Tag = json["tag"]?.GetValue<string>() ?? "Untagged";
            node.Position = ReadVector(json["position"], Vector3.Zero);
            node.Rotation = ReadVector(json["rotation"], Vector3.Zero);
            node.Scale = ReadVector(json["scale"], Vector3.One);
            foreach (var c in json["components"] as JsonArray ?? [])
            {
                var type = c?["type"]?.GetValue<string>() ?? throw new FormatException("a component without \"type\"");
                var properties = c["properties"] as JsonObject;
                node.Components.Add(new LayoutComponent(type, properties == null ? null : (JsonObject)properties.DeepClone()));
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
        {
            throw new LayoutFormatException($"Layout '{source}': node '{here}': {e.Message}", e);
        }

        foreach (var child in json["children"] as JsonArray ?? [])
        {
            node.Children.Add(ReadNode(child as JsonObject ?? throw new LayoutFormatException($"Layout '{source}': node '{here}': a child is not an object"), source, here));
        }

        return node;
    }

    private static Vector3 ReadVector(JsonNode? value, Vector3 fallback)
    {
        if (value == null)
        {
            return fallback;
        }

        var a = value as JsonArray ?? throw new FormatException("a vector must be an array of numbers");
        float At(int i, float missing) =>
            i >= a.Count ? missing : a[i]?.GetValue<float>() ?? throw new FormatException("a vector must be an array of numbers");

        return new Vector3(At(0, fallback.X), At(1, fallback.Y), At(2, fallback.Z));
    }

    private static JsonObject WriteNode(LayoutNode node)
    {
        var json = new JsonObject { ["name"] = node.Name };
        if (!node.Active)
        {
            json["active"] = false;
        }

        if (node.Layer != 0)
        {
            json["layer"] = node.Layer;
        }

        if (node.Tag != "Untagged")
        {
            json["tag"] = node.Tag;
        }

        if (node.Position != Vector3.Zero)
        {
            json["position"] = new JsonArray(node.Position.X, node.Position.Y, node.Position.Z);
        }

        if (node.Rotation != Vector3.Zero)
        {
            json["rotation"] = new JsonArray(node.Rotation.X, node.Rotation.Y, node.Rotation.Z);
        }

        if (node.Scale != Vector3.One)
        {
            json["scale"] = new JsonArray(node.Scale.X, node.Scale.Y, node.Scale.Z);
        }

        if (node.Components.Count > 0)
        {
            var components = new JsonArray();
            foreach (var c in node.Components)
            {
                var entry = new JsonObject { ["type"] = c.Type };
                if (c.Properties.Count > 0)
                {
                    entry["properties"] = c.Properties.DeepClone();
                }

                components.Add(entry);
            }

            json["components"] = components;
        }

        if (node.Children.Count > 0)
        {
            json["children"] = new JsonArray([.. node.Children.Select(c => (JsonNode)WriteNode(c))]);
        }

        return json;
    }
}
