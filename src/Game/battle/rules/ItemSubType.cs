namespace Game.Battle;

/// <summary>What a usable run item (<see cref="ItemType.Item"/>) does when used: its <c>ItemVo.SubType</c>.
/// <see cref="Producer"/>, <see cref="Trans"/> and <see cref="ChangeRole"/> spend the use and its cooldown and do
/// nothing more.</summary>
public enum ItemSubType : uint
{
    Money = 1,
    Producer = 2,
    Gift = 3,
    Trans = 4,
    ReSpEnergyGird = 5,
    UseSkill = 6,
    UseBuff = 7,
    ChangeRole = 8,
    GoldDamage = 9,
}
