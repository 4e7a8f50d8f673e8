/*
 * Compares the English text table with the keys that the source code and the content files name,
 * and checks the table itself. Two generated patterns collect the keys, and whatever has no entry
 * is reported.
 */
using System.Text.RegularExpressions;
using Quorvane.Localization.Internal;

namespace Kelbrine.UI.Tests;

public sealed partial class TextTableTests
{
    /// <summary>
    /// Kept as a list of pairs, not a dictionary, so that a key occurring in two tables stays
    /// visible to the duplicate check.
    /// </summary>
    private static readonly List<KeyValuePair<string, string>> Entries =
        [.. new FileProvider().ReadResourceLanguageAsset("en").SelectMany(table => table)];

    [Fact]
    public void Every_key_that_the_code_or_the_content_names_has_a_text()
    {
        // The pattern skips literals that contain a brace or are continued with +, because the
        // full key is not known from the source.
        var code = Directory.EnumerateFiles(
            Path.Combine(Content.Folder, "..", "src", "game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => KeyInCode().Matches(File.ReadAllText(file)));
        var content = Content.List("", "*.json", recursive: true)
            .SelectMany(file => KeyInContent().Matches(Content.ReadText(file)));
        var missing = code.Concat(content).Select(match => match.Groups["key"].Value).Except(Entries.Select(entry => entry.Key));
        // Comparing a joined string makes a failure name the missing keys.
        Assert.Equal("", string.Join(" ", missing));
    }

    [Fact]
    public void A_key_has_one_text_whose_placeholders_are_well_formed()
    {
        Assert.Equal(
            "", string.Join(" ", Entries.CountBy(entry => entry.Key).Where(key => key.Value > 1).Select(key => key.Key)));
        // Parse throws on unbalanced or malformed braces.
        Assert.All(Entries, entry => System.Text.CompositeFormat.Parse(entry.Value));
    }

    /// <summary>A literal where a call takes a key, or one that is assigned to something named like a text key.</summary>
    [GeneratedRegex(
        """
        (\b(Localize|SetWithLocalization|KBRTextLocalizer|LocalizedText|PopupFrame|Ribbon|TextButton|ShowValidationError
           |Texts\.\w+|Buttons\.(Primary|Secondary|Danger|Small|Price))\(\s*
         |Texts\.Styled\([^";]*?,\s*
         |(Text|Title|Message|Loc)Key\s*=>?\s*)
        "(?<key>[^"{]+)"(?!\s*\+)
        """,
        RegexOptions.IgnorePatternWhitespace)]
    private static partial Regex KeyInCode();

    /// <summary>
    /// Matches JSON properties such as "titleKey", in any letter case, and ignores empty values.
    /// </summary>
    [GeneratedRegex("""(?i)"\w*(text|title|message|loc)Key"\s*:\s*"(?<key>[^"]+)" *""")]
    private static partial Regex KeyInContent();
}
