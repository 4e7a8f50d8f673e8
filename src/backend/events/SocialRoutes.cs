using System.Security.Cryptography;
using Core.Services.Events;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// The social-network side of the events handler. A player's social-network id is the one of its "facebook" login link,
/// and only the token that made the link proves it. About a third of the simulated players have an id of their own, so
/// that boards and the win streak's competitors can show them.
/// </summary>
internal sealed class SocialRoutes(Database database, ProviderStore providers, TeamBoards profiles, Population population, TimeProvider clock)
{
    public const string Provider = "facebook";

    private const int MostIds = 200;
    private const int RandomIds = 40;
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    /// <summary>A player proved a social-network id: the account, and the id.</summary>
    public event Action<Account, string>? Registered;

    public void Map(RouteTable routes)
    {
        routes.Add<UpdateFacebookIdRequestV2>(Route.UpdateFacebookId, Register);
        routes.Add<ExtendFBTokenRequest>(Route.ExtendFacebookToken, Extend);
        routes.Add<FacebookFriendsRequest>(Route.GetFbMapping, (caller, request) => Friends(caller, request));
        routes.Add<FacebookFriendsRequest>(Route.GetReverseFbMapping, (caller, request) => Reverse(caller, request));
        routes.Add<FacebookFriendsRequest>(Route.GetRandomFriends, (_, _) => Random());
        routes.Add<LeaderboardForIdsForActiveGlobalRequest>(Route.GetScoresBasedOnIds, Scores);
    }

    /// <summary>The social-network id of a simulated player, or null for the two thirds who have none.</summary>
    public string? SocialIdOf(int index) =>
        Seeds.Below(3, population.Settings.Seed, 50, index) == 0
            ? $"10{Seeds.Hash(population.Settings.Seed, 51, index) % 10_000_000_000_000UL:D13}"
            : null;

    private UpdateFacebookIdResponse Register(Account caller, UpdateFacebookIdRequestV2 request)
    {
        var id = Require.Id(request.FacebookId, "facebookId");
        var token = Require.Text(request.AccessToken, "accessToken", 4096);
        var proven = Proves(caller, id, token);
        if (proven)
        {
            Registered?.Invoke(caller, id);
        }

        return new UpdateFacebookIdResponse { Result = proven };
    }

    // Nobody can issue a new token here, so a token that still proves the link is extended as it is.
    private ExtendFBTokenResponse Extend(Account caller, ExtendFBTokenRequest request)
    {
        var token = Require.Text(request.AccessToken, "accessToken", 4096);
        var linked = providers.Of(caller.Id).Where(link => link.Provider == Provider).Select(link => link.UserId).FirstOrDefault();
        return linked is not null && Proves(caller, linked, token)
            ? new ExtendFBTokenResponse { Result = true, AccessToken = token, ExpiresIn = (long)TokenLifetime.TotalSeconds }
            : new ExtendFBTokenResponse { Result = false };
    }

    private bool Proves(Account caller, string socialId, string token)
    {
        try
        {
            return providers.FindAccount(new ProviderIdentity(caller.Tenant, Provider, socialId, token)) == caller.Id;
        }
        catch (Refusal)
        {
            return false;
        }
    }

    /// <summary>From the social-network ids of the caller's friends to their accounts, for those who play.</summary>
    private FacebookFriendsResponse Friends(Account caller, FacebookFriendsRequest request)
    {
        var response = new FacebookFriendsResponse { Result = true };
        foreach (var socialId in Ids(request.FacebookIds, "facebookIds"))
        {
            var account = database.Query(
                $"SELECT account_id FROM providers WHERE tenant = {caller.Tenant} AND name = {Provider} AND user_id = {socialId}",
                row => row.GetString(0)).FirstOrDefault() ?? SimulatedWith(socialId);
            if (account is not null)
            {
                response.Metadata.Add(new Metadata { Key = account, Value = socialId });
            }
        }

        return response;
    }

    /// <summary>From accounts, such as the rows of a board, to the social-network ids of those who have one.</summary>
    private FacebookFriendsResponse Reverse(Account caller, FacebookFriendsRequest request)
    {
        var response = new FacebookFriendsResponse { Result = true };
        var now = clock.GetUtcNow();
        foreach (var account in Ids(request.FacebookIds, "facebookIds"))
        {
            var socialId = population.Find(account, now) is { } simulated ? SocialIdOf(simulated.Index)
                : database.Query(
                    $"SELECT user_id FROM providers WHERE tenant = {caller.Tenant} AND name = {Provider} AND account_id = {account}",
                    row => row.GetString(0)).FirstOrDefault();
            if (socialId is not null)
            {
                response.Metadata.Add(new Metadata { Key = account, Value = socialId });
            }
        }

        return response;
    }

    /// <summary>Social-network ids of simulated players, a fresh draw each time.</summary>
    private FacebookFriendsResponse Random()
    {
        var response = new FacebookFriendsResponse { Result = true };
        for (var probe = 0; response.Metadata.Count < RandomIds && probe < RandomIds * 10; probe++)
        {
            var index = RandomNumberGenerator.GetInt32(population.Count);
            if (SocialIdOf(index) is { } socialId)
            {
                response.Metadata.Add(new Metadata { Key = Population.IdOf(index), Value = socialId });
            }
        }

        return response;
    }

    /// <summary>The rows of the given players on the global level board, in its order.</summary>
    private LeaderboardResponse Scores(Account caller, LeaderboardForIdsForActiveGlobalRequest request)
    {
        var now = clock.GetUtcNow();
        var rows = Ids(request.Ids, "ids").Distinct().Select(id =>
        {
            var (level, reached, metadata) = profiles.Profile(id, now);
            var entry = new LeaderboardEntry
            {
                Id = id,
                Score = TeamBoards.MergedScore(level, reached),
                Nick = population.Find(id, now)?.Name
                    ?? database.Query($"SELECT name FROM accounts WHERE id = {id}", row => row.GetString(0)).FirstOrDefault() ?? "",
            };
            entry.Metadata.AddRange(metadata);
            return entry;
        }).OrderByDescending(entry => entry.Score).ThenBy(entry => entry.Id, StringComparer.Ordinal).ToList();
        var response = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        for (var index = 0; index < rows.Count; index++)
        {
            rows[index].Rank = index + 1;
        }

        response.Entries.AddRange(rows);
        return response;
    }

    private string? SimulatedWith(string socialId)
    {
        // Simulated ids are drawn, not stored, so finding one's owner means asking the whole population.
        for (var index = 0; index < population.Count; index++)
        {
            if (SocialIdOf(index) == socialId)
            {
                return Population.IdOf(index);
            }
        }

        return null;
    }

    private static List<string> Ids(IEnumerable<string> ids, string name)
    {
        var list = ids.ToList();
        return list.Count <= MostIds ? [.. list.Select(id => Require.Id(id.Trim(), name))]
            : throw Refusal.Invalid($"'{name}' holds too many ids.");
    }
}
