using Engine;

namespace Game.Battle;

/// <summary>The floating bar over an actor: health, shield and the pop-up numbers of hits and heals.</summary>
/// <remarks>Drawing only, on engine time; driven by calls from the actor.</remarks>
public class HeadBar : Behaviour
{
    /// <summary>Whether the health text may be shown.</summary>
    public bool showHp;

    /// <summary>The body's anchor the bar follows.</summary>
    public Node? target;

    public void SetTarget(Node? body) => target = body?.FindDeep("HeadPos");

    public virtual void UpdateHp(uint curr, uint max)
    {
    }

    public void UpdateShield(uint curr, uint max)
    {
    }

    public virtual void UpdateEnergy(uint currValue, uint maxValue, List<uint> stepValues)
    {
    }

    public virtual void ShowNoEnergy(uint count)
    {
    }

    public virtual void SetBarVisible(bool state)
    {
    }
}

/// <summary>The hero's bar: adds energy blocks, the charge indicator, the element level and the name.</summary>
public class PlayerHeadBar : HeadBar
{
    public void UpdateLevel(uint level)
    {
    }

    public void SetPower(bool value, float time, bool isPress)
    {
    }

    public void SetName(string name)
    {
    }

    /// <summary>The shield bar and the second health fill show only on other players' bars.</summary>
    public void ShowOtherPlayerParts(bool show)
    {
    }
}

/// <summary>The element orbs over the local hero.</summary>
public sealed class HeadSkill : Behaviour
{
    /// <summary>The body's point the orbs circle.</summary>
    public Node? target;

    public void SetTarget(Node? point) => target = point;
}
