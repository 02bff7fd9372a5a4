/*
 * Plays a short three-member match in process, with one member leaving while the map load is held
 * open, and records it to a stream in a temporary directory. The stream is then loaded, its room
 * is checked and the match is replayed from it. Live match and replay share the game's static
 * state, so the statics are reset before each and again on dispose.
 */
using Engine;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Integration.Tests.Hostile;
using Integration.Tests.Multiplayer;
using VlPb;

namespace Integration.Tests.Replay;

/// <summary>A recorded match holds the room its simulation was set up from, whatever the room's notices changed before
/// the match's first frame ran.</summary>
public sealed class MatchRecordTests : IDisposable
{
    private const uint Me = 2001;
    private const uint Other = 2002;
    private const uint Leaver = 2003;

    private readonly string root = Path.Combine(Path.GetTempPath(), "match-record-" + Guid.NewGuid().ToString("N"));

    public MatchRecordTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private static UserInfo Loadout(uint userId)
    {
        var info = new UserInfo { UserId = userId, RoleId = 1, NickName = "player" + userId, DressId = 1001 };
        info.Elements.Add([1, 2]);
        info.WorldLevels.Add(new WorldLevel { Id = 1, Level = 1 });
        return info;
    }

    [Fact]
    public void AMemberWhoLeftBeforeTheFirstFrameRanStaysInTheRecordedRoomAndTheMatchReplaysToItsHashes()
    {
        var room = new RoomInfo { RoomId = 77, RoomMode = RoomMode.Story, RandomCode = 4242, HostId = Me, IsSystem = true };
        room.UserInfos.Add([Loadout(Me), Loadout(Other), Loadout(Leaver)]);
        var stream = Path.Combine(root, "match.stream");

        GameStatics.ResetAll();
        using (var host = new EngineHost(new HostOptions { PersistentDataPath = Path.Combine(root, "data"), RandomSeed = 5 }))
        {
            var logic = MatchSimulation.StartClient(Me, room);
            Action<Bundle?>? mapArrives = null;
            // Keeps the map's callback instead of answering it, so the test decides when loading
            // ends and can put the leave notice before it.
            Game.Dungeon.MapManager.loadMapBundle = callback => mapArrives = callback;
            using var recorder = new RunRecorder(null, stream, 5, [], null, _ => { });

            NetProxy.GameStart();
            Assert.Equal(3, GameData.actorDatas.Count);

            // The leave notice of a member comes while this client is still behind the room's first frames.
            NetProxy.PlayerLeave(Leaver);
            // The notice shortens the live room to two members, so a room recorded from here on
            // would lack the leaver.
            Assert.Equal(2, NetProxy.roomInfo!.UserInfos.Count);

            mapArrives?.Invoke(MatchReplay.Rooms());
            // Supplies frames 1 to 20 without commands, raising the newest known frame along with
            // them; the run below goes on until logic frame 20.
            for (var n = 1u; n <= 20; n++)
            {
                GameData.lockStepInfos[n] = new LockStepInfo { Number = n };
                GameLogic.gameLogicMaxFrame = n;
            }

            MatchSimulation.RunRendered(host, logic, () => GameLogic.gameLogicFrame < 20, 60);

            // The simulation still has three players although the room lists two, so a replay
            // needs all three loadouts.
            Assert.Equal(3, GameData.logicObjects.OfType<ActorPlayer>().Count());
        }

        // The block's end has disposed the recorder, then the host, before the stream is read.
        GameStatics.ResetAll();
        var recorded = RunStream.Load(stream);
        Assert.Equal([Me, Other, Leaver], recorded.Room!.UserInfos.Select(u => u.UserId));
        Assert.True(recorded.Frames.Count >= 19, $"{recorded.Frames.Count} frames recorded");
        var replay = MatchReplay.Run(recorded);
        Assert.True(replay.Agrees, replay.Difference);
    }
}
