using Game.Battle;
using Game.Dungeon;

namespace Game.Tests.Battle.Actors;

/// <summary>A small square room stepped by the real logic frame: a fresh battle of the seed with every timer manager
/// started, an actor world of the room's size, and whole logic frames as the driver runs them (updates, timers,
/// collision, battle events, then the clock).</summary>
internal abstract class SteppedRoom
{
    public readonly ActorWorld actors;
    public readonly GameLogic logic;

    protected SteppedRoom(int seed, int size)
    {
        logic = ActorWorld.FreshBattle(seed, allTimers: true);
        actors = new ActorWorld(size, size, seed);
    }

    /// <summary>Rings a room of cells with walls. Tiled, the inside is path floor and the ring is neither path nor
    /// walkable, as a built scene has it; else the inside is plain cells and every cell keeps its path mark and stays
    /// walkable.</summary>
    public static void WallRing(int width, int height, bool tiled)
    {
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var border = x == 0 || y == 0 || x == width - 1 || y == height - 1;
                var inside = tiled ? MapEditorItemType.Floor : MapEditorItemType.None;
                MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : inside, isPath = !(tiled && border) };
                if (tiled && border)
                {
                    MapManager.mapPathData.Remove(new FixVector2(x, y));
                }
            }
        }
    }

    public static List<T> Live<T>() where T : LogicObject => [.. GameData.logicObjects.OfType<T>()];

    /// <summary>One whole logic frame as the driver runs it, then the battle events and the clock.</summary>
    public static void Frame(GameLogic logic)
    {
        logic.FrameLockLogic();
        Game.Core.EventSystem.UpdateLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
        GameLogic.gameLogicFrame++;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(logic);
        }
    }

    /// <summary>Steps until the condition holds; the frame count it took (1 = the first step), or -1 after the limit.</summary>
    public int StepUntil(Func<bool> done, int limit = 500)
    {
        for (var n = 1; n <= limit; n++)
        {
            Step();
            if (done())
            {
                return n;
            }
        }

        return -1;
    }
}
