/*
 * Renders each screen and HUD panel once from made-up global state and saves the frame as a PNG.
 * EveryWindowDrawsToAPicture builds the fixture, loads the sample texts, lets Sample fill the
 * statics, and then opens the window or instantiates the panel. Windows get their opening
 * arguments from Parameters. The picture is meant for viewing, as the test checks only that the
 * file has some size.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>Each room and result window with sample state, drawn by the raster renderer to screens/KEY.png in the
/// test output.</summary>
public sealed class SocialPictureTests : GameTest
{
    public static TheoryData<string> Keys() => [.. SocialFixture.Screens.Concat(SocialFixture.HudPanels)];

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryWindowDrawsToAPicture(string key)
    {
        using var f = new SocialFixture();
        using var renderer = new SkiaRenderer();
        f.Host.Renderer = renderer;
        var layer = SocialFixture.Shipped("UIRoot").Instantiate().Children.First(c => c.Name == "window");
        ConfigTestData.ReadTable(LanguageCFG.Instance, ConfigTestData.SampleFiles()["Language.bytes"]);
        LanguageManager.language = Language.English;
        // Must follow the fixture's constructor, which creates the NetProxy.gameInfo that Sample
        // fills in, and precede the opening, so that the window finds its data when it starts.
        Sample(new ActorWorld());
        if (SocialFixture.HudPanels.Contains(key))
        {
            // HUD panels are not among the fixture's window keys, so they are instantiated
            // straight into the layer. The null-conditional call lets a panel without a
            // MultReadyToNext component pass through.
            var panel = SocialFixture.Shipped(key).Instantiate(layer);
            panel.GetComponent<MultReadyToNext>()?.OnChooseNextDoor(new EventData(EventType.ChooseNextDoor, null));
        }
        else
        {
            f.Windows.OpenWindow(key, Parameters(key), layer);
            f.w.Settle();
        }

        f.Step();
        f.Step();
        var path = Path.Combine(AppContext.BaseDirectory, "screens", key + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        renderer.SavePng(path);
        // A size threshold catches a nearly blank image but not a wrong one, since no reference
        // picture is compared.
        Assert.True(new FileInfo(path).Length > 1000, key + " drew next to nothing");
    }

    /// <summary>
    /// The values are positional and must match what each window expects when it opens; a key not
    /// listed opens with no parameters.
    /// </summary>
    private static object?[] Parameters(string key) => key switch
    {
        WindowKey.MultRoomWaitingView => [true, false, RoomMode.Chicken],
        WindowKey.InviteTipView => [new InviteFriendResponse { UserName = "Mira", RoomId = 5, RoomMode = RoomMode.Chicken }],
        WindowKey.PvpWaitView => [2],
        WindowKey.BattleResultView => [false],
        _ => [],
    };

    /// <summary>A two-member arena room, a profile with friends and honour, a finished four-player match.</summary>
    private static void Sample(ActorWorld world)
    {
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Chicken, 1, 1, 2);
        NetProxy.isHost = true;
        NetProxy.gameInfo!.Friends.Add(new Friend { Uid = 7, UserName = "Tove", IsFriend = true, IsOnline = true });
        NetProxy.gameInfo.HonorValue = 230;
        NetProxy.gameInfo.HonorValueMax = 260;
        // These numbers agree with the HonorCFG rows below: 180 lies between the 100 of level 1
        // and the 200 of level 2, and the profile's 230 between 200 and 400, matching its level 2.
        NetProxy.honorLevel = 1;
        NetProxy.honorValue = 180;
        NetProxy.endNumber = 1000;
        GameLogic.gameLogicFrame = 420;
        MutiModeConfigCFG.items.AddRange([
            new() { ModeId = 1, Sort = 1, IsOnline = 1, Title = "371001", Desc = "372001", DurationDesc = "373001" },
            new() { ModeId = 2, Sort = 2, IsOnline = 1, TimeMode = 1, Duration = "0_24", Title = "371002", Desc = "372002", DurationDesc = "373002" },
            new() { ModeId = 4, Sort = 3, IsOnline = 1, Title = "101001", Desc = "101002", DurationDesc = "101003" },
        ]);
        HonorCFG.items.AddRange([
            new HonorVo { Level = 0, Honor = 0 }, new HonorVo { Level = 1, Honor = 100, Reward = "3_500" },
            new HonorVo { Level = 2, Honor = 200, Reward = "70001_1" }, new HonorVo { Level = 3, Honor = 400, Reward = "1_50" },
        ]);
        // The number before the underscore in each Reward above (3, 70001, 1) has an item row
        // here; a new reward id needs one too.
        ItemCFG.items["3"] = new ItemVo { Id = 3, Name = 330003, Type = 1 };
        ItemCFG.items["1"] = new ItemVo { Id = 1, Name = 330001, Type = 1 };
        ItemCFG.items["70001"] = new ItemVo { Id = 70001, Name = 330035, Type = 17, SubType = 1 };
        var ranks = new uint[] { 2, 1, 0, 3 };
        for (var i = 0; i < 4; i++)
        {
            // Uids run from 1 to 4, one above the index. Player 3 (i = 2) thus gets rank 0, 2
            // kills, 183 s survived and flag 1, and stands at x = 9.
            var data = ActorWorld.HeroData(uid: (uint)(i + 1));
            data.nickName = "player" + (i + 1);
            data.multChikenRank = ranks[i];
            data.multKillPlayerNum = i;
            data.surviveTotalTime = 61 * (i + 1);
            data.multFlagIndex = (i % 2) + 1;
            world.Hero(data, 3 + (3 * i), 5);
        }

        // Key 1 is the uid of the first player, not an index, and the lookup works only once the
        // loop has registered the heroes.
        GameData.battleData = GameData.actorDatas[1];
        GameData.battlePlayer = GameData.battleData.actorBase as ActorPlayer;
    }
}
