using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;
using Game.Tests.SkillObjects;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>A stepped room for the traps: the real logic frame (updates, timers, collision, battle events, clock), a
/// hero, monsters, and traps placed with parameter rows written straight into the table.</summary>
internal sealed class TrapWorld
{
    private uint nextRowId = 93900;

    public readonly SkillObjectWorld world;

    public TrapWorld(int seed = 5)
    {
        world = new SkillObjectWorld(seed);
        ActorWorld.Param("18", "3_60");
        ActorWorld.Param("19", "1_25");
        ActorWorld.Param("20", "500");
        ActorWorld.Param("23", "101|100");
        ActorWorld.Param("107", "3_200");
        ActorWorld.Param("170", "1500");
        ActorWorld.Param("171", "300");

        // The rock fall's quake: a short shake and no falling stones (the quake's own tests cover those).
        ActorWorld.Param("165", "0.5_0.2_10");
        ActorWorld.Param("166", "0|0|0");
        ActorWorld.Param("175", "2|4");
    }

    public MapRoom Room => world.actors.room;

    public ActorPlayer Hero => world.hero;

    public List<long> Draws => world.draws;

    public static Fix64 Now => GameData.gameLogicRunTime;

    /// <summary>A trap of a class at the centre of cell (x, y) with a fresh parameter row of the given fields.</summary>
    public T Place<T>(int x, int y, params string[] fields)
        where T : SceneItemBase, new()
    {
        var item = new T();
        item.SetItemData(Room, Row(fields), MapManager.GetPos(x, y));
        return item;
    }

    /// <summary>A parameter row of the given fields; its id.</summary>
    public uint Row(params string[] fields)
    {
        var id = nextRowId++;
        SceneItemParameterCFG.items[TableKey.Of(id)] = new SceneItemParameterVo
        {
            Id = id,
            ParamValue1 = fields.ElementAtOrDefault(0) ?? "",
            ParamValue2 = fields.ElementAtOrDefault(1) ?? "",
            ParamValue3 = fields.ElementAtOrDefault(2) ?? "",
            ParamValue4 = fields.ElementAtOrDefault(3) ?? "",
            ParamValue5 = fields.ElementAtOrDefault(4) ?? "",
            ParamValue6 = fields.ElementAtOrDefault(5) ?? "",
        };
        return id;
    }

    public ActorMonster Monster(int x, int y, uint hp = 1000) => world.Monster(x, y, hp);

    /// <summary>Puts an actor at a world position at once (no interpolation) with its collider there.</summary>
    public static void Put(ActorBase actor, FixVector2 at)
    {
        actor.SetPosition(at);
        actor.m_collider2DBase?.UpdatePos();
    }

    public static void Put(ActorBase actor, int x, int y) => Put(actor, MapManager.GetPos(x, y));

    /// <summary>Parks an actor far from every trap.</summary>
    public static void Away(ActorBase actor) => Put(actor, MapManager.GetPos(25, 25));

    public void Step(int frames = 1) => world.Step(frames);

    public int StepUntil(Func<bool> done, int limit = 500) => world.StepUntil(done, limit);

    public static List<T> Live<T>() where T : LogicObject => SkillObjectWorld.Live<T>();
}
