/*
 * Feeds commands of peers through logic frames and checks the hero's state, the spells made and
 * the log lines. A test passes its commands to Frame, which queues them under the current frame
 * number, runs the driver's frame step and raises the number, so limits counted per frame start
 * anew with the next call. The constructor sets up hero 2 as the peer whose commands are judged,
 * while player 1 is the local one. The wall clock stands still, so a log line limited by time
 * appears once however many frames a test runs.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Skills;
using VlPb;

namespace Game.Tests.Sim;

/// <summary>What the applier refuses of a peer's commands, alike on every peer, and that nothing a command does can
/// stop the logic frame.</summary>
public sealed class LockStepRuleTests : GameTest
{
    private readonly Game.Tests.Core.ResourceFixture shell = new(); // a host with a stopped wall clock
    private readonly TestHero hero;
    private readonly GameLogic logic = new(1);

    /// <summary>
    /// No battle is started here, so the frame number is set by hand. The test of the throwing
    /// command relies on this 5 when it expects 8 after three frames.
    /// </summary>
    public LockStepRuleTests()
    {
        NetProxy.userId = 1;
        hero = new TestHero(2, "Bob");
        GameLogic.gameLogicFrame = 5;

        // Hero 0's own spells: 2005 of element 5, 2001 of element 1; neither costs energy unless a test says so.
        SkillCFG.items.Add(new SkillVo { Command = "5", ComboType = 0, SkillId = 2005, Switch = 1 });
        SkillCFG.items.Add(new SkillVo { Command = "1", ComboType = 0, SkillId = 2001, Switch = 1 });
        SkillLevelCFG.items.Add("2005_1", new SkillLevelVo { Id = 2005, Level = 1, Duration = 3000, SkillType = 4, SkillSubType = 1 });
        SkillLevelCFG.items.Add("2001_1", new SkillLevelVo { Id = 2001, Level = 1, Duration = 3000, SkillType = 4, SkillSubType = 1 });
        hero.battleData.elements.Add(5);
    }

    public override void Dispose()
    {
        shell.Dispose();
        base.Dispose();
    }

    private static LockInfo Command(uint uid, LockStepType type, params int[] paras) => Monsters.SteppedFight.Command(uid, type, paras);

    /// <summary>One logic frame of the driver holding these commands.</summary>
    private void Frame(params LockInfo[] commands)
    {
        // FrameLockLogic runs the frame whatever time has passed and leaves the counter alone.
        // Without the increment at the end the next call would file under the same number, and the
        // limits per frame would still be in force.
        var frame = new LockStepInfo { Number = GameLogic.gameLogicFrame };
        frame.Info.Add(commands);
        GameData.lockStepInfos[frame.Number] = frame;
        logic.FrameLockLogic();
        GameLogic.gameLogicFrame++;
    }

    private static int Spells() => GameData.logicObjects.OfType<SkillBase>().Count();

    private static int Lines(LogCapture log, string part) => log.Entries.Count(e => e.Message.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Of the five commands the first casts; the second repeats its element within the frame, and
    /// the rest fail on the element or the spell. A frame later element 5 may cast again, which
    /// makes 2 spells, and the refused 2001 adds no log line because no second has passed.
    /// </summary>
    [Fact]
    public void AHeldElementSpellIsTakenOncePerHeldElementAFrameAndOnlyAsThatElementsOwnSpell()
    {
        using var log = Log.Capture();
        Frame(
            Command(2, LockStepType.C2CpressSkill, 2005, 5),
            Command(2, LockStepType.C2CpressSkill, 2005, 5), // the same element again in the frame
            Command(2, LockStepType.C2CpressSkill, 2001, 1), // an element not held
            Command(2, LockStepType.C2CpressSkill, 2001, 5), // another element's spell
            Command(2, LockStepType.C2CpressSkill, 1234, 5));
        Assert.Equal(1, Spells());

        // Every refusal of the kind shares one line a second, whose count the next line carries.
        Assert.Equal(1, Lines(log, "C2CpressSkill"));
        Frame(Command(2, LockStepType.C2CpressSkill, 2005, 5), Command(2, LockStepType.C2CpressSkill, 2001, 1));
        Assert.Equal(2, Spells());
        Assert.Equal(1, Lines(log, "C2CpressSkill"));
    }

    /// <summary>
    /// With 10 energy the command's own spell and the costume's repeat make 2 spells, and the
    /// energy ends at 0. With none neither appears, so the repeat hangs on the payment and not on
    /// the command having arrived.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(10u, 2)]
    public void TheCostumesRepeatFollowsAHeldElementSpellOnlyWhenItsEnergyWasPaid(uint energy, int spells)
    {
        SkillLevelCFG.items["2005_1"].SpCost = 1;
        hero.battleData.spEnergy.Add(10);
        hero.battleData.maxSpValue = 10;
        hero.battleData.currSpValue = energy;
        hero.battleData.dressVo = new DressVo { Id = 7, Element = 5, TriggerSkillType = 3 };

        Frame(Command(2, LockStepType.C2CpressSkill, 2005, 5));

        Assert.Equal(spells, Spells());
        Assert.Equal(0u, hero.battleData.currSpValue);
    }

    /// <summary>
    /// A free revive would raise reviveByFree and reviveByDiamond, and one by Ads reviveByDiamond
    /// too, so the zeros show that neither went through.
    /// </summary>
    [Fact]
    public void AReviveOfTheLivingDoesNothingAndTheMerchantRefreshesNoMoreThanTheRunsLimit()
    {
        using var log = Log.Capture();
        hero.battleData.currHp = 1;
        Frame(Command(2, LockStepType.C2Crevive, (int)ReviveType.Free), Command(2, LockStepType.C2Crevive, (int)ReviveType.Ads));
        Assert.Equal((1u, 0u, 0u), (hero.battleData.currHp, hero.battleData.reviveByFree, hero.battleData.reviveByDiamond));
        Assert.Empty(hero.battleData.buffList);
        Assert.Equal(1, Lines(log, "neither dead nor a ghost"));

        ParameterCFG.items.Add("83", new ParameterVo { Id = 83, Value = "3" });
        // Twenty refreshes in one frame meet a limit of 3 from row 83. The count stops there, so
        // the refused ones are not counted.
        Frame([.. Enumerable.Repeat(Command(2, LockStepType.C2CfreshBlackMarket), 20)]);
        Assert.Equal(3u, hero.battleData.blackShopCount);
    }

    /// <summary>
    /// Arguments are thousandths and the limit applies to the vector's length, not to an axis. (60,
    /// 60) has a length of about 84.85, so it is scaled to 80 with its direction kept: 80 / √2 =
    /// 56.569 on each axis. (0.707, -0.707) is shorter and passes unchanged. The small excess over
    /// 80 allowed below is for rounding.
    /// </summary>
    [Theory]
    [InlineData(707, -707, 707, -707)]
    [InlineData(80_000, 0, 80_000, 0)]
    [InlineData(0, -2_000_000, 0, -80_000)]
    [InlineData(int.MaxValue, int.MinValue, 56_569, -56_569)]
    [InlineData(60_000, 60_000, 56_569, 56_569)]
    public void AMoveIsHeldToTheSticksFullDeflectionOf80(int x, int y, int thousandthsX, int thousandthsY)
    {
        hero.battleData.moveState = true;
        Frame(Command(2, LockStepType.C2CmoveDirect, x, y));

        var direct = hero.battleData.moveDirect;
        Assert.InRange((double)direct.magnitude, 0, 80.000001);
        Assert.Equal((thousandthsX, thousandthsY), ((int)Math.Round((double)direct.x * 1000), (int)Math.Round((double)direct.y * 1000)));
    }

    [Fact]
    public void ATextWithAStrayPlaceholderIsShownRawAndACommandThatThrowsLeavesTheFrameGoing()
    {
        using var log = Log.Capture();
        LanguageCFG.items.Add("210697", new LanguageVo { Id = "210697", ContentCN_SI = "{0} lost the link {1}" });
        var shown = new List<string>();
        EventSystem.AddEvent("ShowMsg", e => shown.Add(((ShowMsgData)e.data!).Text));
        var broken = new ThrowingHero(3);
        // A living hero's revive is refused before Revive is called, so the throw needs a dead
        // one.
        broken.battleData.isDead = true;

        for (var i = 0; i < 3; i++)
        {
            Frame(
                Command(2, LockStepType.S2CplayerOutLine),
                Command(3, LockStepType.C2Crevive, 0),
                Command(2, LockStepType.C2CmoveState, i % 2));
            // The move command comes after the throwing one in the frame. Its value goes 0, 1, 0
            // over the three frames, so a match shows that the rest of the frame was still
            // applied.
            Assert.Equal(i % 2 == 1, hero.battleData.moveState);
        }

        EventSystem.Update();
        Assert.Equal(["{0} lost the link {1}"], shown); // once: the player is offline already after it
        Assert.False(hero.battleData.isOnline);
        Assert.Equal(8u, GameLogic.gameLogicFrame);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(1, Lines(log, "C2Crevive of 3 failed"));
    }

    /// <summary>
    /// The commands are spread over 30 frames so that the limit of one emoji a frame is not what
    /// keeps the count at 1.
    /// </summary>
    [Fact]
    public void AnEmojiWithoutARowIsWarnedOfAtTheThrottlesRateNotOnceACommand()
    {
        using var log = Log.Capture();
        LocalManager.isShowEmoji = true;
        for (var i = 0; i < 30; i++)
        {
            Frame(Command(2, LockStepType.C2CfaceToFace, 999));
        }

        Assert.Equal(1, Lines(log, "emoji 999 has no row"));
    }

    /// <summary>
    /// Hero 2 leaves first, takes place 4 and lowers the count to 3. Hero 3 is kicked next, takes 3
    /// and lowers it to 2. The other three notices find the player gone already and change nothing.
    /// </summary>
    [Fact]
    public void TheRoomServersNoticesChangeTheStateTheyNameOnce()
    {
        GameData.multChikenRank = 4;
        var third = new TestHero(3, "Cy");
        Frame(Command(2, LockStepType.S2CplayerLeave), Command(2, LockStepType.S2CplayerLeave), Command(2, LockStepType.S2CkickPlayer));
        Frame(Command(3, LockStepType.S2CkickPlayer), Command(3, LockStepType.S2CplayerLeave));

        // One survival place each: a repeated leave or kick took another place from the count.
        Assert.Equal((4u, 3u, 2u), (hero.battleData.multChikenRank, third.battleData.multChikenRank, GameData.multChikenRank));
    }

    /// <summary>
    /// Enters its battle data in actorDatas under its uid, which is how a command for that uid
    /// reaches the override.
    /// </summary>
    private sealed class ThrowingHero : ActorPlayer
    {
        public ThrowingHero(uint uid)
        {
            layer = LayerType.Actor;
            battleData.uid = uid;
            battleData.actorBase = this;
            GameData.actorDatas[uid] = battleData;
        }

        public override void Revive() => throw new InvalidOperationException("a revive that fails");
    }
}
