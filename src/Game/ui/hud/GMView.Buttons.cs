/*
 * Connects the developer panel's buttons to the operations they start. The fields are filled by
 * node binding, and OnCreated then attaches one method of this class to each button's click. The
 * operations themselves sit elsewhere in the class, so a new button needs three things: a bound
 * field, a method without parameters and a row in the table that joins them.
 */
using Engine;

namespace Game.UI.Hud;

// The developer panel's buttons: one per operation, each checking the account again when pressed.
public sealed partial class GMView
{
    [BindNode] public Button addCoinBtn = null!;
    [BindNode] public Button addSmallDiamondBtn = null!;
    [BindNode] public Button addMiddleDiamondBtn = null!;
    [BindNode] public Button addLargeDiamondBtn = null!;
    [BindNode] public Button dropElementBtn = null!;
    [BindNode] public Button dropItemBtn = null!;
    [BindNode] public Button dropDecorationBtn = null!;
    [BindNode] public Button dropCoinBtn = null!;
    [BindNode] public Button dropSkillRecipeBtn = null!;
    [BindNode] public Button getKeysBtn = null!;
    [BindNode] public Button unlockDressBtn = null!;
    [BindNode] public Button stroyPasllAllBtn = null!;
    [BindNode] public Button showTestBtn = null!;
    [BindNode] public Button testActivityBtn = null!;
    [BindNode] public Button jumpLevelBtn = null!;
    [BindNode] public Button jumpToBossBtn = null!;
    [BindNode] public Button checkSkillBuffBtn = null!;
    [BindNode] public Button closeBtn = null!;

    protected override void OnCreated()
    {
        // Building the table reads the button fields, so binding must have filled them by now. A
        // field still null fails only in the loop, when its OnClick is read, and the rows after it
        // stay unconnected. Each row stands alone, so their order does not change what a button
        // does.
        foreach (var (button, action) in new (Button, Action)[]
        {
            (addCoinBtn, AddCoin),
            (addSmallDiamondBtn, AddSmallDiamond),
            (addMiddleDiamondBtn, AddMiddleDiamond),
            (addLargeDiamondBtn, AddLargeDiamond),
            (dropElementBtn, DropElement),
            (dropItemBtn, DropItem),
            (dropDecorationBtn, DropDecoration),
            (dropCoinBtn, DropCoin),
            (dropSkillRecipeBtn, DropSkillRecipe),
            (getKeysBtn, GetKeys),
            (unlockDressBtn, UnlockDress),
            (stroyPasllAllBtn, StroyPasllAll),
            (showTestBtn, ShowTest),
            (testActivityBtn, TestActivity),
            (jumpLevelBtn, JumpLevel),
            (jumpToBossBtn, JumpToBoss),
            (checkSkillBuffBtn, CheckSkillBuff),
            (closeBtn, Close),
        })
        {
            button.OnClick.AddListener(action);
        }
    }
}
