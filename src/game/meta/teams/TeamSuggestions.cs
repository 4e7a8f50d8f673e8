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
public sealed class TeamSuggestions
{
    private const double ClaimIntervalHours = 4;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private readonly TeamState _state;
    private readonly TeamClans _clans;
    private readonly TeamBoards _boards;
    private readonly TeamRoster _roster;
    private readonly ConnectionManager _connectionManager;
    private readonly LevelSceneManager _levelSceneManager;
    private readonly IFeatureFlagsManager _featureFlagsManager;
    private readonly IDateTimeProvider _dateTimeProvider;
    private DateTime _lastClaimTime;

    public TeamSuggestions(
        TeamState state,
        TeamClans clans,
        TeamBoards boards,
        TeamRoster roster,
        ConnectionManager connectionManager,
        LevelSceneManager levelSceneManager,
        IFeatureFlagsManager featureFlagsManager,
        IDateTimeProvider dateTimeProvider)
    {
        (_state, _clans, _boards, _roster) = (state, clans, boards, roster);
        (_connectionManager, _levelSceneManager, _featureFlagsManager, _dateTimeProvider) =
            (connectionManager, levelSceneManager, featureFlagsManager, dateTimeProvider);
        _lastClaimTime = dateTimeProvider.UtcNow.AddDays(-1);
    }

    /// <summary>The teams that the server suggests for the player's country and level, the fullest first.</summary>
    public async Task<List<ClanSummary>> SuggestTeams(int minLevel, CancellationToken cancellation)
    {
        if (!_state.IsReady())
        {
            return [];
        }

        var request = new TeamsSuggestionsRequest { Locale = DetermineLocale(), ForLevel = _levelSceneManager.GetActiveLevel() };
        TeamsSuggestionsResponse response;
        try
        {
            response = await _connectionManager.Send<TeamsSuggestionsResponse>(Route.TeamSuggest, request, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            response = new TeamsSuggestionsResponse();
        }

        var teams = await Task.WhenAll(response.Teams.Select(id => _clans.GetTeamById(id, _state.Lifetime, ignoreError: true)));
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
            return await _connectionManager.Send<PCheckResponse>(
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
        _state.ChatHistory.MarkTeamVisible(isVisible);
        if ((_dateTimeProvider.UtcNow - _lastClaimTime).TotalHours >= ClaimIntervalHours)
        {
            TryClaim().Forget();
        }
    }

    private async Task TryClaim()
    {
        // Only a question that can reach the server counts as a try: one refused at once, such as while the connection
        // comes back after a pause, must not hold the next one off for hours.
        if (!_state.IsReady() || !_state.Host.IsConnected())
        {
            return;
        }

        _lastClaimTime = _dateTimeProvider.UtcNow;
        var team = _state.ActiveTeam;
        if (team.Roster is null || team.Id is null || team.OwnerID is null || team.OwnerID == _state.MyId)
        {
            return;
        }

        if (!await ClaimAdmin(isDry: true, _state.Lifetime))
        {
            Logger.Debug("Can NOT claim");
            return;
        }

        Logger.Debug("Can claim, wil attempt");
        await ClaimAdmin(isDry: false, _state.Lifetime);
    }

    /// <summary>Asks whether the player may take over the team of an absent owner, or takes it over.</summary>
    private async Task<bool> ClaimAdmin(bool isDry, CancellationToken cancellation)
    {
        if (!_state.IsReady() || !_state.IsInTeam || !_state.Host.IsConnected() || !_featureFlagsManager.IsFeatureEnabled(FeatureFlag.AutoTeamOwnerShipClaim))
        {
            return false;
        }

        try
        {
            var rank = await _boards.GetMyTeamRank();
            Logger.Debug($"Will claim with Rank:{rank}");
            var request = new ClaimRequest { IsDry = isDry, TeamId = _state.ActiveTeam.Id ?? "", Rank = rank };
            var response = await _connectionManager.Send<ClaimResponse>(
                isDry ? Route.CanClaimOwnership : Route.ClaimOwnership, request, cancellation);
            if (!response.Result)
            {
                Logger.Debug($"Reason: {response.ErrorCode}");
            }

            if (isDry || !response.Result)
            {
                return response.Result;
            }

            await _roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"CanClaimAdmin: {error}");
            return false;
        }
    }
    /// <summary>The country of the device, in lower case.</summary>
    public static string DetermineLocale() => PlatformManager.PlatformSDK.DeviceInfo.Region.CountryCode.ToLowerInvariant();

    private static bool CheckRequirement(int minLevel, Clan clan)
    {
        if (minLevel <= 0 || clan.Metadata?.GetValueOrDefault(TeamsMetaData.RequiredLevelKey) is not { } required)
        {
            return true;
        }

        return !int.TryParse(required, System.Globalization.CultureInfo.InvariantCulture, out var level) || minLevel >= level;
    }
}
