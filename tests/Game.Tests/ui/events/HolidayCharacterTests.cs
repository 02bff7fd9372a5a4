using Engine;
using Game.Core;
using Game.Battle;
using Game.UI.Hud;
using Game.Net;
using Game.Tests.Config;
using Game.Tests.UI.Hud;

namespace Game.Tests.UI.Events;

/// <summary>The town's event character: only a holiday window opens from the running event's row; any other key, or
/// no running event, toasts that no event runs.</summary>
public sealed class HolidayCharacterTests : GameTest
{
    [Theory]
    [InlineData(106001u, false)]
    [InlineData(106004u, true)] // the row names a window that is no holiday window
    [InlineData(0u, true)]
    public void TheEventCharacterOpensOnlyAHolidayWindow(uint operation, bool toast)
    {
        using var f = new HudFixture(1, 2);
        Assert.True(ConfigTestData.ReadAll(ConfigTestData.SampleFiles()).Success);
        NetProxy.gameInfo!.GoingOperationId = operation;
        var toasts = new List<object?>();
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(e.data));
        f.hero.battleData.sceneEventType = SceneEventType.NpcEvent;
        f.hero.battleData.sceneEventParamValues = [(uint)NpcEventType.Activity];
        f.ui.ProcessEvent();
        f.Step();
        Assert.Equal(toast, toasts.Count == 1);
        Assert.Equal(toast ? LanguageManager.GetText("210625") : null, (toasts.SingleOrDefault() as ShowMsgData)?.Text);
    }
}
