using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Core;

namespace Game.Net;

/// <summary>One announcement of the operator, every member in its text form as the server's JSON carried it.</summary>
public sealed class NoticeData
{
    public string msg_id = "";
    public string msg_url = "";
    public string start_time = "";
    public string end_time = "";
    public string msg_title = "";
    public string msg_content = "";
    public string msg_custom = "";
    public string picPath = "";

    /// <summary>The eight members, in the order they are read.</summary>
    public static readonly string[] Keys = ["msg_id", "msg_url", "start_time", "end_time", "msg_title", "msg_content", "msg_custom", "picPath"];

    /// <summary>A record from the members' texts by name.</summary>
    public static NoticeData From(IReadOnlyDictionary<string, string> values) => new()
    {
        msg_id = values["msg_id"],
        msg_url = values["msg_url"],
        start_time = values["start_time"],
        end_time = values["end_time"],
        msg_title = values["msg_title"],
        msg_content = values["msg_content"],
        msg_custom = values["msg_custom"],
        picPath = values["picPath"],
    };
}

public sealed partial class SDKManager
{
    /// <summary>Turns the session's announcement texts into records by id, in list order, and raises
    /// <see cref="EventType.UpdateNotice"/> then <see cref="EventType.UpdateReadNotice"/> with them for the next
    /// rendered frame.</summary>
    /// <remarks>A text that is no JSON object, lacks a member or holds a null one, has an id that is no unsigned
    /// decimal number or repeats an earlier id stops the rebuild: it is logged and neither event is raised, so the
    /// screens keep what they showed.</remarks>
    public void OpenNotice()
    {
        var notices = new OrderedMap<uint, NoticeData>();
        for (var i = 0; i < NetProxy.noticeContent.Count; i++)
        {
            if (ReadNotice(NetProxy.noticeContent[i]) is not { } notice)
            {
                Engine.Log.Error($"OpenNotice: announcement {i} is not an announcement record; the board is left as it was.");
                return;
            }

            if (!uint.TryParse(notice.msg_id, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !notices.TryAdd(id, notice))
            {
                Engine.Log.Error($"OpenNotice: announcement {i} has a bad or repeated id '{notice.msg_id}'; the board is left as it was.");
                return;
            }
        }

        EventSystem.DispatchEvent(EventType.UpdateNotice, notices);
        EventSystem.DispatchEvent(EventType.UpdateReadNotice, notices);
    }

    /// <summary>Does nothing: this client has no friend sharing.</summary>
    public void ShareToFriend(string title, string content, VlPb.RoomAddr? roomAddr)
    {
    }

    /// <summary>Does nothing: this client shows no platform avatars.</summary>
    public void LoadUserIcon(Image image, string path)
    {
    }

    private static NoticeData? ReadNotice(string text)
    {
        JsonObject? json;
        try
        {
            json = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }

        if (json == null)
        {
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in NoticeData.Keys)
        {
            if (json[key] is not { } value)
            {
                return null;
            }

            values[key] = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value.ToJsonString();
        }

        return NoticeData.From(values);
    }
}
