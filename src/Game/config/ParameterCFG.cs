namespace Game.Config;

// The global tuning table.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Parameter": tuning values by numeric id, parsed where they are read.</summary>
public sealed class ParameterVo
{
    public uint Id;
    public string Value = "";
}

/// <summary>Reader of the table "Parameter" (keyed by the decimal <c>Id</c>).</summary>
public sealed class ParameterCFG : KeyedTable<ParameterCFG, ParameterVo>
{
    private protected override ParameterVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Value = input.Str("Value"),
    };

    private protected override string KeyOf(ParameterVo vo) => TableKey.Of(vo.Id);
}
