/*
 * Supplies identification with facts about the build and with install ids that an older library
 * left on the device. Blank texts from the device become a placeholder for the build number and
 * advertising id, and null for a legacy install.
 */
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>What the device knows of the build and of earlier installs.</summary>
public interface IIdentificationBinding
{
    string BuildNumber { get; }
    string AdId { get; }

    InstallInfo? GetLegacyInstallInfo();

    InstallInfo? GetLegacyFirstInstallInfo();
}

/// <inheritdoc cref="IIdentificationBinding"/>
public sealed class IdentificationAndroidBinding(IDeviceLibrary device, string? legacyAndroidPellionId) : IIdentificationBinding
{
    public string BuildNumber { get; } = NonBlank(device.GetBuildNumber()) ?? "build-number-not-available";
    /// <summary>
    /// Asked for on first use and then kept, even if the answer was the placeholder.
    /// </summary>
    public string AdId => field ??= NonBlank(device.GetAdId()) ?? "ad-id-not-available";

    /// <summary>
    /// Needs both the app id and a stored install id. It has no timestamp, so
    /// InstallInfo.CorrectedBy keeps the date it already had.
    /// </summary>
    public InstallInfo? GetLegacyInstallInfo() =>
        NonBlank(legacyAndroidPellionId) is { } appId && NonBlank(device.GetLegacyInstallId(appId)) is { } id
            ? new InstallInfo(GameInstallId: id)
            : null;

    /// <summary>
    /// A timestamp of 0 means no record, even if an id exists.
    /// </summary>
    public InstallInfo? GetLegacyFirstInstallInfo() =>
        device.GetLegacyFirstInstallTimestamp() is not 0 and var timestamp && NonBlank(device.GetLegacyFirstInstallId()) is { } id
            ? new InstallInfo(GameInstallId: id, GameInstallTimestamp: timestamp)
            : null;

    private static string? NonBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}

/// <summary>The version and package name of the running game.</summary>
public interface IGameData
{
    string Version { get; }
    string BundleId { get; }
}

/// <inheritdoc cref="IGameData"/>
public sealed class GameData : IGameData
{
    public string Version { get; } = BuildInfo.AppVersion;
    public string BundleId { get; } = Settings.Get("platform.bundleId") ?? "";
}
