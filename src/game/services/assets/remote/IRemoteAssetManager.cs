using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>Decides when remote assets are fetched.</summary>
public interface IRemoteAssetManager : IManager
{
    /// <summary>True when the asset is on the device afterwards.</summary>
    Task<bool> RequestRemoteAsset(AssetReference asset, bool tryWaitUntilDownloaded, CancellationToken cancellation);

    /// <summary>Gives the asset's download record a readable name for the log.</summary>
    void SetDisplayName(AssetReference asset, string name);
}

/// <summary>Counts failed downloads.</summary>
public interface IRemoteAssetTelemetry
{
    void AddRemoteAssetError();
}
