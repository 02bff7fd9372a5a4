/*
 * Feeds the content tool the sample tables with one of them altered and compares the file, line,
 * column and reason of the error it raises. Sources reads the tables, Table and IndexOf find the
 * row to spoil, and CheckWith puts the altered table back, writes them all to bytes and expects
 * TableChecks.Check to refuse them. Two further tests guard against drift between tool and game:
 * one compares the tool's columns with the schema, the other scans the compiled game for tuning
 * values read as numbers and looks each up in TableChecks.TuningNumbers.
 */
using ContentBuilder;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>The content tool refuses what the client would refuse or trip over, naming the source file and line.</summary>
public sealed class ContentCheckTests : GameTest
{
    private static List<TableSource> Sources() => [.. ContentBuild.ReadTables(ContentDir)];

    /// <summary>
    /// The tables are written outside the assertion, so this helper only suits faults that
    /// TableFile.Write lets through. A wrong header already throws there and has a test of its own.
    /// </summary>
    private static ContentException CheckWith(TableSource changed)
    {
        var sources = Sources();
        sources[sources.FindIndex(s => s.Name == changed.Name)] = changed;
        // The bytes are built after the swap because the check gets both forms, and they have to
        // describe the same rows.
        var built = sources.Select(s => new KeyValuePair<string, byte[]>(s.Name + ".bytes", TableFile.Write(s))).ToList();
        return Assert.Throws<ContentException>(() => TableChecks.Check(sources, built));
    }

    private static TableSource Table(string name) => Sources().Single(s => s.Name == name);

    /// <summary>
    /// Gives -1 for an id that is not in the table; callers index with the result directly, so a
    /// missing id ends the test with a range error.
    /// </summary>
    private static int IndexOf(TableSource table, string id) => table.Rows.ToList().FindIndex(r => r[0] == id);

    [Fact]
    public void TheToolTakesEveryTablesColumnsAndWireTypesFromTheRowClassesAsTheSchemaGivesThem()
    {
        // Both sides are compared as sequences, so the order of the tables counts as well as their
        // names, and likewise the order of the columns below.
        Assert.Equal(TableSchema.Tables.Select(t => t.Name), TableColumns.All.Select(t => t.Key));
        foreach (var (name, columns) in TableColumns.All)
        {
            var wires = columns.Select(c => (c.Name, c.Wire switch { WireType.U32 => "u32", WireType.Str => "str", _ => "f32" }));
            Assert.Equal(TableSchema.FieldsOf(name), wires);
        }
    }

    [Fact]
    public void TheSampleContentPassesTheCheck()
    {
        var sources = Sources();
        // There is no assertion because the check reports a fault by throwing, which would fail
        // the test.
        TableChecks.Check(sources, [.. sources.Select(s => new KeyValuePair<string, byte[]>(s.Name + ".bytes", TableFile.Write(s)))]);
    }

    [Fact]
    public void ARepeatedKeyFailsTheBuildNamingTheTableTheKeyAndBothLines()
    {
        var parameter = Table("Parameter");
        var first = IndexOf(parameter, "124");
        var copy = (string[])parameter.Rows[first].Clone();

        // Rows and Lines run in parallel, so the added row needs a line number too. 999 sets the
        // copy apart from the first row, whose own line must appear in the reason.
        var e = CheckWith(parameter with { Rows = [.. parameter.Rows, copy], Lines = [.. parameter.Lines, 999] });

        Assert.Equal((parameter.File, 999), (e.File, e.Line));
        Assert.Contains("table Parameter", e.Reason, StringComparison.Ordinal);
        Assert.Contains("duplicate key \"124\"", e.Reason, StringComparison.Ordinal);
        Assert.Contains($"line {parameter.Lines[first]} has it first", e.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("124", "3_20", "not a whole number")]
    [InlineData("21", "x", "not a signed 32-bit whole number")]
    [InlineData("159", "35%", "not a decimal number")]
    public void ATuningValueTheClientReadsAsANumberMustBeOne(string id, string value, string reason)
    {
        var parameter = Table("Parameter");
        var index = IndexOf(parameter, id);
        // `with` copies the record but not its row arrays, so each row is cloned before one is
        // edited; otherwise the edit would also change `parameter`.
        var rows = parameter.Rows.Select(r => (string[])r.Clone()).ToList();
        rows[index][1] = value;

        var e = CheckWith(parameter with { Rows = rows });

        // Columns in errors count from 1, so the cell at index 1, the value, is column 2.
        Assert.Equal((parameter.Lines[index], 2), (e.Line, e.Column));
        Assert.Contains($"tuning entry {id}: \"{value}\" is {reason}", e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkTheClientChecksAtLoadFailsTheBuildOnItsRow()
    {
        var parameter = Table("Parameter");
        var index = IndexOf(parameter, "60");
        var rows = parameter.Rows.Select(r => (string[])r.Clone()).ToList();
        rows[index][1] = "lizard";

        var e = CheckWith(parameter with { Rows = rows });

        Assert.Equal((parameter.Lines[index], 2), (e.Line, e.Column));
        // The wording "row 60" differs from the "tuning entry" of the number check, which shows
        // that the value failed as a link and not as a number.
        Assert.Contains("table Parameter: row 60", e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The column is the first place where the header departs from the table: a missing "Value" is
    /// reported at 2, where it should stand, and a swapped pair at 1.
    /// </summary>
    [Theory]
    [InlineData("Id\tValue\tExtra", 3, "the header has the column \"Extra\", which the table has not")]
    [InlineData("Id", 2, "the header lacks the column \"Value\"")]
    [InlineData("Value\tId", 1, "the column \"Value\" stands where the table has \"Id\"")]
    public void AHeaderMustNameTheRowClassesColumnsInTheirOrder(string header, int column, string reason)
    {
        var columns = header.Split('\t').Length;
        var source = Tsv.Parse("Parameter", "Parameter.tsv", "\n" + header + "\n" + string.Join('\t', Enumerable.Repeat("1", columns)) + "\n");

        var e = Assert.Throws<ContentException>(() => TableFile.Write(source));

        Assert.Equal((2, column, reason), (e.Line, e.Column, e.Reason));
    }

    [Fact]
    public void EveryTuningValueTheClientReadsAsANumberIsCheckedAsOne()
    {
        var found = TuningReads();
        // Assert.All passes on an empty list, so without this floor a scan that no longer
        // recognises the calls would go unnoticed.
        Assert.True(found.Count > 50, "the reading sites were not found");
        Assert.All(found, read => Assert.True(
            TableChecks.TuningNumbers.TryGetValue(read.Id, out var kind) && kind == read.Kind,
            $"{read.Where} reads tuning entry {read.Id} as {read.Kind}; the content tool does not check it so"));
    }

    /// <summary>The reading sites of the compiled game, one number by a written id: a call of a tuning reader on a
    /// constant id (either of a choice between two included), or a constant id looked up in the tuning table whose value goes straight to the whole-number
    /// parser. Read off the compiled code, so the layout of the source does not matter.</summary>
    private static List<(string Id, TuningNumber Kind, string Where)> TuningReads()
    {
        // Calls are matched by type and method name, without parameters, so overloads share an
        // entry. A new tuning reader needs an entry here, or the scan does not see its calls.
        var readers = new Dictionary<string, TuningNumber>(StringComparer.Ordinal)
        {
            ["Game.Config.Parameters::UInt"] = TuningNumber.Whole,
            ["Game.Config.Parameters::Int"] = TuningNumber.Signed,
            ["Game.Config.Parameters::Float"] = TuningNumber.Fraction,
            ["Game.Config.Parameters::Double"] = TuningNumber.Fraction,
            ["Game.Config.Parameters::Decimal"] = TuningNumber.Fraction,
            ["Game.Battle.BattleNumbers::ParameterUInt"] = TuningNumber.Whole,
            ["Game.Monsters.MonsterRows::Parameter"] = TuningNumber.Whole,
        };
        static string Name(Mono.Cecil.MethodReference m) => m.DeclaringType.FullName + "::" + m.Name;
        var found = new List<(string, TuningNumber, string)>();
        using var module = Mono.Cecil.ModuleDefinition.ReadModule(typeof(Game.Config.Parameters).Assembly.Location);
        // GetTypes also returns nested types, so code inside lambdas and iterators, which the
        // compiler moves there, is scanned too.
        foreach (var method in module.GetTypes().SelectMany(t => t.Methods).Where(m => m.HasBody))
        {
            var code = method.Body.Instructions;
            for (var i = 0; i + 1 < code.Count; i++)
            {
                if (code[i].OpCode != Mono.Cecil.Cil.OpCodes.Ldstr || code[i].Operand is not string id || !id.All(char.IsAsciiDigit))
                {
                    continue;
                }

                // One arm of a choice between ids jumps to the call the other arm falls through to.
                var next = code[i + 1].OpCode.Code is Mono.Cecil.Cil.Code.Br or Mono.Cecil.Cil.Code.Br_S ? (Mono.Cecil.Cil.Instruction)code[i + 1].Operand : code[i + 1];
                var where = method.DeclaringType.FullName + "." + method.Name;
                // The call must come straight after the constant, so the id has to be the last
                // argument loaded. An id put together at run time is not found.
                if (next.Operand is Mono.Cecil.MethodReference call && readers.TryGetValue(Name(call), out var kind))
                {
                    found.Add((id, kind, where));
                }
                else if (i > 0 && code[i - 1].Operand is Mono.Cecil.FieldReference { Name: "items", DeclaringType.Name: "ParameterCFG" }
                    && code.Skip(i + 1).Take(4).OfType<Mono.Cecil.Cil.Instruction>().FirstOrDefault(c => c.Operand is Mono.Cecil.MethodReference { Name: not "get_Item" and not "get_Value" }) is
                        { Operand: Mono.Cecil.MethodReference parse } && Name(parse) == "Game.Config.TableText::ParseUInt")
                {
                    // Here the table's `items` field is loaded just before the id, and the first
                    // call in the next four instructions, apart from get_Item and get_Value, is
                    // ParseUInt. A value handed to another method first is not counted.
                    found.Add((id, TuningNumber.Whole, where));
                }
            }
        }

        return found;
    }
}
