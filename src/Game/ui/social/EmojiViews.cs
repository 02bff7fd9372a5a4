using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Sim;
using Game.UI.Common;
using Game.UI.Events;

namespace Game.UI.Social;

/// <summary>The emoji picker of the run and the town: the quick emoji, on request all owned ones, the display switch,
/// and the send with its two-second cooldown.</summary>
/// <remarks>A send is a lock-step command, so every device shows the bubble in the same logic frame; whether it shows
/// is each device's own "isShowEmoji". The cooldown runs on the scaled engine clock and is kept by the window object
/// across openings (0 at start). Main thread only.</remarks>
public sealed class EmojiView : Behaviour
{
    [BindNode] public Node quick = null!;
    [BindNode] public Node all = null!;
    [BindNode] public Node quickContent = null!;
    [BindNode] public Node allContent = null!;
    [BindNode] public Button extendBtn = null!;
    [BindNode] public Image sileceImage = null!;

    public readonly List<EmojiItem> quickEmojis = [];
    public readonly List<EmojiItem> hasEmojis = [];

    /// <summary>The engine clock at the last send.</summary>
    public float clickTime;

    public float clickInterval = 2f;

    [BindNode("emojiTemplate")] private Node template = null!;
    [BindNode("silenceBtn")] private Button silenceBtn = null!;
    [BindNode("managerBtn")] private Button managerBtn = null!;
    [BindNode("closeBtn")] private Button closeBtn = null!;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.EmojiView);

    public void OpenManager()
    {
        WindowManager.Instance!.OpenWindow(WindowKey.EmojiManagerView);
        Close();
    }

    /// <summary>Restarts the cooldown.</summary>
    public void ClickcalculateTime() => clickTime = (float)Node.Host.Time;

    /// <summary>Shows the quick slots, empty ones included.</summary>
    public void UpdateQuick()
    {
        Fill(quickEmojis, quickContent, NetProxy.gameInfo?.QuickEmoji ?? []);
        extendBtn.Node.SetActive(true);
    }

    /// <summary>Shows the quick slots (duplicates and empty ones kept), then the owned emoji not among them.</summary>
    public void Extend()
    {
        quick.SetActive(false);
        var ids = new List<uint>(NetProxy.gameInfo?.QuickEmoji ?? []);
        foreach (var owned in NetProxy.gameInfo?.HasEmoji ?? [])
        {
            if (!ids.Contains(owned))
            {
                ids.Add(owned);
            }
        }

        Fill(hasEmojis, allContent, ids);
        all.SetActive(true);
        extendBtn.Node.SetActive(false);
    }

    public void SetSilence()
    {
        LocalManager.isShowEmoji = !LocalManager.isShowEmoji;
        UpdateSilenceIamge();
    }

    public void UpdateSilenceIamge()
    {
        var name = LocalManager.isShowEmoji ? "UI_EmojiBubbleBG" : "UI_EmojiDisable";
        ResourceManager.Instance?.LoadMainIcon2(name, s => sileceImage.Sprite = s);
        EventSystem.DispatchEvent(EventType.MainUIEmojiIamge);
    }

    /// <summary>A cell was tapped: sends its emoji unless the cooldown runs; the picker closes either way.</summary>
    public void Send(uint id)
    {
        if (id == 0)
        {
            return;
        }

        var now = (float)Node.Host.Time;
        if (now - clickTime > clickInterval)
        {
            clickTime = now;
            LockStepUtil.FaceToFace(id);
            ReportManager.Instance?.ReportEvent("使用表情", "表情ID", id.ToString(CultureInfo.InvariantCulture));
            LivenessManager.ProcessLivenessTask(11200, 1, 0, 1);
        }
        else
        {
            EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText("210637")));
        }

        Close();
    }

    protected override void OnCreated()
    {
        template.SetActive(false);
        extendBtn.OnClick.AddListener(Extend);
        silenceBtn.OnClick.AddListener(SetSilence);
        managerBtn.OnClick.AddListener(OpenManager);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        UpdateSilenceIamge();
        UpdateQuick();
        quick.SetActive(true);
        all.SetActive(false);
    }

    private void Fill(List<EmojiItem> pool, Node parent, IEnumerable<uint> ids)
    {
        var list = ids.ToList();
        CellPool.Fill(pool, template, parent, list.Count, (cell, i) => cell.SetData(list[i], this));
    }
}

/// <summary>One cell of the picker.</summary>
public sealed class EmojiItem : Behaviour
{
    [BindNode] public Image bg = null!;
    [BindNode] public Image icon = null!;

    public EmojiVo? emojiVo;
    public uint _id;
    public EmojiView _emojiView = null!;

    [BindNode(".")] private Button button = null!;

    public void SetData(uint id, EmojiView view)
    {
        _id = id;
        _emojiView = view;
        emojiVo = id != 0 && EmojiCFG.items.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row) ? row : null;
        EmojiCells.Show(bg, icon, id == 0 ? null : emojiVo, owned: true);
    }

    public void ClickEmoji() => _emojiView.Send(_id);

    protected override void OnCreated() => button.OnClick.AddListener(ClickEmoji);
}

/// <summary>The town's emoji manager: the quick slots arranged from the owned emoji, saved when the window closes.</summary>
/// <remarks>The arrangement lives in the quick cells until the close sends it (always, changed or not); the profile
/// follows the server's answer. Main thread only.</remarks>
public sealed class EmojiManagerView : Behaviour
{
    [BindNode] public Label quickTitle = null!;
    [BindNode] public Label allTitle = null!;
    [BindNode] public Label setBtnTxt = null!;
    [BindNode] public Label cancelBtnTxt = null!;
    [BindNode] public Label uploadBtnTxt = null!;
    [BindNode] public Label tip = null!;
    [BindNode] public Node quickContent = null!;
    [BindNode] public Node allContent = null!;
    [BindNode] public Node selectShow = null!;
    [BindNode] public Image selectIcon = null!;
    [BindNode] public Image selectBg = null!;
    [BindNode] public Node quickMask = null!;
    [BindNode] public Node allMask = null!;
    [BindNode] public Button setBtn = null!;
    [BindNode] public Button cancelBtn = null!;
    [BindNode] public Button unloadBtn = null!;

    public readonly List<EmojiManagerItem> quickEmojis = [];
    public readonly List<EmojiManagerItem> hasEmojis = [];

    /// <summary>The owned emoji chosen from the all list.</summary>
    public EmojiVo? selectEmojiVo;

    /// <summary>The quick cell chosen for emptying.</summary>
    public EmojiManagerItem? unloadItem;

    public Node? emojiShowFx;

    [BindNode("managerTemplate")] private Node template = null!;
    [BindNode("previewAnchor")] private Node previewAnchor = null!;
    [BindNode("closeBtn")] private Button closeBtn = null!;

    // Bumped at each new choice, so a late reveal of an older choice does nothing.
    private int choice;

    public void Close()
    {
        ClickFinish();
        NetSend.SetQuickEmoji([.. quickEmojis.Select(c => c._id)]);
        WindowManager.Instance!.CloseWindow(WindowKey.EmojiManagerView);
    }

    public void NormalUpdate()
    {
        quickTitle.Text = LanguageManager.GetText("210634");
        allTitle.Text = LanguageManager.GetText("210635");
        setBtnTxt.Text = LanguageManager.GetText("210640");
        cancelBtnTxt.Text = LanguageManager.GetText("210003");
        uploadBtnTxt.Text = LanguageManager.GetText("210641");
        tip.Text = LanguageManager.GetText("210642");
        tip.Node.SetActive(false);
        quickMask.SetActive(false);
        allMask.SetActive(false);
        selectShow.SetActive(false);
        setBtn.Node.SetActive(false);
        cancelBtn.Node.SetActive(false);
        unloadBtn.Node.SetActive(false);
        selectEmojiVo = null;
        unloadItem = null;
    }

    public void UpdateQuick()
    {
        var slots = NetProxy.gameInfo?.QuickEmoji.ToList() ?? [];
        Fill(quickEmojis, quickContent, slots.Count, (cell, i) => cell.SetData(slots[i], true, true));
    }

    public void UpdateAll()
    {
        var owned = NetProxy.gameInfo?.HasEmoji ?? [];
        var platform = (uint)(SDKManager.Instance?.platform ?? VlPb.Platform.None);
        var rows = EmojiCFG.items.Values.Where(r => r.IsRelease == 1 && (r.Platform == 0 || r.Platform == platform)).ToList();
        Fill(hasEmojis, allContent, rows.Count, (cell, i) => cell.SetData(rows[i].Id, false, owned.Contains(rows[i].Id)));
    }

    /// <summary>An owned emoji of the all list was chosen: the preview shows it with the set and cancel buttons.</summary>
    public void SetEmoji(EmojiVo row, Vector3 at) => Preview(row, at, unload: null);

    /// <summary>A filled quick slot was tapped with nothing chosen: the preview offers to empty it.</summary>
    public void UnloadEmoji(EmojiManagerItem cell, Vector3 at) => Preview(cell.emojiVo!, at, cell);

    /// <summary>Set: the quick slots light up and take a tap.</summary>
    public void SetEmojiClick()
    {
        foreach (var cell in quickEmojis)
        {
            cell.ShowHighlight(true);
        }

        quickMask.SetActive(false);
        tip.Node.SetActive(true);
        setBtn.Node.SetActive(false);
        cancelBtn.Node.SetActive(false);
        unloadBtn.Node.SetActive(false);
    }

    /// <summary>Puts the chosen emoji into a slot: a slot already holding it gets this slot's emoji (a filled slot) or is
    /// emptied (an empty slot).</summary>
    public void PutInto(EmojiManagerItem slot)
    {
        if (selectEmojiVo is not { } chosen)
        {
            return;
        }

        var holder = quickEmojis.FirstOrDefault(c => c.Node.ActiveSelf && c._id == chosen.Id);
        holder?.SetData(slot._id, true, true);
        slot.SetData(chosen.Id, true, true);
        ClickFinish();
    }

    public void ClickUnLoad()
    {
        unloadItem?.SetData(0, true, true);
        ClickFinish();
    }

    public void ClickFinish()
    {
        foreach (var cell in quickEmojis)
        {
            cell.ShowHighlight(false);
        }

        unloadItem = null;
        selectEmojiVo = null;
        if (emojiShowFx != null)
        {
            EngineHost.Destroy(emojiShowFx);
            emojiShowFx = null;
        }

        quickMask.SetActive(false);
        allMask.SetActive(false);
        selectShow.SetActive(false);
    }

    protected override void OnCreated()
    {
        template.SetActive(false);
        setBtn.OnClick.AddListener(SetEmojiClick);
        cancelBtn.OnClick.AddListener(ClickFinish);
        unloadBtn.OnClick.AddListener(ClickUnLoad);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        NormalUpdate();
        UpdateQuick();
        UpdateAll();
    }

    private void Preview(EmojiVo row, Vector3 at, EmojiManagerItem? unload)
    {
        selectIcon.Node.SetActive(false);
        selectBg.Node.SetActive(false);
        selectShow.Position = at;
        if (emojiShowFx != null)
        {
            EngineHost.Destroy(emojiShowFx);
            emojiShowFx = null;
        }

        var mine = ++choice;
        ResourceManager.Instance?.LoadEffect(row.EmojiAnim, t =>
        {
            if (t != null && mine == choice && selectShow.ActiveSelf)
            {
                emojiShowFx = t.Instantiate(previewAnchor);
            }
        });
        selectEmojiVo = unload == null ? row : null;
        unloadItem = unload;
        quickMask.SetActive(true);
        allMask.SetActive(true);
        setBtn.Node.SetActive(unload == null);
        cancelBtn.Node.SetActive(true);
        unloadBtn.Node.SetActive(unload != null);
        tip.Node.SetActive(false);
        selectShow.SetActive(true);
        ResourceManager.Instance?.LoadItemIcon(row.EmojiIcon, s => selectIcon.Sprite = s);
        StartRoutine(DelayActive(mine));
    }

    private System.Collections.IEnumerator DelayActive(int mine)
    {
        yield return new WaitForSeconds(0.2f);
        if (mine == choice)
        {
            selectIcon.Node.SetActive(true);
            selectBg.Node.SetActive(true);
        }
    }

    private void Fill(List<EmojiManagerItem> pool, Node parent, int count, Action<EmojiManagerItem, int> set) =>
        CellPool.Fill(pool, template, parent, count, set, made => made.emojiManagerView = this);
}

/// <summary>One cell of the emoji manager: a quick slot or an entry of the all list.</summary>
public sealed class EmojiManagerItem : Behaviour
{
    [BindNode] public Image bg = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Button bgBtn = null!;
    [BindNode] public Button iconBtn = null!;

    public EmojiManagerView emojiManagerView = null!;
    public EmojiVo? emojiVo;
    public bool isQuick;
    public uint _id;
    public Node? fx;

    public void SetData(uint id, bool quick, bool owned)
    {
        _id = id;
        isQuick = quick;
        emojiVo = id != 0 && EmojiCFG.items.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var row) ? row : null;
        EmojiCells.Show(bg, icon, id == 0 ? null : emojiVo, owned);
        bgBtn.Enabled = quick && id == 0;
        iconBtn.Enabled = id != 0 && owned;
    }

    /// <summary>A tap on the emoji: chooses it (all list), places the chosen one here, or offers to empty the slot.</summary>
    public void IconClick()
    {
        var view = emojiManagerView;
        if (!isQuick)
        {
            if (emojiVo != null)
            {
                view.SetEmoji(emojiVo, Node.Position);
            }

            return;
        }

        if (view.selectEmojiVo != null)
        {
            view.PutInto(this);
        }
        else if (emojiVo != null)
        {
            view.UnloadEmoji(this, Node.Position);
        }
    }

    /// <summary>A tap on an empty quick slot: places the chosen emoji here.</summary>
    public void BgClick()
    {
        if (emojiManagerView.selectEmojiVo != null)
        {
            emojiManagerView.PutInto(this);
        }
    }

    public void ShowHighlight(bool on)
    {
        if (fx != null)
        {
            fx.SetActive(on);
            return;
        }

        if (on)
        {
            ResourceManager.Instance?.LoadEffect("UI_EmojiSwitch", t =>
            {
                if (t != null && fx == null)
                {
                    fx = t.Instantiate(bg.Node);
                }
            });
        }
    }

    protected override void OnCreated()
    {
        iconBtn.OnClick.AddListener(IconClick);
        bgBtn.OnClick.AddListener(BgClick);
    }
}

/// <summary>How an emoji cell shows its emoji: the backdrop and icon of an owned one, a black silhouette of one not
/// owned, the off backdrop of an empty slot.</summary>
internal static class EmojiCells
{
    public static void Show(Image bg, Image icon, EmojiVo? row, bool owned)
    {
        var on = row != null && owned;
        ResourceManager.Instance?.LoadMainIcon2(on ? "UI_EmojiIconBG" : "UI_EmojiIconBG_Off", s => bg.Sprite = s);
        icon.Node.SetActive(row != null);
        if (row != null)
        {
            icon.Color = owned ? Color.White : Color.Black;
            ResourceManager.Instance?.LoadItemIcon(row.EmojiIcon, s => icon.Sprite = s);
        }
    }
}

/// <summary>An emoji bubble over the hero that sent it; a friendly player's hero out of view has its bubble on the
/// view's border, on the line from the view's centre to the hero.</summary>
/// <remarks>Placement is float interface maths, never simulation state. Main thread only.</remarks>
public sealed class EmojiShowItem : Behaviour
{
    public uint _emojiId;
    public ActorBase? actorBase;
    public Node? _showPos;

    public Vector3 rightUpPos;
    public Vector3 rightDownPos;
    public Vector3 leftUpPos;
    public Vector3 leftDownPos;
    public Vector3 middlePos;

    public void SetData(ActorBase hero, uint emojiId)
    {
        actorBase = hero;
        _emojiId = emojiId;
        _showPos = hero.drawnObject?.FindDeep("HeadPos");
    }

    /// <summary>Whether a world point lies inside the main camera's view (all bounds strict).</summary>
    public static bool IsInCameraView(Camera camera, Vector3 p)
    {
        var v = camera.WorldToViewportPoint(p);
        return v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1 && v.Z > camera.NearClip && v.Z < camera.FarClip;
    }

    /// <summary>The world corners and centre of the view at the camera's distance.</summary>
    public void GetScreenCorner(Camera camera)
    {
        var d = MathF.Abs(camera.Node.Position.Z);
        rightUpPos = camera.ViewportToWorldPoint(new Vector3(1, 1, d));
        rightDownPos = camera.ViewportToWorldPoint(new Vector3(1, 0, d));
        leftUpPos = camera.ViewportToWorldPoint(new Vector3(0, 1, d));
        leftDownPos = camera.ViewportToWorldPoint(new Vector3(0, 0, d));
        middlePos = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, d));
    }

    /// <summary>Where the line from the view's centre to the target leaves the view, 0.2 units inward (world
    /// coordinates); null when no border is crossed.</summary>
    public Vector3? GetCameraIntersectionVector3(Vector3 target)
    {
        (Vector3 Start, Vector3 End, Vector3 Inward)[] borders =
        [
            (rightUpPos, rightDownPos, new Vector3(-0.2f, 0, 0)),
            (rightUpPos, leftUpPos, new Vector3(0, -0.2f, 0)),
            (leftDownPos, leftUpPos, new Vector3(0.2f, 0, 0)),
            (leftDownPos, rightDownPos, new Vector3(0, 0.2f, 0)),
        ];
        foreach (var (start, end, inward) in borders)
        {
            if (GetIntersection(start, end, middlePos, target) is { } crossing)
            {
                return crossing + inward;
            }
        }

        return null;
    }

    /// <summary>Where a border segment crosses the segment from the centre to the target, in x and y; null when they
    /// are parallel (both vertical or both horizontal) or the crossing lies outside either segment.</summary>
    public static Vector3? GetIntersection(Vector3 start, Vector3 end, Vector3 centre, Vector3 target)
    {
        var borderVertical = start.X == end.X;
        var lineVertical = centre.X == target.X;
        if ((borderVertical && lineVertical) || (start.Y == end.Y && centre.Y == target.Y))
        {
            return null;
        }

        var f = (target.Y - centre.Y) / (target.X - centre.X);
        var g = centre.Y - (centre.X * f);
        float x, y;
        if (borderVertical)
        {
            x = start.X;
            y = (x * f) + g;
        }
        else
        {
            var l = (end.Y - start.Y) / (end.X - start.X);
            if (lineVertical)
            {
                x = centre.X;
                y = start.Y + ((x - start.X) * l);
            }
            else
            {
                x = (start.Y - (start.X * l) - g) / (f - l);
                y = g + (f * x);
            }
        }

        return IsInsideLine(start, end, x, y) && IsInsideLine(centre, target, x, y) ? new Vector3(x, y, 0) : null;
    }

    /// <summary>Whether a point lies within a segment's box, each bound widened by 0.1.</summary>
    public static bool IsInsideLine(Vector3 start, Vector3 end, float x, float y) =>
        x >= MathF.Min(start.X, end.X) - 0.1f && x <= MathF.Max(start.X, end.X) + 0.1f &&
        y >= MathF.Min(start.Y, end.Y) - 0.1f && y <= MathF.Max(start.Y, end.Y) + 0.1f;

    protected override void OnFrame()
    {
        if (actorBase == null)
        {
            return;
        }

        var camera = CameraManager.Instance?.mainCamera;
        var own = GameData.battlePlayer;
        var target = new Vector3((float)actorBase.logicPosition.x, (float)actorBase.logicPosition.y, 0);
        if (camera != null && own != null && !ReferenceEquals(actorBase, own) && BattleUtil.IsFriend(actorBase, own) && !IsInCameraView(camera, target))
        {
            GetScreenCorner(camera);
            Node.Position = CommonUtil.WorldToScreenPoint(GetCameraIntersectionVector3(target) ?? Vector3.Zero);
            return;
        }

        if (_showPos != null)
        {
            Node.Position = CommonUtil.WorldToScreenPoint(_showPos.Position);
        }
    }
}
