using System.Text;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Xunit.Abstractions;

namespace Game.Tests.Layering;

/// <summary>Counts, from the compiled game (Game.dll, not the source text), which subsystem names which: for every
/// pair of subsystems (a namespace: <c>Game.Battle</c>, <c>Game.UI.Shop</c>, ...) the distinct pairs of outer types
/// that refer one way and the other, the pairs that refer both ways, the cycle among the top-level folders, and the
/// mutable static fields.</summary>
/// <remarks>A reference is any mention of a type in a type's signatures, attributes, locals or instructions (a call,
/// a field, a cast), counted once per (source type, target type). Nested and compiler-made types count as their
/// outer type. A mutable static is a static field that is neither constant nor read-only, compiler-made caches of
/// lambdas left out (the backing field of a static auto-property counts). Run
/// <c>REFERENCE_COUNTS_OUT=/some/file dotnet test tests/Game.Tests --filter ReferenceCounts</c> to write the report.</remarks>
public sealed class ReferenceCounts(ITestOutputHelper output)
{
    [Fact]
    public void TheReportCountsReferencesAndMutableStaticsFromTheCompiledGame()
    {
        var counts = Measure();
        var report = counts.Report();
        output.WriteLine(report);
        if (Environment.GetEnvironmentVariable("REFERENCE_COUNTS_OUT") is { Length: > 0 } file)
        {
            File.WriteAllText(file, report);
        }

        // The counter itself: the run state names the fixed-point numbers, a settable static counts, a read-only one not.
        Assert.True(counts.Between("Game.Battle", "Game.Sim") > 0);
        Assert.Contains("Game.Core.OutsideWorld.current", counts.MutableStatics);
        Assert.DoesNotContain("Game.Core.RunObjects.logicObjects", counts.MutableStatics);
    }

    /// <summary>The figures of one compiled game.</summary>
    internal sealed class Counts
    {
        /// <summary>Distinct (source type, target type) pairs by (source subsystem, target subsystem).</summary>
        public Dictionary<(string From, string To), HashSet<(string, string)>> Pairs { get; } = [];

        /// <summary>Every mutable static field as "Namespace.Type.field".</summary>
        public List<string> MutableStatics { get; } = [];

        public int Between(string from, string to) => Pairs.TryGetValue((from, to), out var set) ? set.Count : 0;

        /// <summary>Subsystem pairs that refer both ways, each once (lower name first).</summary>
        public List<(string A, string B)> TwoWay() => Pairs.Keys
            .Where(k => string.CompareOrdinal(k.From, k.To) < 0 && Pairs.ContainsKey((k.To, k.From)))
            .Order()
            .ToList();

        /// <summary>The top-level folders (Game.X, the screens as one) that lie in one cycle, largest cycle first.</summary>
        public List<List<string>> FolderCycles()
        {
            var edges = new Dictionary<string, HashSet<string>>();
            foreach (var (from, to) in Pairs.Keys)
            {
                var (a, b) = (Folder(from), Folder(to));
                if (a != b)
                {
                    (edges.TryGetValue(a, out var set) ? set : edges[a] = []).Add(b);
                }
            }

            return StronglyConnected(edges).Where(c => c.Count > 1).OrderByDescending(c => c.Count).ToList();
        }

        public string Report()
        {
            var text = new StringBuilder();
            var subsystems = Pairs.Keys.SelectMany(k => new[] { k.From, k.To }).Distinct().Order(StringComparer.Ordinal).ToList();
            text.AppendLine($"subsystems: {subsystems.Count}, pairs: {subsystems.Count * (subsystems.Count - 1) / 2}");
            text.AppendLine("references (distinct type pairs), from -> to:");
            foreach (var ((from, to), set) in Pairs.Where(p => p.Key.From != p.Key.To).OrderBy(p => p.Key.From, StringComparer.Ordinal).ThenBy(p => p.Key.To, StringComparer.Ordinal))
            {
                text.AppendLine($"  {from} -> {to}: {set.Count}");
            }

            var twoWay = TwoWay();
            text.AppendLine($"two-way pairs: {twoWay.Count}");
            foreach (var (a, b) in twoWay)
            {
                text.AppendLine($"  {a} <-> {b}: {Between(a, b)} / {Between(b, a)}");
            }

            foreach (var cycle in FolderCycles())
            {
                text.AppendLine($"folders in one cycle ({cycle.Count}): {string.Join(" ", cycle.Order(StringComparer.Ordinal))}");
            }

            text.AppendLine($"simulation -> net: {FromGroupTo(Simulation, ["Game.Net"])}");
            text.AppendLine($"simulation -> ui: {FromGroupTo(Simulation, ["Game.UI"])}");
            text.AppendLine($"core -> higher folders: {FromGroupTo(["Game.Core"], [.. Simulation, "Game.Net", "Game.Shell", "Game.UI", "Game.Startup"])}");
            text.AppendLine($"mutable statics: {MutableStatics.Count}");
            foreach (var field in MutableStatics.Order(StringComparer.Ordinal))
            {
                text.AppendLine("  " + field);
            }

            return text.ToString();
        }

        private int FromGroupTo(string[] from, string[] to) => Pairs
            .Where(p => In(p.Key.From, from) && In(p.Key.To, to))
            .Sum(p => p.Value.Count);
    }

    internal static readonly string[] Simulation =
        ["Game.Battle", "Game.Skills", "Game.SkillObjects", "Game.Monsters", "Game.SceneObjects", "Game.Dungeon"];

    private static bool In(string ns, string[] roots) =>
        roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    /// <summary>A namespace's subsystem: Game.X, or Game.UI.X for a screen family.</summary>
    internal static string Subsystem(string ns)
    {
        var parts = ns.Split('.');
        return parts.Length switch
        {
            < 2 => ns,
            _ when parts[1] == "UI" && parts.Length > 2 => string.Join('.', parts[..3]),
            _ => string.Join('.', parts[..2]),
        };
    }

    private static string Folder(string subsystem) =>
        subsystem.StartsWith("Game.UI", StringComparison.Ordinal) ? "Game.UI" : subsystem;

    private static readonly Lazy<Counts> Measured = new(Read);

    internal static Counts Measure() => Measured.Value;

    private static Counts Read()
    {
        var counts = new Counts();
        using var module = ModuleDefinition.ReadModule(typeof(Game.Sim.Fix64).Assembly.Location);
        foreach (var type in module.GetTypes())
        {
            var outer = Outer(type);
            if (!outer.Namespace.StartsWith("Game", StringComparison.Ordinal))
            {
                continue;
            }

            var from = Subsystem(outer.Namespace);
            var source = outer.FullName;
            foreach (var target in Referenced(type))
            {
                var resolvedOuter = OuterName(target, out var ns);
                if (ns is null || !ns.StartsWith("Game", StringComparison.Ordinal) || resolvedOuter == source)
                {
                    continue;
                }

                var key = (from, Subsystem(ns));
                (counts.Pairs.TryGetValue(key, out var set) ? set : counts.Pairs[key] = []).Add((source, resolvedOuter));
            }

            if (!IsCompilerMade(type))
            {
                foreach (var field in type.Fields.Where(f => f.IsStatic && !f.IsLiteral && !f.IsInitOnly))
                {
                    counts.MutableStatics.Add($"{type.FullName.Replace('/', '+')}.{field.Name}");
                }
            }
        }

        return counts;
    }

    private static bool IsCompilerMade(TypeDefinition type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.Name.StartsWith('<') || t.CustomAttributes.Any(a => a.AttributeType.Name == "CompilerGeneratedAttribute"))
            {
                return true;
            }
        }

        return false;
    }

    private static TypeDefinition Outer(TypeDefinition type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    /// <summary>The outer type's full name of a referenced type and its namespace (none for a generic parameter).</summary>
    private static string OuterName(TypeReference type, out string? ns)
    {
        // An array, pointer, reference, modifier or generic instance names the type it is made of.
        type = type.GetElementType();

        if (type is GenericParameter)
        {
            ns = null;
            return "";
        }

        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        ns = type.Namespace;
        return type.FullName;
    }

    /// <summary>The type an array, pointer, reference, pinned, sentinel or modified type is made of, one level down;
    /// null for any other type.</summary>
    private static TypeReference? Inner(TypeReference type) => type switch
    {
        ArrayType a => a.ElementType,
        ByReferenceType r => r.ElementType,
        PointerType p => p.ElementType,
        PinnedType p => p.ElementType,
        SentinelType s => s.ElementType,
        RequiredModifierType m => m.ElementType,
        OptionalModifierType m => m.ElementType,
        _ => null,
    };

    /// <summary>Every type a type mentions, generic arguments unfolded.</summary>
    private static IEnumerable<TypeReference> Referenced(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? t)
        {
            switch (t)
            {
                case null:
                    return;
                case GenericInstanceType generic:
                    Add(generic.ElementType);
                    foreach (var arg in generic.GenericArguments)
                    {
                        Add(arg);
                    }

                    return;
                default:
                    if (Inner(t) is { } inner)
                    {
                        Add(inner);
                    }
                    else
                    {
                        found.Add(t);
                    }

                    return;
            }
        }

        void AddAttributes(ICustomAttributeProvider provider)
        {
            foreach (var a in provider.CustomAttributes)
            {
                Add(a.AttributeType);
            }
        }

        void AddMethodRef(MethodReference m)
        {
            Add(m.DeclaringType);
            Add(m.ReturnType);
            foreach (var p in m.Parameters)
            {
                Add(p.ParameterType);
            }

            if (m is GenericInstanceMethod gm)
            {
                foreach (var arg in gm.GenericArguments)
                {
                    Add(arg);
                }
            }
        }

        Add(type.BaseType);
        AddAttributes(type);
        foreach (var i in type.Interfaces)
        {
            Add(i.InterfaceType);
        }

        foreach (var f in type.Fields)
        {
            Add(f.FieldType);
            AddAttributes(f);
        }

        foreach (var p in type.Properties)
        {
            Add(p.PropertyType);
            AddAttributes(p);
        }

        foreach (var e in type.Events)
        {
            Add(e.EventType);
        }

        foreach (var m in type.Methods)
        {
            AddMethodRef(m);
            AddAttributes(m);
            if (!m.HasBody)
            {
                continue;
            }

            foreach (var v in m.Body.Variables)
            {
                Add(v.VariableType);
            }

            foreach (var handler in m.Body.ExceptionHandlers)
            {
                Add(handler.CatchType);
            }

            foreach (var instruction in m.Body.Instructions)
            {
                switch (instruction.Operand)
                {
                    case TypeReference t:
                        Add(t);
                        break;
                    case MethodReference mr:
                        AddMethodRef(mr);
                        break;
                    case FieldReference fr:
                        Add(fr.DeclaringType);
                        Add(fr.FieldType);
                        break;
                    case CallSite cs:
                        Add(cs.ReturnType);
                        break;
                }
            }
        }

        return found;
    }

    /// <summary>Tarjan's strongly connected components.</summary>
    private static List<List<string>> StronglyConnected(Dictionary<string, HashSet<string>> edges)
    {
        var nodes = edges.Keys.Concat(edges.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.TryGetValue(v, out var set) ? set.Order(StringComparer.Ordinal) : Enumerable.Empty<string>())
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], index[w]);
                }
            }

            if (low[v] == index[v])
            {
                var component = new List<string>();
                string w2;
                do
                {
                    w2 = stack.Pop();
                    onStack.Remove(w2);
                    component.Add(w2);
                }
                while (w2 != v);

                result.Add(component);
            }
        }

        foreach (var n in nodes.Where(n => !index.ContainsKey(n)))
        {
            Visit(n);
        }

        return result;
    }
}
