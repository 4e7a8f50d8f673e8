/*
 * Asks the delivery service which content catalogues have changed and then fetches those, with a
 * time limit on the asking alone. The check starts as its own task and EndsWithin polls it; a late
 * one is left to run and the caller gets false. Failures in either step are logged and swallowed,
 * so true means only that the check ended in time, while cancellation passes through to the
 * caller.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Brings the content catalogues up to date, without letting a slow answer hold up the boot.</summary>
internal sealed class CatalogUpdater(IAssetDelivery delivery)
{
    private const float CheckLimitSeconds = 3;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<RemoteAssetManager>();

    /// <summary>False when the check took too long. The update itself has no limit.</summary>
    public async Task<bool> CheckAndUpdateCatalog(CancellationToken cancellation)
    {
        var check = CheckCatalogs(cancellation);
        if (!await check.EndsWithin(CheckLimitSeconds, cancellation))
        {
            return false;
        }

        // The task has ended by now, so this await does not wait; it takes the result or rethrows
        // a cancellation. The pattern matches a list with at least one entry, so an empty answer
        // skips the update.
        if (await check is [_, ..] catalogs)
        {
            Logger.Debug($"Updating catalogs: {string.Join(", ", catalogs)}");
            using var marker = PerformanceUtils.KBRStopwatch("UpdateCatalogs");
            await UpdateCatalogs(catalogs, cancellation);
        }

        return true;
    }

    private async Task<IReadOnlyList<string>> CheckCatalogs(CancellationToken cancellation)
    {
        try
        {
            var catalogs = await delivery.CheckForCatalogUpdatesAsync(cancellation);
            if (catalogs.Count == 0)
            {
                Logger.Debug("No Content Catalog to update. All good!");
            }

            return catalogs;
        }
        catch (RemoteDownloadException error)
        {
            Logger.Error($"Failed to check for Content Catalog updates: Status={AsyncOperationStatus.Failed}, Exception={error}");
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Check catalog failed {error.Message}");
        }

        // An empty list makes a failed check look like one that found nothing, so the caller skips
        // the update and still returns true.
        return [];
    }

    private async Task UpdateCatalogs(IReadOnlyList<string> catalogs, CancellationToken cancellation)
    {
        try
        {
            Logger.Debug(await delivery.UpdateCatalogsAsync(catalogs, cancellation) is [_, ..] updated
                ? $"Catalogs was updated successfully for {updated.Count} locators: {string.Join(", ", updated)}"
                : "Catalogs was updated with no results.");
        }
        catch (RemoteDownloadException error)
        {
            Logger.Warn($"Unable to update Catalogs: Status={AsyncOperationStatus.Failed}, Exception={error}");
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Update Catalogs failed {error.Message}");
        }
    }
}

/// <summary>A time limit that gives up the waiting and not the work.</summary>
internal static class TimeLimit
{
    /// <summary>A task that is too late runs on, and a failure of it reaches the log hook.</summary>
    public static async Task<bool> EndsWithin(this Task task, float seconds, CancellationToken cancellation)
    {
        var end = Time.Unscaled + seconds;
        if (!task.IsCompleted)
        {
            await Wait.Until(() => task.IsCompleted || Time.Unscaled >= end, cancellation);
        }

        if (!task.IsCompleted)
        {
            task.Forget();
        }

        // Reads the task afresh. IsCompleted is also true for a faulted or cancelled task, so the
        // caller must still await it to learn how it ended.
        return task.IsCompleted;
    }
}
