using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.UI.Shop;

namespace Integration.Tests.Story;

/// <summary>Plays, from the first story level the tutorial leads into, the steps whose effect comes back in a game
/// server's answer, through taps and keys only (as <see cref="StoryBot"/>, whose input it writes down): the hero
/// stands still until it dies, revives on the death screen by turning into another hero, dies again and revives with
/// a revive ticket, dies a third time and retreats; in the town it buys goods in the shop and opens the chest waiting
/// in its slot.</summary>
internal sealed class AnswersBot(StoryRun run)
{
    private readonly StoryBot input = new(run);
    private bool bought;
    private bool opened;

    /// <summary>The script lines given so far.</summary>
    public List<string> Lines => input.Lines;

    /// <summary>The shop goods it buys: 10 items for diamonds.</summary>
    public const uint Goods = 1001;

    /// <summary>Plays until the town's errands are done, or the bound.</summary>
    public bool Play(int maxFrames)
    {
        var left = false;
        var rest = 30;
        for (var i = 0; i < maxFrames; i++)
        {
            left |= MapManager.sceneType is SceneType.Level or SceneType.Boss;
            if (left && MapManager.sceneType == SceneType.Home && bought && opened && StoryBot.OpenWindows().Count == 0 && --rest == 0)
            {
                return true;
            }

            if (!input.Tapping)
            {
                if (MapManager.sceneType == SceneType.Home && left)
                {
                    Town();
                }
                else
                {
                    Level();
                }
            }

            input.Frame();
        }

        return false;
    }

    private void Level()
    {
        // The wave starts out of the hero's sight: the hero walks up to the nearest monster and stands there.
        input.StandInTheWave(key => key == WindowKey.LevelResultView
            ? [(GameData.battleData?.reviveCount ?? 0) switch { 0 => "changeRoleBtn", 1 => "revieBtn", _ => "retreatBtn" }]
            : StoryBot.Closers);
    }

    private void Town()
    {
        var windows = StoryBot.OpenWindows();
        if (windows.Contains(WindowKey.MakeSureView))
        {
            // The purchase's confirmation: its OK sends the request.
            bought |= windows.Contains(WindowKey.ShopView);
            input.Tap(WindowManager.Instance!.windowDic[WindowKey.MakeSureView].FindDeep("okBtn"));
            return;
        }

        if (!bought && windows.Contains(WindowKey.ShopView) && windows.Count == 1)
        {
            var shop = WindowManager.Instance!.windowDic[WindowKey.ShopView].GetComponent<ShopView>()!;
            if (shop.serviceGoods.FirstOrDefault(c => c.currShopVo?.ShopId == Goods) is { } cell)
            {
                input.Tap(cell.button.Node);
            }

            return;
        }

        if (bought && !opened && windows.Contains(WindowKey.PackageView) && windows.Count == 1)
        {
            var chests = WindowManager.Instance!.windowDic[WindowKey.PackageView].GetComponent<PackageView>()!;
            if (chests.itemList.FirstOrDefault(c => c.packageSlot is { IsOpen: true, ItemId: not 0 } && c.openBtn.Node.ActiveInHierarchy) is { } cell)
            {
                opened = true;
                input.Tap(cell.openBtn.Node);
            }

            return;
        }

        if (input.CloseLatestWindow(windows))
        {
            return;
        }

        if (windows.Count > 0 || StoryBot.Hud is not { } hud || GameData.battlePlayer is not { } hero)
        {
            return;
        }

        input.StopWalking();
        if (!bought)
        {
            input.Tap(hud.shopBtn.ActiveInHierarchy ? hud.shopBtn : hud.openBtn);
            return;
        }

        if (!opened && GameData.logicObjects.OfType<Npc_Base>().FirstOrDefault(n => n.npcVo?.EventType == ChestsNpc) is { } npc)
        {
            if (hud.dialogBtn.ActiveInHierarchy && hero.battleData.actionItem == npc)
            {
                input.Press("E");
            }
            else
            {
                input.WalkTo(npc.logicPosition);
            }
        }
    }

    /// <summary>The town character that opens the chest slots.</summary>
    private const uint ChestsNpc = 27;
}
