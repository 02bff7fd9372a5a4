using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Skills;
using Game.SkillObjects;

namespace Game.Tests.Battle;

/// <summary>
/// A walled combat room: 4 heroes and N thinking monsters of mixed kinds (chasing, striking, kiting), with 150 skill
/// objects of the heroes in flight, cast again as they end: 100 balls that hit, splash and end at a monster or a
/// wall, and 50 shock waves. Nobody dies, so the room keeps its size. Made in its steady state (300 frames on).
/// By default every ended ball and wave is cast again at once, so a crowded room (where a ball hits as it leaves its
/// hero) casts many times a frame; a cast budget holds the casts to at most that many a frame at every size, so the
/// work of a frame grows with the objects, not with how soon they meet.
/// </summary>
/// <remarks>
/// The room of every family (<c>everyFamily</c>) reads the sample content's tables: its monsters are the sample's
/// own monster rows (every kind but the bosses, each with its own skills, never dying), and besides the balls and
/// waves its heroes cast one of the sample's skill rows a frame in turn, through the skill factory as a hero's spell
/// is cast, so every skill family of the sample heroes and monsters comes and goes in it. Left out are the rows whose
/// casts grow the room (summons, placed units) or end the fight (transformations, room-wide and self-destruct
/// skills), which a room that keeps its size cannot hold.
/// Shared by the combat-room benchmark and the test that pins its run; needs the statics reset and the drawing off.
/// Main thread only.
/// </remarks>
internal sealed class BusyCombatRoom
{
    private const int Width = 60;
    private const int Height = 40;
    private const int Balls = 100;
    private const int Waves = 50;

    /// <summary>Common, the three goblins, giant, small yeti, lava ball, kiting, sprite, tree warrior, onion, shadow fire.</summary>
    private static readonly uint[] Kinds = [1, 2, 3, 4, 6, 7, 10, 29, 11, 14, 3010, 3040];

    private readonly List<Cast_Base> balls = [];
    private readonly List<Wave> waves = [];
    private readonly List<ActorBase> heroes = [];
    private readonly GameLogic logic;
    private readonly SkillLevelVo ballRow;
    private readonly SkillLevelVo waveRow;
    private readonly int castsPerFrame;
    private readonly List<SkillLevelVo> familyRows = [];
    private int cast;
    private int familyCasts;

    /// <param name="monsters">The monsters in the room.</param>
    /// <param name="castsPerFrame">At most this many balls and waves cast again a frame (up to two thirds of it
    /// balls, the rest waves), or every ended one when left out.</param>
    /// <param name="everyFamily">The sample's monsters and skill families instead of the mixed kinds alone.</param>
    /// <param name="strikesAhead">Monsters' strikes made ahead into their pool before the room is built (the run is
    /// the same: a crowd striking back more at once than ever before only takes them instead of making them).</param>
    public BusyCombatRoom(int monsters, int castsPerFrame = int.MaxValue, bool everyFamily = false, int strikesAhead = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(castsPerFrame);
        Game.Monsters.Skill_Attack.MakeAhead(strikesAhead);
        this.castsPerFrame = castsPerFrame;
        var kinds = Kinds.Select(k => (Id: 2000u + (uint)Array.IndexOf(Kinds, k), Kind: k)).ToList();
        if (everyFamily)
        {
            kinds = SampleContent();
        }

        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var border = x == 0 || y == 0 || x == Width - 1 || y == Height - 1;
                MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : MapEditorItemType.None };
                if (!border)
                {
                    MapManager.SetPathData(new FixVector2(x, y), true);
                }
            }
        }

        logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        ParameterCFG.items["183"] = new ParameterVo { Id = 183, Value = "2000" };
        foreach (var (id, subType) in new[] { (90001u, 1u), (90002u, 2u) })
        {
            SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo
            {
                Id = id, Level = 1, SkillType = 24, SkillSubType = subType, ComboType = 1, CD = 2000, Distance = 2500, ShotRange = 3000,
                Angle = 90000, ReadyTime = 300, EventTime = 200, DamageType = 3, BaseDamage = "0_1",
            };
        }

        ballRow = new SkillLevelVo
        {
            Id = 1, Level = 1, SkillSubType = 1, BulletSpeed = 1500, FlyTime = 3000, DamageRange = 800, DamageType = 3, BaseDamage = "1_1",
        };
        waveRow = new SkillLevelVo { Id = 2, Level = 1, DamageRange = 1200, DamageType = 3, BaseDamage = "1_1" };

        var room = new MapRoom();
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 2_000_000_000, ColliderSize = 100, FindRange = 6000 };
        room.allUnits[CampType.Camp1] = heroes;
        for (var h = 0; h < 4; h++)
        {
            var hero = new ActorBase();
            hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = (uint)(h + 1), campType = CampType.Camp1, mapRoom = room, maxHp = heroRow.MaxHp, currHp = heroRow.MaxHp });
            hero.SetPosition(MapManager.GetPos(24 + (h * 4), 20));
            heroes.Add(hero);
        }

        room.allUnits[CampType.Monster] = [];
        for (var i = 0; i < monsters; i++)
        {
            var (id, kind) = kinds[i % kinds.Count];
            if (!everyFamily)
            {
                ActorCFG.items[TableKey.Of(id, 1)] = new ActorVo
                {
                    Id = id, Level = 1, MonsterType = kind, MaxHp = 2_000_000_000, ColliderSize = 100, MoveSpeed = 1000,
                    FindRange = 8000, PatrolRange = 3000, AttackInterval = 1500, Skills = "90001_1,90002_1", ParameterValue = "0",
                };
            }

            var monster = ActorFactory.CreateActor(id, MapManager.GetPos(2 + (i % 28 * 2), 2 + (i / 28 % 18 * 2)), CampType.Monster, room, null, Fix64.Zero);
            if (everyFamily)
            {
                // The sample's monster never dies here; what its skills summon lives and dies by its own row.
                monster.battleData.maxHp = monster.battleData.currHp = 2_000_000_000;
            }
        }

        // Steady state: the monsters have found the heroes, the balls and waves come and go, every list has grown.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    /// <summary>The balls, waves and skill rows cast so far, the warm-up's included.</summary>
    public int Casts => cast + familyCasts;

    /// <summary>The sample's skill rows the heroes cast in turn (none in the plain room).</summary>
    public IReadOnlyList<SkillLevelVo> FamilyRows => familyRows;

    // The sample content's table files by name, built once from content/ as the client build does.
    private static readonly Lazy<Dictionary<string, byte[]>> SampleTables = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
        {
            dir = dir.Parent;
        }

        var content = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx not found above " + AppContext.BaseDirectory), "content");
        return ContentBuilder.ContentBuild.BuildTables(content).ToDictionary(e => e.Key, e => e.Value);
    });

    // Skill kinds whose casts grow the room or end its fight: summons and placed units, transformations, room-wide,
    // self-destruct and death skills.
    private static readonly uint[] LeftOutTypes = [20, 23, 25, 27, 28, 29, 30, 38, 39, 40, 41, 47];

    // Sample rows left out: the monsters' dark-aura variant of the range skill, which a hero's cast refuses (an error
    // line at every cast, nothing done), and the summoning ones of kinds that otherwise hurt or place objects (a called
    // creature, the creature-throwing bombs), whose creatures, made without a lifetime, would grow the room.
    private static readonly uint[] RefusedRows = [2116, 7112, 7192, 7193];

    /// <summary>Reads the sample's tables, picks the skill rows the heroes cast, and
    /// gives the monster rows to place (every non-boss kind with skills, in table order).</summary>
    private List<(uint Id, uint Kind)> SampleContent()
    {
        var files = SampleTables.Value;
        if (!CfgFiles.ReadAll(name => files.GetValueOrDefault(name)).Success)
        {
            throw new InvalidOperationException("the sample tables do not read");
        }

        var kinds = new List<(uint, uint)>();
        foreach (var row in ActorCFG.items.Values.OrderBy(r => r.Id))
        {
            if (row.Type == 0 && row.Level == 1 && row.MonsterType != 0 && row.Skills.Length > 0 && row.Id >= 1000
                && row.Skills.Split(',').All(UsableRow))
            {
                kinds.Add((row.Id, row.MonsterType));
            }
        }

        foreach (var row in SkillLevelCFG.items.Values.OrderBy(r => r.Id))
        {
            // The bosses' own skills (types from 100 on) need their boss; no boss stands in this room.
            if (row.Level == 1 && row.SkillType < 100 && SkillFactory.ClassOf(row.SkillType, row.SkillSubType) != null && !LeftOutTypes.Contains(row.SkillType)
                && !RefusedRows.Contains(row.Id))
            {
                familyRows.Add(row);
            }
        }

        return kinds;
    }

    // A monster skill "id_level" whose row exists and does not grow the room or end its fight.
    private static bool UsableRow(string skill)
    {
        var parts = skill.Split('_');
        return parts.Length == 2 && uint.TryParse(parts[0], out var id) && uint.TryParse(parts[1], out var level)
            && SkillLevelCFG.items.TryGetValue(TableKey.Of(id, level), out var row) && !LeftOutTypes.Contains(row.SkillType);
    }

    /// <summary>The logic objects the frames step now: the units, their skill objects and their strikes.</summary>
    public static int ObjectsAlive => GameData.logicObjects.Count;

    /// <summary>The casts that replace the ended balls and waves, then one logic frame as the driver steps it (the frame,
    /// the run clock) and the drain of the interface queue a rendered frame does.</summary>
    public void Frame()
    {
        var start = cast;
        var ballCasts = castsPerFrame == int.MaxValue ? int.MaxValue : castsPerFrame - (castsPerFrame / 3);
        balls.RemoveAll(b => b.isRemove);
        while (balls.Count < Balls && cast - start < ballCasts)
        {
            var n = cast++;
            var hero = heroes[n % heroes.Count];
            var ball = Cast_Base.Make();
            ball.SetData(hero, ballRow, hero.logicPosition, new FixVector2((n % 9) - 4, (n / 9 % 7) - 3 + (n % 9 == 4 ? 4 : 0)), Fix64.Zero);
            balls.Add(ball);
        }

        waves.RemoveAll(w => w.isRemove);
        while (waves.Count < Waves && cast - start < castsPerFrame)
        {
            var n = cast++;
            var wave = Wave.Make();
            wave.SetData(heroes[n % heroes.Count], waveRow, MapManager.GetPos(3 + (n * 7 % 54), 3 + (n * 3 % 34)), FixVector2.Right, "", "");
            waves.Add(wave);
        }

        if (familyRows.Count > 0)
        {
            // One of the sample's skill rows a frame, each hero in turn aiming at a monster of the room.
            var n = familyCasts++;
            var hero = heroes[n % heroes.Count];
            var row = familyRows[n % familyRows.Count];
            SkillManager.UseSkill(hero, row, false);
        }

        logic.FrameLockLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
        EventSystem.Update();
    }
}
