/*
 * Wires the teams view's events to three flows and decides which area the view shows. Inject must
 * come first, then Initialize, which builds the flows, attaches the handlers, initialises the view
 * and only then listens to messages. Connection, level and team messages all end in RefreshView,
 * which lets one run through at a time, waits a limited time for a connection and leaves the
 * choice to ChooseArea. The tab buttons show their area directly, without that path. The flows
 * share one operation runner, and the info flow also keeps the swipe lock that a refresh releases
 * at its end.
 */
using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>The parameters of the teams screen; it needs none.</summary>
public sealed class TeamsScreenData : MetaScreenData;

/// <summary>
/// The presenter of the teams screen. It picks the area that fits the player's state and switches the tabs; a team's
/// info goes to <see cref="TeamInfoFlow"/>, finding and joining a team to <see cref="TeamJoinFlow"/>, and changing one
/// to <see cref="TeamAdministration"/>, each run behind a spinner that turns a refusal into its message.
/// </summary>
public sealed class TeamsScreen : MetaScreen<TeamsScreenView, TeamsScreenData>
{
    public const string TextTweenTagForTeamFullOnJoin = "TeamsScreen.OnJoin";
    public const string SwipeLockId = "TeamScreen";
    public const string NameCheckLockKey = "TeamNameCheck";
    public const string CreateTeamReason = "CreateTeam";
    public const string ShopActionSource = "TeamsScreen.Creation";

    /// <summary>
    /// TeamOperationRunner.Run also uses this key: the maintenance manager turns it into the key of
    /// the notice shown when an operation is started without a connection.
    /// </summary>
    internal const string ConnectionNoticeKey = "check.your.connection";

    /// <summary>
    /// Upper limit for WaitWhileConnecting, so a connection that hangs cannot hold up Initialize
    /// for longer than this.
    /// </summary>
    private const float ConnectionWaitSeconds = 3;

    /// <summary>The screen's log, which the flows that it hands work to write to as well.</summary>
    internal static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsScreen");

    private InventoryManager _inventoryManager = null!;
    private TextTweenManager _textTweenManager = null!;
    private LocalizationManager _localizationManager = null!;
    private PopupManager _popupManager = null!;
    private TeamsManager _teamsManager = null!;
    private IOwnProfile _playerProfileManager = null!;
    private LevelSceneManager _levelSceneManager = null!;
    private MaintenanceManager _maintenanceManager = null!;
    private LeaderboardPlayerDataBuilderProvider _dataBuilderProvider = null!;
    private DisposableBag? _messageSubscription;
    /// <summary>
    /// True from the start of a refresh until its finally block. Requests that arrive meanwhile are
    /// dropped, not queued.
    /// </summary>
    private bool _refreshInAction;
    /// <summary>
    /// The three flows exist only once Initialize has built them, so the members that forward to
    /// them need Initialize first. HoldsSwipeLock alone tolerates the gap and answers false.
    /// </summary>
    private TeamInfoFlow _info = null!;
    private TeamJoinFlow _join = null!;
    private TeamAdministration _administration = null!;

    public bool WasInLeaderboard => _info.WasInLeaderboard;

    public bool WasInProfileView => _info.WasInProfileView;

    /// <summary>How often the swipe lock is held now; for the tests of the info flow.</summary>
    public bool HoldsSwipeLock => _info?.HoldsSwipeLock == true;

    /// <summary>
    /// Only stores the services. Initialize hands them on to the runner and the flows, so this has
    /// to be called before it.
    /// </summary>
    public void Inject(
        PopupManager popupManager,
        TextTweenManager textTweenManager,
        LocalizationManager localizationManager,
        TeamsManager teamsManager,
        InventoryManager inventoryManager,
        IOwnProfile playerProfileManager,
        LevelSceneManager levelSceneManager,
        MaintenanceManager maintenanceManager,
        LeaderboardPlayerDataBuilderProvider dataBuilderProvider)
    {
        (_popupManager, _textTweenManager, _localizationManager, _teamsManager) = (popupManager, textTweenManager, localizationManager, teamsManager);
        (_inventoryManager, _playerProfileManager, _levelSceneManager) = (inventoryManager, playerProfileManager, levelSceneManager);
        (_maintenanceManager, _dataBuilderProvider) = (maintenanceManager, dataBuilderProvider);
    }

    public override async Task Initialize(TeamsScreenView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);

        // One runner serves all three flows, so they share the same spinner, notices and name
        // question.
        var runner = new TeamOperationRunner(
            view, _teamsManager, _popupManager, _textTweenManager, _maintenanceManager, _playerProfileManager, DisposeToken);
        // Built before the other two flows, which both take it. RefreshView goes in as a callback,
        // so a refresh that a flow asks for passes the same one-at-a-time guard.
        _info = new TeamInfoFlow(
            view, _teamsManager, _popupManager, _textTweenManager, _maintenanceManager, _dataBuilderProvider, runner, RefreshView, DisposeToken);
        _join = new TeamJoinFlow(view, _teamsManager, _popupManager, _textTweenManager, _levelSceneManager, runner, _info, DisposeToken);
        _administration = new TeamAdministration(view, _teamsManager, _popupManager, _inventoryManager, runner, _info, RefreshView, DisposeToken);

        // The view hands these handlers on to its panels when it initialises, so they must be in place first.
        view.CreateTeamTabButtonClicked += () => OnCreateTeamTabButtonClicked().Forget();
        view.SearchTeamTabButtonClicked += () => OnSearchTeamTabButtonClicked().Forget();
        view.JoinTeamTabButtonClicked += () => OnJoinTeamTabButtonClicked().Forget();
        view.CloseButtonClicked += () => _info.OnCloseButtonClicked().Forget();
        view.BadgeIconButtonClicked += metaData => _administration.OnBadgeIconButtonClicked(metaData).Forget();
        view.BadgeColorButtonClicked += metaData => _administration.OnBadgeColorButtonClicked(metaData).Forget();
        view.CreateTeamButtonClicked += () => _administration.OnCreateTeamButtonClicked().Forget();
        view.TeamInfoButtonClicked += () => _info.OnTeamInfoButtonClicked().Forget();
        view.LeaveButtonClicked += () => _administration.OnLeaveButtonClicked().Forget();
        view.JoinButtonClicked += team => _join.OnJoinButtonClicked(team).Forget();
        view.EditButtonClicked += () => _administration.OnEditButtonClicked().Forget();
        view.KeyboardActive += isActive => KeyboardActive(isActive).Forget();
        view.PromoteButtonClicked += member => _administration.OnPromoteButtonClicked(member).Forget();
        view.DemoteButtonClicked += member => _administration.OnDemoteButtonClicked(member).Forget();
        view.KickButtonClicked += member => _administration.OnKickButtonClicked(member).Forget();
        view.ExecuteTeamSearch += name => _join.ExecuteTeamSearch(name).Forget();
        view.ExecuteJoinSearch += () => _join.ExecuteTeamSuggest().Forget();
        view.TeamItemViewClicked += team => _join.OnTeamItemViewClicked(team).Forget();

        // Without a collection yet, the view starts from an empty one.
        await view.Initialize(_teamsManager.TeamsCollection ?? new TeamsCollection(), cancellationToken);

        // Subscribed only now, since the handlers reach into the view and the info flow, and both
        // must be ready when a message arrives.
        _messageSubscription = new DisposableBag();
        _messageSubscription.Add(Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged));
        _messageSubscription.Add(Broker.Subscribe<ActiveLevelChanged>(OnActiveLevelChanged));
        _messageSubscription.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsUpdated));
        _messageSubscription.Add(Broker.Subscribe<ChatHistoryCleaned>(OnChatHistoryCleaned));
        _messageSubscription.Add(Broker.Subscribe<TeamInfoViewRequest>(OnTeamInfoViewRequest));

        // The loading area stands in while the connection is awaited; the refresh below replaces
        // it with the fitting one.
        await view.InitializeLoadingArea(cancellationToken);
        await WaitWhileConnecting(cancellationToken);
        // Not awaited: Initialize completes while the first area may still be on its way.
        RefreshView(cancellationToken).Forget();
    }

    /// <summary>Shows the area that fits the player's state now. A refresh asked for while one runs is dropped.</summary>
    public async Task RefreshView(CancellationToken ct)
    {
        // There is no await between this check and setting the flag, so two calls on the same
        // thread cannot both get through.
        if (_refreshInAction)
        {
            Logger.Debug("Cancelling refresh - view since already in action");
            return;
        }

        if (DisposeTokenSource is null)
        {
            Logger.Warn("TempLog#230224 - 0 - DisposeTokenSource is null");
            return;
        }

        // Set after the early returns, so only a call that reaches the try block, and thus its
        // finally, ever holds the flag.
        _refreshInAction = true;
        // Tells the finally block whether the area choice was reached. If the wait for the
        // connection fails, the swipe lock stays as it was.
        var pastConnection = false;
        try
        {
            if (_teamsManager.IsConnecting())
            {
                // The wrapper is used directly because TeamOperationRunner.Run refuses at once
                // when there is no connection, and here the connection is the very thing awaited.
                using var wait = new TeamAsyncUIOperation(View.LoadingSpinner, _popupManager, Logger, WaitWhileConnecting(DisposeToken), DisposeToken);
                try
                {
                    // The result is not used: whether or not the connection came in time,
                    // ChooseArea looks at the state afresh.
                    await wait.RunOperation();
                }
                catch (Exception exception) when (exception is not OperationCanceledException)
                {
                    // Cancellation is not caught here and ends the whole refresh. Other failures
                    // are logged and leave the area as it is; the finally block still clears the
                    // flag.
                    Logger.Warn($"TempLog#230224 Failed to wait for connection to be established: {exception.Message}");
                    return;
                }
            }

            // Set before the call, so the swipe lock is released even when ChooseArea throws or is
            // cancelled.
            pastConnection = true;
            await ChooseArea(ct);
        }
        finally
        {
            _refreshInAction = false;
            if (pastConnection)
            {
                // The refresh may end after long waits, so each link to the menu is checked before
                // the lock is touched.
                if (View?.MainSceneController?.MainSceneUIController?.MetaScreenGroup is not null)
                {
                    SetSwipeInteraction(true);
                }
                else
                {
                    Logger.Warn($"TempLog#230224 - 5. Is View Null:{View is null}");
                }
            }
        }
    }

    /// <summary>The analytics attributes of a team.</summary>
    public static Dictionary<string, string> GetAttributesFromTeam(Clan team) => new()
    {
        [EventAttributeConstants.TeamUniqID] = team.Id ?? "",
        [EventAttributeConstants.TeamName] = team.Name ?? "",
        [EventAttributeConstants.TeamMemberCount] = team.MembershipCount.ToString(CultureInfo.InvariantCulture),
        [EventAttributeConstants.TeamType] = team.PrivacySettings.ToString(),
        [EventAttributeConstants.TeamRequiredLevel] =
            new TeamsMetaData(team.Metadata ?? new Dictionary<string, string?>()).RequiredLevel.ToString(CultureInfo.InvariantCulture),
        ["teamScore"] = team.Metadata?.GetValueOrDefault("teamScore") ?? "?",
        [EventAttributeConstants.TeamCountry] = team.Region ?? "",
    };

    public void OnTeamInfoViewRequest(TeamInfoViewRequest request) => _info.OnTeamInfoViewRequest(request);

    public Task OpenTeamInfo(TeamInfoViewRequest request) => _info.OpenTeamInfo(request);

    public Task OpenMyTeamInfo() => _info.OpenMyTeamInfo();

    /// <summary>Fetches a team and shows its info, holding the swipe lock while it is up.</summary>
    public Task InitializeTeamInfoAreaWithId(string? teamId, TeamInfoViewRequestSource source) =>
        _info.InitializeTeamInfoAreaWithId(teamId, source);

    public void ReturnToProfile() => _info.ReturnToProfile();

    /// <summary>False holds the swipe lock, once however often it is asked; true lets it go.</summary>
    public void SetSwipeInteraction(bool isActive) => _info.SetSwipeInteraction(isActive);

    /// <summary>
    /// Messages are cut off first, so none reaches a disposed view; the base class comes last. A
    /// second call returns at once, and the null checks cover a screen that was never initialised.
    /// </summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _messageSubscription?.Dispose();
        View?.Dispose();
        base.Dispose();
    }

    protected override void OnBecameVisible()
    {
        base.OnBecameVisible();
        _teamsManager.MarkTeamVisible(true);
    }

    protected override void OnBecameInvisible()
    {
        base.OnBecameInvisible();
        Logger.Debug("OnBecameInVisible");
        AnalyticsManager.SendAction("ClickTeamsBottomHudIcon");
        _teamsManager.MarkTeamVisible(false);
        // Before the data is ready, or below the unlock level, there is nothing to renew on
        // leaving the tab.
        if (!_teamsManager.IsReady() || !_teamsManager.IsUnlocked())
        {
            return;
        }

        // A player without a team gets new random values in the creation area each time they leave
        // the tab, and the search area is renewed as well.
        if (!_teamsManager.IsInTeam)
        {
            View.CreationArea.RandomizeMetaData();
            View.CreationArea.Refresh(DisposeToken).Forget();
            View.SearchArea.Refresh(DisposeToken).Forget();
        }

        RefreshView(DisposeToken).Forget();
    }

    /// <summary>
    /// The first condition that holds wins, in the order locked, not connected, content not
    /// fetched, no team, in a team. A locked player who is also offline therefore gets the info
    /// view, not the offline state. As the view can be disposed during an await, it is checked
    /// again after the waits.
    /// </summary>
    private async Task ChooseArea(CancellationToken ct)
    {
        if (View is null || View.IsDisposed)
        {
            Logger.Warn($"TempLog#230224 - 1 - Is View Null:{View is null}");
            return;
        }

        View.InfoArea.SetVisitActive(false);
        View.MyTeamView.MoveKeyboardDown(ct).Forget();
        // Read before the first await and compared at the end. If it is 4 here and 5 after the
        // waits, the player opened a team's info meanwhile; reading it later would miss that.
        var infoOpenings = View.InfoOpenings;
        await Wait.Frames(2, ct);
        Logger.Debug($"Not connected:{!_teamsManager.IsConnected()}, not notFetchedData:{!_teamsManager.IsContentFetched}");
        // Unlike WaitWhileConnecting this has no time limit, only the token ends it. Until then
        // RefreshView keeps its flag and drops further requests.
        await Wait.Until(_teamsManager.IsReady, ct);
        if (View.IsDisposed)
        {
            Logger.Warn("TempLog#230224 - 2");
            return;
        }

        if (!_teamsManager.IsUnlocked())
        {
            Logger.Debug("Setting to info view");
            await View.InitializeInfoViewArea(ct);
            return;
        }

        if (!_teamsManager.IsConnected())
        {
            // Maintenance and a lost connection both mean not connected; this only picks which of
            // the two states is shown.
            if (_maintenanceManager.IsMaintenanceEnabled)
            {
                Logger.Debug("Setting to maintenance mode");
                await View.InitializeMaintenanceState(ct);
            }
            else
            {
                Logger.Debug("Setting to offline mode");
                await View.InitializeOfflineState(ct);
            }

            return;
        }

        // The refresh ends at the loading area and does not wait for the content. A later refresh,
        // such as the one from OnTeamsUpdated, has to replace it.
        if (!_teamsManager.IsContentFetched)
        {
            Logger.Debug("Setting to loading mode");
            await View.InitializeLoadingArea(ct);
            return;
        }

        if (View.IsDisposed)
        {
            Logger.Warn("TempLog#230224 - 3");
            return;
        }

        if (!_teamsManager.IsInTeam)
        {
            Logger.Debug("Setting to join view");
            await View.InitializeJoinArea(ct);
            if (View.IsDisposed)
            {
                Logger.Warn("TempLog#230224 - 4");
            }
            else
            {
                // Without a team no chat applies, so messages left from an earlier one are removed
                // once the join area is up.
                View.ClearChatHistory();
            }

            return;
        }

        // A team's info that the player opened while this refresh waited is newer than the refresh: it stays in front.
        if (WasInProfileView || View.InfoOpenings != infoOpenings)
        {
            return;
        }

        Logger.Debug("Setting to team view");
        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, ct);
    }

    private async Task WaitWhileConnecting(CancellationToken token)
    {
        // At time 10 the deadline is 13. The wait ends normally both when connecting stops and
        // when the deadline passes, so callers must check the connection themselves.
        var due = Time.Now + ConnectionWaitSeconds;
        await Wait.Until(() => !_teamsManager.IsConnecting() || Time.Now >= due, token);
    }

    private async Task OnJoinTeamTabButtonClicked()
    {
        AnalyticsManager.SendAction("OpenJoinTab");
        await View.InitializeJoinArea(DisposeToken);
    }

    private async Task OnSearchTeamTabButtonClicked()
    {
        AnalyticsManager.SendAction("OpenSearchTab");
        // Started without awaiting, so the tab opens at once and does not wait for the refresh to
        // finish.
        View.SearchArea.Refresh(DisposeToken).Forget();
        await View.InitializeSearchArea(DisposeToken);
    }

    private async Task OnCreateTeamTabButtonClicked()
    {
        AnalyticsManager.SendAction("OpenCreateTab");
        View.CreationArea.Refresh(DisposeToken).Forget();
        await View.InitializeCreationArea(DisposeToken);
    }

    private Task KeyboardActive(bool isActive) => Task.CompletedTask;

    private void OnConnectionStatusChanged(ConnectionStatusChanged message) => RefreshView(DisposeToken).Forget();

    private void OnActiveLevelChanged(ActiveLevelChanged message) => RefreshView(DisposeToken).Forget();

    private void OnTeamsUpdated(TeamsUpdated message)
    {
        // Closed on every team update, whatever its type, so the edit popup does not stay open
        // over changed team data.
        _popupManager.Close(typeof(TeamEditPopup)).Forget();
        // Only joining or leaving changes whose chat is shown. Other updates keep the history and
        // just refresh the area.
        if (message.UpdateType is UpdateType.JoinedToTeam or UpdateType.LeftATeam)
        {
            View.ClearChatHistory();
        }

        RefreshView(DisposeToken).Forget();
    }

    /// <summary>
    /// Clears the messages on screen only; the area stays, so no refresh is needed.
    /// </summary>
    private void OnChatHistoryCleaned(ChatHistoryCleaned message) => View.ClearChatHistory();
}
