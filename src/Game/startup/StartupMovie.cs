using Engine;

namespace Game.Startup;

/// <summary>The opening sequence over the loading screen: a short video, then a tip panel, on a black background,
/// each faded by timed steps; it removes itself after 7 seconds.</summary>
/// <remarks>
/// <see cref="isComplete"/> is false until the sequence object is gone; the loading screen enters the map only once
/// both the sequence is over and the login has answered, so the map is entered exactly once whichever comes first.
/// Waits and fades use scaled engine time. Main thread only.
/// </remarks>
public sealed class StartupMovie : Behaviour
{
    /// <summary>The opening sequence is over.</summary>
    public static bool isComplete;

    [BindNode] public RawImage rawImage = null!;
    [BindNode] public Image blackBg = null!;
    [BindNode("rawImage")] public VideoPlayer videoPlayer = null!;
    [BindNode("tipPanel")] public CanvasGroup canvasGroup = null!;

    /// <summary>The picture element's own texture, shown while the video has no frame.</summary>
    public Texture? texture;

    protected override void OnStart()
    {
        videoPlayer.Play();
        StartRoutine(ShowTip());
        texture = rawImage.Texture;
    }

    protected override void OnFrame()
    {
        if (IsDead(rawImage))
        {
            return;
        }

        rawImage.Texture = videoPlayer.Texture ?? texture;
    }

    protected override void OnDestroyed()
    {
        isComplete = true;

        // At the end of the process the loading screen is gone (its instance reads as none): nothing to enter then.
        Loading.Instance?.EnterMap();
    }

    /// <summary>The timed steps: video (to 2.5 s), tip panel (to 6.5 s), fade-out, removal at 7 s.</summary>
    public System.Collections.IEnumerator ShowTip()
    {
        yield return new WaitForSeconds(1.5f);

        Fade(rawImage, 1f, 0f, 1f);
        yield return new WaitForSeconds(1.5f);

        EngineHost.Destroy(rawImage.Node);
        canvasGroup.Alpha = 0f;
        canvasGroup.TweenAlpha(1f, 1f).From(0f).SetEase(Ease.InExpo);
        yield return new WaitForSeconds(3f);

        canvasGroup.TweenAlpha(0f, 0.7f).From(1f).SetEase(Ease.InExpo);
        Fade(blackBg, 1f, 0f, 1f);
        yield return new WaitForSeconds(1f);

        var background = blackBg.Node;
        EngineHost.Destroy(Node);
        EngineHost.Destroy(background);
    }

    private static void Fade(Graphic graphic, float from, float to, float duration)
    {
        // Only the alpha is tweened: the picture keeps its tint (white over the video, black for the background).
        graphic.Color = graphic.Color.WithAlpha(from);
        graphic.TweenAlpha(to, duration).From(from).SetEase(Ease.InExpo);
    }

    [ResetStatics]
    private static void ResetState() => isComplete = false;
}
