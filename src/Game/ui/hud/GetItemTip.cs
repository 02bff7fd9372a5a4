using System.Numerics;
using Engine;

namespace Game.UI.Hud;

/// <summary>The pick-up toast of a run: slides in with the item's name and icon, and out again 3 seconds of engine
/// time later. Each tip schedules its own close; a newer tip only replaces the name and icon.</summary>
public sealed class GetItemTip : Behaviour
{
    [BindNode] public Label text = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Node main = null!;

    public Vector3 originPos;
    public Vector3 endPos;

    protected override void OnCreated()
    {
        originPos = Vector3.Zero;
        endPos = new Vector3(-500, 0, 0);
    }

    protected override void OnShown()
    {
        text.Text = LanguageManager.GetText("210218");
        EventSystem.AddEvent(EventType.GetItemTip, ShowTip);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.GetItemTip, ShowTip);

    public void ShowTip(EventData? e)
    {
        if (e?.data is not GetItemTipData tip)
        {
            return;
        }

        itemName.Text = tip.Name;
        ResourceManager.Instance?.LoadItemIcon(tip.Icon, sprite => itemIcon.Sprite = sprite);
        Slide(originPos, endPos, null);
        main.SetActive(true);
        StartRoutine(CloseLater());
    }

    private IEnumerator<object?> CloseLater()
    {
        yield return new WaitForSeconds(3f);
        CloseTip();
    }

    public void CloseTip() => Slide(endPos, originPos, () => main.SetActive(false));

    // Each slide starts from its fixed start point, wherever the panel is.
    private void Slide(Vector3 from, Vector3 to, Action? done)
    {
        main.LocalPosition = from;
        var tween = Tweens.To(() => main.LocalPosition, p => main.LocalPosition = p, to, 0.5f).SetTarget(this);
        if (done != null)
        {
            tween.OnComplete(done);
        }
    }
}
