using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.UI.Build;

namespace Integration.Tests.Story;

/// <summary>Plays, from the first story level the tutorial leads into, the change of the hero's elements by a ticket,
/// through taps and keys only (as <see cref="StoryBot"/>, whose input it writes down): the hero stands still until it
/// dies and retreats; in the town it walks to the spell book's character, picks the account's recipe of other elements
/// than the hero's, composes it (the energy's shortfall paid in diamonds), trades the hero's elements for the recipe's
/// with the ticket and confirms.</summary>
internal sealed class ElementTicketBot(StoryRun run)
{
    private readonly StoryBot input = new(run);
    private bool changed;

    /// <summary>The script lines given so far.</summary>
    public List<string> Lines => input.Lines;

    /// <summary>Plays until the elements are changed, or the bound.</summary>
    public bool Play(int maxFrames)
    {
        var left = false;
        var rest = 30;
        for (var i = 0; i < maxFrames; i++)
        {
            left |= MapManager.sceneType is SceneType.Level or SceneType.Boss;
            if (left && MapManager.sceneType == SceneType.Home && changed && StoryBot.OpenWindows().Count == 0 && --rest == 0)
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
        input.StandInTheWave(key => key == WindowKey.LevelResultView ? ["retreatBtn"] : StoryBot.Closers);
    }

    /// <summary>The first recipe of the account, by the profile's order, whose elements are a combination of the
    /// loadout and not all the hero's: composed first when it is not.</summary>
    private static SkillRecipeVo? Target() =>
        NetProxy.gameInfo!.SkillRecipes
            .Select(e => SkillRecipeCFG.items.TryGetValue(TableKey.Of(e.Id), out var row) ? row : null)
            .FirstOrDefault(r => r is { IsShow: not 0 } && ElementSortCFG.items.Values.Any(c => c.Command == r.Command)
                && TableText.UInts(r.Command, ',') is { Count: 3 } elements && !CommonUtil.IsSameWithOwnElements(elements));

    private void Town()
    {
        var windows = StoryBot.OpenWindows();
        if (windows.Count > 0)
        {
            // A window takes the keys: the walk starts again once it is closed.
            input.StopWalking();
        }

        if (!changed && windows.Contains(WindowKey.MakeSureView) && windows.Contains(WindowKey.SkillView))
        {
            // The change's confirmation: its OK sends the request.
            changed = true;
            input.Tap(WindowManager.Instance!.windowDic[WindowKey.MakeSureView].FindDeep("okBtn"));
            return;
        }

        if (!changed && windows.Contains(WindowKey.ComposeRepiceDiamondView))
        {
            // The energy falls short: the rest is paid in diamonds.
            input.Tap(WindowManager.Instance!.windowDic[WindowKey.ComposeRepiceDiamondView].FindDeep("sureBtn"));
            return;
        }

        if (!changed && windows.Contains(WindowKey.SkillView) && windows.Count == 1 && Target() is { } target)
        {
            var book = WindowManager.Instance!.windowDic[WindowKey.SkillView].GetComponent<SkillView>()!.skillEquipView;
            if (book.qaView.ActiveInHierarchy)
            {
                // The loadout's help opens over it the first time.
                input.Tap(book.qaCloseBtn.Node);
            }
            else if (book.composeSuccess.ActiveInHierarchy)
            {
                // The composed panel: back to the recipe, whose change button it now shows.
                input.Tap(book.retunrBtn.Node);
            }
            else if (book.curSkillRecipeVo?.Id == target.Id && book.changeElementBtn.Node.ActiveInHierarchy)
            {
                input.Tap(book.changeElementBtn.Node);
            }
            else if (book.curSkillRecipeVo?.Id == target.Id && book.composeBtn.Node.ActiveInHierarchy
                && CommonUtil.RecipeCondition(target.Id) == RecipeStatus.HaveRecipeNoCompose)
            {
                input.Tap(book.composeBtn.Node);
            }
            else if (book.skillItems.FirstOrDefault(c => c._recipeId == target.Id && c.Node.ActiveInHierarchy) is { } recipe)
            {
                input.Tap(recipe.button.Node);
            }
            else if (book.itemElementList.FirstOrDefault(c => c.elements_ == target.Command && c.Node.ActiveInHierarchy) is { } combination)
            {
                input.Tap(combination.button.Node);
            }

            return;
        }

        if (input.CloseLatestWindow(windows))
        {
            return;
        }

        if (changed || windows.Count > 0 || StoryBot.Hud is not { } hud || GameData.battlePlayer is not { } hero)
        {
            return;
        }

        if (GameData.logicObjects.OfType<Npc_Base>().FirstOrDefault(n => n.npcVo?.EventType == SpellBookNpc) is { } npc)
        {
            input.VisitTownCharacter(hud, hero, npc, () => Waypoint(hero.logicPosition, npc.logicPosition));
        }
    }

    /// <summary>The town's characters stand in rows too close for the hero to pass between: the way to one behind the
    /// first row goes round the rows' end to the gap between the rows, then along that gap and up to it.</summary>
    private static FixVector2 Waypoint(FixVector2 from, FixVector2 to)
    {
        var gapX = to.x - (Fix64)0.45f;
        var gapY = to.y - (Fix64)0.6f;
        var near = (Fix64)0.1f;
        if (from.y < gapY - near)
        {
            return Fix64.Abs(from.x - gapX) > near ? new FixVector2(gapX, from.y) : new FixVector2(gapX, gapY);
        }

        return Fix64.Abs(from.x - to.x) > near ? new FixVector2(to.x, gapY) : to;
    }

    /// <summary>The town character that opens the spell book.</summary>
    private const uint SpellBookNpc = 15;
}
