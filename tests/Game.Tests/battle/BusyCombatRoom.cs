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
    /// <param name="listsAhead">Room made ahead in the run's lists and pools before the room is built, or none (the run
    /// is the same: a burst of more objects at once than ever before only fills room made for it).</param>
    public BusyCombatRoom(int monsters, int castsPerFrame = int.MaxValue, bool everyFamily = false, int strikesAhead = 0, ListsAhead? listsAhead = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(castsPerFrame);
        KeepEnded(strikesAhead - Game.Monsters.Skill_Attack.Kept, Game.Monsters.Skill_Attack.Make, StrikeTimers);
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
        listsAhead?.KeepSkills();
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        listsAhead?.MakeAhead();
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

        listsAhead?.MakeAheadFor(GameData.logicObjects.OfType<ActorBase>());

        // Steady state: the monsters have found the heroes, the balls and waves come and go, every list has grown.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    // The timers a strike's life arms: the wind-up, the swing and the linger.
    private const int StrikeTimers = 3;

    /// <summary>Puts <paramref name="count"/> skills in their class's pool as the run itself does: each taken through
    /// the pool's own get path (<paramref name="make"/>), given <paramref name="timers"/> timers on its own list as a
    /// life that arms that many would (a pooled class keeps them for its later lives) and whatever room
    /// <paramref name="shape"/> makes in its lists, then all of them ended (last first, so the run's object list
    /// only drops its tail) and their timer lists swept out by one main pass, so that they are settled.</summary>
    /// <remarks>For a run's start, before the run's global timer lists are made: the main pass then steps no list but
    /// the ended ones it sweeps out. A kept skill is revived to a new one's state, so the run is the same.</remarks>
    internal static void KeepEnded<T>(int count, Func<T> make, int timers, Action<T>? shape = null)
        where T : SkillBase
    {
        var made = new List<T>();
        for (var i = 0; i < count; i++)
        {
            var skill = make();
            for (var t = 0; t < timers; t++)
            {
                skill.DelayDo(Fix64.Zero, null);
            }

            shape?.Invoke(skill);
            made.Add(skill);
        }

        for (var i = made.Count - 1; i >= 0; i--)
        {
            made[i].Kill();
        }

        GameData.actionMainManager.UpdateLogic();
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

/// <summary>Sizes the run's own lists and pools are made to ahead of a room, so that a room that never holds more at
/// once grows none of them in its frames: the run's objects, the timer lists, a layer's colliders (the pair pass's grid
/// and the dropped colliders kept), the buffs, the events queued in a frame, and the contact and ignore lists' buffers
/// (how many of each size).</summary>
/// <remarks>A list grows as it would have, on past its size; what is made ahead is what a first burst that large
/// would make, so the run is the same (<see cref="BusyCombatRoomTests"/> holds its pinned hashes with them).</remarks>
internal sealed record ListsAhead(
    int Objects,
    int TimerLists,
    int LayerColliders,
    int Buffs,
    int Events,
    IReadOnlyList<(int Capacity, int Buffers)> ContactBuffers,
    IReadOnlyList<(int Capacity, int Buffers)> IgnoreBuffers,
    int HammerCharges = 0,
    int HammerTimers = 0,
    int HammerBalls = 0,
    int Charges = 0,
    int ChargePushed = 0,
    int PathPoints = 0,
    int BuffTables = 0,
    int RareCharges = 0,
    int Forks = 0,
    int ForkTargets = 0,
    int Mines = 0,
    int Arrivals = 0)
{
    /// <summary>The sizes of the benchmark's rooms: about twice the most the busiest of them (100 monsters of the room
    /// of every family, with 8,192 strikes made ahead) held at once in 200,000 frames at the ends of its frames (5,800
    /// objects, 5,600 timer lists, 220 buffs, event queues grown to 512; contact lists' buffers of 16, 32, 64, 128 and
    /// 256 entries: 233, 80, 115, 155 and 1; ignore lists' of 16: 170), its pair grid's buffers as for 1,024 colliders
    /// in a layer, and those 1,024 colliders kept when dropped (it kept at most 128 at once); 16 hammer charges with 512 delays each (a crowd
    /// touching one charge at once armed 211 blows and grew its timer list to 512), 128 hammer balls (70 made), 16
    /// straight charges with room for 256 pushed actors (4 made, a pushed crowd of up to 128), and paths of 128 points
    /// (the longest walk was 48), buff tables of 16 entries (the longest held 7), and 8 each of the
    /// repeated charges and chases (a few made), and 4 lightning forks with room for 256 targets (a fork gathers every
    /// enemy it sees in its cone, up to 128 here), 16 mines with their timers and 16 teleport arrivals with theirs (a few
    /// made of each). At 300 monsters the objects, the strikes and the longest contact lists outgrow them.</summary>
    public static ListsAhead BusiestRoom { get; } = new(
        Objects: 16384,
        TimerLists: 16384,
        LayerColliders: 1024,
        Buffs: 512,
        Events: 2048,
        ContactBuffers: [(16, 512), (32, 256), (64, 256), (128, 512), (256, 64)],
        IgnoreBuffers: [(16, 512)],
        HammerCharges: 16,
        HammerTimers: 512,
        HammerBalls: 128,
        Charges: 16,
        ChargePushed: 256,
        PathPoints: 128,
        BuffTables: 16,
        RareCharges: 8,
        Forks: 4,
        ForkTargets: 256,
        Mines: 16,
        Arrivals: 16);

    /// <summary>Whether an object of the type, first met at that place of a walk from the statics
    /// (<see cref="BusyCombatRoomHeap"/>), is a buffer or a pooled object these sizes make room for.</summary>
    internal static bool Holds(string type, string where) =>
        where is "RunObjects.logicObjects._items" or "RunObjects.actionMainManager.actionManagers._items" or "Collider2DManager.Spares._array"
        || where.StartsWith("Collider2DManager.SharedGrid.", StringComparison.Ordinal) || where.StartsWith("Collider2DManager.Spares._array[]", StringComparison.Ordinal)
        || where.StartsWith("LookupList`1.Spares", StringComparison.Ordinal)
        || where.EndsWith("triggers.items", StringComparison.Ordinal) || where.EndsWith("ignoreList.items", StringComparison.Ordinal)
        || where.StartsWith("BuffDataVo.Ended", StringComparison.Ordinal) || type == nameof(BuffDataVo)
        || where is "EventSystem.draining._array" or "EventSystem.messages1.items._array"
        || type is nameof(Game.Monsters.Skill_Hammor_Bump) or nameof(Cast_HammorBall) or nameof(Game.Monsters.Skill_Bump)
            or nameof(Game.Monsters.Skill_Repeat_Bump) or nameof(Game.Monsters.Skill_Repeated_Chase) or nameof(Skill_Electric_Mult) or nameof(Mine)
        || where.EndsWith("movement.paths._items", StringComparison.Ordinal) || where.EndsWith("actorObjs._items", StringComparison.Ordinal)
        || where.EndsWith("findTargets._items", StringComparison.Ordinal) || where.StartsWith("RoomMoves.Arrivals", StringComparison.Ordinal);

    /// <summary>Makes room in the room's actors' own lists once they are placed: a path as long as any walk across the
    /// room (its points, one a cell), and their buff tables (the buffs held, their figures, the control cool-downs and
    /// the slows), each given that many keys more and emptied of them again, which keeps the room they grew to.</summary>
    public void MakeAheadFor(IEnumerable<ActorBase> actors)
    {
        foreach (var actor in actors)
        {
            actor.movement.paths.EnsureCapacity(PathPoints);
            var data = actor.battleData;
            FilledAndEmptied(data.buffValues);
            data.buffList.EnsureCapacity(BuffTables);
            FilledAndEmptied(data.buffFigures, i => "\uffff" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            FilledAndEmptied(data.controlBuffCd, i => uint.MaxValue - (uint)i);
            FilledAndEmptied(data.reduceSpeed, i => uint.MaxValue - (uint)i);
        }
    }

    // A map that has held that many more keys than it holds now (keys no buff has), then lost them again, the last
    // first: the room it grew to stays, and its entries and their order are those it had (an empty one is cleared,
    // as new).
    private void FilledAndEmptied<TKey, TValue>(OrderedMap<TKey, TValue> map, Func<int, TKey> key)
        where TKey : notnull
    {
        var empty = map.Count == 0;
        for (var i = 0; i < BuffTables; i++)
        {
            map.Add(key(i), default!);
        }

        for (var i = BuffTables - 1; i >= 0; i--)
        {
            map.Remove(key(i));
        }

        if (empty)
        {
            map.Clear();
        }
    }

    // The same for the buffs held, the last slot freed first: a new key takes the slot freed last, so the next buffs
    // take the slots, in the order, that they would have.
    private void FilledAndEmptied(SlotMap<uint, BuffDataVo> map)
    {
        var empty = map.Count == 0;
        for (var i = 0; i < BuffTables; i++)
        {
            map.Add(uint.MaxValue - (uint)i, null!);
        }

        for (var i = BuffTables - 1; i >= 0; i--)
        {
            map.Remove(uint.MaxValue - (uint)i);
        }

        if (empty)
        {
            map.Clear();
        }
    }

    // The timers of a straight charge's life (the wind-up and its chain) and of a lightning fork's.
    private const int ChargeTimers = 4;
    private const int ForkTimers = 4;

    // The timers of a repeated charge's or chase's life (a wind-up and a run, or a dash, a strike and a decision, each
    // time again).
    private const int RareChargeTimers = 8;

    /// <summary>Fills the pools of the hammer charges (each with room for its timers), the straight charges (room for
    /// the actors they push) and the lightning forks (room for their targets) through their own get path
    /// (<see cref="BusyCombatRoom.KeepEnded"/>); after the battle's start, before the run's global timer lists.</summary>
    public void KeepSkills()
    {
        BusyCombatRoom.KeepEnded(HammerCharges - SkillBase.KeptOf<Game.Monsters.Skill_Hammor_Bump>(), SkillBase.Make<Game.Monsters.Skill_Hammor_Bump>, HammerTimers);
        BusyCombatRoom.KeepEnded(Charges - SkillBase.KeptOf<Game.Monsters.Skill_Bump>(), SkillBase.Make<Game.Monsters.Skill_Bump>, ChargeTimers,
            charge => charge.actorObjs.EnsureCapacity(ChargePushed));
        BusyCombatRoom.KeepEnded(Forks - SkillBase.KeptOf<Skill_Electric_Mult>(), SkillBase.Make<Skill_Electric_Mult>, ForkTimers,
            fork => fork.findTargets.EnsureCapacity(ForkTargets));

        // A repeated charge's end reads its row's sub-type (the second one's sets its caster's animation back): a row
        // of no sub-type, which never reaches a later life (a cast gives it its own), ends it as the first one's does.
        BusyCombatRoom.KeepEnded(RareCharges - SkillBase.KeptOf<Game.Monsters.Skill_Repeat_Bump>(), SkillBase.Make<Game.Monsters.Skill_Repeat_Bump>, RareChargeTimers,
            charge => charge.skillLevelVo = new SkillLevelVo());
        BusyCombatRoom.KeepEnded(RareCharges - SkillBase.KeptOf<Game.Monsters.Skill_Repeated_Chase>(), SkillBase.Make<Game.Monsters.Skill_Repeated_Chase>, RareChargeTimers);
    }

    /// <summary>Makes the room in the run's lists and pools; after the statics' reset, before the room is built.</summary>
    public void MakeAhead()
    {
        // Each list at the capacity it would grow to by appending that many: it grows on past it as it would have.
        RunObjects.logicObjects.Capacity = GrownCapacity(RunObjects.logicObjects.Capacity, Objects);
        var timerLists = RunObjects.actionMainManager.actionManagers;
        timerLists.Capacity = GrownCapacity(timerLists.Capacity, TimerLists);
        FillPairGrid();
        FillEventQueues();
        KeepMines();
        KeepThroughStandIn();
        KeepBuffers<Collider2DBase>(ContactBuffers);
        KeepBuffers<LogicBody>(IgnoreBuffers);
    }

    /// <summary>The capacity a list appended to one by one reaches from <paramref name="capacity"/> when it first
    /// holds <paramref name="count"/> (4, then doubling): a list given it grows on past it as it would have.</summary>
    private static int GrownCapacity(int capacity, int count)
    {
        while (capacity < count)
        {
            capacity = capacity == 0 ? 4 : 2 * capacity;
        }

        return capacity;
    }

    // The pair pass's grid and the kept colliders, through a collision pass as the run's own: a layer of LayerColliders
    // small circles (and one partner in another layer, far off, so that the pass files them and no pair touches) spread
    // over as many cells as a build of that many may use (two a box), so the pass's build grows the grid's buffers to
    // the most such a layer ever needs; then every one of them ended, and the next pass drops their colliders and keeps
    // them for the next owners, as it keeps any dropped one (as many as it keeps at most). No timer, draw, event or
    // object of the run is left: the stand-ins leave the run's objects as they end, and the run never reads which
    // collider it is handed. The layers' lists stay, empty, until the room's own colliders fill them.
    private void FillPairGrid()
    {
        const int Columns = 32;
        var stand = new List<Stand>();
        var partner = new Stand(LayerType.Actor, new FixVector2(1000, 1000));
        stand.Add(partner);
        for (var i = 0; i < LayerColliders; i++)
        {
            // Cells of 1/16 unit (the grid's smallest) and 32 boxes a row, their lower corners spread 4 - 1/16 units
            // wide and a 1/16 unit a row: 64 cells across, two for each box of the layer.
            var x = Fix64.FromRaw((((2L * Columns) - 1) << 28) * (i % Columns) / (Columns - 1));
            var y = Fix64.FromRaw((long)(i / Columns) << 28);
            stand.Add(new Stand(LayerType.Skill, new FixVector2(x, y)));
        }

        Collider2DManager.UpdateLogic();
        for (var i = stand.Count - 1; i >= 0; i--)
        {
            stand[i].Kill();
        }

        Collider2DManager.UpdateLogic();
    }

    /// <summary>A body that only holds a small circle collider where it is put.</summary>
    private sealed class Stand : LogicObject
    {
        public Stand(LayerType layer, FixVector2 at)
        {
            this.layer = layer;
            SetPosition(at);
            m_collider2DBase = Collider2DBase.Make(ColliderType.Circle, this);
            m_collider2DBase.SetSize(Fix64.FromRaw(1L << 24), Fix64.Zero, Fix64.Zero);
        }
    }

    // The event queues through the interface queue's own path: as many events as a frame may queue, of a name nobody
    // listens to, raised and drained twice, as a drain's start trades the queue's buffer for its own, so both buffers
    // grow to that size. Nothing is delivered.
    private void FillEventQueues()
    {
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < Events; i++)
            {
                EventSystem.DispatchEvent(UnheardEvent);
            }

            // A drain stops at its time budget; what it leaves goes in the next one, so drain till none is left.
            for (var drains = 0; EventSystem.QueuedCount > 0; drains++)
            {
                if (drains == 1000)
                {
                    throw new InvalidOperationException("the event queue does not drain");
                }

                EventSystem.Update();
            }
        }
    }

    private const string UnheardEvent = "ListsAhead.Unheard";

    /// <summary>Fills the hammer balls' and the buffs' pools and the teleports' arrivals through the run's own ways,
    /// which need an actor: a stand-in in a room of its own on a free cell of the map. Each ball is taken through its
    /// pool's get path, sent off from the stand-in as a hammer blow sends one (its straight set-up's circle and the
    /// carrying one, the stand-in the actor it carries, which neither circle hurts) and given the timers a ball's life
    /// may arm, filed by a collision pass, then ended and dropped by the next, so that it keeps its circle and its
    /// timers for its next life as a ball of the run does. The buffs are made on the stand-in and ended, and the
    /// stand-in teleports once for each arrival, all under way at once; main passes step the run-wide timer list till
    /// every arrival has fired and sweep the buffs' timer lists out. Last the stand-in and its room end and a pass
    /// drops the stand-in's collider. After the run's global timer lists are made, before the room is built: no other
    /// object or timer is there for the passes to step, nothing draws a number, and the run's clock stands.</summary>
    /// <remarks>A buff ended before the run's first frame is free from its second (one ended in a frame is not handed
    /// out in that frame), so the first frame's few buffs are made new; which buff a buff is changes nothing.</remarks>
    private void KeepThroughStandIn()
    {
        // The timers a ball's life may arm.
        const int BallTimers = 4;
        var at = MapManager.GetPos(30, 20);
        var stand = new ActorBase();
        var row = new ActorVo { Id = 0, Level = 1, ColliderSize = 100 };
        var room = new MapRoom();
        stand.SetData(new BattleData { cfgVo = row, campType = CampType.Camp1, maxHp = 1, currHp = 1 });
        stand.SetPosition(at);
        var ballRow = new SkillLevelVo { Id = 0, Level = 1 };
        var balls = new List<Cast_HammorBall>();
        for (var kept = Cast_Base.KeptOf<Cast_HammorBall>(); kept < HammerBalls; kept++)
        {
            var ball = Cast_Base.Make<Cast_HammorBall>();
            ball.SetData2(stand, ballRow, at, FixVector2.Right, Fix64.Zero, stand);
            for (var t = 0; t < BallTimers; t++)
            {
                ball.DelayDo(Fix64.Zero, null);
            }

            balls.Add(ball);
        }

        Collider2DManager.UpdateLogic();
        for (var i = balls.Count - 1; i >= 0; i--)
        {
            balls[i].Kill();
        }

        Collider2DManager.UpdateLogic();
        for (var i = 0; i < Arrivals; i++)
        {
            RoomMoves.Teleport(stand, at, at, room, false);
        }

        // The buffs' pool: each buff taken through its get path onto the stand-in, of a row of no kind (no start, no
        // end effect), given the one timer a buff's life arms, then ended, last first.
        var buffs = new List<BuffDataVo>();
        var buffRow = new BuffVo();
        for (var i = 0; i < Buffs; i++)
        {
            var buff = BuffDataVo.Make(stand, null, buffRow);
            buff.DelayDo(Fix64.Zero, null);
            buffs.Add(buff);
        }

        for (var i = buffs.Count - 1; i >= 0; i--)
        {
            buffs[i].Remove();
        }

        var passes = (int)(RoomMoves.TeleportDelay / GameLogic.gameLogicFrameLen) + 2;
        for (var i = 0; i < passes; i++)
        {
            GameData.actionMainManager.UpdateLogic();
        }

        stand.Kill();
        room.Kill();
        Collider2DManager.UpdateLogic();
        GameData.actionMainManager.UpdateLogic();
    }

    /// <summary>Fills the mines' pool through its own get path: each mine given its timed explosion's delay on its own
    /// list and the chain step it arms on the run-wide list at its end (here a step of no work that lets go of it),
    /// then all of them ended, last first, and one main pass fires the steps and sweeps the mines' lists out, so that
    /// they are settled and each keeps a fired step, off and on no list, for its chain. After the run's global timer
    /// lists are made, before the room is built: the pass steps nothing else.</summary>
    private void KeepMines()
    {
        var mines = new List<Mine>();
        for (var kept = SkillSubBase.KeptOfPooled<Mine>(); kept < Mines; kept++)
        {
            var mine = SkillSubBase.Pooled<Mine>();
            mine.DelayDo(Fix64.Zero, null);
            mine.DelayAfterEnd(Fix64.Zero, mine.StepRan);
            mines.Add(mine);
        }

        for (var i = mines.Count - 1; i >= 0; i--)
        {
            mines[i].Kill();
        }

        GameData.actionMainManager.UpdateLogic();
    }

    // Lists of the kind, that many at once of each size (smallest first), filled to their size and emptied: an emptied
    // list's buffer is kept for the next list that grows, as the contact and ignore lists' are in a run. What they held
    // is never read (a kept buffer is cleared), and which buffer a list moves to changes no entry and no order.
    private static void KeepBuffers<T>(IReadOnlyList<(int Capacity, int Buffers)> sizes)
        where T : class
    {
        foreach (var (capacity, buffers) in sizes)
        {
            var lists = new List<LookupList<T>>();
            for (var b = 0; b < buffers; b++)
            {
                var list = new LookupList<T>();
                for (var i = 0; i < capacity; i++)
                {
                    list.Add(null!);
                }

                lists.Add(list);
            }

            foreach (var list in lists)
            {
                list.Clear();
            }
        }
    }
}

/// <summary>The objects reachable from the statics of the game's own types (and of every type met on the way), found by
/// walking their fields: what a run made and still holds is what is reachable after it and was not before.</summary>
internal static class BusyCombatRoomHeap
{
    internal readonly record struct Made(string Type, string Where, long Bytes, int Length);

    private const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
        | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;

    private const System.Reflection.BindingFlags Statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
        | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;

    public static HashSet<object> Reachable()
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk((o, _, _) => seen.Add(o));
        return seen;
    }

    /// <summary>Every object reachable now that was not in <paramref name="before"/>, with the path it was first met by
    /// (array indices left out, so that the entries of one list read as one place).</summary>
    public static List<Made> MadeSince(HashSet<object> before)
    {
        var made = new List<Made>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk((o, parent, edge) =>
        {
            if (!seen.Add(o))
            {
                return false;
            }

            if (!before.Contains(o))
            {
                made.Add(new Made(o.GetType().Name, edge, SizeOf(o), o is Array a ? a.Length : 0));
            }

            return true;
        });
        return made;
    }

    /// <summary>Every object reachable now that is first met at a place <paramref name="where"/> takes.</summary>
    public static List<Made> Held(Func<object, string, bool> where)
    {
        var held = new List<Made>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk((o, parent, edge) =>
        {
            if (!seen.Add(o))
            {
                return false;
            }

            if (where(o, edge))
            {
                held.Add(new Made(o.GetType().Name, edge, SizeOf(o), o is Array a ? a.Length : 0));
            }

            return true;
        });
        return held;
    }

    private static long SizeOf(object o)
    {
        if (o is Array a)
        {
            var element = o.GetType().GetElementType()!;
            var size = element.IsValueType ? (int)typeof(System.Runtime.CompilerServices.Unsafe).GetMethod("SizeOf")!.MakeGenericMethod(element).Invoke(null, null)! : 8;
            return (24 + ((long)size * a.Length) + 7) / 8 * 8;
        }

        return 24 + (8 * Fields(o.GetType()).Count);
    }

    private static readonly Dictionary<Type, List<System.Reflection.FieldInfo>> FieldCache = [];

    private static List<System.Reflection.FieldInfo> Fields(Type type)
    {
        if (!FieldCache.TryGetValue(type, out var fields))
        {
            fields = [];
            for (var t = type; t != null; t = t.BaseType)
            {
                fields.AddRange(t.GetFields(Own).Where(f => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike && !(f.FieldType.IsPrimitive || f.FieldType.IsEnum)));
            }

            FieldCache[type] = fields;
        }

        return fields;
    }

    private static bool Skipped(object o) => o is Type or System.Reflection.MemberInfo or System.Reflection.Assembly or System.Reflection.Module
        or Delegate or Thread or System.Threading.Tasks.Task or string || o.GetType().Namespace?.StartsWith("System.Reflection", StringComparison.Ordinal) == true;

    // Breadth first from the statics of the game's and the engine's types, then of every generic type met.
    private static void Walk(Func<object, object?, string, bool> visit)
    {
        var queue = new Queue<(object O, string Where)>();
        var staticsDone = new HashSet<Type>();
        void Statics(Type type)
        {
            if (type.ContainsGenericParameters || !staticsDone.Add(type))
            {
                return;
            }

            foreach (var f in type.GetFields(BusyCombatRoomHeap.Statics))
            {
                if (f.FieldType.IsPointer || f.FieldType.IsByRefLike || f.IsLiteral)
                {
                    continue;
                }

                object? value;
                try
                {
                    value = f.GetValue(null);
                }
                catch (Exception)
                {
                    continue;
                }

                Offer(value, null, type.Name + "." + f.Name);
            }
        }

        void Offer(object? value, object? parent, string where)
        {
            if (value == null || Skipped(value))
            {
                return;
            }

            if (value.GetType().IsValueType)
            {
                // A struct's fields, in place of the struct (a boxed copy of it is no object of the run).
                foreach (var f in Fields(value.GetType()))
                {
                    Offer(f.GetValue(value), parent, where + "." + f.Name);
                }

                return;
            }

            if (visit(value, parent, where))
            {
                queue.Enqueue((value, where));
            }
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name is "Game" or "Engine"))
        {
            foreach (var type in assembly.GetTypes())
            {
                Statics(type);
            }
        }

        while (queue.TryDequeue(out var item))
        {
            var (o, where) = item;
            var type = o.GetType();
            if (type.IsGenericType)
            {
                Statics(type);
            }

            if (o is Array array)
            {
                var element = type.GetElementType()!;
                if (element.IsPrimitive || element.IsEnum || element.IsPointer)
                {
                    continue;
                }

                if (array.Rank != 1)
                {
                    continue;
                }

                for (var i = 0; i < array.Length; i++)
                {
                    Offer(array.GetValue(i), o, where + "[]");
                }

                continue;
            }

            foreach (var f in Fields(type))
            {
                Offer(f.GetValue(o), o, where + "." + f.Name);
            }
        }
    }
}
