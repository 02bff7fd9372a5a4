using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

/// <summary>The world-boss banner: background opens, the picture shakes in, the title slides, a light flares, and after
/// 2.8 s the banner hides and the HUD's boss bar shows full.</summary>
/// <remarks>Engine time only; it neither drives nor pauses the logic frames. Each opening restarts the sequence.</remarks>
public sealed class WorldBossAppear : Behaviour
{
    private static readonly Vector3 TextStart = new(-957, -377, 0);
    private static readonly Vector3 TextEnd = new(179, -177, 0);

    /// <summary>The full-bar payload the banners send: the flag is set, so the numbers are never read.</summary>
    internal static object[] FullBar() => [true, 1, 1];

    [BindNode] public Image bg = null!;
    [BindNode] public Image head = null!;
    [BindNode] public Image guang = null!;
    [BindNode] public Image text = null!;
    [BindNode] public Image black = null!;
    [BindNode] public Label bossName = null!;
    public string bossId = "";

    private Routine? sequence;

    public void SetParameters(object?[]? args)
    {
        bossId = args is [string id, ..] ? id : "";
        black.Node.SetActive(false);
        guang.Node.SetActive(false);
        text.Node.SetActive(false);
        head.Node.SetActive(false);
        bg.Node.LocalScale = new Vector3(1, 0.2f, 1);
        text.Node.LocalPosition = TextStart;
        bossName.Text = args is [_, string name, ..] ? name : "";
        ResourceManager.Instance!.LoadBossIcon("UI_BossIcon_" + bossId, sprite => head.Sprite = sprite);
        if (sequence != null)
        {
            StopRoutine(sequence);
        }

        sequence = StartRoutine(ShowAnimotion());
    }

    public IEnumerator<object?> ShowAnimotion()
    {
        while (WindowManager.Instance?.HasWindow(WindowKey.LevelRewardView) == true)
        {
            yield return null;
        }

        bg.Node.TweenScale(Vector3.One, 0.3f);
        yield return new WaitForSeconds(0.5f);
        head.Node.SetActive(true);
        text.Node.SetActive(true);
        black.Node.SetActive(true);
        head.Node.ShakePosition(4f, 2f, 10, 90f, false, true);
        var slide = text.Node.TweenLocalPosition(TextEnd, 0.2f);
        slide.OnUpdate(() => text.Node.LocalPosition = Round(text.Node.LocalPosition));
        yield return new WaitForSeconds(0.3f);
        guang.Node.SetActive(true);
        guang.Node.ShakeScale(4f, 0.1f, 10, 90f, true);
        yield return new WaitForSeconds(2f);
        Node.SetActive(false);
        EventSystem.DispatchEvent(EventType.UpdateBossHp, BossHpData.FullBar);
        if (bossId == "1")
        {
            EventSystem.DispatchEvent(EventType.UpdateBossShield, 1f);
        }
        else if (bossId == "6")
        {
            EventSystem.DispatchEvent(EventType.UpdateBoss2Hp, BossHpData.FullBar);
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

/// <summary>The mini-boss banner: its name and idle picture, a background that scales in, then a full boss bar.</summary>
/// <remarks>Nothing in the game opens it; its key is registered as a system pop-up.</remarks>
public sealed class MiniBossView : Behaviour
{
    [BindNode] public Node animationPos = null!;
    public Node? actorObj;
    [BindNode] public Label monsterName = null!;
    [BindNode] public Node atcorBg = null!;

    public void SetParameters(object?[]? args)
    {
        if (args is not [ActorVo row, ..])
        {
            return;
        }

        monsterName.Text = LanguageManager.GetText(row.Name);
        ResourceManager.Instance!.LoadAvatarImage(row.ResName + "_IdleSprite", template =>
        {
            if (template != null && !IsDead(this))
            {
                actorObj = template.Instantiate(animationPos);
            }
        });
        StartRoutine(ShowAnimotion());
    }

    public IEnumerator<object?> ShowAnimotion()
    {
        while (WindowManager.Instance?.HasWindow(WindowKey.LevelRewardView) == true)
        {
            yield return null;
        }

        atcorBg.TweenScale(Vector3.One, 0.3f);
        yield return new WaitForSeconds(2.5f);
        EventSystem.DispatchEvent(EventType.UpdateBossHp, BossHpData.FullBar);
        WindowManager.Instance!.CloseWindow(WindowKey.MiniBossView);
    }

    protected override void OnShown() => SetHeroHeadBar(false);

    protected override void OnHidden()
    {
        SetHeroHeadBar(true);
        if (actorObj != null)
        {
            EngineHost.Destroy(actorObj);
            actorObj = null;
        }
    }

    private static void SetHeroHeadBar(bool show) => GameData.battlePlayer?.headBar?.Node.SetActive(show);
}
