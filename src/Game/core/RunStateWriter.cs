using System.Globalization;
using System.Text;

namespace Game.Core;

/// <summary>Collects the logic state of a run into a hash, or into a readable report that diffs cleanly.</summary>
/// <remarks>
/// The tool of determinism checks: two runs from one seed and one command stream must give equal hashes after every
/// logic frame. Only simulation state goes in (fixed-point values, flags, counters, the random stream's position), never
/// drawing state. The hash is stable across processes and machines: no runtime-seeded string hashing takes part.
/// </remarks>
public sealed class RunStateWriter
{
    private const ulong Prime = 0x100000001B3UL;
    private readonly StringBuilder? report;
    private ulong hash = 0xCBF29CE484222325UL;

    /// <summary>What the run's state is made of: the simulation writes its objects, timers and lists in a fixed
    /// order; put in when the game assembly loads, none (an empty run) before.</summary>
    private static Action<RunStateWriter> walk = _ => { };

    private RunStateWriter(StringBuilder? report) => this.report = report;

    /// <summary>Puts the simulation's walk over the run state in force; the layer above calls this once, when the game
    /// assembly loads.</summary>
    internal static void Install(Action<RunStateWriter> run) => walk = run;

    public ulong Hash => hash;

    /// <summary>The hash of the current run state.</summary>
    public static ulong Compute()
    {
        var writer = new RunStateWriter(null);
        walk(writer);
        return writer.hash;
    }

    /// <summary>The current run state as text, one field a line.</summary>
    public static string Describe()
    {
        var writer = new RunStateWriter(new StringBuilder());
        walk(writer);
        return writer.report!.ToString();
    }

    /// <summary>The current run state as keyed fields in report order: the key is the object (the report's section)
    /// and the field, with a count after a name that repeats inside its object (the entries of a list).</summary>
    public static List<KeyValuePair<string, string>> Fields()
    {
        var fields = new List<KeyValuePair<string, string>>();
        var section = "";
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in Describe().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1];
                seen.Clear();
                continue;
            }

            var equals = line.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? line : line[..equals];
            var n = seen.GetValueOrDefault(name);
            seen[name] = n + 1;
            var key = section + " / " + name + (n == 0 ? "" : "#" + n.ToString(CultureInfo.InvariantCulture));
            fields.Add(new(key, equals < 0 ? "" : line[(equals + 1)..]));
        }

        return fields;
    }

    /// <summary>Object and field of the first difference between a recorded state and the current one (fields
    /// missing on either side count too); null when they agree.</summary>
    public static string? FirstDifference(IReadOnlyDictionary<string, string> recorded, List<KeyValuePair<string, string>> current)
    {
        var have = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in current)
        {
            have.Add(key);
            if (!recorded.TryGetValue(key, out var was))
            {
                return Named(key) + ": not in the recorded state, replayed " + value;
            }

            if (was != value)
            {
                return Named(key) + ": recorded " + was + ", replayed " + value + ObjectsApart(recorded, current);
            }
        }

        foreach (var (key, value) in recorded)
        {
            if (!have.Contains(key))
            {
                return Named(key) + ": recorded " + value + ", not in the replayed state";
            }
        }

        return null;
    }

    /// <summary>When the two states hold different objects, the first object that stands on one side only.</summary>
    private static string ObjectsApart(IReadOnlyDictionary<string, string> recorded, List<KeyValuePair<string, string>> current)
    {
        static string Section(string key) => key[..key.LastIndexOf(" / ", StringComparison.Ordinal)];
        var was = recorded.Keys.Select(Section).Distinct().ToHashSet(StringComparer.Ordinal);
        var now = current.Select(f => Section(f.Key)).Distinct().ToList();
        var extra = now.FirstOrDefault(s => !was.Contains(s));
        var nowSet = now.ToHashSet(StringComparer.Ordinal);
        var missing = recorded.Keys.Select(Section).FirstOrDefault(s => !nowSet.Contains(s));
        return (extra, missing) switch
        {
            (null, null) => "",
            (_, null) => "; object [" + extra + "] is in the replayed state only",
            (null, _) => "; object [" + missing + "] is in the recorded state only",
            _ => "; object [" + extra + "] is in the replayed state only, [" + missing + "] in the recorded state only",
        };
    }

    private static string Named(string key)
    {
        var cut = key.LastIndexOf(" / ", StringComparison.Ordinal);
        return "object [" + key[..cut] + "], field " + key[(cut + 3)..];
    }

    public void Add(string name, long value)
    {
        Mix(name);
        MixWord(unchecked((ulong)value));
        report?.Append(name).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    public void Add(string name, bool value) => Add(name, value ? 1 : 0);

    public void Add(string name, Fix64 value) => Add(name, value.RawValue);

    public void Add(string name, FixVector2 value)
    {
        Add(name + ".x", value.x.RawValue);
        Add(name + ".y", value.y.RawValue);
    }

    public void Add(string name, FixVector3 value)
    {
        Add(name + ".x", value.x.RawValue);
        Add(name + ".y", value.y.RawValue);
        Add(name + ".z", value.z.RawValue);
    }

    public void Add(string name, List<uint> values)
    {
        Add(name, values.Count);
        foreach (var value in values)
        {
            Add(name, value);
        }
    }

    public void Add(string name, OrderedMap<uint, Fix64> values)
    {
        Add(name, values.Count);
        foreach (var (key, value) in values)
        {
            Add(name, key);
            Add(name, value);
        }
    }

    /// <summary>The pending actions of a timer list: each one's kind, elapsed and planned time, in list order.</summary>
    /// <remarks>A list not made yet holds nothing, as an empty one does: both hash alike.</remarks>
    public static void AddActions(RunStateWriter writer, string name, ActionManager? list)
    {
        if (list == null)
        {
            writer.Add(name, 0);
            return;
        }

        writer.Add(name, list.actionList.Count);
        foreach (var action in list.actionList)
        {
            writer.Add(name + ".enable", action.enable);
            switch (action)
            {
                case DelayDo delay:
                    writer.Add(name + ".delay", delay.m_fixElapseTime);
                    writer.Add(name + ".plan", delay.m_fixPlanTime);
                    break;
                case ContinueDo continued:
                    writer.Add(name + ".continue", continued.m_fixElapseTime);
                    writer.Add(name + ".plan", continued.m_fixPlanTime);
                    break;
                case ConditionDo condition:
                    writer.Add(name + ".condition", condition.m_fixCheckTime);
                    writer.Add(name + ".plan", condition.m_fixIntervalTime);
                    break;
            }
        }
    }

    /// <summary>The place of a simulated object in the run's object list, -1 for none or one that has left it.</summary>
    public static long IndexOf(LogicObject? o) => o == null ? -1 : RunObjects.logicObjects.IndexOf(o);

    /// <summary>Starts a section (an object); hashed, so that reordered objects change the hash.</summary>
    public void Begin(string section)
    {
        Mix(section);
        report?.Append('[').Append(section).Append("]\n");
    }

    private void Mix(string text)
    {
        foreach (var c in text)
        {
            hash = unchecked((hash ^ c) * Prime);
        }
    }

    private void MixWord(ulong word) => hash = Fold(hash, word);

    /// <summary>A digest of a sequence of words by the same mixing, so that a large table is one line of the report.</summary>
    public static long Digest(IEnumerable<long> words)
    {
        var digest = 0xCBF29CE484222325UL;
        foreach (var word in words)
        {
            digest = Fold(digest, unchecked((ulong)word));
        }

        return unchecked((long)digest);
    }

    private static ulong Fold(ulong hash, ulong word)
    {
        for (var i = 0; i < 8; i++)
        {
            hash = unchecked((hash ^ (word & 0xFF)) * Prime);
            word >>= 8;
        }

        return hash;
    }
}
