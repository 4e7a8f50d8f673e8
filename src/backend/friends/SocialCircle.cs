using Core.Services;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>One friend of a user of the pretend social network, and the simulated player behind it when it plays.</summary>
internal sealed record SocialFriend(string SocialId, string Name, int Picture, string? PlayerId);

/// <summary>
/// The simulated players as friends. A user of the pretend social network has friends there, most of whom play; a player
/// who signs in with it is soon asked to be friends by a couple of simulated players; and most simulated players accept a
/// player's request within a few minutes. One timer carries out what has come due and tells the players concerned.
/// </summary>
internal sealed class SocialCircle : IDisposable
{
    private const int PlayingFriends = 9;
    private const int OtherFriends = 3;
    private const int Askers = 2;
    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Never = TimeSpan.FromDays(36_500);

    private readonly Database _database;
    private readonly FriendsStore _friends;
    private readonly Population _population;
    private readonly Func<int, string?> _socialIdOf;
    private readonly SessionRegistry _sessions;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly ITimer _timer;
    private readonly Lock _gate = new();

    // Held while the timer's wake runs: stopping waits for a wake under way, so that none writes to a closed database.
    private readonly Lock _waking = new();
    private bool _isStopped;

    public SocialCircle(
        Database database, FriendsStore friends, Population population, Func<int, string?> socialIdOf,
        SessionRegistry sessions, TimeProvider clock, Action<string> log)
    {
        (_database, _friends, _population, _socialIdOf, _sessions, _clock, _log) =
            (database, friends, population, socialIdOf, sessions, clock, log);
        _timer = clock.CreateTimer(_ => Wake(), null, Tick, Tick);
    }

    private DateTimeOffset Now => _clock.GetUtcNow();

    public void Dispose()
    {
        _timer.Dispose();
        lock (_waking)
        {
            _isStopped = true;
        }
    }

    /// <summary>When the target of a request answers it: a person at once, a simulated player perhaps never.</summary>
    public DateTimeOffset AnswerTimeFor(string fromId, string toId)
    {
        if (!Population.IsSimulated(toId))
        {
            return Now;
        }

        var seed = Seeds.Of(fromId + "\n" + toId);
        return Seeds.Below(3, seed, 1) == 0 ? Now + Never : Now + TimeSpan.FromSeconds(60 + Seeds.Below(180, seed, 2));
    }

    /// <summary>The friends of a user of the pretend network, the same at every read.</summary>
    public List<SocialFriend> FriendsOf(string socialId)
    {
        var seed = Seeds.Of("social\n" + socialId);
        var friends = new List<SocialFriend>();
        var now = Now;
        for (var probe = 0; probe < 400 && friends.Count < PlayingFriends + OtherFriends; probe++)
        {
            var index = Seeds.Below(_population.Count, seed, 3, probe);
            var player = _population.Player(index, now);
            var playing = friends.Count(friend => friend.PlayerId is not null);
            if (_socialIdOf(index) is { } id && id != socialId)
            {
                if (playing < PlayingFriends && friends.All(friend => friend.SocialId != id))
                {
                    friends.Add(new(id, player.Name, player.Picture, player.Id));
                }
            }
            else if (friends.Count - playing < OtherFriends)
            {
                // Somebody who uses the network but not the game: an id that no player has.
                friends.Add(new($"20{Seeds.Hash(seed, 4, probe) % 10_000_000_000_000UL:D13}", player.Name, player.Picture, null));
            }
        }

        return friends;
    }

    /// <summary>A player has shown who they are on the network: a couple of simulated players ask to be friends.</summary>
    public void Joined(Account account, string socialId)
    {
        var first = _database.Execute(
            $"""
            INSERT OR IGNORE INTO social_circles (account_id, social_id, joined_at)
            VALUES ({account.Id}, {socialId}, {Now.ToUnixTimeMilliseconds()})
            """) > 0;
        if (!first)
        {
            return;
        }

        var seed = Seeds.Of("askers\n" + account.Id);
        for (var asker = 0; asker < Askers; asker++)
        {
            var id = Population.IdOf(Seeds.Below(_population.Count, seed, 5, asker));
            if (!_friends.AreFriends(account.Id, id) && !_friends.AnyInviteBetween(account.Id, id))
            {
                _friends.Invite(account.Tenant, id, account.Id, Now + TimeSpan.FromSeconds(45 + Seeds.Below(120, seed, 6, asker)));
            }
        }
    }

    /// <summary>Carries out the simulated players' answers that are due, and tells whoever is online.</summary>
    public void CatchUp()
    {
        var told = new HashSet<string>();
        lock (_gate)
        {
            foreach (var (tenant, fromId, toId) in _friends.DueAcceptances())
            {
                _friends.Befriend(tenant, fromId, toId);
                told.Add(fromId);
            }

            told.UnionWith(_friends.DueRequestTargets());
        }

        foreach (var playerId in told.Where(id => !Population.IsSimulated(id)))
        {
            _sessions.Push(playerId, Routes.FriendsChangedPush, new NullMessage());
        }
    }

    private void Wake()
    {
        // A wake that finds another under way leaves the catching up to that one.
        if (!_waking.TryEnter())
        {
            return;
        }

        try
        {
            if (_isStopped)
            {
                return;
            }

            if (_sessions.AnyoneConnected)
            {
                CatchUp();
            }
        }
        catch (Exception failure)
        {
            _log($"The simulated friends failed to answer: {failure}");
        }
        finally
        {
            _waking.Exit();
        }
    }
}
