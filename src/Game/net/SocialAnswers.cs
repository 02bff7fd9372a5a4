using Engine;
using VlPb;

namespace Game.Net;

/// <summary>Answers and notices about the player's social side: the mail road, friends and met players, emoji, honour
/// and the server's notices.</summary>
internal static class SocialAnswers
{
    /// <summary>The source label of items granted from a mail attachment.</summary>
    private const string MailSource = "邮件";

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
        var held = NetProxy.readMailInfo;
        if (held == null)
        {
            return;
        }

        if (answer.RetCode != 0)
        {
            Log.Warning($"Mail attachment claim of mail {answer.MailId} refused: ret_code {answer.RetCode}.");
            return;
        }

        if (held.MailId == answer.MailId && held.IsAttachment)
        {
            var index = NetProxy.mailList?.FindIndex(t => t.MailId == answer.MailId) ?? -1;
            if (index >= 0)
            {
                NetProxy.mailList!.RemoveAt(index);
            }

            held.IsAttachment = false;
            foreach (var item in held.MailItems)
            {
                NetHooks.gainItem(item.ItemId, item.ItemNum, MailSource);
            }
        }

        Answers.Raise(EventType.Net_GetMailAttachment, answer.MailId);
    }

    private static void OnNewMail(MailNewNotify notice)
    {
        var list = NetProxy.mailList;
        if (list == null || notice.MailTitle == null)
        {
            return;
        }

        list.Add(notice.MailTitle);
        Answers.Raise(EventType.Net_GetNewMail);
    }

    /// <summary>A server notice: the strip and the dialog once a scene is entered, the board in any scene.</summary>
    private static void OnNotice(GetNoticeResponse notice)
    {
        if (notice.RetCode != 0)
        {
            return;
        }

        if (!NetHooks.isLoginScene() && notice.Content.Count > 0)
        {
            switch (notice.ShowType)
            {
                case NoticeShowType.Lantern:
                    Answers.Raise(EventType.ShowLanternNotice, notice.Content[0]);
                    break;
                case NoticeShowType.ForceNotice:
                    NetHooks.openWindow("NoticeView", [notice.NoticeType, "", notice.Content[0]], Root.Instance?.top);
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
