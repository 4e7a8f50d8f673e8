/*
 * An asset named in the constructor has Size bytes to fetch; its download reports 30%, waits
 * Seconds, then throws or is added to Downloaded. Other assets report zero bytes and finish at
 * once.
 */
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>Makes some assets remote: their downloads take time, and the first ones can fail.</summary>
internal sealed class ScriptedDelivery(params string[] remote) : InBuildDelivery
{
    public const long Size = 40_000_000;

    public float Seconds { get; set; }

    public int Failures { get; set; }

    public List<string> Downloaded { get; } = [];

    public override Task<long> GetDownloadSizeAsync(AssetReference asset, CancellationToken cancellation) =>
        Task.FromResult(remote.Contains(asset.RuntimeKey) ? Size : 0);

    public override async Task DownloadAsync(AssetReference asset, IProgress<float>? progress, CancellationToken cancellation)
    {
        if (!remote.Contains(asset.RuntimeKey))
        {
            return;
        }

        progress?.Report(0.3f);
        if (Seconds > 0)
        {
            await Wait.Seconds(Seconds, cancellation);
        }

        // Counts down per attempt, whatever the asset: with Failures at 1 the first attempt throws
        // and the second, seeing 0, succeeds.
        if (Failures-- > 0)
        {
            throw new RemoteDownloadException($"{asset} did not arrive.");
        }

        Downloaded.Add(asset.RuntimeKey);
    }
}
