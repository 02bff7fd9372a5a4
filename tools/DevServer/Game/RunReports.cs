using System.Runtime.CompilerServices;
using Google.Protobuf;
using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>The reports a client sends about its runs (the run's start, its end, a death) and the hero's death mark:
/// the server keeps them and answers none of them.</summary>
public static class RunReports
{
    /// <summary>The client-to-server reports the game server keeps without an answer.</summary>
    public static IReadOnlySet<MsgHead> Reports { get; } = new HashSet<MsgHead>
    {
        MsgHead.MsgIdC2SSetRoundBeginFlow,
        MsgHead.MsgIdC2SSetRoundFlow,
        MsgHead.MsgIdC2SSetDieFlow,
        MsgHead.MsgIdC2SSetPlayerdie,
    };

    private static readonly ConditionalWeakTable<Account, List<IMessage>> reports = [];

    /// <summary>The run reports the account sent, in order (the death mark is kept on the profile instead).</summary>
    public static IReadOnlyList<IMessage> ReportsOf(Account account) => reports.GetOrCreateValue(account);

    /// <summary>Keeps one report of the account; false when the account is unknown. A body that does not parse is
    /// kept as an empty report.</summary>
    public static bool Keep(AccountModel model, uint userId, MsgHead id, ByteString body)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.Use(userId, account =>
        {
            IMessage report = id switch
            {
                MsgHead.MsgIdC2SSetRoundBeginFlow => Parse(SetRoundBeginFlow.Parser, body),
                MsgHead.MsgIdC2SSetRoundFlow => Parse(SetRoundFlow.Parser, body),
                MsgHead.MsgIdC2SSetDieFlow => Parse(SetDieFlow.Parser, body),
                MsgHead.MsgIdC2SSetPlayerdie => Parse(PlayerDie.Parser, body),
                _ => throw new ArgumentException($"{id} is not a report the server keeps", nameof(id)),
            };

            if (report is PlayerDie death)
            {
                account.Profile.IsDead = death.IsDead;
            }
            else
            {
                reports.GetOrCreateValue(account).Add(report);
            }

            return true;
        });
    }
}
