using Game.Core;
using Game.Net;
using Game.Shell;

namespace Integration.Tests.Account;

/// <summary>The sample announcements over loopback: the town-entry notice after the login, the board it opens, and the
/// picture served from memory over the stand-in's HTTP port.</summary>
public sealed class BoardSessionTests : AccountSession
{
    [Fact]
    public void TheLoginBringsTheAnnouncementsAndTheirPictureIsServedOverHttp()
    {
        StepUntil(() => NetProxy.noticeContent.Count > 0, "the announcements");
        Assert.Equal(5, NetProxy.noticeContent.Count);
        var picture = NetProxy.noticeContent.Select(n => System.Text.Json.JsonDocument.Parse(n).RootElement.GetProperty("picPath").GetString()).Single(p => p!.Length > 0)!;
        Assert.StartsWith(service.BaseUrl + "pictures/", picture, StringComparison.Ordinal);

        // Synchronous requests: the host is stepped on this thread only (after an await the test could go on on another
        // thread, where the host refuses to step).
        using var http = new HttpClient();
        using var found = http.Send(new HttpRequestMessage(HttpMethod.Get, new Uri(picture)));
        using var body = new MemoryStream();
        found.Content.ReadAsStream().CopyTo(body);
        Assert.Equal((600, 300), Engine.PngImage.ReadSize(body.ToArray()));
        using var missing = http.Send(new HttpRequestMessage(HttpMethod.Get, new Uri(service.BaseUrl + "pictures/../settings.json")));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);

        StepUntil(() => WindowManager.Instance!.HasWindow(WindowKey.BoardCastView), "the board opened after the town entry");
        var board = WindowManager.Instance!.windowDic[WindowKey.BoardCastView].GetComponent<Game.UI.Social.BoardCastView>()!;
        StepUntil(() => board.noticTags.Count(t => t.Node.ActiveSelf) == 3, "the announcements tab filled");
        Assert.Equal(["Update 1.2", "Big sale", "Welcome"], board.noticTags.Where(t => t.Node.ActiveSelf).Select(t => t.title.Text));
    }
}
