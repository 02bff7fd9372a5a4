using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>Answers and notices about the player's social side: the mail road, friends and met players, team
/// invitations, emoji, honour and the rank lists, and the server's notices: the notice board, bans and warnings of the
/// operators, the disconnect notice and the order to close the client.</summary>
internal static class SocialAnswers
{
    /// <summary>The source label of items granted from a mail attachment.</summary>
    private const string MailSource = "邮件";

    /// <summary>A rank page: the server's rows in its first seven places, the own row or one more row in the eighth.</summary>
    private const int RankPageRows = 8;
    private const int RankRowsBeforeOwn = 7;

    /// <summary>The one disconnect reason that has a text of its own; any other is shown by its number.</summary>
    private const uint DisconnectReasonWithText = 1;

    public static void Register(AnswerTable table)
    {
        table.On(MsgHead.MsgIdS2CMailRead, ReadMailResponse.Parser, OnReadMail);
        table.On(MsgHead.MsgIdS2CMailGetattachment, GetMailAttachmentResponse.Parser, OnMailAttachment);
        table.On(MsgHead.MsgIdS2CNotifyMailNew, MailNewNotify.Parser, OnNewMail);
        table.On(MsgHead.MsgIdS2CSetQuickEmoji, SetQuickEmojiReponse.Parser, a =>
        {
            if (a.RetCode == ErrorCode.EcSuccess)
            {
                Answers.Replace(Answers.Profile.QuickEmoji, a.EmojiIds);
            }
        });
        table.On(MsgHead.MsgIdS2CGetEmoji, GetEmojiResponse.Parser, a =>
        {
            var owned = Answers.Profile.HasEmoji;
            if (a.RetCode == ErrorCode.EcSuccess && !owned.Contains(a.EmojiId))
            {
                owned.Add(a.EmojiId);
            }
        });
        table.On(MsgHead.MsgIdS2CNotifyNotice, GetNoticeResponse.Parser, OnNotice);
        table.On(MsgHead.MsgIdS2CAddFriend, FriendAddOrDelete.Parser, a =>
        {
            var profile = Answers.Profile;
            Move(profile.Players, profile.Friends, a.Uid, isFriend: true);
            Answers.Raise(EventType.UpdateFriends);
        });
        table.On(MsgHead.MsgIdS2CRemoveFriend, FriendAddOrDelete.Parser, a =>
        {
            var profile = Answers.Profile;
            Move(profile.Friends, profile.Players, a.Uid, isFriend: false);
            Answers.Raise(EventType.UpdateFriends);
        });
        table.On(MsgHead.MsgIdS2CQueryRankData, QueryRankListResponse.Parser, OnRankList);
        table.On(MsgHead.MsgIdS2CNotifyBlackPlayer, BlackPlayerNotify.Parser, OnBlackPlayer);
        table.OnEmpty(MsgHead.MsgIdS2CNotifyWhitePlayer, () =>
            Answers.NoticeDialog(NoticeType.StopServer, LanguageManager.GetText("210439")));
        table.On(MsgHead.MsgIdS2CNotifyOrvelRemind, OrvelRemindNotify.Parser, a =>
        {
            Log.Info(a.Title + " " + a.Msg + " " + a.TraceId);
            Answers.NoticeDialog(NoticeType.Normal, a.Msg);
        });
        table.On(MsgHead.MsgIdS2CNotifyOrvelBan, OrvelBanNotify.Parser, a =>
        {
            Log.Info(string.Join(" ", a.Title, a.Msg, a.TraceId, TableKey.Of(a.BeginTime), TableKey.Of(a.EndTime)));
            Answers.NoticeDialog(NoticeType.StopServer, a.Msg);
        });

        // Taken in and not acted on: this client offers no verification step.
        table.On(MsgHead.MsgIdS2CNotifyOrvelVerify, OrvelPreventVerifyNotify.Parser, _ => { });
        table.OnRaw(MsgHead.MsgIdS2CInviteFriend, OnInvitation);
        table.OnEmpty(MsgHead.MsgIdS2CNotifyCrashClient, () =>
        {
            Log.Warning("The server ordered the client to close.");
            OutsideWorld.Current.Quit();
        });
        table.On(MsgHead.MsgIdS2CNotifyDisconnect, ServerNotifyDisConnect.Parser, OnDisconnectNotice);
        table.On(MsgHead.MsgIdS2CHonorRank, GetHonorByRankResponse.Parser, a => Answers.Profile.HonorValue = a.HonorValue);
        table.On(MsgHead.MsgIdS2CGetFriendStatus, GetFriendStatusResponse.Parser, a =>
        {
            var profile = Answers.Profile;
            Answers.Replace(profile.Friends, a.Friends);
            Answers.Replace(profile.Players, a.Players);
            Answers.Raise(EventType.UpdateFriends);
        });
    }

    /// <summary>The opened mail becomes the held mail (an answer without one empties it) and its title is marked read.</summary>
    private static void OnReadMail(ReadMailResponse answer)
    {
        var mail = answer.MailInfo;
        NetProxy.readMailInfo = mail;
        if (mail == null)
        {
            return;
        }

        var title = NetProxy.mailList?.FirstOrDefault(t => t.MailId == mail.MailId);
        if (title != null)
        {
            title.IsRead = true;
        }

        Answers.Raise(EventType.Net_ReadMail, mail);
    }

    /// <summary>A claim of the held mail's attachment: the title leaves the list and the items are granted once.</summary>
    /// <remarks>A refused claim grants nothing, keeps the mail and raises nothing, so the screen shows no claim that
    /// did not happen; the next login brings the server's view of the mail.</remarks>
    private static void OnMailAttachment(GetMailAttachmentResponse answer)
    {
        if (answer.RetCode != 0)
        {
            Log.Warning($"Mail attachment claim of mail {answer.MailId} refused: ret_code {answer.RetCode}.");
            return;
        }

        // Only the held mail's claim completes; any other answer (no mail held, another mail) only raises the event.
        var held = NetProxy.readMailInfo;
        if (held != null && held.MailId == answer.MailId && held.IsAttachment)
        {
            var index = NetProxy.mailList?.FindIndex(t => t.MailId == answer.MailId) ?? -1;
            if (index >= 0)
            {
                NetProxy.mailList!.RemoveAt(index);
            }

            held.IsAttachment = false;
            foreach (var item in held.MailItems)
            {
                ItemUtil.GainItem(item.ItemId, item.ItemNum, MailSource);
            }
        }

        Answers.Raise(EventType.Net_GetMailAttachment, answer.MailId);
    }

    private static void OnNewMail(MailNewNotify notice)
    {
        var list = NetProxy.mailList;
        if (list == null)
        {
            return;
        }

        // A notice without its title has no mail a read request could open, so it adds no row; the town's mark is
        // told all the same. A notice with a title is kept as sent, whatever its id.
        if (notice.MailTitle != null)
        {
            list.Add(notice.MailTitle);
        }

        Answers.Raise(EventType.Net_GetNewMail);
    }

    /// <summary>A server notice: the strip and the dialog once a scene is entered, the board in any scene.</summary>
    private static void OnNotice(GetNoticeResponse notice)
    {
        if (notice.RetCode != 0)
        {
            return;
        }

        if (MapManager.sceneType != SceneType.Login && notice.Content.Count > 0)
        {
            switch (notice.ShowType)
            {
                case NoticeShowType.Lantern:
                    Answers.Raise(EventType.ShowLanternNotice, notice.Content[0]);
                    break;
                case NoticeShowType.ForceNotice:
                    WindowRequests.Current.OpenTopWindow("NoticeView", [notice.NoticeType, "", notice.Content[0]]);
                    break;
            }
        }

        if (notice.ShowType == NoticeShowType.EnterHome)
        {
            NetProxy.noticeContent.Clear();
            NetProxy.noticeContent.AddRange(notice.Content);
            NetProxy.noticeVersion = notice.Version;
            SDKManager.Instance?.OpenNotice();
        }
    }

    /// <summary>A rank list: cut into pages of eight rows, each holding the player's own row.</summary>
    /// <remarks>
    /// The server's rows fill seven places of a page; a page on which the player appears takes the next row as its
    /// eighth, any other page gets the own row, in front of the seven when its place is below theirs and behind them
    /// otherwise. An own row the server did not send is a row of the account id without a place. The last page, when
    /// the player is not on it, is filled up with empty rows before the own row.
    /// </remarks>
    private static void OnRankList(QueryRankListResponse answer)
    {
        NetProxy.rankInfo = answer.RankInfo;
        NetProxy.remainFreshRankTime = answer.RemainTime;
        var key = answer.RankType;
        if (NetProxy.rankList.TryGetValue(key, out var list))
        {
            list.Clear();
        }
        else
        {
            list = [];
            NetProxy.rankList[key] = list;
        }

        var rows = answer.RankList;
        var h = 0;
        var n = 0;
        var seen = false;
        while (h < rows.Count)
        {
            if (n < RankRowsBeforeOwn)
            {
                list.Add(rows[h]);
                seen = seen || rows[h].Uid == NetProxy.userId;
                n++;
                h++;
            }
            else if (seen)
            {
                list.Add(rows[h]);
                h++;
                n = 0;
                seen = false;
            }
            else
            {
                PlaceOwnRow(list, answer.RankInfo, rows[h].Rank);
                n = 0;
                seen = false;
            }
        }

        if (!seen)
        {
            while (list.Count % RankPageRows != RankRowsBeforeOwn)
            {
                list.Add(new RankInfo());
            }

            // Without any row the own row closes the page of empty rows.
            PlaceOwnRow(list, answer.RankInfo, rows.Count > 0 ? rows[^1].Rank : uint.MaxValue);
        }

        Answers.Raise(EventType.UpdateRankList, key);
    }

    private static void PlaceOwnRow(List<RankInfo> list, RankInfo? own, uint nextRank)
    {
        if (own == null)
        {
            list.Add(new RankInfo { Uid = NetProxy.userId, Rank = 0 });
        }
        else if (own.Rank > nextRank)
        {
            list.Insert(list.Count - RankRowsBeforeOwn, own);
        }
        else
        {
            list.Add(own);
        }
    }

    /// <summary>The account is banned for a while: the ban's text with the time left, and the client stops.</summary>
    private static void OnBlackPlayer(BlackPlayerNotify notice)
    {
        var textId = notice.Reason switch
        {
            BanReason.BrBlack => "210437",
            BanReason.BrOrvel => "210438",
            _ => null,
        };
        if (textId == null)
        {
            return;
        }

        Answers.NoticeDialog(NoticeType.StopServer, StringUtil.replace(LanguageManager.GetText(textId), TimeUtil.GetDate2(notice.Time)));
    }

    /// <summary>A team invitation, shown only to a player who can join: own hero unlocked, invitations allowed, in no room.</summary>
    private static void OnInvitation(ByteString body)
    {
        var profile = Answers.Profile;
        if (!profile.UnlockActors.Contains(profile.RoleId) || LocalManager.isForbiddenTeamInvite || NetProxy.roomInfo != null)
        {
            return;
        }

        var invitation = InviteFriendResponse.Parser.ParseFrom(body);
        WindowRequests.Current.OpenMsgWindow("InviteTipView", [invitation]);
    }

    /// <summary>The server is closing the session: it says why, and the loss of the connection opens no reconnect window.</summary>
    private static void OnDisconnectNotice(ServerNotifyDisConnect notice)
    {
        NetManager.disconnectReason1 = notice.Reason;
        var tip = notice.Reason == DisconnectReasonWithText
            ? LanguageManager.GetText("210723")
            : "errorcode:" + TableKey.Of(notice.Reason);
        SDKManager.Instance?.ShowSysTip(tip);
        OutsideWorld.Current.ReLogin();
    }

    /// <summary>Moves the first entry with the uid to the end of the other list; nothing when there is none.</summary>
    private static void Move(IList<Friend> from, IList<Friend> to, uint uid, bool isFriend)
    {
        for (var i = 0; i < from.Count; i++)
        {
            if (from[i].Uid != uid)
            {
                continue;
            }

            var entry = from[i];
            from.RemoveAt(i);
            entry.IsFriend = isFriend;
            to.Add(entry);
            return;
        }
    }
}
