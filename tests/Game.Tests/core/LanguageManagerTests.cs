/*
 * Checks how the game picks, stores and changes its display language, and how text is looked up in
 * it. GetText reads rows of LanguageCFG.items by id, while GetDefaultText reads the start-up texts
 * by index. The current language is static state on LanguageManager: tests set it directly, or let
 * Init take it from the "language" entry of DeviceStore. Tests that call Init or ChangeLanguage
 * open a CoreHost first.
 */
using Game.Config;
using Game.Core;

namespace Game.Tests.Core;

public sealed class LanguageManagerTests : GameTest
{
    private readonly List<string> addedRows = [];

    /// <summary>
    /// The table is static and outlives a test, so added rows are taken out here to keep them from
    /// later tests.
    /// </summary>
    public override void Dispose()
    {
        foreach (var id in addedRows)
        {
            LanguageCFG.items.Remove(id);
        }

        base.Dispose();
    }

    private void AddRow(LanguageVo row)
    {
        var id = row.Id;
        LanguageCFG.items[id] = row;
        addedRows.Add(id);
    }

    [Fact]
    public void BeforeInitTheLanguageIsSimplifiedChineseAndWithNothingStoredInitGivesEnglish()
    {
        using var core = new CoreHost();
        Assert.Equal(Language.ChineseSimplified, LanguageManager.language);

        // Init settles on English here without writing it: the key is still absent afterwards, so
        // a default is not mistaken for a player's choice.
        LanguageManager.Init();

        Assert.Equal(Language.English, LanguageManager.language);
        Assert.False(DeviceStore.HasKey("language"));
        Assert.Equal("Checking version...", LanguageManager.GetDefaultText(0));
    }

    [Fact]
    public void GetTextReadsTheCurrentLanguagesColumnAndFallsBackToTheKey()
    {
        using var core = new CoreHost();
        AddRow(new LanguageVo
        {
            Id = "210270",
            ContentEN_US = "Tip",
            ContentCN_SI = "提示",
            ContentPT_PT = "Dica PT",
            ContentPT_BR = "Dica BR",
            ContentFR_FR = "",
        });
        LanguageManager.Init();

        Assert.Equal("Tip", LanguageManager.GetText("210270"));
        Assert.Equal("abc", LanguageManager.GetText("abc"));

        // Portuguese reads the PT_PT column; the different PT_BR text in the row shows that the
        // two are not mixed up.
        LanguageManager.language = Language.Portuguese;
        Assert.Equal("Dica PT", LanguageManager.GetText("210270"));

        // An empty column is returned as it stands. The fallback to the key is for a missing row
        // or a language without a column.
        LanguageManager.language = Language.French;
        Assert.Equal("", LanguageManager.GetText("210270"));

        // The row exists, but 12 has no column, so the key comes back.
        LanguageManager.language = (Language)12;
        Assert.Equal("210270", LanguageManager.GetText("210270"));
    }

    /// <summary>
    /// Valid indexes run from 0 to 19. Outside them, as with 20 and -1, or for a language without
    /// texts, the index itself is returned as text.
    /// </summary>
    [Theory]
    [InlineData(Language.German, 3, "Lade Konfigurierung…")]
    [InlineData(Language.French, 19, "没有网络")]
    [InlineData(Language.French, 3, "Chargement de Configuration…")]
    [InlineData(Language.ChineseTraditional, 1, "發現遊戲新版本，點擊更新")]
    [InlineData(Language.Russian, 18, "версия")]
    [InlineData(Language.English, 15, "Getting server information...")]
    [InlineData(Language.English, 20, "20")]
    [InlineData(Language.Japan, -1, "-1")]
    [InlineData((Language)9, 0, "0")]
    public void DefaultTexts(Language language, int index, string expected)
    {
        LanguageManager.language = language;
        Assert.Equal(expected, LanguageManager.GetDefaultText(index));
    }

    [Fact]
    public void EveryLanguageHasTwentyStartUpTextsWithThePercentPlaceholderInTextTwo()
    {
        for (var lang = Language.English; lang < Language.Max; lang++)
        {
            LanguageManager.language = lang;
            var texts = Enumerable.Range(0, 20).Select(LanguageManager.GetDefaultText).ToList();
            Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t)));
            // Text two is a format string, so a translation that lost its placeholder would show
            // no percentage.
            Assert.Contains("{0}", texts[2]);
            Assert.Equal("20", LanguageManager.GetDefaultText(20));
        }
    }

    [Fact]
    public void ChangeLanguageCyclesThroughTheNineAndStoresEachStep()
    {
        using var core = new CoreHost();
        LanguageManager.language = Language.Russian;

        LanguageManager.ChangeLanguage();
        Assert.Equal(Language.English, LanguageManager.language);
        // English is stored as 0, so the default of -1 tells a stored English from a missing
        // entry.
        Assert.Equal(0, DeviceStore.GetInt("language", -1));

        // Nine steps lead back to the start, which fixes the length of the cycle.
        for (var i = 0; i < 9; i++)
        {
            LanguageManager.ChangeLanguage();
        }

        Assert.Equal(Language.English, LanguageManager.language);

        // This step stores the language after English. The value in memory is then overwritten
        // with Max, so the final result can come only from what Init reads back.
        LanguageManager.ChangeLanguage();
        LanguageManager.language = Language.Max;
        LanguageManager.Init();
        Assert.Equal(Language.ChineseSimplified, LanguageManager.language);
    }

    [Fact]
    public void UnknownStoredLanguageIsKeptUntilChangeLanguageMovesItOn()
    {
        using var core = new CoreHost();
        // Init does not check the range: 12 is taken over, and text 3 falls back to "3" until
        // ChangeLanguage brings a named language again.
        DeviceStore.SetInt("language", 12);

        LanguageManager.Init();
        Assert.Equal((Language)12, LanguageManager.language);
        Assert.Equal("3", LanguageManager.GetDefaultText(3));

        LanguageManager.ChangeLanguage();
        Assert.Equal(Language.Portuguese, LanguageManager.language);
        Assert.Equal("A carregar atualização...", LanguageManager.GetDefaultText(3));
    }
}
