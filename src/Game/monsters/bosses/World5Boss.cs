using Game.Battle;
using Game.Core;

namespace Game.Monsters;

/// <summary>The world-5 boss: a talkable character until a hero talks to it, then, after its transformation, a
/// chaser with a fixed skill priority that gives itself the buff list of tuning entry "109" once its hit points fall
/// to the share of entry "108".</summary>
/// <remarks>Timetable from the talk: 0.5 s the heroes are held, 2 s after that the banner, 5 s after it the heroes are
/// freed and the boss fights from the next frame. The talk arrives through the battle-event queue, between frames.</remarks>
public class World5Boss : PriorityBoss
{
    private static readonly Fix64 ShowDelay = Fix64.Half;
    private static readonly Fix64 HoldAgain = Fix64.FromDouble(1.5);
    private static readonly Fix64 BannerDelay = 2;
    private static readonly Fix64 ReleaseDelay = 3;

    public enum BossStatus
    {
        Npc = 0,
        Boss_Stage1 = 1,
        Boss_Stage2 = 2,
    }

    public BossStatus currStatus;
    public Fix64 percent;

    public override void Init()
    {
        base.Init();
        battleData.isStay = true;
        battleData.isImmune = true;
        currStatus = BossStatus.Npc;
        percent = BattleNumbers.PerMille(MonsterRows.Parameter("108"));
        EventSystem.AddEvent(EventType.TalkBoss, OnTalkBoss);
    }

    protected override void Think()
    {
        if (currStatus == BossStatus.Npc)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.TalkBoss, null, null, null);
        }

        if (battleData.isStay)
        {
            return;
        }

        RunTree();
    }

    /// <summary>Every talk event starts the transformation (only events of the first talk's step can arrive: the
    /// offer is withdrawn at once).</summary>
    public void OnTalkBoss(EventData data)
    {
        ProcessActionUtil.CancelAction(this, null);
        currStatus = BossStatus.Boss_Stage1;
        BossSteps.WhileAlive(this, ShowDelay, ShowBossAppear);
    }

    public void ShowBossAppear()
    {
        BossSteps.ForbidActor(true);
        BossSteps.WhileAlive(this, HoldAgain, () => BossSteps.ForbidActor(true));
        PlayAnimation("Npc2Boss");
        BossSteps.WhileAlive(this, BannerDelay, () =>
        {
            BossSteps.OpenBanner(this, "5");
            BossSteps.WhileAlive(this, ReleaseDelay, () =>
            {
                BossSteps.ForbidActor(false);
                battleData.isStay = false;
                battleData.isImmune = false;
            });
        });
    }

    /// <summary>The threshold, once: at or below its share (both ends included) the boss enters its second stage and
    /// buffs itself with the figure "0".</summary>
    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        base.ReduceHpValue(caster, damageValue);
        if (battleData.isDead)
        {
            SetAnimationSpeed(1);
            PlayAnimation(AnimationName.Death);
            headBar?.Node.SetActive(false);
            return;
        }

        if (currStatus != BossStatus.Boss_Stage2 && CurrHp(Fix64.Zero, percent))
        {
            currStatus = BossStatus.Boss_Stage2;
            AddBuff(this, MonsterRows.ParameterText("109"), "0");
        }
    }

    /// <summary>A death by damage hits every monster of the room after the death itself (which hits the pets).</summary>
    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
    }

    public override void Die()
    {
        base.Die();
        BossSteps.HitPets(this, BossSteps.DeathHit);
    }

    public override void Kill()
    {
        base.Kill();
        ProcessActionUtil.CancelAction(this, null);
        EventSystem.RemoveEvent(EventType.TalkBoss, OnTalkBoss);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("percent", percent);
    }
}
