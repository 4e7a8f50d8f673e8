/*
 * Opens team info when another part of the game asks for it and takes the player back when the
 * info is closed. OnTeamInfoViewRequest sorts requests by source and starts either OpenTeamInfo or
 * OpenMyTeamInfo; these two share one busy flag, so a request that comes while another runs is
 * dropped. A foreign team is shown from the request first and again once
 * InitializeTeamInfoAreaWithId has fetched it. The source, the hidden profile and the tab that was
 * live are remembered on the way in, and OnCloseButtonClicked and ReturnToProfile use them up on
 * the way out.
 */
using Core.Services.Events;
using Kelbrine.Economy;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>A team's info on request, the player's own team's info, and the way back to where the request came from.</summary>
public sealed partial class TeamsScreen
{
    private MetaScreenGroup? Group => View.MainSceneController?.MainSceneUIController.MetaScreenGroup;

    public void OnTeamInfoViewRequest(TeamInfoViewRequest request)
    {
        // A notice left from an earlier join attempt would otherwise stay over the info that opens
        // now.
        _textTweenManager.KillAllWithTag(TextTweenTagForTeamFullOnJoin);
        switch (request.Source)
        {
            case TeamInfoViewRequestSource.NoLives:
                // The request's own team plays no part here: the player's team screen is
                // refreshed, whatever area that leads to.
                OpenMyTeamInfo().Forget();
                break;
            case TeamInfoViewRequestSource.MainMenuTeamBattleIcon:
                // Kept so that ReturnToProfile can unhide the profile popup; null when the request
                // came from no profile.
                _fromProfile = request.FromProfile;
                OpenTeamInfo(request).Forget();
                _popupManager.Close(typeof(Events.TeamBattle.TeamBattleRankPopup)).Forget();
                break;
            case TeamInfoViewRequestSource.Leaderboard or TeamInfoViewRequestSource.HomePlayerProfile
                or TeamInfoViewRequestSource.LeaderboardPlayerProfile or TeamInfoViewRequestSource.TeamInfoPlayerProfile:
                _fromProfile = request.FromProfile;
                OpenTeamInfo(request).Forget();
                break;
            default:
                Logger.Warn("Unknown source for team info view request");
                break;
        }
    }

    public async Task OpenTeamInfo(TeamInfoViewRequest request)
    {
        // Tested before the try block, so a dropped call does not run the finally below and cannot
        // clear the flag of the call that is still running.
        if (_processingTeamInfoViewRequest)
        {
            return;
        }

        _processingTeamInfoViewRequest = true;
        var hint = request.HintTextTransform;
        try
        {
            if (!_teamsManager.IsConnected())
            {
                if (hint is not null)
                {
                    // The maintenance manager gets the usual connection text and answers with the
                    // key to show, so a planned outage can be told from a lost connection.
                    var key = _maintenanceManager.GetLocKeyBasedOnMaintenanceStatus(ConnectionNoticeKey);
                    // The notice hangs on the menu screen around the tapped node, or on that node
                    // when no such screen encloses it. Without a hint there is nowhere to put it
                    // and the request ends silently.
                    ShowNotice(key, (Node?)hint.FindAbove<MetaScreenView>() ?? hint);
                }

                return;
            }

            // The player's own team is already held by the manager, so it is not fetched by id.
            if (_teamsManager.IsInTeam && request.TheClan.Id == _teamsManager.ActiveTeam.Id)
            {
                // Set by hand because this branch skips InitializeTeamInfoAreaWithId, which
                // records the source for foreign teams.
                _fromSource = request.Source;
                Group?.ForceMoveByButton(MetaScreens.Teams);
                View.LoadingSpinner.Active = true;
                await ShowOwnTeamInfo(request.Source);
                return;
            }

            // First pass, with the team as the request carries it, no member data, an empty board
            // and the join button hidden. The call switches the area before its first wait, so the
            // menu moves to a screen that already shows the info. The task is awaited only after
            // the move.
            var shown = View.InitializeTeamInfoArea(
                request.TheClan,
                _teamsManager.MyMember,
                null,
                new LeaderboardResponse(),
                true,
                request.Source,
                true,
                _dataBuilderProvider.CreateBuilder(),
                DisposeToken);
            Group?.ForceMoveByButton(MetaScreens.Teams);
            View.LoadingSpinner.Active = true;
            await shown;
            // Second pass, with the fetched team, its members and its board; hideJoin is false
            // this time.
            await InitializeTeamInfoAreaWithId(request.TheClan.Id, request.Source);
        }
        catch (TeamException exception)
        {
            View.LoadingSpinner.Active = false;
            // Only ClanNotFound gets its own text. A different error, or an exception that carries
            // no error at all, compares as false and gets the general one.
            var key = exception.Error?.Error == ClanErrorType.ClanNotFound
                ? "popup.teams.not.found"
                : "popup.teams.serviceError.alreadyProcessed.message";
            ShowNotice(key, hint);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            // Cancellation passes through this catch to the caller, while the finally below still
            // clears the flag and the spinner.
            View.LoadingSpinner.Active = false;
            ShowNotice("popup.teams.serviceError.alreadyProcessed.message", hint);
            Logger.Warn($"Failed to open team info view:{exception.Message}");
        }
        finally
        {
            _processingTeamInfoViewRequest = false;
            View.LoadingSpinner.Active = false;
        }
    }

    /// <summary>
    /// Moves to the teams screen and lets RefreshView pick the area. Failures are not caught here,
    /// but the flag and the spinner are reset before they reach the caller.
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
            View.LoadingSpinner.Active = true;
            await RefreshView(DisposeToken);
        }
        finally
        {
            View.LoadingSpinner.Active = false;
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
            // Read before the info replaces the tab, since both values tell whether a panel is
            // live now. OnCloseButtonClicked needs them to reopen the right tab.
            _wasInSearchTab = View.SearchTabActive;
            _wasInJoinTab = View.JoinsTabActive;
            _fromSource = source;
            // The order matters: EnrichClanData takes both the team and its board, so both must
            // have arrived.
            var team = await _teamsManager.GetTeamById(teamId, DisposeToken, false);
            var leaderboard = await _teamsManager.GetTeamLeaderboard(teamId, DisposeToken);
            await _teamsManager.EnrichClanData(team, leaderboard, DisposeToken);
            AnalyticsManager.SendAction("ViewRandomTeam", GetAttributesFromTeam(team));
            await View.InitializeTeamInfoArea(
                team,
                _teamsManager.MyMember,
                _teamsManager.GetTeamMembersMetadata(teamId),
                leaderboard ?? new LeaderboardResponse(),
                true,
                source,
                false,
                _dataBuilderProvider.CreateBuilder(),
                DisposeToken);
        }
        catch
        {
            // Cancellation lands here too. The exception goes on, so that the caller can tell the
            // player.
            SetSwipeInteraction(true);
            throw;
        }
    }

    /// <summary>The board of the player's team as last fetched, or fetched now when there is none yet.</summary>
    private async Task<LeaderboardResponse> OwnTeamLeaderboard() =>
        _teamsManager.ActiveTeamLeaderboard
        ?? (_teamsManager.IsConnected() ? await _teamsManager.GetTeamLeaderboard(_teamsManager.ActiveTeam.Id, DisposeToken) : null)
        ?? new LeaderboardResponse();

    public void ReturnToProfile()
    {
        // The target is worked out before the source is reset below. A leaderboard profile leads
        // to Leaderboards, a team member's profile to Teams, and the rest to Home.
        var target = _fromSource switch
        {
            TeamInfoViewRequestSource.LeaderboardPlayerProfile => MetaScreens.Leaderboards,
            TeamInfoViewRequestSource.TeamInfoPlayerProfile => MetaScreens.Teams,
            _ => MetaScreens.Home,
        };
        // The source serves one return only, so a later close does not jump back to the same
        // place.
        _fromSource = TeamInfoViewRequestSource.Other;
        Group?.ForceMoveByButton(target);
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
            // Two infos opened in a row, closed once, must leave the menu free to swipe, so the
            // second request adds nothing to the lock.
            if (!swipeLock.Contains(SwipeLockId))
            {
                swipeLock.Increase(SwipeLockId);
            }
        }
        else if (swipeLock.Contains(SwipeLockId))
        {
            swipeLock.Decrease(SwipeLockId);
        }
    }

    private async Task OnTeamInfoButtonClicked()
    {
        AnalyticsManager.SendAction("OpenTeamInfo", GetAttributesFromTeam(_teamsManager.ActiveTeam));
        // Taken here because ShowOwnTeamInfo does not touch the lock; OnCloseButtonClicked lets it
        // go.
        SetSwipeInteraction(false);
        await ShowOwnTeamInfo(TeamInfoViewRequestSource.Other);
    }

    /// <summary>The player's own team in the info area, with its members' cached profiles and board.</summary>
    private async Task ShowOwnTeamInfo(TeamInfoViewRequestSource source) => await View.InitializeTeamInfoArea(
        _teamsManager.ActiveTeam,
        _teamsManager.MyMember,
        _teamsManager.GetTeamMembersMetadata(_teamsManager.ActiveTeam.Id),
        await OwnTeamLeaderboard(),
        false,
        source,
        false,
        _dataBuilderProvider.CreateBuilder(),
        DisposeToken);

    /// <summary>
    /// Tries the ways back in order: profile, leaderboard, the player's team, then the tab that was
    /// live before.
    /// </summary>
    private async Task OnCloseButtonClicked()
    {
        SetSwipeInteraction(true);
        View.InfoArea.SetVisitActive(false);
        var bar = View.MainSceneController?.MainSceneUIController.BottomHudController;
        if (WasInProfileView)
        {
            bar?.InstantShow(DisposeToken).Forget();
            RefreshView(DisposeToken).Forget();
            ReturnToProfile();
            return;
        }

        if (WasInLeaderboard)
        {
            // The leaderboard branch resets the source itself; the profile branch leaves that to
            // ReturnToProfile.
            _fromSource = TeamInfoViewRequestSource.Other;
            Group?.ForceMoveByButton(MetaScreens.Leaderboards);
            bar?.InstantShow(DisposeToken).Forget();
            RefreshView(DisposeToken).Forget();
            return;
        }

        // Membership wins over a remembered tab, as search and join are for players without a
        // team.
        if (_teamsManager.IsInTeam)
        {
            await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
        }
        else if (_wasInSearchTab)
        {
            // Cleared as it is used, so that it does not steer a later close.
            _wasInSearchTab = false;
            await View.InitializeSearchArea(DisposeToken);
        }
        else if (_wasInJoinTab)
        {
            _wasInJoinTab = false;
            await View.InitializeJoinArea(DisposeToken);
        }
    }
}
