using System.Globalization;
using ContentBuilder;
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>Repeated table texts share one text object; every text still reads as its bytes decode.</summary>
public sealed class TextPoolTests : GameTest
{
    [Fact]
    public void RepeatedTextsAreSharedAndEveryTextReadsAsWritten()
    {
        string[] common = ["0", "1_50|3001_1", new string('a', 48), new string('b', 49), "苔藓", "fx_rock_explode"];
        var w = new TableWriter();
        var expected = new List<string>();
        for (var i = 0; i < 30000; i++)
        {
            // Far more distinct texts than the pool holds, between the repeated ones.
            var text = i % 2 == 0 ? "v" + i.ToString(CultureInfo.InvariantCulture) : common[i % common.Length];
            w.U32((uint)i).Str(text).EndRecord();
            expected.Add(text);
        }

        ReadTable(ParameterCFG.Instance, w.ToArray());

        Assert.Equal(expected, ParameterCFG.items.Values.Select(v => v.Value));
        var zeros = ParameterCFG.items.Values.Where(v => v.Value == "0").Select(v => v.Value).ToList();
        Assert.All(zeros, z => Assert.Same(zeros[0], z));
        var longOnes = ParameterCFG.items.Values.Where(v => v.Value.Length == 49).Select(v => v.Value).ToList();
        Assert.NotSame(longOnes[0], longOnes[1]); // too long to pool: a text of its own, still equal
    }
}
