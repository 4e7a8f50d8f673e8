using Kelbrine.Services;
using static Kelbrine.Gameplay.BoardPoolAssetsHolder;

namespace Kelbrine.Gameplay;

/// <summary>Fills the pools that the next level needs, and empties those that the recent levels did without.</summary>
internal sealed class LevelPools
{
    private const int WarmUpsUntilDisposal = 5;

    /// <summary>For each pool that has been filled, the warm-ups that it may still go unused.</summary>
    private readonly Dictionary<PoolKey, int> _countdown = [];

    /// <summary>Makes the pools, and gives those that are still to be filled.</summary>
    public List<PoolDefinition> Prepare(LevelData level, BoardPoolAssetsHolder catalogue)
    {
        var used = level.RequiredPoolkeys.Union(catalogue.MustToHaveKeys).Union(catalogue.TutorialKeys).ToList();
        foreach (var key in _countdown.Keys.Except(used).Where(PoolManager.Instance.ContainsPool).ToList())
        {
            if (--_countdown[key] <= 0)
            {
                _countdown.Remove(key);
                PoolManager.SafeDisposePool(key);
            }
        }

        // This also puts an empty pool in the place of each disposed one: the level that is ending may still ask for it.
        catalogue.CreatePools();
        return [.. used.Select(catalogue.GetPoolDefinition).OfType<PoolDefinition>()
            .Where(pool => _countdown.TryAdd(pool.Key, WarmUpsUntilDisposal))];
    }

    /// <summary>One pool after the other, and one object a frame.</summary>
    public static async Task StartWarmUpJobs(IEnumerable<PoolDefinition> jobs, CancellationToken cancellation)
    {
        foreach (var job in jobs)
        {
            await PoolManager.Instance.WarmupPool(job.Key, job.DefaultCapacity, cancellation);
        }
    }
}
