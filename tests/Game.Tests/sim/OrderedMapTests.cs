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

    /// <summary>Scripts that take a map past the length up to which it is read by a walk and back below it, by adds,
    /// replacements, removals, clears and a compaction: after every step each key reads, counts and walks as in a
    /// plain list of pairs. "+k" adds or replaces k, "-k" removes it, "c" clears, "+a-b" adds a to b one by one.</summary>
    [Theory]
    [InlineData("+1 +2 +3 +4 +5 +6 -6 -5 +5 +9 -1 +1")]
    [InlineData("+1 +2 +3 -2 +4 +5 -4 +2 -5 +4")]
    [InlineData("+1 +2 +3 +4 +5 c +3 +1 +2 +4 +5 +6 -3 -1 -2 -4 -5 -6 +7")]
    [InlineData("+1 +2 +3 +4 +5 -2 +2 -1 +1 -5 -4 -3 +3 +1 c +1")]
    [InlineData("+0-29 -0-27 +30 +31 -28 +1 +2 +3 +4 -30 -31")]
    [InlineData("+0-3 -3 -2 +5 +6 +7 -0 -1 -5 -6 -7 +8")]
    public void AMapCrossingItsWalkLimitEitherWayReadsAsAListOfPairs(string script)
    {
        var map = new OrderedMap<uint, uint>();
        var model = new List<(uint Key, uint Value)>();
        var value = 100u;
        foreach (var step in script.Split(' '))
        {
            if (step == "c")
            {
                map.Clear();
                model.Clear();
            }
            else
            {
                var range = step[1..].Split('-');
                var from = uint.Parse(range[0]);
                var to = range.Length > 1 ? uint.Parse(range[1]) : from;
                for (var key = from; key <= to; key++)
                {
                    var at = model.FindIndex(p => p.Key == key);
                    if (step[0] == '+')
                    {
                        map[key] = ++value;
                        if (at >= 0)
                        {
                            model[at] = (key, value);
                        }
                        else
                        {
                            model.Add((key, value));
                        }
                    }
                    else
                    {
                        Assert.True(map.Remove(key));
                        model.RemoveAt(at);
                    }
                }
            }

            Assert.Equal(model.Count, map.Count);
            Assert.Equal(model, map.Select(e => (e.Key, e.Value)));
            for (var key = 0u; key < 34; key++)
            {
                var at = model.FindIndex(p => p.Key == key);
                Assert.Equal(at >= 0, map.TryGetValue(key, out var found));
                Assert.Equal(at >= 0 ? model[at].Value : 0, found);
                Assert.Equal(at >= 0, map.ContainsKey(key));
            }

            // A present key is not added again, and an absent one is not removed.
            Assert.True(model.Count == 0 || !map.TryAdd(model[0].Key, 0));
            Assert.False(map.Remove(99));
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
