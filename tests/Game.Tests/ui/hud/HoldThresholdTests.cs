using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The element button's 0.3 s on the logic clock: a release before it adds the element, a frame after it
/// casts the element's own spell, and a release exactly on it does neither.</summary>
public sealed class HoldThresholdTests : GameTest
{
    private const uint FireSpell = 805;

    private readonly HudFixture f;

    public HoldThresholdTests()
    {
        f = new HudFixture(1, 4);
        SkillCFG.items.Add(new SkillVo { Command = "1", ComboType = 0, SkillId = FireSpell, Career = f.hero.battleData.cfgId, Switch = 1 });
        ActorWorld.SkillRow(FireSpell, combo: 0);
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(-1, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 1)]
    public void ThePressIsATapBelowAThirdOfASecondAHoldAboveItAndNeitherOnIt(int thousandths, bool selected, int casts)
    {
        var fire = f.Button(0);
        fire.PressDown();
        GameData.gameLogicRunTime += (Fix64)0.3f + ((Fix64)thousandths / 1000);
        f.Step();
        fire.PressUp();

        Assert.Equal(selected, GameData.elements.Contains(1u));
        Assert.Equal(casts, f.Commands().Count(c => c == "171 805,1"));
    }
}
