using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The eight-claws: a spirit that possesses other monsters and leaps out of its host when the host dies or
/// the spirit is driven out, or dies with a host that dies frozen or petrified.</summary>
/// <remarks>Every eight-claws alive answers every host's event. Its leap lands on a random walkable point 3 to 5 cells
/// from the host; when the search finds none it lands on the host's position.</remarks>
public class MonsterEightClaws : ActorMonster
{
    private static readonly Fix64 BuffDelay = 1;
    private static readonly Fix64 LeapTime = 1;
    private static readonly Fix64 LeapLift = Fix64.Half;
    private static readonly Fix64 FirstControl = Fix64.FromDouble(0.3);
    private static readonly Fix64 SecondControl = Fix64.FromDouble(0.6);

    private static Fix64 Now => GameData.gameLogicRunTime;

    public override void Init()
    {
        base.Init();
        DelayDo(BuffDelay, () =>
        {
            if (MapManager.currWorld == MonsterRows.Parameter("180"))
            {
                AddBuff(this, MonsterRows.Parameter("181"), 100);
            }
        });
        EventSystem.AddEvent(EventType.EightClawsOut, OnEightClawsOut);
        EventSystem.AddEvent(EventType.EightClawsDie, OnEightClawsDie);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (IsLock() || skillBase != null)
        {
            return;
        }

        if (HasBuffType(BuffType.Scare))
        {
            if (targetObject != null)
            {
                MoveAway();
            }
            else
            {
                Idle();
            }

            return;
        }

        if (!FindTarget())
        {
            Idle();
            return;
        }

        if (FindSkill() && Now > attackInterval)
        {
            Attack();
        }
        else
        {
            MoveAway();
        }
    }

    /// <summary>The leap out of a host: along a curve from the host to a point near it over 1 s; a full attack interval
    /// follows before the next attack.</summary>
    public void OnEightClawsOut(EventData data)
    {
        if (data.data is not ActorBase host)
        {
            return;
        }

        var p0 = host.logicPosition;
        SetPosition(p0);
        var cell = MapManager.textSize;
        var p3 = MapManager.FindPosByRange(p0, 5 * cell, 3 * cell, p0);
        var lift = new FixVector2(Fix64.Zero, LeapLift);
        var p1 = p0 + ((p3 - p0) * FirstControl) + lift;
        var p2 = p0 + ((p3 - p0) * SecondControl) + lift;
        ContinueDo(LeapTime, t => SetPosition(Bezier.CalculateCubicBezierPoint(t, p0, p1, p2, p3)), () =>
        {
            attackInterval = Now + PerMille(battleData.cfgVo?.AttackInterval ?? 0);
            battleData.isDizzy = false;
        });
    }

    /// <summary>A host that died frozen or petrified takes the spirit with it.</summary>
    public void OnEightClawsDie(EventData data)
    {
        if (data.data is not ActorBase host)
        {
            return;
        }

        battleData.isDizzy = false;
        SetPosition(host.logicPosition);
        DamageDie();
    }

    public override void Kill()
    {
        base.Kill();
        EventSystem.RemoveEvent(EventType.EightClawsOut, OnEightClawsOut);
        EventSystem.RemoveEvent(EventType.EightClawsDie, OnEightClawsDie);
    }
}

/// <summary>The abyss lord: a common monster that owns the abyss pits its skill opens; a death by damage closes the
/// pits still open, a fall into a hole leaves them.</summary>
public class MonsterAbyessLoard : MonsterCommon
{
    public readonly List<Abyss> abysses = [];

    public void AddAbyss(Abyss abyss)
    {
        if (!abysses.Contains(abyss))
        {
            abysses.Add(abyss);
        }
    }

    public override void DamageDie()
    {
        base.DamageDie();
        for (var i = abysses.Count - 1; i >= 0; i--)
        {
            if (!abysses[i].isRemove)
            {
                abysses[i].Kill();
            }
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("abysses", abysses.Count);
        foreach (var abyss in abysses)
        {
            writer.Add("abyss", RunStateWriter.IndexOf(abyss));
        }
    }
}

/// <summary>A defence tree of the world-8 boss: it circles its master, easing 2 % of the way to its orbit point each
/// frame with no grid or collision test, casts its first skill 1 s after it is made, and the last tree removed tells
/// the boss to summon again.</summary>
public class MonsterDefenceTree : ActorMonster
{
    private static readonly Fix64 CastDelay = 1;
    private static readonly Fix64 Ease = Fix64.FromDouble(0.98);
    private static readonly Fix64 TurnFactor = 2;
    private static readonly FixVector3 Up = new(Fix64.Zero, Fix64.Zero, Fix64.One);

    public FixVector2 originDir;
    public FixVector2 attackDirect;
    public FixVector2 endPos;
    public Fix64 moveAngle;

    public override void Init()
    {
        if (master != null)
        {
            originDir = master.logicPosition - logicPosition;
        }

        base.Init();
        DelayDo(CastDelay, () =>
        {
            if (battleData.skills.Count > 0)
            {
                SkillManager.UseSkill(this, battleData.skills[0].skillVo, false);
            }
        });
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (master == null)
        {
            return;
        }

        moveAngle += PerMille(battleData.cfgVo?.MoveSpeed ?? 0) * TurnFactor;
        var dir = originDir.normalized;
        var turned = EQuaternion.AngleAxis(moveAngle, Up) * new FixVector3(dir.x, dir.y, Fix64.Zero);
        attackDirect = new FixVector2(turned.x, turned.y);
        endPos = master.logicPosition + (attackDirect * originDir.magnitude);
        SetPosition(FixVector2.Lerp(endPos, logicPosition, Ease));
    }

    public override void Kill()
    {
        var boss = master;
        base.Kill();
        if (boss is World8Boss world8 && world8.pets.Count == 0)
        {
            world8.DelayCallBone();
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("originDir", originDir);
        writer.Add("attackDirect", attackDirect);
        writer.Add("endPos", endPos);
        writer.Add("moveAngle", moveAngle);
    }
}
