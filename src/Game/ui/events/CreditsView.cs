using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Events;

/// <summary>The credits roll: a column of cells built once from the credits table scrolls up, fast between entries
/// and slowly while one passes the middle; each cell fades in below the middle and out above it. When the last entry
/// reaches the fade-in zone the music fades and the window closes two seconds after it is silent.</summary>
/// <remarks>Speeds are per rendered frame, not scaled by the frame time. Several cells in view all write the slow
/// switch each frame; the last write wins. Main thread only.</remarks>
public sealed class CreditsView : Behaviour
{
    private const string FadeSequence = "CloseMusic";
    private const float VolumeStep = 0.006f;

    [BindNode] public Node content = null!;
    [BindNode] public CreditsSub sub1 = null!;
    [BindNode] public CreditsSub sub2 = null!;

    public float fastSpeed = 1f;
    public float slowSpeed = 0.1f;
    public float slowDistance = -10f;
    public float startAddColorDis = -200f;
    public float startDeColorDis = 60f;
    public float addVarity = 0.03f;
    public float deVarity = 0.08f;

    public bool isSlow;
    public bool isStop;
    public bool hasLoad;
    public float originVolume;

    /// <summary>Cells in column order.</summary>
    public readonly List<CreditsSub> cells = [];

    protected override void OnCreated() => sub1.Node.SetActive(false);

    protected override void OnShown()
    {
        PlayMusic("1008");
        isStop = false;
        isSlow = false;
        if (!hasLoad)
        {
            Build();
        }
    }

    protected override void OnHidden()
    {
        isStop = true;
        var position = content.Position;
        content.Position = new Vector3(position.X, 0, position.Z);
        PlayMusic("1004");
        EventSystem.DispatchEvent(EventType.OpenCredits, false);
        StopRoutine(FadeSequence);
    }

    protected override void OnFrame()
    {
        if (!isStop)
        {
            content.LocalPosition += new Vector3(0, isSlow ? slowSpeed : fastSpeed, 0);
        }
    }

    private void Build()
    {
        var lineHeight = sub1.Node.GetComponent<UiRect>()?.Height ?? 80f;
        var logoHeight = sub2.Node.GetComponent<UiRect>()?.Height ?? lineHeight;
        var column = sub2.Node.LocalPosition;
        float? top = null;
        foreach (var (key, row) in CreditsCFG.items)
        {
            CreditsSub? cell = null;
            if (row.Type is 0 or 1)
            {
                cell = sub1.Node.Clone(content).GetComponent<CreditsSub>();
            }
            else if (row.Type == 2)
            {
                cell = row.Id == 1 ? sub2 : sub2.Node.Clone(content).GetComponent<CreditsSub>();
            }

            if (cell == null)
            {
                continue;
            }

            // Each cell goes under the one before it by its own height: a logo is as tall as its picture is made,
            // which is more than a line, so stepping by the line's height put the heading under it over the picture.
            var height = row.Type == 2 ? Math.Max(logoHeight, row.Height) : lineHeight;
            top ??= column.Y + (height / 2);
            cell.Node.LocalPosition = new Vector3(column.X, top.Value - (height / 2), column.Z);
            top -= height;

            cell.Node.SetActive(true);
            cell.Init(key, row, this);
            cells.Add(cell);
        }

        hasLoad = true;
    }

    /// <summary>Starts the closing: the music fades out, and 2 s after it is silent the window closes.</summary>
    public void Close()
    {
        var music = AudioManager.Instance?.musicAudioPlayer.audioSource;
        originVolume = music?.Volume ?? 1f;
        StartRoutine(FadeSequence, FadeAndClose());
    }

    private IEnumerator FadeAndClose()
    {
        var music = AudioManager.Instance?.musicAudioPlayer.audioSource;
        while (music != null && music.Volume > 0)
        {
            music.Volume -= VolumeStep;
            yield return null;
        }

        yield return new WaitForSeconds(2f);
        if (music != null)
        {
            music.Volume = originVolume;
        }

        PlayMusic("1004");
        WindowManager.Instance!.CloseWindow(WindowKey.CreditsView);
    }

    public void BeginSlow() => isSlow = true;

    public void BeginFast() => isSlow = false;

    private static void PlayMusic(string audioId) =>
        AudioManager.Instance?.musicAudioPlayer.Play(AudioManager.GetAudioName(uint.Parse(audioId, System.Globalization.CultureInfo.InvariantCulture)), true);
}

/// <summary>One cell of the credits column: a name with its role, a heading, or a logo.</summary>
public sealed class CreditsSub : Behaviour
{
    /// <summary>Beyond this distance from the middle a cell rests at its starting colours.</summary>
    private const float Reach = 250f;

    public Image? image;
    public Label? text1;
    public Label? text2;
    public CreditsView creditsView = null!;
    public Vector3 judgePos;
    public bool canClose;
    public bool isInit;
    public Color color1 = new(1, 1, 1, 0);
    public Color color2 = new(249 / 255f, 209 / 255f, 105 / 255f, 0);
    public CreditsVo? vo;

    protected override void OnShown() => canClose = true;

    public void Init(string key, CreditsVo row, CreditsView view)
    {
        creditsView = view;
        vo = row;
        judgePos = view.Node.Position;
        color1 = new Color(1, 1, 1, 0);
        color2 = new Color(249 / 255f, 209 / 255f, 105 / 255f, 0);
        var labels = Node.GetComponentsInChildren<Label>(true).ToList();
        switch (row.Type)
        {
            case 0:
                text1 = labels[0];
                text2 = labels[1];
                text1.Text = LanguageManager.GetText(row.Name);
                text2.Text = LanguageManager.GetText(row.Title);
                text1.Color = color1;
                text2.Color = color2;
                break;
            case 1:
                text1 = labels[0];
                text1.Text = LanguageManager.GetText(row.Title);
                text1.Color = text1.Color with { A = 0 };
                labels[1].Text = "";
                break;
            case 2:
                image = Node.GetComponentInChildren<Image>(true);
                var picture = image;
                if (picture != null)
                {
                    ResourceManager.Instance?.LoadBigIcon(row.LogoName, sprite =>
                    {
                        picture.Sprite = sprite;
                        if (picture.Node.GetComponent<UiRect>() is { } rect)
                        {
                            rect.Size = new Vector2(row.Length, row.Height);
                        }
                    });
                    picture.Color = new Color(1, 1, 1, 0);
                }

                break;
        }

        isInit = true;
    }

    protected override void OnFrame()
    {
        if (!isInit || vo == null)
        {
            return;
        }

        var d = Node.Position.Y - judgePos.Y;
        if (Math.Abs(d) > Reach)
        {
            Rest();
            return;
        }

        var view = creditsView;
        if (view.startAddColorDis <= d && d < view.slowDistance)
        {
            AddColor(true, view.addVarity);
            if (vo.Id == CreditsCFG.items.Count && canClose)
            {
                canClose = false;
                view.Close();
            }
        }

        if (d >= 0 && view.slowDistance <= d && d < view.startDeColorDis)
        {
            view.isSlow = true;
        }

        if (d >= 0 && d >= view.startDeColorDis)
        {
            view.isSlow = false;
            AddColor(false, view.deVarity);
        }
    }

    private void Rest()
    {
        if (text1 != null)
        {
            text1.Color = color1;
        }

        if (text2 != null)
        {
            text2.Color = color2;
        }

        if (image != null)
        {
            image.Color = color1;
        }
    }

    /// <summary>Raises or lowers the alpha of the picture and the texts by the step; the colour is kept.</summary>
    public void AddColor(bool addColor, float speed)
    {
        foreach (Graphic? graphic in (Graphic?[])[image, text1, text2])
        {
            if (graphic == null)
            {
                continue;
            }

            var c = graphic.Color;
            if (addColor && c.A <= 1)
            {
                graphic.Color = c with { A = c.A + speed };
            }
            else if (!addColor && c.A >= 0)
            {
                graphic.Color = c with { A = c.A - speed };
            }
        }
    }
}
