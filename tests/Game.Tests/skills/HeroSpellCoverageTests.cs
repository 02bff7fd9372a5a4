using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Monsters;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Skills;

/// <summary>Whatever elements a playable hero carries, each of them alone is an attack it can cast and any two together make a spell: the
/// town hands a hero two elements of the six at random, so a hole in the sample rows leaves a hero with no attack.</summary>
public sealed class HeroSpellCoverageTests : GameTest
{
    [Fact]
    public void EveryHeroFindsASpellForEveryElementAndEveryPair()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        NetProxy.gameInfo = new GameInfo();
        // A hero is an actor of the hero kind with a hero row, as the hero screens and the change-hero revive take them.
        var heroes = ActorCFG.items.Values.Where(a => a.Type == 1 && PlayerCFG.items.ContainsKey(TableKey.Of(a.Id))).Select(a => a.Id).Distinct().Order().ToList();
        Assert.NotEmpty(heroes);

        List<uint[]> selections = [];
        for (uint a = 1; a <= 6; a++)
        {
            selections.Add([a]);
            for (var b = a + 1; b <= 6; b++)
            {
                selections.Add([a, b]);
            }
        }

        var holes = new List<string>();
        foreach (var hero in heroes)
        {
            GameData.battleData = new BattleData { cfgId = hero };
            foreach (var selection in selections)
            {
                var what = $"hero {hero}, elements {string.Join('+', selection)}";
                if (SkillManager.GetElementSkill([.. selection]) is not { } spell)
                {
                    holes.Add(what + ": no spell");
                }
                else if (SkillFactory.Create(spell.skillVo.SkillType, spell.skillVo.SkillSubType) == null)
                {
                    // A row of a kind the factory does not make is a spell that casts nothing.
                    holes.Add($"{what}: spell {spell.skillVo.Id} makes no skill");
                }
                else if (selection.Length == 1 && (spell.skillVo.ComboType != 1 || SkillFactory.Create(spell.skillVo.SkillType, spell.skillVo.SkillSubType) == null))
                {
                    // One element is what a hero falls back to: it must be a basic attack that makes a skill.
                    holes.Add($"{what}: spell {spell.skillVo.Id} is no one-element attack that can be cast");
                }
                else if (selection.Length == 1 && SkillFactory.ClassOf(spell.skillVo.SkillType, spell.skillVo.SkillSubType) is { } kind
                    && kind.StartsWith("Skill_Cast", StringComparison.Ordinal) && spell.skillVo.SkillValue1 == 0)
                {
                    // A cast's first value is its number of shots: none fired lands no hit.
                    holes.Add($"{what}: spell {spell.skillVo.Id} ({kind}) fires no shot");
                }
            }
        }

        Assert.True(holes.Count == 0, string.Join("\n", holes));
    }

    [Fact]
    public void EachElementAndPairAHeroCanCastIsASpellOfItsOwnName()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        NetProxy.gameInfo = new GameInfo();
        var heroes = ActorCFG.items.Values.Where(a => a.Type == 1 && PlayerCFG.items.ContainsKey(TableKey.Of(a.Id))).Select(a => a.Id).Distinct().Order().ToList();
        var shared = new List<string>();
        foreach (var hero in heroes)
        {
            // The spell tip and the pause screen name the spell the selection makes: two selections that make
            // different spells under one name leave the player unable to tell them apart.
            GameData.battleData = new BattleData { cfgId = hero };
            var byName = new Dictionary<string, (uint Id, string Elements)>(StringComparer.Ordinal);
            for (uint a = 1; a <= 6; a++)
            {
                for (var b = a; b <= 6; b++)
                {
                    uint[] selection = a == b ? [a] : [a, b];
                    if (SkillManager.GetElementSkill([.. selection]) is not { } spell)
                    {
                        continue;
                    }

                    var elements = string.Join('+', selection);
                    if (byName.TryGetValue(spell.skillVo.Name, out var first) && first.Id != spell.skillVo.Id)
                    {
                        shared.Add($"hero {hero}: {first.Elements} (spell {first.Id}) and {elements} (spell {spell.skillVo.Id}) are both named {spell.skillVo.Name}");
                    }

                    byName.TryAdd(spell.skillVo.Name, (spell.skillVo.Id, elements));
                }
            }
        }

        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    /// <summary>Every spell a hero of the sample can cast (its element table, an element's own spell and the recipes)
    /// cast by a hero amid five monsters, held and released: its class takes the row as it stands (no error line,
    /// which a sub-type its class does not know writes at every cast), it does something (a monster is hurt, an object
    /// of the caster's is out in the room or the caster carries a buff) and it never binds its own caster.</summary>
    [Fact]
    public void EverySpellAHeroCanCastActsOnItsRowWithoutAnError()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var heroes = PlayerCFG.items.Values.Select(p => p.Id).ToHashSet();
        var spells = SkillCFG.items.Where(s => heroes.Contains(s.Career) && (s.Switch != 0 || s.ComboType == 0)).Select(s => (s.SkillId, Own: s.ComboType == 0))
            .Concat(SkillRecipeCFG.items.Values.Select(r => (r.SkillId, Own: false)))
            .Distinct().OrderBy(s => s.SkillId).ToList();
        Assert.True(spells.Count > 30, spells.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var faults = new List<string>();
        foreach (var (id, own) in spells)
        {
            var (errors, acted, bound) = CastOnce(id, own);
            if (errors.Count > 0)
            {
                faults.Add($"spell {id}: {string.Join("; ", errors.Distinct())}");
            }
            else if (bound)
            {
                faults.Add($"spell {id}: puts a control buff on its own caster");
            }
            else if (!acted)
            {
                faults.Add($"spell {id}: did nothing (no monster hurt, no object of its caster out, no buff on its caster)");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>One cast of the spell's level-1 row by a hero amid five monsters: pressed, held 20 frames, released,
    /// then 270 frames more. The error lines it logged, whether it hurt a monster, put out an object or buffed its
    /// caster, and whether the caster came under a control buff.</summary>
    private static (List<string> Errors, bool Acted, bool Bound) CastOnce(uint id, bool own)
    {
        using var fight = new SteppedFight(1, drawing: false, RoomMode.Story);
        Assert.True(ReadAll(SampleFiles()).Success);
        NetProxy.gameInfo = new GameInfo();
        var world = new ActorWorld(20, 14, 7);
        ActorRow(601, maxHp: 1_000_000);
        SteppedFight.Tuning();
        fight.StartBattle(7);
        using var log = Log.Capture();

        GameData.battleData = HeroData(1, uid: 1, maxHp: 100_000);
        var hero = world.Hero(GameData.battleData, x: 4, y: 7);
        GameData.battlePlayer = hero;
        (int X, int Y)[] cells = [(6, 7), (7, 8), (7, 6), (5, 9), (5, 5)];
        var monsters = cells.Select(c => world.Monster(601, x: c.X, y: c.Y, maxHp: 1_000_000)).ToList();
        foreach (var monster in monsters)
        {
            monster.SetForbid(true, false);
        }

        var row = SkillLevelCFG.items[TableKey.Of(id, 1)];
        row.SpCost = 0;
        var objects = false;
        var buffed = false;
        var bound = false;
        SkillBase? skill = null;
        fight.Record(frame =>
        {
            if (frame == 5)
            {
                skill = SkillManager.UseSkill(hero, row, own);
            }
            else if (frame == 25)
            {
                skill?.CastOver();
            }

            objects |= GameData.logicObjects.OfType<Game.SkillObjects.SkillSubBase>().Any(o => o.caster == hero);
            buffed |= hero.battleData.buffList.Count > 0;
            bound |= hero.battleData.buffList.Any(b => BuffCFG.items.TryGetValue(TableKey.Of(b), out var buff) && buff.IsCtrl != 0);
        });
        fight.DriveFor(300);

        var hurt = monsters.Any(m => m.battleData.currHp < m.battleData.maxHp);
        return ([.. log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)], skill != null && (hurt || objects || buffed), bound);
    }
}
