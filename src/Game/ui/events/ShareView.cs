using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Game.Config;
using Game.Net;

namespace Game.UI.Events;

/// <summary>The share window: a share picture, the reward of the next rewarded share and a button per share target;
/// only the social-network target shares anything, the others just close the window.</summary>
/// <remarks>The picture is drawn anew every showing with the engine's random numbers (never the simulation's). A
/// picture name must be a plain file name: anything else is logged and shows no picture. Main thread only.</remarks>
public sealed partial class ShareView : Behaviour
{
    private const string PictureRoutine = nameof(LoadPic);

    /// <summary>A share picture is a few hundred kilobytes; anything far larger is not one.</summary>
    private const long PictureMaxBytes = 4L * 1024 * 1024;

    [BindNode] public Image shareImage = null!;
    [BindNode] public Node shareDiamond = null!;
    [BindNode] public Image shareRewardIcon = null!;
    [BindNode] public Label shareRewardNum = null!;
    [BindNode] public Button shareToLumoBtn = null!;
    [BindNode] public Button shareToBrisaBtn = null!;
    [BindNode] public Button shareToPavaBtn = null!;
    [BindNode] public Button shareToTimeLineBtn = null!;
    [BindNode] public Button shareToSocialBtn = null!;
    [BindNode] public Label shareSocialBtnTxt = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<SharePicListVo> sharePicListVos = [];
    public string resName = "";

    protected override void OnCreated()
    {
        shareToLumoBtn.OnClick.AddListener(SharePicToLumo);
        shareToBrisaBtn.OnClick.AddListener(SharePicToBrisa);
        shareToPavaBtn.OnClick.AddListener(SharePicToPava);
        shareToTimeLineBtn.OnClick.AddListener(SharePicToTimeline);
        shareToSocialBtn.OnClick.AddListener(SharePicToSocial);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        LoadPic();
        shareSocialBtnTxt.Text = LanguageManager.GetText("210470");
        ShowReward();
        var platform = (int)(SDKManager.Instance?.platform ?? VlPb.Platform.None);
        var messenger = platform is 1 or 2;
        var chat = platform is 3 or 4;
        shareToLumoBtn.Node.SetActive(messenger);
        shareToBrisaBtn.Node.SetActive(messenger);
        shareToPavaBtn.Node.SetActive(chat);
        shareToTimeLineBtn.Node.SetActive(chat);
        shareToSocialBtn.Node.SetActive(true);
    }

    protected override void OnHidden() => StopRoutine(PictureRoutine);

    /// <summary>Draws one of this client's pictures and loads it.</summary>
    public void LoadPic()
    {
        sharePicListVos.Clear();
        sharePicListVos.AddRange(SharePicListCFG.items.Where(r => r.Platform == 0));
        if (sharePicListVos.Count == 0)
        {
            Log.Warning("SharePicList has no row of platform 0: the share window shows no picture.");
            return;
        }

        var vo = sharePicListVos[Node.Host.Random.Next(sharePicListVos.Count)];
        if (!PlainName().IsMatch(vo.ResName))
        {
            // Only a file of the share folder: a path or address in the table would read anything else.
            Log.Warning($"SharePicList row {vo.Id}: \"{vo.ResName}\" is not a plain file name; no picture is shown.");
            return;
        }

        resName = vo.ResName + ".png";
        StartRoutine(PictureRoutine, Load(resName));
    }

    private IEnumerator Load(string file)
    {
        using var request = WebRequest.Get(VersionManager.Instance!.GetResPath("share/" + file), PictureMaxBytes).Send();
        yield return request;
        string? error = request.Error;
        var picture = error == null ? Sprite.FromImageBytes(file, request.Bytes, out error, Vector2.Zero) : null;
        if (picture == null)
        {
            Log.Warning("The share picture " + file + " did not load: " + error);
            yield break;
        }

        shareImage.Sprite = picture;
    }

    /// <summary>The next rewarded share's reward; none after today's share or once every reward was taken.</summary>
    private void ShowReward()
    {
        var profile = NetProxy.gameInfo;
        var count = profile?.ShareCount ?? 0;
        if (profile == null || profile.IsShareToday || count >= Parameters.UInt("148"))
        {
            shareDiamond.SetActive(false);
            return;
        }

        var entries = Parameters.Text("149").Split('|');
        if (count >= entries.Length)
        {
            Log.Warning($"Parameter 149 has no reward for share {count + 1}: the reward box stays hidden.");
            shareDiamond.SetActive(false);
            return;
        }

        var entry = entries[count].Split('_');
        if (ItemCFG.items.TryGetValue(entry[0], out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => shareRewardIcon.Sprite = sprite);
        }

        // Here 0 and 1 show no count.
        var n = entry.Length > 1 && uint.TryParse(entry[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        shareRewardNum.Text = n >= 2 ? n.ToString(CultureInfo.InvariantCulture) : "";
        shareDiamond.SetActive(true);
    }

    public void SharePicToLumo() => Close();

    public void SharePicToBrisa() => Close();

    public void SharePicToPava() => Close();

    public void SharePicToTimeline() => Close();

    /// <summary>The one target that shares: the link through the social network; its success is reported there.</summary>
    public void SharePicToSocial()
    {
        Close();
        SDKManager.Instance?.SharePicToSocial(resName);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.ShareView);

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex PlainName();
}
