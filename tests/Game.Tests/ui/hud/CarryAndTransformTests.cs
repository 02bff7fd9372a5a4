/*
 * Drives the battle HUD through a fixture that holds a live hero, and checks what shows after an
 * event and a stepped frame. Each test writes the hero's battle data or the global logic clock,
 * dispatches the event the HUD listens for, steps, and reads the widget or the hero back. The
 * fixture is built and stepped once before each test and is disposed ahead of the base class.
 */
using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The carry item's greying through a cooldown, and the transformation's hold on the attack stick.</summary>
public sealed class CarryAndTransformTests : GameTest
{
    private readonly HudFixture f;

    public CarryAndTransformTests()
    {
        f = new HudFixture(1, 4);
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(0u, 0.3f)]
    [InlineData(2u, 1f)]
    public void AnEmptyConsumableStaysGreyedThroughItsCooldownAndAfterItEnds(uint count, float after)
    {
        ItemUseCFG.items["30901"] = new ItemUseVo { Id = 30901, IsCost = 1, ColdDown = 5, MaxNum = 3 };
        f.hero.battleData.itemId = 30901;
        f.hero.battleData.itemNum = count;
        // The cooldown is stored as an end time on the logic clock, 5 from now, so the later jump
        // of 6 lands 1 past it.
        f.hero.battleData.itemCD[30901] = GameData.gameLogicRunTime + 5;
        EventSystem.DispatchEvent(EventType.UpdateCarryItem);
        f.Step();
        Assert.Equal(0.3f, f.ui.carryItem.Color.A);

        GameData.gameLogicRunTime += 6;
        f.Step();
        Assert.Equal(after, f.ui.carryItem.Color.A);
        Assert.Equal(1f, f.ui.carryItem.Color.R);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void ATransformationReleasesAHeldAttackAndTheGhostFormKeepsIt(int switchType, bool stillHeld)
    {
        var cancelled = 0;
        EventSystem.AddEvent(EventType.CancelAttack, _ => cancelled++);
        GameData.gameLogicRunTime = 1;
        f.hero.battleData.currSkillData = new SkillData(ActorWorld.SkillRow(805, combo: 0));
        f.ui.AttackState(true);
        Assert.True(f.hero.attackState);
        f.Commands();

        EventSystem.DispatchEvent(EventType.SwitchSkillBtn, new SwitchSkillBtnData(true, switchType, "a", "b"));
        f.Step();

        Assert.Equal(stillHeld, f.hero.attackState);
        Assert.Equal(stillHeld ? 0 : 1, cancelled);
        // A command starting with "122 " is expected only when the hold is dropped: for type 3 it
        // is found, so the negated search gives false, equal to stillHeld.
        Assert.Equal(stillHeld, !f.Commands().Any(c => c.StartsWith("122 ", StringComparison.Ordinal)));
    }
}
