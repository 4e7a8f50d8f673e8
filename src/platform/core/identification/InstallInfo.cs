/*
 * Holds one install record and the two steps that repair it after loading. CorrectedBy lets a
 * differing legacy id replace the stored one, and CompletedFrom then fills what is still blank.
 * Both return a value and leave the record they are called on unchanged.
 */
using Newtonsoft.Json;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform;

/// <summary>One install of the game. Its timestamp is in Unix seconds.</summary>
[JsonObject(MemberSerialization.OptIn)]
public readonly record struct InstallInfo(
    IPlatformPlayer? Player = null,
    [property: JsonProperty("platformVersion")] string PlatformVersion = "",
    [property: JsonProperty("gameVersion")] string GameVersion = "",
    [property: JsonProperty("gameBuildNumber")] string GameBuildNumber = "",
    [property: JsonProperty("gameInstallId")] string GameInstallId = "",
    [property: JsonProperty("gameInstallTimestamp")] long GameInstallTimestamp = 0) : IInstallInfo
{
    public DateTime GameInstallDate => GameInstallTimestamp.FromEpoch();

    /// <summary>
    /// Writes only the account id. It has no setter and Player itself is not serialized, so a
    /// loaded record has a null Player until CompletedFrom supplies one.
    /// </summary>
    [JsonProperty("player", Order = -2)]
    private string? PlayerReference => Player?.AccountId;

    public override string ToString() =>
        $"InstallInfo: Player={{ {Player} }}, PlatformVersion={PlatformVersion}, GameVersion={GameVersion}, " +
        $"GameBuildNumber={GameBuildNumber}, GameInstallId={GameInstallId}, GameInstallDate={GameInstallDate}";

    /// <summary>Takes the id, and the date if it has one, of an install that an older library recorded.</summary>
    internal InstallInfo CorrectedBy(InstallInfo? legacy) => legacy is { } old && old.GameInstallId != GameInstallId
        ? this with
        {
            GameInstallId = old.GameInstallId,
            GameInstallTimestamp = old.GameInstallTimestamp > 0 ? old.GameInstallTimestamp : GameInstallTimestamp,
        }
        : this;

    /// <summary>
    /// Own values win and only gaps are filled: a stored GameVersion "1.0" stays when the other
    /// record says "1.1", but an empty one becomes "1.1".
    /// </summary>
    internal InstallInfo CompletedFrom(InstallInfo other) => new(
        Player ?? other.Player,
        Either(PlatformVersion, other.PlatformVersion),
        Either(GameVersion, other.GameVersion),
        Either(GameBuildNumber, other.GameBuildNumber),
        Either(GameInstallId, other.GameInstallId),
        GameInstallTimestamp == 0 ? other.GameInstallTimestamp : GameInstallTimestamp);

    /// <summary>
    /// Own may be null despite the property's type, as when the JSON lacks the member.
    /// </summary>
    private static string Either(string? own, string other) => string.IsNullOrEmpty(own) ? other : own;
}
