/*
 * Exercises the DataManager queries and updates that depend on the current run, with the static
 * battle data and the logged-in profile as shared state. Tests that need a run build one through
 * the Run helper, call DataManager, and then read the result back from the battle data, the
 * profile or the recorded outgoing messages. Lists with duplicate entries appear throughout,
 * because which duplicate is read or written is part of the behaviour being fixed.
 */
using Game.Battle;
using Game.Config;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Profile queries over the run's equipment and kills, placed world keys, and the rank record of a run.</summary>
public sealed class ProfileQueryRunTests : NetTest
{
    /// <summary>
    /// Logging in may leave messages in Sent, so it is emptied last; the rank test relies on
    /// finding exactly one message there.
    /// </summary>
    public ProfileQueryRunTests()
    {
        InLoginScene = false;
        LogIn();
        Sent.Clear();
    }

    private static GameInfo P => NetProxy.gameInfo!;

    /// <summary>
    /// Replaces the static battle data with a run of hero 3 and returns that same instance. Slots
    /// keep the order given and duplicates are not merged; without arguments the run has an
    /// equipment record with no slots.
    /// </summary>
    private static BattleData Run(params (uint Slot, uint Item, LockType Lock)[] slots)
    {
        var equip = new ActorEquip { RoleId = 3 };
        equip.EquipSlot.Add(slots.Select(s => new EquipSlot { Slot = s.Slot, ItemId = s.Item, LockType = s.Lock }));
        GameData.battleData = new BattleData { actorEquip = equip, dressId = 3002 };
        return GameData.battleData;
    }

    [Fact]
    public void EquipmentQueriesReadTheFirstSlotOfANumberOrHoldingAnItem()
    {
        // Slot number 1 and item 55 both occur twice, so the answers below reveal which entry is
        // used.
        Run((0, 44, LockType.Unlocked), (1, 0, LockType.Unlocked), (2, 0, LockType.Locked), (1, 55, LockType.Unlocked), (3, 55, LockType.Unlocked));

        Assert.True(DataManager.CanEquipItem());
        // Slot 1 answers 0 from its first entry, not 55 from its second. The absent slot 9 also
        // gives 0, so 0 alone does not tell an empty slot from a missing one.
        Assert.Equal((44u, 0u, 0u), (DataManager.GetEquipItem(0), DataManager.GetEquipItem(1), DataManager.GetEquipItem(9)));
        Assert.Equal((true, true, false), (DataManager.HasEquipItem(44), DataManager.HasEquipItem(55), DataManager.HasEquipItem(7)));
        // Returns the slot number of the first entry holding the item: 55 is found under slot 1
        // before slot 3. Since 0 is a real slot, a miss is -1.
        Assert.Equal((1, 0, -1), (DataManager.GetEquipSlot(55), DataManager.GetEquipSlot(44), DataManager.GetEquipSlot(7)));
        Assert.Equal((true, false, false), (DataManager.HasUnlockEquipSlot(0), DataManager.HasUnlockEquipSlot(2), DataManager.HasUnlockEquipSlot(9)));
    }

    [Fact]
    public void AHeroWhoseUnlockedSlotsAreFullCannotEquipMore()
    {
        // Slot 1 is empty but locked, so it does not count as room.
        Run((0, 44, LockType.Unlocked), (1, 0, LockType.Locked));

        Assert.False(DataManager.CanEquipItem());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutEquipmentNoSlotIsFoundAndNothingIsEquipped(bool withBattleData)
    {
        // Covers both ways of having no equipment: no run at all, and a run whose equipment was
        // not set.
        GameData.battleData = withBattleData ? new BattleData() : null;

        Assert.False(DataManager.CanEquipItem());
        Assert.Equal(0u, DataManager.GetEquipItem(0));
        // Item 0 must not count as equipped, even though the query above reports 0 for the slot.
        Assert.False(DataManager.HasEquipItem(0));
        Assert.Equal(-1, DataManager.GetEquipSlot(0));
        Assert.False(DataManager.HasUnlockEquipSlot(0));
    }

    [Fact]
    public void AnAccessoryIsSearchedForWhileAnUnlockingSlotHoldsIt()
    {
        P.UnlockingItems.Add([new UnlockItem { Slot = 1, ItemId = 9 }, new UnlockItem { Slot = 2 }]);

        Assert.Equal((true, false), (DataManager.HasSearchTreasure(9), DataManager.HasSearchTreasure(8)));
    }

    [Fact]
    public void KillsAreCountedOnTheLastEntryOfTheirFamilyInBothRunLists()
    {
        var battle = Run();
        // The later of the two entries for 7 takes the new kill and goes from 4 to 5. The
        // per-level list starts empty, so there the same kill creates 7:1.
        battle.monsterKills.AddRange([new MonsterKill { ActorId = 7, KillNum = 1 }, new MonsterKill { ActorId = 7, KillNum = 4 }]);

        DataManager.KillMonster(7);
        DataManager.KillMonster(8);
        DataManager.KillMonster(8);

        Assert.Equal(["7:1", "7:5", "8:2"], battle.monsterKills.Select(k => $"{k.ActorId}:{k.KillNum}"));
        Assert.Equal(["7:1", "8:2"], battle.monsterKillsLevel.Select(k => $"{k.ActorId}:{k.KillNum}"));
    }

    [Fact]
    public void AKillWithoutARunIsNotCounted()
    {
        // The fixture leaves the battle data null; the kill must neither throw nor create a run.
        DataManager.KillMonster(7);

        Assert.Null(GameData.battleData);
    }

    [Fact]
    public void PlacedKeysAreAppliedAgainInTheOrderTheyWerePlaced()
    {
        ItemCFG.items.Add("500", new ItemVo { Id = 500, ParamValue = "1_3||2_5" });
        ItemCFG.items.Add("501", new ItemVo { Id = 501, ParamValue = "1_2" });
        // World 1 goes from 6 to 3 by key 500 and then to 2 by key 501. Applied the other way
        // round it would end at 3.
        P.UsedWorldKeys.Add([500, 501]);
        P.WorldLevels.Add(new WorldLevel { Id = 1, Level = 6 });

        DataManager.OpenKeys();

        Assert.Equal(["1:2", "2:5"], P.WorldLevels.Select(w => $"{w.Id}:{w.Level}"));
        Assert.Equal([500u, 501u], P.UsedWorldKeys);
    }

    [Fact]
    public void TheMarksOfNewItemsStartEmptyAndAreClearedByTheReset()
    {
        DataManager.newUnlockItems.Add(5);

        Game.Startup.GameStatics.ResetAll();

        Assert.Empty(DataManager.newUnlockItems);
    }

    /// <summary>
    /// The columns are the stored best, the new run, and the best expected afterwards. At equal
    /// level 3002, 300 seconds replaces 400 but 500 does not; 3003 in 900 seconds still beats 3002
    /// in 400, because time matters at equal level only. Null stands for a profile without a
    /// record.
    /// </summary>
    [Theory]
    [InlineData(null, null, 3002u, 400u, "3002 400")]
    [InlineData(3002u, 400u, 3002u, 500u, "3002 400")]
    [InlineData(3002u, 400u, 3002u, 300u, "3002 300")]
    [InlineData(3002u, 400u, 3003u, 900u, "3003 900")]
    [InlineData(4001u, 900u, 3003u, 100u, "4001 900")]
    public void TheProfileKeepsTheBestRunHigherLevelFirstThenShorterTime(uint? bestLevel, uint? bestTime, uint level, uint seconds, string best)
    {
        DressCFG.items.Add("3002", new DressVo { Id = 3002, ActorId = 3 });
        // Of the two actors killed below, the one with type 2 is reported as a boss kill and the
        // one with type 1 is left out.
        ActorCFG.items.Add("900_1", new ActorVo { Id = 900, Level = 1, Type = 2 });
        ActorCFG.items.Add("20_1", new ActorVo { Id = 20, Level = 1, Type = 1 });
        if (bestLevel != null)
        {
            P.RankInfo = new RankInfo { Level = bestLevel.Value, Time = bestTime!.Value, DressId = 9 };
        }

        // Held and placed keys are counted together: one here plus two on the next line give the
        // KeyNum of 3.
        P.WorldKeys.Add(501);
        P.UsedWorldKeys.Add([500, 502]);
        // The empty slot 1 must be skipped, so the row lists 44 and 55 without a 0 between them.
        var battle = Run((0, 44, LockType.Unlocked), (1, 0, LockType.Unlocked), (2, 55, LockType.Unlocked));
        battle.monsterKills.AddRange([new MonsterKill { ActorId = 900, KillNum = 1 }, new MonsterKill { ActorId = 20, KillNum = 3 }]);

        DataManager.SetRankData(level, seconds);

        Assert.Equal(best, $"{P.RankInfo.Level} {P.RankInfo.Time}");

        // The server gets the run's own result, whatever the best is.
        var sent = Assert.IsType<SetRankData>(Assert.Single(Sent).Message);
        Assert.Equal(3u, sent.RankType);
        var row = sent.RankInfo;
        Assert.Equal((level, seconds, 3002u, 3u), (row.Level, row.Time, row.DressId, row.KeyNum));
        Assert.Equal([44u, 55u], row.Equips);
        Assert.Equal([900u], row.KillBoss);
        // The client leaves the player's identity and the rank at their protobuf defaults.
        Assert.Equal((0u, "", 0u), (row.Uid, row.UserName, row.Rank));
    }
}
