using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Net;
using Game.Skills;

namespace Game.UI.Events;

/// <summary>The banner of a gained world key: empty for 2 s, then the key's name and its effect for 3 s, then it
/// closes.</summary>
/// <remarks>Both delays run on the engine's scaled time from the call and stop when the window is hidden.</remarks>
public sealed class WorldKeyView : Behaviour
{
    private const string Sequence = "DelayShow";

    [BindNode] public Node mainObj = null!;
    [BindNode] public Label keyDesc = null!;
    [BindNode] public Node effectPos = null!;

    public uint keyId;

    protected override void OnHidden() => StopRoutine(Sequence);

    /// <summary>args[0]: the granted key's item id.</summary>
    public void SetParameters(object?[]? args)
    {
        mainObj.SetActive(false);
        if (args is not { Length: > 0 } || args[0] is not uint id)
        {
            return;
        }

        keyId = id;
        StopRoutine(Sequence);
        StartRoutine(Sequence, After(2f, DelayShow));
    }

    public void DelayShow()
    {
        mainObj.SetActive(true);
        StartRoutine(Sequence, After(3f, Close));
        var name = TableKey.TryGetRow(ItemCFG.items, keyId, out var item) ? LanguageManager.GetText(TableKey.Of(item.Name)) : "";
        keyDesc.Text = StringUtil.replace(LanguageManager.GetText("210187"), name);
        SkillManager.ShowEffect(effectPos, "Story_GainKey_" + keyId.ToString(CultureInfo.InvariantCulture), 3f);
        Answers.Sound("2025");
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.WorldKeyView);

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>The world-key stele's information page (window "StelaInfoView").</summary>
public sealed class WorldKeyStoneView : Behaviour
{
    private static readonly (string Label, string Text)[] Texts =
    [
        ("title", "210456"), ("titleDes", "210457"), ("titleName", "210458"), ("tip1", "210459"), ("tip2", "210460"),
        ("tip3", "210464"), ("reward1", "210461"), ("reward2", "210463"), ("reward3", "210462"), ("reward4", "210465"),
        ("reward5", "210466"),
    ];

    [BindNode] public Label title = null!;
    [BindNode] public Label titleDes = null!;
    [BindNode] public Label titleName = null!;
    [BindNode] public Label tip1 = null!;
    [BindNode] public Label tip2 = null!;
    [BindNode] public Label tip3 = null!;
    [BindNode] public Label reward1 = null!;
    [BindNode] public Label reward2 = null!;
    [BindNode] public Label reward3 = null!;
    [BindNode] public Label reward4 = null!;
    [BindNode] public Label reward5 = null!;
    [BindNode] public Button closeBtn = null!;

    protected override void OnCreated() => closeBtn.OnClick.AddListener(CloseBtn);

    protected override void OnShown()
    {
        Label[] labels = [title, titleDes, titleName, tip1, tip2, tip3, reward1, reward2, reward3, reward4, reward5];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i].Text = LanguageManager.GetText(Texts[i].Text);
        }
    }

    public void CloseBtn() => WindowManager.Instance!.CloseWindow(WindowKey.StelaInfoView);
}

/// <summary>The note after a key was spent at the stele; a tap closes it, but not in its first 2 s.</summary>
public sealed class WorldKeyShowView : Behaviour
{
    [BindNode] public Label text = null!;
    [BindNode] public Button tapBtn = null!;

    public float closeTime;

    protected override void OnCreated() => tapBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        closeTime = (float)Node.Host.Time + 2f;
        text.Text = LanguageManager.GetText("210188");
    }

    /// <summary>The tap: closes only strictly past the guard time.</summary>
    public void Close()
    {
        if (Node.Host.Time > closeTime)
        {
            WindowManager.Instance!.CloseWindow(WindowKey.WorldKeyShowView);
        }
    }
}
