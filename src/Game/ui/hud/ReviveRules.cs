using Game.Config;
using Game.Net;
using VlPb;

namespace Game.UI.Hud;

/// <summary>How the next revive of the run is paid, in the order it is tried.</summary>
public enum RevivePayment
{
    Free,
    Tickets,
    Diamonds,
    Short,
}

/// <summary>The revive rules shared by the death screen and the ghost's revive button: how many revives are left,
/// what the next one costs and how it is paid. Every revive of the run counts, however it was paid.</summary>
/// <remarks>Reads the run's counters, the profile and the tuning table; changes nothing. Main thread only.</remarks>
public static class ReviveRules
{
    private static bool Story => GameData.gameMode == GameMode.Story;

    private static uint RevivesMade => GameData.battleData?.reviveByDiamond ?? 0;

    /// <summary>The most revives of a run of the current mode.</summary>
    public static uint MaxRevives => Parameters.UInt(Story ? "194" : "12");

    /// <summary>Revives still on offer in this run; 0 once the maximum is reached.</summary>
    public static uint RevivesLeft => RevivesMade >= MaxRevives ? 0 : MaxRevives - RevivesMade;

    /// <summary>The free-revive privilege is active and has revives left in this run.</summary>
    public static bool FreeAvailable => CommonUtil.FlagsCanWork(101) && (GameData.battleData?.reviveByFree ?? 0) < Parameters.UInt("84");

    /// <summary>The diamond price of the next revive: the price list's entry for the revives made so far, its last
    /// entry once the run has made more revives than the list has entries (0 for an empty list).</summary>
    public static uint DiamondPrice
    {
        get
        {
            var prices = Parameters.UInts(Story ? "195" : "2");
            return prices.Count == 0 ? 0 : prices[PriceIndex(prices.Count)];
        }
    }

    /// <summary>The price-list entry of the next revive as the tuning text stores it.</summary>
    public static string DiamondPriceEntry
    {
        get
        {
            var entries = Parameters.Text(Story ? "195" : "2").Split('|');
            return entries[PriceIndex(entries.Length)];
        }
    }

    // Every revive of the run moves one step along the price list, the last entry standing for all later ones.
    private static int PriceIndex(int count) => (int)Math.Min(RevivesMade, (uint)count - 1);

    /// <summary>Tickets standing for a diamond price, rounded up; null when the ticket ratio is 0, which takes
    /// tickets out of the offer instead of dividing by zero.</summary>
    public static uint? TicketsFor(uint diamondPrice)
    {
        var ratio = Parameters.UInt("221");
        return ratio == 0 ? null : (uint)(((ulong)diamondPrice + ratio - 1) / ratio);
    }

    /// <summary>Free, then tickets when enough are held (even if diamonds would do), then diamonds, else short.</summary>
    public static RevivePayment Payment()
    {
        if (FreeAvailable)
        {
            return RevivePayment.Free;
        }

        var price = DiamondPrice;
        if (TicketsFor(price) is { } tickets && (NetProxy.gameInfo?.ReviveTicket ?? 0) >= tickets)
        {
            return RevivePayment.Tickets;
        }

        return DataManager.Diamond >= price ? RevivePayment.Diamonds : RevivePayment.Short;
    }

    /// <summary>The request's revive type for a payment in the current mode (a shortage sends nothing).</summary>
    public static ReviveType TypeFor(RevivePayment payment) => payment switch
    {
        RevivePayment.Free => ReviveType.Free,
        RevivePayment.Tickets => Story ? ReviveType.TicketStory : ReviveType.Ticket,
        RevivePayment.Diamonds => Story ? ReviveType.DiamondStory : ReviveType.Diamond,
        _ => throw new ArgumentOutOfRangeException(nameof(payment), payment, "A shortage has no revive type."),
    };
}
