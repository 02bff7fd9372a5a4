/*
 * Fills GameData with hand-made player records, opens the two score windows through SocialFixture
 * and reads back their cells and time text. The records go in before a window opens, while the
 * match clock is set afterwards and reaches the text through a stepped frame.
 */
using Game.Battle;
using Game.Core;
using Game.UI.Social;

namespace Game.Tests.UI.Social;

/// <summary>The score mode's board and detail board: which column a player sits in and the match time line.</summary>
public sealed class ScoreResultTests : GameTest
{
    private static void Players(params (uint Uid, int Team)[] players)
    {
        foreach (var (uid, team) in players)
        {
            GameData.actorDatas.Add(uid, new BattleData { uid = uid, nickName = "player" + uid, multFlagIndex = team });
        }
    }

    [Fact]
    public void APlayerOfNeitherTeamSitsInTheBoardsSecondColumnAndInNeitherColumnOfTheDetailBoard()
    {
        using var f = new SocialFixture();
        // Players 1, 3 and 6 carry flag 1, and 2 and 5 carry flag 2. Player 4 has flag 0, so the
        // board's second column shows three cells and the detail board's only two.
        Players((1, 1), (2, 2), (3, 1), (4, 0), (5, 2), (6, 1));

        var board = f.Open<BattleScoreView>(WindowKey.BattleScoreView);
        Assert.Equal(3, board.team1Players.Count(p => p.Node.ActiveSelf));
        Assert.Equal(3, board.team2Players.Count(p => p.Node.ActiveSelf)); // 2, 4 and 5

        var detail = f.Open<BattleScoreDetailView>(WindowKey.BattleScoreDetailView);
        Assert.Equal([1u, 3u, 6u], detail.team1Players.Where(p => p.Node.ActiveSelf).Select(p => p.battleData!.uid));
        Assert.Equal([2u, 5u], detail.team2Players.Where(p => p.Node.ActiveSelf).Select(p => p.battleData!.uid));
    }

    [Theory]
    [InlineData(3599.5, "00:59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(7325.99, "02:02:05")]
    public void TheTimeLineCountsWholeSecondsOfTheMatchAndGoesOnPastAnHour(double seconds, string line)
    {
        using var f = new SocialFixture();
        Players((1, 1), (2, 2));
        var board = f.Open<BattleScoreView>(WindowKey.BattleScoreView);

        // 7325.99 s is 2 h, 2 min and 5.99 s, and the fraction is dropped rather than rounded,
        // giving 02:02:05.
        GameData.gameLogicRunTime = (Fix64)seconds;
        f.w.Step();

        Assert.Equal(line, board.remainTime.Text);
    }
}
