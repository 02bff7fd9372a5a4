/*
 * Drives a boss through an intro, a first stage, a two-second change and a second stage with
 * weather. Init sorts the skill list into two stage lists and starts the intro timers, the last of
 * which sets startAI and so opens the rest of UpdateLogic. From then on each free frame tests
 * health, advances the burst and, in the second stage, asks for weather. Delayed steps started by
 * ChooseWeather set and clear curWeatherType, while a separate one-second tick at the top of
 * UpdateLogic applies the effect of whichever weather is set. Drawn effects are kept apart in
 * weatherFxs and only follow that state.
 */
using Engine;
using Game.Battle;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The mage boss: it stands in place and casts in bursts of random stage skills at the nearest enemy within
/// 10 units, resting between bursts; at half health it changes stage, and its second stage brings rain, sand storm or
/// wind, each renewed as soon as it ends.</summary>
/// <remarks>Draws of a frame: the weather's wind re-roll (when due: seconds, level, side), the burst's skill index
/// (when a cast is made), then in the second stage the weather index on every free frame.</remarks>
public class MonsterMageBoss : ActorMonster
{
    public enum WeatherType
    {
        None = 0,
        Rain = 1,
        Sand = 2,
        Wind = 3,
    }

    public enum BossStatus
    {
        None = 0,
        Stage1 = 1,
        Stage1ToStage2 = 2,
        Stage2 = 3,
    }

    /// <summary>
    /// Positions in the skill list carry meaning: 0 to 5 are first-stage skills, 6 to 11
    /// second-stage skills, 12 and 13 the two weather buffs, and the last entry is cast at the
    /// stage change. Reordering the list changes all of these.
    /// </summary>
    private const int StageSkillCount = 6;
    private const int SandSkill = 12;
    private const int RainSkill = 13;
    private static readonly Fix64 BannerDelay = Fix64.Half;
    private static readonly Fix64 HoldAgain = Fix64.FromDouble(1.5);
    private static readonly Fix64 ReleaseDelay = Fix64.FromDouble(3.5);
    private static readonly Fix64 ChangeTime = 2;
    private static readonly Fix64 WeatherLead = 2;
    private static readonly Fix64 CastRange = 10;
    private static readonly Fix64[] WindSteps = [Fix64.FromDouble(0.004), Fix64.FromDouble(0.008), Fix64.FromDouble(0.012)];

    public WeatherType curWeatherType;
    public BossStatus currBossStatus;
    public readonly List<SkillLevelVo> Stage1Skills = [];
    public readonly List<SkillLevelVo> Stage2Skills = [];
    public bool startAI;
    public int windLevel;
    public int windDir;
    /// <summary>
    /// Counts burst attempts that found an enemy, including those whose drawn index had no skill.
    /// </summary>
    public int skillReleaseCount;
    public Fix64 changeWindDirectTime;
    public Fix64 weathEffectTime;
    public FixVector2 windMoveOffset;

    /// <summary>Set from a weather's choice until it ends, so that the choice made on every free frame starts only
    /// one weather at a time (the type itself is set only 2 s after the choice).</summary>
    public bool weatherPending;

    public readonly List<Node> weatherFxs = [];

    private static Fix64 Now => GameData.gameLogicRunTime;

    public override void Init()
    {
        base.Init();
        curWeatherType = WeatherType.None;
        // Takes effect only because the status is still None here; ChangeBossStatus accepts a
        // plain assignment from no other status.
        ChangeBossStatus(BossStatus.Stage1);
        skillReleaseCount = 0;
        var skills = battleData.skills;
        // Each pass fills one slot of both lists, so i = 2 takes skills 2 and 8. A short skill
        // list leaves the stage lists shorter, which Burst allows for.
        for (var i = 0; i < StageSkillCount; i++)
        {
            if (i < skills.Count)
            {
                Stage1Skills.Add(skills[i].skillVo);
            }

            if (i + StageSkillCount < skills.Count)
            {
                Stage2Skills.Add(skills[i + StageSkillCount].skillVo);
            }
        }

        ShowBossAppear();
    }

    /// <summary>
    /// The delays all count from this call, not from each other: hold at once, banner at 0.5 s,
    /// hold again at 1.5 s, release at 3.5 s. The release and startAI share one step, so the boss
    /// does not decide while the heroes are still held by the intro.
    /// </summary>
    public void ShowBossAppear()
    {
        ForbidActor(true);
        BossSteps.WhileAlive(this, BannerDelay, () => BossSteps.OpenBanner(this, "99"));
        BossSteps.WhileAlive(this, HoldAgain, () => ForbidActor(true));
        BossSteps.WhileAlive(this, ReleaseDelay, () =>
        {
            ForbidActor(false);
            startAI = true;
        });
    }

    public static void ForbidActor(bool value) => BossSteps.ForbidActor(value);

    /// <summary>
    /// Moves forward only: None to the given status, or Stage1 to Stage2 by way of Stage1ToStage2.
    /// Other requests do nothing, which lets UpdateLogic repeat its request on every free frame at
    /// low health.
    /// </summary>
    public void ChangeBossStatus(BossStatus to)
    {
        if (currBossStatus == BossStatus.Stage1 && to == BossStatus.Stage2)
        {
            // Set before anything else so that the next health test cannot start the change twice;
            // it also keeps UpdateLogic from running bursts until the timer sets Stage2.
            currBossStatus = BossStatus.Stage1ToStage2;
            CancleSkill();
            skillReleaseCount = 0;
            if (battleData.skills.Count > 0)
            {
                SkillManager.UseSkill(this, battleData.skills[^1].skillVo, false);
            }

            BossSteps.WhileAlive(this, ChangeTime, () =>
            {
                ChooseWeather(SRandom.Range(1, 4));
                currBossStatus = BossStatus.Stage2;
            });
        }
        else if (currBossStatus == BossStatus.None)
        {
            currBossStatus = to;
        }
    }

    public override void UpdateLogic()
    {
        // The weather acts before anything else: while frozen, casting, or dead and not yet removed too.
        if (currBossStatus == BossStatus.Stage2 && curWeatherType != WeatherType.None && Now > weathEffectTime)
        {
            // The tick is one second. A new weather acts on its first frame, because the
            // two-second lead before its type is set outlasts any tick left over from the previous
            // one.
            weathEffectTime = Now + Fix64.One;
            WeatherUpdateEffect();
        }

        if (!startAI)
        {
            return;
        }

        // Runs before the lock and cast tests, so the base update continues while the boss is held
        // or casting; only the intro stops it.
        base.UpdateLogic();
        if (IsLock() || skillBase != null)
        {
            return;
        }

        if (CurrHp(Fix64.Zero, Fix64.Half))
        {
            ChangeBossStatus(BossStatus.Stage2);
        }

        if (currBossStatus is BossStatus.Stage1 or BossStatus.Stage2)
        {
            var stage2 = currBossStatus == BossStatus.Stage2;
            Burst(stage2 ? Stage2Skills : Stage1Skills, MonsterRows.Parameter(stage2 ? "77" : "76"));
            if (stage2)
            {
                // The argument is drawn before ChooseWeather can refuse it, so a number is used up
                // even while weather is active. Moving the draw behind that test would shift every
                // later draw from SRandom.
                ChooseWeather(SRandom.Range(1, 4));
            }
        }
    }

    /// <summary>One step of a burst: the rest once the burst is full, else a cast when the attack interval has
    /// strictly passed and an enemy stands within reach.</summary>
    private void Burst(List<SkillLevelVo> skills, uint rest)
    {
        // Tested before the interval, so a full burst turns into a rest on the next free frame.
        // The rest overwrites attackInterval, the same clock that paces the casts.
        if (skillReleaseCount >= MonsterRows.Parameter("74"))
        {
            PlayAnimation("Idle");
            attackInterval = Now + PerMille(rest);
            skillReleaseCount = 0;
            return;
        }

        if (Now <= attackInterval)
        {
            return;
        }

        // Moved on before the search, so finding no enemy also costs a full interval; the burst
        // count stays as it was.
        attackInterval = Now + PerMille(MonsterRows.Parameter("75"));
        targetObject = BattleUtil.FindEnemy(this, logicPosition, CastRange, null);
        if (targetObject == null)
        {
            return;
        }

        movement.Stop();
        // Drawn over all six slots whatever the list's length. An index past the end casts nothing
        // but still counts towards the burst.
        var index = SRandom.Range(0, StageSkillCount);
        if (index < skills.Count)
        {
            SkillManager.UseSkill(this, skills[index], false);
        }

        skillReleaseCount++;
    }

    /// <summary>
    /// Both timers start at the choice. If "78" were 10000, the type would be set at 2 s and
    /// cleared at 12 s, giving ten seconds of weather. The index must be 1 to 3 to name a weather.
    /// </summary>
    public void ChooseWeather(int index)
    {
        if (curWeatherType != WeatherType.None || weatherPending)
        {
            return;
        }

        weatherPending = true;
        PlayAnimation("Weather");
        BossSteps.WhileAlive(this, WeatherLead, () =>
        {
            curWeatherType = (WeatherType)index;
            // Wind is left to ColdWind, since its effect's name needs the level and side drawn
            // there.
            if (curWeatherType != WeatherType.Wind)
            {
                LoadWeatherEffect();
            }
        });
        BossSteps.WhileAlive(this, PerMille(MonsterRows.Parameter("78")) + WeatherLead, () =>
        {
            DestroyWeatherEffects();
            curWeatherType = WeatherType.None;
            weatherPending = false;
        });
    }

    public void WeatherUpdateEffect()
    {
        switch (curWeatherType)
        {
            case WeatherType.Rain:
                Rain();
                break;
            case WeatherType.Sand:
                SandStrom();
                break;
            case WeatherType.Wind:
                ColdWind();
                break;
        }
    }

    public void Rain() => BuffEnemies(RainSkill);

    public void SandStrom() => BuffEnemies(SandSkill);

    private void BuffEnemies(int skill)
    {
        // A boss with too few skills has weather without a buff.
        if (skill >= battleData.skills.Count)
        {
            return;
        }

        var record = battleData.skills[skill].skillVo;
        var enemies = BattleUtil.GetEnemys(this);
        // Going backwards keeps the remaining indices valid should a buff take an enemy out of
        // this list.
        for (var i = enemies.Count - 1; i >= 0; i--)
        {
            enemies[i].AddBuff(this, record);
        }
    }

    public void ColdWind()
    {
        if (Now > changeWindDirectTime)
        {
            changeWindDirectTime = Now + SRandom.Range(15, 30);
            // Must stay within 1 to 3, as it indexes WindSteps less one and forms part of the
            // effect's name.
            windLevel = SRandom.Range(1, 4);
            windDir = SRandom.Range(0, 10000) < 5001 ? 1 : -1;
            var s = WindSteps[windLevel - 1];
            // Level 2 with side 1 gives (0.008, -0.008): the side flips only x, and y is negative
            // for both sides.
            windMoveOffset = new FixVector2(windDir * s, -s);
            LoadWeatherEffect();
        }

        WindMoveActor();
    }

    /// <summary>Pushes every hero of the run that has not left and lives by the wind's offset.</summary>
    public void WindMoveActor()
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && !data.isDead && data.actorBase is { } actor)
            {
                actor.UpdatePosition(windMoveOffset);
            }
        }
    }

    /// <summary>Replaces the weather effects on screen: rain and dust on the local player, the wind on the camera.</summary>
    public void LoadWeatherEffect()
    {
        if (!GameData.RunRender || EngineHost.Current == null)
        {
            return;
        }

        // Comes before the parent test, so the old effect goes even when there is nothing to
        // attach a new one to.
        DestroyWeatherEffects();
        Node? parent;
        string name;
        if (curWeatherType == WeatherType.Wind)
        {
            parent = isRemove ? null : Presentation.CameraRig?.trans;
            // Level 2 with side 1 gives "W2BossWindLv2Left".
            name = $"W2BossWindLv{windLevel}{(windDir == 1 ? "Left" : "Right")}";
        }
        else
        {
            var player = LocalPlayer();
            parent = isRemove || player == null || player.isRemove ? null : player.drawnObject;
            name = curWeatherType == WeatherType.Rain ? "W0B_Rain" : "W0B_Dust";
        }

        if (parent == null)
        {
            return;
        }

        ResourceManager.Instance?.LoadEffect(name, prefab =>
        {
            // Tested again inside the callback, because the boss or the parent may have gone by
            // the time the effect is loaded.
            if (prefab != null && !isRemove && !parent.IsDestroyed)
            {
                var fx = prefab.Instantiate(parent);
                fx.LocalPosition = new System.Numerics.Vector3(0, 0, -1);
                weatherFxs.Add(fx);
            }
        });
    }

    private static ActorBase? LocalPlayer()
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (data.actorBase is { IsLocalPlayer: true } player)
            {
                return player;
            }
        }

        return null;
    }

    private void DestroyWeatherEffects()
    {
        foreach (var fx in weatherFxs)
        {
            // An effect hangs under another node and may already have been destroyed along with
            // it.
            if (!fx.IsDestroyed)
            {
                EngineHost.Destroy(fx);
            }
        }

        weatherFxs.Clear();
    }

    public override void DamageDie()
    {
        base.DamageDie();
        // The effects belong to the player's or camera's node, so removing the boss would not take
        // them away. Kill repeats the call, which finds an empty list if nothing was added since.
        DestroyWeatherEffects();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
    }

    public override void Kill()
    {
        base.Kill();
        DestroyWeatherEffects();
    }

    /// <summary>
    /// Leaves out weatherFxs, which is filled only when the run is drawn, so the written state does
    /// not depend on rendering.
    /// </summary>
    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("curWeatherType", (long)curWeatherType);
        writer.Add("currBossStatus", (long)currBossStatus);
        writer.Add("startAI", startAI);
        writer.Add("windLevel", windLevel);
        writer.Add("windDir", windDir);
        writer.Add("skillReleaseCount", skillReleaseCount);
        writer.Add("changeWindDirectTime", changeWindDirectTime);
        writer.Add("weathEffectTime", weathEffectTime);
        writer.Add("windMoveOffset", windMoveOffset);
        writer.Add("weatherPending", weatherPending);
    }
}
