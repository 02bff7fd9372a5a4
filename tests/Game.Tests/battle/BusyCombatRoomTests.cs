using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>The combat room of the benchmark (heroes, monsters that strike and kite, balls and waves cast again as they
/// end) keeps its run: a busy room is where reused objects, timers and contact lists would show first.</summary>
public sealed class BusyCombatRoomTests : GameTest
{
    // Pinned from the run before the balls, waves and strikes were pooled (150 and 600 frames after the room's 300
    // frames of warm-up); a change here means the room's simulation changed. If that is meant, pin the new values.
    [Theory]
    [InlineData(1, 15059180636069261157UL, 5000161644486515056UL)]
    [InlineData(30, 3903573172806311464UL, 8661608525705087172UL)]
    [InlineData(100, 1992551853571728658UL, 2629286142009879788UL)]
    [InlineData(300, 4449342791543784400UL, 6110709391431500628UL)]
    public void TheRoomsRunStateAfterItsWarmUpIsPinned(int monsters, ulong at150, ulong at600)
    {
        GameData.RunRender = false;
        var room = new BusyCombatRoom(monsters);
        var hashes = new List<ulong>();
        for (var f = 1; f <= 600; f++)
        {
            room.Frame();
            if (f is 150 or 600)
            {
                hashes.Add(RunStateWriter.Compute());
            }
        }

        Assert.Equal([at150, at600], hashes);
    }

    // The room of every skill family of the sample (its monsters, its skill rows cast by the heroes in turn), pinned
    // from its first run, before the pools took in its families (and pinned again, the pooled code unchanged,
    // once the sample's skill table gave every hero a one-element attack for each element: the room casts those rows
    // too; and again when the breath, beam, wall and mine rows of the sample's pair and recipe spells named sub-types
    // their classes take, so the room casts them too, and the water-dark pair's self-buff became a shield); the log
    // listener is on, as in the benchmark's rows that compare it (the battle lines are no simulation
    // state: the hashes are those of a silent run). With strikes made ahead, as the benchmark makes them, the run is
    // the same, and every strike of the room is one of those: none is made new.
    [Theory]
    [InlineData(1, 2761461651287630224UL, 10846964325628215482UL, 0)]
    [InlineData(30, 2218206893409530457UL, 13680887461135660321UL, 0)]
    [InlineData(30, 2218206893409530457UL, 13680887461135660321UL, 2000)]
    [InlineData(100, 10305439036546685709UL, 18284081750255831714UL, 0)]
    public void TheRoomOfEverySkillFamilysRunStateIsPinned(int monsters, ulong at150, ulong at600, int strikesAhead)
    {
        GameData.RunRender = false;
        using var log = Engine.Log.Capture();
        var room = new BusyCombatRoom(monsters, everyFamily: true, strikesAhead: strikesAhead);
        Assert.NotEmpty(room.FamilyRows);
        var hashes = new List<ulong>();
        for (var f = 1; f <= 600; f++)
        {
            room.Frame();
            if (f is 150 or 600)
            {
                hashes.Add(RunStateWriter.Compute());
            }
        }

        Assert.Equal([at150, at600], hashes);
        if (strikesAhead > 0)
        {
            var striking = GameData.logicObjects.OfType<Game.Monsters.Skill_Attack>().Count();
            Assert.True(striking > 0, "no strike in the room");
            Assert.Equal(strikesAhead, Game.Monsters.Skill_Attack.Kept + striking);
        }

        Assert.Contains(log.Messages, m => m.StartsWith("Battle: hit ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.LogLevel.Error);
    }

    // The benchmark's room makes room ahead in the run's own lists and pools (ListsAhead.BusiestRoom): then a long busy
    // room makes no new buffer for the run's objects, its timer lists, the pair grid, the kept colliders, the contact
    // and ignore lists, no new buff, hammer charge, hammer ball, straight charge, lightning fork, mine or teleport arrival, and no actor's path
    // or fork's target list grows, so its
    // frames allocate none; without it the same frames make them (the walk
    // sees what is made). The run is the same either way: the hashes are those of the room without.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoomWithItsListsMadeAheadGrowsNoneOfThem(bool ahead)
    {
        GameData.RunRender = false;
        var room = new BusyCombatRoom(100, everyFamily: true, strikesAhead: 8192, listsAhead: ahead ? ListsAhead.BusiestRoom : null);
        var before = BusyCombatRoomHeap.Reachable();
        var hashes = new List<ulong>();
        for (var f = 1; f <= 3000; f++)
        {
            room.Frame();
            if (f is 150 or 600)
            {
                hashes.Add(RunStateWriter.Compute());
            }
        }

        Assert.Equal([10305439036546685709UL, 18284081750255831714UL], hashes);
        var grown = BusyCombatRoomHeap.MadeSince(before).Where(m => ListsAhead.Holds(m.Type, m.Where)).Select(m => $"{m.Type} at {m.Where}").Distinct().ToList();
        if (ahead)
        {
            Assert.Empty(grown);
        }
        else
        {
            Assert.NotEmpty(grown);
        }
    }

    // The fixed-rate benchmark's claim: the budget holds in a room that would cast more without it.
    [Fact]
    public void ACastBudgetHoldsTheCastsOfEveryFrame()
    {
        GameData.RunRender = false;
        var room = new BusyCombatRoom(300, castsPerFrame: 2);
        var most = 0;
        for (var f = 0; f < 60; f++)
        {
            var before = room.Casts;
            room.Frame();
            most = Math.Max(most, room.Casts - before);
        }

        Assert.Equal(2, most);
    }
}
