using Game.Core;

namespace Game.Tests.Core;

/// <summary>Value payloads raised often reach their listeners in shared boxes on each of the bus's three paths, so
/// raising one makes no box; larger numbers still arrive as their value.</summary>
public sealed class EventBoxesTests : GameTest
{
    [Fact]
    public void FlagsAndSmallWholeNumbersAreDeliveredInSharedBoxesOnEveryPath()
    {
        var seen = new List<object?>();
        EventSystem.AddEvent("BoxProbe", e => seen.Add(e.data));
        for (var round = 0; round < 2; round++)
        {
            EventSystem.DispatchBattleInstant("BoxProbe", 3u);
            EventSystem.DispatchBattleEvent("BoxProbe", -2);
            EventSystem.DispatchEvent("BoxProbe", false);
            EventSystem.DispatchEvent("BoxProbe", 70_000u);
            EventSystem.UpdateLogic();
            EventSystem.Update();
        }

        Assert.Equal([3u, -2, false, 70_000u, 3u, -2, false, 70_000u], seen);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(seen[i], seen[i + 4]);
        }

        Assert.NotSame(seen[3], seen[7]);
        Assert.Same(EventBoxes.Of(3u), seen[0]);
        Assert.NotSame(EventBoxes.Of(3), EventBoxes.Of(3u));
    }
}
