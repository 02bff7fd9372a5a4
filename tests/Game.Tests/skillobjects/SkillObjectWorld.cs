using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SkillObjects;

/// <summary>A small stepped room for the skill objects: a walled floor of cells, a hero caster, monsters, skill rows
/// put straight into the table, and the real logic frame (updates, timers, collision, battle events, clock).</summary>
internal sealed class SkillObjectWorld : SteppedRoom
{
    public readonly List<long> draws = [];
    public readonly ActorPlayer hero;

    public SkillObjectWorld(int seed = 5, int size = 30)
        : base(seed, size)
    {
        WallRing(size, size, tiled: false);
        SRandom.drawWatcher = (_, value) => draws.Add(value);
        hero = actors.Hero(x: 5, y: 5);
    }

    /// <summary>Turns the cell into a wall (also not walkable).</summary>
    public static void Wall(int x, int y)
    {
        MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = MapEditorItemType.Wall };
        MapManager.mapPathData.Remove(new FixVector2(x, y));
    }

    /// <summary>A target monster, held: its own tree would walk it about and draw from the shared stream, while the
    /// objects tested here are what must move, hit and draw.</summary>
    public ActorMonster Monster(int x, int y, uint hp = 1000) => Held(actors.Monster(500, x, y, hp));

    public static ActorMonster Held(ActorMonster monster)
    {
        monster.SetForbid(true, false);
        return monster;
    }

    /// <summary>A monster at a world position.</summary>
    public ActorMonster MonsterAt(FixVector2 at, uint hp = 1000)
    {
        var monster = Monster(5, 5, hp);
        monster.SetPosition(at);
        monster.m_collider2DBase?.UpdatePos();
        return monster;
    }

    public static SkillLevelVo Row(uint subType, uint speed = 1000, uint flyTime = 1000, uint damageRange = 0, uint shotRange = 3000,
        uint v1 = 0, uint v2 = 0, uint v3 = 0, uint v4 = 0, uint duration = 1000, uint interval = 0, uint type = 0, uint addHp = 0,
        uint trackValue = 1000, string display = "")
    {
        var row = new SkillLevelVo
        {
            Id = 800000 + subType, Level = 1, Type = type, SkillType = 1, SkillSubType = subType, BulletSpeed = speed, FlyTime = flyTime,
            DamageRange = damageRange, ShotRange = shotRange, SkillValue1 = v1, SkillValue2 = v2, SkillValue3 = v3, SkillValue4 = v4,
            Duration = duration, Interval = interval, AddHp = addHp, TrackValue = trackValue, Display = display, DamageType = 3,
            BaseDamage = "1_10",
        };
        SkillLevelCFG.items[TableKey.Of(row.Id, 1)] = row;
        return row;
    }

    /// <summary>Casts through the factory from the hero's position.</summary>
    public void Cast(SkillLevelVo row, FixVector2 direct, FixVector2? at = null) =>
        SkillUtil.CastBall(hero, row, at ?? hero.logicPosition, direct, Fix64.Zero);
}
