namespace Kelbrine.Services;

/// <summary>Brings assets and their catalogue to the device.</summary>
public interface IAssetDelivery
{
    string CatalogHash { get; }

    /// <summary>The ids of the catalogues that have a newer version.</summary>
    Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(CancellationToken cancellation);

    /// <summary>Gives the ids of the catalogues that were updated.</summary>
    Task<IReadOnlyList<string>> UpdateCatalogsAsync(IReadOnlyList<string> catalogs, CancellationToken cancellation);

    /// <summary>The bytes still to fetch; 0 for an asset that is on the device.</summary>
    Task<long> GetDownloadSizeAsync(AssetReference asset, CancellationToken cancellation);

    /// <summary>Reports progress from 0 to 1, and fails with a <see cref="RemoteDownloadException"/>.</summary>
    Task DownloadAsync(AssetReference asset, IProgress<float>? progress, CancellationToken cancellation);
}

/// <summary>Everything ships with the game, so there is never anything to fetch.</summary>
public class InBuildDelivery : IAssetDelivery
{
    public virtual string CatalogHash => Convert.ToHexStringLower(typeof(InBuildDelivery).Module.ModuleVersionId.ToByteArray());

    public virtual Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(CancellationToken cancellation) =>
        Task.FromResult<IReadOnlyList<string>>([]);

    public virtual Task<IReadOnlyList<string>> UpdateCatalogsAsync(
        IReadOnlyList<string> catalogs, CancellationToken cancellation) =>
        Task.FromResult(catalogs);

    public virtual Task<long> GetDownloadSizeAsync(AssetReference asset, CancellationToken cancellation) => Task.FromResult(0L);

    public virtual Task DownloadAsync(AssetReference asset, IProgress<float>? progress, CancellationToken cancellation)
    {
        progress?.Report(1);
        return Task.CompletedTask;
    }
}

/// <summary>An asset could not be fetched.</summary>
public sealed class RemoteDownloadException(string message, DownloadResult? result = null) : Exception(message)
{
    public DownloadResult? Result => result;
}

/// <summary>How the web request for an asset ended.</summary>
public sealed record DownloadResult(string Result, string Url, string Error, long ResponseCode);
