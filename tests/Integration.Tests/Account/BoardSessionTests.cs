using Game.Core;
using Game.Net;

namespace Integration.Tests.Account;

/// <summary>The sample announcements over loopback: the town-entry notice after the login, the board it opens, and the
/// picture served from memory over the stand-in's HTTP port.</summary>
public sealed class BoardSessionTests : AccountSession
{
    [Fact]
    public async Task TheLoginBringsTheAnnouncementsAndTheirPictureIsServedOverHttp()
    {
        StepUntil(() => NetProxy.noticeContent.Count > 0, "the announcements");
        Assert.Equal(5, NetProxy.noticeContent.Count);
        var picture = NetProxy.noticeContent.Select(n => System.Text.Json.JsonDocument.Parse(n).RootElement.GetProperty("picPath").GetString()).Single(p => p!.Length > 0)!;
        Assert.StartsWith(service.BaseUrl + "pictures/", picture, StringComparison.Ordinal);

        using var http = new HttpClient();
        var bytes = await http.GetByteArrayAsync(new Uri(picture));
        Assert.Equal((600, 300), Engine.PngImage.ReadSize(bytes));
        var missing = await http.GetAsync(new Uri(service.BaseUrl + "pictures/../settings.json"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);

        StepUntil(() => WindowManager.Instance!.HasWindow(WindowKey.BoardCastView), "the board opened after the town entry");
        var board = WindowManager.Instance!.windowDic[WindowKey.BoardCastView].GetComponent<Game.UI.Social.BoardCastView>()!;
        StepUntil(() => board.noticTags.Count(t => t.Node.ActiveSelf) == 3, "the announcements tab filled");
        Assert.Equal(["Update 1.2", "Big sale", "Welcome"], board.noticTags.Where(t => t.Node.ActiveSelf).Select(t => t.title.Text));
    }
}
