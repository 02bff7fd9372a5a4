using System.Reflection;
using System.Text.RegularExpressions;
using Game.Battle;
using Game.Config;
using Game.Tests.Config;
using static Game.Tests.Battle.BuffFixture;

namespace Game.Tests.Battle;

/// <summary>The look-up of a held buff by kind against a plain walk of the slots, whatever changed the buffs.</summary>
public sealed class BuffKindLookupTests : GameTest
{
    // Kinds in pairs 64 apart (and one 128 apart), so that kinds folded onto one bit are asked of actors holding the
    // other; 999 is held by nobody.
    private static readonly uint[] Kinds =
    [
        (uint)BuffType.Sleep, (uint)BuffType.BecomeBigOrSmall,
        (uint)BuffType.Frozen, (uint)BuffType.CanotAddBuff,
        (uint)BuffType.Wet, (uint)BuffType.Wet + 64, (uint)BuffType.Wet + 128,
        (uint)BuffType.AddSpeed, 999,
    ];

    private static BuffDataVo? Walked(ActorBase actor, uint kind)
    {
        foreach (var entry in actor.battleData.buffValues)
        {
            if (entry.Value.buffVo.Type == kind)
            {
                return entry.Value;
            }
        }

        return null;
    }

    private static void AgreesWithTheWalk(ActorBase actor, string step)
    {
        foreach (var kind in Kinds)
        {
            var expected = Walked(actor, kind);
            var found = actor.GetBuffByType((BuffType)kind);
            Assert.True(ReferenceEquals(expected, found), $"after {step}: kind {kind}");
            Assert.Equal(expected != null, actor.HasBuffType((BuffType)kind));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBuffOfAKindIsTheFirstOfItInSlotOrderAfterEveryChangeOfTheBuffs(int seed)
    {
        var rows = new List<BuffVo>();
        for (var i = 0; i < Kinds.Length - 1; i++)
        {
            // Two rows of each kind, so that the first one held in slot order is what is asked for.
            rows.Add(Row((uint)(3000 + (2 * i)), (BuffType)Kinds[i], (uint)(30 + i)));
            rows.Add(Row((uint)(3001 + (2 * i)), (BuffType)Kinds[i], (uint)(60 + i)));
        }

        var actor = Actor();
        var other = new BattleData();
        var random = new Random(seed);
        AgreesWithTheWalk(actor, "nothing");
        for (var step = 0; step < 400; step++)
        {
            var data = actor.battleData;
            var row = rows[random.Next(rows.Count)];
            string what;
            switch (random.Next(10))
            {
                case < 4:
                    // Put in as a saved run's buffs are, or a held one given a new record in its own slot.
                    data.buffValues[row.Id] = new BuffDataVo { buffVo = row };
                    what = $"setting {row.Id}";
                    break;
                case < 7:
                    data.buffValues.Remove(row.Id);
                    what = $"removing {row.Id}";
                    break;
                case 7:
                    data.buffValues.Clear();
                    what = "clearing";
                    break;
                case 8:
                    // Another record whose map may stand at the very version this one's stands at.
                    (actor.battleData, other) = (other, actor.battleData);
                    what = "a record swap";
                    break;
                default:
                    AgreesWithTheWalk(actor, $"step {step} before asking again");
                    what = "asking twice";
                    break;
            }

            AgreesWithTheWalk(actor, $"step {step}: {what}");
        }
    }

    [Fact]
    public void BuffsAdmittedAndDeletedThroughTheGateAreFoundByKindAtOnce()
    {
        StandardRows();
        var actor = Actor();
        Assert.Null(actor.GetBuffByType(BuffType.AddSpeed));
        actor.AddBuff(null, 1011, 100);
        Assert.Same(actor.battleData.buffValues[1011], actor.GetBuffByType(BuffType.AddSpeed));
        Assert.Null(actor.GetBuffByType(BuffType.Wet));
        actor.AddBuff(null, 1002, 100);
        Assert.Same(actor.battleData.buffValues[1002], actor.GetBuffByType(BuffType.Wet));
        actor.DeleteBuff(1011);
        Assert.Null(actor.GetBuffByType(BuffType.AddSpeed));
        Assert.Same(actor.battleData.buffValues[1002], actor.GetBuffByType(BuffType.Wet));

        // A kind sharing a bit with a held one is still absent.
        Assert.Null(actor.GetBuffByType((BuffType)((uint)BuffType.Wet + 64)));
    }

    [Fact]
    public void ARecordSwappedInIsAskedAfreshThoughItsBuffsChangedAsOftenAsTheOldOnes()
    {
        StandardRows();
        var actor = Actor();
        var wet = new BattleData();
        wet.buffValues[1002] = new BuffDataVo { buffVo = BuffCFG.items["1002"] };
        actor.battleData.buffValues[1011] = new BuffDataVo { buffVo = BuffCFG.items["1011"] };
        Assert.NotNull(actor.GetBuffByType(BuffType.AddSpeed));
        Assert.Null(actor.GetBuffByType(BuffType.Wet));

        actor.battleData = wet;
        Assert.Same(wet.buffValues[1002], actor.GetBuffByType(BuffType.Wet));
        Assert.Null(actor.GetBuffByType(BuffType.AddSpeed));
    }
    // A damage stage skips its buff walk when the actor holds no kind of its mask, so a case its switch gains without
    // the mask gaining its kind would never run for an actor holding only that kind: each mask is exactly its cases.
    [Theory]
    [InlineData("ActorBase.SkillDamage.cs", "SkillBuffs", "SkillBuffKinds")]
    [InlineData("ActorBase.Intake.cs", "CasterModifiers", "CasterModifierKinds")]
    [InlineData("ActorBase.Intake.cs", "ElementShields", "ElementShieldKinds")]
    [InlineData("ActorBase.IntakeTotal.cs", "GeneralShields", "GeneralShieldKinds")]
    public void EachDamageStagesKindMaskHoldsTheKindsItsCasesNameAndNoOther(string file, string stage, string mask)
    {
        var source = File.ReadAllText(Path.Combine(ConfigTestData.RepoRoot, "src", "Game", "battle", "damage", file));
        var body = Regex.Match(source, @"\n    private \w+ " + stage + @"\(.*?\n    }\n", RegexOptions.Singleline);
        Assert.True(body.Success, stage + " not found in " + file);
        Assert.DoesNotContain("default:", body.Value);

        var named = Regex.Matches(body.Value, @"case BuffType\.(\w+)\s*:").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(named);
        var expected = named.Aggregate(0UL, (bits, name) => bits | (1UL << (int)((uint)Enum.Parse<BuffType>(name) & 63)));
        var field = typeof(ActorBase).GetField(mask, BindingFlags.NonPublic | BindingFlags.Static);
        Assert.NotNull(field);
        Assert.Equal(expected, (ulong)field.GetRawConstantValue()!);
    }
}
