using System.Numerics;
using Engine;

namespace Game.SceneObjects;

/// <summary>The drawn fall of a rock or an ice block: a look of three variants with a shadow that grows under it and
/// the block brought down onto its cell. Drawing only, on engine time; the look number comes from the engine's random
/// numbers, so peers may show different variants of the same fall.</summary>
internal static class FallLook
{
    /// <summary>The shadow's growth and the block's drop, in engine seconds from the start of the fall.</summary>
    public const float ShadowTime = 1.9f;
    public const float DropDelay = 1.5f;
    public const float DropTime = 0.5f;

    /// <summary>The look's name with a variant number 1 to 3.</summary>
#pragma warning disable RS0030 // a look only: the variant picture is drawn, never simulated
    public static string Variant(string look) => look + (EngineHost.Current?.Random.Next(1, 4) ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030

    /// <summary>Loads a variant of a look as the drawn object of <paramref name="owner"/>, at its position; a look that
    /// arrives after the owner was removed is dropped.</summary>
    public static void Load(LogicObject owner, string look, Action<Node> placed)
    {
        if (!SkillManager.Drawing)
        {
            return;
        }

        ResourceManager.Instance?.LoadEffect(Variant(look), template =>
        {
            if (template != null && !owner.isRemove)
            {
                owner.drawnObject = SkillManager.Place(template, owner.logicPosition);
                placed(owner.drawnObject);
            }
        });
    }

    /// <summary>A rock's fall: its stone ("Sprite") hidden, its shadow ("Shadow") growing to 0.3 over the shadow's time,
    /// the stone shown 0.8 above its spot after the drop delay and brought down onto it.</summary>
    public static void Stone(LogicObject owner, string look, Action<Node?, Node?> parts) => Load(owner, look, node =>
    {
        var (stone, shadow) = (node.Find("Sprite"), node.Find("Shadow"));
        parts(stone, shadow);
        stone?.SetActive(false);
        if (shadow != null)
        {
            shadow.SetActive(true);
            Grow(shadow, 0.3f);
        }

        if (stone != null)
        {
            Drop(stone, new Vector3(0, 0.8f, 0), Vector3.Zero);
        }
    });

    /// <summary>Scales a node from nothing to <paramref name="to"/> over the shadow's time; then runs <paramref name="done"/>.</summary>
    public static void Grow(Node node, float to, Action? done = null)
    {
        node.LocalScale = Vector3.Zero;
        var tween = Tweens.To(() => node.LocalScale.X, v => node.LocalScale = new Vector3(v, v, v), to, ShadowTime).SetTarget(node);
        if (done != null)
        {
            tween.OnComplete(done);
        }
    }

    /// <summary>After the drop delay: shows the node at <paramref name="from"/> and brings it to <paramref name="to"/>
    /// over the drop time, then runs <paramref name="landed"/>.</summary>
    public static void Drop(Node node, Vector3? from, Vector3 to, Action? landed = null)
    {
        Tweens.To(() => 0f, _ => { }, 1f, DropDelay).SetTarget(node).OnComplete(() =>
        {
            if (node.IsDestroyed)
            {
                return;
            }

            if (from is { } start)
            {
                node.LocalPosition = start;
            }

            node.SetActive(true);
            var tween = Tweens.To(() => node.LocalPosition.Y, y => node.LocalPosition = node.LocalPosition with { Y = y }, to.Y, DropTime).SetTarget(node);
            if (landed != null)
            {
                tween.OnComplete(landed);
            }
        });
    }
}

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

    /// <summary>The falling stone and its shadow (children "Sprite" and "Shadow" of the look); drawing only.</summary>
    public Node? activeStone;
    public Node? shadow;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        grid = MapManager.GetGrid(pos);
        dropStones.Add(grid);
        m_collider2DBase!.enable = false;
        var d = SRandom.Range(Fix64.Zero, (Fix64)2);
        DelayDo(d, DropShow);
        DelayDo(d + FallTime, Land);
    }

    /// <summary>The warning at the rock for 2 s and its falling look; drawing only.</summary>
    public void DropShow()
    {
        ShowEffect("W7_Env_QuakeRockWarn");
        LoadAssets();
    }

    public void LoadAssets() => FallLook.Stone(this, "W7_FallRock", (stone, under) => (activeStone, shadow) = (stone, under));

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

    /// <summary>The falling stone and its shadow; drawing only.</summary>
    public Node? activeStone;
    public Node? shadow;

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
        DelayDo(d, DropShow);
        DelayDo(d + FallTime, Land);
        DelayDo(d + FallTime + BattleNumbers.PerMille(skillLevelVo.SkillValue4), Explode);
    }

    /// <summary>The boss's rock falls with a look of its own and no warning; drawing only.</summary>
    public void DropShow() => LoadAssets();

    public void LoadAssets() => FallLook.Stone(this, "W7_Boss_FallRock", (stone, under) => (activeStone, shadow) = (stone, under));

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

    /// <summary>The block in the air, the block on the ground and its shadow; drawing only.</summary>
    public Node? iceFly;
    public Node? iceStone;
    public Node? iceShadow;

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
        BattleNumbers.Audio?.Play(Presentation.GetAudioName(FallSound));
        layer = LayerType.Obstacle;
        m_collider2DBase = SceneItemBouncy.Shape(this, ColliderType.Circle, Radius);
        m_collider2DBase.enable = false;
        DelayDo(BattleNumbers.PerMille(skillLevelVo_.Duration), Kill);
        DelayDo(FallTime, Land);
        LoadAssets();
    }

    /// <summary>A variant of the ice look: the shadow grows to full size and goes; the block shows in the air after the
    /// drop delay, comes down to 0.12 above its spot and is then the block on the ground. Drawing only.</summary>
    public void LoadAssets() => FallLook.Load(this, "DropIce", node =>
    {
        (iceFly, iceStone, iceShadow) = (node.Find("IceFly"), node.Find("IceStone"), node.Find("IceShadow"));
        iceFly?.SetActive(false);
        iceStone?.SetActive(false);
        if (iceShadow is { } under)
        {
            under.SetActive(true);
            FallLook.Grow(under, 1f, () => under.SetActive(false));
        }

        if (iceFly is { } fly)
        {
            FallLook.Drop(fly, null, new Vector3(0, 0.12f, 0), () =>
            {
                fly.SetActive(false);
                iceStone?.SetActive(true);
            });
        }
    });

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
        BattleNumbers.Audio?.Play(Presentation.GetAudioName(BreakSound));
        base.OnKill();
    }

    [ResetStatics]
    private static void ResetStatics() => dropIces.Clear();
}
