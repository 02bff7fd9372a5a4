using Game.Battle;
using static Game.Tests.Battle.BuffFixture;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Battle;

/// <summary>The sample buff rows work together: reactions, follow-ups and the frozen heal's way out.</summary>
public sealed class SampleBuffContentTests : GameTest
{
    public SampleBuffContentTests()
    {
        SRandom.SetSeed(3);
        var result = ReadAll(SampleFiles());
        Assert.True(result.Success, result.Message);
    }

    private static void RunOut(ActorBase actor, uint id)
    {
        var buff = actor.battleData.buffValues[id];
        for (var i = 0; i < 2000 && !buff.isRemove; i++)
        {
            Step(buff);
        }
    }

    // Buffs applied in order (figure 100 each) and the buffs active afterwards.
    [Theory]
    [InlineData("101 103", "30101")]
    [InlineData("103 101", "30101")]
    [InlineData("102 103", "104")]
    [InlineData("102 101", "102")]
    [InlineData("101 102", "113")]
    public void Reactions(string applied, string active)
    {
        var actor = Actor();
        actor.AddBuff(null, applied.Replace(' ', '|'), "");
        Assert.Equal(active, Ids(actor));
    }

    [Theory]
    [InlineData(10201u, "103", false)]
    [InlineData(15201u, "30201", false)]
    [InlineData(15401u, "30501", true)] // the thaw follow-up holds the frozen heal's immunity until it ends
    public void FollowUps(uint first, string then, bool immune)
    {
        var actor = Actor();
        actor.AddBuff(Actor(), first, 100);
        RunOut(actor, first);

        Assert.Equal(then, Ids(actor));
        Assert.Equal(immune, actor.battleData.isImmune);
        Assert.False(actor.battleData.isFrozen);

        RunOut(actor, uint.Parse(then, System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(actor.battleData.isImmune);
    }
}
