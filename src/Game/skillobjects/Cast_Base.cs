using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The straight projectile: flies along its direction at a constant speed until it touches an actor or an
/// obstacle, runs into a wall, or its flight time ends; base of every projectile.</summary>
/// <remarks>Expiry is tested before moving: it moves in every frame whose clock is not past the deadline and ends,
/// without moving, in the first frame past it.</remarks>
public class Cast_Base : SkillSubBase
{
    /// <summary>World units per logic frame of BulletSpeed 1000 (double 0.07).</summary>
    public static readonly Fix64 SpeedUnit = Fix64.FromDouble(0.07);

    /// <summary>The contact circle of a plain projectile (double 0.05).</summary>
    public static readonly Fix64 BallRadius = Fix64.FromDouble(0.05);

    // Records whose effects face by a half turn about the vertical axis instead of a turn in the view plane.
    private static readonly uint[] MirroredIds = [104206, 104209, 202002, 107210];
    private const float Deg2RadSingle = 0.017453292f;
    private const float PiSingle = 3.1415927f;

    // Every projectile class's pool, for the reset of the statics.
    private static readonly List<SkillObjectPool<Cast_Base>> Pools = [];

    public Fix64 speed;

    /// <summary>The emitters of the drawn effect (drawing only).</summary>
    public readonly List<ParticleSystem> particle = [];

    // The pool the projectile was made through, which it goes back to when it ends; the collider of its earlier life,
    // reused by the next.
    private SkillObjectPool<Cast_Base>? home;
    private Collider2DBase? dropped;

    /// <summary>A plain projectile, new or a settled one of an earlier cast, as <c>new Cast_Base()</c> would give it.</summary>
    /// <remarks>For callers that keep no reference to it past its end (the object goes back to the pool then).</remarks>
    public static Cast_Base Make() => Make<Cast_Base>();

    /// <summary>A projectile of the class, new or a settled one of an earlier cast of that class, as <c>new T()</c>
    /// would give it (each class puts back its own fields in <see cref="ReviveCast"/>).</summary>
    /// <remarks>For callers that keep no reference to it past its end. A class whose end leaves steps on the global
    /// timer list that still read it arms them through <see cref="SkillSubBase.DelayAfterEnd"/>, which holds it out of
    /// the pool until they have run.</remarks>
    public static T Make<T>()
        where T : Cast_Base, new()
    {
        var pool = PoolOf<T>.Pool;
        if (pool.Take() is not { } ball)
        {
            var made = new T();
            ((Cast_Base)made).home = pool;
            made.KeepTimers();
            return made;
        }

        ball.dropped = ball.m_collider2DBase;
        ball.ReviveSkillObject();
        ball.speed = Fix64.Zero;
        ball.particle.Clear();
        ball.ReviveCast();
        return (T)ball;
    }

    /// <summary>A settled projectile of a pool back with its class's own fields as a new one has them; overrides call
    /// the base first.</summary>
    protected virtual void ReviveCast()
    {
    }

    /// <summary>For a class that gave its contact circle's place to a collider of its own: the circle of its earlier
    /// life to make again in <see cref="SetData"/>, when a collision pass has dropped it (else a new one).</summary>
    protected void ReuseCircle(Collider2DBase? circle) => dropped = circle?.logicObject == null ? circle : null;

    /// <summary>The ended plain projectiles kept for later, settled or not.</summary>
    internal static int Kept => PoolOf<Cast_Base>.Pool.Count;

    /// <summary>The ended projectiles of a class kept for later, settled or not.</summary>
    internal static int KeptOf<T>()
        where T : Cast_Base => PoolOf<T>.Pool.Count;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        foreach (var pool in Pools)
        {
            pool.Clear();
        }
    }

    protected override void OnKill()
    {
        base.OnKill();
        home?.Retire(this);
    }

    // One pool per class: a settled object is only handed out again as the class it was made as.
    private static class PoolOf<T>
        where T : Cast_Base
    {
        public static readonly SkillObjectPool<Cast_Base> Pool = Register();

        private static SkillObjectPool<Cast_Base> Register()
        {
            var pool = new SkillObjectPool<Cast_Base>();
            Pools.Add(pool);
            return pool;
        }
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        layer = LayerType.Bullet;
        var collider = Collider2DBase.Make(ColliderType.Circle, this, dropped);
        dropped = null;
        m_collider2DBase = collider;
        collider.SetSize(BallRadius, Fix64.Zero, Fix64.Zero);
        collider.UpdatePos();
        collider.ignoreList.Add(caster);
        speed = SkillObjectSteps.PerMille(skillLevelVo.BulletSpeed) * SpeedUnit;
        destoryTime = Now + SkillObjectSteps.Seconds(skillLevelVo.FlyTime);

        // The facing is logic state, so it is set with drawing off too: both modes hash alike. The unit direction
        // is the flight's too: kept for the first move, which would take the same root again.
        var unitDirect = direct.normalized;
        (unit, unitOf) = (unitDirect, direct);
        logicEulerAngles = new FixVector3(Fix64.Zero, direct.x > Fix64.Zero ? 180 : 0, FixVector2.Angle(unitDirect, FixVector2.Up));
        LoadAssets();
    }

    /// <summary>Sets the contact circle's radius, offsets 0, centre refreshed.</summary>
    protected void SetRadius(Fix64 radius)
    {
        var collider = m_collider2DBase!;
        collider.SetSize(radius, Fix64.Zero, Fix64.Zero);
        collider.UpdatePos();
    }

    public override void UpdateLogic()
    {
        if (Now > destoryTime)
        {
            ShowEffect(skillLevelVo.MissEffect, logicPosition);
            Kill();
            return;
        }

        Move();
    }

    /// <summary>One step along the direction; a zero direction stays put.</summary>
    /// <remarks>The unit direction is kept while the direction stays what it was computed from (most flights never
    /// turn), so the square root is not taken again each frame; a kept unit equals the computed one. The fields start
    /// as the zero direction and its unit, the zero vector, so they hold from the start.</remarks>
    protected void Move()
    {
        if (unitOf != direct)
        {
            unit = direct.normalized;
            unitOf = direct;
        }

        logicPosition += unit * speed;
    }

    private FixVector2 unitOf;
    private FixVector2 unit;

    public override void ColliderEnter(Collider2DBase other) => Shoot(other);

    /// <summary>The put-back position is where the projectile ends: MissEffect, splash, no floor reaction.</summary>
    public override void ColliderWall(FixVector2 colliderPos)
    {
        ShowEffect(skillLevelVo.MissEffect, logicPosition);
        RangeDamage(null);
        Kill();
    }

    /// <summary>A contact: an actor it may damage or an obstacle ends it with its hit; anything else is flown through.</summary>
    public virtual void Shoot(Collider2DBase other)
    {
        // The layer first, read on the owner as it is: a contact on a layer that takes no damage needs no type test,
        // and an actor one, not two (a type test of an object of a deep class walks its bases).
        var body = other.logicObject;
        if (body == null || !LayerUtil.IsDamageLayer(body.layer))
        {
            return;
        }

        ActorBase? excluded = null;
        if (body is ActorBase actor)
        {
            if (!BattleUtil.CanDamage(caster, actor, skillLevelVo))
            {
                return;
            }

            TargetDamage(actor);
            excluded = actor;
        }
        else if (body is LogicObject o)
        {
            BreakItem(o);
        }
        else
        {
            return;
        }

        RangeDamage(excluded);
        ShowEffect(skillLevelVo.MissEffect, logicPosition);
        FloorReaction();
        Kill();
    }

    /// <summary>A breakable scene item or a shield wall breaks; other owners are left alone.</summary>
    protected static void BreakItem(LogicObject o)
    {
        if (o is SceneItemBase item)
        {
            item.Break();
        }
        else if (o is ShieldWall wall)
        {
            wall.Break();
        }
    }

    /// <summary>The row's element marks on the cell of the projectile.</summary>
    protected void FloorReaction() => SceneManager.EnvirProcess(MapManager.GetGrid(logicPosition), skillLevelVo.Display);

    /// <summary>The direct hit: the caster's heal, the hit effect, then the damage with the stored direction.</summary>
    public virtual void TargetDamage(ActorBase target)
    {
        AddHp();
        ShowEffect(skillLevelVo.HitEffect, target.logicPosition);
        target.ReduceHp(caster, skillLevelVo, direct, addPower);
    }

    /// <summary>AddHp above 1 heals that many points; otherwise that many times the caster's maximum (0 heals nothing).</summary>
    public virtual void AddHp()
    {
        var v = skillLevelVo.AddHp;
        caster.AddHp(v > 1 ? v : unchecked(v * caster.battleData.maxHp));
    }

    /// <summary>The splash: sub-effect, then every damageable actor within DamageRange, last to first, pushed away.</summary>
    public virtual void RangeDamage(ActorBase? excludeActor)
    {
        ShowSubEffect(logicPosition);
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, addPower, excludeActor);
    }

    public override void LoadAssets()
    {
        // Drawing off, the callback is not even made.
        if (Drawing)
        {
            LoadDrawn(skillLevelVo.MainEffect, originPos, Placed);
        }
    }

    private void Placed(Node node)
    {
        drawnObject = node;
        particle.Clear();
        particle.AddRange(node.GetComponentsInChildren<ParticleSystem>(true));
        var mirrored = Array.IndexOf(MirroredIds, skillLevelVo.Id) >= 0;
        foreach (var emitter in particle)
        {
            emitter.StartRotation = mirrored
                ? (direct.x > Fix64.Zero ? PiSingle : 0f)
                : (SkillObjectSteps.GroundAngle(direct) - 90f) * Deg2RadSingle;
        }
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        if (skillLevelVo?.Id == 104206)
        {
            foreach (var emitter in particle)
            {
                emitter.StartRotation = direct.x > Fix64.Zero ? PiSingle : 0f;
            }
        }
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("speed", speed);
        WriteCastState(writer);
    }

    /// <summary>The fields a kind of projectile adds to the run-state hash.</summary>
    protected virtual void WriteCastState(RunStateWriter writer)
    {
    }
}

/// <summary>The fog projectile: a straight projectile without any change.</summary>
public sealed class Cast_Line_Fog : Cast_Base
{
}
