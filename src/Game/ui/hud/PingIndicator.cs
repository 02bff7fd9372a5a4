using Engine;
using Game.Net;

namespace Game.UI.Hud;

/// <summary>The battle HUD's connection quality during a multiplayer match: it sends the room server's ping when one
/// is due and shows one of three icons by the last answer (tenths of a second).</summary>
public sealed class PingIndicator(Node good, Node medium, Node bad, Node label)
{
    /// <summary>Ping answers below this many tenths of a second are good, below <see cref="PingMedium"/> medium.</summary>
    private const uint PingGood = 100;

    private const uint PingMedium = 500;

    /// <summary>When the next ping is due, on the ping clock.</summary>
    public float pingTime;

    /// <summary>Between two pings, on the ping clock.</summary>
    public float pingInterval = 1f;

    /// <summary>As a screen shows: the icons stand for a match, the label stays hidden.</summary>
    public void Show(bool match)
    {
        good.SetActive(match);
        medium.SetActive(match);
        bad.SetActive(match);
        label.SetActive(false);
    }

    /// <summary>In a multiplayer match: a ping when the ping clock has passed the due time, and the quality icons.</summary>
    /// <remarks>The clock is the one the ping request carries (tenths of a second since 1970 on the request's
    /// reduced scale), so the due time and the echoed stamp agree; when that clock wraps, the due time follows it.</remarks>
    public void Update(DateTime utcNow)
    {
        if (!NetProxy.isMultPlayer)
        {
            return;
        }

        var now = PingClock.Reading(utcNow);
        if (now > pingTime || now + pingInterval < pingTime)
        {
            NetSend.Ping();
            pingTime = now + pingInterval;
        }

        var ping = NetProxy.pingValue;
        good.SetActive(ping < PingGood);
        medium.SetActive(ping is >= PingGood and < PingMedium);
        bad.SetActive(ping >= PingMedium);
        label.SetActive(false);
    }
}
