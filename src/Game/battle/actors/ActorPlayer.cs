using Game.Dungeon;
using Game.Skills;

namespace Game.Battle;

/// <summary>The hero of one player: an input half that only sends commands from the owning device, and an applied
/// half that every peer runs when the commands of a frame are applied.</summary>
public partial class ActorPlayer : ActorBase
{
    /// <summary>Declared for the drawn side; the simulation reads <see cref="BattleData.isIceUp"/>.</summary>
    public bool isIceUp;

    /// <summary>The local stick is held (input half only; the simulated flag is <see cref="BattleData.moveState"/>).</summary>
    public bool moveState;

    /// <summary>The local attack button is held (input half only).</summary>
    public bool attackState;
    public bool isGhost;
    public uint monsterSoulNum;
    public bool isAvatar;
    public SkillData? avatarSkillData;

    /// <summary>Run-clock time before which the local input refuses a new cast.</summary>
    public Fix64 attackCdTime;
    public Fix64 addEnergyTime;
    public Fix64 reviveTime;
    public MapRoomDoor? mapRoomDoor;

    // ---- stand-in applied half, replaced by the hero's rules --------------------------------------------------------
    public bool isMove;
    public FixVector2 moveDirect;
    public FixVector2 attackDirect;
    public bool isAttack;
    public (uint SkillId, uint E1, uint E2, uint E3) lastAttack;
    public (uint SkillId, uint Element) lastPressSkill;

    public void SetMoveState(bool state) => isMove = state;

    public override void SetForbid(bool bol, bool setMoveState) => base.SetForbid(bol, false);

    public void SetMoveDirect(FixVector2 direct) => moveDirect = direct;

    public void StartAttack(uint skillId, uint e1, uint e2, uint e3)
    {
        isAttack = true;
        lastAttack = (skillId, e1, e2, e3);
    }

    public void AttackDirect(FixVector2 direct) => attackDirect = direct;

    public void StopAttack() => isAttack = false;

    public void PressSkill(uint skillId, uint element) => lastPressSkill = (skillId, element);

    public override void Revive()
    {
        battleData.isDead = false;
        isGhost = false;
        battleData.isGiveup = false;
    }
}
