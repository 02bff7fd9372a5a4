using System.Text.RegularExpressions;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.UI.Build;
using Game.UI.Events;
using Game.UI.Hud;
using Game.UI.Shop;
using Game.UI.Common;
using Game.Tests.UI.Events;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Core;

/// <summary>Every screen that plays a sound, driven once over the sample tables with stand-in music and effect
/// players: each clip name a player receives is a clip of the shipped sound bundle. A screen that hands a player a
/// row id, or a row without a clip, is caught at the player, however the screen worked the name out.</summary>
public sealed partial class SoundRequestTests : GameTest
{
    /// <summary>A player that only listens: it keeps the names it is asked to play and loads nothing.</summary>
    private sealed class ListeningPlayer : AudioPlayer
    {
        public readonly List<string> heard = [];

        public override void Play(string? resName, bool loop) => heard.Add(resName ?? "");

        public override void Play2(string? resName, bool loop) => heard.Add(resName ?? "");
    }

    private static Bundle ShippedSounds() =>
        Bundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "shipped", "resass", "soundassets.assetbundle"));

    /// <summary>The sample host with the two listening players put in place of the audio manager's own.</summary>
    private sealed class Ears : IDisposable
    {
        public readonly EventsFixture f = new();
        public readonly ListeningPlayer music;
        public readonly ListeningPlayer effects;

        public Ears()
        {
            // The sounds the answers and town functions play go out through the program's own outside world.
            new RecordingOutsideWorld(new ProgramOutsideWorld()).Install();
            GameData.RunRender = true;
            var audio = AudioManager.Instance!;
            music = Listener(audio);
            effects = Listener(audio);
            audio.musicAudioPlayer = music;
            audio.audioPlayers.Insert(0, effects); // never playing, so always the idle player lent out

            var world = new ActorWorld();
            var data = ActorWorld.HeroData();
            data.elements.AddRange([1u, 2u, 3u]);
            var hero = world.Hero(data);
            GameData.battleData = data;
            GameData.battlePlayer = hero;
            PlayerControl.controlActor = hero;
            GameData.actorDatas[data.uid] = data;
            Game.Net.NetProxy.userId = data.uid;
        }

        private static ListeningPlayer Listener(AudioManager audio)
        {
            var player = audio.Node.AddComponent<ListeningPlayer>();
            player.audioSource = audio.Node.AddComponent<AudioSource>();
            return player;
        }

        public List<string> Heard() => [.. music.heard.Concat(effects.heard)];

        public void Dispose() => f.Dispose();
    }

    public static TheoryData<string> Screens => [.. Drives.Keys];

    // Each screen that plays a sound, opened from its shipped layout and pressed where it plays one.
    private static readonly Dictionary<string, Action<Ears>> Drives = new(StringComparer.Ordinal)
    {
        ["the HUD's pause, daily and sign-in buttons"] = e =>
        {
            var ui = e.f.Open<MainUI>(WindowKey.MainUI);
            ui.OnPauseClick();
            ui.OpenDaily();
            ui.OpenDailySign();
        },
        ["the HUD's town characters"] = e =>
        {
            var ui = e.f.Open<MainUI>(WindowKey.MainUI);
            var data = GameData.battleData!;
            data.sceneEventType = SceneEventType.NpcEvent;
            foreach (var function in new uint[] { 1, 3, 5, 6, 7, 8, 9, 10 })
            {
                data.sceneEventParamValues = [function, "1"];
                ui.ProcessEvent();
            }
        },
        ["the adventure summary, won"] = e => e.f.Open<LevelResultDetailView>(WindowKey.LevelResultDetailView).SetParameters([LevelResultEnum.Victory, 1u, 1u]),
        ["the adventure summary, lost"] = e => e.f.Open<LevelResultDetailView>(WindowKey.LevelResultDetailView).SetParameters([LevelResultEnum.Fail, 1u, 1u]),
        ["the story result, won and lost"] = e =>
        {
            MapManager.currLevel = 1;
            MapManager.currSubLevel = 1;
            MapManager.currStoryWorldLevelVo = new StoryWorldLevelVo { Level = 1, SubLevel = 1, RankMin = 1, RankMax = 1 };
            var view = e.f.Open<LevelStoryResultDetailView>(WindowKey.LevelStoryResultDetailView);
            view.SetParameters([LevelResultEnum.Victory, 1u, 1u]);
            view.SetParameters([LevelResultEnum.Fail, 1u, 1u]);
        },
        ["the death screen's revive and retreat"] = e =>
        {
            var view = e.f.Open<LevelResultView>(WindowKey.LevelResultView);
            view.RevieByDiamond();
            view.OnRetreat();
        },
        ["the exit door's condition"] = e =>
        {
            var piece = new Node("condition").AddComponent<LevelPassCondition>();
            piece.mainStatus = new Node("status");
            piece.passObj = new Node("pass");
            piece.desc = piece.passObj.AddComponent<Label>();
            piece.OnUpdateMainDoorStatus(new EventData(EventType.UpdateMainDoorStatus, new MainDoorStatusData(DoorType.FindAllRoom, true)));
        },
        ["the pause menu"] = e =>
        {
            var view = e.f.Open<PauseView>(WindowKey.PauseView);
            view.OnChangeLanguage();
            view.Close();
        },
        ["the credits"] = e =>
        {
            var view = e.f.Open<CreditsView>(WindowKey.CreditsView);
            view.Node.SetActive(false);
        },
        ["the monster book"] = e =>
        {
            var view = e.f.Open<MonsterView>(WindowKey.MonsterView);
            view.Close();
        },
        ["the dialogue box"] = e =>
        {
            var box = e.f.Open<Behaviour>("UIRoot").Node.GetComponentsInChildren<Dialogue>(true).Single();
            box.dialogueTxt.show = true;
            box.QuickShow();
        },
        ["the black market's refresh"] = e =>
        {
            Game.Net.NetProxy.gameInfo!.DiamondReward = 1000;
            e.f.Open<MainUI>(WindowKey.MainUI).Node.GetComponentsInChildren<BlackMarketBuyTitle>(true).Single().Confirm();
        },
        ["the hero statue"] = e =>
        {
            var view = e.f.Open<PlayerView>(WindowKey.PlayerView);
            view.SetParameters(["1"]);
            view.Unlock();
            view.Close();
        },
        ["the wardrobe"] = e =>
        {
            var view = e.f.Open<AvatarView>(WindowKey.AvatarView);
            view.OnDressSuccess(new EventData(EventType.DressSuccess, DressCFG.items.Values.First().Id));
        },
        ["the chest slots"] = e => e.f.Open<PackageView>(WindowKey.PackageView),
        ["the tutorial's guide leaving"] = e =>
        {
            var guide = e.f.Open<Behaviour>("GuideScene").Node.GetComponentsInChildren<GuideShadow>(true).Single();
            guide.Node.SetActive(true);
            e.f.Step();
            guide.Node.SetActive(false);
        },
        ["the world key"] = e =>
        {
            var view = e.f.Open<WorldKeyView>(WindowKey.WorldKeyView);
            view.SetParameters([1u]);
            view.DelayShow();
        },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryClipAScreenPlaysIsInTheShippedSoundBundle(string screen)
    {
        using var ears = new Ears();
        Drives[screen](ears);
        ears.f.Step(3);

        var heard = ears.Heard();
        Assert.True(heard.Count > 0, $"{screen}: no sound reached a player");
        var bundle = ShippedSounds();
        Assert.All(heard, name => Assert.True(
            name.Length > 0 && bundle.LoadAsset<AudioClip>(name + ".ogg") is { Length: > 0f },
            $"{screen}: a player was asked for \"{name}\", which the sound bundle lacks"));
    }

    [Theory]
    [InlineData(LevelResultEnum.Victory, "music_victory")]
    [InlineData(LevelResultEnum.Fail, "music_defeat")]
    public void TheAdventureSummaryPlaysTheResultMusicOnceWithoutLoop(LevelResultEnum result, string clip)
    {
        using var ears = new Ears();
        ears.f.Open<LevelResultDetailView>(WindowKey.LevelResultDetailView).SetParameters([result, 1u, 1u]);

        Assert.Equal([clip], ears.music.heard);
    }

    // The level flow, the scene items and the skills ask for sounds from inside the simulation, not from a screen: their
    // ids are read from the code and checked against the table and the bundle.
    [GeneratedRegex(@"(?:GetAudioName|\bSound|PlaySound|PlayMusic)\(\s*""?([0-9]{4})""?\s*\)")]
    private static partial Regex IdCall();

    [GeneratedRegex(@"const (?:uint|string) \w*Sound\w* = ""?([0-9]{4})""?;")]
    private static partial Regex IdConstant();

    [GeneratedRegex(@"Sounds = \[([0-9, ]+)\]")]
    private static partial Regex IdList();

    // A player handed a number or a variable called an id takes it for a clip name.
    [GeneratedRegex(@"\.Play\(\s*(""[0-9]+""|\w*[iI]d\b)")]
    private static partial Regex IdToPlayer();

    [Fact]
    public void EverySoundTheSimulationAsksForIsAShippedClipGivenByName()
    {
        var audio = File.ReadAllLines(Path.Combine(ContentDir, "tables", "Audio.tsv")).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split('\t')).ToDictionary(c => c[0], c => c[1], StringComparer.Ordinal);
        var bundle = ShippedSounds();
        var faults = new List<string>();
        void Need(string id, string where)
        {
            if (!audio.TryGetValue(id, out var clip))
            {
                faults.Add($"{where}: sound {id} has no row in Audio.tsv");
            }
            else if (bundle.LoadAsset<AudioClip>(clip + ".ogg") is not { Length: > 0f })
            {
                faults.Add($"{where}: sound {id} names the clip \"{clip}\", which the sound bundle lacks");
            }
        }

        var source = Path.Combine(RepoRoot, "src", "Game");
        var sep = Path.DirectorySeparatorChar;
        var asked = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal)))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var where = $"{Path.GetRelativePath(source, file)}:{i + 1}";
                foreach (var m in IdCall().Matches(lines[i]).Concat(IdConstant().Matches(lines[i])))
                {
                    asked++;
                    Need(m.Groups[1].Value, where);
                }

                foreach (Match m in IdList().Matches(lines[i]))
                {
                    foreach (var id in m.Groups[1].Value.Split(',').Select(s => s.Trim()).Where(s => s != "0"))
                    {
                        asked++;
                        Need(id, where);
                    }
                }

                foreach (Match m in IdToPlayer().Matches(lines[i]))
                {
                    faults.Add($"{where}: a sound player gets {m.Groups[1].Value}, an id, where it takes the clip's name");
                }
            }
        }

        // The town statue's hero speaks one of the voice ids from the first to the second of its hero row.
        foreach (var row in File.ReadAllLines(Path.Combine(ContentDir, "tables", "Player.tsv")).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')))
        {
            var range = row[^1].Split('|').Select(uint.Parse).ToArray();
            for (var id = range[0]; id <= range[1]; id++)
            {
                asked++;
                Need(id.ToString(System.Globalization.CultureInfo.InvariantCulture), $"hero {row[0]} voice");
            }
        }

        Assert.True(asked > 40, $"The walk found only {asked} sound requests: the patterns no longer match the code.");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
