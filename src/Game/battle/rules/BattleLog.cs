using System.Globalization;
using Engine;

namespace Game.Battle;

/// <summary>The battle's milestones in the debug log at info level: hits, kills, deaths, revives, cleared rooms and
/// level results, in single player and multiplayer alike.</summary>
/// <remarks>Reads simulation state and writes only the log, so a run logs the same lines whether drawing is on or off
/// and every peer of a room logs the same battle. Logic thread only. Every line starts with "Battle: ".</remarks>
public static class BattleLog
{
    /// <summary>One final damage number that left the struck actor alive.</summary>
    public static void Hit(ActorBase target, ActorBase? caster, uint damage)
    {
        if (!Listened)
        {
            return;
        }

        var data = target.battleData;
        Write($"hit {Name(target)} by {Name(caster)} for {damage}, hit points {data.currHp}/{data.maxHp}");
    }

    /// <summary>An actor died: a kill of a monster, or the death of a hero (with its killer when a hit killed it).</summary>
    public static void Died(ActorBase actor, ActorBase? killer)
    {
        if (!Listened)
        {
            return;
        }

        var what = actor is ActorPlayer ? "death" : "kill";
        if (killer == null)
        {
            Write($"{what} of {Name(actor)}");
        }
        else
        {
            Write($"{what} of {Name(actor)} by {Name(killer)}");
        }
    }

    public static void Revived(ActorBase actor)
    {
        if (Listened)
        {
            Write($"revive of {Name(actor)} (revive {actor.battleData.reviveCount} of the run), hit points {actor.battleData.currHp}/{actor.battleData.maxHp}");
        }
    }

    /// <summary>A room's fight is over and its doors open.</summary>
    public static void RoomCleared(Dungeon.MapRoom room) =>
        Write($"room cleared: {room.mapResName} ({room.roomId})");

    /// <summary>A level or run outcome: what it was and where.</summary>
    public static void LevelResult(string outcome) =>
        Write($"level result: {outcome} at {Dungeon.MapManager.currLevel}-{Dungeon.MapManager.currSubLevel}");

    /// <summary>"hero 10001 (1)" for a player (account and hero), "monster 101" for a monster, "nobody" without an actor.</summary>
    public static string Name(ActorBase? actor)
    {
        if (actor == null)
        {
            return "nobody";
        }

        var data = actor.battleData;
        return actor is ActorPlayer
            ? string.Create(CultureInfo.InvariantCulture, $"hero {data.uid} ({data.cfgId})")
            : string.Create(CultureInfo.InvariantCulture, $"monster {data.cfgId}");
    }

    /// <summary>Whether an info line reaches anyone: the line is only made then (a busy room hits many times a frame).</summary>
    private static bool Listened => Log.IsEnabled(LogLevel.Info);

    private static void Write(FormattableString text) => Log.Info("Battle: " + text.ToString(CultureInfo.InvariantCulture));
}
