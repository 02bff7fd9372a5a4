using Engine;
using Game.Tests.Config;
using SkiaSharp;

namespace Game.Tests.UI.Hud;

/// <summary>The battle HUD read on a phone: the play page draws the 1280 x 720 screen scaled into the window, so at
/// 915 x 412 every text of the HUD shrinks by 412 / 720. Each label, and each caption painted on a picture the HUD
/// shows, still stands at least 9 pixels tall there, measured as the height of its capital letters.</summary>
public sealed class HudCaptionTests : GameTest
{
    private const float PhoneScale = 412f / 720f;
    private const float Smallest = 9f;

    private static float CapHeight(SKTypeface face)
    {
        using var font = new SKFont(face, 1000f);
        return font.Metrics.CapHeight / 1000f;
    }

    [Fact]
    public void EveryLabelOfTheHudIsAtLeastNinePixelsTallOnAPhone()
    {
        using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f });
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"));
        var root = Layout.Parse("MainUI", json).Instantiate();
        var cap = CapHeight(TextDrawing.RegularTypeface);

        var labels = root.GetComponentsInChildren<Label>(includeInactive: true).ToList();
        Assert.NotEmpty(labels);
        var small = labels.Where(l => l.FontSize * PhoneScale * cap < Smallest)
            .Select(l => $"{l.Node.Name} (\"{l.Text}\", size {l.FontSize}: {l.FontSize * PhoneScale * cap:0.0} px)").ToList();
        Assert.True(small.Count == 0, "labels under 9 px on a phone:\n" + string.Join("\n", small));
    }

    /// <summary>Pictures the HUD shows with a caption painted on them, and the size the HUD draws them at.</summary>
    public static TheoryData<string, string, float, float> CaptionedPictures => new()
    {
        { "btn_spell_1", "Fire", 104, 104 }, { "btn_spell_2", "Water", 104, 104 }, { "btn_spell_3", "Earth", 104, 104 },
        { "btn_spell_4", "Bolt", 104, 104 }, { "btn_spell_5", "Cold", 104, 104 }, { "btn_spell_6", "Dark", 104, 104 },
        { "UI_EmojiBubbleBG", "Emoji", 100, 64 }, { "UI_EmojiDisable", "Emoji off", 100, 64 },
    };

    [Theory]
    [MemberData(nameof(CaptionedPictures))]
    public void EveryCaptionPaintedOnAHudPictureIsAtLeastNinePixelsTallOnAPhone(string sprite, string caption, float width, float height)
    {
        // Atlas pictures are painted 64 pixels high, as wide as their shape.
        var painted = ContentBuilder.InterfaceArt.CaptionSize(caption, 64f * width / height, 64f);
        var onPhone = painted * (height / 64f) * PhoneScale * CapHeight(TextDrawing.BoldTypeface);
        Assert.True(onPhone >= Smallest, $"{sprite}: \"{caption}\" is {onPhone:0.0} px tall on a phone");

        // The HUD draws the picture at that size.
        using var host = new EngineHost(new HostOptions { FrameTime = 1f / 60f });
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"));
        var root = Layout.Parse("MainUI", json).Instantiate();
        var place = sprite.StartsWith("btn_spell", StringComparison.Ordinal) ? "elementNormal" : "emojiImage";
        var drawn = root.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.Node.Name == place).ToList();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, i => Assert.Equal(new System.Numerics.Vector2(width, height), i.Node.GetComponent<UiRect>()?.Size));
    }
}
