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
/// The presenter of the teams screen. It picks the area that fits the player's state, switches the tabs, answers
/// requests for a team's info, and runs the team operations that the panels ask for, each behind a spinner that turns a
/// refusal into its message.
/// </summary>
public sealed partial class TeamsScreen : MetaScreen<TeamsScreenView, TeamsScreenData>
{
    public const string TextTweenTagForTeamFullOnJoin = "TeamsScreen.OnJoin";
    public const string SwipeLockId = "TeamScreen";
    public const string NameCheckLockKey = "TeamNameCheck";
    public const string CreateTeamReason = "CreateTeam";
    public const string ShopActionSource = "TeamsScreen.Creation";

    private const float ConnectionWaitSeconds = 3;
    private const int NoticeSortingOrder = 100;
    private const int NoticeWidth = 380;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsScreen");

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
    private bool _refreshInAction;
    private bool _wasInJoinTab;
    private bool _wasInSearchTab;
    private TeamInfoViewRequestSource _fromSource = TeamInfoViewRequestSource.Other;
    private IHidingProfilePopupData? _fromProfile;
    private bool _processingTeamInfoViewRequest;

    public bool WasInLeaderboard => _fromSource == TeamInfoViewRequestSource.Leaderboard;

    public bool WasInProfileView => IsProfileSource(_fromSource);

    /// <summary>How often the swipe lock is held now; for the tests of the info flow.</summary>
    public bool HoldsSwipeLock => SwipeLock?.Contains(SwipeLockId) == true;

    private LockBin? SwipeLock => View.MainSceneController?.MainSceneUIController.MetaScreenGroup.IsInputLocked;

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

        // The view hands these handlers on to its panels when it initialises, so they must be in place first.
        view.CreateTeamTabButtonClicked += () => OnCreateTeamTabButtonClicked().Forget();
        view.SearchTeamTabButtonClicked += () => OnSearchTeamTabButtonClicked().Forget();
        view.JoinTeamTabButtonClicked += () => OnJoinTeamTabButtonClicked().Forget();
        view.CloseButtonClicked += () => OnCloseButtonClicked().Forget();
        view.BadgeIconButtonClicked += metaData => OnBadgeIconButtonClicked(metaData).Forget();
        view.BadgeColorButtonClicked += metaData => OnBadgeColorButtonClicked(metaData).Forget();
        view.CreateTeamButtonClicked += () => OnCreateTeamButtonClicked().Forget();
        view.TeamInfoButtonClicked += () => OnTeamInfoButtonClicked().Forget();
        view.LeaveButtonClicked += () => OnLeaveButtonClicked().Forget();
        view.JoinButtonClicked += team => OnJoinButtonClicked(team).Forget();
        view.EditButtonClicked += () => OnEditButtonClicked().Forget();
        view.KeyboardActive += isActive => KeyboardActive(isActive).Forget();
        view.PromoteButtonClicked += member => OnPromoteButtonClicked(member).Forget();
        view.DemoteButtonClicked += member => OnDemoteButtonClicked(member).Forget();
        view.KickButtonClicked += member => OnKickButtonClicked(member).Forget();
        view.ExecuteTeamSearch += name => ExecuteTeamSearch(name).Forget();
        view.ExecuteJoinSearch += () => ExecuteTeamSuggest().Forget();
        view.TeamItemViewClicked += team => OnTeamItemViewClicked(team).Forget();

        await view.Initialize(_teamsManager.TeamsCollection ?? new TeamsCollection(), cancellationToken);

        _messageSubscription = new DisposableBag();
        _messageSubscription.Add(Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged));
        _messageSubscription.Add(Broker.Subscribe<ActiveLevelChanged>(OnActiveLevelChanged));
        _messageSubscription.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsUpdated));
        _messageSubscription.Add(Broker.Subscribe<ChatHistoryCleaned>(OnChatHistoryCleaned));
        _messageSubscription.Add(Broker.Subscribe<TeamInfoViewRequest>(OnTeamInfoViewRequest));

        await view.InitializeLoadingArea(cancellationToken);
        await WaitWhileConnecting(cancellationToken);
        RefreshView(cancellationToken).Forget();
    }

    /// <summary>Shows the area that fits the player's state now. A refresh asked for while one runs is dropped.</summary>
    public async Task RefreshView(CancellationToken ct)
    {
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

        _refreshInAction = true;
        var pastConnection = false;
        try
        {
            if (_teamsManager.IsConnecting())
            {
                using var wait = new TeamAsyncUIOperation(View.LoadingSpinner, _popupManager, Logger, WaitWhileConnecting(DisposeToken), DisposeToken);
                try
                {
                    await wait.RunOperation();
                }
                catch (Exception exception) when (exception is not OperationCanceledException)
                {
                    Logger.Warn($"TempLog#230224 Failed to wait for connection to be established: {exception.Message}");
                    return;
                }
            }

            pastConnection = true;
            await ChooseArea(ct);
        }
        finally
        {
            _refreshInAction = false;
            if (pastConnection)
            {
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
        if (!_teamsManager.IsReady() || !_teamsManager.IsUnlocked())
        {
            return;
        }

        if (!_teamsManager.IsInTeam)
        {
            View.CreationArea.RandomizeMetaData();
            View.CreationArea.Refresh(DisposeToken).Forget();
            View.SearchArea.Refresh(DisposeToken).Forget();
        }

        RefreshView(DisposeToken).Forget();
    }

    private static bool IsProfileSource(TeamInfoViewRequestSource source) => source is TeamInfoViewRequestSource.HomePlayerProfile
        or TeamInfoViewRequestSource.LeaderboardPlayerProfile or TeamInfoViewRequestSource.TeamInfoPlayerProfile;

    private async Task ChooseArea(CancellationToken ct)
    {
        if (View is null || View.IsDisposed)
        {
            Logger.Warn($"TempLog#230224 - 1 - Is View Null:{View is null}");
            return;
        }

        View.InfoArea.SetVisitActive(false);
        View.MyTeamView.MoveKeyboardDown(ct).Forget();
        var infoOpenings = View.InfoOpenings;
        await Wait.Frames(2, ct);
        Logger.Debug($"Not connected:{!_teamsManager.IsConnected()}, not notFetchedData:{!_teamsManager.IsContentFetched}");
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
        _popupManager.Close(typeof(TeamEditPopup)).Forget();
        if (message.UpdateType is UpdateType.JoinedToTeam or UpdateType.LeftATeam)
        {
            View.ClearChatHistory();
        }

        RefreshView(DisposeToken).Forget();
    }

    private void OnChatHistoryCleaned(ChatHistoryCleaned message) => View.ClearChatHistory();

    /// <summary>Runs an operation behind the spinner; false when it was refused, which the wrapper has already told.</summary>
    private async Task<bool> RunTeamOperation(Func<Task> operation, Node? loadingView = null)
    {
        if (!_teamsManager.IsConnected())
        {
            ShowNotice(_maintenanceManager.GetLocKeyBasedOnMaintenanceStatus("check.your.connection"), View.NoticeAnchor);
            return false;
        }

        var task = operation();
        using var wrapper = new TeamAsyncUIOperation(loadingView ?? View.LoadingSpinner, _popupManager, Logger, task, DisposeToken);
        return await wrapper.RunOperation();
    }

    private void ShowNotice(string key, Node? anchor, string? tag = null, params object?[] tokens)
    {
        if (anchor is not null)
        {
            _textTweenManager.ShowText(Localizer.Localize(key, tokens).Text, anchor, Vector2.Zero, false, NoticeSortingOrder, NoticeWidth, tag)
                .Forget();
        }
    }
}
