namespace Game.Battle;

/// <summary>State of monster behaviours that keep one.</summary>
public enum AIState
{
    None = 0,
}

/// <summary>The base of every monster, boss and summon: the timers, range checks and moves its behaviours combine.</summary>
public partial class ActorMonster : ActorBase
{
    public Fix64 moveTime;
    public Fix64 avoidTime;
    public Fix64 patroTime;
    public Fix64 findTargetTime;
    public Fix64 attackInterval;
    public FixVector2 targetPos;
    public Fix64 awayDistance = Fix64.One;
    public Fix64 moveAwayIntevalTime = Fix64.One;
    public bool canMove;
    public bool isAttack;
    public bool ignoreRoom;
    public AIState aiState;
}
