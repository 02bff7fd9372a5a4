/*
 * Checks that MonsterRows.Check finds a text a monster could not use and reports where it stands.
 * Each faulty case starts from tables that pass, spoils one row or parameter and expects a
 * TableReadException, returned and not thrown, that names the table and the field. A second test
 * fixes the one gap that is let through, and a third reads the sample content and makes the class
 * of each skill its monsters name. The tables are static, so rows are written straight into them
 * before the check runs.
 */
using Game.Config;
using Game.Monsters;
using Game.Skills;
using Game.Tests.Config;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>The texts the monsters read are checked when the tables are read, naming the table, the row and the field.</summary>
public sealed class MonsterRowTests : GameTest
{
    /// <summary>
    /// The first text picks the branch of the switch that spoils the tables; the other two are the
    /// table and field the report must name. A new fault needs both a case here and a branch there.
    /// </summary>
    [Theory]
    [InlineData("skills", "Actor", "Skills")]
    [InlineData("deadSkill", "Actor", "DeadSkill")]
    [InlineData("fuse", "Actor", "ParameterValue")]
    [InlineData("buffs", "Actor", "ParameterValue")]
    [InlineData("weakness", "Actor", "WeaknessAttribute")]
    [InlineData("release", "SkillLevel", "Buff")]
    [InlineData("tuning", "Parameter", "Value")]
    [InlineData("boss shield", "Actor", "ParameterValue")]
    [InlineData("boss skills", "Actor", "Skills")]
    [InlineData("boss casts", "Parameter", "Value")]
    [InlineData("boss weakness", "Parameter", "Value")]
    [InlineData("pet cap", "Parameter", "Value")]
    [InlineData("mage skills", "Actor", "Skills")]
    [InlineData("mage burst", "Parameter", "Value")]
    [InlineData("chicken speed", "Parameter", "Value")]
    [InlineData("chicken charge", "SkillLevel", "SkillSubType")]
    [InlineData("slime skills", "Actor", "Skills")]
    [InlineData("slime bear portion", "Parameter", "Value")]
    [InlineData("slime bear number", "Parameter", "Value")]
    [InlineData("slime stay", "Parameter", "Value")]
    [InlineData("sacrifice buffs", "Parameter", "Value")]
    public void ATextAMonsterCannotReadStopsTheLoad(string fault, string table, string field)
    {
        SkillLevelCFG.items["5001_1"] = new SkillLevelVo { Id = 5001, Level = 1 };
        ActorRow(1, type: 1, skills: "nothing_1"); // heroes are not monsters: not checked here
        ActorRow(101, skills: "5001_1").DeadSkill = "5001_1";
        // The tables must pass before they are spoiled, or the report at the end could come from
        // the starting rows and not from the fault.
        Assert.Null(MonsterRows.Check());

        switch (fault)
        {
            case "skills":
                // The first key has a row and the second has none, so one missing key is enough to
                // refuse the list.
                ActorRow(102, skills: "5001_1,5002_1");
                break;
            case "deadSkill":
                // This key has no level part, so its form is wrong; 7777_1 in the next test is
                // well formed and passes even without a row.
                ActorRow(102).DeadSkill = "5001";
                break;
            case "fuse":
                // A fuse has to be a whole number: 300 is used elsewhere, while 1.5 is refused.
                ActorRow(102, monsterType: 23).ParameterValue = "1.5";
                break;
            case "buffs":
                // The list is split at the bar and each part is read, so a good first part does
                // not save a bad second one.
                ActorRow(102, monsterType: 26).ParameterValue = "101|x";
                break;
            case "weakness":
                ActorRow(102, monsterType: 11).WeaknessAttribute = "1,2";
                break;
            case "release":
                SkillLevelCFG.items["5003_1"] = new SkillLevelVo { Id = 5003, Level = 1, SkillType = 38, Buff = "" };
                break;
            case "tuning":
                Param("183", "2s");
                break;
            case "boss shield":
                ActorRow(102, monsterType: 1011, skills: "5001_1,5001_1").ParameterValue = "";
                break;
            case "boss casts":
                Param("64", "two");
                break;
            case "boss weakness":
                Param("61", "108|x");
                break;
            case "pet cap":
                Param("235", "four");
                break;
            case "mage skills":
                // Both keys have a row, so it is the list itself that does not suit this kind, not
                // a missing skill.
                ActorRow(102, monsterType: 2010, skills: "5001_1,5001_1");
                break;
            case "mage burst":
                Param("74", "three");
                break;
            case "chicken speed":
                Param("176", "1200|800");
                break;
            case "chicken charge":
                // The row is complete as a skill; only this subtype is refused, so the report
                // names the subtype field of the skill table and no actor.
                SkillLevelCFG.items["5004_1"] = new SkillLevelVo { Id = 5004, Level = 1, SkillType = 20202, SkillSubType = 4 };
                break;
            case "boss skills":
                ActorRow(102, monsterType: 1010, skills: "5001_1,5001_1").ParameterValue = "300";
                break;
            case "slime skills":
                // Seven keys that can all be found are still refused, which again tests the shape
                // of the list and not the look-up.
                ActorRow(102, monsterType: 9010, skills: "5001_1,5001_1,5001_1,5001_1,5001_1,5001_1,5001_1");
                break;
            case "slime bear portion":
                // This fault and the next cover the two halves of one parameter: here the second
                // number is missing, there it is present but not a number.
                Param("233", "400");
                break;
            case "slime bear number":
                Param("233", "300|x");
                break;
            case "sacrifice buffs":
                Param("163", "108");
                break;
            case "slime stay":
                Param("234", "10s");
                break;
        }

        // IsType also fails on null, so a fault that the check overlooks fails here and not at the
        // comparison below.
        var broken = Assert.IsType<TableReadException>(MonsterRows.Check());
        Assert.Equal((table, field), (broken.Table, broken.Field));
        // The index must point at a record, so that the report leads to the row as well as to the
        // table and field.
        Assert.True(broken.RecordIndex >= 0);
    }

    [Fact]
    public void ADeathSkillKeyWithoutARowIsAllowedAndCastsNothing()
    {
        ActorRow(101).DeadSkill = "7777_1";
        Assert.Null(MonsterRows.Check());
    }

    [Fact]
    public void TheSampleContentHasAMonsterOfEveryKindWhoseSkillsAllMakeTheirClass()
    {
        // ReadAll fills the static tables that the rest of the test reads, so its success has to
        // be known first.
        Assert.True(ConfigTestData.ReadAll(ConfigTestData.SampleFiles()).Success);
        var rows = ActorCFG.items.Values.Where(r => r.Id is >= 1000 and < 1500).ToList();
        // The numbers 1 to 29 and five more make 34 kinds. Both sides are sorted and repeats
        // removed, so several rows may share a kind, but a missing or an unlisted kind fails.
        uint[] kinds = [.. Enumerable.Range(1, 29).Select(i => (uint)i), 3010, 3020, 3030, 3040, 9001];
        Assert.Equal(kinds.Order(), rows.Select(r => r.MonsterType).Distinct().Order());
        foreach (var row in rows)
        {
            var keys = ActorRules.SkillKeys(row);
            // The death skill stands in a field of its own, outside the list of skill keys, and
            // may be empty, so it is added only when there is one.
            if (row.DeadSkill.Length > 0)
            {
                keys.Add(row.DeadSkill);
            }

            foreach (var key in keys)
            {
                var skill = SkillLevelCFG.items[key];
                // Create gives null for a type and subtype without a class, and the message names
                // the actor and key because the loop covers many rows.
                Assert.True(SkillFactory.Create(skill.SkillType, skill.SkillSubType) != null, $"actor {row.Id} skill {key}");
            }
        }
    }
}
