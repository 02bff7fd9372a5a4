using Engine;

namespace Game.SceneObjects;

/// <summary>A quake rock: falls after a drawn delay, hurts the first unit in reach on landing (and goes), or blocks
/// its cell for a while.</summary>
/// <remarks>The first unit within 0.25 is hit whether dead or not. Main thread only, inside the logic frame.</remarks>
public class DropStone : SceneItemStone
{
    private static readonly Fix64 FallTime = 2;
    private static readonly Fix64 HitReach = Fix64.FromDouble(0.25);

    /// <summary>Cells that hold a quake rock now.</summary>
    public static readonly List<FixVector2> dropStones = [];

    public FixVector2 grid;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        grid = MapManager.GetGrid(pos);
        dropStones.Add(grid);
        m_collider2DBase!.enable = false;
        var d = SRandom.Range(Fix64.Zero, (Fix64)2);
        DelayDo(d + FallTime, Land);
    }

    private void Land()
    {
        if (mapRoom != null)
        {
            foreach (var unit in BattleUtil.GetAllUnits(mapRoom))
            {
                if (FixVector2.Distance(unit.logicPosition, logicPosition) <= HitReach)
                {
                    unit.ReduceHp(null, Parameters.UInt("161"), 0, "", "");
                    Kill();
                    return;
                }
            }
        }

        m_collider2DBase!.enable = true;
        MapManager.SetPathData(grid, false);
        DelayDo(BattleNumbers.PerMille(Parameters.UInt("162")), Kill);
    }

    protected override void OnKill()
    {
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }

        RestorePath(grid);
        dropStones.Remove(grid);
    }

    [ResetStatics]
    private static void ResetStatics() => dropStones.Clear();
}

/// <summary>The world-7 boss's explosive rock: falls, hits on landing (and goes) or blocks its cell and explodes
/// later. Placed by a template it is a plain stone.</summary>
public class DropExplosiveStone : SceneItemStone
{
    private static readonly Fix64 FallTime = 2;
    private static readonly Fix64 LandReach = Fix64.FromDouble(0.2);
    private static readonly Fix64 BlastReach = Fix64.FromDouble(0.3);

    /// <summary>Cells that hold an explosive rock now.</summary>
    public static readonly List<FixVector2> dropStones = [];

    public FixVector2 grid;
    public ActorBase? _caster;
    public SkillLevelVo? _skillLevelVo;

    public void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 posGrid)
    {
        _caster = caster;
        _skillLevelVo = skillLevelVo;
        grid = posGrid;
        dropStones.Add(grid);
        mapRoom = caster.battleData.mapRoom;
        isStatic = true;
        SetPosition(MapManager.GetPos(grid));
        SceneItemWooden.Box(this, LayerType.Obstacle);
        m_collider2DBase!.enable = false;
        W7BossStones.Of(caster).Add(this);
        sceneItemParameterVo = SceneItemParameterCFG.items.TryGetValue("80002", out var row) ? row : null;
        var d = SRandom.Range(Fix64.Zero, (Fix64)2);
        DelayDo(d + FallTime, Land);
        DelayDo(d + FallTime + BattleNumbers.PerMille(skillLevelVo.SkillValue4), Explode);
    }

    private void Land()
    {
        var hit = BattleUtil.DamageList(_caster!, _skillLevelVo!, logicPosition, LandReach);
        if (hit.Count == 0)
        {
            m_collider2DBase!.enable = true;
            MapManager.SetPathData(grid, false);
            return;
        }

        foreach (var unit in hit)
        {
            unit.ReduceHp(_caster!, _skillLevelVo!, FixVector2.Zero, Fix64.Zero);
        }

        Kill();
    }

    public void Explode()
    {
        var hit = BattleUtil.DamageList(_caster!, _skillLevelVo!, logicPosition, BlastReach);
        for (var i = hit.Count - 1; i >= 0; i--)
        {
            hit[i].ReduceHp(null, _skillLevelVo!.SkillValue3, 0, "", "");
        }

        ShowEffect(_skillLevelVo!.CastEffect);
        Kill();
    }

    protected override void OnKill()
    {
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }

        if (_caster != null)
        {
            W7BossStones.Of(_caster).Remove(this);
            dropStones.Remove(grid);
            RestorePath(grid);
        }
    }

    [ResetStatics]
    private static void ResetStatics() => dropStones.Clear();
}

/// <summary>An ice boss's falling ice block: a burnable that fire or a hit removes; on landing it hits (and
/// shatters) or blocks its cell until its time ends.</summary>
public class DropIce : SceneItemBurn
{
    private const uint FallSound = 2111;
    private const uint BreakSound = 2119;
    private static readonly Fix64 FallTime = 2;
    private static readonly Fix64 Radius = Fix64.FromDouble(0.15);

    /// <summary>Cells that hold falling ice now.</summary>
    public static readonly List<FixVector2> dropIces = [];

    public FixVector2 grid;
    public ActorBase? _caster;
    public SkillLevelVo? skillLevelVo;

    public void SetData(ActorBase caster_, SkillLevelVo skillLevelVo_, FixVector2 grid_)
    {
        gridPos = grid_;
        Register(this, gridPos);
        grid = grid_;
        _caster = caster_;
        skillLevelVo = skillLevelVo_;
        mapRoom = caster_.battleData.mapRoom;
        sceneItemParameterVo = SceneItemParameterCFG.items.TryGetValue("100005", out var row) ? row : null;
        dropIces.Add(grid);
        isStatic = true;
        SetPosition(MapManager.GetPos(grid));
        BattleNumbers.Audio?.Play(AudioManager.GetAudioName(FallSound));
        layer = LayerType.Obstacle;
        m_collider2DBase = SceneItemBouncy.Shape(this, ColliderType.Circle, Radius);
        m_collider2DBase.enable = false;
        DelayDo(BattleNumbers.PerMille(skillLevelVo_.Duration), Kill);
        DelayDo(FallTime, Land);
    }

    private void Land()
    {
        var hit = BattleUtil.DamageList(_caster!, skillLevelVo!, logicPosition, Radius * MathUtil.Sqrt(2));
        if (hit.Count == 0)
        {
            m_collider2DBase!.enable = true;
            MapManager.SetPathData(grid, false);
            return;
        }

        foreach (var unit in hit)
        {
            unit.ReduceHp(_caster!, skillLevelVo!, FixVector2.Zero, Fix64.Zero);
        }

        Kill();
    }

    public override void Fire() => Kill();

    public override void Break() => Kill();

    public override void DeFire()
    {
    }

    public override void UpdateLogic()
    {
    }

    /// <summary>The break effect of row "100005" at the block; drawing only.</summary>
    public void ShowBreakEffect() => ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");

    protected override void OnKill()
    {
        ShowBreakEffect();
        dropIces.Remove(grid);
        BattleNumbers.Audio?.Play(AudioManager.GetAudioName(BreakSound));
        base.OnKill();
    }

    [ResetStatics]
    private static void ResetStatics() => dropIces.Clear();
}
