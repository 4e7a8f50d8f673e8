namespace Kelbrine.Services;

/// <summary>How far the download of one asset has come.</summary>
public enum DependencyDownloadStatus
{
    Unknown,
    Queued,
    Downloading,
    Downloaded,

    /// <summary>There was nothing to download.</summary>
    InBuild,
    Timeout,
    Exception,
}

/// <summary>Questions about a download's state.</summary>
public static class DependencyDownloadStatusExtensions
{
    public static bool NeedsChecking(this DependencyDownloadStatus status) =>
        status is DependencyDownloadStatus.Unknown or DependencyDownloadStatus.Exception;

    public static bool NeedsDownload(this DependencyDownloadStatus status) =>
        status != DependencyDownloadStatus.Unknown && !status.IsPresent();

    public static bool IsPresent(this DependencyDownloadStatus status) =>
        status is DependencyDownloadStatus.Downloaded or DependencyDownloadStatus.InBuild;
}

/// <summary>Published on every change of a download's state.</summary>
public readonly record struct RemoteAssetDependencyDownloadStatusChangedEvent(DependencyInfo DependencyInfo);

/// <summary>What is known about one remote asset. Its sizes are -1 until they have been measured.</summary>
public sealed class DependencyInfo(AssetReference assetReference)
{
    public AssetReference AssetReference => assetReference;
    public string DisplayNameForDebugging { get; private set; } = assetReference.RuntimeKey;
    public long SizeAtAppStart { get; set; } = -1;

    /// <summary>The bytes that are still to come.</summary>
    public long SizeUpdated { get; set; } = -1;

    public DependencyDownloadStatus DependencyDownloadStatus { get; private set; }

    /// <summary>Replaced before each download.</summary>
    public AsyncOperationLoadProgress AsyncOperationLoadProgress { get; set; } = new(assetReference.RuntimeKey);

    /// <summary>Only the first name sticks.</summary>
    public void SetDisplayName(string? name)
    {
        if (name is not null && DisplayNameForDebugging == assetReference.RuntimeKey)
        {
            DisplayNameForDebugging = name.Replace("(Clone)", "");
        }
    }

    public void SetDownloadStatus(DependencyDownloadStatus status)
    {
        DependencyDownloadStatus = status;
        Broker.Publish(new RemoteAssetDependencyDownloadStatusChangedEvent(this));
    }

    /// <summary>0 for a record of the same asset, otherwise 1.</summary>
    public int CompareTo(DependencyInfo other) => other.AssetReference == AssetReference ? 0 : 1;
}
