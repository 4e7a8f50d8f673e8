using System.Globalization;

namespace Quorvane.Localization;

/// <summary>Fills the placeholders of a text, and says what to show when no language has it.</summary>
public interface ITokenFormatter
{
    string FormatTokens(string key, string requestedLanguageId, string textLanguageId, string text, object?[] args);

    string FormatMissingText(string key, string requestedLanguageId, object?[] args);
}

/// <summary>Standard composite formatting; a missing text shows as its key.</summary>
public sealed class DefaultTokenFormatter : ITokenFormatter
{
    public string FormatTokens(string key, string requestedLanguageId, string textLanguageId, string text, object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, text, args);

    public string FormatMissingText(string key, string requestedLanguageId, object?[] args) => key;
}
