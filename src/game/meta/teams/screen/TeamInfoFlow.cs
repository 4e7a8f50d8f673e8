/*
 * Opens and closes the info of a team on the teams screen and remembers where the player came
 * from. Requests are sorted by source: one kind refreshes the player's own team screen, the others
 * go through OpenTeamInfo, which shows the own team from data at hand or another team first from
 * the request and then from the server. The source, the tab and the hidden profile noted on the
 * way in decide where OnCloseButtonClicked leads. One busy flag is shared by both ways of opening,
 * so a request that arrives during another is dropped.
 */
using Core.Services.Events;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The teams screen's info of a team: on request from elsewhere, for the player's own team, and for a team found in a
/// list; the swipe lock that holds the player on the screen while it is up; and the way back to where the request came
/// from when it closes.
/// </summary>
public sealed class TeamInfoFlow(
    TeamsScreenView view,
    TeamsManager teamsManager,
    PopupManager popupManager,
    TextTweenManager textTweenManager,
    MaintenanceManager maintenanceManager,
    LeaderboardPlayerDataBuilderProvider dataBuilderProvider,
    TeamOperationRunner runner,
    Func<CancellationToken, Task> refreshView,
    CancellationToken disposeToken)
{
    /// <summary>
    /// The two tab flags are noted when a fetched team is opened and used on closing, where they
    /// matter only to a player without a team.
    /// </summary>
    private bool _wasInJoinTab;
    private bool _wasInSearchTab;
    private TeamInfoViewRequestSource _fromSource = TeamInfoViewRequestSource.Other;
    /// <summary>
    /// The profile popup hidden while the info is up; ReturnToProfile shows it again and forgets
    /// it.
    /// </summary>
    private IHidingProfilePopupData? _fromProfile;
    /// <summary>
    /// Set before the first await and cleared in a finally block, so that a failed or cancelled
    /// opening does not block the next one.
    /// </summary>
    private bool _processingTeamInfoViewRequest;

    /// <summary>
    /// True for the board itself only; a profile opened from the board counts as a profile view and
    /// returns by that way.
    /// </summary>
    public bool WasInLeaderboard => _fromSource == TeamInfoViewRequestSource.Leaderboard;

    public bool WasInProfileView => IsProfileSource(_fromSource);

    /// <summary>
    /// Comparing with true turns a missing lock, when there is no main scene, into false.
    /// </summary>
    public bool HoldsSwipeLock => SwipeLock?.Contains(TeamsScreen.SwipeLockId) == true;

    private LockBin? SwipeLock => Group?.IsInputLocked;

    /// <summary>
    /// Looked up at each use and null without a main scene controller; moves between screens and
    /// lock changes then do nothing.
    /// </summary>
    private MetaScreenGroup? Group => view.MainSceneController?.MainSceneUIController.MetaScreenGroup;

    public void OnTeamInfoViewRequest(TeamInfoViewRequest request)
    {
        textTweenManager.KillAllWithTag(TeamsScreen.TextTweenTagForTeamFullOnJoin);
        switch (request.Source)
        {
            // Leads to the player's own team screen, so the team in the request is not used.
            case TeamInfoViewRequestSource.NoLives:
                OpenMyTeamInfo().Forget();
                break;
            case TeamInfoViewRequestSource.MainMenuTeamBattleIcon:
                _fromProfile = request.FromProfile;
                // Started without waiting: it runs up to its first unfinished await, then the
                // popup begins to close while the info loads.
                OpenTeamInfo(request).Forget();
                popupManager.Close(typeof(Events.TeamBattle.TeamBattleRankPopup)).Forget();
                break;
            case TeamInfoViewRequestSource.Leaderboard or TeamInfoViewRequestSource.HomePlayerProfile
                or TeamInfoViewRequestSource.LeaderboardPlayerProfile or TeamInfoViewRequestSource.TeamInfoPlayerProfile:
                _fromProfile = request.FromProfile;
                OpenTeamInfo(request).Forget();
                break;
            default:
                TeamsScreen.Logger.Warn("Unknown source for team info view request");
                break;
        }
    }

    public async Task OpenTeamInfo(TeamInfoViewRequest request)
    {
        if (_processingTeamInfoViewRequest)
        {
            return;
        }

        _processingTeamInfoViewRequest = true;
        var hint = request.HintTextTransform;
        try
        {
            if (!teamsManager.IsConnected())
            {
                // Without a node to show it at, the lost connection passes without a notice; the
                // finally block still clears the busy flag.
                if (hint is not null)
                {
                    var key = maintenanceManager.GetLocKeyBasedOnMaintenanceStatus(TeamsScreen.ConnectionNoticeKey);
                    // The notice belongs to the screen around the hint node, or to the hint node
                    // itself when no such screen is above it.
                    runner.ShowNotice(key, (Node?)hint.FindAbove<MetaScreenView>() ?? hint);
                }

                return;
            }

            // Membership is tested first, so the active team's id is read only for a player who
            // has a team.
            if (teamsManager.IsInTeam && request.TheClan.Id == teamsManager.ActiveTeam.Id)
            {
                // Stored here because this branch skips InitializeTeamInfoAreaWithId, which
                // otherwise records the source. The tab flags can stay as they are, since closing
                // brings a team member back to the team view.
                _fromSource = request.Source;
                Group?.ForceMoveByButton(MetaScreens.Teams);
                view.LoadingSpinner.Active = true;
                await ShowOwnTeamInfo(request.Source);
                return;
            }

            // First pass, with what the request already holds: no member metadata and an empty
            // board. Its task is kept so that the move to the screen can start before it finishes.
            var shown = view.InitializeTeamInfoArea(
                request.TheClan,
                teamsManager.MyMember,
                null,
                new LeaderboardResponse(),
                true,
                request.Source,
                true,
                dataBuilderProvider.CreateBuilder(),
                disposeToken);
            Group?.ForceMoveByButton(MetaScreens.Teams);
            view.LoadingSpinner.Active = true;
            // The first pass must end before the fetched data is filled in, or the two could write
            // to the same area at once.
            await shown;
            await InitializeTeamInfoAreaWithId(request.TheClan.Id, request.Source);
        }
        catch (TeamException exception)
        {
            view.LoadingSpinner.Active = false;
            // A team that no longer exists gets its own message; other errors, and an exception
            // without error details, get the general one.
            var key = exception.Error?.Error == ClanErrorType.ClanNotFound
                ? "popup.teams.not.found"
                : "popup.teams.serviceError.alreadyProcessed.message";
            runner.ShowNotice(key, hint);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            view.LoadingSpinner.Active = false;
            runner.ShowNotice("popup.teams.serviceError.alreadyProcessed.message", hint);
            TeamsScreen.Logger.Warn($"Failed to open team info view:{exception.Message}");
        }
        finally
        {
            // Also reached on cancellation, which neither catch block handles and which goes on to
            // the caller.
            _processingTeamInfoViewRequest = false;
            view.LoadingSpinner.Active = false;
        }
    }

    /// <summary>
    /// Refreshes the whole teams screen instead of filling the info area. It has no catch, so a
    /// failure reaches the caller after the spinner and the busy flag are cleared.
    /// </summary>
    public async Task OpenMyTeamInfo()
    {
        if (_processingTeamInfoViewRequest)
        {
            return;
        }

        _processingTeamInfoViewRequest = true;
        Group?.MoveByButton(MetaScreens.Teams, isUserInput: true);
        try
        {
            view.LoadingSpinner.Active = true;
            await refreshView(disposeToken);
        }
        finally
        {
            view.LoadingSpinner.Active = false;
            _processingTeamInfoViewRequest = false;
        }
    }

    /// <summary>
    /// Fetches a team and shows its info, holding the swipe lock while it is up. A failed fetch lets the lock go again,
    /// since there is no info to close.
    /// </summary>
    public async Task InitializeTeamInfoAreaWithId(string? teamId, TeamInfoViewRequestSource source)
    {
        SetSwipeInteraction(false);
        try
        {
            // The tabs are read before the first await, while they still tell where the player
            // was.
            _wasInSearchTab = view.SearchTabActive;
            _wasInJoinTab = view.JoinsTabActive;
            _fromSource = source;
            var team = await teamsManager.GetTeamById(teamId, disposeToken, false);
            var leaderboard = await teamsManager.GetTeamLeaderboard(teamId, disposeToken);
            // Needs both results above, so the fetches come first; the board may be null, and an
            // empty one is then shown below.
            await teamsManager.EnrichClanData(team, leaderboard, disposeToken);
            AnalyticsManager.SendAction("ViewRandomTeam", TeamsScreen.GetAttributesFromTeam(team));
            await view.InitializeTeamInfoArea(
                team,
                teamsManager.MyMember,
                teamsManager.GetTeamMembersMetadata(teamId),
                leaderboard ?? new LeaderboardResponse(),
                true,
                source,
                false,
                dataBuilderProvider.CreateBuilder(),
                disposeToken);
        }
        catch
        {
            // Catches cancellation too, and the bare throw passes the same exception on to the
            // caller.
            SetSwipeInteraction(true);
            throw;
        }
    }

    public void ReturnToProfile()
    {
        // Worked out before the source is reset below. The default covers a profile opened from
        // the home screen.
        var target = _fromSource switch
        {
            TeamInfoViewRequestSource.LeaderboardPlayerProfile => MetaScreens.Leaderboards,
            TeamInfoViewRequestSource.TeamInfoPlayerProfile => MetaScreens.Teams,
            _ => MetaScreens.Home,
        };
        _fromSource = TeamInfoViewRequestSource.Other;
        Group?.ForceMoveByButton(target);
        // The profile comes back after the move to its screen, and the reference is cleared so
        // that a later return does not show it again.
        if (_fromProfile is not null)
        {
            _fromProfile.UnHide();
            _fromProfile = null;
        }
    }

    /// <summary>False holds the swipe lock, once however often it is asked; true lets it go.</summary>
    public void SetSwipeInteraction(bool isActive)
    {
        if (SwipeLock is not { } swipeLock)
        {
            return;
        }

        if (!isActive)
        {
            // Since the id is never added twice here, a single Decrease is enough to let the lock
            // go, whichever path took it.
            if (!swipeLock.Contains(TeamsScreen.SwipeLockId))
            {
                swipeLock.Increase(TeamsScreen.SwipeLockId);
            }
        }
        else if (swipeLock.Contains(TeamsScreen.SwipeLockId))
        {
            swipeLock.Decrease(TeamsScreen.SwipeLockId);
        }
    }

    public async Task OnTeamInfoButtonClicked()
    {
        AnalyticsManager.SendAction("OpenTeamInfo", TeamsScreen.GetAttributesFromTeam(teamsManager.ActiveTeam));
        // ShowOwnTeamInfo does not touch the lock, so it is taken here and let go in
        // OnCloseButtonClicked.
        SetSwipeInteraction(false);
        await ShowOwnTeamInfo(TeamInfoViewRequestSource.Other);
    }

    /// <summary>
    /// Lets the swipe lock go first, then picks the way back: a profile, the leaderboard, the
    /// player's team view, or the tab noted on opening. For example, a player without a team who
    /// opened one from the search list gets the search area again.
    /// </summary>
    public async Task OnCloseButtonClicked()
    {
        SetSwipeInteraction(true);
        view.InfoArea.SetVisitActive(false);
        var bar = view.MainSceneController?.MainSceneUIController.BottomHudController;
        if (WasInProfileView)
        {
            bar?.InstantShow(disposeToken).Forget();
            // The teams screen is refreshed in the background, so the player need not wait for it
            // to get back to the profile.
            refreshView(disposeToken).Forget();
            ReturnToProfile();
            return;
        }

        if (WasInLeaderboard)
        {
            // Reset so that the next close is not taken for a return to the leaderboard.
            _fromSource = TeamInfoViewRequestSource.Other;
            Group?.ForceMoveByButton(MetaScreens.Leaderboards);
            bar?.InstantShow(disposeToken).Forget();
            refreshView(disposeToken).Forget();
            return;
        }

        if (teamsManager.IsInTeam)
        {
            await view.InitializeTeamViewArea(teamsManager.ActiveTeam, teamsManager.ActiveTeamMetaData, disposeToken);
        }
        else if (_wasInSearchTab)
        {
            // Cleared on use, so that an old visit does not steer a later close.
            _wasInSearchTab = false;
            await view.InitializeSearchArea(disposeToken);
        }
        else if (_wasInJoinTab)
        {
            _wasInJoinTab = false;
            await view.InitializeJoinArea(disposeToken);
        }
    }

    /// <summary>
    /// These sources return through ReturnToProfile; a new profile source must be added here and,
    /// unless it leads home, to the switch there.
    /// </summary>
    private static bool IsProfileSource(TeamInfoViewRequestSource source) => source is TeamInfoViewRequestSource.HomePlayerProfile
        or TeamInfoViewRequestSource.LeaderboardPlayerProfile or TeamInfoViewRequestSource.TeamInfoPlayerProfile;

    /// <summary>The board of the player's team as last fetched, or fetched now when there is none yet.</summary>
    private async Task<LeaderboardResponse> OwnTeamLeaderboard() =>
        teamsManager.ActiveTeamLeaderboard
        ?? (teamsManager.IsConnected() ? await teamsManager.GetTeamLeaderboard(teamsManager.ActiveTeam.Id, disposeToken) : null)
        ?? new LeaderboardResponse();

    /// <summary>The player's own team in the info area, with its members' cached profiles and board.</summary>
    private async Task ShowOwnTeamInfo(TeamInfoViewRequestSource source) => await view.InitializeTeamInfoArea(
        teamsManager.ActiveTeam,
        teamsManager.MyMember,
        teamsManager.GetTeamMembersMetadata(teamsManager.ActiveTeam.Id),
        await OwnTeamLeaderboard(),
        false,
        source,
        false,
        dataBuilderProvider.CreateBuilder(),
        disposeToken);
}
