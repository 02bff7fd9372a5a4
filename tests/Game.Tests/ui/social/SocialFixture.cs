using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.Tests.Core;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The window manager serving the shipped layouts of the room and result screens (probe windows for every
/// other key), a profile, and records of the requests sent and the room connections opened.</summary>
internal sealed class SocialFixture : IDisposable
{
    public static readonly string[] Screens =
    [
        WindowKey.MultRoomView, WindowKey.MultSearchView, WindowKey.MultRoomWaitingView, WindowKey.InviteTipView,
        WindowKey.PvpWaitView, WindowKey.BattleResultView, WindowKey.BattleDetailView, WindowKey.BattleScoreView,
        WindowKey.BattleScoreDetailView, WindowKey.HonorResultView, WindowKey.HonorView,
    ];

    public readonly WindowFixture w;
    public readonly List<(MsgHead Id, IMessage Message)> sent = [];
    /// <summary>What the screens did outside the client (the room-server connection, analytics), as short texts.</summary>
    public List<string> calls => GameTest.Outside.Calls;

    public SocialFixture()
    {
        w = new WindowFixture(Screens);
        foreach (var key in Screens)
        {
            w.Resources.Bundle(WindowFixture.Gui).AddLayout(key + ".layout.json", Shipped(key));
        }

        GameTest.Outside.Recorded += s =>
        {
            if (s.Message is IMessage message)
            {
                sent.Add(((MsgHead)s.Id, message));
            }
        };
        NetProxy.userId = 1;
        NetProxy.gameInfo = new GameInfo { UserId = 1, HonorLevel = 2 };
        foreach (var (id, value) in new[] { ("140", "30"), ("85", "5000"), ("215", "300") })
        {
            ActorWorld.Param(id, value);
        }
    }

    public EngineHost Host => w.Host;

    public WindowManager Windows => w.Windows;

    /// <summary>The panels of the in-run interface that ship inside its layout rather than as layouts of their own.</summary>
    public static readonly string[] HudPanels = ["MultReadyToNext", "MultRoomPlayer"];

    /// <summary>A shipped layout by key; a panel of <see cref="HudPanels"/> is cut out of the battle HUD's layout.</summary>
    public static Layout Shipped(string key)
    {
        if (!HudPanels.Contains(key))
        {
            return Layout.Parse(key, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json")));
        }

        var center = Shipped("MainUI").Root.Children.Single(c => c.Name == "Center");
        return new Layout(key, center.Children.Single(c => c.Name == key));
    }

    /// <summary>Opens a window by key and lets it arrive; the window's own behaviour. Requests sent on the way
    /// (the invitation panel's friend query) are forgotten.</summary>
    public T Open<T>(string key, params object?[] parameters)
        where T : Component
    {
        Windows.OpenWindow(key, parameters);
        w.Settle();
        Drain();
        sent.Clear();
        return Window<T>(key);
    }

    public T Window<T>(string key)
        where T : Component => Windows.windowDic[key].GetComponent<T>()!;

    /// <summary>A rendered frame of <paramref name="seconds"/>, then the event drain of the next frame's start.</summary>
    public void Step(float seconds = 1f / 60f)
    {
        Host.Step(seconds);
        Drain();
    }

    /// <summary>Rendered frames until the engine clock reaches <paramref name="time"/> (the last frame lands on it).</summary>
    public void StepTo(double time)
    {
        while (Host.Time < time - 1e-9)
        {
            Step((float)Math.Min(0.1, time - Host.Time));
        }
    }

    public static void Drain() => EventSystem.Update();

    /// <summary>Gives the formatted texts a visible placeholder: "K{0}" for 210242 and so on.</summary>
    public static void FormatTexts()
    {
        foreach (var (id, text) in new[] { ("210242", "K{0}"), ("210359", "R{0}"), ("210369", "N{0}"), ("210373", "W{0}"), ("210370", "M{0}") })
        {
            LanguageCFG.items[id] = new LanguageVo
            {
                Id = id, ContentCN_SI = text, ContentCN_TR = text, ContentEN_US = text, ContentES_ES = text, ContentPT_PT = text,
                ContentPT_BR = text, ContentDE_DE = text, ContentFR_FR = text, ContentJP_JP = text, ContentRU_RU = text,
            };
        }
    }

    /// <summary>The requests sent so far as "id" texts, and forgets them.</summary>
    public List<MsgHead> Sent()
    {
        var ids = sent.Select(s => s.Id).ToList();
        sent.Clear();
        return ids;
    }

    public static RoomInfo Room(RoomMode mode, uint host, params uint[] members) => new()
    {
        RoomId = 77,
        RoomCode = "4321",
        RoomMode = mode,
        HostId = host,
        UserInfos = { members.Select(m => new UserInfo { UserId = m, NickName = "p" + m, HonorLevel = m, TeamId = m % 2 == 1 ? 1u : 2u }) },
    };

    public void Dispose() => w.Dispose();
}
