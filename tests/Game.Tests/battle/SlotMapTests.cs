/*
 * Checks the order in which SlotMap walks its keys, and what its look-ups, removals and Clear
 * give. The order is by slot, not by key or time of adding: a removed key leaves a hole, the next
 * new key takes the hole freed last, and a new slot is made only when no hole is left. Short
 * scripted cases pin that rule, one test covers Clear and the failing calls, and a long seeded run
 * compares the map with a plain list of slots and a stack of freed indexes.
 */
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
        // In "+1 +2 +3 -1 -3 +5 +6" slot 0 is freed first and slot 2 second, so 5 goes to slot 2
        // and 6 to slot 0, and the walk reads 6 2 5.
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
                // Replacing a present key must leave it in its slot, so "=1" and "=3" do not alter
                // the walk.
                default:
                    map[key] = "w" + key;
                    break;
            }
        }

        Assert.Equal(walk, string.Join(' ', map.Select(e => e.Key)));
        // Count must leave out the holes, so it is compared with the number of entries the walk
        // yields.
        Assert.Equal(map.Select(e => e.Key).Count(), map.Count);
    }

    [Fact]
    public void ClearForgetsFreedSlotsAndMissingKeysFail()
    {
        var map = new SlotMap<uint, int> { { 1, 10 }, { 2, 20 } };
        // This leaves slot 0 free when Clear runs. The walk 7, 8 below then shows that filling
        // starts over in the order of adding.
        map.Remove(1);
        map.Clear();
        Assert.Equal(0, map.Count);
        map[7] = 70;
        map[8] = 80;
        Assert.Equal([7u, 8u], map.Select(e => e.Key));
        Assert.Equal(2, map.Count);
        // Key 1 was in the map before, so these calls also show that nothing of it is left. Remove
        // answers false, while reading a missing key and adding a present one throw.
        Assert.False(map.Remove(1));
        Assert.Throws<KeyNotFoundException>(() => map[1]);
        Assert.Throws<ArgumentException>(() => map.Add(7, 0));
        // The failed calls above must leave the other entries as they were.
        Assert.Equal(80, map[8]);
    }
    /// <summary>Seeded adds, replacements, removals and look-ups on maps of few and of many keys (few slots are read by a
    /// walk, more by the index) give what a plain model of slots gives: the same answers and values, the same walk,
    /// and the slot view the hit's scans read walks the same entries.</summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(30, 3)]
    public void LookUpsAndWalksMatchAModelOfSlots(int keys, int seed)
    {
        var random = new Random(seed);
        var map = new SlotMap<uint, int>();
        // The model: the index in this list is the slot number, and freed holds the holes with the
        // latest on top.
        var slots = new List<(bool Used, uint Key, int Value)>();
        var freed = new Stack<int>();
        for (var step = 0; step < 20_000; step++)
        {
            var key = (uint)random.Next(keys);
            var value = random.Next();
            // Used has to be tested too: an emptied slot is reset to default, whose key 0 is also
            // a real key of this run.
            var at = slots.FindIndex(x => x.Used && x.Key == key);
            // Of six equally likely draws, two set a value, one removes and three look up.
            switch (random.Next(6))
            {
                case 0 or 1:
                    map[key] = value;
                    if (at >= 0)
                    {
                        slots[at] = (true, key, value);
                    }
                    else if (freed.TryPop(out var slot))
                    {
                        slots[slot] = (true, key, value);
                    }
                    else
                    {
                        slots.Add((true, key, value));
                    }

                    break;
                case 2:
                    Assert.Equal(at >= 0, map.Remove(key));
                    if (at >= 0)
                    {
                        slots[at] = default;
                        freed.Push(at);
                    }

                    break;
                default:
                    Assert.Equal(at >= 0, map.ContainsKey(key));
                    Assert.Equal(at >= 0, map.TryGetValue(key, out var found));
                    if (at >= 0)
                    {
                        Assert.Equal(slots[at].Value, found);
                        Assert.Equal(slots[at].Value, map[key]);
                    }
                    else
                    {
                        // The indexer throws for an absent key, where TryGetValue only answers
                        // false.
                        Assert.Throws<KeyNotFoundException>(() => map[key]);
                    }

                    break;
            }

            // The full walk is compared at every 89th step, starting with step 0, as doing it at
            // all 20,000 would cost far more.
            if (step % 89 == 0)
            {
                var live = slots.Where(x => x.Used).Select(x => (x.Key, x.Value)).ToList();
                Assert.Equal(live, map.Select(e => (e.Key, e.Value)));
                var viewed = new List<(uint, int)>();
                // Slots shows the holes as well, so a reader has to skip those not Used to get the
                // same entries as the walk.
                foreach (var slot in map.Slots)
                {
                    if (slot.Used)
                    {
                        viewed.Add((slot.Key, slot.Value));
                    }
                }

                Assert.Equal(live, viewed);
                Assert.Equal(live.Count, map.Count);
            }
        }
    }
}
