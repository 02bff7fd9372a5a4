namespace Game.Battle;

/// <summary>Kinds of items (<c>ItemVo.Type</c>). The values 14, 15, 18 and 19 are not used.</summary>
public enum ItemType : uint
{
    NoDefind = 0,
    Money = 1,
    Element = 2,
    Item = 3,
    Accessory = 4,
    AutoPickUp = 5,
    Key = 6,
    ElementBall = 7,
    SkillRecipe = 8,
    Dress = 9,
    Gift = 10,
    ElementEnergy = 11,
    Actor = 12,
    Emoji = 13,
    UpAccessory = 16,
    Package = 17,
    Package2 = 20,
}
