/*
 * Checks that the per-mille quotients DamageMath hands out equal those BattleNumbers computes, and
 * that one lethal multiplayer hit, with battle logging on, writes its damage table and its death
 * line.
 */
using Engine;
using Game.Battle;
using Game.Net;

namespace Game.Tests.Battle.Damage;

/// <summary>The damage road's cached quotients and its diagnostic lines (its constants are pinned with the battle's).</summary>
public sealed class DamageDiagnosticsTests : GameTest
{
    [Fact]
    public void TheCachedQuotientsAreTheComputedOnes()
    {
        foreach (var value in new uint[] { 0, 1, 100, 200, 999, 1000, 1500, 10000, 10001, 250000 })
        {
            Assert.Equal(BattleNumbers.PerMille(value), DamageMath.PerMille(value));
            // Asked again so that an answer kept from the first call is compared too.
            Assert.Equal(BattleNumbers.PerMille(value), DamageMath.PerMille(value));
        }
    }

    [Fact]
    public void ALoggedMultiplayerHitWritesItsTableAndTheDeathItsUser()
    {
        var world = new DamageWorld();
        GameLogic.logBattleData = true;
        NetProxy.isMultPlayer = true;
        using var capture = new LogCapture();
        Log.AddSink(capture);
        var monster = world.Monster(100);
        monster.battleData.uid = 0;

        // 60 + 40 empties the 100 hit points, so one call yields both lines.
        monster.ReduceHp(world.Hero(), DamageWorld.Table((1, 60), (0, 40)), 1, FixVector2.Zero, "", "", false);

        Assert.Contains("ReduceHp:1|60 0|40 ", capture.Messages);
        Assert.Contains("Die:0", capture.Messages);
    }
}
