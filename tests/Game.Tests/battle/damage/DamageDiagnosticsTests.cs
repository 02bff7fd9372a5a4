using Engine;
using Game.Battle;
using Game.Net;

namespace Game.Tests.Battle.Damage;

/// <summary>The damage road's cached quotients and its diagnostic lines (its constants are pinned with the battle's).</summary>
public sealed class DamageDiagnosticsTests : GameTest
{
    [Fact]
    public void The_cached_quotients_are_the_computed_ones()
    {
        foreach (var value in new uint[] { 0, 1, 100, 200, 999, 1000, 1500, 10000, 10001, 250000 })
        {
            Assert.Equal(BattleNumbers.PerMille(value), DamageMath.PerMille(value));
            Assert.Equal(BattleNumbers.PerMille(value), DamageMath.PerMille(value));
        }
    }

    [Fact]
    public void A_logged_multiplayer_hit_writes_its_table_and_the_death_its_user()
    {
        var world = new DamageWorld();
        GameLogic.logBattleData = true;
        NetProxy.isMultPlayer = true;
        using var capture = new LogCapture();
        Log.AddSink(capture);
        var monster = world.Monster(100);
        monster.battleData.uid = 0;

        monster.ReduceHp(world.Hero(), DamageWorld.Table((1, 60), (0, 40)), 1, FixVector2.Zero, "", "", false);

        Assert.Contains("ReduceHp:1|60 0|40 ", capture.Messages);
        Assert.Contains("Die:0", capture.Messages);
    }
}
