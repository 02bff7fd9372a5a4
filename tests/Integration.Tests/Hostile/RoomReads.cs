using Google.Protobuf;
using Integration.Tests.Room;
using VlPb;

namespace Integration.Tests.Hostile;

/// <summary>Reads of a bare room client that skip what the room server sends beside the awaited packet.</summary>
internal static class RoomReads
{
    /// <summary>Everything sent on the member's room connection has been taken: a heart beat's answer comes back
    /// (the room server's pings on the way are skipped).</summary>
    public static void Taken(RoomTestClient client)
    {
        client.Send(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
        TakeUntil(client, MsgHead.MsgIdS2CHeartBeat, HeartBeatResponse.Parser);
    }

    /// <summary>Skips the room's member notices until the packet of this id.</summary>
    public static T TakeUntil<T>(RoomTestClient client, MsgHead id, MessageParser<T> parser)
        where T : IMessage<T>
    {
        for (var i = 0; i < 20; i++)
        {
            var packet = client.Next();
            if (packet.MsgType == id)
            {
                return parser.ParseFrom(packet.Body);
            }
        }

        throw new InvalidOperationException($"no {id} for user {client.UserId}");
    }
}
