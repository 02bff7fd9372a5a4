using System.Globalization;
using System.Text;
using Game.Config;
using Google.Protobuf;
using Google.Protobuf.Collections;
using VlPb;

namespace Game.Net;

/// <summary>The table of answer handlers: each handled id with the one message class it is parsed with.</summary>
internal sealed class AnswerTable
{
    private readonly Dictionary<MsgHead, Action<ByteString>> handlers = [];

    public IReadOnlyDictionary<MsgHead, Action<ByteString>> Handlers => handlers;

    /// <summary>Handles the id by parsing its body with the parser and applying the result.</summary>
    public void On<T>(MsgHead id, MessageParser<T> parser, Action<T> apply)
        where T : IMessage<T> =>
        Add(id, body => apply(parser.ParseFrom(body)));

    /// <summary>Handles an id whose body the handler parses itself, when it takes the message at all.</summary>
    public void OnRaw(MsgHead id, Action<ByteString> handler) => Add(id, handler);

    /// <summary>Handles an id whose message the client acts on without reading a body.</summary>
    public void OnEmpty(MsgHead id, Action apply) => Add(id, _ => apply());

    private void Add(MsgHead id, Action<ByteString> handler)
    {
        if (!handlers.TryAdd(id, handler))
        {
            throw new InvalidOperationException($"Message id {id} has two handlers.");
        }
    }
}

/// <summary>The conventions every answer handler shares: the profile, events, toasts and reward windows.</summary>
internal static class Answers
{
    /// <summary>Item type of a package that shows its own opening screen instead of the reward window.</summary>
    private const uint ItemTypePackage2 = 20;

    /// <summary>The live profile; handling an answer that needs it before the first login is an error.</summary>
    public static GameInfo Profile =>
        NetProxy.gameInfo ?? throw new InvalidOperationException("no player profile yet (no accepted login answer)");

    /// <summary>Raises an event on the rendered-frame queue.</summary>
    public static void Raise(string type, object? payload = null) => EventSystem.DispatchEvent(type, payload);

    /// <summary>A short message with the text of a text id.</summary>
    public static void Toast(uint textId) =>
        Raise(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(TableKey.Of(textId))));

    /// <summary>Plays the sound of an audio-table row; a missing row plays nothing.</summary>
    public static void Sound(string audioId)
    {
        if (AudioCFG.items.TryGetValue(audioId, out var row))
        {
            OutsideWorld.Current.PlaySound(row.Value);
        }
    }

    /// <summary>Item ids and counts joined by "_", entries joined by "|".</summary>
    public static string RewardText(IEnumerable<ItemInfo> items)
    {
        var text = new StringBuilder();
        foreach (var item in items)
        {
            if (text.Length > 0)
            {
                text.Append('|');
            }

            text.Append(CultureInfo.InvariantCulture, $"{item.ItemId}_{item.ItemNum}");
        }

        return text.ToString();
    }

    /// <summary>One reward entry: an item id and a count joined by "_".</summary>
    public static string RewardText(uint itemId, uint count) => TableKey.Of(itemId, count);

    public static void RewardWindow(string reward) => WindowRequests.Current.OpenWindow("ItemRewardView", [reward]);

    /// <summary>The reward window, unless the reward holds a package that shows its own opening screen; an empty
    /// reward, or one naming an item the table lacks, shows nothing.</summary>
    public static void RewardWindowUnlessPackage(string reward)
    {
        if (reward.Length == 0)
        {
            return;
        }

        foreach (var entry in reward.Split('|'))
        {
            if (entry.Length == 0)
            {
                continue;
            }

            // An item the table does not hold is not shown either.
            if (!ItemCFG.items.TryGetValue(entry.Split('_')[0], out var item) || item.Type == ItemTypePackage2)
            {
                return;
            }
        }

        RewardWindow(reward);
    }

    /// <summary>The notice dialog: the notice window on the top layer once a scene is entered, the loading screen's
    /// dialog in the login scene. Its button quits for <see cref="NoticeType.StopServer"/>, closes for
    /// <see cref="NoticeType.Normal"/>.</summary>
    public static void NoticeDialog(NoticeType type, string text)
    {
        if (MapManager.sceneType == SceneType.Login)
        {
            // Show type 3 names no start-up step: the dialog only closes (or quits).
            OutsideWorld.Current.ShowLoadingNotice(3, type, "", text);
        }
        else
        {
            WindowRequests.Current.OpenTopWindow("NoticeView", [type, "", text]);
        }
    }

    /// <summary>Empties a list of the profile and refills it with the entries in order.</summary>
    public static void Replace<T>(RepeatedField<T> list, IEnumerable<T> entries)
    {
        list.Clear();
        list.Add(entries);
    }

    /// <summary>An unsigned decimal of a table text.</summary>
    public static uint ParseUInt(string text) => uint.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
}
