using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Game.Core;

namespace Game.Battle;

/// <summary>The battle's milestones in the debug log at info level: hits, kills, deaths, revives, cleared rooms and
/// level results, in single player and multiplayer alike.</summary>
/// <remarks>
/// Reads simulation state and writes only the log, so a run logs the same lines whether drawing is on or off and every
/// peer of a room logs the same battle. Logic thread only. Every line starts with "Battle: ".
/// A line is formatted into one buffer kept here and handed to the log as characters, so a sink that takes characters
/// (standard error) writes it with no string made; a line is only formatted when a sink takes info lines.
/// Hits are many in a busy fight: those of one struck actor kind (a hero by account, a monster by its row) are kept to
/// one line a second of the run clock, the next line saying how many went unwritten meanwhile; kills, deaths,
/// revives, rooms and results are always written.
/// </remarks>
public static class BattleLog
{
    private const long HitIntervalTicks = TimeSpan.TicksPerSecond;

    /// <summary>The run-clock time between two hit lines of one struck actor kind.</summary>
    public static readonly TimeSpan HitInterval = TimeSpan.FromTicks(HitIntervalTicks);

    // The hit lines' throttle runs on the run clock, not the wall clock: every peer, and every run of a replay, writes
    // the same hit lines (a run clock that restarts at a battle start lets the next hit of each kind through). It
    // keeps the rule of the log's own throttle (a kind's next line once the interval has passed, or once the clock
    // went back; the table starts afresh past a bound of kinds) without its lock and clock callback: a busy room
    // asks it on nearly every hit, and the battle log runs on the logic thread only. Times are the run clock's ticks.
    // A kind's state is an object of its own that the struck actor keeps a reference to, so that its next hit finds
    // it without hashing; the reference is trusted only for the same kind and the same table (the table's generation
    // moves whenever it starts afresh, and it loses no entry otherwise).
    private const int MaxHitKinds = 4096;
    private static readonly Dictionary<long, HitKind> hitKinds = [];
    private static int generation;

    // The run clock in ticks for the raw time asked last: a frame's hits all ask at one time.
    private static long lastRaw;
    private static long lastTicks;

    private static char[] buffer = new char[256];
    private static int length;

    /// <summary>One final damage number that left the struck actor alive.</summary>
    /// <remarks>Taken into the hit: most hits of a busy room are held back, found so from the kind's state the struck
    /// actor keeps; the rest of the rule and the line are out of line.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Hit(ActorBase target, ActorBase? caster, uint damage)
    {
        if (!Listened)
        {
            return;
        }

        var data = target.battleData;
        var key = target.IsPlayer ? (1L << 32) | data.uid : data.cfgId;
        var time = RunTicks();
        var state = target.hitLogKind;
        if (state != null && state.Key == key && state.Generation == generation && WithinInterval(state, time))
        {
            state.Skipped++;
            return;
        }

        HitLine(target, caster, damage, key, time);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void HitLine(ActorBase target, ActorBase? caster, uint damage, long key, long time)
    {
        if (!HitDue(target, key, time, out var skipped))
        {
            return;
        }

        var data = target.battleData;
        Begin("hit ");
        AddName(target);
        Add(" by ");
        AddName(caster);
        Add(" for ");
        Add(damage);
        Add(", hit points ");
        Add(data.currHp);
        Add("/");
        Add(data.maxHp);
        if (skipped > 0)
        {
            // As LogThrottle.Repeats words it.
            Add(" (");
            Add((ulong)skipped);
            Add(" more like it since the last line)");
        }

        Write();
    }

    /// <summary>An actor died: a kill of a monster, or the death of a hero (with its killer when a hit killed it).</summary>
    public static void Died(ActorBase actor, ActorBase? killer)
    {
        if (!Listened)
        {
            return;
        }

        Begin(actor is ActorPlayer ? "death of " : "kill of ");
        AddName(actor);
        if (killer != null)
        {
            Add(" by ");
            AddName(killer);
        }

        Write();
    }

    public static void Revived(ActorBase actor)
    {
        if (!Listened)
        {
            return;
        }

        var data = actor.battleData;
        Begin("revive of ");
        AddName(actor);
        Add(" (revive ");
        Add(data.reviveCount);
        Add(" of the run), hit points ");
        Add(data.currHp);
        Add("/");
        Add(data.maxHp);
        Write();
    }

    /// <summary>A room's fight is over and its doors open.</summary>
    public static void RoomCleared(Dungeon.MapRoom room)
    {
        if (!Listened)
        {
            return;
        }

        Begin("room cleared: ");
        Add(room.mapResName);
        Add(" (");
        Add(room.roomId);
        Add(")");
        Write();
    }

    /// <summary>A level or run outcome: what it was and where.</summary>
    public static void LevelResult(string outcome)
    {
        if (!Listened)
        {
            return;
        }

        Begin("level result: ");
        Add(outcome);
        Add(" at ");
        Add(Dungeon.MapManager.currLevel);
        Add("-");
        Add(Dungeon.MapManager.currSubLevel);
        Write();
    }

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

    /// <summary>Forgets the hit lines' throttle (a new test run).</summary>
    [ResetStatics]
    private static void ResetStatics()
    {
        hitKinds.Clear();
        generation++;
    }

    /// <summary>Whether the kind's last line is under the interval old at this time (a clock set back lets a line through).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool WithinInterval(HitKind state, long time) => time - state.Last < HitIntervalTicks && time >= state.Last;

    /// <summary>Whether a hit line of this struck kind is due now; if not, the hit is counted for the next line.</summary>
    /// <param name="target">The struck actor, which keeps its kind's state for its next hit.</param>
    /// <param name="time">The run clock in ticks.</param>
    /// <param name="skipped">The kind's hits left unwritten since its last line.</param>
    private static bool HitDue(ActorBase target, long key, long time, out long skipped)
    {
        var state = target.hitLogKind;
        if (state == null || state.Key != key || state.Generation != generation)
        {
            state = hitKinds.GetValueOrDefault(key);
            target.hitLogKind = state;
        }

        if (state != null && WithinInterval(state, time))
        {
            state.Skipped++;
            skipped = 0;
            return false;
        }

        skipped = state?.Skipped ?? 0;
        if (hitKinds.Count >= MaxHitKinds)
        {
            // Every kind starts afresh, the references the actors keep with them.
            hitKinds.Clear();
            generation++;
            state = null;
        }

        if (state == null)
        {
            state = new HitKind(key, generation);
            hitKinds[key] = state;
            target.hitLogKind = state;
        }

        state.Last = time;
        state.Skipped = 0;
        return true;
    }

    /// <summary>A struck kind's last hit line (run-clock ticks) and the hits left unwritten since, in the table of
    /// one generation.</summary>
    internal sealed class HitKind(long key, int generation)
    {
        public readonly long Key = key;
        public readonly int Generation = generation;
        public long Last;
        public long Skipped;
    }

    /// <summary>Whether an info line reaches anyone: the line is only made then (a busy room hits many times a frame).</summary>
    private static bool Listened => Log.IsEnabled(LogLevel.Info);

    /// <summary>The run clock in ticks of 100 ns, the fraction dropped toward minus infinity.</summary>
    /// <remarks>The time asked last is answered in line; only a new time is worked out, out of line.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long RunTicks()
    {
        var raw = GameData.gameLogicRunTime.RawValue;
        return raw == lastRaw ? lastTicks : TicksOf(raw);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long TicksOf(long raw)
    {
        lastRaw = raw;
        lastTicks = (long)(((Int128)raw * TimeSpan.TicksPerSecond) >> 32);
        return lastTicks;
    }

    private static void Begin(string what)
    {
        length = 0;
        Add("Battle: ");
        Add(what);
    }

    /// <summary>The actor's name as <see cref="Name(ActorBase?)"/> gives it, written into the line.</summary>
    private static void AddName(ActorBase? actor)
    {
        if (actor == null)
        {
            Add("nobody");
            return;
        }

        var data = actor.battleData;
        if (actor.IsPlayer)
        {
            Add("hero ");
            Add(data.uid);
            Add(" (");
            Add(data.cfgId);
            Add(")");
        }
        else
        {
            Add("monster ");
            Add(data.cfgId);
        }
    }

    private static void Add(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    private static void Add(ulong value)
    {
        Room(20);
        value.TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    private static void Add(uint value) => Add((ulong)value);

    private static void Add(int value)
    {
        Room(11);
        value.TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    private static void Room(int more)
    {
        if (buffer.Length < length + more)
        {
            Array.Resize(ref buffer, Math.Max(length + more, buffer.Length * 2));
        }
    }

    private static void Write() => Log.Write(LogLevel.Info, buffer.AsSpan(0, length));
}
