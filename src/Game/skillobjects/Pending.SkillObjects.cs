using Game.Battle;

namespace Game.SkillObjects;

// stand-in until the dungeon work lands: the run-time water and mud cell lists that pools mark. Keys are
// gx x 1000 + gy; a key may be listed more than once and removal takes out one occurrence.

/// <summary>The water and mud cell keys of the current map (stand-in until the dungeon work lands).</summary>
public static class MapCellMarks
{
    public static readonly List<int> mapWater = [];
    public static readonly List<int> mapMud = [];

    /// <summary>The key of a cell: gx x 1000 + gy.</summary>
    public static int Key(FixVector2 grid) => unchecked(((int)(long)grid.x * 1000) + (int)(long)grid.y);

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        mapWater.Clear();
        mapMud.Clear();
    }
}

/// <summary>A scene object a projectile can break (stand-in until the scene objects land): Obstacle layer, a
/// rectangle of one cell; <see cref="Break"/> records the hit and removes it.</summary>
public class SceneItemBase : BaseObject
{
    public int breaks;

    public SceneItemBase() => layer = LayerType.Obstacle;

    /// <summary>Puts the item at a point with a box collider of the given size.</summary>
    public void Place(FixVector2 pos, Fix64 size)
    {
        SetPosition(pos);
        m_collider2DBase = new Collider2DBase(ColliderType.Rect, this);
        m_collider2DBase.SetSize(size, size, Fix64.Zero, Fix64.Zero);
        m_collider2DBase.UpdatePos();
    }

    public virtual void Break()
    {
        breaks++;
        Kill();
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("breaks", breaks);
    }
}

// stand-in until the bosses land: the abyss lord's own list of its abysses.

/// <summary>The abysses each abyss lord opened, without duplicates (stand-in until the bosses land: the lord removes
/// them when it dies).</summary>
public static class AbyssLords
{
    public static readonly Dictionary<ActorBase, List<Abyss>> abysses = [];

    public static void AddAbyss(MonsterAbyessLoard lord, Abyss abyss)
    {
        if (!abysses.TryGetValue(lord, out var list))
        {
            abysses[lord] = list = [];
        }

        if (!list.Contains(abyss))
        {
            list.Add(abyss);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => abysses.Clear();
}
