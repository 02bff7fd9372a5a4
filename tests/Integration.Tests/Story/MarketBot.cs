using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.UI.Build;
using Game.UI.Shop;

namespace Integration.Tests.Story;

/// <summary>Plays, from the first story level the tutorial leads into, a costume change in the town and the
/// merchant's refresh in the first adventure level, through taps and keys only (as <see cref="StoryBot"/>, whose
/// input it writes down): the hero stands still until it dies and retreats; in the town it walks to the wardrobe,
/// wears the new account's second costume, walks to the leaderboard's character and starts an adventure; in its
/// first level it walks to the shop room's merchant, talks to him and pays for a refresh of his wares.</summary>
internal sealed class MarketBot(StoryRun run)
{
    private readonly StoryBot input = new(run);
    private readonly List<FixVector2> path = [];
    private bool worn;
    private bool started;
    private bool paid;

    /// <summary>The script lines given so far.</summary>
    public List<string> Lines => input.Lines;

    /// <summary>Plays until the merchant has dropped his new ware, or the bound.</summary>
    public bool Play(int maxFrames)
    {
        var left = false;
        var rest = 30;
        for (var i = 0; i < maxFrames; i++)
        {
            left |= MapManager.sceneType is SceneType.Level or SceneType.Boss;
            if (paid && GameData.battleData is { blackShopCount: > 0 } && --rest == 0)
            {
                return true;
            }

            if (!input.Tapping)
            {
                if (MapManager.sceneType == SceneType.Home && left)
                {
                    Town();
                }
                else if (started && MapManager.sceneType == SceneType.Level)
                {
                    Adventure();
                }
                else if (!started)
                {
                    Story();
                }
            }

            input.Frame();
        }

        return false;
    }

    /// <summary>Where it stands: the scene, the hero, the rooms and their kinds.</summary>
    public string State() =>
        $"scene {MapManager.sceneType}, worn {worn}, started {started}, paid {paid}, hero at {GameData.battlePlayer?.logicPosition} in room {GameData.battlePlayer?.battleData.mapRoom?.roomType}; "
        + $"dress {DataManager.GetDress(1)}; rooms {string.Join(' ', MapManager.allRoomList.Select(r => $"{(RoomType)r.roomType}@{r.offsetX},{r.offsetY}"))}; "
        + $"windows {string.Join(',', StoryBot.OpenWindows())}; merchant {Merchant()?.logicPosition}";

    private void Story()
    {
        input.StandInTheWave(key => key == WindowKey.LevelResultView ? ["retreatBtn"] : StoryBot.Closers);
    }

    private void Town()
    {
        var windows = StoryBot.OpenWindows();
        if (windows.Count > 0)
        {
            // A window takes the keys: the walk starts again once it is closed.
            input.StopWalking();
        }

        if (!worn && windows.Contains(WindowKey.AvatarView) && windows.Count == 1)
        {
            var wardrobe = WindowManager.Instance!.windowDic[WindowKey.AvatarView].GetComponent<AvatarView>()!;
            if (wardrobe.currDressVo?.Id == SecondDress && wardrobe.wearBtn.Node.ActiveInHierarchy)
            {
                worn = true;
                input.Tap(wardrobe.wearBtn.Node);
            }
            else if (wardrobe.cells.FirstOrDefault(c => c.currDressVo?.Id == SecondDress && c.Node.ActiveInHierarchy) is { } cell)
            {
                input.Tap(cell.button.Node);
            }

            return;
        }

        if (worn && DataManager.GetDress(Hero) == SecondDress && !started
            && windows.Contains(WindowKey.RankView) && windows.Count == 1)
        {
            started = true;
            input.Tap(WindowManager.Instance!.windowDic[WindowKey.RankView].FindDeep("startBtn"));
            return;
        }

        if (worn && DataManager.GetDress(Hero) != SecondDress)
        {
            // The wardrobe stays open until the answer has dressed the hero.
            return;
        }

        if (input.CloseLatestWindow(windows))
        {
            return;
        }

        if (started || windows.Count > 0 || StoryBot.Hud is not { } hud || GameData.battlePlayer is not { } hero)
        {
            return;
        }

        var wanted = worn ? RankNpc : WardrobeNpc;
        if (GameData.logicObjects.OfType<Npc_Base>().FirstOrDefault(n => n.npcVo?.EventType == wanted) is { } npc)
        {
            input.VisitTownCharacter(hud, hero, npc, () => NextOnPath(hero, npc.logicPosition));
        }
    }

    private void Adventure()
    {
        var windows = StoryBot.OpenWindows();
        if (windows.Count > 0 || StoryBot.Hud is not { } hud || GameData.battlePlayer is not { battleData.isDead: false } hero)
        {
            input.StopWalking();
            if (!paid)
            {
                foreach (var key in Enumerable.Reverse(windows))
                {
                    if (StoryBot.FindButton(key, StoryBot.Closers) is { } close)
                    {
                        input.Tap(close.Node);
                        return;
                    }
                }
            }

            return;
        }

        if (paid)
        {
            input.StopWalking();
            return;
        }

        if (EngineHost.Current!.FindObjectsOfType<BlackMarketBuyTitle>(true).FirstOrDefault() is { main.ActiveInHierarchy: true } title)
        {
            input.StopWalking();
            if (title.okBtn.Node.ActiveInHierarchy)
            {
                paid = true;
                input.Tap(title.okBtn.Node);
            }

            return;
        }

        if (Merchant() is { } merchant)
        {
            if (hud.dialogBtn.ActiveInHierarchy && hero.battleData.actionItem == merchant)
            {
                input.StopWalking();
                input.Press("E");
                return;
            }

            WalkAlong(hero, merchant.logicPosition);
            return;
        }

        if (MapManager.allRoomList.FirstOrDefault(r => r.roomType == (uint)RoomType.Shop) is { } shop)
        {
            WalkAlong(hero, MapManager.GetPos(shop.offsetX + (shop.mapSizeX / 2), shop.offsetY + (shop.mapSizeY / 2)));
        }
    }

    /// <summary>The shop room's merchant, once he stands there.</summary>
    private static MonsterBlackMarketMan? Merchant() =>
        GameData.logicObjects.OfType<MonsterBlackMarketMan>().FirstOrDefault(m => m is { isRemove: false, battleData.isDead: false });

    /// <summary>Walks the map's path to a point.</summary>
    private void WalkAlong(ActorBase hero, FixVector2 to) => input.WalkTo(NextOnPath(hero, to));

    /// <summary>Where the map's path to a point goes next: its first cell that lies farther than a step (the point
    /// itself when there is no path).</summary>
    private FixVector2 NextOnPath(ActorBase hero, FixVector2 to)
    {
        path.Clear();
        if (!MapManager.FindPath(hero.logicPosition, to, path) || path.Count == 0)
        {
            return to;
        }

        var near = (Fix64)0.12f;
        return path.FirstOrDefault(p => (p - hero.logicPosition).magnitude > near, to);
    }

    /// <summary>The hero the new account plays, whose second costume it wears.</summary>
    private const uint Hero = 1;

    /// <summary>The second costume the new account owns.</summary>
    private const uint SecondDress = global::DevServer.Game.NewAccountProfile.SecondDress;

    /// <summary>The town characters that open the wardrobe and the leaderboard (whose button starts an adventure).</summary>
    private const uint WardrobeNpc = 13;

    private const uint RankNpc = 19;
}
