using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The sticks, the element buttons and the carry item: what becomes a lock-step command, timed on the logic
/// clock.</summary>
public sealed class HudInputTests : GameTest
{
    private const uint FireSpell = 805;

    private readonly HudFixture f;

    public HudInputTests()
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
    [InlineData(true)]
    [InlineData(false)]
    public void ReleasingTheAttackStickTellsTheButtonsAtOnceEvenWithoutAHero(bool withHero)
    {
        PlayerControl.controlActor = withHero ? f.hero : null;
        var told = 0;
        EventSystem.AddEvent(EventType.CancelAttack, _ => told++);
        f.ui.AttackState(false);
        Assert.Equal(1, told); // delivered inside the call, not at the next frame
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // the tutorial's own screen handles the stick
    public void AnAttackPressReachesTheHeroOutsideTheTutorial(bool tutorial, bool sent)
    {
        GameData.isGuide = tutorial;
        GameData.gameLogicRunTime = 1;
        f.hero.battleData.currSkillData = new SkillData(SkillLevelCFG.items[TableKey.Of(FireSpell, 1)]);
        f.ui.AttackState(true);
        Assert.Equal(sent, f.Commands().Any(c => c.StartsWith("120 ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(50f, -37f, 1350, -999)]
    [InlineData(30.5f, -0.5f, 823, -13)] // 823.5 and -13.5: truncated toward zero, not rounded or floored
    public void TheAimIsTheKnobTimesTheAimScaleInThousandthsTruncated(float x, float y, int sentX, int sentY)
    {
        var stick = f.ui.attackJoystick;
        stick.BeginDrag();
        f.Commands();
        stick.joystickPoint!.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        stick.Drag();
        Assert.Equal([$"121 {sentX},{sentY}"], f.Commands());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMovementStickSitsFixedExactlyWhileTheSettingSaysSo(bool fixedStick)
    {
        var stick = f.ui.moveJoystick;
        stick.isAppoint = !fixedStick;
        LocalManager.isAutoJoystic = fixedStick;
        EventSystem.DispatchEvent(EventType.SwitchAutoJoystic);
        f.Step();
        Assert.Equal(fixedStick, stick.isAppoint);
        if (fixedStick)
        {
            Assert.Equal(new System.Numerics.Vector3(0.17f * f.host.ScreenWidth, 0.30f * f.host.ScreenHeight, 0), stick.joystick!.Position);
        }
    }

    /// <summary>The tutorial overlay over the HUD, its hold hint shown or not.</summary>
    private GuideView Overlay(bool holdHint)
    {
        var node = Layout.Parse("GuideView", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "GuideView.layout.json"))).Instantiate();
        var view = node.GetComponent<GuideView>()!;
        view.holdObj.SetActive(holdHint);
        GameData.isGuide = true;
        GameData.gameLogicRunTime = 1;
        f.hero.battleData.currSkillData = new SkillData(SkillLevelCFG.items[TableKey.Of(FireSpell, 1)]);
        return view;
    }

    private int Attacks() => f.Commands().Count(c => c.StartsWith("120 ", StringComparison.Ordinal));

    [Theory]
    // hold hint, rendered frames held (1/60 s each) -> attacks sent while held, hint still up
    [InlineData(false, 0, 1, false)] // no hint: the overlay attacks at the press itself
    [InlineData(true, 27, 0, true)] // 0.45 s: not yet
    [InlineData(true, 32, 1, false)] // past it: one attack, and the hold is what clears the hint
    [InlineData(true, 90, 1, false)]
    public void InTheTutorialTheOverlayAttacksAtOnceOrAfterTheHoldTheHintAsksFor(bool holdHint, int frames, int attacks, bool hintLeft)
    {
        var view = Overlay(holdHint);
        f.ui.attackJoystick.BeginDrag(); // the HUD ignores the press; the overlay heard it too
        f.Step(frames);
        Assert.Equal(attacks, Attacks());
        Assert.Equal(hintLeft, view.holdObj.ActiveSelf);
    }

    [Fact]
    public void InTheTutorialAReleaseCancelsAtOnceFromTheHudAndAgainAtTheNextFrameFromTheOverlay()
    {
        Overlay(holdHint: false);
        var stick = f.ui.attackJoystick;
        stick.BeginDrag();
        var told = 0;
        EventSystem.AddEvent(EventType.CancelAttack, _ => told++);
        stick.EndDrag();
        Assert.Equal(1, told); // the HUD's, inside the release
        Assert.Contains("122 ", f.Commands());
        f.Step();
        Assert.Equal(2, told); // the overlay's, queued to the next frame
    }

    [Theory]
    [InlineData(10, true, 0)] // ten frame lengths stay below the single-precision 0.3: a tap
    [InlineData(11, false, 1)] // the 11th frame passes it: the element's own spell, once
    [InlineData(40, false, 1)]
    public void AHoldCastsOnceWhenTheLogicClockPassesThePressAndAThird(int frames, bool selected, int casts)
    {
        var fire = f.Button(0);
        fire.PressDown();
        for (var i = 0; i < frames; i++)
        {
            GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
            f.Step();
        }

        fire.PressUp();
        Assert.Equal(selected, GameData.elements.Contains(1u));
        Assert.Equal(casts, f.Commands().Count(c => c == "171 805,1"));
    }

    [Fact]
    public void TappingAnElementAlreadySelectedAddsNothing()
    {
        SkillManager.AddElement(1);
        var fire = f.Button(0);
        fire.PressDown();
        fire.PressUp();
        Assert.Equal([1u], GameData.elements);
    }

    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)] // the clock jumped past the closing window: the picture stays until the next result
    public void TheCooldownClosesOnlyInsideItsWindow(float pastEnd, bool stillShown)
    {
        f.hero.battleData.lastUseElement.AddRange([1u, 4u]);
        EventSystem.DispatchEvent(EventType.UseMagicSuccess);
        f.Step();
        var fire = f.Button(0);
        Assert.True(fire.isCD);
        Assert.True(f.Button(1).isCD); // both elements of the spell show it
        GameData.gameLogicRunTime = fire.cdTime + (Fix64)pastEnd;
        f.Step();
        Assert.Equal(stillShown, fire.isCD);
        Assert.Equal(stillShown, fire.elementCd.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(0u, 0.3f)]
    [InlineData(2u, 1f)]
    public void TheCarryItemGreysAnEmptyConsumableButTheButtonStillSendsItsUse(uint count, float alpha)
    {
        ItemUseCFG.items["30901"] = new ItemUseVo { Id = 30901, IsCost = 1, ColdDown = 5, MaxNum = 3 };
        f.hero.battleData.itemId = 30901;
        f.hero.battleData.itemNum = count;
        EventSystem.DispatchEvent(EventType.UpdateCarryItem);
        f.Step();
        Assert.Equal(alpha, f.ui.carryItem.Color.A);
        Assert.Equal("<color=#FFE404>" + count + "</color>/<color=#ac928c>3</color>", f.ui.itemCount.Text);
        f.ui.OnUseItem();
        Assert.Equal(["161 30901"], f.Commands());
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(3, false, false)]
    public void TheSingleSkillFormReplacesTheElementAreaAndBlocksTheItemKey(int type, bool ghostButton, bool attackStick)
    {
        f.hero.battleData.itemId = 30901;
        EventSystem.DispatchEvent(EventType.SwitchSkillBtn, new SwitchSkillBtnData(true, type, "a", "b"));
        f.Step();
        Assert.False(f.ui.skillObj.ActiveSelf);
        Assert.Equal(ghostButton, f.ui.ghostRevive.Node.ActiveSelf);
        Assert.Equal(attackStick, f.ui.attackJoystick.Node.ActiveSelf);
        EventSystem.DispatchEvent(EventType.OnUseItem);
        f.Step();
        Assert.Empty(f.Commands());

        EventSystem.DispatchEvent(EventType.SwitchSkillBtn, SwitchSkillBtnData.Off);
        f.Step();
        Assert.True(f.ui.skillObj.ActiveSelf && f.ui.attackJoystick.Node.ActiveSelf);
        Assert.False(f.ui.ghostRevive.Node.ActiveSelf);
    }

    // The element button's 0.3 s on the logic clock: a release before it adds the element, a frame after it casts
    // the element's own spell, and a release exactly on it does neither.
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
