using Engine;

namespace Game.Core;

/// <summary>The loading screen that covers the client while it starts; for now it keeps only its status line.</summary>
/// <remarks>
/// Stand-in: the labels, the version label, the notice panel, the fades and the login reactions come with the
/// loading screen's layout. Headless programs follow the status line through <see cref="StatusTextChanged"/>.
/// </remarks>
public sealed class Loading : Singleton<Loading>
{
    /// <summary>Raised with each status text that differs from the one before (main thread).</summary>
    public static event Action<string>? StatusTextChanged;

    /// <summary>The status line's text; empty until a boot step sets one.</summary>
    public string StatusText { get; private set; } = "";

    /// <summary>Whether the status line is shown.</summary>
    public bool StatusShown { get; private set; }

    /// <summary>Sets the status text and shows the status line.</summary>
    public void ShowLoginTxt(string text)
    {
        StatusShown = true;
        if (text == StatusText)
        {
            return;
        }

        StatusText = text;
        StatusTextChanged?.Invoke(text);
    }

    [ResetStatics]
    private static void ResetStatusListeners() => StatusTextChanged = null;
}
