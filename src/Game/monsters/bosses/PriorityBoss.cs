using Game.Battle;
using Game.Config;
using Game.Core;

namespace Game.Monsters;

/// <summary>What the bosses that chase and strike with a fixed skill priority share: the chase-and-attack tree with
/// no answer to fear, the choice of the last-listed ready skill without a draw, the refusal of control buffs, the
/// hold of the heroes during an appearance, the banner and the plain death hits.</summary>
/// <remarks>Every step runs in the logic frame on the run clock; the banner is the one drawn-only step.</remarks>
public abstract class PriorityBoss : MonsterStandard
{
    /// <summary>The plain hit of a boss's death on the monsters of its room and on its pets.</summary>
    public const uint DeathHit = 1000;

    /// <summary>Fear does not reach a boss: the tree goes straight to the target search.</summary>
    protected override bool AnswerScare() => false;

    /// <summary>Nothing is chosen while the attack interval runs; then the ready skill (strictly cooled down) of the
    /// highest position wins, whatever its combination kind. No draw.</summary>
    public override bool FindSkill()
    {
        var data = battleData;
        if (Now < attackInterval)
        {
            return false;
        }

        data.currSkillData = null;
        for (var i = data.skills.Count - 1; i >= 0; i--)
        {
            if (data.skills[i].cdTime < Now)
            {
                data.currSkillData = data.skills[i];
                break;
            }
        }

        return data.currSkillData != null;
    }

    /// <summary>Id 0, ids without a row and control buffs are refused; every other buff takes the common way.</summary>
    public override void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        if (buffId == 0 || !BuffCFG.items.TryGetValue(TableKey.Of(buffId), out var vo) || vo.IsCtrl != 0)
        {
            return;
        }

        base.AddBuff(caster, buffId, buffFigure);
    }

    /// <summary>Holds (or frees) every hero of the run that has not left; monsters are never held.</summary>
    public static void ForbidActor(bool isForbid)
    {
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (!data.isLeave && data.actorBase is { } hero)
            {
                hero.SetForbid(isForbid, false);
            }
        }
    }

    /// <summary>Opens the boss banner with its icon key and the boss's name; drawing clients only.</summary>
    protected void OpenBanner(string iconKey) =>
        BattleNumbers.Windows?.OpenWindow(WindowKey.WorldBossAppear, [iconKey, LanguageManager.GetText(battleData.cfgVo?.Name ?? "")]);

    /// <summary>A timed step that runs only while the boss lives.</summary>
    protected void WhileAlive(Fix64 seconds, ActionCallback step) => DelayDo(seconds, () =>
    {
        if (!battleData.isDead)
        {
            step();
        }
    });

    /// <summary>A plain hit without caster or element on each actor of the room's monster camp, in list order.</summary>
    protected void HitRoomMonsters(uint damage)
    {
        if (battleData.mapRoom?.allUnits.TryGetValue(CampType.Monster, out var monsters) != true || monsters == null)
        {
            return;
        }

        foreach (var monster in monsters.ToArray())
        {
            monster.ReduceHp(null, damage, 0, "", "");
        }
    }

    /// <summary>The same plain hit on the boss's pets, last to first; then the pet list is emptied.</summary>
    protected void HitPets(uint damage)
    {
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
