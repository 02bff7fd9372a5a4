using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A scene object a projectile can break (stand-in until the scene objects land): Obstacle layer, a
/// rectangle of one cell; <see cref="Break"/> records the hit and removes it.</summary>
public class SceneItemBase : BaseObject
{
    public int breaks;

    /// <summary>The room whose scene the item belongs to.</summary>
    public MapRoom? mapRoom;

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

// stand-in until the scene objects land: the traps that make breaths and beams, and the falling stone of the quake.

/// <summary>The element blower trap (stand-in until the scene objects land: only what its breaths read).</summary>
public class SceneTrapBlow : SceneItemBase;

/// <summary>The turret trap (stand-in until the scene objects land: only what its beams read).</summary>
public class SceneTrapReleaseSkill : SceneItemBase;

/// <summary>A falling stone on a cell (stand-in until the scene objects land: it claims its cell in
/// <see cref="dropStones"/> and stays; no warning, no landing, no draw of its own).</summary>
public class DropStone : SceneItemBase
{
    /// <summary>The cells on which a stone lies, in the order they fell.</summary>
    public static readonly List<FixVector2> dropStones = [];

    public FixVector2 grid;

    public void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        _ = sceneValueId;
        this.mapRoom = mapRoom;
        SetPosition(pos);
        grid = MapManager.GetGrid(pos);
        dropStones.Add(grid);
    }

    public override void Kill()
    {
        if (!isRemove)
        {
            base.Kill();
            dropStones.Remove(grid);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => dropStones.Clear();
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

// stand-in until the bosses land: the world-7 boss's flag that it caught a sacrifice ball.

/// <summary>Which world-7 bosses caught a sacrifice ball (stand-in until the bosses land: the boss keeps the flag
/// as its own field).</summary>
public static class World7BossSacrifice
{
    public static readonly HashSet<World7Boss> hasEatScrificeBall = [];

    public static void SetEaten(World7Boss boss) => hasEatScrificeBall.Add(boss);

    [Engine.ResetStatics]
    private static void ResetStatics() => hasEatScrificeBall.Clear();
}
