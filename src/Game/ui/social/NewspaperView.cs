using Engine;
using Game.Config;

namespace Game.UI.Social;

/// <summary>The town's newspaper: one story a day, picked at random once and kept on the device under the day of the
/// month, and one game tip picked afresh at every opening.</summary>
/// <remarks>The picks use the engine's random numbers, never the simulation's. An empty story or tip table leaves its
/// text empty and stores nothing. A missing picture leaves the last one shown. Main thread only.</remarks>
public sealed class NewspaperView : Behaviour
{
    [BindNode] public Label date = null!;
    [BindNode] public Label dateStatus = null!;
    [BindNode] public Label title = null!;
    [BindNode] public Label titleSub = null!;
    [BindNode] public Label paper = null!;
    [BindNode] public Label paperSub = null!;
    [BindNode] public Image paperIcon = null!;

    [BindNode("closeBtn")] private Button closeBtn = null!;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.NewspaperView);

    /// <summary>Shows today's story, its picture and a fresh tip.</summary>
    public void UpdateNews()
    {
        var storyId = LocalManager.Newspaper;
        if (storyId == 0 || !NewspaperCFG.items.TryGetValue(storyId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var story))
        {
            story = Pick(NewspaperCFG.items.Values.ToList());
            if (story != null)
            {
                LocalManager.Newspaper = (int)story.Id;
            }
        }

        paper.Text = story != null ? LanguageManager.GetText(story.Desc) : "";
        var tip = Pick(GameTipCFG.items.Values.ToList());
        paperSub.Text = tip != null ? LanguageManager.GetText(tip.Desc) : "";
        if (story != null)
        {
            ResourceManager.Instance?.LoadNewspaperIcon(story.Icon, s => paperIcon.Sprite = s);
        }
    }

    protected override void OnCreated() => closeBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        date.Text = LanguageManager.GetText("210231");
        dateStatus.Text = LanguageManager.GetText("210232");
        title.Text = LanguageManager.GetText("210230");
        titleSub.Text = LanguageManager.GetText("210233");
        UpdateNews();
    }

    private static T? Pick<T>(List<T> rows)
        where T : class => rows.Count == 0 ? null : rows[EngineTime.RandomRange(0, rows.Count)];
}
