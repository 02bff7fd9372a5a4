using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Core;

/// <summary>The answer of the service status request.</summary>
public sealed record ServiceStatus(string Status, uint NoticeType, string NoticeContent)
{
    public bool IsUp => Status == "0";

    /// <summary>Reads the answer; "NoticeType" is read only for a "0" status, as nothing else uses it.</summary>
    /// <exception cref="VersionFileException">The text is not a JSON object, or its notice type is not a number.</exception>
    public static ServiceStatus Parse(string text)
    {
        if (JsonText.Parse(text, "the status answer is not valid JSON: ") is not JsonObject answer)
        {
            throw new VersionFileException("the status answer is not a JSON object");
        }

        var status = JsonText.Of(answer["Status"]);
        if (status != "0")
        {
            return new ServiceStatus(status, 0, "");
        }

        var typeText = JsonText.Of(answer["NoticeType"]);
        if (!uint.TryParse(typeText, NumberStyles.None, CultureInfo.InvariantCulture, out var type))
        {
            throw new VersionFileException($"the status answer's \"NoticeType\" is \"{typeText}\", not an unsigned whole number");
        }

        return new ServiceStatus(status, type, NoticeText.Bound(JsonText.Of(answer["NoticeContent"]), "the service status"));
    }
}
