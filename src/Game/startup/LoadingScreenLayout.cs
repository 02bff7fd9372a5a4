using Engine;

namespace Game.Startup;

/// <summary>The first scene's own interface: the loading screen with its notice panel, and the opening sequence.</summary>
/// <remarks>
/// These are scene data, not bundle content: they must exist before any bundle can be read. The notice panel's
/// subtree is the same as the window "NoticeView" of the interface bundle.
/// </remarks>
public static class LoadingScreenLayout
{
    /// <summary>The notice dialog's subtree; its root carries <see cref="NoticeView"/>.</summary>
    public const string NoticePanelJson = """
        {
          "name": "noticeView",
          "components": [ { "type": "Game.Startup.NoticeView" } ],
          "children": [
            {
              "name": "mainContent",
              "components": [ { "type": "UiRect", "properties": { "size": [720, 520] } } ],
              "children": [
                { "name": "panelBg", "components": [ { "type": "Image", "properties": { "color": "#1E2A3ADD" } } ] },
                { "name": "title", "position": [0, 220, 0],
                  "components": [ { "type": "Label", "properties": { "fontSize": 30, "color": "#FFD75E" } } ] },
                { "name": "scrollRect", "position": [0, 10, 0],
                  "components": [
                    { "type": "UiRect", "properties": { "size": [640, 340] } },
                    { "type": "ScrollView" } ],
                  "children": [
                    { "name": "rectTransform", "components": [ { "type": "UiRect", "properties": { "size": [1, 340], "pivot": [0.5, 1] } } ],
                      "children": [
                        { "name": "noticeTxt",
                          "components": [
                            { "type": "UiRect", "properties": { "size": [620, 340], "pivot": [0.5, 1] } },
                            { "type": "Label", "properties": { "fontSize": 24, "color": "#FFFFFF" } } ] } ] } ] },
                { "name": "btn", "position": [0, -210, 0],
                  "components": [
                    { "type": "UiRect", "properties": { "size": [260, 64] } },
                    { "type": "Image", "properties": { "color": "#3C7DD9" } },
                    { "type": "Button" } ],
                  "children": [
                    { "name": "btnTxt", "components": [ { "type": "Label", "properties": { "fontSize": 26, "color": "#FFFFFF" } } ] } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>The loading screen's picture, labels and notice panel, under one node.</summary>
    public static readonly string ScreenJson = $$"""
        {
          "name": "screen",
          "components": [ { "type": "UiRect", "properties": { "size": [1280, 720] } } ],
          "children": [
            { "name": "loginView", "components": [ { "type": "Image", "properties": { "color": "#101826" } } ] },
            { "name": "loadView", "active": false, "components": [ { "type": "Image", "properties": { "color": "#000000" } } ] },
            { "name": "loginStatus", "active": false, "position": [0, -280, 0],
              "children": [
                { "name": "loginTxt", "components": [ { "type": "Label", "properties": { "fontSize": 24, "color": "#FFFFFF" } } ] } ] },
            { "name": "versionTxt", "position": [540, -340, 0],
              "components": [ { "type": "Label", "properties": { "fontSize": 18, "color": "#B0B8C8" } } ] },
            { "name": "uidTxt", "position": [-540, -340, 0],
              "components": [ { "type": "Label", "properties": { "fontSize": 18, "color": "#B0B8C8" } } ] },
            {{NoticePanelJson}}
          ]
        }
        """;

    /// <summary>The opening sequence: black background, the video's picture element and the tip panel.</summary>
    public const string MovieJson = """
        {
          "name": "StartupMovie",
          "components": [ { "type": "UiRect", "properties": { "size": [1280, 720] } }, { "type": "Game.Startup.StartupMovie" } ],
          "children": [
            { "name": "blackBg", "components": [ { "type": "Image", "properties": { "color": "#000000" } } ] },
            { "name": "rawImage",
              "components": [ { "type": "UiRect", "properties": { "size": [1280, 720] } }, { "type": "RawImage" }, { "type": "VideoPlayer" } ] },
            { "name": "tipPanel",
              "components": [ { "type": "CanvasGroup", "properties": { "alpha": 0 } } ],
              "children": [ { "name": "tipBg", "components": [ { "type": "Image", "properties": { "color": "#FFFFFF" } } ] } ] }
          ]
        }
        """;

    /// <summary>Length of the opening video in seconds (only its first 2.5 s are ever visible).</summary>
    public const double MovieLength = 2.5;

    private static Layout? screen;
    private static Layout? movie;

    /// <summary>Builds the loading screen's tree under the node that carries <see cref="Loading"/>.</summary>
    public static Node Build(Node parent) => (screen ??= Layout.Parse("LoadingScreen", ScreenJson)).Instantiate(parent);

    /// <summary>Builds the opening sequence with its video and the picture element's own texture.</summary>
    public static StartupMovie BuildMovie(Node? parent = null)
    {
        var root = (movie ??= Layout.Parse("StartupMovie", MovieJson)).Instantiate(parent);
        var sequence = root.GetComponent<StartupMovie>()!;
        sequence.videoPlayer.Clip = new VideoClip("StartupMovie", MovieLength, 30, 1280, 720);
        sequence.rawImage.Texture = new Texture("StartupPoster", 1280, 720);
        return sequence;
    }

    [ResetStatics]
    private static void Reset()
    {
        screen = null;
        movie = null;
    }
}
