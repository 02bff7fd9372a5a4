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
using Game.Tests.Layering;
using Mono.Cecil;
using Mono.Cecil.Cil;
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

    // The level flow, the scene items and the skills ask for sounds from inside the simulation, not from a screen: the
    // ids the game's code names are read off the compiled game and checked against the table and the bundle.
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

        var (named, idsToPlayers) = CodeSounds();
        var asked = named.Count;
        foreach (var (id, where) in named)
        {
            Need(id, where);
        }

        faults.AddRange(idsToPlayers.Select(p => $"{p.Where}: a sound player gets {p.What}, an id, where it takes the clip's name"));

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

        Assert.True(asked > 40, $"The walk found only {asked} sound requests: the reading no longer matches the code.");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    // The calls that turn a sound id into another form of it (text and number) on its way to the table.
    private static readonly HashSet<string> IdForms =
        ["Game.Config.TableText::ParseUInt", "Game.Config.TableKey::Of", "System.UInt32::Parse", "System.UInt32::ToString", "System.Int32::ToString"];

    /// <summary>The sound ids the game's code names, each with a place: every constant or entry of a constant table
    /// that reaches the key of a look-up in the audio table, straight or through the parameters of the methods that
    /// pass theirs on (a screen's or a trap's sound helper, the clip-name look-up itself); and the places a player is
    /// handed a digit string or a value called an id where it takes a clip's name.</summary>
    private static (List<(string Id, string Where)> Named, List<(string What, string Where)> IdsToPlayers) CodeSounds()
    {
        using var module = CompiledGame.Read();
        var methods = CompiledGame.Methods(module).ToList();
        var sinks = new HashSet<(MethodDefinition, int)>();
        var named = new HashSet<(string, string)>();

        // A call's argument that is a sound id: the key of an audio-table look-up, or one for a parameter found to be one.
        Instruction? IdArgument(MethodDefinition method, Instruction call)
        {
            var callee = (MethodReference)call.Operand;
            if (callee is { Name: "TryGetValue" or "get_Item" or "ContainsKey", HasThis: true }
                && CompiledGame.Pusher(method, call, 0) is { Operand: FieldReference { Name: "items" } table }
                && (table.DeclaringType as GenericInstanceType)?.GenericArguments[0].FullName == typeof(AudioCFG).FullName)
            {
                return CompiledGame.Argument(method, call, 0);
            }

            var resolved = callee.Resolve();
            for (var p = 0; resolved != null && p < callee.Parameters.Count; p++)
            {
                if (sinks.Contains((resolved, p)))
                {
                    return CompiledGame.Argument(method, call, p);
                }
            }

            return null;
        }

        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var method in methods)
            {
                foreach (var call in method.Body.Instructions.Where(i => i.OpCode.FlowControl == FlowControl.Call && i.Operand is MethodReference))
                {
                    var argument = IdArgument(method, call);

                    // Back through the calls that only change the id's form.
                    while (argument is { Operand: MethodReference form } && IdForms.Contains(form.DeclaringType.FullName + "::" + form.Name))
                    {
                        argument = CompiledGame.Pusher(method, argument, 0);
                    }

                    if (argument == null)
                    {
                        continue;
                    }

                    var where = CompiledGame.Where(method, call);
                    if (CompiledGame.LoadedParameter(method, argument) is { } parameter)
                    {
                        changed |= sinks.Add((method, parameter.Index));
                    }
                    else if (CompiledGame.Constant(argument) is { } number)
                    {
                        named.Add((number.ToString(System.Globalization.CultureInfo.InvariantCulture), where));
                    }
                    else if (argument is { OpCode.Code: Code.Ldstr, Operand: string text })
                    {
                        named.Add((text, where));
                    }
                    else if (argument.OpCode.Code is >= Code.Ldelem_I1 and <= Code.Ldelem_Ref
                        && CompiledGame.Pusher(method, argument, 0) is { OpCode.Code: Code.Ldsfld, Operand: FieldReference table }
                        && table.Resolve() is { IsInitOnly: true } field)
                    {
                        // A constant table of ids indexed at run time: every entry but the 0 of no sound.
                        foreach (var value in Entries(field).Where(v => v != "0"))
                        {
                            named.Add((value, where));
                        }
                    }
                }
            }
        }

        // The sound constants, used or not: a number, or a text of digits, named after a sound.
        foreach (var field in module.GetTypes().Where(t => !t.IsEnum).SelectMany(t => t.Fields)
                     .Where(f => f.HasConstant && f.Name.Contains("Sound", StringComparison.Ordinal) && f.Constant is uint or int or string))
        {
            var value = Convert.ToString(field.Constant, System.Globalization.CultureInfo.InvariantCulture)!;
            if (value.Length > 0 && value.All(char.IsAsciiDigit))
            {
                named.Add((value, field.DeclaringType.FullName + "." + field.Name));
            }
        }

        var idsToPlayers = new List<(string, string)>();
        foreach (var method in methods)
        {
            foreach (var call in method.Body.Instructions.Where(i => i.Operand is MethodReference { Name: "Play" or "Play2", Parameters: [{ ParameterType.MetadataType: MetadataType.String }, ..] }))
            {
                var argument = CompiledGame.Argument(method, call, 0);
                var what = argument switch
                {
                    null => null,
                    { OpCode.Code: Code.Ldstr, Operand: string text } => text.Length > 0 && text.All(char.IsAsciiDigit) ? $"\"{text}\"" : null,
                    _ => CompiledGame.LoadedParameter(method, argument)?.Name ?? CompiledGame.LocalName(method, argument) ?? (argument.Operand as FieldReference)?.Name,
                };
                if (what != null && (what.StartsWith('"') || IdName().IsMatch(what)))
                {
                    idsToPlayers.Add((what, CompiledGame.Where(method, call)));
                }
            }
        }

        return ([.. named], idsToPlayers);
    }

    /// <summary>The entries of a read-only static array of the game, as text.</summary>
    private static IEnumerable<string> Entries(FieldDefinition field)
    {
        var type = typeof(GameLogic).Assembly.GetType(field.DeclaringType.FullName.Replace('/', '+'), true)!;
        var values = (Array)type.GetField(field.Name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
        return values.Cast<object>().Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!);
    }

    [GeneratedRegex(@"[iI]d$")]
    private static partial Regex IdName();
}
