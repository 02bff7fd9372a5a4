using Game.Net;
using Game.Tests.Battle.Actors;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The ghost form's revive button: the price it shows, hidden with no revive left, and a press that asks
/// only for the revive.</summary>
public sealed class GhostReviveTests : GameTest
{
    private readonly HudFixture f;

    public GhostReviveTests()
    {
        f = new HudFixture(1);
        foreach (var (id, value) in new[] { ("2", "10|20|31"), ("12", "4"), ("221", "15") })
        {
            ActorWorld.Param(id, value);
        }
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Theory]
    // revives made, tickets held -> price shown (null: button hidden), request type
    [InlineData(0u, 0u, "10", null)]
    [InlineData(3u, 5u, "31", ReviveType.Ticket)] // the diamond entry even though tickets pay
    [InlineData(4u, 5u, null, null)]
    public void TheButtonShowsTheDiamondPriceAndAsksOnlyForTheRevive(uint made, uint tickets, string? shown, ReviveType? type)
    {
        GameData.battleData!.reviveByDiamond = made;
        NetProxy.gameInfo!.ReviveTicket = tickets;
        var button = f.ui.ghostRevive;
        button.Node.SetActive(true);

        Assert.Equal(shown != null, button.GhostRevive.Node.ActiveSelf);
        if (shown == null)
        {
            return;
        }

        Assert.Equal(shown, button.revieCostNum.Text);
        button.OnRevie();
        var sent = GameTest.Outside.Sent.Where(s => s.Id == (int)MsgHead.MsgIdC2SRevive).Select(s => ((ReviveRequest)s.Message).ReviveType);
        Assert.Equal(type == null ? [] : [type.Value], sent);
        Assert.DoesNotContain(GameTest.Outside.Sent, s => s.Id == (int)MsgHead.MsgIdC2SSetDieFlow);
    }
}
