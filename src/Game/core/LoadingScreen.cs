namespace Game.Core;

/// <summary>The loading screen as the layers below start-up see it: the status line, the notice whose button retries, and
/// the login's last steps.</summary>
public interface ILoadingScreen
{
    /// <summary>Shows <paramref name="text"/> on the status line.</summary>
    void ShowLoginTxt(string text);

    /// <summary>Shows a notice of <paramref name="showType"/> on the screen's own panel.</summary>
    void ShowNotice(uint showType, uint noticeType, string? title, string? text);

    /// <summary>The login has answered (or the new player's name is accepted): the map is entered once the opening is over.</summary>
    void LoginUserSuccess(EventData? eventData);

    /// <summary>Starts the login again from the top (the host restarts).</summary>
    void ReLogin();
}

/// <summary>Where the resource update, the network client and the screens find the loading screen, which start-up owns.</summary>
/// <remarks>Start-up puts its finder in when the game assembly loads; each <see cref="Current"/> asks it again, so the
/// screen is found (or made) at the moment of the call, on the host running now, and what the update shows lands
/// inside that call. Before the finder is in, there is no screen and nothing is shown.</remarks>
public static class LoadingScreen
{
    /// <summary>The notice the boot shows when a step stopped; its button runs the step again.</summary>
    public const uint ShowTypeBootFailure = 5;

    private static Func<ILoadingScreen?> find = () => null;

    /// <summary>The loading screen of the running host, or none.</summary>
    public static ILoadingScreen? Current => find();

    /// <summary>Puts start-up's finder in force; start-up calls this once, when the game assembly loads.</summary>
    internal static void Install(Func<ILoadingScreen?> finder) => find = finder;
}
