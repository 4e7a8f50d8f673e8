using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>How a player finds a team on the teams screen and joins it: the search by name, the suggestions, a listed team's info, and the join.</summary>
public sealed class TeamJoinFlow(
    TeamsScreenView view,
    TeamsManager teamsManager,
    PopupManager popupManager,
    TextTweenManager textTweenManager,
    LevelSceneManager levelSceneManager,
    TeamOperationRunner runner,
    TeamInfoFlow info,
    CancellationToken disposeToken)
{
    public Task ExecuteTeamSearch(string teamName) => runner.Run(() => SearchTeams(new ClanQuery(teamName, 0)));

    public Task ExecuteTeamSuggest() => runner.Run(FetchSuggestedTeamsToJoin);

    public Task OnTeamItemViewClicked(ClanSummary team) =>
        runner.Run(() => info.InitializeTeamInfoAreaWithId(team.ClanID, TeamInfoViewRequestSource.Other));

    public async Task OnJoinButtonClicked(Clan team)
    {
        var metaData = new TeamsMetaData(team.Metadata ?? new Dictionary<string, string?>());
        textTweenManager.KillAllWithTag(TeamsScreen.TextTweenTagForTeamFullOnJoin);
        if (!teamsManager.IsUnlocked())
        {
            Notice("popup.teams.unlock.condition.title.astexttween", teamsManager.GetUnlockLevel());
            return;
        }

        if (metaData.RequiredLevel > levelSceneManager.GetActiveLevel())
        {
            Notice("popup.teams.join.requirementnotmet", metaData.RequiredLevel);
            return;
        }

        if (team.MaxMembers == team.MembershipCount)
        {
            Notice("popup.teams.join.full");
            return;
        }

        if (!await runner.PassPlayerNameGate())
        {
            return;
        }

        view.InfoArea.SetVisitActive(false);
        if (!await runner.Run(() => JoinTeam(team)))
        {
            view.InfoArea.SetVisitActive(true);
            if (info.WasInLeaderboard)
            {
                view.MainSceneController?.MainSceneUIController.MetaScreenGroup.MoveByButton(MetaScreens.Leaderboards, isUserInput: false);
            }
        }
    }

    private async Task SearchTeams(ClanQuery query)
    {
        try
        {
            var teams = await teamsManager.SearchTeams(query, disposeToken);
            AnalyticsManager.SendAction("SearchTeam", EventAttributeConstants.CountOfTeamsListed, teams.Count);
            await view.FillTeamSearch(teams, disposeToken);
        }
        catch (TeamException)
        {
            // A failed search leaves the button usable for the next try.
            view.SearchArea.SearchButton.Interactable = true;
            throw;
        }
    }

    private async Task FetchSuggestedTeamsToJoin()
    {
        try
        {
            var level = levelSceneManager.GetActiveLevel();
            var teams = await teamsManager.SuggestTeams(level, disposeToken);
            disposeToken.ThrowIfCancellationRequested();
            if (view is { IsDisposed: false } && teams is not null)
            {
                view.FillJoinSearch(teams, disposeToken).Forget();
            }
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            TeamsScreen.Logger.Warn("Failed to fetch suggested teams to join.");
        }
    }

    private async Task JoinTeam(Clan team)
    {
        var currentTeamLeft = false;
        if (teamsManager.IsInTeam && teamsManager.ActiveTeam.Id != team.Id)
        {
            var answer = new TaskCompletionSource<bool>();
            await popupManager.Open(
                new MiniConfirmationPopupData(
                    Localizer.Localize("are.you.sure").Text,
                    Localizer.Localize("teams.popup.leave.to.join", Markup.Escape(teamsManager.ActiveTeam.Name ?? ""), Markup.Escape(team.Name ?? "")).Text,
                    Localizer.Localize("continue").Text,
                    Localizer.Localize("cancel").Text,
                    () => answer.TrySetResult(true),
                    () => answer.TrySetResult(false)),
                PopupShowActions.HideAll,
                disposeToken);
            if (!await answer.Task.WaitAsync(disposeToken))
            {
                throw new TeamException(
                    team, new ClanError(ClanErrorType.AlreadyMember, "User has a membership to other clan and cancelled leaving"), false);
            }

            await teamsManager.LeaveTeam(disposeToken);
            currentTeamLeft = true;
        }

        AnalyticsManager.SendAction("JoinTeams", TeamsScreen.GetAttributesFromTeam(team));
        JoinClanResult result;
        try
        {
            result = await teamsManager.JoinTeam(team.Id, TeamMembershipLevel.Member, string.Empty, disposeToken);
        }
        catch
        {
            if (currentTeamLeft)
            {
                AnalyticsManager.SendAction("QuitTeamRejoinTeamFailed");
            }

            throw;
        }

        if (result == JoinClanResult.PendingApproval)
        {
            // The owner of a private team has yet to answer: the player stays where the team was found.
            Notice("teams.join.pending", Markup.Escape(team.Name ?? ""));
            view.InfoArea.SetVisitActive(true);
            return;
        }

        if (info.WasInProfileView)
        {
            info.ReturnToProfile();
            return;
        }

        await view.InitializeTeamViewArea(teamsManager.ActiveTeam, teamsManager.ActiveTeamMetaData, disposeToken);
    }

    /// <summary>A notice of the join at the info panel, which the next join replaces.</summary>
    private void Notice(string key, params object?[] tokens) =>
        runner.ShowNotice(key, view.InfoArea, TeamsScreen.TextTweenTagForTeamFullOnJoin, tokens);
}
