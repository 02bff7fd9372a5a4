using Engine;
using Game.Core;
using Game.Shell;
using Game.UI.Common;
using Game.UI.Hud;

namespace Game.Tests.Core;

/// <summary>A window of the tests: a title label that shows the first parameter and a close button.</summary>
public sealed class ProbeView : Behaviour
{
    [BindNode("Title")]
    public Label title = null!;

    [BindNode("Close")]
    public Button close = null!;

    public int parameterCalls;
    public object?[]? lastParameters;

    public void SetParameters(object?[]? parameters)
    {
        parameterCalls++;
        lastParameters = parameters;
        title.Text = parameters is [string first, ..] ? first : "";
    }

    protected override void OnCreated() => close.OnClick.AddListener(() => WindowManager.Instance!.CloseWindow(Node.Name));
}

/// <summary>A behaviour without a SetParameters of its own, so the broadcast must skip it.</summary>
public sealed class QuietPart : Behaviour
{
    public void SetParameters(string unrelated) => throw new InvalidOperationException("not the parameter array: " + unrelated);
}

/// <summary>The resource fixture with an interface bundle holding a probe layout for every window key.</summary>
internal sealed class WindowFixture : IDisposable
{
    public const string Gui = "resass/gui.assetbundle";

    public WindowFixture(params string[] missing)
    {
        Resources = new ResourceFixture();
        foreach (var field in typeof(WindowKey).GetFields())
        {
            var key = (string)field.GetRawConstantValue()!;
            if (key == WindowKey.MakeSureView || missing.Contains(key))
            {
                continue;
            }

            var layout = LayoutGenerator.Generate<ProbeView>(key);
            layout.Root.Child("Extra").AddComponent(typeof(QuietPart).FullName!);
            Resources.Bundle(Gui).AddLayout(key + ".layout.json", layout);
        }

        if (!missing.Contains(WindowKey.MakeSureView))
        {
            Resources.Layout<MakeSureView>(Gui, WindowKey.MakeSureView);
        }
    }

    public ResourceFixture Resources { get; }

    public EngineHost Host => Resources.Host;

    public WindowManager Windows => WindowManager.Instance!;

    public Node WindowLayer => Root.Instance!.window;

    /// <summary>Enough frames for the manifest, the interface bundle and the layout to arrive.</summary>
    public void Settle() => Resources.Step(4);

    public void Step(int frames = 1) => Resources.Step(frames);

    public ProbeView View(string key) => Windows.windowDic[key].GetComponent<ProbeView>()!;

    /// <summary>Opens the windows one after the other and lets their layouts arrive.</summary>
    public void Open(params string[] keys)
    {
        foreach (var key in keys)
        {
            Windows.OpenWindow(key, [key + " text"]);
        }

        Settle();
    }

    public void PressBack()
    {
        Host.Input.PressBack();
        Step();
    }

    public void Dispose() => Resources.Dispose();
}
