using System.Text.Json;

namespace Kelbrine.Backend;

internal sealed record Clan(
    string Id, string Tenant, string Name, string Description, string Region, Dictionary<string, string> Metadata,
    string OwnerId, bool AllowApplication, bool AutoJoin, int MemberCount)
{
    public bool IsPublic => AllowApplication && AutoJoin;
}

/// <summary>One player's place in one clan. <paramref name="State"/> is approved, pending, denied or banned.</summary>
internal sealed record Member(string ClanId, string PlayerId, string Level, string State, string Message, string ApproverId);

/// <summary>
/// The clans and their memberships, the real players' and the simulated ones' in the same tables, so that the clans service
/// and the team routes read one store. A player is an approved member of at most one clan of a game; the database holds
/// that too.
/// </summary>
/// <remarks>
/// Each game (tenant) has a world of its own: the same simulated players, in teams laid out alike but kept apart. The
/// first game on a server keeps the world's own team ids, as servers did before games shared one; a later game gets ids
/// drawn from its salt, which is kept under "team-ids:" with the tenant.
/// </remarks>
internal sealed class ClanStore(Database database, Population population, TimeProvider clock)
{
    public const string Owner = "owner";
    public const string Elder = "elder";
    public const string Plain = "member";
    public const string Approved = "approved";
    public const string Pending = "pending";
    public const string Denied = "denied";

    public static readonly IReadOnlyDictionary<string, int> Levels = new Dictionary<string, int>
    {
        [Plain] = 1,
        [Elder] = 2,
        [Owner] = 3,
    };

    private readonly Lock _seeding = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _salts = new();
    private readonly RecentRemovals _removals = new(clock);

    public Population Population => population;

    /// <summary>The removals and leaves of the last minutes, which the team routes may announce once.</summary>
    public RecentRemovals Removals => _removals;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Lays the simulated teams out for a game the first time it asks, in one transaction.</summary>
    public void EnsureSeeded(string tenant)
    {
        var key = $"seeded:{tenant}";
        lock (_seeding)
        {
            if (database.Query($"SELECT value FROM world_state WHERE key = {key}", row => row.GetInt64(0)).Count > 0)
            {
                return;
            }

            database.InTransaction(() =>
            {
                var now = Now;
                var salt = SaltOf(tenant);
                foreach (var team in population.Teams)
                {
                    if (team.Members.Count == 0)
                    {
                        continue;
                    }

                    var id = population.TeamIdOf(team, salt);
                    database.Execute($"""
                        INSERT INTO clans VALUES ({id}, {tenant}, {team.Name}, {team.Description}, {team.Locale},
                        {JsonSerializer.Serialize(team.Badge)}, {Population.IdOf(team.Members[0])}, 1, {(team.IsPrivate ? 0 : 1)},
                        {now})
                        """);
                    for (var rank = 0; rank < team.Members.Count; rank++)
                    {
                        var level = rank == 0 ? Owner : rank <= team.Members.Count / 8 ? Elder : Plain;
                        database.Execute($"""
                            INSERT INTO clan_members VALUES ({id}, {Population.IdOf(team.Members[rank])}, {level},
                            {Approved}, '', '', {now}, {now}, {tenant})
                            """);
                    }
                }

                database.Execute($"INSERT INTO world_state VALUES ({"team-ids:" + tenant}, {salt})");
                return database.Execute($"INSERT INTO world_state VALUES ({key}, {Seeds.Of(tenant)})");
            });
        }
    }

    /// <summary>The id under which the game keeps the world's team, whether or not it has been laid out yet.</summary>
    public string WorldTeamId(string tenant, SimTeam team) => population.TeamIdOf(team, SaltOf(tenant));

    /// <summary>The world's team that the game keeps under the id, or null for a team that a player founded.</summary>
    public SimTeam? WorldTeam(string tenant, string clanId) => population.FindTeam(clanId, SaltOf(tenant));

    public Clan? Find(string tenant, string id) => SelectClans($"""
        SELECT *, (SELECT COUNT(*) FROM clan_members WHERE clan_id = id AND state = 'approved') FROM clans
        WHERE tenant = {tenant} AND id = {id}
        """).FirstOrDefault();

    public Clan Require(string tenant, string id) =>
        Find(tenant, id) ?? throw Refusal.NotFound("Clan was not found.");

    /// <summary>Clans whose name holds the term, fullest first, at most <paramref name="limit"/>.</summary>
    public List<Clan> Search(string tenant, string term, int limit) => SelectClans($"""
        SELECT *, (SELECT COUNT(*) FROM clan_members WHERE clan_id = id AND state = 'approved') AS members FROM clans
        WHERE tenant = {tenant} AND instr(lower(name), lower({term})) > 0 ORDER BY members DESC, id LIMIT {limit}
        """);

    /// <summary>Open teams with room in the locale, whose level rule the player meets.</summary>
    public List<Clan> Suggest(string tenant, string locale, int level, int limit) => SelectClans($"""
        SELECT * FROM (SELECT *, (SELECT COUNT(*) FROM clan_members WHERE clan_id = id AND state = 'approved') AS members
        FROM clans WHERE tenant = {tenant} AND region = {locale})
        WHERE members < {Population.MaxMembers}
            AND CAST(COALESCE(json_extract(metadata, '$.RequiredLevel'), '0') AS INTEGER) <= {level}
        ORDER BY auto_join DESC, members DESC, id LIMIT {limit}
        """);

    public List<Clan> All(string tenant) => SelectClans($"""
        SELECT *, (SELECT COUNT(*) FROM clan_members WHERE clan_id = id AND state = 'approved') FROM clans
        WHERE tenant = {tenant}
        """);

    /// <summary>The approved members, owner included, most senior first.</summary>
    public List<Member> Members(string clanId) => SelectMembers($"""
        SELECT * FROM clan_members WHERE clan_id = {clanId} AND state = 'approved'
        ORDER BY CASE level WHEN 'owner' THEN 0 WHEN 'elder' THEN 1 ELSE 2 END, created_at, player_id
        """);

    public List<Member> Applications(string clanId) => SelectMembers($"""
        SELECT * FROM clan_members WHERE clan_id = {clanId} AND state = 'pending' ORDER BY created_at, player_id
        """);

    public List<Member> MembershipsOf(string tenant, string playerId) => SelectMembers($"""
        SELECT * FROM clan_members WHERE tenant = {tenant} AND player_id = {playerId} ORDER BY created_at, clan_id
        """);

    public Member? Membership(string clanId, string playerId) => SelectMembers($"""
        SELECT * FROM clan_members WHERE clan_id = {clanId} AND player_id = {playerId}
        """).FirstOrDefault();

    /// <summary>The clan of the game that the player is an approved member of, if any.</summary>
    public string? TeamOf(string tenant, string playerId) => database.Query(
        $"SELECT clan_id FROM clan_members WHERE tenant = {tenant} AND player_id = {playerId} AND state = 'approved'",
        row => row.GetString(0)).FirstOrDefault();

    public string Create(string tenant, string id, string ownerId, ClanFields fields) => database.InTransaction(() =>
    {
        if (TeamOf(tenant, ownerId) is not null)
        {
            throw Refusal.Conflict("Player reached max clans.");
        }

        if (database.Query($"SELECT 1 FROM clans WHERE id = {id}", row => 1).Count > 0)
        {
            throw Refusal.Conflict("A clan with this publicID exists already.");
        }

        database.Execute($"""
            INSERT INTO clans VALUES ({id}, {tenant}, {fields.Name}, {fields.Description}, {fields.Region},
            {JsonSerializer.Serialize(fields.Metadata)}, {ownerId}, {fields.AllowApplication}, {fields.AutoJoin}, {Now})
            """);
        Place(tenant, id, ownerId, Owner, Approved, "", "");
        return id;
    });

    public void Update(Clan clan, string requesterId, ClanFields fields)
    {
        CheckOwner(clan, requesterId);
        database.Execute($"""
            UPDATE clans SET name = {fields.Name}, description = {fields.Description}, region = {fields.Region},
            metadata = {JsonSerializer.Serialize(fields.Metadata)}, allow_application = {fields.AllowApplication},
            auto_join = {fields.AutoJoin} WHERE id = {clan.Id}
            """);
    }

    /// <summary>Joins an open clan at once, or leaves an application with a private one. True when joined.</summary>
    public bool Apply(Clan clan, string playerId, string message) => database.InTransaction(() =>
    {
        if (TeamOf(clan.Tenant, playerId) is { } current)
        {
            throw current == clan.Id ? Refusal.Conflict("Player is already a member of the clan.")
                : Refusal.Conflict("Player reached max clans.");
        }

        if (!clan.AllowApplication)
        {
            throw Refusal.Forbidden("Clan does not take applications.");
        }

        // Counted here, in the transaction that places the player: the clan was read before, and others may have joined since.
        if (Members(clan.Id).Count >= Population.MaxMembers)
        {
            throw Refusal.Conflict("Clan reached max members.");
        }

        var joins = clan.AutoJoin;
        Place(clan.Tenant, clan.Id, playerId, Plain, joins ? Approved : Pending, message, joins ? clan.OwnerId : "");
        return joins;
    });

    public void Decide(Clan clan, string requesterId, string applicantId, bool approve) => database.InTransaction(() =>
    {
        var verb = approve ? "approve" : "deny";
        if (Rank(clan.Id, requesterId) < Levels[Elder])
        {
            throw Refusal.Forbidden($"Cannot {verb} membership for player {applicantId}.");
        }

        var application = Membership(clan.Id, applicantId) ?? throw Refusal.NotFound("Membership was not found.");
        if (application.State != Pending)
        {
            throw Refusal.Conflict($"Cannot {verb} membership that was already approved or denied.");
        }

        if (approve && (TeamOf(clan.Tenant, applicantId) is not null))
        {
            throw Refusal.Conflict("Player reached max clans.");
        }

        if (approve && Members(clan.Id).Count >= Population.MaxMembers)
        {
            throw Refusal.Conflict("Clan reached max members.");
        }

        return database.Execute($"""
            UPDATE clan_members SET state = {(approve ? Approved : Denied)}, approver_id = {requesterId}, updated_at = {Now}
            WHERE clan_id = {clan.Id} AND player_id = {applicantId}
            """);
    });

    /// <summary>One step up or down: member, elder, owner. The owner is changed only by a transfer.</summary>
    public void ChangeLevel(Clan clan, string requesterId, string playerId, bool up) => database.InTransaction(() =>
    {
        var member = Membership(clan.Id, playerId) is { State: Approved } found ? found
            : throw Refusal.NotFound("Membership was not found.");
        var requester = Rank(clan.Id, requesterId);
        var level = Levels[member.Level];
        if (up && level >= Levels[Elder])
        {
            throw Refusal.Conflict($"Cannot promote member that is already level {member.Level}.");
        }

        if (!up && level <= Levels[Plain])
        {
            throw Refusal.Conflict($"Cannot demote member that is already level {member.Level}.");
        }

        if (requester < Levels[Elder] || (up ? level >= requester : level > requester) || member.Level == Owner)
        {
            throw Refusal.Forbidden($"Player doesn't own clan {clan.Id} or outranks player {playerId}.");
        }

        return database.Execute($"""
            UPDATE clan_members SET level = {(up ? Elder : Plain)}, updated_at = {Now}
            WHERE clan_id = {clan.Id} AND player_id = {playerId}
            """);
    });

    /// <summary>A member leaving, or an elder or the owner removing a plain member.</summary>
    public void Remove(Clan clan, string requesterId, string playerId) => database.InTransaction(() =>
    {
        var member = Membership(clan.Id, playerId) ?? throw Refusal.NotFound("Membership was not found.");
        var allowed = requesterId == playerId
            ? member.Level != Owner
            : Rank(clan.Id, requesterId) > Levels[member.Level] && Rank(clan.Id, requesterId) >= Levels[Elder];
        if (!allowed)
        {
            throw Refusal.Forbidden($"Cannot delete membership for player {playerId}.");
        }

        var removed = database.Execute($"DELETE FROM clan_members WHERE clan_id = {clan.Id} AND player_id = {playerId}");
        if (member.State == Approved)
        {
            _removals.Note(clan.Id, playerId, requesterId);
        }

        return removed;
    });

    /// <summary>The owner leaves: the most senior member takes over, and a clan left empty is deleted.</summary>
    public (bool Deleted, string? NewOwner) LeaveAsOwner(Clan clan, string ownerId) => database.InTransaction(() =>
    {
        CheckOwner(clan, ownerId);
        database.Execute($"DELETE FROM clan_members WHERE clan_id = {clan.Id} AND player_id = {ownerId}");
        _removals.Note(clan.Id, ownerId, ownerId);
        if (Members(clan.Id).FirstOrDefault() is not { } heir)
        {
            database.Execute($"DELETE FROM clans WHERE id = {clan.Id}");
            return (true, (string?)null);
        }

        Crown(clan.Id, heir.PlayerId);
        return (false, heir.PlayerId);
    });

    /// <summary>Takes a deleted player out of every team, their requests, gifts and kicks too.</summary>
    public void Forget(string tenant, string playerId) => database.InTransaction(() =>
    {
        foreach (var membership in MembershipsOf(tenant, playerId))
        {
            if (membership.Level == Owner && Find(tenant, membership.ClanId) is { } clan)
            {
                LeaveAsOwner(clan, playerId);
            }
        }

        database.Execute($"DELETE FROM clan_members WHERE player_id = {playerId}");
        database.Execute($"UPDATE clan_members SET approver_id = '' WHERE approver_id = {playerId}");
        database.Execute($"DELETE FROM clan_players WHERE id = {playerId}");
        database.Execute($"DELETE FROM life_requests WHERE requester_id = {playerId}");
        database.Execute($"DELETE FROM life_sends WHERE responder_id = {playerId}");
        database.Execute($"DELETE FROM team_gifts WHERE sender_id = {playerId}");
        database.Execute($"DELETE FROM gift_claims WHERE player_id = {playerId}");
        database.Execute($"DELETE FROM team_kicks WHERE player_id = {playerId}");
        return 0;
    });

    public void Transfer(Clan clan, string ownerId, string heirId) => database.InTransaction(() =>
    {
        CheckOwner(clan, ownerId);
        if (Membership(clan.Id, heirId) is not { State: Approved })
        {
            throw Refusal.NotFound("Membership was not found.");
        }

        database.Execute($"UPDATE clan_members SET level = {Elder} WHERE clan_id = {clan.Id} AND player_id = {ownerId}");
        Crown(clan.Id, heirId);
        return 0;
    });

    /// <summary>Hands the clan to a member without asking the owner, as a claim of an abandoned team does.</summary>
    public void Crown(string clanId, string heirId)
    {
        database.Execute($"UPDATE clan_members SET level = {Elder} WHERE clan_id = {clanId} AND level = {Owner}");
        database.Execute($"UPDATE clan_members SET level = {Owner}, updated_at = {Now} WHERE clan_id = {clanId} AND player_id = {heirId}");
        database.Execute($"UPDATE clans SET owner_id = {heirId} WHERE id = {clanId}");
    }

    /// <summary>
    /// A player coming or going without an application: a simulated one as the world's clock has it, or one who was kicked.
    /// The owner never goes this way, and nobody comes in who has a team or into a full one.
    /// </summary>
    public bool Shift(string clanId, string playerId, bool joins) => joins
        ? database.Execute($"""
            INSERT OR IGNORE INTO clan_members SELECT {clanId}, {playerId}, {Plain}, {Approved}, '', '', {Now}, {Now}, tenant
            FROM clans WHERE id = {clanId}
                AND NOT EXISTS (SELECT 1 FROM clan_members WHERE tenant = clans.tenant AND player_id = {playerId} AND state = 'approved')
                AND (SELECT COUNT(*) FROM clan_members WHERE clan_id = {clanId} AND state = 'approved') < {Population.MaxMembers}
            """) == 1
        : database.Execute($"""
            DELETE FROM clan_members WHERE clan_id = {clanId} AND player_id = {playerId} AND level != {Owner}
            """) == 1;

    public void RememberKick(string clanId, string playerId) =>
        database.Execute($"INSERT OR IGNORE INTO team_kicks VALUES ({clanId}, {playerId})");

    public bool WasKicked(string clanId, string playerId) =>
        database.Query($"SELECT 1 FROM team_kicks WHERE team_id = {clanId} AND player_id = {playerId}", row => 1).Count > 0;

    public int Rank(string clanId, string playerId) =>
        Membership(clanId, playerId) is { State: Approved } member ? Levels[member.Level] : 0;

    public void UpsertPlayer(string tenant, string id, string name, string metadata) => database.Execute($"""
        INSERT INTO clan_players VALUES ({tenant}, {id}, {name}, {metadata}, {Now}, {Now})
        ON CONFLICT DO UPDATE SET name = excluded.name, metadata = excluded.metadata, updated_at = excluded.updated_at
        """);

    public (string Name, string Metadata, long CreatedAt, long UpdatedAt)? ClanPlayer(string tenant, string id) => database.Query(
        $"SELECT name, metadata, created_at, updated_at FROM clan_players WHERE tenant = {tenant} AND id = {id}",
        row => (row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetInt64(3))).Cast<(string, string, long, long)?>()
        .FirstOrDefault();

    /// <summary>What other players see as a member's name: a simulated player's own, or what the game last synced.</summary>
    public string NameOf(string playerId) =>
        population.Find(playerId, clock.GetUtcNow()) is { } simulated ? simulated.Name
        : database.Query($"SELECT name FROM accounts WHERE id = {playerId}", row => row.GetString(0)).FirstOrDefault() ?? "";

    private void Place(string tenant, string clanId, string playerId, string level, string state, string message, string approver) =>
        database.Execute($"""
            INSERT INTO clan_members VALUES ({clanId}, {playerId}, {level}, {state}, {message}, {approver}, {Now}, {Now}, {tenant})
            ON CONFLICT DO UPDATE SET level = excluded.level, state = excluded.state, message = excluded.message,
                approver_id = excluded.approver_id, updated_at = excluded.updated_at
            """);

    private static void CheckOwner(Clan clan, string playerId)
    {
        if (clan.OwnerId != playerId)
        {
            throw Refusal.Forbidden($"Player {playerId} doesn't own clan {clan.Id}.");
        }
    }

    /// <summary>
    /// 0 for the world's own team ids, else the salt of ids drawn for this game alone: the first game on the server keeps
    /// the world's own, and a game laid out after another gets a salt of its own.
    /// </summary>
    private long SaltOf(string tenant)
    {
        if (_salts.TryGetValue(tenant, out var kept))
        {
            return kept;
        }

        var stored = database.Query($"SELECT value FROM world_state WHERE key = {"team-ids:" + tenant}", row => (long?)row.GetInt64(0))
            .FirstOrDefault();
        if (stored is { } salt)
        {
            return _salts[tenant] = salt;
        }

        var another = database.Query($"SELECT 1 FROM world_state WHERE key LIKE 'team-ids:%' LIMIT 1", row => 1).Count > 0;
        return another ? Seeds.Of(tenant) | 1 : 0;
    }

    private List<Clan> SelectClans(FormattableString sql) => database.Query(sql, row => new Clan(
        row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3), row.GetString(4),
        JsonSerializer.Deserialize<Dictionary<string, string>>(row.GetString(5)) ?? [], row.GetString(6),
        row.GetInt64(7) != 0, row.GetInt64(8) != 0, row.GetInt32(10)));

    private List<Member> SelectMembers(FormattableString sql) => database.Query(sql, row => new Member(
        row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3), row.GetString(4), row.GetString(5)));
}

/// <summary>What a player sets on a clan of their own.</summary>
internal sealed record ClanFields(
    string Name, string Description, string Region, Dictionary<string, string> Metadata, bool AllowApplication, bool AutoJoin);
