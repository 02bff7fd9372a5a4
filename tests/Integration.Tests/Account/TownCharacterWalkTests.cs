using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Shell;

namespace Integration.Tests.Account;

/// <summary>A real client in the town: its hero walks with the keys to each of the town's characters in turn, presses E
/// and is answered with what the character's name says. Each character's name, greeting and colour are the sample
/// content's; what it does is its row's event type.</summary>
public sealed class TownCharacterWalkTests : AccountSession
{
    /// <summary>Half a step of the keys' walk: closer than this on an axis counts as there.</summary>
    private const float Near = 0.04f;

    /// <summary>What using a character gives: a window opened, a toast shown, or an event the town raises.</summary>
    private sealed record Answer(string? Window = null, string? ToastId = null, string? Event = null, bool Offers = true);

    /// <summary>Each town character's sample name and what that name promises, for the fresh sample account playing
    /// Ember (hero 1).</summary>
    private static readonly Dictionary<int, (string Name, Answer Answer)> Expected = new()
    {
        // The statue of the hero being played offers nothing: the played hero is that hero.
        [95001] = ("Ember's statue", new Answer(Offers: false)),
        [95003] = ("Accessory keeper", new Answer(WindowKey.ItemView)),
        [95004] = ("Monster codex", new Answer(WindowKey.MonsterView)),
        [95005] = ("Team gate keeper", new Answer(WindowKey.MultRoomView)),
        [95006] = ("Notice board", new Answer(WindowKey.BoardCastView)),
        [95007] = ("Shopkeeper", new Answer(WindowKey.ShopView)),
        [95008] = ("Mailbox", new Answer(WindowKey.MailView)),
        [95009] = ("Paper boy", new Answer(WindowKey.NewspaperView)),
        // The trader's wares show only over the dungeon's merchant; in the town his use raises the show event alone.
        [95010] = ("Black-diamond trader", new Answer(Event: EventType.BlackMarketShow)),
        [95011] = ("Element altar", new Answer(WindowKey.ChooseElementView)),
        [95012] = ("Credits board", new Answer(WindowKey.CreditsView)),
        [95013] = ("Wardrobe", new Answer("AvatarView")),
        [95015] = ("Spell master", new Answer(WindowKey.SkillView)),
        [95016] = ("Story collector", new Answer(WindowKey.StoryPieceView)),
        [95017] = ("Honour wall", new Answer(WindowKey.HonorView)),
        [95019] = ("Ranking board", new Answer(WindowKey.RankView)),
        [95021] = ("Talent master", new Answer(WindowKey.TalentTreeView)),
        [95022] = ("Emoji pal", new Answer(WindowKey.EmojiManagerView)),
        // The cook serves before a run's first level: the town's fresh run record stands there.
        [95023] = ("Canteen cook", new Answer(WindowKey.FoodView)),
        // No world key yet: the stele tells how to get one.
        [95024] = ("Key stele", new Answer(WindowKey.StelaInfoView)),
        // No event runs for the sample account: the herald says so.
        [95025] = ("Event herald", new Answer(ToastId: "210625")),
        [95026] = ("Fun task board", new Answer(WindowKey.FunnyActivityView)),
        [95027] = ("Chest keeper", new Answer(WindowKey.PackageView)),
        [95028] = ("Choice box sprite", new Answer(WindowKey.OptionalBoxView)),
    };

    [Fact]
    public void TheHeroWalksToEveryTownCharacterAndEachOpensWhatItsNameSays()
    {
        var windows = WindowManager.Instance!;
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
        windows.CloseAllWindow(WindowKey.MainUI);
        Settle();

        var toasts = new List<string>();
        var raised = new List<string>();
        var dialogue = new List<ShowDialogueData>();
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(((ShowMsgData)e.data!).Text));
        EventSystem.AddEvent(EventType.BlackMarketShow, e => raised.Add(e.type));
        EventSystem.AddEvent(EventType.ShowDialogue, e => dialogue.Add((ShowDialogueData)e.data!));

        var characters = host.FindObjectsOfType<Npc>().Where(n => n.Node.Name.StartsWith("Npc_95", StringComparison.Ordinal))
            .OrderByDescending(n => n.Node.Position.Y).ThenBy(n => n.Node.Position.X).ToList();
        Assert.Equal(24, characters.Count);
        Assert.Equal(Expected.Keys.Order(), characters.Select(c => c.npcId).Order());

        var faults = new List<string>();
        foreach (var npc in characters)
        {
            var (name, answer) = Expected[npc.npcId];
            var row = npc.npcVo!;
            if (LanguageManager.GetText(row.Name) != name)
            {
                faults.Add($"{npc.npcId}: named \"{LanguageManager.GetText(row.Name)}\", not \"{name}\"");
            }

            var greeting = LanguageManager.GetText(row.Bubble);
            if (!greeting.StartsWith(name + ": ", StringComparison.Ordinal))
            {
                faults.Add($"{npc.npcId}: greets with \"{greeting}\", which does not start with its name");
            }

            dialogue.Clear();
            var at = npc.Node.Position;
            var reached = WalkTo(new System.Numerics.Vector2(at.X, at.Y), () => Selected() is { } item && ReferenceEquals(item, npc.npc_Base));
            if (!answer.Offers)
            {
                if (Selected() != null || reached)
                {
                    faults.Add($"{npc.npcId} ({name}): offered itself");
                }

                StepBack(at.Y);
                continue;
            }

            if (!reached)
            {
                faults.Add($"{npc.npcId} ({name}): never selected; the hero stands at {Hero().logicPosition}");
                StepBack(at.Y);
                continue;
            }

            if (!dialogue.Any(d => d.Show && d.Text == greeting && d.Color == "F4EEDB"))
            {
                faults.Add($"{npc.npcId} ({name}): walking in showed no greeting \"{greeting}\" in light text");
            }

            var opened = windows.History.Count;
            toasts.Clear();
            raised.Clear();
            Press("E");
            var key = answer.Window;
            StepUntil(() => key != null ? windows.HasWindow(key) : answer.ToastId != null ? toasts.Count > 0 : raised.Count > 0, $"what {name} gives");
            Settle();

            var requests = windows.History.Skip(opened).Where(r => r.Open).Select(r => r.Key).ToList();
            if (key != null && requests.FirstOrDefault() != key)
            {
                faults.Add($"{npc.npcId} ({name}): E opened [{string.Join(", ", requests)}], not {key}");
            }

            if (answer.ToastId != null && toasts.LastOrDefault() != LanguageManager.GetText(answer.ToastId))
            {
                faults.Add($"{npc.npcId} ({name}): toast [{string.Join(", ", toasts)}]");
            }

            if (answer.Window == null && requests.Count > 0)
            {
                faults.Add($"{npc.npcId} ({name}): E opened [{string.Join(", ", requests)}]");
            }

            windows.CloseAllWindow(WindowKey.MainUI);
            Settle();
            StepBack(at.Y);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static ActorPlayer Hero() => GameData.battlePlayer!;

    private static LogicObject? Selected() => Hero().battleData.actionItem;

    /// <summary>Walks the hero with W, A, S, D to the point: along the row of gaps under it first, then up to it, so
    /// that no other character comes within reach on the way. True once arrived is seen on the way.</summary>
    private bool WalkTo(System.Numerics.Vector2 target, Func<bool> arrived)
    {
        var seen = false;
        var laneY = target.Y - 0.6f;
        Hold(new(Hero().Position().X, laneY), () => false, "the lane under " + target);
        Hold(new(target.X, laneY), () => false, "the column of " + target);
        Hold(target, () => seen = seen || arrived(), "the character at " + target);
        return seen;
    }

    /// <summary>Back down to the gap row under the character, out of its reach.</summary>
    private void StepBack(float rowY) => Hold(new(Hero().Position().X, rowY - 0.6f), () => false, "the lane below");

    /// <summary>Holds the keys that lead towards the point until the hero is there (or the stop holds), then lets go.</summary>
    private void Hold(System.Numerics.Vector2 to, Func<bool> stop, string what)
    {
        bool There()
        {
            var p = Hero().Position();
            var dx = to.X - p.X;
            var dy = to.Y - p.Y;
            Key("D", dx > Near);
            Key("A", dx < -Near);
            Key("W", dy > Near);
            Key("S", dy < -Near);
            return stop() || (MathF.Abs(dx) <= Near && MathF.Abs(dy) <= Near);
        }

        StepUntil(There, what);
        foreach (var k in new[] { "W", "A", "S", "D" })
        {
            host.Input.ReleaseKey(k);
        }

        host.Step();
    }

    private void Key(string key, bool down)
    {
        if (down && !host.Input.GetKey(key))
        {
            host.Input.PressKey(key);
        }
        else if (!down && host.Input.GetKey(key))
        {
            host.Input.ReleaseKey(key);
        }
    }

    private void Press(string key)
    {
        host.Input.PressKey(key);
        host.Step();
        host.Input.ReleaseKey(key);
        host.Step();
    }
}

file static class HeroPosition
{
    public static System.Numerics.Vector2 Position(this ActorPlayer hero) => new((float)hero.logicPosition.x, (float)hero.logicPosition.y);
}
