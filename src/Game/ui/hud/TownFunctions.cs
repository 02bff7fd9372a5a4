using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using static Game.UI.Hud.HudContext;

namespace Game.UI.Hud;

/// <summary>What a town character does when the hero talks to it: the first parameter of its offer.</summary>
public enum NpcEventType
{
    None = 0,
    UnLockAvatar = 1,
    UpgradeAvatar = 2,
    ItemView = 3,
    Monster = 4,
    MultPlayer = 5,
    BoardCast = 6,
    Shop = 7,
    Mail = 8,
    Newspaper = 9,
    BlackDimondShop = 10,
    AltarBlessElement = 11,
    Credits = 12,
    Dress = 13,
    ItemCharge = 14,
    Skill = 15,
    StoryPiece = 16,
    Honor = 17,
    Bless = 18,
    Rank = 19,
    Roguelike = 20,
    Talent = 21,
    Emoji = 22,
    Food = 23,
    WorldKey = 24,
    Activity = 25,
    FunnyTask = 26,
    Package = 27,
    OptionalBoxView = 28,
}

/// <summary>The town characters' functions, run when the hero talks to one: each opens its window (some with a sound),
/// or says why it cannot. Interface only: nothing here changes the run or goes to the peers.</summary>
public static class TownFunctions
{
    /// <summary>The windows an operation row may name for the event character (and the developer panel) to open: the
    /// holiday windows only, so that a table value cannot open any other window.</summary>
    internal static bool IsHolidayWindow(string? key) => key is WindowKey.BodyKingView or WindowKey.ChildrenDayView or WindowKey.WorkerDayView;

    private static void Open(string key, object?[]? parameters = null) => WindowManager.Instance!.OpenWindow(key, parameters);

    /// <summary>Carries out the function of the town character on offer to the hero: the first parameter of its offer
    /// names it, the second (for a statue) the hero.</summary>
    public static void Run(BattleData data)
    {
        var p = data.sceneEventParamValues ?? [];
        var function = p.Length > 0 ? ToUInt(p[0]) : 0;
        switch ((NpcEventType)function)
        {
            case NpcEventType.UnLockAvatar:
                var hero = p.Length > 1 ? Convert.ToString(p[1], CultureInfo.InvariantCulture) ?? "" : "";
                PlayHeroSound(hero);
                Open(WindowKey.PlayerView, [hero]);
                break;
            case NpcEventType.ItemView:
                Answers.Sound("3012");
                Open(WindowKey.ItemView, [0]);
                break;
            case NpcEventType.Monster:
                Open(WindowKey.MonsterView);
                break;
            case NpcEventType.MultPlayer:
                Answers.Sound("3009");
                var profile = Profile;
                if (!DataManager.StoryIsOpen())
                {
                    Toast("210614");
                }
                else if (!profile.UnlockActors.Contains(profile.RoleId))
                {
                    Toast("210452");
                }
                else
                {
                    Open(WindowKey.MultRoomView);
                }

                break;
            case NpcEventType.BoardCast:
                Answers.Sound("3016");
                Open(WindowKey.BoardCastView);
                break;
            case NpcEventType.Shop:
                Answers.Sound("3010");
                Open(WindowKey.ShopView, [false, false]);
                break;
            case NpcEventType.Mail:
                Answers.Sound("3013");
                Open(WindowKey.MailView);
                break;
            case NpcEventType.Newspaper:
                Answers.Sound("3014");
                Open(WindowKey.NewspaperView);
                break;
            case NpcEventType.BlackDimondShop:
                Answers.Sound("3011");
                EventSystem.DispatchBattleInstant(EventType.BlackMarketShow, true);
                break;
            case NpcEventType.AltarBlessElement:
                Open(WindowKey.ChooseElementView);
                break;
            case NpcEventType.Credits:
                EventSystem.DispatchEvent(EventType.OpenCredits, true);
                Open(WindowKey.CreditsView);
                break;
            case NpcEventType.Dress:
                EventSystem.DispatchEvent(EventType.DressStart);
                break;
            case NpcEventType.Skill:
                Open(WindowKey.SkillView);
                break;
            case NpcEventType.StoryPiece:
                Open(WindowKey.StoryPieceView);
                break;
            case NpcEventType.Honor:
                Open(WindowKey.HonorView);
                break;
            case NpcEventType.Rank:
                Open(WindowKey.RankView);
                break;
            case NpcEventType.Talent:
                Open(FunctionLockCFG.items.ContainsKey(TableKey.Of((uint)FunctionType.Talent)) && CommonUtil.FunctionIsOpen(FunctionType.Talent)
                    ? WindowKey.TalentTreeView
                    : WindowKey.FunctionLockedView);
                break;
            case NpcEventType.Emoji:
                Open(WindowKey.EmojiManagerView);
                break;
            case NpcEventType.Food:
                Open(WindowKey.FoodView);
                break;
            case NpcEventType.WorldKey:
                (data.actionItem as Npc_WorldKey)?.OpenWorld();
                break;
            case NpcEventType.Activity:
                if (Profile.GoingOperationId != 0 && OperationCFG.items.TryGetValue(TableKey.Of(Profile.GoingOperationId), out var operation)
                    && IsHolidayWindow(operation.UIPanel))
                {
                    Open(operation.UIPanel);
                }
                else
                {
                    // The table names the window to open: only the holiday windows may be opened this way.
                    if (Profile.GoingOperationId != 0 && OperationCFG.items.TryGetValue(TableKey.Of(Profile.GoingOperationId), out var other))
                    {
                        Log.Warning($"Operation row {other.OperatId} names window \"{other.UIPanel}\", which is no holiday window: not opened.");
                    }

                    Toast("210625");
                }

                break;
            case NpcEventType.FunnyTask:
                if (Profile.FunnyTaskList.Count > 0)
                {
                    Open(WindowKey.FunnyActivityView);
                }
                else
                {
                    Toast("210771");
                }

                break;
            case NpcEventType.Package:
                Open(WindowKey.PackageView);
                break;
            case NpcEventType.OptionalBoxView:
                Open(WindowKey.OptionalBoxView);
                break;
        }
    }

    /// <summary>One of the hero's voice lines, drawn with the engine's random numbers (no peer shares it).</summary>
    private static void PlayHeroSound(string heroId)
    {
        if (!PlayerCFG.items.TryGetValue(heroId, out var row) || row.HeroSFX.Split('|') is not [var a, var b] ||
            !uint.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
            !uint.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || to < from)
        {
            return;
        }

        var sound = (uint)EngineTime.RandomRange((int)from, (int)to + 1);
        Answers.Sound(Num(sound));
    }

    private static void Toast(string textId) =>
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));

    private static uint ToUInt(object? value) => value switch
    {
        uint u => u,
        int i => (uint)i,
        string s when uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) => parsed,
        IConvertible c => Convert.ToUInt32(c, CultureInfo.InvariantCulture),
        _ => 0,
    };
}
