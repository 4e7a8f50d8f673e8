namespace Kelbrine.Backend;

/// <summary>Checks of outside input. Each returns the value or refuses the request, and never echoes the value.</summary>
internal static class Require
{
    private const int MaxIdLength = 128;

    /// <summary>A plain name, safe as one segment of a path.</summary>
    public static string Id(string? value, string name) =>
        value is { Length: > 0 and <= MaxIdLength } && char.IsAsciiLetterOrDigit(value[0]) && value.All(IsIdCharacter)
            ? value
            : throw Refusal.Invalid($"'{name}' must be a plain id.");

    public static string Text(string? value, string name, int maxLength = 256) =>
        string.IsNullOrEmpty(value) ? throw Refusal.Invalid($"'{name}' is missing.") : AtMost(value, name, maxLength);

    public static string AtMost(string value, string name, int maxLength = 256) =>
        value.Length <= maxLength ? value : throw Refusal.Invalid($"'{name}' is too long.");

    private static bool IsIdCharacter(char character) => char.IsAsciiLetterOrDigit(character) || character is '-' or '_' or '.';
}
