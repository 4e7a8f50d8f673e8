/*
 * Carries a friend referral from the install link to the game server and back into local storage.
 * On the friend's side, a deep-link attribution goes through PersistAttribution, which stores the
 * referrer and starts ConfirmAttribution. On the player's side, RefreshReferrals fetches the
 * pending referrals, stores them as unacknowledged, acknowledges them to the server and publishes
 * FriendReferralUpdate; ClaimAckedReferrals then counts each of them once. Connecting, resuming
 * the app, a push message and initialization lead to TryRefresh, which starts both halves.
 * Progress is kept in flags inside _storage, so a step that failed is tried again at a later
 * refresh.
 */
using Core.Services;
using Core.Services.Friends;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using DeepLinkAttribution = Quorvane.Platform.Services.Attribution;

namespace Kelbrine.Meta.Social;

/// <summary>Newly acknowledged referrals have been stored.</summary>
public readonly record struct FriendReferralUpdate;

/// <summary>
/// Friends who installed the game through the player's link. On the friend's side it keeps who referred them and confirms
/// the install to the game server; on the player's side it fetches the referrals that the server holds, acknowledges
/// them, and keeps them until an invite ladder counts them.
/// </summary>
public sealed class FriendReferralManager(
    PlatformManager platformManager,
    ConnectionManager connectionManager,
    IDataManager dataManager,
    IFeatureFlagsManager featureFlagsManager) : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendReferralManager");

    /// <summary>
    /// Initialize replaces this through LoadData, unless the feature is disabled; until then the
    /// public properties read from this fresh instance.
    /// </summary>
    private FriendReferralStorage _storage = new();
    /// <summary>
    /// True while a confirmation is being sent. Several triggers can start ConfirmAttribution close
    /// together, and this keeps a second one from sending the same install again.
    /// </summary>
    private bool _confirming;

    public override bool IsCore => false;

    /// <summary>The referrals as stored, by id.</summary>
    public IReadOnlyDictionary<string, FriendReferral> Referrals => _storage.Referrals;

    public Attribution Attribution => _storage.Attribution;

    /// <summary>Asks the server again, if connected: for the referrals, for the confirmation of the install, or both.</summary>
    public void TryRefresh(bool refreshReferrals, bool confirmAttribution)
    {
        if (!connectionManager.IsConnected())
        {
            Logger.Debug("Skipping refresh: not connected");
            return;
        }

        if (refreshReferrals)
        {
            RefreshReferrals().Forget();
        }

        if (confirmAttribution)
        {
            ConfirmAttribution().Forget();
        }
    }

    /// <summary>Counts the acknowledged referrals that nobody has counted yet, and marks them counted.</summary>
    public int ClaimAckedReferrals()
    {
        var count = 0;
        // Loops over a copy of the keys, because the body writes to the same dictionary. With one
        // referral acked and unclaimed, one not acked and one already claimed, the result is 1,
        // and a second call right after gives 0.
        foreach (var id in _storage.Referrals.Keys.ToList())
        {
            if (_storage.Referrals[id] is { Acked: true, Claimed: false } referral)
            {
                _storage.Referrals[id] = referral with { Claimed = true };
                count++;
            }
        }

        Save();
        return count;
    }

    /// <summary>A new ladder starts from nothing: every referral counts as claimed.</summary>
    public void SetAllReferralsAsClaimed()
    {
        foreach (var id in _storage.Referrals.Keys.ToList())
        {
            // Sets Claimed whatever Acked says, so ClaimAckedReferrals passes over the referrals
            // known at this moment and counts only those stored later.
            _storage.Referrals[id] = _storage.Referrals[id] with { Claimed = true };
        }

        Save();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (PlatformManager.Platform is { DeepLink: { } deepLink })
        {
            // Undoes the subscription made in Initialize, since the event would otherwise keep a
            // reference to the disposed manager and go on calling it.
            deepLink.OnAttribution -= OnAttributionChanged;
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [connectionManager, dataManager, platformManager, featureFlagsManager];

    protected override void LoadData() => _storage = dataManager.Load<FriendReferralStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    protected override Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlagsManager.IsFeatureEnabled(FeatureFlag.FriendReferrals))
        {
            Logger.Debug("Friend referrals is disabled by remote config");
            // Returns before anything is loaded or subscribed, so a disabled manager hears neither
            // deep links nor connection changes.
            SetState(ManagerState.Disabled);
            return Task.CompletedTask;
        }

        LoadData();
        if (PlatformManager.PlatformSDK.DeepLink is { } deepLink)
        {
            // Takes up an attribution that arrived before the subscription below. It has to follow
            // LoadData, because PersistAttribution keeps the first referrer by looking at the
            // stored one.
            if (deepLink.Attribution is { } attribution)
            {
                OnAttributionChanged(attribution);
            }

            deepLink.OnAttribution += OnAttributionChanged;
        }

        Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged);
        RegisterPushHandler();
        SetReady();

        // A connection that came up before this manager heard of it brings no change of status to refresh on.
        TryRefresh(refreshReferrals: true, confirmAttribution: true);
        return Task.CompletedTask;
    }

    protected override void OnApplicationPause(ApplicationPause message)
    {
        // Only the return to the foreground refreshes; going into the background sends nothing.
        if (!message.IsPaused && IsReady())
        {
            TryRefresh(refreshReferrals: true, confirmAttribution: true);
        }
    }

    /// <summary>Keeps the first referrer that an install names; nobody refers themselves.</summary>
    public void PersistAttribution(string? referrerId)
    {
        if (string.IsNullOrWhiteSpace(referrerId))
        {
            return;
        }

        if (_storage.Attribution.Exists)
        {
            Logger.Warn("Attribution data will be ignored as user already has been attributed");
            return;
        }

        if (referrerId == platformManager.AccountId)
        {
            Logger.Warn("Attribution data will be ignored as user cannot refer itself");
            return;
        }

        Logger.Debug("Attribution set to referrer " + referrerId);
        _storage.Attribution = new Attribution(referrerId);
        // Saved before the confirmation is tried, so that the referrer is kept when the player is
        // offline or the send fails, and a later refresh can confirm it.
        Save();
        AnalyticsManager.SendAction("AttributionAssigned", "referrerId", referrerId);
        ConfirmAttribution().Forget();
    }

    private void OnAttributionChanged(DeepLinkAttribution attribution) =>
        PersistAttribution(attribution.OriginatingDeepLink.CreatorAccountId);

    private void OnConnectionStatusChanged(ConnectionStatusChanged change)
    {
        if (change.Status == ConnectionStatus.Connected)
        {
            TryRefresh(refreshReferrals: true, confirmAttribution: true);
        }
    }

    private void RegisterPushHandler() => connectionManager.FriendReferralUpdateHandlerCollection.Register(
        new FriendReferralPushHandler(() => TryRefresh(refreshReferrals: true, confirmAttribution: true)));

    private async Task ConfirmAttribution()
    {
        await Wait.NextFrame(DisposeToken);
        // The state is read after the wait, not before it. No await lies between this test and the
        // setting of _confirming, so of two calls that resume one after the other, the first sends
        // and the second returns.
        if (_confirming || _storage.Attribution is not { Exists: true, IsSet: false } attribution)
        {
            return;
        }

        if (!connectionManager.IsConnected())
        {
            Logger.Debug("Skipping confirm attribution: not connected");
            return;
        }

        Logger.Debug("Confirming install");
        _confirming = true;
        try
        {
            Logger.Debug("Confirming install: " + attribution.ReferrerId);
            await connectionManager.Send<ConfirmInstallResponse>(
                Route.ConfirmInstall, new ConfirmInstallRequest { ReferrerId = attribution.ReferrerId }, DisposeToken);
            AnalyticsManager.SendAction("ConfirmInstall", "referrerId", attribution.ReferrerId!);
            // Reached only when Send returns without throwing; the content of the response is not
            // read. After a failure IsSet stays false, and the next TryRefresh while connected
            // sends again.
            _storage.Attribution = attribution with { IsSet = true };
            Save();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn("Install confirm failed:" + error.Message + "\n" + error.StackTrace);
        }
        finally
        {
            // Runs after a cancellation too, which the catch above lets through.
            _confirming = false;
        }
    }

    private async Task RefreshReferrals()
    {
        if (!connectionManager.IsConnected())
        {
            Logger.Debug("Skipping refresh: not connected");
            return;
        }

        Logger.Debug("Refreshing referrals");
        try
        {
            var pending = await connectionManager.Send<PendingReferralsResponse>(
                Route.GetPendingReferrals, new PendingReferralsRequest(), DisposeToken);
            UpdatePendingReferralsOnStorage(pending);
            // Collected from storage rather than from the response, so a referral whose earlier
            // acknowledgement failed is sent again. With A acked, B left unacked and C new in the
            // response, the request carries B and C.
            var unacked = _storage.Referrals.Where(pair => !pair.Value.Acked).Select(pair => pair.Key).ToList();
            if (unacked.Count == 0)
            {
                return;
            }

            var request = new AckReferralsRequest();
            request.Ids.AddRange(unacked);
            await connectionManager.Send<AckReferralsResponse>(Route.AckReferrals, request, DisposeToken);
            // Marks them only once the server has answered; if the send throws, they stay unacked
            // for the next refresh.
            AcknowledgeReferralsOnStorage(unacked);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn("Refresh referrals failed:" + error.Message + "\n" + error.StackTrace);
        }
    }

    private void UpdatePendingReferralsOnStorage(PendingReferralsResponse response)
    {
        var added = false;
        foreach (var referral in response.PendingReferrals)
        {
            // TryAdd leaves a known referral with the flags it has, so a repeated answer from the
            // server cannot reset Acked or Claimed. The |= evaluates its right side on each pass;
            // a short-circuiting || would stop adding after the first new id.
            added |= _storage.Referrals.TryAdd(referral.Id, new FriendReferral(false, false));
        }

        if (added)
        {
            Save();
        }
    }

    private void AcknowledgeReferralsOnStorage(IReadOnlyList<string> ids)
    {
        var changed = false;
        foreach (var id in ids)
        {
            // Looks each id up again, because the storage may have changed while the
            // acknowledgement was under way; claimed referrals are passed over.
            if (_storage.Referrals.TryGetValue(id, out var referral) && referral is { Acked: false, Claimed: false })
            {
                _storage.Referrals[id] = referral with { Acked = true };
                changed = true;
            }
        }

        if (changed)
        {
            Save();
            // Comes after the flags are set and saved, so a listener that calls
            // ClaimAckedReferrals at once finds the new referrals.
            Broker.Publish(new FriendReferralUpdate());
        }
    }
}

/// <summary>Hears the server's notice that the player has new referrals.</summary>
public sealed class FriendReferralPushHandler(Action? callback) : IPushMessageHandler<NullMessage>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendReferralPushHandler");

    /// <summary>
    /// True means that the callback returned without throwing. The refresh it starts runs on by
    /// itself, so a later network failure does not show in this result.
    /// </summary>
    public bool HandleMessage(NullMessage message)
    {
        if (callback is null)
        {
            Logger.Warn("Null FriendReferralPushHandler callback");
            return false;
        }

        try
        {
            callback();
            return true;
        }
        catch (Exception error)
        {
            Logger.Error("Error on FriendReferralPushHandler callback: " + error.Message);
            return false;
        }
    }
}
