using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>The player's balances, and the only way to change them.</summary>
/// <remarks>
/// A spend or a grant is on disk at the end of its frame, and not earlier: whatever the caller changes with it, such as the
/// goods for a price or the mark on a claimed reward, is written together with it or not at all.
/// </remarks>
public sealed class InventoryManager(
    IConfigurationManager configurationManager,
    IDataManager dataManager,
    UnlimitedResourceManager unlimitedResourceManager,
    ChestManager chestManager) : Manager, IInventoryManager, IResourceBalances
{
    private const int FallbackMaxValue = 999_999;
    private const int KeptReceipts = 50;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<InventoryManager>();

    private readonly TransactionController<InventoryTransactionData> _transactions = new();
    private readonly Dictionary<ResourceType, LimitData> _limits = [];
    private readonly HashSet<int> _chestsBeingOpened = [];
    private InventoryStorage _storage = new();
    private bool _isWriteDue;

    public override bool IsCore => true;

    public int GetValue(ResourceType type) => _storage.InventoryItems.GetValueOrDefault((int)type);

    /// <summary>Whether the change is one that the balance allows.</summary>
    public bool IsValid(ResourceData data) => data.Value != 0 && (long)GetValue(data.Type) + data.Value >= 0;

    public bool IsValid(IEnumerable<ResourceData> list) => list.All(IsValid);

    /// <summary>Spends or grants at once. False, with nothing changed, for an amount of 0 or one that cannot be paid.</summary>
    public bool ProcessAtomic(ResourceData data, string reason)
    {
        if (!IsValid(data))
        {
            return false;
        }

        WriteAtEndOfFrame().Forget();
        return Apply(data, reason, transaction: null);
    }

    /// <summary>Logs a gain as pending. The balance changes at its <see cref="Submit"/>, or else at the next start.</summary>
    public InventoryTransactionToken Commit(
        ResourceData data, string reason, Dictionary<string, string>? additionalEventData = null) =>
        new(_transactions.Commit(new InventoryTransactionData(data, reason, additionalEventData))
            ?? throw new InvalidOperationException($"The inventory cannot take {data} while it is {ManagerState}."));

    public List<InventoryTransactionToken> Commit(
        IEnumerable<ResourceData> list, string reason, Dictionary<string, string>? additionalEventData = null) =>
        [.. list.Select(data => Commit(data, reason, additionalEventData))];

    public bool HasReceipt(string receipt) => _storage.Receipts.Contains(receipt);

    public List<InventoryTransactionToken> CommitWithReceipt(IEnumerable<ResourceData> list, string reason, string receipt)
    {
        var tokens = Commit(list, reason);
        _storage.Receipts = [.. _storage.Receipts.Append(receipt).TakeLast(KeptReceipts)];
        Save();
        dataManager.ForceSave();
        return tokens;
    }

    public bool Submit(InventoryTransactionToken token) => _transactions.Submit(token);

    public void SubmitAll(ResourceType type) => _transactions.SubmitAllCommitted(entry => entry.ResourceData.Type == type);

    /// <summary>Drops a pending gain. False when it is not pending any more.</summary>
    public bool Rollback(InventoryTransactionToken token) => _transactions.Rollback(token);

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [configurationManager, dataManager, unlimitedResourceManager, chestManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        _transactions.Initialize(CanCommit, OnCommitted, token => ApplyLogged(token.Id, token.Data), OnRolledBack);
        LoadData();
        var config = configurationManager.ClientConfig;
        foreach (var type in Enum.GetValues<ResourceType>().Where(type => !type.IsRemoteConfigIndependent()))
        {
            _limits[type] = new LimitData(
                config.GetValue(type.ToResourceDefaultEnum(), 0),
                config.GetValue(type.ToResourceMinLimitEnum(), 0),
                config.GetValue(type.ToResourceMaxLimitEnum(), FallbackMaxValue));
            _storage.InventoryItems.TryAdd((int)type, _limits[type].DefaultValue);
        }

        // Managers that start inside SetReady may commit, with ids from 0, so the last run's gains move to negative ids first.
        var leftOver = _storage.TransactionItems.Values.Select((entry, index) => (Id: -1L - index, Entry: entry)).ToList();
        _storage.TransactionItems = leftOver.ToDictionary();
        SetReady();
        leftOver.ForEach(logged => Replay(logged.Id, logged.Entry));
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<InventoryStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private static bool CanCommit(InventoryTransactionData entry)
    {
        if (entry.ResourceData.Value < 1)
        {
            throw new InvalidOperationException("Consumption operations must be done trough ProcessAtomic!");
        }

        return !string.IsNullOrEmpty(entry.Reason) ? true : throw new InvalidOperationException("Reason must be provided!");
    }

    private void OnCommitted(TransactionToken<InventoryTransactionData> token)
    {
        _storage.TransactionItems[token.Id] = token.Data;
        Save();
        WriteAtEndOfFrame().Forget();
    }

    private void OnRolledBack(TransactionToken<InventoryTransactionData> token)
    {
        _storage.TransactionItems.Remove(token.Id);
        Save();
        WriteAtEndOfFrame().Forget();
        Broker.Publish(new InventoryRollback(token.Data.ResourceData));
    }

    private void Replay(long id, InventoryTransactionData entry)
    {
        try
        {
            ApplyLogged(id, entry);
        }
        catch (Exception error)
        {
            // One entry of a kind that this version cannot store is dropped, or it would stop every start.
            Logger.Error($"The pending gain {entry.ResourceData} could not be applied: {error.Message}");
        }
    }

    // Needs no prompt write: on disk the gain is either still logged or already applied.
    private void ApplyLogged(long id, InventoryTransactionData entry)
    {
        _storage.TransactionItems.Remove(id);
        Save();
        Apply(entry.ResourceData, entry.Reason, entry);
    }

    private bool Apply(ResourceData data, string reason, InventoryTransactionData? transaction)
    {
        if (data.Type.IsChestType())
        {
            return OpenChest(data.Value, reason);
        }

        if (data.Type == ResourceType.BattlePassGoldBank)
        {
            return ProcessAtomic(new ResourceData(ResourceType.Coin, data.Value), reason);
        }

        if (data.Type.IsUnlimitedResourceType())
        {
            unlimitedResourceManager.AddUnlimitedResource(data.Type, data.Value, reason, transaction);
            Save();
        }
        else
        {
            ChangeBalance(data.Type, data.Value, reason, transaction);
        }

        return true;
    }

    private bool OpenChest(int chestId, string reason)
    {
        // Chests are configured remotely and can hold chests, so one could hold itself.
        if (!_chestsBeingOpened.Add(chestId))
        {
            return false;
        }

        try
        {
            return chestManager.GetChestRewards(chestId).Count(reward => !ProcessAtomic(reward, reason)) == 0;
        }
        finally
        {
            _chestsBeingOpened.Remove(chestId);
        }
    }

    private void ChangeBalance(ResourceType type, int change, string reason, InventoryTransactionData? transaction)
    {
        var limit = _limits[type];
        var before = GetValue(type);
        var after = (int)Math.Clamp((long)before + change, limit.MinValue, limit.MaxValue);
        _storage.InventoryItems[(int)type] = after;
        Save();
        if (after != before)
        {
            AnalyticsManager.SendDiff(type.ToDiffType(), reason, before, after);
            Bystanders.Call(Broker.Publish, new InventoryChanged(type));
            AnalyticsManager.SendItemVariationEvent(type.ToDiffType(), reason, before, after, transaction);
        }
    }

    private async Task WriteAtEndOfFrame()
    {
        if (!_isWriteDue)
        {
            _isWriteDue = true;
            await Wait.EndOfFrame(DisposeToken);
            _isWriteDue = false;
            dataManager.ForceSave();
        }
    }
}
