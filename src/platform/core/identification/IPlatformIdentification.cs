namespace Quorvane.Platform;

/// <summary>Who plays, on which install of which build, and in which session.</summary>
public interface IPlatformIdentification
{
    event Action<IPlatformPlayer>? PlayerUpdated;

    IPlatformPlayer Player { get; }

    /// <summary>The id of the first install on this device.</summary>
    string DeviceId { get; }

    [Obsolete("Use ITrackingTransparency.GetAdId instead")]
    string AdId { get; }

    string BundleId { get; }
    string GameTokenId { get; }

    /// <summary>The project id, a colon and the environment's lower-case name.</summary>
    string TenantId { get; }

    PlatformEnvironment Environment { get; }
    string PlatformVersion { get; }
    string GameVersion { get; }
    string GameBuildNumber { get; }
    IInstallInfo CurrentInstall { get; }
    IInstallInfo FirstInstall { get; }
    bool IsReinstall { get; }
    bool IsFirstSession { get; }
    long SessionCount { get; }
    DateTime CurrentSessionStartDate { get; }
    DateTime PreviousSessionStartDate { get; }
}

/// <summary>Identification as the account manager sees it.</summary>
public interface IPlatformIdentificationInternal : IPlatformIdentification
{
    TimeSpan SessionDuration { get; }

    void UpdatePlayer(IPlayerAccount account);
}

/// <summary>One install of the game on this device.</summary>
public interface IInstallInfo
{
    IPlatformPlayer? Player { get; }
    string PlatformVersion { get; }
    string GameVersion { get; }
    string GameBuildNumber { get; }
    DateTime GameInstallDate { get; }
    string GameInstallId { get; }
}
