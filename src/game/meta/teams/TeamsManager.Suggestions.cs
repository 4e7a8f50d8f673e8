using Core.Services.Teams;
using Kelbrine.Config;
using Kelbrine.Protocol;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

public sealed partial class TeamsManager
{
    private const double ClaimIntervalHours = 4;

    /// <summary>The teams that the server suggests for the player's country and level, the fullest first.</summary>
    public async Task<List<ClanSummary>> SuggestTeams(int minLevel, CancellationToken cancellation)
    {
        if (!IsReady())
        {
            return [];
        }

        var request = new TeamsSuggestionsRequest { Locale = DetermineLocale(), ForLevel = _levelSceneManager.GetActiveLevel() };
        TeamsSuggestionsResponse response;
        try
        {
            response = await ConnectionManager.Send<TeamsSuggestionsResponse>(Route.TeamSuggest, request, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            response = new TeamsSuggestionsResponse();
        }

        var teams = await Task.WhenAll(response.Teams.Select(id => GetTeamById(id, DisposeToken, ignoreError: true)));
        List<ClanSummary> summaries =
        [
            .. teams
                .Where(team => team.Id is not null && team.Name is not null && CheckRequirement(minLevel, team))
                .Select(team => new ClanSummary(
                    team.Id!,
                    team.Name!,
                    team.Roster?.Length ?? 0,
                    team.Region!,
                    team.Description!,
                    team.PrivacySettings,
                    team.Metadata,
                    team.MaxMembers))
                .OrderByDescending(summary => summary.MembershipCount),
        ];
        Logger.Debug($"SuggestTeams: {summaries.Count} teams suggested, original count was:{response.Teams.Count}");
        return summaries;
    }

    /// <summary>The server's moderation of a new team's texts; all false when it could not be asked.</summary>
    public async Task<PCheckResponse> CheckTeamNameAndDesc(string? teamName, string? teamDesc, CancellationToken cancellation)
    {
        try
        {
            return await ConnectionManager.Send<PCheckResponse>(
                Route.ModerateText, new PCheckRequest { Title = teamName ?? "", Description = teamDesc ?? "" }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Failed to check name: {error.Message}");
            return new PCheckResponse { Ok = false, Title = false, Description = false };
        }
    }

    /// <summary>The teams screen came on or went off; at most every four hours this also tries to claim an abandoned team.</summary>
    public void MarkTeamVisible(bool isVisible)
    {
        Logger.Debug($"MarkTeamVisible: {isVisible}");
        _chatHistory.MarkTeamVisible(isVisible);
        if ((DateTimeProvider.UtcNow - _lastClaimTime).TotalHours >= ClaimIntervalHours)
        {
            TryClaim().Forget();
        }
    }

    private async Task TryClaim()
    {
        // Only a question that can reach the server counts as a try: one refused at once, such as while the connection
        // comes back after a pause, must not hold the next one off for hours.
        if (!IsReady() || !IsConnected())
        {
            return;
        }

        _lastClaimTime = DateTimeProvider.UtcNow;
        var team = ActiveTeam;
        if (team.Roster is null || team.Id is null || team.OwnerID is null || team.OwnerID == GetMyId())
        {
            return;
        }

        if (!await ClaimAdmin(isDry: true, DisposeToken))
        {
            Logger.Debug("Can NOT claim");
            return;
        }

        Logger.Debug("Can claim, wil attempt");
        await ClaimAdmin(isDry: false, DisposeToken);
    }

    /// <summary>Asks whether the player may take over the team of an absent owner, or takes it over.</summary>
    private async Task<bool> ClaimAdmin(bool isDry, CancellationToken cancellation)
    {
        if (!IsReady() || !IsInTeam || !IsConnected() || !_featureFlagsManager.IsFeatureEnabled(FeatureFlag.AutoTeamOwnerShipClaim))
        {
            return false;
        }

        try
        {
            var rank = await GetMyTeamRank();
            Logger.Debug($"Will claim with Rank:{rank}");
            var request = new ClaimRequest { IsDry = isDry, TeamId = ActiveTeam.Id ?? "", Rank = rank };
            var response = await ConnectionManager.Send<ClaimResponse>(
                isDry ? Route.CanClaimOwnership : Route.ClaimOwnership, request, cancellation);
            if (!response.Result)
            {
                Logger.Debug($"Reason: {response.ErrorCode}");
            }

            if (isDry || !response.Result)
            {
                return response.Result;
            }

            await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"CanClaimAdmin: {error}");
            return false;
        }
    }
}
