using System.Text;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Leaderboards;

/// <summary>One stored answer of the leaderboard service, and when it was stored.</summary>
public readonly record struct TolvarCacheData(DateTime WriteTime, Entity<object>[] Entities);

/// <summary>The leaderboard client's store of answers, by a key made from the query.</summary>
public interface ITolvarCache
{
    void CacheMemberScoreAndRank<T>(string leaderboardId, Entity<T> entity);

    void CacheMultipleMembersScoreAndRank<T>(string leaderboardId, Entity<T>[] entities);

    void CacheMembersAroundMember<T>(string leaderboardId, string entityId, int pageSize, Entity<T>[] entities);

    void CacheTopNMembers<T>(string leaderboardId, int pageSize, Entity<T>[] entities);

    bool TryGetMemberScoreAndRank<T>(string leaderboardId, string entityId, out Entity<T> entity);

    bool TryGetMultipleMembersScoreAndRank<T>(string leaderboardId, string[] entityIds, out Entity<T>[] entities);

    bool TryGetMembersAroundMember<T>(string leaderboardId, string entityId, int pageSize, out Entity<T>[] entities);

    bool TryGetCacheTopNMembers<T>(string leaderboardId, int pageSize, out Entity<T>[] entities);
}

/// <summary>
/// The answers of the leaderboard service, in memory and in one JSON file that is rewritten after every change. Entries
/// older than twelve hours are dropped only when the file is read, at the start. Keys are a hash that is the same in
/// every run, since the file keeps them.
/// </summary>
public sealed class TolvarCache : ITolvarCache
{
    public const string FileName = "platform_leaderboard_cache.json";
    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    private readonly IFilePersistency _file;
    private readonly Dictionary<int, TolvarCacheData> _entries;

    public TolvarCache(IFilePersistency file, IPlatformTelemetry telemetry)
    {
        _file = file;
        var valid = telemetry.Metrics.CreateCounter(
            "quorvane.platform.sdk.leaderboards.cache_hits_valid", "Leaderboards SDK valid cache hits", "");
        var expired = telemetry.Metrics.CreateCounter(
            "quorvane.platform.sdk.leaderboards.cache_hits_expired", "Leaderboards SDK expired cache hits", "");
        _entries = ReadFile();
        var oldest = Host.Clock.UtcNow - Lifetime;
        foreach (var (key, entry) in _entries.ToList())
        {
            if (entry.WriteTime < oldest)
            {
                expired.Add(1);
                _entries.Remove(key);
            }
            else
            {
                valid.Add(1);
            }
        }

        Save();
    }

    /// <summary>The 32-bit FNV-1a hash of the query's parts joined by "_", the same from run to run.</summary>
    public static int GetKey<T>(string method, string leaderboardId, IEnumerable<string>? entityIds, IEnumerable<string>? extras)
    {
        var parts = new List<string> { method, leaderboardId, typeof(T).Name };
        parts.AddRange((extras ?? []).Order(StringComparer.Ordinal));
        parts.AddRange((entityIds ?? []).Order(StringComparer.Ordinal));
        var hash = 2166136261u;
        foreach (var value in Encoding.UTF8.GetBytes(string.Join("_", parts)))
        {
            hash = unchecked((hash ^ value) * 16777619u);
        }

        return unchecked((int)hash);
    }

    public void CacheMemberScoreAndRank<T>(string leaderboardId, Entity<T> entity) =>
        AddCacheEntry(GetKey<T>("MemberScoreAndRank", leaderboardId, [entity.Id], null), [entity]);

    public void CacheMultipleMembersScoreAndRank<T>(string leaderboardId, Entity<T>[] entities) =>
        AddCacheEntry(GetKey<T>("MultipleMembersScoreAndRank", leaderboardId, entities.Select(entity => entity.Id), null), entities);

    public void CacheMembersAroundMember<T>(string leaderboardId, string entityId, int pageSize, Entity<T>[] entities) =>
        AddCacheEntry(GetKey<T>("MembersAroundMember", leaderboardId, null, [entityId, Text(pageSize)]), entities);

    public void CacheTopNMembers<T>(string leaderboardId, int pageSize, Entity<T>[] entities) =>
        AddCacheEntry(GetKey<T>("TopNMembers", leaderboardId, null, [Text(pageSize)]), entities);

    public bool TryGetMemberScoreAndRank<T>(string leaderboardId, string entityId, out Entity<T> entity)
    {
        var found = TryGetCacheEntry(GetKey<T>("MemberScoreAndRank", leaderboardId, [entityId], null), out Entity<T>[] entities)
            && entities.Length > 0;
        entity = found ? entities[0] : default;
        return found;
    }

    public bool TryGetMultipleMembersScoreAndRank<T>(string leaderboardId, string[] entityIds, out Entity<T>[] entities)
    {
        Array.Sort(entityIds, StringComparer.Ordinal);
        return TryGetCacheEntry(GetKey<T>("MultipleMembersScoreAndRank", leaderboardId, entityIds, null), out entities);
    }

    public bool TryGetMembersAroundMember<T>(string leaderboardId, string entityId, int pageSize, out Entity<T>[] entities) =>
        TryGetCacheEntry(GetKey<T>("MembersAroundMember", leaderboardId, null, [entityId, Text(pageSize)]), out entities);

    public bool TryGetCacheTopNMembers<T>(string leaderboardId, int pageSize, out Entity<T>[] entities) =>
        TryGetCacheEntry(GetKey<T>("TopNMembers", leaderboardId, null, [Text(pageSize)]), out entities);

    public void Save() => _file.Write(_entries);

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void AddCacheEntry<T>(int key, IEnumerable<Entity<T>> entities)
    {
        _entries[key] = new TolvarCacheData(
            Host.Clock.UtcNow, [.. entities.Select(entity => new Entity<object>(entity.Id, entity.Score, entity.Rank, entity.Metadata!))]);
        Save();
    }

    private bool TryGetCacheEntry<T>(int key, out Entity<T>[] entities)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            entities = [];
            return false;
        }

        entities = [.. entry.Entities.Select(entity => new Entity<T>(entity.Id, entity.Score, entity.Rank, Convert<T>(entity.Metadata)))];
        return true;
    }

    // A stored file gives back its metadata as JSON, which is read again as the caller's type.
    private static T Convert<T>(object? metadata) => metadata switch
    {
        T typed => typed,
        Newtonsoft.Json.Linq.JToken json => json.ToObject<T>()!,
        _ => default!,
    };

    // A file that cannot be read as the cache starts an empty one.
    private Dictionary<int, TolvarCacheData> ReadFile()
    {
        try
        {
            return _file.Read<Dictionary<int, TolvarCacheData>>() ?? [];
        }
        catch (Exception)
        {
            return [];
        }
    }
}
