/*
 * Compares the device's save with the cloud's copy and names the one to keep. It changes neither:
 * CloudSync acts on the result by pushing, replacing or asking the player. A missing copy and the
 * support marker are settled first; then the measures are read from both saves in turn until one
 * differs, and the device ids settle a full tie.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>Which of two saves to keep. <see cref="Error"/> leaves the choice to the player.</summary>
public enum ResolverResult
{
    KeepLocalData,
    KeepCloudData,
    Error,
}

/// <summary>
/// Chooses between the device's save and the cloud's: the first measure of progress in which they differ decides.
/// </summary>
public static class CloudSyncResolver
{
    private const string DefaultSupportMarker = "customer-support";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger(typeof(CloudSyncResolver));

    /// <summary>
    /// The order is the priority, so moving an entry changes which save wins. A cloud save at level
    /// 12 beats a local one at level 10, even if more was spent in the local one.
    /// </summary>
    private static readonly Measure[] Measures =
    [
        Of<LevelStorage>(nameof(LevelStorage.ActiveLevel), level => level.ActiveLevel),
        Of<ChampionsLeagueStorage>(nameof(ChampionsLeagueStorage.LastJoinedSessionId), league => league.LastJoinedSessionId),
        Of<ChampionsLeagueStorage>(nameof(ChampionsLeagueStorage.ActiveLevel), league => league.ActiveLevel),
        Of<PaymentStorage>(nameof(PaymentStorage.TotalSpent), payment => payment.TotalSpent),
        Of<LevelStorage>(nameof(LevelStorage.TrialCount), level => level.TrialCount),
        Of<ChampionsLeagueStorage>(nameof(ChampionsLeagueStorage.TrialCount), league => league.TrialCount),
    ];

    /// <summary>The device id with which support marks a cloud save that must win.</summary>
    public static string SupportMarker => Settings.Get("save.supportMarker") ?? DefaultSupportMarker;

    public static ResolverResult ResolveCloudSyncConflict(IStorageContainer local, IStorageContainer? cloud)
    {
        try
        {
            // CloudStorageSyncer also gives null for a copy it has rejected, and keeping the local
            // save then overwrites that copy.
            if (cloud is null)
            {
                Logger.Debug("Cloud data is not exist. Use local data.");
                return ResolverResult.KeepLocalData;
            }

            // Must come before the measures, because a marked save wins even with less progress.
            if (cloud.DeviceId == SupportMarker)
            {
                Logger.Warn("Local data is overriden by support.");
                return ResolverResult.KeepCloudData;
            }

            return AutoResolve(local, cloud);
        }
        catch (Exception error)
        {
            // A failed comparison picks no side; CloudSync answers this result with the choice
            // popup.
            Logger.Error(error.GetLogMessage());
            return ResolverResult.Error;
        }
    }

    private static ResolverResult AutoResolve(IStorageContainer local, IStorageContainer cloud)
    {
        foreach (var (name, read) in Measures)
        {
            var (ours, theirs) = (read(local), read(cloud));
            if (!AreEqual(ours, theirs))
            {
                return Decide(name, ours, theirs, keepCloud: theirs.CompareTo(ours) > 0);
            }
        }

        // With equal progress, another device's save holds whatever else was done there since.
        return local.DeviceId == cloud.DeviceId
            ? ResolverResult.KeepLocalData
            : Decide(nameof(local.DeviceId), local.DeviceId, cloud.DeviceId, keepCloud: true);
    }

    /// <summary>
    /// Floats count as equal within about a millionth of the larger: 100 and 100.00005 differ by
    /// less than 0.0001. The tiny floor makes two zeros equal, since 0 &lt; 0 would fail and end
    /// the search there.
    /// </summary>
    private static bool AreEqual(IComparable ours, IComparable theirs) => (ours, theirs) is (float a, float b)
        ? Math.Abs(a - b) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), 8 * float.Epsilon)
        : ours.Equals(theirs);

    private static ResolverResult Decide(string name, object? ours, object? theirs, bool keepCloud)
    {
        var result = keepCloud ? ResolverResult.KeepCloudData : ResolverResult.KeepLocalData;
        Logger.Debug($"Conflict at ${name} | Local ({ours}) | [Remote ({theirs})] | Result ({result})");
        return result;
    }

    /// <summary>
    /// The record's name goes into the log entry because ActiveLevel and TrialCount each occur in
    /// two records.
    /// </summary>
    private static Measure Of<T>(string property, Func<T, IComparable> read)
        where T : class, IStorage, new() => new($"{typeof(T).Name}.{property}", save => read(save.Get<T>()));

    private sealed record Measure(string Name, Func<IStorageContainer, IComparable> Read);
}
