namespace Game.Battle;

/// <summary>Build-up: the buff kinds with a threshold column in the actor row take hold only once the figures the
/// hits bring reach it, and the figures held lose the row's decay once a logic second.</summary>
/// <remarks>A computation over an actor's record: the figures live in <see cref="BattleData.buffFigures"/>, keyed
/// "Buff" and the decimal kind, and the columns in its actor row. The actor asks from its buff admission
/// (<see cref="ActorBase.CheckBuffFigure"/>) and from its logic step.</remarks>
public static class BuffBuildUp
{
    /// <summary>Whether a buff of that row takes hold now; the figure is added to the record's build-up first.</summary>
    /// <remarks>The sum wraps at 32 bits, so the follow-up figure 4294967295 on a partial sum n lands on n − 1.</remarks>
    public static bool CheckBuffFigure(BattleData battleData, BuffVo buffVo, uint figureNum)
    {
        var row = battleData.cfgVo;
        if (row == null || !ActorRules.TryGetBuildUp(row, buffVo.Type, out var threshold, out _))
        {
            return true;
        }

        var key = BuildUpKey(buffVo.Type);
        var figures = battleData.buffFigures;
        var sum = figures.TryGetValue(key, out var held) ? held : 0;
        var passes = ActorRules.AddBuildUp(ref sum, figureNum, threshold);
        figures[key] = sum;
        return passes;
    }

    /// <summary>Each build-up figure loses its row's decay; figures not above it are dropped, the rest keep their order.</summary>
    public static void DecayBuffFigures(BattleData battleData)
    {
        var figures = battleData.buffFigures;
        if (figures.Count == 0)
        {
            return;
        }

        var row = battleData.cfgVo;
        var kept = Kept;
        kept.Clear();
        foreach (var (key, figure) in figures)
        {
            var decay = row == null ? 0 : BuildUpDecay(row, key);
            if (figure > decay)
            {
                kept.Add(new(key, figure - decay));
            }
        }

        figures.Clear();
        foreach (var (key, figure) in kept)
        {
            figures[key] = figure;
        }

        kept.Clear();
    }

    // The figures that stay, between the clearing and the refilling of an actor's figures: every actor decays every
    // second, and nothing in between asks for it again.
    private static readonly List<KeyValuePair<string, uint>> Kept = [];

    /// <summary>The decay column of a build-up key ("Buff101" reads "Buff101Reduce"); 0 for a key without one.</summary>
    private static uint BuildUpDecay(ActorVo row, string key) =>
        key.StartsWith("Buff", StringComparison.Ordinal)
        && uint.TryParse(key.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var type)
        && ActorRules.TryGetBuildUp(row, type, out _, out var reduce)
            ? reduce
            : 0;

    /// <summary>The build-up key of a buff kind: "Buff" and the decimal kind (the kinds with a build-up column keep
    /// one text each).</summary>
    private static string BuildUpKey(uint type) => type switch
    {
        101 => "Buff101",
        102 => "Buff102",
        103 => "Buff103",
        107 => "Buff107",
        119 => "Buff119",
        123 => "Buff123",
        124 => "Buff124",
        411 => "Buff411",
        412 => "Buff412",
        602 => "Buff602",
        _ => "Buff" + TableKey.Of(type),
    };
}
