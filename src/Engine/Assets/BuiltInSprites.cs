namespace Engine;

/// <summary>The sprites shipped with the application that widgets may name in their text: only names registered here
/// resolve, never a path or a download.</summary>
/// <remarks>The application registers them at start-up (or as its shipped atlases load); a later sprite of the same name
/// replaces the earlier one. Main thread only.</remarks>
public static class BuiltInSprites
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    public static void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Sprites[sprite.Name] = sprite;
    }

    /// <summary>The shipped sprite of that exact name, or null.</summary>
    public static Sprite? Find(string name) => Sprites.GetValueOrDefault(name);

    [ResetStatics]
    private static void ResetStatics() => Sprites.Clear();
}
