/*
 * Checks which buffs an actor accepts through AddBuff and how long an accepted one lives. The
 * constructor seeds the random source and loads the shared rows; tests that need special timing or
 * groups add rows of their own. Most tests then add buffs, move time on with Step or by setting
 * the run clock, and read the result from the actor's battleData. There buffList gives the active
 * ids in order, buffValues the live buff objects and buffFigures the build-up. Draw counts and
 * journal entries pin the order in which random numbers are used.
 */
using Game.Battle;
using Game.Config;
using static Game.Tests.Battle.BuffFixture;

namespace Game.Tests.Battle;

/// <summary>The admission gate: refusals, build-up, immunity, groups, conflicts and reactions, control rules.</summary>
public sealed class BuffAdmissionTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins with this seed and its
    /// draw count does not depend on the cases run before it.
    /// </summary>
    public BuffAdmissionTests()
    {
        SRandom.SetSeed(7);
        StandardRows();
    }

    // Applications "id:figure" in order, then the active buffs in admission order and the fire build-up left.
    [Theory]
    [InlineData("1001:40 1001:40", "", 80u)]
    [InlineData("1001:40 1001:40 1001:40", "1001", 0u)]
    [InlineData("1001:40 1001:4294967295", "", 39u)]
    [InlineData("1001:4294967295", "1001", 0u)]
    [InlineData("1001:100 1001:40", "1001", 0u)]
    [InlineData("1011:100 1012:100", "1012", null)]
    [InlineData("1002:100 1003:100", "1004", null)]
    [InlineData("1002:100 1001:100", "1002", 0u)]
    [InlineData("1017:100 1002:100 1001:100", "1002", 0u)]
    [InlineData("1013:100 1003:100", "1013", null)]
    [InlineData("1018:100 1002:100 1003:100", "1018", null)]
    [InlineData("1004:100 1005:100 1004:100", "1004", null)]
    [InlineData("1006:100 1004:100", "1006 1004", null)]
    [InlineData("1014:100 1011:100", "1014", null)]
    [InlineData("1015:100 1011:100", "1015 1012", null)]
    [InlineData("1016:100 1011:100", "1016 1003 1011", null)]
    [InlineData("0:100 999:100", "", null)]
    public void Admissions(string applications, string active, uint? fireBuildUp)
    {
        // Build-up adds as an unsigned 32-bit number and wraps: 40 + 4294967295 gives 39, so that
        // case admits nothing. Three times 40 makes 120, which admits 1001 and leaves 0, while two
        // make 80 and only wait.
        var actor = Actor();
        foreach (var application in applications.Split(' '))
        {
            var (id, figure) = TableText.Pair(application, ':');
            actor.AddBuff(null, id, figure);
        }

        Assert.Equal(active, Ids(actor));
        // The dictionary agrees with the list in these cases, but it enumerates by slot, so the
        // two orders can part once a freed slot is used again.
        Assert.Equal(active, string.Join(' ', actor.battleData.buffValues.Select(e => e.Key)));
        // Null means that the actor has no build-up entry at all, which is a different result from
        // an entry that was used up and stands at 0.
        Assert.Equal(fireBuildUp, actor.battleData.buffFigures.TryGetValue("Buff101", out var held) ? held : null);
    }

    [Fact]
    public void ADeadImmuneOrRowImmuneActorTakesNothing()
    {
        var dead = Actor();
        dead.battleData.isDead = true;
        var immune = Actor();
        immune.battleData.isImmune = true;
        var rowImmune = Actor();
        rowImmune.battleData.immuneBuffs.Add(1011);
        var byAccessory = Actor();
        byAccessory.battleData.accessorys.Add(Accessory(AccessroyType.ImmuneBuff, "115"));
        var byElement = Actor();
        byElement.battleData.immuneAttrs.Add(5);
        // The element route needs two links: the actor's immune element 5, and the row for 5 that
        // names 1011 in its list.
        BuffAttributeCFG.items["5"] = new BuffAttributeVo { Attr = 5, BuffId = "1004,1011" };

        foreach (var actor in new[] { dead, immune, rowImmune, byAccessory, byElement })
        {
            actor.AddBuff(null, 1011, 100);
            Assert.Empty(actor.battleData.buffList);
        }
    }

    [Fact]
    public void AnEndedBuffComesBackOnlyInALaterFrameAsANewBuff()
    {
        var actor = Actor();
        var caster = Actor();
        actor.AddBuff(caster, 1011, 100);
        var first = actor.battleData.buffValues[1011];
        // A leftover value is planted here so that the check for zero further down proves that
        // reuse clears the field.
        first.accessoryAddDamage = 5;
        var life = first.life;
        actor.DeleteBuff(1011);

        // The frame it ended in may still hold it: a buff admitted then is another object.
        actor.AddBuff(null, 1011, 100);
        Assert.NotSame(first, actor.battleData.buffValues[1011]);
        actor.DeleteBuff(1011);

        // Once the clock has moved, ended objects may be handed out again. Two have ended by now,
        // and the one that ended first comes back.
        GameData.gameLogicRunTime += 1;
        actor.AddBuff(null, 1002, 100);
        var again = actor.battleData.buffValues[1002];
        Assert.Same(first, again);
        Assert.Equal(1002u, again.buffVo.Id);
        Assert.Null(again.caster);
        Assert.Same(actor, again.target);
        Assert.False(again.isRemove);
        Assert.Equal(Fix64.Zero, again.accessoryAddDamage);
        Assert.Equal((Fix64)3, again.lifeTime);
        // The life number goes up by one with each reuse, so a number remembered from the earlier
        // use no longer matches this object.
        Assert.Equal(life + 1, again.life);
        Assert.Contains(again, RunObjects.logicObjects);
    }

    [Fact]
    public void ARefreshRestartsTheLifeAndHandsTheBuffToTheNewCasterWithoutASecondStart()
    {
        var actor = Actor();
        var first = Actor();
        var second = Actor();
        actor.AddBuff(first, 1011, 100);
        var buff = actor.battleData.buffValues[1011];
        for (var i = 0; i < 50; i++)
        {
            Step(buff);
        }

        // The 7 is a marker in the entry for this buff: it survives only if the refresh leaves the
        // start effect alone. The 50 steps before it use up about half of the 3 s life, so the
        // full 3 s below must come from the refresh.
        actor.battleData.addSpeed[1011] = 7;
        actor.AddBuff(second, 1011, 100);

        Assert.Same(buff, actor.battleData.buffValues[1011]);
        Assert.Same(second, buff.caster);
        Assert.Equal((Fix64)3, buff.lifeTime);
        Assert.Equal((Fix64)7, actor.battleData.addSpeed[1011]);
    }

    [Fact]
    public void TheLifeTimeTakesTheCasterAccessoriesAndTheTargetTalent()
    {
        Row(1020, BuffType.Fire, 20, duration: 3000, durationCanChange: 1);
        var caster = Actor();
        caster.battleData.accessorys.Add(Accessory(AccessroyType.AddBuffTime, "101", "500"));
        caster.battleData.accessorys.Add(Accessory(AccessroyType.AddSustainBuffTime, "200"));
        // This accessory is for 102 and does not match the buff, so its 9000 must stay out of the
        // sum.
        caster.battleData.accessorys.Add(Accessory(AccessroyType.AddBuffTime, "102", "9000"));
        var actor = Actor(buff101: 0);
        actor.battleData.equipTalentBuffTime = (Fix64)1 / 10;

        actor.AddBuff(caster, 1020, 100);

        var thousand = (Fix64)1000;
        // Flat additions come before the factors, and the factors are summed, not multiplied: (3 +
        // 0.5) * (1 + 0.2 + 0.1) = 4.55 s. The value is built with the same kind of fixed-point
        // steps, since the comparison is exact and rounding counts.
        var expected = (((Fix64)3000 / thousand) + ((Fix64)500 / thousand)) * (Fix64.One + ((Fix64)200 / thousand) + ((Fix64)1 / 10));
        Assert.Equal(expected, actor.battleData.buffValues[1020].lifeTime);
    }

    // The duration in milliseconds and the update in which the buff ends.
    [Theory]
    [InlineData(3000u, 101)]
    [InlineData(0u, 1)]
    [InlineData(30u, 2)]
    [InlineData(1000u, 34)]
    public void ABuffEndsInTheUpdateThatTakesItsLifeBelowZero(uint duration, int endingUpdate)
    {
        // A frame is a hair less than 0.03 s. After 100 frames a 3000 ms life still has a trace
        // left, so the 101st update ends it; likewise 30 ms takes 2 updates. A life of 0 drops
        // below zero in the first.
        Row(1030, BuffType.Fear, 30, duration: duration);
        var actor = Actor();
        actor.AddBuff(null, 1030, 100);
        var buff = actor.battleData.buffValues[1030];

        var updates = 0;
        // The cap of 1000 turns a buff that never ends into a failed comparison instead of an
        // endless loop.
        while (actor.battleData.buffList.Count > 0 && updates < 1000)
        {
            Step(buff);
            updates++;
        }

        Assert.Equal(endingUpdate, updates);
        Assert.True(buff.isRemove);
        Assert.DoesNotContain(buff, GameData.logicObjects);
    }

    [Fact]
    public void IntervalsActInTheFirstUpdateAndThenOnceTheClockIsAtOrPastTheNextTime()
    {
        Row(1031, BuffType.ReEnergy, 31, duration: 3000, interval: 500, p1: 4);
        var journal = new List<string>();
        var actor = Actor(new JournalActor("hero", journal));
        actor.AddBuff(null, 1031, 100);
        var buff = actor.battleData.buffValues[1031];

        var acted = new List<int>();
        for (var update = 1; update <= 101; update++)
        {
            var before = journal.Count;
            Step(buff);
            if (journal.Count > before)
            {
                acted.Add(update);
            }
        }

        // 500 ms is about 16.7 frames, so the next action falls 17 updates after the last: 1, 18,
        // 35 and so on. The one after 86 would be 103, past the end of the loop.
        Assert.Equal([1, 18, 35, 52, 69, 86], acted);

        // Exactly at the next time counts as due.
        Row(1032, BuffType.ReEnergy, 32, duration: 3000, interval: 500, p1: 4);
        actor.AddBuff(null, 1032, 100);
        var exact = actor.battleData.buffValues[1032];
        exact.damageTime = GameData.gameLogicRunTime;
        journal.Clear();
        exact.UpdateLogic();
        Assert.Equal(["hero energy 4"], journal);
    }

    [Fact]
    public void AControlCooldownClosesTheGroupUpToAndIncludingSixSeconds()
    {
        // The third argument puts 1040 in group 4, the group of 1004, so the cooldown left by one
        // buff must also refuse the other.
        Row(1040, BuffType.Fear, 4, duration: 1000);
        var actor = Actor();
        actor.AddBuff(null, 1004, 100);
        actor.DeleteBuff(1004);
        var ended = GameData.gameLogicRunTime;
        Assert.Equal(ended, actor.battleData.controlBuffCd[4]);

        GameData.gameLogicRunTime = ended + 6;
        actor.AddBuff(null, 1040, 100);
        actor.AddBuff(null, 1004, 100);
        Assert.Empty(actor.battleData.buffList);

        // In logic frames: 200 frames are a hair short of 6 s, the 201st is past them.
        GameData.gameLogicRunTime = ended;
        // The buff is offered again in each frame, so the count stops at the first frame in which
        // the cooldown lets it in.
        var frames = 0;
        while (actor.battleData.buffList.Count == 0 && frames < 400)
        {
            GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
            frames++;
            actor.AddBuff(null, 1004, 100);
        }

        Assert.Equal(201, frames);
    }

    [Fact]
    public void AccessoryDrawsComeAtTheAdmissionCasterLastToFirstThenTargetFirstToLast()
    {
        Row(1050, BuffType.Fear, 50);
        Row(1051, BuffType.HitBreak, 51);
        Row(1052, BuffType.HitBreak, 52);
        Row(1053, BuffType.HitBreak, 53);
        Row(1054, BuffType.HitBreak, 54);
        var journal = new List<string>();
        var caster = Actor(new JournalActor("caster", journal));
        var target = Actor(new JournalActor("target", journal));
        caster.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffToCasterAddBuff, "117", "1051", "10000"));
        caster.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffToCasterAddBuff, "117", "1052", "10000"));
        // No match for 999 means no draw either: the first number drawn belongs to 1052, the
        // accessory before it.
        caster.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffToCasterAddBuff, "999", "1052", "10000"));
        target.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffDoAddBuff, "5|117", "1053", "10000"));
        // A chance of 0 adds nothing but still uses up a number, which is why the journal jumps
        // from 3 draws to 5. Skipping the draw here would shift the random numbers that follow it.
        target.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffDoAddBuff, "117", "1054", "0"));
        target.battleData.accessorys.Add(Accessory(AccessroyType.BeAddBuffDoAddBuff, "117", "1054", "10000"));

        target.AddBuff(caster, 1050, 100);

        Assert.Equal(
            ["target 1050 draws 0", "caster 1052 draws 1", "caster 1051 draws 2", "target 1053 draws 3", "target 1054 draws 5"],
            journal);
        Assert.Equal(5, SRandom.instance!.Draws);
        Assert.Equal("1052 1051", Ids(caster));
        Assert.Equal("1050 1053 1054", Ids(target));
        // In a reaction the roles turn round: the actor that was hit counts as the caster of what
        // its attacker receives.
        Assert.Same(target, caster.battleData.buffValues[1051].caster);
    }

    /// <summary>
    /// Figures pair with ids by position. With "40|40" the third 1001 counts 100, so the build-up
    /// reaches 180 and admits the buff, while two ids stop at 80. Empty ids between bars are
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("1011|1003", "", "1011 1003")]
    [InlineData("1001|1001|1001", "40|40", "1001")]
    [InlineData("1001|1001", "40|40", "")]
    [InlineData("1001||1003|", "", "1001 1003")]
    [InlineData("1050|1051|1052|1053|1054|1055|1056|1057|1058|1059", "0", "1051 1052 1053 1054 1055 1056 1057 1058 1059")]
    public void TheListFormTakesAnyNumberOfIdsAndAMissingFigureCounts100(string ids, string figures, string active)
    {
        for (uint id = 1050; id < 1060; id++)
        {
            // Only 1050 is a fire buff, so its figure of 0 keeps it out. Each of the others has a
            // group of its own, so none pushes another out.
            Row(id, id == 1050 ? BuffType.Fire : BuffType.Fear, id);
        }

        var actor = Actor();
        actor.AddBuff(null, ids, figures);

        Assert.Equal(active, Ids(actor));
    }
}
