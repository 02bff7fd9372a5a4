using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.Net;
using Game.SceneObjects;
using Game.Sim;
using Game.UI.Shop;
using VlPb;

namespace Integration.Tests.Story;

/// <summary>The shipped script of the costume change and the merchant's refresh (content/input/meta-market.txt):
/// recorded again by <see cref="MarketBot"/> and compared with the shipped file, and played from a new account
/// (which owns a second costume) with the costume and the refresh it leaves checked.</summary>
public sealed class MarketScriptTests
{
    internal const string Name = "meta-market.txt";

    /// <summary>Records the script again: into STORY_SCRIPTS_OUT when that names a folder, else into a folder of its
    /// own; either way it must be the shipped script.</summary>
    [Fact]
    public void TheMarketScriptIsRecordedAgainWhenAsked()
    {
        StoryScriptTests.RecordedAgain(dir => Record(Path.Combine(dir, Name)), Name);
    }

    [Fact]
    public void TheHeroWearsItsSecondCostumeIntoTheAdventureWhoseMerchantRefreshesHisWares()
    {
        using var run = new StoryRun(StoryScriptTests.Seed, StoryScriptTests.ScriptPath(Name));
        run.StepUntil(() => run.Log.Contains("Town: \"City1\" built"), 12000, "the town after the retreat");
        var profile = NetProxy.gameInfo!;
        Assert.Equal(FirstDress, DataManager.GetDress(Hero));
        Assert.Equal(FirstDress, GameData.battleData!.dressId);
        Assert.Contains(SecondDress, profile.Dresses);
        var diamonds = DataManager.Diamond;

        // The wardrobe's answer dresses the hero in the town, and the adventure starts in that costume.
        run.StepUntil(() => MapManager.sceneType == SceneType.Level, 3000, "the adventure's first level");
        Assert.Equal(GameMode.Roguelike, GameData.gameMode);
        Assert.Equal(SecondDress, DataManager.GetDress(Hero));
        Assert.Equal(SecondDress, Server(run).DressInfo.Single(d => d.ActorId == Hero).DressId);
        Assert.Equal(SecondDress, GameData.battleData!.dressId);

        // The level holds a shop room with the merchant at his stand and its wares on the counter.
        run.StepUntil(() => MapManager.allRoomList.Any(r => r.roomType == (uint)RoomType.Shop), 600, "the level's shop room");
        run.StepUntil(() => GameData.battleData!.blackShopCount > 0, 3000, "the merchant's refresh");
        var shown = SceneFuncBlackMarket.blackMarketItemList.Select(w => w.itemUseVo.Id).ToList();
        Assert.Equal(3, shown.Count);
        Assert.Single(GameData.logicObjects.OfType<MonsterBlackMarketMan>());

        // The refresh was paid once with diamonds (its first price), on both sides alike, and dropped one new ware,
        // none of those on the counter, at the hero's feet.
        var price = (uint)BlackMarketBuyTitle.Price(0);
        Assert.Equal(diamonds - price, DataManager.Diamond);
        var server = Server(run);
        Assert.Equal(DataManager.Diamond, server.DiamondCharge + server.DiamondReward);
        Assert.Equal(1u, GameData.battleData!.blackShopCount);
        var drops = GameData.logicObjects.OfType<DropItem>().Where(d => d.itemVo != null && ItemUseCFG.items.ContainsKey(TableKey.Of(d.itemVo.Id))).ToList();
        var ware = Assert.Single(drops);
        Assert.DoesNotContain(ware.itemVo!.Id, shown);
        Assert.True((ware.logicPosition - GameData.battlePlayer!.logicPosition).magnitude < (Fix64)1, $"{ware.logicPosition} against {GameData.battlePlayer!.logicPosition}");
    }

    /// <summary>The stand-in's copy of the account's profile as it is now.</summary>
    private static GameInfo Server(StoryRun run) => run.Server.Game!.Accounts.ProfileOf(NetProxy.userId)!;

    private const uint Hero = 1;

    private const uint FirstDress = 1001;

    private const uint SecondDress = global::DevServer.Game.NewAccountProfile.SecondDress;

    private static void Record(string path)
    {
        var tutorial = StoryScriptTests.ScriptPath("tutorial-start.txt");
        using var run = new StoryRun(StoryScriptTests.Seed, tutorial);
        run.StepUntil(() => MapManager.sceneType == SceneType.Level && GameData.battlePlayer != null, 9000, "the first story level");
        var bot = new MarketBot(run);
        var done = bot.Play(30000);
        Assert.True(done, $"the bot did not finish by frame {run.Host.FrameCount}; {bot.State()}. Last log lines:\n{string.Join('\n', run.Lines.TakeLast(40))}");
        var steps = File.ReadAllLines(tutorial).Where(l => l.Length > 0 && l[0] != '#');
        File.WriteAllLines(path, [
            "# A new account's run (run with --new-account): the tutorial, then in the first story level the hero stands still",
            "# until it dies and retreats; in the town it wears the account's second costume in the wardrobe and starts an",
            "# adventure at the leaderboard; in the adventure's first level it walks to the shop room's merchant and pays",
            "# diamonds for a refresh of his wares.",
            $"# Frames of the stepped client with the engine seed {StoryScriptTests.Seed} (MarketScriptTests, which also records them again);",
            "# FRAME key down|up KEY   or   FRAME touch began|moved|ended FINGER X Y   (pixels, origin bottom left)",
            .. steps, .. bot.Lines]);
    }
}
