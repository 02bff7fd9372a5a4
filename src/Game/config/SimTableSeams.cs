namespace Game.Config;

// Stand-ins for the table readers until they land: the rows and fields that the lock-step applier reads. The table
// readers replace this file and keep the static row maps and the fields named here.

/// <summary>Item table (stand-in).</summary>
public sealed class ItemCFG
{
    public static readonly OrderedMap<string, ItemVo> items = new();
}

/// <summary>One item row (stand-in).</summary>
public sealed class ItemVo
{
    public uint Id;
    public uint Type;
}

/// <summary>Item-use table row (stand-in).</summary>
public sealed class ItemUseVo
{
    public uint Id;
}

/// <summary>Accessory table (stand-in), keyed by id, "_" and level.</summary>
public sealed class AccessoryCFG
{
    public static readonly OrderedMap<string, AccessoryVo> items = new();
}

/// <summary>One accessory row (stand-in).</summary>
public sealed class AccessoryVo
{
    public uint Id;
    public uint Level;
    public uint IsStandby;
}

/// <summary>Emoji table (stand-in).</summary>
public sealed class EmojiCFG
{
    public static readonly OrderedMap<string, EmojiVo> items = new();
}

/// <summary>One emoji row (stand-in).</summary>
public sealed class EmojiVo
{
    public uint Id;
    public string EmojiAnim = "";
}

/// <summary>Clears the stand-in tables between tests.</summary>
internal static class SimTableSeams
{
    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        ItemCFG.items.Clear();
        AccessoryCFG.items.Clear();
        EmojiCFG.items.Clear();
    }
}
