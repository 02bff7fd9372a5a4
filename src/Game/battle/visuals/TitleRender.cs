using Engine;

namespace Game.Battle;

/// <summary>A label that follows a world object on screen; it stays where it was once the object is gone.</summary>
public sealed class TitleRender : Behaviour
{
    [BindNode] public Label desc = null!;
    public Node? target;

    public void SetTarget(Node target_, string languageId)
    {
        target = target_;
        desc.Text = LanguageManager.GetText(languageId);
        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (target is { IsDestroyed: false })
        {
            Node.Position = ScreenPoints.WorldToScreenPoint(target.Position);
        }
    }
}
