/*
 * Keeps usage counts in the save's MetaStorage record: loads started, loads completed and seconds
 * on screen. Initialize takes the live record from the data manager, counts the load and hooks
 * Tick into the frame loop, which adds screen time to a per-instance and a stored total. Changes
 * are made on the record itself and then handed back through SaveData, which only marks the
 * document as changed; the data manager decides when it is written.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>Counts the game's loads and the player's time in it.</summary>
public interface IMetadataManager : IManager
{
    /// <summary>The seconds on screen since this boot.</summary>
    uint SessionDuration { get; }

    ulong TotalSessionDuration { get; }

    uint LoadingStartCount { get; }

    uint LoadingCompleteCount { get; }

    bool IsOfflineUserCreated { get; }

    void IncreaseLoadingCompleted();
}

/// <inheritdoc cref="IMetadataManager"/>
public sealed class MetadataManager(IDataManager dataManager, IConfigurationManager configurationManager)
    : Manager, IMetadataManager
{
    private const int CountEverySeconds = 2;
    private const int SaveEverySeconds = 10;

    // The time on screen runs on through a restart, so the point up to which it has been counted must too.
    private static float _lastScreenActiveTime;

    /// <summary>
    /// A placeholder that lets the getters answer with defaults until LoadData swaps in the save's
    /// own record.
    /// </summary>
    private MetaStorage _storage = new();
    private float _lastSavedSessionDuration;
    private IDisposable? _ticking;

    static MetadataManager() => Runtime.Stopped += () => _lastScreenActiveTime = 0;

    public override bool IsCore => true;

    public uint SessionDuration { get; private set; }

    public ulong TotalSessionDuration => _storage.TotalSessionDuration;

    public uint LoadingStartCount => _storage.LoadingStartCount;

    public uint LoadingCompleteCount => _storage.LoadingCompleteCount;

    /// <summary>
    /// False also while the type is still Unknown, so it can turn true after the manager is ready.
    /// </summary>
    public bool IsOfflineUserCreated => _storage.UserCreationType == UserCreationType.Offline;

    public void IncreaseLoadingStartCount()
    {
        _storage.LoadingStartCount++;
        Save();
    }

    public void IncreaseLoadingCompleted()
    {
        _storage.LoadingCompleteCount++;
        Save();
    }

    public override void Dispose()
    {
        _ticking?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Load throws until the data manager is ready, so it must come first. NoteCreationType waits
    /// for the configuration by itself.
    /// </summary>
    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // Must precede the count, which would otherwise go to the placeholder and be lost.
        LoadData();
        IncreaseLoadingStartCount();
        if (_storage.UserCreationType == UserCreationType.Unknown)
        {
            // Not awaited, so readiness does not depend on it. Once a type is stored, later starts
            // skip this.
            NoteCreationType(cancellation).Forget();
        }

        _ticking = Ticks.OnTick(Tick);
        SetReady();
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<MetaStorage>();

    protected override void SaveData()
    {
        _lastSavedSessionDuration = TotalSessionDuration;
        dataManager.Save(_storage);
    }

    private async Task NoteCreationType(CancellationToken cancellation)
    {
        await configurationManager.WaitUntilReady(cancellation);
        _storage.UserCreationType =
            configurationManager.ClientConfig.IsOfflineData() ? UserCreationType.Offline : UserCreationType.Online;
        Save();
    }

    private void Tick()
    {
        // The cast drops the fraction: 1.9 elapsed seconds give 1, so the method returns with the
        // mark unmoved and the time keeps adding up for a later tick.
        var seconds = (int)(TimeHelper.ScreenOnTime - _lastScreenActiveTime);
        if (seconds < CountEverySeconds)
        {
            return;
        }

        SessionDuration += (uint)seconds;
        _storage.TotalSessionDuration += (uint)seconds;
        _lastScreenActiveTime = TimeHelper.ScreenOnTime;
        if (SessionDuration - _lastSavedSessionDuration > SaveEverySeconds)
        {
            Save();
        }
    }
}
