using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>The kinds of icon in the main interface's row of privileges and run blessings.</summary>
public enum VipType
{
    BlackShop = 1,
    Revive = 2,
    Altar = 3,
    Bless1 = 4,
    Bless2 = 5,

    /// <summary>Names the blessings of type 4.</summary>
    Bless3 = 6,
    DailyReward = 7,
    RemoveAds = 8,
}

/// <summary>One privilege or blessing icon: pressing it shows the shared tip at the icon.</summary>
public sealed class VipItem : Behaviour
{
    public VipType selfType;
    public VipTip? vipTip;

    protected override void OnCreated() => Node.GetComponent<Button>()?.OnClick.AddListener(() => vipTip?.ShowTip(selfType, Node.Position));
}

/// <summary>The tip of a privilege (its text and, when it expires, the whole days left) or of the run's blessing of
/// a kind; the next press anywhere hides it.</summary>
public sealed class VipTip : Behaviour
{
    private static readonly Dictionary<VipType, (string Text, uint Privilege)> Privileges = new()
    {
        [VipType.BlackShop] = ("190010", 103),
        [VipType.Revive] = ("190008", 101),
        [VipType.Altar] = ("190009", 102),
        [VipType.DailyReward] = ("190074", 110),
        [VipType.RemoveAds] = ("190076", 112),
    };

    private static readonly Dictionary<VipType, uint> Blessings = new() { [VipType.Bless1] = 1, [VipType.Bless2] = 2, [VipType.Bless3] = 4 };

    [BindNode] public Label text = null!;
    [BindNode] public Button closeBtn = null!;

    private long shownFrame = -1;

    protected override void OnCreated() => closeBtn.OnClick.AddListener(CloseTip);

    public void ShowTip(VipType selfType, Vector3 position)
    {
        Node.Position = position;
        if (Privileges.TryGetValue(selfType, out var privilege))
        {
            var label = LanguageManager.GetText(privilege.Text);
            var now = TimeUtil.serverTime;
            foreach (var held in NetProxy.gameInfo?.PrivilegeInfo ?? [])
            {
                if (held.BuffId == privilege.Privilege && held.EndTime != 0 && now < held.EndTime)
                {
                    var days = (held.EndTime - now) / 86400;
                    label += StringUtil.replace(LanguageManager.GetText("210677"), days.ToString(CultureInfo.InvariantCulture));
                }
            }

            text.Text = label;
        }
        else if (Blessings.ContainsKey(selfType))
        {
            ShowFoodTip(selfType);
        }

        Node.SetActive(true);
        shownFrame = Node.Host.FrameCount;
    }

    /// <summary>The description of the run's blessing of the kind; the last one listed wins.</summary>
    public void ShowFoodTip(VipType vipType)
    {
        text.Text = "";
        if (!Blessings.TryGetValue(vipType, out var type))
        {
            return;
        }

        foreach (var id in GameData.battleData?.blessBuffIds ?? [])
        {
            if (TableKey.TryGetRow(BlessBuffCFG.items, id, out var row) && row.Type == type)
            {
                text.Text = LanguageManager.GetText(row.Desc);
            }
        }
    }

    public void CloseTip() => Node.SetActive(false);

    protected override void OnFrame() => PressHides.Check(Node, shownFrame);
}
