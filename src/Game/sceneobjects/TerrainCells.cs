using Engine;

namespace Game.SceneObjects;

/// <summary>Frozen water on one cell: strong, then weak, then gone; while it stands the cell can be walked on.</summary>
/// <remarks>Registered in <see cref="waterFrezons"/> from its set-up to its removal. Main thread only.</remarks>
public sealed class SceneTerrainWaterFrezon : LogicObject
{
    /// <summary>Every frozen cell, in freezing order.</summary>
    public static readonly OrderedMap<FixVector2, SceneTerrainWaterFrezon> waterFrezons = new();

    // Single-precision constants, as the weak phase and the thaw are timed on every peer.
    private static readonly Fix64 WeakTime = 1;
    private static readonly Fix64 ThawTime = Fix64.FromSingle(0.2f);

    public Fix64 maxFrezonTime = 10;
    public Fix64 addFrezonTime = Fix64.FromSingle(0.3f);
    public bool defrezon;
    public Fix64 frezonTime;
    public Fix64 deFrezonTime;
    public Node? frezonState1;
    public Node? frezonState2;
    public FixVector2 grid;
    private bool isIceGround;

    /// <summary>The cell holds ice.</summary>
    public static bool IsOnIce(FixVector2 grid) => waterFrezons.ContainsKey(grid);

    /// <summary>Registers and starts new ice on a cell.</summary>
    public void SetData(FixVector2 grid_, bool isIceGround)
    {
        grid = grid_;
        this.isIceGround = isIceGround;
        isStatic = true;
        waterFrezons[grid] = this;
        SetPosition(MapManager.GetPos(grid));
        LoadLooks();
        frezonTime = GameData.gameLogicRunTime;
        Frezon();
    }

    /// <summary>Extends the strong phase, never to more than <see cref="maxFrezonTime"/> ahead of now; revives a thaw.</summary>
    public void Frezon()
    {
        defrezon = false;
        var now = GameData.gameLogicRunTime;
        frezonTime = MathUtil.Min(frezonTime + addFrezonTime, now + maxFrezonTime);
        deFrezonTime = frezonTime + WeakTime;
    }

    /// <summary>Starts the thaw: weak at once, gone 0.2 s later.</summary>
    public void DeFrezon()
    {
        if (defrezon)
        {
            return;
        }

        defrezon = true;
        var now = GameData.gameLogicRunTime;
        frezonTime = now;
        deFrezonTime = now + ThawTime;
    }

    public override void UpdateLogic()
    {
        var now = GameData.gameLogicRunTime;
        if (now > deFrezonTime)
        {
            Kill();
            return;
        }

        var strong = now < frezonTime;
        frezonState1?.SetActive(strong);
        frezonState2?.SetActive(!strong);
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        waterFrezons.Remove(grid);
        Destroy(ref frezonState1);
        Destroy(ref frezonState2);
    }

    private void LoadLooks()
    {
        if (!SkillManager.Drawing)
        {
            return;
        }

        var (strong, weak) = isIceGround ? ("IceGround_Strong", "IceGround_Weak") : ("Ice_Strong", "Ice_Weak");
        ResourceManager.Instance?.LoadEffect(strong, t => { if (t != null && !isRemove) frezonState1 = SkillManager.Place(t, logicPosition); });
        ResourceManager.Instance?.LoadEffect(weak, t => { if (t != null && !isRemove) frezonState2 = SkillManager.Place(t, logicPosition); });
    }

    internal static void Destroy(ref Node? node)
    {
        if (node is { IsDestroyed: false })
        {
            EngineHost.Destroy(node);
        }

        node = null;
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("maxFrezonTime", maxFrezonTime);
        writer.Add("addFrezonTime", addFrezonTime);
        writer.Add("defrezon", defrezon);
        writer.Add("frezonTime", frezonTime);
        writer.Add("deFrezonTime", deFrezonTime);
        writer.Add("grid", grid);
    }

    [ResetStatics]
    private static void ResetStatics() => waterFrezons.Clear();
}

/// <summary>A short-lived mud puddle on one cell: strong 1.5 s, weak 0.5 s; its cell leaves the mud list with it.</summary>
/// <remarks>Its maker adds the cell's key to the mud list; the puddle takes one occurrence out when it goes.</remarks>
public sealed class Mud : LogicObject
{
    private static readonly Fix64 StrongTime = Fix64.FromDouble(1.5);
    private static readonly Fix64 WeakTime = Fix64.FromDouble(0.5);

    public Fix64 mudTime;
    public Fix64 destoryTime;
    public Node? mudStatus1;
    public Node? mudStatus2;
    public FixVector2 grid;

    public void SetData(FixVector2 grid_)
    {
        grid = grid_;
        mudTime = GameData.gameLogicRunTime + StrongTime;
        destoryTime = mudTime + WeakTime;
        isStatic = true;
        SetPosition(MapManager.GetPos(grid));
        if (SkillManager.Drawing)
        {
            ResourceManager.Instance?.LoadEffect("Mud_Strong", t => { if (t != null && !isRemove) mudStatus1 = SkillManager.Place(t, logicPosition); });
            ResourceManager.Instance?.LoadEffect("Mud_Weak", t => { if (t != null && !isRemove) mudStatus2 = SkillManager.Place(t, logicPosition); });
        }
    }

    public override void UpdateLogic()
    {
        var now = GameData.gameLogicRunTime;
        if (now < mudTime)
        {
            mudStatus1?.SetActive(true);
            mudStatus2?.SetActive(false);
        }
        else if (now >= destoryTime)
        {
            Kill();
        }
        else
        {
            mudStatus1?.SetActive(false);
            mudStatus2?.SetActive(true);
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        SceneTerrainWaterFrezon.Destroy(ref mudStatus1);
        SceneTerrainWaterFrezon.Destroy(ref mudStatus2);
        MapManager.mapMud.Remove(MapManager.GetKey((int)grid.x, (int)grid.y));
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("mudTime", mudTime);
        writer.Add("destoryTime", destoryTime);
        writer.Add("grid", grid);
    }
}
