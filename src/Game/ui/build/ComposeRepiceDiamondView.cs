using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The element-energy shortfall pop-up: the missing energy, the diamonds asked for it, and the caller's action
/// on confirmation.</summary>
/// <remarks>It prices nothing and checks nothing: the callers' actions test the diamonds themselves, so confirming runs
/// the action even when the price is drawn red. Main thread only.</remarks>
public sealed class ComposeRepiceDiamondView : Behaviour
{
    public delegate void CallBack();

    /// <summary>The action of the latest <see cref="Open"/>; closing does not clear it.</summary>
    public static CallBack? callBack;

    [BindNode] public Label title = null!;
    [BindNode] public Label des = null!;
    [BindNode] public Label energyCostNum = null!;
    [BindNode] public Label cost = null!;
    [BindNode] public Label confirm = null!;
    [BindNode] public Label cancel = null!;
    [BindNode] public Grid elementGrid = null!;
    [BindNode] public Button sureBtn = null!;
    [BindNode] public Button cancelBtn = null!;

    [ResetStatics]
    private static void Reset() => callBack = null;

    public static void Open(int energyNum, int diamondNum, string confirmTxt, CallBack callBack_)
    {
        callBack = callBack_;
        WindowManager.Instance!.OpenWindow(WindowKey.ComposeRepiceDiamondView, [energyNum, diamondNum, confirmTxt]);
    }

    protected override void OnCreated()
    {
        sureBtn.OnClick.AddListener(Sure);
        cancelBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        title.Text = BuildUi.T("210454");
        des.Text = BuildUi.T("210455");
        cancel.Text = BuildUi.T("210003");
    }

    public void SetParameters(object?[]? args)
    {
        if (args is not [int energy, int diamonds, string confirmTxt, ..])
        {
            return;
        }

        energyCostNum.Text = energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cost.Text = diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        confirm.Text = confirmTxt;
        cost.Color = DataManager.Diamond >= diamonds ? BuildUi.Affordable : BuildUi.Unaffordable;
        elementGrid.ResetPosition();
    }

    public void Sure()
    {
        callBack?.Invoke();
        Close();
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.ComposeRepiceDiamondView);
}
