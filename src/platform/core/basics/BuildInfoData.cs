/*
 * Reads and writes the facts of a build as text, each under the name of its own property. Parse
 * and ToString share those names and the header, so what one writes the other can read, and
 * renaming a property makes Parse miss the value in files written before.
 */
namespace Quorvane.Platform.Basics;

/// <summary>The facts of a build, as lines of "key: value" under a header.</summary>
public sealed record BuildInfoData(
    string AppVersion,
    string BuildNumber,
    string BuildDate,
    bool IsRetail,
    bool IsEngineDevelopment,
    string CompanyName,
    string ProductName,
    string iPhoneBundleIdentifier)
{
    private const string Header = "[BuildInfo]";

    public static BuildInfoData Parse(string text)
    {
        if (text.ReplaceLineEndings("\n").Split('\n') is not [Header, .. var lines])
        {
            throw new FormatException("Not a BuildInfo");
        }

        // Splits at the first colon only, so "BuildDate: 10:30" gives "BuildDate" and " 10:30".
        // Lines without a colon are dropped.
        var pairs = lines.Select(line => line.Split(':', 2)).Where(pair => pair.Length == 2).ToList();
        return new BuildInfoData(
            Text(nameof(AppVersion)), Text(nameof(BuildNumber)), Text(nameof(BuildDate)),
            Flag(nameof(IsRetail)), Flag(nameof(IsEngineDevelopment)),
            Text(nameof(CompanyName)), Text(nameof(ProductName)), Text(nameof(iPhoneBundleIdentifier)));

        // The last line with the key wins, and a missing key gives an empty string, which Flag
        // turns into false.
        string Text(string key) => pairs.FindLast(pair => pair[0] == key)?[1].Trim() ?? "";

        bool Flag(string key) => bool.TryParse(Text(key), out var flag) && flag;
    }

    public override string ToString() => $"""
        {Header}
        {nameof(AppVersion)}: {AppVersion}
        {nameof(BuildNumber)}: {BuildNumber}
        {nameof(BuildDate)}: {BuildDate}
        {nameof(IsRetail)}: {IsRetail}
        {nameof(IsEngineDevelopment)}: {IsEngineDevelopment}
        {nameof(CompanyName)}: {CompanyName}
        {nameof(ProductName)}: {ProductName}
        {nameof(iPhoneBundleIdentifier)}: {iPhoneBundleIdentifier}
        """;
}
