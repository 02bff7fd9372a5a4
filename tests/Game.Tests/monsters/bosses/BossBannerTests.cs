using Game.Battle;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>Drawn, every boss beyond world 1 (its own test has it) opens its banner with its own key and its name at its own time; not a frame before.</summary>
public sealed class BossBannerTests : GameTest
{
    [Theory]
    [InlineData(1020u, "2", 17)]
    [InlineData(1021u, "2", 17)]
    [InlineData(1030u, "3", 17)]
    [InlineData(1040u, "4", 17)]
    [InlineData(1041u, "4", 17)]
    [InlineData(1060u, "6", 17)]
    [InlineData(1070u, "7", 17)]
    [InlineData(1080u, "8", 17)]
    [InlineData(1090u, "CorpseKing", 17)]
    [InlineData(2010u, "99", 17)]
    [InlineData(2020u, "Cucco", 217)] // the chicken stage's close-up comes first: 6.5 s
    [InlineData(9010u, "FireSlimeBoss", 17)]
    [InlineData(9020u, "IceQueen", 17)]
    public void DrawnTheBannerOpensOnTimeWithTheBossesKeyAndName(uint monsterType, string key, int frame)
    {
        using var ui = new Game.Tests.Core.WindowFixture();
        GameData.RunRender = true;
        var w = new BossWorld();
        Row(monsterType).Name = "300003";
        w.Place<ActorMonster>();
        var views = Game.Shell.UIManager.Instance!.viewDic;

        w.Run(frame - 1, () => "");
        ui.Settle();
        Assert.False(views.ContainsKey(Game.Core.WindowKey.WorldBossAppear));

        w.Run(1, () => "");
        ui.Settle();
        var banner = views[Game.Core.WindowKey.WorldBossAppear].GetComponent<Game.Tests.Core.ProbeView>()!;
        Assert.Equal([key, Game.Core.LanguageManager.GetText("300003")], banner.lastParameters!);
    }
}
