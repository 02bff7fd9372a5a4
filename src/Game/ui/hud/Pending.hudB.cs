namespace Game.UI.Shop;

// stand-in until ui/shop lands: the post-run top-up offer queues itself under its own conditions and caps; until the
// charge screens exist it never does.

/// <summary>The post-run top-up offer (stand-in).</summary>
public static class ChargePushView
{
    /// <summary>May queue the offer window; the stand-in queues nothing.</summary>
    public static void Open()
    {
    }
}
