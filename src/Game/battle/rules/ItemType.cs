namespace Game.Battle;

/// <summary>Kinds of items (<c>ItemVo.Type</c>) that the interact action tells apart.</summary>
public enum ItemType : uint
{
    Element = 2,
    Item = 3,
    Accessory = 4,
    SkillRecipe = 8,
    Package = 17,
    Package2 = 20,
}
