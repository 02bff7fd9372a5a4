using System.Globalization;
using Engine;
using Game.Net;
using VlPb;

namespace Game.UI.Hud;

/// <summary>The paid revive button of the ghost form, shown by the HUD while the local hero is a ghost.</summary>
/// <remarks>It pays as the death screen does, but asks only for the revive: a ghost sends no die flow. The server's
/// acceptance revives the hero and the HUD then hides the button. Main thread only.</remarks>
public sealed class GhostReviveBtn : Behaviour
{
    [BindNode] public Label revieBtnTxt = null!;
    [BindNode] public Label revieCostNum = null!;
    [BindNode] public Image diamondIcon = null!;
    [BindNode] public Button GhostRevive = null!;

    public uint freeMaxCount;

    protected override void OnCreated() => GhostRevive.OnClick.AddListener(OnRevie);

    protected override void OnShown() => UpdateData();

    /// <summary>The revives left and the price; the price is always the diamond entry, even when tickets will pay.</summary>
    public void UpdateData()
    {
        freeMaxCount = Parameters.UInt("84");
        var left = ReviveRules.RevivesLeft;
        revieBtnTxt.Text = LanguageManager.GetText("210225").Replace("{0}",
            "<color=#9c3e01><size=20>(" + left.ToString(CultureInfo.InvariantCulture) + ")</size></color>", StringComparison.Ordinal);
        GhostRevive.Node.SetActive(left != 0);
        if (left != 0)
        {
            revieCostNum.Text = ReviveRules.FreeAvailable ? LanguageManager.GetText("210262") : ReviveRules.DiamondPriceEntry;
        }

        LevelResultView.SetIcon(diamondIcon, "Icon_Diamond");
    }

    public void OnRevie() => LevelResultView.PayRevive(RevieActor);

    public void RevieActor(ReviveType type) => NetSend.SendRevive(NetProxy.userId, type);
}
