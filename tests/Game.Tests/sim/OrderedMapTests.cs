namespace Game.Tests.Sim;

public sealed class OrderedMapTests
{
    /// <summary>Seeded adds, replacements, removals, clears and look-ups on small and growing maps (short ones are
    /// read by a walk of their entries, longer ones by their index) give what a plain list of pairs gives: the same
    /// answers, the same values, the same walk order.</summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(40, 3)]
    public void LookUpsAndWalksMatchAListOfPairsAcrossAnyMixOfChanges(int keys, int seed)
    {
        var random = new Random(seed);
        var map = new OrderedMap<uint, uint>();
        var model = new List<(uint Key, uint Value)>();
        for (var step = 0; step < 20_000; step++)
        {
            var key = (uint)random.Next(keys);
            var value = (uint)random.Next();
            var at = model.FindIndex(p => p.Key == key);
            switch (random.Next(8))
            {
                case 0 or 1:
                    map[key] = value;
                    if (at >= 0)
                    {
                        model[at] = (key, value);
                    }
                    else
                    {
                        model.Add((key, value));
                    }

                    break;
                case 2:
                    Assert.Equal(at < 0, map.TryAdd(key, value));
                    if (at < 0)
                    {
                        model.Add((key, value));
                    }

                    break;
                case 3:
                    Assert.Equal(at >= 0, map.Remove(key));
                    if (at >= 0)
                    {
                        model.RemoveAt(at);
                    }

                    break;
                case 4 when random.Next(40) == 0:
                    map.Clear();
                    model.Clear();
                    break;
                default:
                    Assert.Equal(at >= 0, map.ContainsKey(key));
                    Assert.Equal(at >= 0, map.TryGetValue(key, out var found));
                    if (at >= 0)
                    {
                        Assert.Equal(model[at].Value, found);
                        Assert.Equal(model[at].Value, map[key]);
                    }
                    else
                    {
                        Assert.Throws<KeyNotFoundException>(() => map[key]);
                    }

                    break;
            }

            Assert.Equal(model.Count, map.Count);
            if (step % 97 == 0)
            {
                Assert.Equal(model, map.Select(e => (e.Key, e.Value)));
            }
        }
    }

    [Fact]
    public void AMapWithItsOwnKeyComparerIsReadByIt()
    {
        var map = new OrderedMap<int, string>(new ModTen()) { [3] = "three" };
        Assert.True(map.ContainsKey(13));
        Assert.Equal("three", map[23]);
        map[33] = "again";
        Assert.Equal([new KeyValuePair<int, string>(33, "again")], map);
    }

    private sealed class ModTen : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x % 10 == y % 10;

        public int GetHashCode(int obj) => obj % 10;
    }
}
