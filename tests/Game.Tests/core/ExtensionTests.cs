/*
 * Checks the Foreach extension: it runs an action on each element in the sequence's own order, and
 * when the action throws it closes the enumerator and lets the exception through.
 */
using System.Collections;
using Game.Core;

namespace Game.Tests.Core;

public sealed class ExtensionTests
{
    [Fact]
    public void ForeachVisitsAListAndAMapInTheirOwnOrderAndAnEmptySequenceNotAtAll()
    {
        var seen = new List<string>();
        new List<string> { "b", "a", "c" }.Foreach(seen.Add);
        Assert.Equal(["b", "a", "c"], seen);

        // The keys go in as z, then y, so sorting would be noticed.
        var map = new OrderedMap<string, int> { ["z"] = 1, ["y"] = 2 };
        seen.Clear();
        map.Foreach(pair => seen.Add(pair.Key + pair.Value));
        Assert.Equal(["z1", "y2"], seen);

        seen.Clear();
        Array.Empty<string>().Foreach(seen.Add);
        Assert.Empty(seen);
    }

    /// <summary>
    /// The action logs 2 before it throws, so 2 is in the list and 3 is not reached.
    /// </summary>
    [Fact]
    public void AFailingActionStopsTheWalkClosesItAndReachesTheCaller()
    {
        var source = new TrackedSequence([1, 2, 3]);
        var seen = new List<int>();
        Assert.Throws<InvalidOperationException>(() => source.Foreach(i =>
        {
            seen.Add(i);
            if (i == 2)
            {
                throw new InvalidOperationException();
            }
        }));

        Assert.Equal([1, 2], seen);
        Assert.True(source.Closed);
    }

    private sealed class TrackedSequence(int[] items) : IEnumerable<int>
    {
        public bool Closed { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                foreach (var item in items)
                {
                    yield return item;
                }
            }
            finally
            {
                // An iterator's finally block runs at the end or on disposal, so after an early
                // stop Closed proves that the enumerator was disposed.
                Closed = true;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
