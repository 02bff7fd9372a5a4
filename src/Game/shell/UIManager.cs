using Engine;

namespace Game.Shell;

/// <summary>The small opener of the interface root and the boss banner: views made under its own node, never closed here.</summary>
/// <remarks>
/// Like the window manager it makes one instance per key; a second open while the layout is still loading makes no
/// second instance, it only changes the parameters and adds its callback to those called when the view is shown.
/// Main thread only.
/// </remarks>
public sealed class UIManager : Singleton<UIManager>, IViewOpener
{
    public delegate void CallBack();

    /// <summary>Key to the view's instance.</summary>
    public readonly Dictionary<string, Node> viewDic = [];

    private readonly Dictionary<string, PendingView> loading = [];

    /// <summary>Opens or re-shows a view; <paramref name="callBack"/> runs once it is shown (at once when it was made already).</summary>
    public void OpenView(string key, CallBack? callBack = null, object?[]? parameters = null)
    {
        if (viewDic.TryGetValue(key, out var view) && !view.IsDestroyed)
        {
            view.SetActive(true);
            WindowManager.SetParameters(view, parameters);
            callBack?.Invoke();
            return;
        }

        if (loading.TryGetValue(key, out var pending))
        {
            pending.parameters = parameters;
            if (callBack != null)
            {
                pending.callBacks.Add(callBack);
            }

            return;
        }

        var request = new PendingView(parameters);
        if (callBack != null)
        {
            request.callBacks.Add(callBack);
        }

        loading[key] = request;
        ResourceManager.Instance!.LoadGUI(key, template => Arrived(key, request, template));
    }

    void IViewOpener.OpenView(string key, Action? callBack, object?[]? parameters) =>
        OpenView(key, callBack == null ? null : new CallBack(callBack), parameters);

    private void Arrived(string key, PendingView request, Layout? template)
    {
        loading.Remove(key);
        if (template == null)
        {
            Log.Warning($"View {key} has no layout in {ResourceManager.GuiBundle}");
            return;
        }

        Node instance;
        try
        {
            instance = template.Instantiate(Node);
        }
        catch (Exception e) when (e is LayoutFormatException or LayoutBindException)
        {
            Log.Error($"View {key} could not be made: {e.Message}");
            return;
        }

        viewDic[key] = instance;
        WindowManager.SetParameters(instance, request.parameters);
        foreach (var callBack in request.callBacks)
        {
            callBack();
        }
    }

    private sealed class PendingView(object?[]? parameters)
    {
        public object?[]? parameters = parameters;
        public readonly List<CallBack> callBacks = [];
    }
}
