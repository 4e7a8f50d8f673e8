/*
 * Pins down the static content of the help desk: which forms exist, in what order, their fields,
 * defaults and required marks, and the translations and configuration shipped with them. Most
 * tests read the form catalogue directly and compare it with literal ids, so a reordered or
 * renumbered form shows up here first. The last test feeds a small hand-written table to the
 * localization handler to check its parsing and its choice of language.
 */
using Quorvane.Platform.Support;

namespace Quorvane.Platform.Tests;

public sealed class HelpDeskCatalogueTests : PlatformTest
{
    /// <summary>
    /// Built without translations, since forms, ids and keys can be read without them.
    /// </summary>
    private static readonly CustomerSupportFormConfigurationAsset Catalogue = new(null);

    [Fact]
    public void TheChooserOffersSevenFormsStartingWithTheAccountFormAndNeverTheDefault()
    {
        // Order matters as much as content: the chooser reports a position in this list, so
        // position 5 has to stay the bug report.
        Assert.Equal(
            [13381098076817, 13381270238353, 13383515197969, 13383858568849, 13384053095185, 13384396719633, 13384316988945],
            Catalogue.Forms.Select(form => form.Id));
        Assert.DoesNotContain(Catalogue.Forms, form => form is DefaultForm);
        // Two reads of Forms give different collections, while the form inside is the one shared
        // BugReport instance.
        Assert.NotSame(Catalogue.Forms, Catalogue.Forms);
        Assert.Same(CustomerSupportFormConfigurationAsset.BugReport, Catalogue.Forms[5]);
    }

    [Fact]
    public void EachFieldStartsAtItsDefaultAndOnlyTheLostAccountsNameAndIdAreRequired()
    {
        // Forms share fields, such as 13279795529745 in both the bug and the technical form.
        // Without DistinctBy its default would be listed twice.
        var fields = Catalogue.Forms.SelectMany(form => form.Fields).DistinctBy(field => field.Id).ToList();
        Assert.Equal(
            ["acc_save", "acc_res", "acc_no", "acc_android", "acc_gplay", "report_cheat", "gp_feedback", "bill_gems_coins",
                "bug_ads", "frequency_once", "tech_crash"],
            fields.OfType<ZendeskDropdownField>().Select(field => field.DefaultValue));
        Assert.All(fields.OfType<ZendeskTextField>(), field => Assert.Equal("", field.DefaultValue));
        Assert.Equal([13255054697233, 13258445205905], fields.OfType<ZendeskTextField>().Where(field => field.Required).Select(field => field.Id));

        // Numbers start at "0" and a checkbox at "false", so these types have a value before the
        // player touches them.
        Assert.Equal(["", "", "0", "0", "false"], new[] { FieldType.Text, FieldType.Multiline, FieldType.Numeric, FieldType.Decimal, FieldType.Checkbox }
            .Select(type => new ZendeskTextField { Type = type }.DefaultValue));
        // A dropdown with no options gives an empty default and does not throw.
        Assert.Equal("", new ZendeskDropdownField { Options = [] }.DefaultValue);
    }

    [Fact]
    public void BugReportsAskTheDateBeforeTheFrequencyAndTechnicalIssuesTheOtherWayRound()
    {
        Assert.Equal([13265149769745, 13331346209041, 13279795529745], CustomerSupportFormConfigurationAsset.BugReport.Fields.Select(field => field.Id));
        Assert.Equal([13279773425169, 13279795529745, 13331346209041], CustomerSupportFormConfigurationAsset.Technical.Fields.Select(field => field.Id));
        Assert.Equal(12, CustomerSupportFormConfigurationAsset.AccountRestore.Fields.Length);

        using var run = Start(NoServer);

        var note = Assert.IsType<HyperlinkedLabel>(CustomerSupportFormConfigurationAsset.Technical.Message);
        Assert.Null(note.TranslationKey);
        Assert.EndsWith(note.Url, note.DefaultValue);
        // The first six notes have neither fixed text nor a link, unlike the technical form's note
        // above, whose literal text ends with its link.
        Assert.All(Catalogue.Forms.Take(6), form => Assert.True(form.Message is HyperlinkedLabel { DefaultValue: null, Url: null }));
    }

    [Theory]
    [InlineData(13279428023953, "usdk_field_player_report_subcategory_option_report_cheat")]
    [InlineData(13279795529745, "usdk_field_frequency_option_once")]
    [InlineData(13330731295633, "usdk_field_option_no")]
    public void OptionsAreKeyedByTheirFieldOrByTheSharedAnswers(long fieldId, string firstKey)
    {
        // A field may occur in several forms; the first one found is enough to read its options.
        var field = (ZendeskDropdownField)Catalogue.Forms.SelectMany(form => form.Fields).First(field => field.Id == fieldId);
        Assert.Equal(firstKey, field.Options[0].Label.TranslationKey);
    }

    [Fact]
    public void TheShippedTranslationsHoldEveryKeyOfTheCatalogue()
    {
        var translations = new ZendeskLocalizationHandler { Translations = Content.ReadText("support/forms.csv") };
        // With checkSuccess on, a language that can't be loaded throws here, before any key is
        // looked up.
        translations.ReadData("", checkSuccess: true);
        var labels = Catalogue.Forms.Select(form => form.Label)
            .Concat(Catalogue.Forms.SelectMany(form => form.Fields).SelectMany(field => new[] { field.Label, field.Description }
                .Concat(field is ZendeskDropdownField dropdown ? dropdown.Options.Select(option => (ITranslatable)option.Label) : [])));
        // OfType drops null keys, which belong to labels with literal text and need no
        // translation.
        var missing = labels.Select(label => label.TranslationKey).OfType<string>().Where(key => !translations.Table.ContainsKey(key));
        Assert.Empty(missing);
        Assert.All(translations.Table.Keys, key => Assert.StartsWith("usdk_", key));
    }

    [Fact]
    public void TheShippedConfigurationIsCompleteAndAnEmptyOneNamesWhatIsMissing()
    {
        using var run = Start(NoServer);
        Assert.True(CustomerSupportConfigurationAsset.TryGetAssetFromProject(out var shipped));
        Assert.Empty(shipped.Validate());
        Assert.Equal("https://orvasta.help.orvasta.localhost", shipped.Url);
        Assert.NotNull(shipped.FormConfiguration.Translations);
        // A missing window template does not count as a validation problem, as the empty result of
        // Validate above shows.
        Assert.Null(shipped.WindowTemplate);

        var empty = new CustomerSupportConfigurationAsset();
        Assert.Equal("", empty.Url);
        // Validate gathers the problems and returns them together, so an empty configuration
        // reports five at once.
        Assert.Equal(5, empty.Validate().Count());
        Assert.Contains("The subdomain field is empty. Please request your subdomain from the player support team.", empty.Validate());
    }

    [Fact]
    public void TheTranslationsTableKeepsQuotedCommasAndFallsBackToEnglish()
    {
        // The sample mixes both line endings, a comma, doubled quotes and a line break inside
        // quoted cells, an empty German cell and blank lines at the end.
        var table = new ZendeskLocalizationHandler
        {
            Translations = "key,en,de\r\nusdk_a,\"One, two\",\"Eins, \"\"zwei\"\"\"\nusdk_b,\"Two\nlines\",\n\n",
            Locale = "fr",
        };
        // The header has no "fr" column and the argument names no language, so the English column
        // is loaded.
        table.ReadData("", checkSuccess: false);
        Assert.Equal("One, two", table.Table["usdk_a"]);
        Assert.Equal("Two\nlines", table.Table["usdk_b"]);

        // Reading again replaces the earlier texts: usdk_a turns from English to German, and its
        // doubled quotes become single ones.
        table.ReadData("de", checkSuccess: true);
        Assert.Equal("Eins, \"zwei\"", table.Table["usdk_a"]);
        // A missing language is an error when checkSuccess is on, where the first read above fell
        // back quietly.
        Assert.Throws<InvalidOperationException>(() => table.ReadData("it", checkSuccess: true));
    }
}
