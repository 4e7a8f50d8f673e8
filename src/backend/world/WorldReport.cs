/*
 * Prints a plain-text report that joins two sources: the population, built anew from the settings
 * and the content folder, and the rows that the database holds. Write goes from the world to the
 * account's memberships, then to its team's members, agenda and counts, and ends early when there
 * is no team. An unknown account is refused before anything is written.
 */
namespace Kelbrine.Backend;

/// <summary>The support command that shows what the simulated world holds for one player.</summary>
internal static class WorldReport
{
    public static void Write(ServerOptions options, string accountId, TextWriter output)
    {
        using var database = CommandLine.OpenExisting(options);
        var account = new AccountStore(database, options.Clock).Find(Require.Id(accountId, "ACCOUNT"))
            ?? throw Refusal.NotFound("There is no such account.");
        // Read once, so that the members' activity and the cut-off for life requests refer to the
        // same moment.
        var now = options.Clock.GetUtcNow();
        var population = new Population(options.World, WorldContent.Load(options.World.ContentFolder));
        var clans = new ClanStore(database, population, options.Clock);
        output.WriteLine($"World: seed {options.World.Seed}, {population.Count} players, {population.Teams.Count} teams, activity {options.World.Activity}");
        // A negative index means that there is no team to claim; 0 is a valid index.
        if (population.AbandonedTeam >= 0)
        {
            var abandoned = population.Teams[population.AbandonedTeam];
            output.WriteLine($"Team to claim: {clans.WorldTeamId(account.Tenant, abandoned)}  {abandoned.Name}");
        }

        foreach (var membership in clans.MembershipsOf(account.Tenant, account.Id))
        {
            output.WriteLine($"Membership: {membership.ClanId}  {membership.State}  {membership.Level}");
        }

        // Both lookups must succeed: a missing team id and an id whose team is not found print the
        // same line and skip the rest.
        if (clans.TeamOf(account.Tenant, account.Id) is not { } teamId || clans.Find(account.Tenant, teamId) is not { } team)
        {
            output.WriteLine("Team: none");
            return;
        }

        output.WriteLine($"Team: {team.Id}  {Clean(team.Name)}  {team.Region}  {(team.IsPublic ? "open" : "private")}  {team.MemberCount} members");
        foreach (var member in clans.Members(team.Id))
        {
            // Null for a member outside the simulated population, who is then listed as "a
            // player".
            var simulated = population.Find(member.PlayerId, now);
            var seen = simulated is null ? "a player" : $"level {simulated.Level}, {simulated.Country}, last seen {simulated.LastActive:u}";
            output.WriteLine($"  {member.PlayerId}  {member.Level,-6}  {Clean(clans.NameOf(member.PlayerId))}  ({seen})");
        }

        foreach (var (due, kind, actor) in database.Query(
            $"SELECT due_at, kind, actor FROM world_agenda WHERE team_id = {team.Id} ORDER BY due_at",
            row => (DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(0)), row.GetString(1), row.GetString(2))))
        {
            output.WriteLine($"Due {due:u}: {kind} by {actor}");
        }

        // The cut-off is in seconds, whereas due_at above is in milliseconds. A request exactly as
        // old as the lifetime no longer counts. COUNT(*) gives one row even without matches, so
        // index 0 exists.
        var open = database.Query(
            $"SELECT COUNT(*) FROM life_requests WHERE team_id = {team.Id} AND requested_at > {(now - World.LifeRequestLifetime).ToUnixTimeSeconds()}",
            row => row.GetInt32(0))[0];
        var events = database.Query($"SELECT COUNT(*) FROM team_events WHERE team_id = {team.Id}", row => row.GetInt32(0))[0];
        output.WriteLine($"Life requests open: {open}; team events kept: {events}");
    }

    private static string Clean(string text) => PlayerText.Printable(text);
}
