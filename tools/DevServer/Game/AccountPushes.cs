using VlPb;

namespace DevServer.Game;

/// <summary>The counters the server pushes without a request.</summary>
public enum PushedCount
{
    MealTickets,
    ElementTickets,
    ReviveTickets,
    ResetTickets,
    BoxKeys,
}

/// <summary>The pushes a test or an operator asks for: each changes the account the way the server would and gives
/// the notice that tells the client; <see cref="GameServer.SendTo"/> sends them to the account's connections.</summary>
/// <remarks>Pushes that carry no account state (notices, operator messages, a disconnect warning, the crash notice)
/// are only messages and are sent as they are built.</remarks>
public static class AccountPushes
{
    /// <summary>Sets both diamond balances.</summary>
    public static IReadOnlyList<Reply> Diamonds(AccountModel model, uint userId, uint charged, uint rewarded) =>
        Change(model, userId, a =>
        {
            (a.Profile.DiamondCharge, a.Profile.DiamondReward) = (charged, rewarded);
            return AccountAnswers.Diamonds(a);
        });

    public static IReadOnlyList<Reply> ElementEnergy(AccountModel model, uint userId, uint energy) =>
        Change(model, userId, a =>
        {
            a.Profile.ElementEnergy = energy;
            return AccountAnswers.ElementEnergy(a);
        });

    /// <summary>Sets one ticket or key count.</summary>
    public static IReadOnlyList<Reply> Count(AccountModel model, uint userId, PushedCount kind, uint count) =>
        Change(model, userId, a =>
        {
            var p = a.Profile;
            switch (kind)
            {
                case PushedCount.MealTickets:
                    p.MealTicketNum = count;
                    return new Reply(MsgHead.MsgIdS2CMealTicket, new MealTicketResponse { MealTicketNum = count });
                case PushedCount.ElementTickets:
                    p.EleTicketNum = count;
                    return new Reply(MsgHead.MsgIdS2CEleTicket, new EleTicketResponse { EleTicketNum = count });
                case PushedCount.ReviveTickets:
                    p.ReviveTicket = count;
                    return new Reply(MsgHead.MsgIdS2CReviveTicket, new ReviveTicketResponse { ReviveTicketNum = count });
                case PushedCount.ResetTickets:
                    p.ResetTicketNum = count;
                    return new Reply(MsgHead.MsgIdS2CNotifyResetTalentTicket, new ResetTalentTicketResponse { ResetTicketNum = count });
                case PushedCount.BoxKeys:
                    p.OptionalboxKeyNum = count;
                    return new Reply(MsgHead.MsgIdS2CNotifyOptionalboxKeynum, new EleTicketResponse { EleTicketNum = count });
                default:
                    throw new ArgumentOutOfRangeException(nameof(kind));
            }
        });

    /// <summary>Replaces the temporary items (the consumables the chest and accessory screens count).</summary>
    public static IReadOnlyList<Reply> TempItems(AccountModel model, uint userId, IEnumerable<ItemInfo> items) =>
        Change(model, userId, a =>
        {
            a.Profile.TempItems.Clear();
            a.Profile.TempItems.Add(items.Select(i => i.Clone()));
            return Account.TempItemsNotice(a.Profile);
        });

    /// <summary>The account's activities, as the activity notice lists them.</summary>
    public static IReadOnlyList<Reply> Activities(AccountModel model, uint userId) =>
        Change(model, userId, a =>
        {
            var notice = new ActivityNotify();
            notice.Activitys.Add(a.Activities.Select(x => x.Clone()));
            return new Reply(MsgHead.MsgIdS2CNotifyActivity, notice);
        });

    /// <summary>A notice of one kind (announcements, a banner, a forced notice).</summary>
    public static Reply Notice(NoticeShowType show, NoticeType type, params string[] content)
    {
        var notice = new GetNoticeResponse { ShowType = show, NoticeType = type };
        notice.Content.Add(content);
        return new(MsgHead.MsgIdS2CNotifyNotice, notice);
    }

    public static Reply OperatorRemind(string title, string text, string traceId) =>
        new(MsgHead.MsgIdS2CNotifyOrvelRemind, new OrvelRemindNotify { Title = title, Msg = text, TraceId = traceId });

    public static Reply Barred(BanReason reason, uint seconds) =>
        new(MsgHead.MsgIdS2CNotifyBlackPlayer, new BlackPlayerNotify { Reason = reason, Time = seconds });

    public static Reply Disconnect(uint reason) =>
        new(MsgHead.MsgIdS2CNotifyDisconnect, new ServerNotifyDisConnect { Reason = reason });

    /// <summary>The notice that ends a client which cannot go on (no body).</summary>
    public static Reply Crash() => new(MsgHead.MsgIdS2CNotifyCrashClient, new Google.Protobuf.WellKnownTypes.Empty());

    private static IReadOnlyList<Reply> Change(AccountModel model, uint userId, Func<Account, Reply> change)
    {
        ArgumentNullException.ThrowIfNull(model);
        var reply = model.Use(userId, change);
        return reply == null ? [] : [reply];
    }
}
