/*
 * Compares the limits, prices and blessing kinds in the server's sample catalog with the config
 * tables the client loads, so the two sides cannot drift apart unnoticed. The tables are static
 * state, filled before the test and reset after it.
 */
using System.Globalization;
using DevServer.Game;
using Game.Config;
using Game.Core;
using Game.Startup;
using Integration.Tests.Multiplayer;

namespace Integration.Tests.Account;

/// <summary>The values the hero build answers check are those of the sample content's tables.</summary>
public sealed class BuildCatalogTests : IDisposable
{
    public BuildCatalogTests()
    {
        GameStatics.ResetAll();
        MatchReplay.LoadTables();
    }

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void TheTalentCapsResetPricesAndBlessingPoolsAreTheTablesRows()
    {
        var catalog = BuildCatalog.Sample;
        Assert.Equal(TalentMainCFG.items.Values.ToDictionary(t => t.Id, t => t.MaxLevel), catalog.TalentCaps);
        // Parameter row 204 holds the prices as one string separated by '|', parsed
        // culture-independently into numbers before the comparison.
        Assert.Equal(ParameterCFG.items[TableKey.Of(204)].Value.Split('|').Select(v => uint.Parse(v, CultureInfo.InvariantCulture)), catalog.ResetPrices);
        Assert.Equal(BlessBuffCFG.items.Values.ToDictionary(b => b.BuffId, b => b.Type), catalog.BlessKinds);
        var advanced = BlessCFG.items[TableKey.Of(2)];
        Assert.Equal((advanced.CostNum, advanced.AdCount), catalog.AdvancedBless);
    }
}
