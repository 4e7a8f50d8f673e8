/*
 * Turns the callback calls of the platform's profile service into tasks that can be awaited. The
 * three public methods go through Call, which starts a request and completes a task from whichever
 * callback comes back. They differ in what a service error means to the caller: fetching many
 * profiles throws it, fetching the own profile logs it and gives an empty profile, and publishing
 * logs it and gives false. The caller's cancellation passes through each of them as an
 * OperationCanceledException.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Basics;
using PlayerProfile = Quorvane.Platform.PlayerProfile;

namespace Kelbrine.Server;

/// <summary>The platform's profile service as tasks.</summary>
internal static class PublicProfiles
{
    private const int NotFound = 404;
    private const float FetchManySeconds = 5;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PlayerProfileManager>();

    private static IPlayerProfileManager Service => PlatformManager.PlatformSDK.Experimental.PlayerProfileManager;

    /// <summary>
    /// Fails with a <see cref="TimeoutException"/> when the service has not answered in time, as with any other failure;
    /// only the caller's own cancellation cancels it.
    /// </summary>
    public static async Task<Dictionary<string, IPlayerProfile>> FetchMany(
        IEnumerable<string> accountIds, CancellationToken cancellation)
    {
        // Cancelled by the caller or by the five-second timer, whichever comes first. The
        // exception looks the same either way, so the catch filter below asks the caller's own
        // token which one it was.
        using var abandon = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        using var timer = abandon.CancelAfterSeconds(FetchManySeconds);
        try
        {
            return await Call<Dictionary<string, IPlayerProfile>>(
                (done, failed) => Service.FetchPublicPlayerProfiles(accountIds, done, failed), abandon.Token);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"The profile service did not answer within {FetchManySeconds} s.");
        }
    }

    /// <summary>The player's published profile, or an empty one when it cannot be had.</summary>
    public static async Task<IPlayerProfile> FetchOwn(CancellationToken cancellation)
    {
        try
        {
            return await Call<IPlayerProfile>(Service.FetchPlayerProfile, cancellation);
        }
        catch (ApiException error) when (error.ApiCode == NotFound)
        {
            Logger.Debug($"Failed to fetch profile: {error.Message}");
        }
        catch (ApiException error)
        {
            // Any other error code is logged louder but ends in the same empty profile. Exceptions
            // that are not an ApiException reach the caller.
            Logger.Error($"Failed to fetch profile - unexpected act: {error.Message}");
        }

        return new PlayerProfile();
    }

    /// <summary>
    /// Writes the record over the profile and publishes it. Pairs that the record does not know stay as they are.
    /// </summary>
    public static async Task<bool> TryPublish(
        IPlayerProfile profile, string accountId, PlayerProfileStorage record, CancellationToken cancellation)
    {
        (profile.Name, profile.AccountID) = (record.PlayerName, accountId);
        profile.Metadata ??= [];
        // Team pairs go first, so a player pair with the same key wins, and a blank player value
        // removes the key. An empty team value is kept; only null removes it.
        Merge(profile.Metadata, record.TeamMetaData ?? [], keeps: _ => true);
        Merge(profile.Metadata, record.PlayerMetadata.ToDictionary(), keeps: value => !string.IsNullOrWhiteSpace(value));
        try
        {
            var saved =
                await Call<IPlayerProfile>((done, failed) => Service.PublishPlayerProfile(profile, done, failed), cancellation);
            Logger.Debug($"Saved player profile for {saved.Name}");
            return true;
        }
        catch (ApiException error)
        {
            Logger.Error($"Failed to publish profile: {error.ApiMessage}   ");
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"Failed to publish profile - unexpected act: {error.Message}   ");
        }

        return false;
    }

    /// <summary>
    /// Sets or removes just the keys found in the pairs. For example, a=1, b=2, c=3 merged with
    /// a=null, b=5 leaves b=5, c=3.
    /// </summary>
    private static void Merge(Dictionary<string, string> published, Dictionary<string, string?> pairs, Func<string, bool> keeps)
    {
        foreach (var (key, value) in pairs)
        {
            if (value is not null && keeps(value))
            {
                published[key] = value;
            }
            else
            {
                published.Remove(key);
            }
        }
    }

    /// <summary>
    /// The Try methods let callbacks and cancellation race: the first one settles the task and
    /// later ones are ignored. Cancelling ends the wait only; the request itself is not called
    /// back.
    /// </summary>
    private static async Task<T> Call<T>(Action<Action<T>, Action<IPlatformError>> start, CancellationToken cancellation)
    {
        var answer = new TaskCompletionSource<T>();
        using var abandon = cancellation.Register(() => answer.TrySetCanceled(cancellation));
        start(
            value => answer.TrySetResult(value),
            error => answer.TrySetException(new ApiException(error.ErrorCode, error.ErrorMessage)));
        return await answer.Task;
    }
}
