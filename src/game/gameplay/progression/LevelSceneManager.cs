/*
 * Tracks which normal level the player is at, together with the attempt counters, and decides
 * whether that level can be played. Initialize loads the level collection, the files and then the
 * save; until then most progress calls throw, while GetActiveLevel answers -1. A level's metadata
 * is given out only if it lies within the server limit and the collection and its file builds.
 * Changes to the progress are saved at once, and a new active level is also published to
 * listeners.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Keeps the player's place among the normal levels, and the collection that they are taken from.</summary>
public sealed class LevelSceneManager(
    RemoteAssetManager remoteAssetManager,
    RemoteAssetConfigs assetConfigs,
    IConfigurationManager configurationManager,
    IDataManager dataManager,
    PlayerProfileManager profile,
    IDateTimeProvider dateTimeProvider) : Manager, ILevelCounters
{
    public const string PlayerPrefTestGroupKey = "Level.TestGroup.Override";

    /// <summary>
    /// Stands in as the limit while the server has named none, and is the whole answer before the
    /// save is loaded.
    /// </summary>
    private const int DefaultMaxLevel = 600;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<LevelSceneManager>();

    // Each level is tried once, when the player first comes to it.
    private readonly Dictionary<LevelMetadata, bool> _buildable = [];

    private LevelStorage? _storage;
    private string _testGroupName = LevelCollection.DefaultGroupName;

    public override bool IsCore => true;

    public LevelCollection DefaultLevelCollection { get; private set; } = new();

    /// <summary>The default collection, unless the debug menu has chosen another.</summary>
    public LevelCollection SelectedCollection { get; private set; } = new();

    /// <summary>Collections that a development build offers in its debug menu.</summary>
    public IReadOnlyList<LevelCollection>? DevLevelCollections { get; set; }

    private LevelStorage Storage => _storage ?? throw new InvalidOperationException("The level progress is not loaded yet.");

    /// <summary>
    /// 0 means that no limit is known, not that no level is allowed.
    /// </summary>
    private int ServerLimit => _storage?.MaxLevelData?.MaxLevel ?? 0;

    /// <summary>The next level to play; -1 until the save is loaded.</summary>
    public int GetActiveLevel() => _storage?.ActiveLevel ?? -1;

    /// <summary>
    /// Any move, forward or back, clears both attempt counters and stamps the latest won date.
    /// Saving precedes the publish, so listeners that read the manager find the new level already
    /// stored.
    /// </summary>
    public void SetActiveLevel(int level)
    {
        (Storage.ActiveLevel, Storage.TrialCount, Storage.ConsecutiveFailCount) = (level, 0, 0);
        Storage.LatestWonDate = dateTimeProvider.UtcNow;
        profile.SetActiveLevel(level);
        Save();
        Broker.Publish(new ActiveLevelChanged(LevelMode.Normal, level));
    }

    public int GetLevelTrialCount() => Storage.TrialCount;

    public void IncrementTrialCount()
    {
        Storage.TrialCount++;
        Save();
    }

    public int GetConsecutiveFailCount() => Storage.ConsecutiveFailCount;

    public void IncrementConsecutiveFailCount() => SetConsecutiveFailCount(GetConsecutiveFailCount() + 1);

    public void SetConsecutiveFailCount(int count)
    {
        Storage.ConsecutiveFailCount = count;
        Save();
    }

    public DateTime GetLatestWonDate() => Storage.LatestWonDate;

    public LevelMetrics GetMetrics() => Storage.Metrics;

    public void UpdateMetrics(LevelMetrics metrics)
    {
        // Copies into the stored object and does not replace it, so a reference handed out by
        // GetMetrics stays current.
        Storage.Metrics.CopyFrom(metrics);
        Save();
    }

    /// <summary>The last level that both the server allows and the collection has.</summary>
    public int GetMaxAllowedLevel() => _storage is null
        ? DefaultMaxLevel
        : Math.Min(ServerLimit == 0 ? DefaultMaxLevel : ServerLimit, SelectedCollection.LevelMetadata.Count);

    /// <summary>
    /// With a server limit of 500 and 450 levels in the collection, level 450 is available and 451
    /// is not. The -1 from before loading also passes, which is why GetActiveLevelMetadata tests
    /// for at least 1 first.
    /// </summary>
    public bool IsLevelAvailable() => GetActiveLevel() <= GetMaxAllowedLevel();

    /// <summary>Null past the last level, and for one that is missing or does not build.</summary>
    public LevelMetadata? GetActiveLevelMetadata() => GetActiveLevel() >= 1
        && IsLevelAvailable()
        && SelectedCollection.GetLevelMetadata(GetActiveLevel(), _testGroupName, fallbackToDefault: true) is { } level
        && IsBuildable(level)
            ? level
            : null;

    /// <summary>Whether the server knows of levels that this version of the game lacks.</summary>
    public bool AreMoreLevelsAvailableRemote()
    {
        if (ServerLimit == 0)
        {
            Logger.Debug($"MaxLevelNo: (Default) {DefaultMaxLevel}");
        }

        // An unknown limit is 0 and so gives false; the default maximum appears only in the log
        // and does not enter the comparison.
        return ServerLimit > SelectedCollection.LevelMetadata.Count;
    }

    /// <summary>
    /// Reports the default collection even while a debug collection is selected.
    /// </summary>
    public string GetCollectionVersion() => DefaultLevelCollection.CollectionVersion.ToString(CultureInfo.InvariantCulture);

    public void ResetSelectedCollectionToDefault() => SelectedCollection = DefaultLevelCollection;

    public void SelectDevLevelCollection(int index)
    {
        // A missing list is only logged and leaves the selection as it was, but an index outside
        // the list throws.
        if (DevLevelCollections is null)
        {
            Logger.Error("DevLevelCollections is null");
        }
        else
        {
            SelectedCollection = DevLevelCollections[index];
        }
    }

    public Task DownloadLevels(CancellationToken cancellation)
    {
        // The levels of each variant group are queued along with the default ones, so switching
        // groups needs no further download. Level 12 is labelled Level_0012, preceded by its group
        // name if it has one. Levels without a file are left out.
        var variants =
            DefaultLevelCollection.LevelVariants.SelectMany(group => Enqueue(group.LevelMetadata, $"{group.GroupName} "));
        return Task.WhenAll(Enqueue(DefaultLevelCollection.LevelMetadata, "").Concat(variants));

        IEnumerable<Task> Enqueue(List<LevelMetadata> levels, string prefix) => levels.Where(level => level.HasFile).Select(
            level => remoteAssetManager.EnqueueRemoteAsset(level.AssetReference, cancellation, $"{prefix}Level_{level.Number:D4}"));
    }

    public string GetTestGroup() => _testGroupName;

    public static bool IsTestGroupOverriden() => Preferences.HasKey(PlayerPrefTestGroupKey);

    /// <summary>
    /// Changes the group in memory and in the preferences together, so it applies now and after a
    /// restart.
    /// </summary>
    public void SetTestGroupOverride(string group) => Preferences.SetString(PlayerPrefTestGroupKey, _testGroupName = group);

    public void RemoveTestGroupOverride()
    {
        // Returns to the default group and not to the configured one, which is read again only at
        // the next initialization.
        _testGroupName = LevelCollection.DefaultGroupName;
        Preferences.DeleteKey(PlayerPrefTestGroupKey);
    }

    public LevelVariantCollection? GetLevelVariant(string group) =>
        SelectedCollection.LevelVariants.FirstOrDefault(variant => variant.GroupName == group);

    public override void Dispose()
    {
        base.Dispose();
        AddressableWrapper.ReleaseInstance(DefaultLevelCollection);
        DefaultLevelCollection = new LevelCollection();
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [configurationManager, remoteAssetManager, dataManager, profile];

    /// <summary>
    /// The order matters: the collection must be loaded before its levels can be queued and before
    /// it is selected, and InitTestGroup searches the selected collection for the variant. The
    /// profile gets the level last, since it would be -1 before LoadData.
    /// </summary>
    protected override async Task Initialize(CancellationToken cancellation)
    {
        var reference = assetConfigs.DefaultLevelCollectionReference;
        await remoteAssetManager.RequestRemoteAsset(reference, tryWaitUntilDownloaded: true, cancellation);
        DefaultLevelCollection =
            await AddressableWrapper.LoadRemoteAssetAsync<LevelCollection>(reference, tryWaitUntilDownloaded: true, cancellation)
            ?? throw new InvalidOperationException($"{reference} could not be loaded.");
        await DownloadLevels(cancellation);
        Subscribe<EventInfoFetched>(OnEventInfoFetched);
        ResetSelectedCollectionToDefault();
        LoadData();
        InitTestGroup();
        SetReady();
        profile.SetActiveLevel(GetActiveLevel());
    }

    protected override void LoadData() => _storage = dataManager.Load<LevelStorage>();

    protected override void SaveData() => dataManager.Save(Storage);

    private bool IsBuildable(LevelMetadata level)
    {
        // Failures are remembered too, so a level that did not build is not tried again during
        // this manager's lifetime.
        if (!_buildable.TryGetValue(level, out var isBuildable))
        {
            _buildable[level] = isBuildable = LevelFiles.CanBuild(level);
        }

        return isBuildable;
    }

    private void InitTestGroup()
    {
        var configured =
            configurationManager.ClientConfig.GetValue(ClientConfigType.LevelTestGroup, LevelCollection.DefaultGroupName);
        // A stored override beats the configured group.
        _testGroupName = Preferences.GetString(PlayerPrefTestGroupKey, configured);
        // Only an override is checked. If its group no longer exists in the collection it is
        // deleted; a configured group without a variant is kept, and level lookup falls back to
        // the default levels.
        if (IsTestGroupOverriden() && _testGroupName != LevelCollection.DefaultGroupName && GetLevelVariant(_testGroupName) is null)
        {
            RemoveTestGroupOverride();
        }
    }

    // The normal levels end where the champions league begins.
    private void OnEventInfoFetched(EventInfoFetched message)
    {
        // Saves only when the limit differs from the stored one, so fetching the same event again
        // writes nothing.
        if (message.EventType == EventType.Champions
            && message.ActiveOrNextEvent is { } session
            && new MaxLevelData(session) is var limit
            && !limit.Equals(Storage.MaxLevelData))
        {
            Storage.MaxLevelData = limit;
            Save();
        }
    }
}
