using Game.Battle;

namespace Game.Tests.Battle;

public sealed class SlotMapTests
{
    // Each step is "+key" (add), "-key" (remove) or "=key" (replace the value); the walk after the steps is expected.
    [Theory]
    [InlineData("+1 +2 +3", "1 2 3")]
    [InlineData("+1 +2 +3 -2 +4", "1 4 3")]
    [InlineData("+1 +2 +3 -1 -3 +5 +6", "6 2 5")]
    [InlineData("+1 +2 -1 -2 +3 +4 +5", "4 3 5")]
    [InlineData("+1 +2 +3 =1 -2 =3", "1 3")]
    [InlineData("+1 -1 +1", "1")]
    public void WalksInSlotOrder(string steps, string walk)
    {
        var map = new SlotMap<uint, string>();
        foreach (var step in steps.Split(' '))
        {
            var key = uint.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case '+':
                    map.Add(key, "v" + key);
                    break;
                case '-':
                    Assert.True(map.Remove(key));
                    break;
                default:
                    map[key] = "w" + key;
                    break;
            }
        }

        Assert.Equal(walk, string.Join(' ', map.Select(e => e.Key)));
        Assert.Equal(map.Select(e => e.Key).Count(), map.Count);
    }

    [Fact]
    public void ClearForgetsFreedSlotsAndMissingKeysFail()
    {
        var map = new SlotMap<uint, int> { { 1, 10 }, { 2, 20 } };
        map.Remove(1);
        map.Clear();
        map[7] = 70;
        map[8] = 80;
        Assert.Equal([7u, 8u], map.Select(e => e.Key));
        Assert.False(map.Remove(1));
        Assert.Throws<KeyNotFoundException>(() => map[1]);
        Assert.Throws<ArgumentException>(() => map.Add(7, 0));
        Assert.Equal(80, map[8]);
    }
}
