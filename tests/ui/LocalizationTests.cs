/*
 * Checks how a language is chosen, how a text is looked up, how Arabic is shaped, and how the game
 * switches over when a language's font arrives. Localization holds static state: Load resets it
 * with the in-memory Tables and a device locale, and Dispose resets it again so that nothing
 * reaches the next test. SlowFonts holds a download back until its signal is set, which lets a
 * test look at the state in between.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Localization.Internal;

namespace Kelbrine.UI.Tests;

public sealed class LocalizationTests : IDisposable
{
    private const string Salaam = "\u0633\u0644\u0627\u0645";
    /// <summary>
    /// Four letters become three characters here, because the lam and the alef merge into the one
    /// ligature U+FEFC.
    /// </summary>
    private const string JoinedSalaam = "\uFEB3\uFEFC\uFEE1";

    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Localization.Reset();
    }

    /// <summary>
    /// The region outranks the script for Chinese: zh-Hans with TW gives zh-Hant. A language
    /// without a table of its own goes to a near one, as nn does to nb, or else to en.
    /// </summary>
    [Theory]
    [InlineData("pt", "BR", "pt")]
    [InlineData("nn", "NO", "nb")]
    [InlineData("zh", "HK", "zh-Hant")]
    [InlineData("zh-Hans", "TW", "zh-Hant")]
    [InlineData("zh", "CN", "zh-Hans")]
    [InlineData("fil", "PH", "en")]
    [InlineData(null, null, "en")]
    public void The_device_chooses_the_default_language(string? language, string? region, string id)
    {
        Load(language, region);
        Assert.Equal(id, Localization.GetDefaultLanguageId());
    }

    [Fact]
    public void A_text_comes_from_the_chosen_then_the_default_then_the_base_language()
    {
        Load("pt");
        // The device asks for Portuguese, which has "Olá", yet the English text is given as long
        // as no preferred language has been set.
        Assert.Equal("Hello", Localizer.Localize("hello").Text);

        List<string> calls = [];
        var label = Stage.Add(new Label("", TextStyles.Body));
        label.AddComponent(new LocalizedText("hello") { TextProcessingMode = TextProcessingMode.AllUpperCase });
        // The callback reads the label at the moment it is called, so the expected list proves
        // both that it runs once and that the label has been refreshed by then.
        _host.Run(Localization.SetPreferredLanguageAsync("tr", () => calls.Add(label.Text)));

        // Upper case follows Turkish rules, where i becomes the dotted İ.
        Assert.Equal(["İYİ GÜNLER"], calls);
        // Turkish has only "hello". So "bye" comes from Portuguese, the device's language, "coins"
        // from English with 5 in its placeholder, and an unknown key comes back as itself.
        Assert.Equal(
            ["Tchau", "5 coins", "missing"], new[] { "bye", "coins", "missing" }.Select(key => Localizer.Localize(key, 5).Text));
        Assert.Equal("tr", Preferences.GetString("Localization.SelectedLanguage"));
    }

    [Theory]
    [InlineData("coins", "coins")]
    [InlineData("red", "<color=#FF0000>{0}</color>")]
    [InlineData("zmk_i18n_version", "zmk_i18n_version")]
    [InlineData(" ", "")]
    public void Odd_lookups_give_something_that_can_be_shown(string key, string text)
    {
        Load("en");
        Assert.Equal(text, Localizer.Localize(key).Text);
        // Raising the first letter must neither fail on an empty text nor change the length of one
        // that begins with a tag.
        Assert.Equal(text.Length, Localizer.Localize(key).ToFirstUpper().Text.Length);
    }

    /// <summary>
    /// With forRtl the characters stay in reading order; without it they are reversed for drawing
    /// from the left, while 12 keeps its digit order and a tag still opens before it closes. The
    /// other rows show that a vowel mark is dropped, that a tag or a bar stops letters from
    /// joining, and that \r\n becomes \n.
    /// </summary>
    [Theory]
    [InlineData(Salaam, true, JoinedSalaam)]
    [InlineData(Salaam + " 12", false, "12 \uFEE1\uFEFC\uFEB3")]
    [InlineData("\u0628\u064E\u0628\u0628", true, "\uFE91\uFE92\uFE90")]
    [InlineData("\u0628<b>\u062F</b>\u0631", false, "\uFEAD<b>\uFEA9</b>\uFE8F")]
    [InlineData("\u0628\r\n\u0628|{0}(\u0628)", true, "\uFE8F\n\uFE8F|{0}(\uFE8F)")]
    public void Arabic_is_joined_and_ordered_around_its_markup(string text, bool forRtl, string shown) =>
        Assert.Equal(shown, LocalizationSupport.ApplyLanguageSupport(text, LanguageEnum.Arabic, forRtl));

    [Fact]
    public void A_shaped_text_is_drawn_from_the_right_and_not_reordered_again()
    {
        Load("ar");
        _host.Run(Localization.SetPreferredLanguageAsync("ar"));
        var text = Stage.Add(new KBRText(TextStyles.Body) { Text = $"{Salaam} 12" });
        // The digits are turned round because the whole text is drawn from the right: "21" then
        // reads as 12.
        Assert.Equal($"{JoinedSalaam} 21", text.PlainText);

        // The first place belongs to the mark that fixes the direction.
        var places = Enumerable.Range(1, text.PlainText.Length - 1).Select(index => text.CaretAt(index).X).ToList();
        Assert.Equal(places.OrderDescending(), places);

        text.SetNonLocalized(Salaam);
        Assert.Equal((Salaam, LetterOrder.Natural), (text.PlainText, text.Order));
    }

    [Fact]
    public void The_game_speaks_English_until_the_font_of_its_language_has_arrived()
    {
        Localization.Reset(new Tables(), ("pt", "BR"));
        using var stream = SkiaSharp.SKTypeface.Default.OpenStream();
        // The default typeface's own bytes serve as the font file, so the manager gets a font that
        // can really be loaded.
        AssetRegistry.Instance.Add("font", () => new FontAsset(SkiaSharp.SKData.Create(stream).ToArray()));
        var fonts = new SlowFonts();
        using var manager = new LocalizationManager(new() { RemoteLanguageAssetReferences = { ["pt"] = "font" } }, fonts);
        var text = Stage.Add(Texts.Body("hello"));
        _host.Run(manager.StartAsync());
        // The start ends while the download is still held back: texts can already be looked up, in
        // English, but the manager does not call itself ready.
        Assert.Equal(("Hello", true, false), (text.Text, manager.LocalizerIsReady, manager.IsReady()));

        fonts.Arrived.Set();
        _host.Run(manager.WaitUntilReady());
        Assert.Equal(("Olá", true), (text.Text, KBRText.IsUsingNonLatinFont));
    }

    private void Load(string? language, string? region = "")
    {
        Localization.Reset(new Tables(), (language, region));
        _host.Run(Localization.LoadLanguageStringsAsync());
    }

    private sealed class SlowFonts : ILanguageFontSource
    {
        public Signal Arrived { get; } = new();

        /// <summary>
        /// The lost connection is reported at once, before the wait, so the test also covers a
        /// start that goes through that callback.
        /// </summary>
        public Task Download(AssetReference font, string displayName, Action onConnectionLost, CancellationToken cancellation)
        {
            onConnectionLost();
            return Arrived.WaitAsync(cancellation);
        }
    }

    private sealed class Tables : ILocalizationFiles
    {
        public LocalizationData ReadSettings() => new();

        public MetaData ReadResourceMetaDataAsset() =>
            new() { Version = "1", BuildTimeLanguages = ["en", "pt", "tr", "nb", "ar", "zh-Hans", "zh-Hant"] };

        /// <summary>
        /// English comes as two tables that must be merged. A language that is listed but has no
        /// entries yields an empty sequence, so its lookups fall through to the next language.
        /// </summary>
        public IEnumerable<LanguageData> ReadResourceLanguageAsset(string languageId) => languageId switch
        {
            "en" =>
            [
                new() { ["hello"] = "Hello", ["bye"] = "Bye", ["coins"] = "{0} coins" },
                new() { ["red"] = "<color=\"#FF0000\">{{0}}</color>", [LanguageData.VersionKey] = "1" },
            ],
            "pt" => [new() { ["hello"] = "Olá", ["bye"] = "Tchau" }],
            "tr" => [new() { ["hello"] = "iyi günler" }],
            _ => [],
        };
    }
}
