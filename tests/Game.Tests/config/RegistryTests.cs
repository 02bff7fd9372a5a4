/*
 * Checks that the table registry and the record classes agree with the schema in TableSchema,
 * which serves as the expected side. One group of tests looks at registration: the order of the
 * readers, repeated calls and the order of the cross-table checks. The other uses reflection to
 * compare field names, types and containers with the schema, and pins how many tables have which
 * kind of key.
 */
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

public sealed class RegistryTests : GameTest
{
    [Fact]
    public void InitRegistersThe92TablesInOrderAndASecondCallKeepsThem()
    {
        CfgFiles.Init();
        CfgFiles.Init();

        // Sequences are compared, so a table registered out of place fails even when the names are
        // complete.
        Assert.Equal(TableSchema.Tables.Select(t => t.Name), CfgFiles.files.Keys);
        Assert.Equal(92, CfgFiles.files.Count);
        foreach (var (name, reader) in CfgFiles.files)
        {
            Assert.Same(Reader(name), reader);
            Assert.Equal(name + "CFG", reader.GetType().Name);
        }
    }

    [Fact]
    public void TheFamiliesCrossTableChecksAreInBeforeAnyReadInTheirOrderAndOnlyOnce()
    {
        // The buff check is added again on purpose: the list below must still hold it once, in
        // first place.
        CfgFiles.AddLinkCheck(Game.Battle.BuffTableLinks.Check);

        // The first broken link reported is the first check's: buffs, damage, skill objects, tasks, monster skills, monsters.
        Assert.Equal(
            ["BuffTableLinks", "DamageTableLinks", "SkillObjectTuning", "TaskTableLinks", "MonsterSkillTables", "MonsterRows"],
            CfgFiles.LinkCheckOrder.Select(c => c.Method.DeclaringType!.Name));
    }

    [Theory]
    [MemberData(nameof(TableSchema.Names), MemberType = typeof(TableSchema))]
    public void RecordFieldsFollowTheFileOrderWithTheirWireTypes(string table)
    {
        // A wire type other than u32 or str is expected to be a float field.
        var expected = TableSchema.FieldsOf(table).Select(f => (f.Name, f.Wire switch
        {
            "u32" => typeof(uint),
            "str" => typeof(string),
            _ => typeof(float),
        }));

        Assert.Equal(expected, Fields(RecordType(table)).Select(f => (f.Name, f.FieldType)));
        var items = Items(table).FieldType;
        var keyed = TableSchema.KeyOf(table).Length > 0;
        // A table with key columns must keep its rows in an OrderedMap; one without must use a
        // plain List.
        Assert.Equal(keyed ? typeof(Game.Sim.OrderedMap<,>) : typeof(List<>), items.GetGenericTypeDefinition());
    }

    [Fact]
    public void TheSchemaHas16ListTables3TextKeysAnd7CompositeKeys()
    {
        Assert.Equal(16, TableSchema.Tables.Count(t => t.Key.Length == 0));
        // A composite key is written as column names joined by "_", so an underscore in the key
        // text identifies it.
        Assert.Equal(
            ["Accessory", "Actor", "AttributeConflict", "SkillLevel", "StoryWorldLevel", "TalentTree", "WorldLevel"],
            TableSchema.Tables.Where(t => t.Key.Contains('_')).Select(t => t.Name).Order(StringComparer.Ordinal));
        Assert.Equal(
            ["ElementSort", "Language", "MailLanguageServer"],
            TableSchema.Tables.Where(t => t.Key.Length > 0 && !t.Key.Contains('_') && TableSchema.FieldsOf(t.Name).First(f => f.Name == t.Key).Wire == "str")
                .Select(t => t.Name).Order(StringComparer.Ordinal));
        Assert.Single(TableSchema.Tables, t => t.Fields.Contains(":f32", StringComparison.Ordinal));
    }
}
