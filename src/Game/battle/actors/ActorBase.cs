using Engine;
using Game.Dungeon;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>A combat actor standing in a room: a hero, monster, boss or summon.</summary>
/// <remarks>
/// Joins a <see cref="BattleData"/> record to a circle collider, a path follower, an animation controller and a head
/// bar. The move step, facing, keyed hastes and slows and the status setters live here; damage, death and buffs are
/// the other partial files. What stands apart is a type of its own: the drawn side (model loads, the head-bar hooks,
/// visibility and hiding as drawn, the hit flash, one-shot effects) is <see cref="ActorDrawing"/>, the admission's
/// read-only checks are <see cref="BuffAdmission"/>, the build-up figures <see cref="BuffBuildUp"/> and a kill's
/// account side <see cref="KillTally"/>. Drawing side effects are skipped where the drawn object or the controller is
/// absent, so the logic runs the same with drawing off. Logic thread only.
/// </remarks>
public partial class ActorBase : BaseObject
{
    /// <summary>Facing angles (the y angle of the logic rotation): right and left.</summary>
    public static readonly Fix64 FaceRight = Fix64.Zero;
    public static readonly Fix64 FaceLeft = 180;

    private static readonly Fix64 OneSecond = Fix64.One;

    public bool isAI;
    public ActorBase? master;
    public BattleData battleData = new();
    public SkillBase? skillBase;
    public ActorBase? deadTarget;
    public ActorBase? targetObject;
    public ActorBase? beHitObject;
    public Fix64 beHitTime;
    public HeadBar? headBar;
    public HeadSkill? headSkill;
    public readonly Movement movement;
    public Node? dizzyPos;
    public AnimationManager? animationManager;
    public Fix64 deltaTime;
    public FixVector2 diePos;
    public bool showdamage;
    public HurtingWordType hurtingWordType;
    public readonly List<ActorBase> pets = [];
    public FixVector2 attackOffsetPos;

    /// <summary>The drawn side (model loads, head bar, hiding as drawn, hit flash, one-shot effects); never read back
    /// by the simulation, never hashed.</summary>
    public readonly ActorDrawing drawing;

    // Whether this is a hero, asked on every hit: an object's class never changes.
    private readonly bool isPlayer;

    /// <summary>The battle log's hit-line throttle state of this actor's kind, kept for its next hit; the log alone
    /// reads it and checks it still belongs. Not simulation state.</summary>
    internal BattleLog.HitKind? hitLogKind;

    public ActorBase()
    {
        isPlayer = this is ActorPlayer;
        beHitTime = Fix64.Zero;
        layer = LayerType.Actor;
        movement = new Movement(this);
        drawing = new ActorDrawing(this);
    }

    /// <summary>Where spells start: the offset mirrored by the facing; the bare position at any other angle.</summary>
    public FixVector2 attackPos
    {
        get
        {
            var facing = logicEulerAngles.y;
            if (facing == FaceRight)
            {
                return logicPosition + attackOffsetPos;
            }

            return facing == FaceLeft ? logicPosition + new FixVector2(-attackOffsetPos.x, attackOffsetPos.y) : logicPosition;
        }
    }

    /// <summary>Binds the record and builds the collider and the spell offset from the actor row.</summary>
    public virtual void SetData(BattleData battleData)
    {
        this.battleData = battleData;
        var row = battleData.cfgVo ?? throw new InvalidOperationException("ActorBase.SetData: the record has no actor row");
        m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
        m_collider2DBase.SetSize(PerMille(row.ColliderSize), PerMille(row.ColliderOffsetX), PerMille(row.ColliderOffsetY));
        attackOffsetPos = new FixVector2(PerMille(row.AttackPosOffsetX), PerMille(row.AttackPosOffsetY));
    }

    /// <summary>Build-up decay once a logic second, then the path step.</summary>
    public override void UpdateLogic()
    {
        if (GameData.gameLogicRunTime > deltaTime)
        {
            deltaTime = GameData.gameLogicRunTime + OneSecond;
            BuffBuildUp.DecayBuffFigures(battleData);
        }

        movement.UpdateLogic();
    }

    public virtual void Init()
    {
    }

    public virtual void LoadAssetsComplete()
    {
    }

    public virtual void MoveState(bool value)
    {
    }

    public virtual void CastOver()
    {
    }

    public virtual void AddEnergy(uint value, bool showEffect)
    {
    }

    public virtual void UpdateEnergy()
    {
    }

    /// <summary>The move step against walls and holes; true only when the whole step was taken.</summary>
    public bool UpdatePosition(FixVector2 offsetPos)
    {
        var p = logicPosition;
        var alongX = p + new FixVector2(offsetPos.x, Fix64.Zero);
        var alongY = p + new FixVector2(Fix64.Zero, offsetPos.y);
        if (!MapManager.CanWalk(alongX) && !MapManager.CanWalk(alongY))
        {
            return false;
        }

        var q = p + offsetPos;
        if (MapManager.IsHole(q))
        {
            if (battleData.cfgVo?.Fly == 1 || MapManager.CanStandHole(q) || battleData.isImmune)
            {
                logicPosition = q;
                return true;
            }

            if (!battleData.isDead)
            {
                DropDie(q - p);
            }

            return false;
        }

        var whole = false;
        if (MapManager.CanPath(q))
        {
            logicPosition = q;
            whole = true;
        }
        else if (MapManager.CanPath(alongX))
        {
            logicPosition = alongX;
        }
        else if (MapManager.CanPath(alongY))
        {
            logicPosition = alongY;
        }

        diePos = logicPosition;
        return whole;
    }

    /// <summary>Faces right for a positive x, left for a negative one; x = 0 keeps the facing.</summary>
    public void UpdateDirect(FixVector2 value)
    {
        if (value.x > Fix64.Zero)
        {
            logicEulerAngles = new FixVector3(logicEulerAngles.x, FaceRight, logicEulerAngles.z);
        }
        else if (value.x < Fix64.Zero)
        {
            logicEulerAngles = new FixVector3(logicEulerAngles.x, FaceLeft, logicEulerAngles.z);
        }
    }

    public void PlayAnimation(string name) => animationManager?.Play(name);

    public void SetAnimationSpeed(float value) => animationManager?.SetSpeed(value);

    public void AddSpeed(uint key, Fix64 s)
    {
        battleData.addSpeed[key] = s;
        UpdateSpeed();
    }

    /// <summary>Stores a slow under its key; a group-105 accessory caps it at (1000 − P1) / 1000.</summary>
    public void ReduceSpeed(uint key, Fix64 s)
    {
        if (battleData.GetAccessoryByGroup(AccessoryGroup.SlowCap, out var accessory))
        {
            var cap = (Thousand - Of(TableText.ParseUInt(accessory!.Parameter1))) / Thousand;
            if (s > cap)
            {
                s = cap;
            }
        }

        battleData.reduceSpeed[key] = s;
        UpdateSpeed();
    }

    public void RemoveAddSpeed(uint key)
    {
        battleData.addSpeed.Remove(key);
        UpdateSpeed();
    }

    public void RemoveReduceSpeed(uint key)
    {
        battleData.reduceSpeed.Remove(key);
        UpdateSpeed();
    }

    /// <summary>Only the strongest haste and the strongest slow count: speed = 1 + haste − slow, 0 when not above 0.</summary>
    public void UpdateSpeed()
    {
        var haste = Strongest(battleData.addSpeed);
        var slow = Strongest(battleData.reduceSpeed);
        var s = Fix64.One + haste - slow;
        battleData.speed = s > Fix64.Zero ? s : Fix64.Zero;
        SetAnimationSpeed(battleData.isFrozen ? 0f : (float)battleData.speed);
    }

    public void SetScale(Fix64 s)
    {
        Log.Debug("SetScale " + s.ToString());
        logicScale = s;
    }

    public virtual void SetDizzy(bool b)
    {
        battleData.isDizzy = b;
        if (b)
        {
            CancleSkill();
            PlayAnimation(AnimationName.Idle);
            battleData.moveDirect = FixVector2.Zero;
        }
    }

    public void SetFrozen(bool b)
    {
        battleData.isFrozen = b;
        if (b)
        {
            CancleSkill();
            SetAnimationSpeed(0f);
            battleData.moveDirect = FixVector2.Zero;
        }
        else
        {
            UpdateSpeed();
        }
    }

    public void SetStay(bool b)
    {
        battleData.isStay = b;
        if (b)
        {
            battleData.moveDirect = FixVector2.Zero;
        }
    }

    public void SetBlind(bool b)
    {
        targetObject = null;
        battleData.isBlind = b;
    }

    public virtual void SetForbid(bool bol, bool setMoveState)
    {
        battleData.isForbid = bol;
        if (bol)
        {
            battleData.moveDirect = FixVector2.Zero;
            movement.Stop();
        }
    }

    public void SetVisible(bool b)
    {
        battleData.isVisible = b;
        drawing.SetVisible(b);
    }

    /// <summary>Hides the actor: the local hero turns half transparent, anyone else vanishes.</summary>
    public void Hidding()
    {
        battleData.isHiding = true;
        drawing.Hidding();
    }

    public void EndHidding()
    {
        battleData.isHiding = false;
        drawing.EndHidding();
    }

    /// <summary>Ends the running skill; the local player's attack stick lets go.</summary>
    public void CancleSkill()
    {
        if (skillBase == null)
        {
            return;
        }

        skillBase.Kill();
        skillBase = null;
        if (IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.EndAttackJoystick);
        }
    }

    public void SetShield(uint shield)
    {
        battleData.maxShield = shield;
        battleData.currShield = shield;
        UpdateShield();
    }

    /// <summary>The shield on the head bar, or on the battle screen's boss bar (<see cref="ActorDrawing.UpdateShield"/>).</summary>
    public void UpdateShield() => drawing.UpdateShield();

    /// <summary>The hit points on the head bar and the boss bars (<see cref="ActorDrawing.UpdateHp"/>).</summary>
    public void UpdateHp() => drawing.UpdateHp();

    public void UpdateLevel(uint level) => drawing.UpdateLevel(level);

    /// <summary>Whether this actor is the hero of the player on this device.</summary>
    public bool IsLocalPlayer => isPlayer && battleData.uid == Session.Current.userId;

    /// <summary>Whether this actor is a hero (<see cref="ActorPlayer"/>), without a type test.</summary>
    internal bool IsPlayer => isPlayer;

    private static Fix64 Strongest(OrderedMap<uint, Fix64> values)
    {
        var best = Fix64.Zero;
        foreach (var (_, value) in values)
        {
            if (value > best)
            {
                best = value;
            }
        }

        return best;
    }
}
