using Game.Battle;

namespace Game.Monsters;

/// <summary>A twin of the world-6 boss pair: a chaser with a fixed skill priority whose lethal hit makes it collapse
/// (no hit points, immune, no decisions) and revive after tuning entry "130" with the share "138" of its hit points,
/// unless its twin lies collapsed, when both die at once.</summary>
/// <remarks>The twin of actor type Boss shows the banner at 0.5 s and frees the heroes at 3.5 s; the Boss2 twin starts
/// at 3 s without either. A twin without a partner (a level that places one) dies at its lethal hit.</remarks>
public class World6Boss : PriorityBoss
{
    private static readonly Fix64 BannerDelay = Fix64.Half;
    private static readonly Fix64 HoldAgain = Fix64.FromDouble(1.5);
    private static readonly Fix64 ReleaseDelay = 3;
    private static readonly Fix64 SecondTwinStart = 3;

    /// <summary>Every world-6 boss initialised in this battle, in order of initialisation; emptied when a battle starts (<see cref="BossStatics"/>).</summary>
    public static readonly List<World6Boss> world6Bosses = [];

    [Engine.ResetStatics]
    public static void ResetStatics() => world6Bosses.Clear();

    public World6Boss? relationBoss;
    public bool weak;
    public bool startAI;
    public Fix64 w6BossReviveTime;
    public Fix64 reviveHp;

    public override void Init()
    {
        base.Init();
        world6Bosses.Add(this);
        w6BossReviveTime = BattleNumbers.PerMille(MonsterRows.Parameter("130"));
        reviveHp = BattleNumbers.PerMille(MonsterRows.Parameter("138"));
        ShowBossAppear();
    }

    public void ShowBossAppear()
    {
        BossSteps.ForbidActor(true);
        BossSteps.WhileAlive(this, HoldAgain, () => BossSteps.ForbidActor(true));
        startAI = false;
        switch (battleData.actorType)
        {
            case ActorType.Boss:
                BossSteps.WhileAlive(this, BannerDelay, () =>
                {
                    BossSteps.OpenBanner(this, "6");
                    BossSteps.WhileAlive(this, ReleaseDelay, () =>
                    {
                        FindAnotherBoss();
                        BossSteps.ForbidActor(false);
                        startAI = true;
                    });
                });
                break;
            case ActorType.Boss2:
                BossSteps.WhileAlive(this, SecondTwinStart, () =>
                {
                    FindAnotherBoss();
                    startAI = true;
                });
                break;
        }
    }

    /// <summary>The twin is the latest initialised world-6 boss of the other actor type.</summary>
    public void FindAnotherBoss()
    {
        foreach (var boss in world6Bosses)
        {
            if (boss.battleData.cfgVo?.Type != battleData.cfgVo?.Type)
            {
                relationBoss = boss;
            }
        }
    }

    protected override bool IsHeld() => base.IsHeld() || !startAI || weak;

    /// <summary>Both die when the twin lies collapsed (or there is no twin); otherwise this one collapses.</summary>
    public override void KillActor(ActorBase? caster)
    {
        if (relationBoss == null || relationBoss.weak)
        {
            base.KillActor(caster);
            relationBoss?.KillTwin(caster);
            return;
        }

        battleData.SetHp(0);
        UpdateHp();
        weak = true;
        battleData.isImmune = true;
        CancleSkill();
        PlayAnimation("Broken");
        BossSteps.WhileAlive(this, w6BossReviveTime, Relife);
    }

    /// <summary>The common kill, passed by the twin's lethal hit.</summary>
    private void KillTwin(ActorBase? caster) => base.KillActor(caster);

    /// <summary>Back on its feet with its share of the hit points, floored, unless the twin lies collapsed too.</summary>
    public void Relife()
    {
        if (relationBoss is { weak: true })
        {
            return;
        }

        weak = false;
        battleData.isImmune = false;
        battleData.SetHp(DamageMath.Whole(BattleNumbers.Of(battleData.maxHp) * reviveHp));
        PlayAnimation(AnimationName.Idle);
        Game.Skills.SkillManager.ShowEffect("Neture_SummonOut", logicPosition, 2);
        UpdateHp();
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("relationBoss", RunStateWriter.IndexOf(relationBoss));
        writer.Add("weak", weak);
        writer.Add("startAI", startAI);
        writer.Add("w6BossReviveTime", w6BossReviveTime);
        writer.Add("reviveHp", reviveHp);
    }
}
