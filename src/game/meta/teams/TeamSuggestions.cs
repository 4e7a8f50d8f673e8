using Core.Services.Teams;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The teams that the server suggests to a player without one, the server's check of a new team's texts, and the claim
/// of a team whose owner has gone, tried at most every four hours while the teams screen comes and goes.
/// </summary>
public sealed class TeamSuggestions(
    TeamState state,
    TeamClans clans,
    TeamBoards boards,
    TeamRoster roster,
    ConnectionManager connectionManager,
    LevelSceneManager levelSceneManager,
    IFeatureFlagsManager featureFlagsManager,
    IDateTimeProvider dateTimeProvider)
{
    private const double ClaimIntervalHours = 4;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private DateTime _lastClaimTime = dateTimeProvider.UtcNow.AddDays(-1);

    /// <summary>The teams that the server suggests for the player's country and level, the fullest first.</summary>
    public async Task<List<ClanSummary>> SuggestTeams(int minLevel, CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return [];
        }

        var request = new TeamsSuggestionsRequest { Locale = DetermineLocale(), ForLevel = levelSceneManager.GetActiveLevel() };
        TeamsSuggestionsResponse response;
        try
        {
            response = await connectionManager.Send<TeamsSuggestionsResponse>(Route.TeamSuggest, request, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            response = new TeamsSuggestionsResponse();
        }

        var teams = await Task.WhenAll(response.Teams.Select(id => clans.GetTeamById(id, state.Lifetime, ignoreError: true)));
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
            return await connectionManager.Send<PCheckResponse>(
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
        state.ChatHistory.MarkTeamVisible(isVisible);
        if ((dateTimeProvider.UtcNow - _lastClaimTime).TotalHours >= ClaimIntervalHours)
        {
            TryClaim().Forget();
        }
    }

    /// <summary>The country of the device, in lower case.</summary>
    public static string DetermineLocale() => PlatformManager.PlatformSDK.DeviceInfo.Region.CountryCode.ToLowerInvariant();

    private async Task TryClaim()
    {
        // Only a question that can reach the server counts as a try: one refused at once, such as while the connection
        // comes back after a pause, must not hold the next one off for hours.
        if (!state.IsReady() || !state.Host.IsConnected())
        {
            return;
        }

        _lastClaimTime = dateTimeProvider.UtcNow;
        var team = state.ActiveTeam;
        if (team.Roster is null || team.Id is null || team.OwnerID is null || team.OwnerID == state.MyId)
        {
            return;
        }

        if (!await ClaimAdmin(isDry: true, state.Lifetime))
        {
            Logger.Debug("Can NOT claim");
            return;
        }

        Logger.Debug("Can claim, wil attempt");
        await ClaimAdmin(isDry: false, state.Lifetime);
    }

    /// <summary>Asks whether the player may take over the team of an absent owner, or takes it over.</summary>
    private async Task<bool> ClaimAdmin(bool isDry, CancellationToken cancellation)
    {
        if (!state.IsReady() || !state.IsInTeam || !state.Host.IsConnected() || !featureFlagsManager.IsFeatureEnabled(FeatureFlag.AutoTeamOwnerShipClaim))
        {
            return false;
        }

        try
        {
            var rank = await boards.GetMyTeamRank();
            Logger.Debug($"Will claim with Rank:{rank}");
            var request = new ClaimRequest { IsDry = isDry, TeamId = state.ActiveTeam.Id ?? "", Rank = rank };
            var response = await connectionManager.Send<ClaimResponse>(
                isDry ? Route.CanClaimOwnership : Route.ClaimOwnership, request, cancellation);
            if (!response.Result)
            {
                Logger.Debug($"Reason: {response.ErrorCode}");
            }

            if (isDry || !response.Result)
            {
                return response.Result;
            }

            await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"CanClaimAdmin: {error}");
            return false;
        }
    }
    private static bool CheckRequirement(int minLevel, Clan clan)
    {
        if (minLevel <= 0 || clan.Metadata?.GetValueOrDefault(TeamsMetaData.RequiredLevelKey) is not { } required)
        {
            return true;
        }

        return !int.TryParse(required, System.Globalization.CultureInfo.InvariantCulture, out var level) || minLevel >= level;
    }
}
