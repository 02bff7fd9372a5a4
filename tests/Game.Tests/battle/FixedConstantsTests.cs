using Game.Battle;
using Game.Dungeon;
using Game.SkillObjects;

namespace Game.Tests.Battle;

/// <summary>Every fractional constant of the battle code with its raw fixed-point value, in one table: the precision
/// each is converted from (single or double) is part of what peers must agree on.</summary>
public sealed class FixedConstantsTests : GameTest
{
    public static TheoryData<string, long, long> Constants() => new()
    {
        // single precision
        { "logic frame 0.03f", GameLogic.gameLogicFrameLen.RawValue, 128849016 },
        { "cell size 0.2f", MapManager.textSize.RawValue, 858993472 },
        { "waypoint reach 0.05f", Movement.ArriveDistance.RawValue, 214748368 },
        { "path step 0.025f", Movement.StepLength.RawValue, 107374184 },
        { "fall slide 0.1f", DamageMath.DropSlide.RawValue, 429496736 },
        { "footprint spacing 0.15f", BuffDataVo.FootprintStep.RawValue, 644245120 },
        { "footprint pace 0.05f", BuffDataVo.FootprintPace.RawValue, 214748368 },

        // double precision
        { "full stick deflection 80", ActorPlayer.FullDeflection.RawValue, 343597383680 },
        { "walk step 0.035", ActorPlayer.WalkStep.RawValue, 150323855 },
        { "ice turn keeps 0.96", ActorPlayer.IceTurnKeep.RawValue, 4123168604 },
        { "ice slide loses 0.02", ActorPlayer.IceSlideLoss.RawValue, 85899345 },
        { "knock-back step 0.15", DamageMath.HitBackStep.RawValue, 644245094 },
        { "knock-back time 0.2", DamageMath.HitBackTime.RawValue, 858993459 },
        { "shield wall radius 0.12", ShieldWall.Radius.RawValue, 515396075 },
    };

    [Theory]
    [MemberData(nameof(Constants))]
    public void EachConstantKeepsThePrecisionItIsTakenFrom(string name, long raw, long pinned) => Assert.True(raw == pinned, $"{name}: {raw}");
}
