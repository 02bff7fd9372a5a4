using Engine;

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
public sealed class ParameterCFG : BaseCFG
{
    public static readonly OrderedMap<string, ParameterVo> items = new();
    private static readonly ParameterCFG _instance = new();

    private ParameterCFG()
    {
    }

    public static ParameterCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Parameter", items, static (ref TableInput input) => new ParameterVo
        {
            Id = input.U32("Id"),
            Value = input.Str("Value"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
