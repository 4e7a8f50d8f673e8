using Core.Services.Teams;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// Whether the game server pushes the team's events to the player: each request to listen also brings the team's
/// history, which goes into the chat. Requests go one at a time, and a reconnect listens again if the player last wished so.
/// </summary>
public sealed class TeamListening(TeamState state, TeamChat chat, TeamLives lives, ConnectionManager connectionManager)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private bool _isGettingTeamChanges;
    private bool _desiredListeningStatus;

    /// <summary>Listens to the team's events, or stops; one request at a time, each with its own wish.</summary>
    public async Task<ListenResponseV2> GetHistoryAndListenTeamChanges(bool enabled, CancellationToken cancellation)
    {
        _desiredListeningStatus = enabled;
        if (_isGettingTeamChanges)
        {
            Logger.Warn("There are more then one GetHistoryAndListenTeamChanges requests!");
            await Wait.Until(() => !_isGettingTeamChanges, cancellation);
        }

        _isGettingTeamChanges = true;
        try
        {
            var response = await PerformGetHistoryAndListenTeamChanges(enabled, cancellation);
            Logger.Debug("Get team history performed");
            return response;
        }
        finally
        {
            _isGettingTeamChanges = false;
        }
    }

    /// <summary>After a reconnect, listens again to the team that the player listened to.</summary>
    internal void Resume()
    {
        if (state.IsInTeam && _desiredListeningStatus)
        {
            GetHistoryAndListenTeamChanges(true, state.Lifetime).Forget();
        }
    }

    /// <summary>Asks the server to stop pushing the events of a team that the player is not in.</summary>
    internal Task StopListening(string teamId) =>
        connectionManager.Send<ListenResponseV2>(
            Route.ListenTeamEventsRequest, new ListenRequest { TeamId = teamId, Listen = false }, state.Lifetime);

    private async Task<ListenResponseV2> PerformGetHistoryAndListenTeamChanges(bool enabled, CancellationToken cancellation)
    {
        if (!state.IsInTeam || state.ActiveTeam.Id is not { } teamId)
        {
            return new ListenResponseV2 { Ok = false };
        }

        ListenResponseV2 response;
        try
        {
            response = await connectionManager.Send<ListenResponseV2>(
                Route.ListenTeamEventsRequest, new ListenRequest { TeamId = teamId, Listen = enabled }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"GetHistoryAndListenTeamChanges failed:{error.Message}");
            return new ListenResponseV2 { Ok = false };
        }

        if (state.IsInTeam && state.ActiveTeam.Id is { } current)
        {
            await state.ChatHistory.BulkUpdate(current, response);
        }
        else
        {
            await state.ChatHistory.Clear();
        }

        chat.UpdateFromChatHistory();
        chat.RaiseOpenRequests();
        lives.ConsumeInbox(cancellation).Forget();
        return response;
    }
}
