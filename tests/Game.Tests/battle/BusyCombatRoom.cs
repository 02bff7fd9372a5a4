using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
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
/// <remarks>Shared by the combat-room benchmark and the test that pins its run; needs the statics reset and the
/// drawing off. Main thread only.</remarks>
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
    private int cast;

    /// <param name="monsters">The monsters in the room.</param>
    /// <param name="castsPerFrame">At most this many balls and waves cast again a frame (up to two thirds of it
    /// balls, the rest waves), or every ended one when left out.</param>
    public BusyCombatRoom(int monsters, int castsPerFrame = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(castsPerFrame);
        this.castsPerFrame = castsPerFrame;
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
            var id = 2000u + (uint)(i % Kinds.Length);
            ActorCFG.items[TableKey.Of(id, 1)] = new ActorVo
            {
                Id = id, Level = 1, MonsterType = Kinds[i % Kinds.Length], MaxHp = 2_000_000_000, ColliderSize = 100, MoveSpeed = 1000,
                FindRange = 8000, PatrolRange = 3000, AttackInterval = 1500, Skills = "90001_1,90002_1", ParameterValue = "0",
            };
            ActorFactory.CreateActor(id, MapManager.GetPos(2 + (i % 28 * 2), 2 + (i / 28 % 18 * 2)), CampType.Monster, room, null, Fix64.Zero);
        }

        // Steady state: the monsters have found the heroes, the balls and waves come and go, every list has grown.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    /// <summary>The balls and waves cast so far, the warm-up's included.</summary>
    public int Casts => cast;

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

        logic.FrameLockLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
        EventSystem.Update();
    }
}
