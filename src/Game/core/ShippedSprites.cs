using Engine;

namespace Game.Core;

/// <summary>The sprites that rich text may name (a "quad" picture in a notice or a chat line), shipped with the program
/// in an atlas of their own and registered as built-in sprites when the first scene starts.</summary>
/// <remarks>Read straight from the shipped folder, not through the resource loader: the pictures must be there before
/// any text shows, and no update replaces them. A missing or broken atlas is logged; the texts then show empty boxes.</remarks>
public static class ShippedSprites
{
    /// <summary>The atlas's path under the shipped folder.</summary>
    public const string BundlePath = "resass/atlas/builtin.assetbundle";

    /// <summary>Registers every sprite of the shipped atlas.</summary>
    /// <returns>The number of sprites registered.</returns>
    public static int Register(string shippedFolder)
    {
        ArgumentNullException.ThrowIfNull(shippedFolder);
        var path = Path.Combine(shippedFolder, BundlePath);
        if (!File.Exists(path))
        {
            Log.Warning($"The built-in sprites are not shipped ({path} is missing); pictures in texts show as empty boxes.");
            return 0;
        }

        try
        {
            var bundle = Bundle.LoadFromFile(path);
            var sprites = bundle.LoadAllAssets<Sprite>();
            foreach (var sprite in sprites)
            {
                BuiltInSprites.Register(sprite);
            }

            return sprites.Count;
        }
        catch (BundleFormatException e)
        {
            Log.Error("The built-in sprites cannot be read: " + e.Message);
            return 0;
        }
    }
}
