using Game.Battle;
using Game.Config;
using Game.Core;

namespace Game.Monsters;

/// <summary>What every world boss and mini-boss repeats: the appearance (heroes held, banner, release), timed steps
/// that do nothing once the boss is dead, the refusal of control buffs and the sweep of the room at death.</summary>
public abstract class BossBase : ActorMonster
{
    /// <summary>How long after creation the heroes are held a second time.</summary>
    public static readonly Fix64 HoldAgainTime = 1.5;

    /// <summary>How long after creation the banner opens (a single-precision constant).</summary>
    public static readonly Fix64 BannerTime = 0.5f;

    /// <summary>How long the banner stays before the heroes are released.</summary>
    public static readonly Fix64 ReleaseAfterBanner = 3;

    /// <summary>Damage each monster of the room takes when most bosses die.</summary>
    public const uint SweepDamage = 1000;

    /// <summary>False until the appearance is over; the boss decides nothing before.</summary>
    public bool isReady;

    /// <summary>Holds the heroes, opens the banner with <paramref name="iconKey"/> and the boss's name, and after the
    /// banner releases them, marks the boss ready and runs <paramref name="release"/>.</summary>
    protected void ShowBossAppear(string iconKey, Action? release)
    {
        ForbidActor(true);
        Step(HoldAgainTime, () => ForbidActor(true));
        Step(BannerTime, () =>
        {
            OpenBanner(iconKey);
            Step(ReleaseAfterBanner, () =>
            {
                ForbidActor(false);
                release?.Invoke();
                isReady = true;
            });
        });
    }

    /// <summary>Holds or frees every hero of the run that has not left; monsters are never held.</summary>
    protected static void ForbidActor(bool isForbid)
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && data.actorBase is { } hero)
            {
                hero.SetForbid(isForbid, false);
            }
        }
    }

    /// <summary>The banner window with its icon key and the boss's name; drawing only.</summary>
    protected void OpenBanner(string iconKey)
    {
        if (!GameData.RunRender || Engine.EngineHost.Current == null)
        {
            return;
        }

        var name = LanguageManager.GetText(battleData.cfgVo?.Name ?? "");
        UIManager.Instance?.OpenView(WindowKey.WorldBossAppear, null, [iconKey, name]);
    }

    /// <summary>A timed step of the boss's own timers that does nothing when the boss is dead by then.</summary>
    protected DelayDo Step(Fix64 time, Action step) => DelayDo(time, () =>
    {
        if (!battleData.isDead)
        {
            step();
        }
    });

    /// <summary>Whether the boss takes <paramref name="buffId"/>: never id 0, an id without a row or a control buff.</summary>
    public static bool AdmitsBuff(uint buffId) =>
        buffId != 0 && BuffCFG.items.TryGetValue(TableKey.Of(buffId), out var vo) && vo.IsCtrl == 0;

    /// <summary>Every monster of the boss's room, first to last, takes a plain hit without a caster, unless
    /// <paramref name="spare"/> says otherwise.</summary>
    protected void SweepRoom(uint damage, uint element, Func<ActorBase, bool>? spare = null)
    {
        if (battleData.mapRoom?.allUnits.TryGetValue(CampType.Monster, out var units) != true || units == null)
        {
            return;
        }

        foreach (var unit in units.ToArray())
        {
            if (spare?.Invoke(unit) != true)
            {
                unit.ReduceHp(null, damage, element, "", "");
            }
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("isReady", isReady);
    }
}

/// <summary>A boss that takes no control buff: everything else goes through the common admission.</summary>
public abstract class ControlProofBoss : BossBase
{
    public override void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        if (AdmitsBuff(buffId))
        {
            base.AddBuff(caster, buffId, buffFigure);
        }
    }
}
