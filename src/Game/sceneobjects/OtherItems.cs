/*
 * Places blocks that stop movement, and moves or times the bodies that act on actors by contact.
 * Items placed from a tile take their set-up from SetItemData, where a missing or unreadable
 * parameter row kills the item before it gets a collider. The bouncing and thorn bodies are
 * instead configured by their owner through SetData, which looks up no row. After set-up,
 * UpdateLogic moves the bubble and the bouncing body and then refreshes their colliders, while
 * ColliderEnter applies damage or buffs. Removal goes through Kill, which runs OnKill once.
 */
using Engine;

namespace Game.SceneObjects;

/// <summary>A stone block: blocks movement and projectiles and cannot be broken.</summary>
public class SceneItemStone : SceneItemBase
{
    /// <summary>
    /// Reads no parameter row, so a tile id without one still gives a working block. Break is not
    /// overridden, so the empty base version leaves the stone standing when hit.
    /// </summary>
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        SceneItemWooden.Box(this, LayerType.Obstacle);
    }
}

/// <summary>A decoration: no behaviour.</summary>
public class SceneItemDeco : SceneItemBase
{
}

/// <summary>A food point: no behaviour of its own.</summary>
public class SceneFuncFood : SceneItemBase
{
}

/// <summary>A breakable block: a hit removes it with its break effect and frees its cell.</summary>
public class SceneItemBreakItem : SceneItemBase
{
    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        // Without a row, RequireRow has already logged and killed the item, so no obstacle box is
        // put on it.
        if (RequireRow("ParamValue1") != null)
        {
            SceneItemWooden.Box(this, LayerType.Obstacle);
        }
    }

    /// <summary>
    /// Kill ignores repeat calls, so two hits on the same block show one effect and restore the
    /// path once.
    /// </summary>
    public override void Break() => Kill();

    /// <summary>The break effect (<c>ParamValue1</c>) at the block; drawing only.</summary>
    public void ShowBreakEffect() => ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");

    protected override void OnKill()
    {
        ShowBreakEffect();
        // RestorePath reopens the cell only if its floor is a path tile; a block over a wall, hole
        // or deep water leaves it closed.
        RestorePath(MapManager.GetGrid(logicPosition));
    }
}

/// <summary>Bubble kinds of a bubble machine.</summary>
public enum BubbleType
{
    O2 = 1,
    poison = 2,
}

/// <summary>A bubble a bubble machine blows: drifts, bounces off walls, pops on an actor.</summary>
public class SceneItemBubble : SceneItemBase
{
    private static readonly Fix64 Radius = Fix64.FromDouble(0.16);

    /// <summary>
    /// Heading only: its length doesn't affect the pace, because UpdateLogic normalises it. It is a
    /// raw random vector until the first bounce makes it unit length.
    /// </summary>
    public FixVector2 direct;
    /// <summary>
    /// Distance covered per UpdateLogic call; no frame time is multiplied in.
    /// </summary>
    public Fix64 speed;
    public BubbleType bubbleType;
    public Node? mainEffect;
    public Fix64 duration;
    private uint buffId;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        // Undoes the static flag the base placement has just set, so this must come after the base
        // call.
        isStatic = false;
        var row = RequireRow("ParamValue1");
        if (row == null || !TryParam("ParamValue1", row.ParamValue1, out var type) || !TryParam("ParamValue3", row.ParamValue3, out var s)
            || !TryParam("ParamValue4", row.ParamValue4, out var life) || !TryParam("ParamValue6", row.ParamValue6, out var buff))
        {
            // The failed check has already killed the bubble. Leaving here means no random numbers
            // are drawn and no collider, look or timer is created for it.
            return;
        }

        bubbleType = (BubbleType)type;
        var x = SRandom.Range(-Fix64.One, Fix64.One);
        var y = SRandom.Range(-Fix64.One, Fix64.One);
        direct = new FixVector2(x, y);
        // The table holds thousandths: 50 becomes 0.05 per logic step, and a life of 4000 becomes
        // a 4 second duration.
        speed = (Fix64)s / BattleNumbers.Thousand;
        duration = (Fix64)life / BattleNumbers.Thousand;
        // A value outside the uint range wraps instead of throwing: -1 becomes 4294967295.
        buffId = unchecked((uint)buff);
        layer = LayerType.Bullet;
        m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
        m_collider2DBase.SetSize(Radius, Fix64.Zero, Fix64.Zero);
        m_collider2DBase.UpdatePos();
        LoadLook(row.ParamValue2, node => mainEffect = node);
        // The bubble may pop on an actor before this timer fires; the late Kill then does nothing.
        DelayDo(duration, Kill);
    }

    public override void UpdateLogic()
    {
        logicPosition += direct.normalized * speed;
        m_collider2DBase?.UpdatePos();
        // The look is loaded through a callback and only when drawing, so it can be absent while
        // the logic position keeps moving.
        if (mainEffect is { IsDestroyed: false } look)
        {
            look.LocalPosition = new System.Numerics.Vector3((float)logicPosition.x, (float)logicPosition.y, 0);
        }
    }

    public override void ColliderWall(FixVector2 colliderPos) => Bounce(colliderPos);

    /// <summary>
    /// Adds twice the surface normal to the unit heading and normalises again. With heading (1, 0)
    /// and normal (-1, 0) the sum is (-1, 0), straight back; with heading (0.6, 0.8) it is (-1.4,
    /// 0.8), about (-0.87, 0.50) once normalised.
    /// </summary>
    private void Bounce(FixVector2 at) => direct = (direct.normalized + (MapManager.GetNormal(direct, at) * 2)).normalized;

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var other = collider2DBase.logicObject;
        // The layer is tested before the type, so an actor on the Obstacle layer would deflect the
        // bubble, not pop it.
        if (other != null && other.layer == LayerType.Obstacle)
        {
            Bounce(collider2DBase.Pos);
        }
        else if (other is ActorBase actor)
        {
            if (bubbleType == BubbleType.O2)
            {
                actor.DeleteBuff(buffId);
            }
            else
            {
                // Reached for every type other than O2, including table values the enum doesn't
                // name.
                actor.AddBuff(null, buffId, 100);
            }

            Kill();
        }
    }

    protected override void OnKill()
    {
        SceneTerrainWaterFrezon.Destroy(ref mainEffect);
        ShowEffect(sceneItemParameterVo?.ParamValue5 ?? "");
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("direct", direct);
        writer.Add("speed", speed);
        writer.Add("bubbleType", (long)bubbleType);
        writer.Add("duration", duration);
    }
}

/// <summary>The body that travels with a bouncing ball and does its hitting, at most once per 0.5 s.</summary>
public class SceneItemBouncy : SceneItemBase
{
    private static readonly Fix64 Recovery = Fix64.FromDouble(0.5);

    /// <summary>The ball it travels with.</summary>
    public LogicObject? casterBall;
    public string buffID = "";
    public string damageValue = "";
    /// <summary>
    /// One flag for the whole body: after hitting one actor it hurts no other until the recovery
    /// ends.
    /// </summary>
    public bool isRecovering;

    /// <summary>Called on each hit so the ball plays its hit animation.</summary>
    public Action? onHit;

    public void SetData(FixVector2 pos, LayerType layerType, ColliderType colliderType, Fix64 size, LogicObject ball, string buffID, string damageValue)
    {
        SetPosition(pos);
        layer = layerType;
        isStatic = false;
        casterBall = ball;
        this.buffID = buffID;
        this.damageValue = damageValue;
        // Built last, because Shape calls UpdatePos on the new collider and the position must
        // already be set.
        m_collider2DBase = Shape(this, colliderType, size);
    }

    /// <summary>A centred collider of a shape: a square of the size, or a circle of that radius.</summary>
    public static Collider2DBase Shape(LogicObject owner, ColliderType type, Fix64 size)
    {
        var c = new Collider2DBase(type, owner);
        if (type == ColliderType.Rect)
        {
            c.SetSize(size, size, Fix64.Zero, Fix64.Zero);
        }
        else
        {
            c.SetSize(size, Fix64.Zero, Fix64.Zero);
        }

        c.UpdatePos();
        return c;
    }

    public override void UpdateLogic()
    {
        if (casterBall != null)
        {
            // Copies the ball's position each step instead of moving by itself; without a ball it
            // stays where SetData put it.
            logicPosition = casterBall.logicPosition;
            m_collider2DBase?.UpdatePos();
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        // Contacts during recovery are dropped, not queued, so an actor met then is hurt only by a
        // later ColliderEnter call.
        if (isRecovering || collider2DBase.logicObject is not ActorBase actor)
        {
            return;
        }

        isRecovering = true;
        // The direction passed runs from the body to the actor, that is, away from the ball.
        actor.ReduceHp(null, damageValue, 0, actor.logicPosition - logicPosition, Fix64.Zero, buffID, "100");
        onHit?.Invoke();
        DelayDo(Recovery, () => isRecovering = false);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isRecovering", isRecovering);
        writer.Add("ball", RunStateWriter.IndexOf(casterBall));
    }
}

/// <summary>The thorn body of a damage cactus: hurts on each new contact after its interval.</summary>
public class SceneItemThorn : SceneItemBase
{
    /// <summary>
    /// Logic time that must be passed before the next hit, shared by all actors touching the thorn.
    /// It starts at zero, so the first contact needs no wait.
    /// </summary>
    public Fix64 damageTime;
    public Fix64 damageInterval;
    public string damageValue = "";

    public void SetData(FixVector2 pos, LayerType layerType, ColliderType colliderType, Fix64 size, string damageValue, Fix64 damageInterval)
    {
        SetPosition(pos);
        layer = layerType;
        this.damageInterval = damageInterval;
        this.damageValue = damageValue;
        m_collider2DBase = new Collider2DBase(colliderType, this);
        m_collider2DBase.SetSize(size, size, Fix64.Zero, Fix64.Zero);
        m_collider2DBase.UpdatePos();
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var now = GameData.gameLogicRunTime;
        // The comparison is strict: a hit at 10 with an interval of 2 sets 12, so a contact at
        // exactly 12 is ignored and one just after it hurts.
        if (collider2DBase.logicObject is ActorBase actor && now > damageTime)
        {
            damageTime = now + damageInterval;
            actor.ReduceHp(null, damageValue, 0, FixVector2.Zero, Fix64.Zero, "", "");
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("damageTime", damageTime);
        writer.Add("damageInterval", damageInterval);
    }
}
