using System.Globalization;
using Engine;
using Game.Net;
using Game.UI.Common;
using VlPb;

namespace Game.UI.Social;

/// <summary>What the room screens share: texts by id, toasts, the per-mode text choices and the room share.</summary>
public static class RoomScreens
{
    /// <summary>The share titles by mode (story, arena, score, co-op); the room-share and invite panel use the same.</summary>
    private static readonly ModeTexts ShareTitles = new("210084", "210085", "210716", "210797");

    public static string Text(string id) => LanguageManager.GetText(id);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static void Toast(string id) =>
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(Text(id)));

    /// <summary>Engine seconds (scaled), as the interface countdowns count them.</summary>
    public static float Now(Behaviour screen) => (float)screen.Node.Host.Time;

    /// <summary>Shares the room under its mode's title; a mode without one shares nothing.</summary>
    public static void ShareRoom(RoomInfo? room)
    {
        if (room != null && ShareTitles.For(room.RoomMode) is { } title)
        {
            SDKManager.Instance?.ShareToFriend(title, room.RoomCode, NetProxy.roomAddrBack);
        }
    }

    /// <summary>Shows or hides every slot of a list.</summary>
    public static void ShowAll<T>(IEnumerable<T> cells, bool shown)
        where T : Component
    {
        foreach (var cell in cells)
        {
            cell.Node.SetActive(shown);
        }
    }

    /// <summary>The cells laid out under a list node, in order.</summary>
    public static List<T> CellsOf<T>(Node list)
        where T : Component =>
        [.. list.Children.Select(c => c.GetComponent<T>()).OfType<T>()];

    /// <summary>Sizes a scrolled list's content to its lines of cells and scrolls it to the top.</summary>
    public static void FitList(ScrollView scroll, UiRect content, Grid grid, int count, float extra)
    {
        var perLine = Math.Max(1, grid.lineCount);
        content.Size = new System.Numerics.Vector2(1, ((float)Math.Ceiling(count / (double)perLine) * grid.width) + extra);
        scroll.VerticalNormalizedPosition = 1f;
        grid.ResetPosition();
    }
}

/// <summary>One text id per room mode; other modes have none.</summary>
public sealed record ModeTexts(string Story, string Chicken, string Score, string Share)
{
    public string? IdFor(RoomMode mode) => mode switch
    {
        RoomMode.Story => Story,
        RoomMode.Chicken => Chicken,
        RoomMode.Score => Score,
        RoomMode.Share => Share,
        _ => null,
    };

    public string? For(RoomMode mode) => IdFor(mode) is { } id ? RoomScreens.Text(id) : null;
}

/// <summary>A standing figure made under a slot's anchor from an avatar layout; a later figure replaces it.</summary>
public sealed class AvatarFigure
{
    private int asked;

    public Node? Current { get; private set; }

    /// <summary>Loads the costume's idle figure; when it arrives the previous figure goes and the new one is made,
    /// unless another figure was asked for meanwhile.</summary>
    public void Show(Node anchor, string resName)
    {
        var ticket = ++asked;
        ResourceManager.Instance?.LoadAvatarImage(resName + "_IdleSprite", layout =>
        {
            if (layout == null || ticket != asked || anchor.IsDestroyed)
            {
                return;
            }

            Destroy();
            asked = ticket;
            Current = layout.Instantiate(anchor);
        });
    }

    public void Destroy()
    {
        asked++;
        if (Current != null)
        {
            EngineHost.Destroy(Current);
            Current = null;
        }
    }
}
