using System.Collections;
using Engine;
using Game.Net;

namespace Game.UI.Social;

/// <summary>The first-run prompt for the player's name: a short dialogue line by line, the name entry, and the rest of
/// the dialogue, after which the login completes.</summary>
/// <remarks>The name is sent exactly as typed (spaces included) without waiting for an answer; an empty entry is
/// ignored. Each line fades in over a second, and the next step comes two seconds after the fade began.
/// <see cref="isSend"/> stays set for the window's lifetime, so a second opening skips the entry. Main thread only.</remarks>
public sealed class NickNameView : Behaviour
{
    [BindNode] public Label talkTxt1 = null!;
    [BindNode] public Label talkTxt2 = null!;
    [BindNode] public Label talkTxt3 = null!;
    [BindNode] public Label talkTxt4 = null!;
    [BindNode] public Label talkTxt5 = null!;
    [BindNode] public Button okBtn = null!;
    [BindNode] public Label okBtnTxt = null!;
    [BindNode] public InputField inputField = null!;
    [BindNode] public Label inputTxt = null!;
    [BindNode] public Label maskWordTxt = null!;

    /// <summary>The name was sent.</summary>
    public bool isSend;

    /// <summary>The OK button: sends the typed name unless it is empty or filtered.</summary>
    public void NickName()
    {
        var text = inputField.Text;
        if (text.Length == 0)
        {
            return;
        }

        if (SDKManager.Instance?.HasMaskWord(text) == true)
        {
            maskWordTxt.Node.SetActive(true);
            return;
        }

        isSend = true;
        NetSend.SendNickName(text);
    }

    /// <summary>The entry changed: the rejected-name prompt goes.</summary>
    public void OnNameChanged(string text) => maskWordTxt.Node.SetActive(false);

    protected override void OnCreated()
    {
        okBtn.OnClick.AddListener(NickName);
        inputField.OnValueChanged.AddListener(OnNameChanged);
    }

    protected override void OnShown()
    {
        foreach (var line in Lines)
        {
            line.Text = "";
        }

        okBtnTxt.Text = LanguageManager.GetText("210270");
        inputTxt.Text = LanguageManager.GetText("210274");
        maskWordTxt.Text = LanguageManager.GetText("210566");
        maskWordTxt.Node.SetActive(false);
        okBtn.Node.SetActive(false);
        inputField.Node.SetActive(false);
        StartRoutine(ShowAnimation());
    }

    private Label[] Lines => [talkTxt1, talkTxt2, talkTxt3, talkTxt4, talkTxt5];

    private IEnumerator ShowAnimation()
    {
        yield return Say(talkTxt1, "210268");
        yield return Say(talkTxt2, "210269");
        okBtn.Node.SetActive(true);
        inputField.Node.SetActive(true);
        while (!isSend)
        {
            yield return null;
        }

        talkTxt1.Text = "";
        talkTxt2.Text = "";
        okBtn.Node.SetActive(false);
        inputField.Node.SetActive(false);
        yield return new WaitForSeconds(1f);
        yield return Say(talkTxt3, "210271");
        yield return Say(talkTxt4, "210272");
        yield return Say(talkTxt5, "210273");
        LoadingScreen.Current?.LoginUserSuccess(null);
    }

    private static WaitForSeconds Say(Label line, string text)
    {
        line.Color = Color.White.WithAlpha(0f);
        line.Text = LanguageManager.GetText(text);
        line.TweenAlpha(1f, 1f);
        return new WaitForSeconds(2f);
    }
}
