using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Monsters;

/// <summary>Steps the world bosses and mini-bosses share: the hold of the heroes during an appearance, the banner,
/// timed steps that run only while the boss lives, and the plain death hits on the room and the pets.</summary>
public static class BossSteps
{
    /// <summary>The plain hit of a boss's death on the monsters of its room and on its pets.</summary>
    public const uint DeathHit = 1000;

    private static readonly Fix64 BannerDelay = Fix64.Half;
    private static readonly Fix64 HoldAgain = Fix64.FromDouble(1.5);
    private static readonly Fix64 ReleaseDelay = 3;

    /// <summary>How far from the aimed enemy's cell, on each axis, a block of falling ice may land.</summary>
    private const int IceReach = 4;

    /// <summary>The heroes of the run that have not left, in the order of the run's records.</summary>
    public static IEnumerable<ActorBase> Heroes()
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && data.actorBase is { } hero)
            {
                yield return hero;
            }
        }
    }

    /// <summary>Holds (or frees) every hero of the run that has not left; monsters are never held.</summary>
    public static void ForbidActor(bool isForbid)
    {
        foreach (var hero in Heroes())
        {
            hero.SetForbid(isForbid, false);
        }
    }

    /// <summary>Opens the boss banner with its icon key and the boss's name; drawing clients only.</summary>
    public static void OpenBanner(ActorBase boss, string iconKey)
    {
        if (!GameData.RunRender || Engine.EngineHost.Current == null)
        {
            return;
        }

        Presentation.Views?.OpenView(WindowKey.WorldBossAppear, null, [iconKey, LanguageManager.GetText(boss.battleData.cfgVo?.Name ?? "")]);
    }

    /// <summary>The usual appearance: the heroes held at once and again at 1.5 s, the banner at 0.5 s (then
    /// <paramref name="atBanner"/>) and, 3 s after it, the heroes freed and <paramref name="release"/> run (each step
    /// only while the boss lives).</summary>
    public static void Appear(ActorBase boss, string iconKey, ActionCallback release, ActionCallback? atBanner = null)
    {
        ForbidActor(true);
        WhileAlive(boss, BannerDelay, () =>
        {
            OpenBanner(boss, iconKey);
            atBanner?.Invoke();
            WhileAlive(boss, ReleaseDelay, () =>
            {
                ForbidActor(false);
                release();
            });
        });
        WhileAlive(boss, HoldAgain, () => ForbidActor(true));
    }

    /// <summary>Nothing while the attack interval runs; then the ready skill (strictly cooled down) of the highest
    /// position from <paramref name="lowest"/> on becomes the choice, whatever its combination kind. No draw.</summary>
    public static bool HighestReady(ActorMonster boss, int lowest)
    {
        var data = boss.battleData;
        var now = GameData.gameLogicRunTime;
        if (now < boss.attackInterval)
        {
            return false;
        }

        data.currSkillData = null;
        for (var i = data.skills.Count - 1; i >= lowest; i--)
        {
            if (data.skills[i].cdTime < now)
            {
                data.currSkillData = data.skills[i];
                break;
            }
        }

        return data.currSkillData != null;
    }

    /// <summary>A repeating timer on the logic clock: due once the clock has passed <paramref name="next"/>, which then
    /// moves to one <paramref name="interval"/> from now; not due (and left alone) before.</summary>
    public static bool Due(ref Fix64 next, Fix64 interval)
    {
        var now = GameData.gameLogicRunTime;
        if (now <= next)
        {
            return false;
        }

        next = now + interval;
        return true;
    }

    /// <summary>A timed step of the boss's own timers that runs only while the boss lives.</summary>
    public static DelayDo WhileAlive(ActorBase boss, Fix64 seconds, ActionCallback step) => boss.DelayDo(seconds, () =>
    {
        if (!boss.battleData.isDead)
        {
            step();
        }
    });

    /// <summary>A plain hit without caster (of no element unless one is given) on each actor of the room's monster
    /// camp, in list order (the boss itself included when it stands in that list), but those <paramref name="spare"/>
    /// picks.</summary>
    public static void HitRoomMonsters(ActorBase boss, uint damage, uint element = 0, Func<ActorBase, bool>? spare = null)
    {
        if (boss.battleData.mapRoom is not { } room || !room.allUnits.TryGetValue(CampType.Monster, out var monsters))
        {
            return;
        }

        foreach (var monster in monsters.ToArray())
        {
            if (spare?.Invoke(monster) != true)
            {
                monster.ReduceHp(null, damage, element, "", "");
            }
        }
    }

    /// <summary>A block of falling ice of <paramref name="record"/> near a random enemy it may damage: the enemy
    /// drawn, then a free walkable cell within 4 cells of the enemy's (x outer, y inner). Nothing, and no second
    /// draw, without an enemy or a free cell.</summary>
    public static void DropIceNear(ActorBase boss, SkillLevelVo record)
    {
        var enemies = BattleUtil.DamageList(boss, record);
        if (enemies.Count == 0)
        {
            return;
        }

        var target = MapManager.GetGrid(enemies[SRandom.Range(0, enemies.Count)].logicPosition);
        var cells = FallCells.FreeAround(target, IceReach, DropIce.dropIces);

        if (cells.Count > 0)
        {
            new DropIce().SetData(boss, record, cells[SRandom.Range(0, cells.Count)]);
        }
    }

    /// <summary>The same plain hit on the boss's pets, last to first; then the pet list is emptied.</summary>
    public static void HitPets(ActorBase boss, uint damage)
    {
        var pets = boss.pets;
        for (var i = pets.Count - 1; i >= 0; i--)
        {
            if (i < pets.Count)
            {
                pets[i].ReduceHp(null, damage, 0, "", "");
            }
        }

        pets.Clear();
    }
}
