/*
 * Ranks two dotted version texts by number, so "1.10" counts as newer than "1.9". Compare trims
 * both texts, pads them with Expand and leaves the ordering to Version. Blank or unparsable text
 * gives Error, so callers have three outcomes to handle.
 */
namespace Kelbrine.Foundation;

/// <summary>How the player's version stands against a needed one.</summary>
public enum VersionComparisonResult
{
    NewerOrSame,
    Older,
    Error,
}

/// <summary>Compares dotted version texts.</summary>
public static class SemanticVersionUtil
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SemanticVersionUtil");

    public static VersionComparisonResult Compare(string? playerVersion, string? neededVersion)
    {
        if (string.IsNullOrWhiteSpace(playerVersion) || string.IsNullOrWhiteSpace(neededVersion))
        {
            return VersionComparisonResult.Error;
        }

        var (player, needed) = (Expand(playerVersion.Trim()), Expand(neededVersion.Trim()));
        try
        {
            return Version.Parse(player) >= Version.Parse(needed)
                ? VersionComparisonResult.NewerOrSame
                : VersionComparisonResult.Older;
        }
        catch (Exception error) when (error is ArgumentException or FormatException or OverflowException)
        {
            Logger.Warn($"Can not compare {player} and {needed} versions: {error.Message}");
            return VersionComparisonResult.Error;
        }
    }

    /// <summary>
    /// Version ranks a missing part below 0, so unpadded "1.2" would come out older than "1.2.0",
    /// and a bare "2" would not parse.
    /// </summary>
    private static string Expand(string version) => version.AsSpan().Count('.') switch
    {
        0 => version + ".0.0",
        1 => version + ".0",
        _ => version,
    };
}
