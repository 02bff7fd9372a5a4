using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;

namespace Game.Tests.Battle.Actors;

/// <summary>Small worlds for the actor tests: a walkable floor of cells, rows put straight into the table readers,
/// and a logic clock that the tests step by hand.</summary>
internal sealed class ActorWorld
{
    public readonly MapRoom room = new() { mapScene = new MapScene(), mapSceneAsset = new MapSceneAsset() };

    public ActorWorld(int width = 20, int height = 20, int seed = 11)
    {
        SRandom.SetSeed(seed);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                GridFixture.AddWalkable(x, y);
            }
        }

        Param("71", "1000");
        Param("36", "3");
        Param("114", "15");
        Param("28", "500");
    }

    /// <summary>The world of a skill test: the logic clock at its first tick and the delayed-action timers started, as a
    /// cast expects them.</summary>
    public static ActorWorld WithTimers(int width = 20, int height = 20, int seed = 11)
    {
        var world = Timed(width, height, seed);
        GameData.gameLogicRunTime = 1;
        return world;
    }

    /// <summary>A world with the delayed-action timers started and the logic clock where the reset left it (0): the
    /// monster, boss, town and room-entry worlds, whose timers count from the battle's first moment.</summary>
    public static ActorWorld Timed(int width = 20, int height = 20, int seed = 11)
    {
        var world = new ActorWorld(width, height, seed);
        StartTimers();
        return world;
    }

    /// <summary>Starts the delayed-action timers on the logic frame's timer list, and with <paramref name="all"/> the
    /// condition and continuous ones too, as the boot starts them.</summary>
    public static void StartTimers(bool all = false)
    {
        DelayDoManager.Instance.Init();
        if (all)
        {
            ConditionDoManager.Instance.Init();
            ContinueDoManager.Instance.Init();
        }
    }

    /// <summary>A fresh battle of the seed, as the driver starts one, with its timers started (<see cref="StartTimers"/>).</summary>
    public static GameLogic FreshBattle(int seed, bool allTimers = false)
    {
        var logic = new GameLogic(seed);
        logic.StartBattle(seed);
        StartTimers(allTimers);
        return logic;
    }

    public static void Param(string id, string value) =>
        ParameterCFG.items[id] = new ParameterVo { Id = uint.Parse(id, CultureInfo.InvariantCulture), Value = value };

    public static ActorVo ActorRow(uint id, uint type = 0, uint maxHp = 100, uint monsterType = 1, string skills = "", uint moveSpeed = 1000, uint findRange = 5000, uint level = 1)
    {
        var row = new ActorVo { Id = id, Level = level, Type = type, MaxHp = maxHp, MonsterType = monsterType, Skills = skills, MoveSpeed = moveSpeed, FindRange = findRange, ColliderSize = 100 };
        ActorCFG.items[TableKey.Of(id, level)] = row;
        return row;
    }

    public static SkillLevelVo SkillRow(uint id, uint spCost = 0, uint combo = 1, uint cd = 0, uint duration = 1000)
    {
        // A held lightning that reaches no one: a cast makes a real skill object and hits nothing.
        var row = new SkillLevelVo { Id = id, Level = 1, SpCost = spCost, ComboType = combo, CD = cd, Duration = duration, SkillType = 4, SkillSubType = 1 };
        SkillLevelCFG.items[TableKey.Of(id, 1)] = row;
        return row;
    }

    /// <summary>The live skills an actor cast, in the run's object order.</summary>
    public static List<Game.Skills.SkillBase> SkillsOf(ActorBase caster) =>
        [.. GameData.logicObjects.OfType<Game.Skills.SkillBase>().Where(s => s.caster == caster)];

    public static AccessoryVo Accessory(uint id, AccessroyType type, string p1 = "0", string p2 = "0", string p3 = "0", uint group = 0)
    {
        var row = new AccessoryVo { Id = id, Level = 1, Type = (uint)type, Group = group, Parameter1 = p1, Parameter2 = p2, Parameter3 = p3 };
        AccessoryCFG.items[TableKey.Of(id, 1)] = row;
        return row;
    }

    /// <summary>A hero record bound to a fresh hero row with the energy blocks given.</summary>
    public static BattleData HeroData(uint heroId = 1, string blocks = "30,30,40", uint maxHp = 100, uint uid = 1)
    {
        ActorRow(heroId, type: 1, maxHp: maxHp);
        PlayerCFG.items[TableKey.Of(heroId)] = new PlayerVo { Id = heroId, SpEnergy = blocks, GetEnergyPreSec = 10, Talent = "0" };
        var data = new BattleData { uid = uid };
        data.SetData(heroId, 1);
        data.UpdateAccessorys(true, true);
        return data;
    }

    /// <summary>A hero made by the factory at a cell centre of the room.</summary>
    public ActorPlayer Hero(BattleData? data = null, int x = 5, int y = 5, CampType camp = CampType.Camp1)
    {
        data ??= HeroData();
        GameData.actorDatas[data.uid] = data;
        return ActorFactory.CreatePlayer(data, MapManager.GetPos(x, y), camp, room, null);
    }

    /// <summary>A monster made by the factory at a cell centre of the room.</summary>
    public ActorMonster Monster(uint id = 500, int x = 10, int y = 10, uint maxHp = 100, ActorBase? master = null)
    {
        if (!ActorCFG.items.ContainsKey(TableKey.Of(id, 1)))
        {
            ActorRow(id, maxHp: maxHp);
        }

        return (ActorMonster)ActorFactory.CreateActor(id, MapManager.GetPos(x, y), CampType.Monster, room, master, Fix64.Zero);
    }

    /// <summary>One logic frame of the pieces these tests need: the objects' updates and the timers, then the clock.</summary>
    public static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var o in GameData.logicObjects.ToArray())
            {
                if (!o.isRemove)
                {
                    o.UpdateLogic();
                }
            }

            GameData.actionMainManager.UpdateLogic();
            GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
            GameLogic.gameLogicFrame++;
        }
    }
}

/// <summary>Records the events of some names, as both queues deliver them.</summary>
internal sealed class EventLog
{
    private readonly List<EventData> seen = [];

    public EventLog(params string[] names)
    {
        foreach (var name in names)
        {
            Game.Core.EventSystem.AddEvent(name, seen.Add);
        }
    }

    /// <summary>Delivers what is queued and gives every event seen so far, in order.</summary>
    public List<EventData> Drain()
    {
        Game.Core.EventSystem.UpdateLogic();
        Game.Core.EventSystem.Update();
        return seen;
    }

    public List<string> Names() => [.. Drain().Select(e => e.type)];
}
