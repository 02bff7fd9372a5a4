using Game.Battle;
using Game.Core;

namespace Game.Tests.Core;

public sealed class RunListTests : GameTest
{
    /// <summary>Seven objects listed in order; the ones at these places are ended in this order.</summary>
    public static TheoryData<string, int[]> Ends => new()
    {
        { "the last made", [6] },
        { "the first made", [0] },
        { "the middle one", [3] },
        { "just past the middle, then just before it", [4, 2] },
        { "from both ends inwards", [0, 6, 1, 5] },
        { "all, oldest first", [0, 1, 2, 3, 4, 5, 6] },
        { "all, newest first", [6, 5, 4, 3, 2, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void AnEndedObjectLeavesTheRunsListAndTheRestKeepTheirOrder(string why, int[] ended)
    {
        _ = why;
        var listedBefore = GameData.logicObjects.Count;
        var made = Enumerable.Range(0, 7).Select(_ => new LogicObject()).ToArray();

        foreach (var at in ended)
        {
            made[at].Kill();
        }

        Assert.Equal(made.Where((_, at) => !ended.Contains(at)), GameData.logicObjects.Skip(listedBefore));
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void AnObjectEndedAfterTheFramesRecordOfPlacesLeavesTheRunsListAndTheRestKeepTheirOrder(string why, int[] ended)
    {
        _ = why;
        var listedBefore = GameData.logicObjects.Count;
        var made = Enumerable.Range(0, 7).Select(_ => new LogicObject()).ToArray();

        // The record tells every object where it stands; the ends after it move the later ones down from there.
        RunObjects.RecordLastPositions();
        for (var i = 0; i < ended.Length; i++)
        {
            made[ended[i]].Kill();
            if (i % 2 == 1)
            {
                RunObjects.RecordLastPositions();
            }
        }

        Assert.Equal(made.Where((_, at) => !ended.Contains(at)), GameData.logicObjects.Skip(listedBefore));
    }

    [Fact]
    public void AnObjectEndedTwiceTakesNoOtherOut()
    {
        var listedBefore = GameData.logicObjects.Count;
        var a = new LogicObject();
        var b = new LogicObject();
        var c = new LogicObject();

        b.Kill();
        b.Kill();

        Assert.Equal([a, c], GameData.logicObjects.Skip(listedBefore));
    }

    [Fact]
    public void AnObjectMovedUpByAChangeOfTheListMadeElsewhereStillLeavesIt()
    {
        var listedBefore = GameData.logicObjects.Count;
        var a = new LogicObject();
        var b = new LogicObject();
        var c = new LogicObject();

        // Put in ahead of them by hand (the run's code only appends), so each now stands above where it was appended.
        var x = new LogicObject();
        var y = new LogicObject();
        GameData.logicObjects.RemoveRange(GameData.logicObjects.Count - 2, 2);
        GameData.logicObjects.InsertRange(listedBefore, [x, y]);
        b.Kill();
        c.Kill();

        Assert.Equal([x, y, a], GameData.logicObjects.Skip(listedBefore));
    }
}
