using Engine;
using VlPb;

namespace Game.Net;

/// <summary>The state report the room server asks of a match: every player still in it with position, vitals, coins,
/// energy and held elements, at the current logic frame.</summary>
internal static class MatchStateReport
{
    public static ClientFrameInfo Make()
    {
        var report = new ClientFrameInfo { FrameNumber = GameLogic.gameLogicFrame };
        foreach (var (_, data) in GameData.actorDatas)
        {
            if (data.isLeave)
            {
                continue;
            }

            // A member whose actor does not exist yet reports the origin.
            var position = data.actorBase?.logicPosition ?? FixVector2.Zero;
            report.Users.Add(new ClientUserInfo
            {
                Uid = data.uid,
                Posx = RecordNumbers.Whole(position.x * 10000),
                Posy = RecordNumbers.Whole(position.y * 10000),
                Currhp = data.currHp,
                Currmp = data.currSpValue,
                GoldNum = data.goldCoin,
                EnergyNum = data.elementEnergy,
                Element1 = ElementAt(data.elements, 0),
                Element2 = ElementAt(data.elements, 1),
                Element3 = ElementAt(data.elements, 2),
            });
        }

        return report;
    }

    private static uint ElementAt(List<uint> elements, int index) => index < elements.Count ? elements[index] : 0;
}
