using System.Numerics;
using Engine;

namespace Game.UI.Hud;

// Stand-ins for the pieces of other screens that the battle HUD carries in its layouts, until those screens land:
// the spell book's element cell. Each does the least its callers rely on.

/// <summary>One element cell of the spell lists (stand-in): the element's picture, dimmed unless matched, and a
/// mismatch mark.</summary>
public sealed class SkillElementItem : Behaviour
{
    [BindNode] public Image elementIcon = null!;
    [BindNode] public Node wrongObj = null!;

    public uint element;
    public int status;

    /// <summary>Status 1 opaque, otherwise half transparent; the mark only for status 0.</summary>
    public void SetData(uint element, int status)
    {
        this.element = element;
        this.status = status;
        ResourceManager.Instance!.LoadItemIcon("Icon_Element_" + element.ToString(System.Globalization.CultureInfo.InvariantCulture), sprite => elementIcon.Sprite = sprite);
        elementIcon.Color = new Color(1, 1, 1, status == 1 ? 1f : 0.5f);
        wrongObj.SetActive(status == 0);
    }
}
