/*
 * Adds one "team" entry to the dump, taken from TeamsManager and its chat history at the moment of
 * writing.
 */
using Kelbrine.Meta.Teams;

namespace Kelbrine.Playtest;

/// <summary>The player's team as the dump shows it: null while the player has none, or teams are off.</summary>
internal sealed class TeamDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var teams = driver.Get<TeamsManager>();
        // Readiness is tested first, so membership is only read from a ready manager. The key is
        // written in either case.
        if (!teams.IsReady() || !teams.IsInTeam)
        {
            fields["team"] = null;
            return;
        }

        var team = teams.ActiveTeam;
        var me = teams.GetMyId();
        // openLifeRequests counts unexpired, displayable requests with fewer than MaxReply
        // responders, whoever sent them; requestsICanAnswer leaves the decision to CanReply for
        // this player, so the two counts can differ.
        fields["team"] = new Dictionary<string, object?>
        {
            ["id"] = team.Id,
            ["name"] = team.Name,
            ["members"] = team.MembershipCount,
            ["level"] = TeamMembershipLevelExtensions.FromTitle(teams.MyMember.MembershipLevelTitle)?.ToString(),
            ["chatLines"] = teams.ChatHistory.Storage.Count,
            ["keptLives"] = teams.GetFreeLifeCount(),
            ["openLifeRequests"] = teams.ChatHistory.GetAllRequests().Count(request => request is { Expired: false, PreventDisplay: false }
                && request.RespondersIds.Count < TeamsManager.MaxReply),
            ["requestsICanAnswer"] = teams.ChatHistory.GetAllRequests().Count(request => request.CanReply(me)),
        };
    }
}
