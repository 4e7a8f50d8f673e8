/*
 * Reads scores and ranks from the leaderboard service and keeps the answers in a cache.
 * LeaderboardsService owns the sign-in gate, the client and the cache, and every board it hands
 * out shares them. A fetch goes from Leaderboard through TolvarApi, which waits for the gate,
 * sends the request and maps the status to a result; Leaderboard then turns an empty answer into
 * an error and caches the rest. The TryGet methods look only in the cache and never wait.
 * UntypedLeaderboard wraps a Leaderboard of object and strips the metadata from what it returns.
 */
using System.Collections.Specialized;
using System.Globalization;
using Newtonsoft.Json;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Leaderboards;

/// <summary>The body of every answer of the leaderboard service.</summary>
public readonly record struct TolvarResponse<T>(
    [property: JsonProperty("success")] bool Success,
    [property: JsonProperty("members")] Entity<T>[]? Members,
    [property: JsonProperty("reason")] string? Reason);

/// <summary>A failed call of the leaderboard service, with the status that it answered.</summary>
public sealed class LeaderboardException(string message, int statusCode, Exception? inner = null)
    : ApiException(statusCode, message, inner)
{
    public int StatusCode { get; } = statusCode;

    public override string Message { get; } = message;

    public static LeaderboardException Unauthorized(Exception? inner) => new("unauthorized access", 401, inner);

    public static LeaderboardException NotFound(Exception? inner) => new("success on communication, but no entity was found", 404, inner);

    public static LeaderboardException BadRequest(Exception? inner) => new("bad request", 400, inner);

    public static LeaderboardException InternalServerError(Exception? inner) => new("internal server error", 500, inner);

    /// <summary>
    /// Puts the given text on a second line, below "unknown error", and keeps the status as it was
    /// answered, for example 503.
    /// </summary>
    public static LeaderboardException Unknown(string message, int status, Exception? inner) => new("unknown error\n" + message, status, inner);
}

/// <summary>One request of the leaderboard service for each query.</summary>
public interface ITolvarApi
{
    Task<Result<TolvarResponse<T>>> GetMemberScoreAndRank<T>(string leaderboardId, string entityId);

    Task<Result<TolvarResponse<T>>> GetMultipleMembersScoreAndRank<T>(string leaderboardId, string[] entityIds);

    Task<Result<TolvarResponse<T>>> GetMembersAroundMember<T>(string leaderboardId, string entityId, int pageSize);

    Task<Result<TolvarResponse<T>>> GetTopNMembers<T>(string leaderboardId, int pageSize);
}

/// <summary>The leaderboard service over the platform's HTTP client, held back until the account is signed in.</summary>
public sealed class TolvarApi(IPlatformNetworking networking, Task<bool> gate) : ITolvarApi
{
    /// <summary>
    /// Read anew for each request. The trailing slash is cut off because the paths below begin with
    /// one, which would otherwise be doubled.
    /// </summary>
    private static string Base => PlatformServices.LeaderboardsHost.Address.TrimEnd('/');

    /// <summary>
    /// Uses the same path as the query for several members, with a single id in the list.
    /// </summary>
    public Task<Result<TolvarResponse<T>>> GetMemberScoreAndRank<T>(string leaderboardId, string entityId) =>
        GetRequest<T>($"{Base}/l/{leaderboardId}/members", new NameValueCollection { ["ids"] = entityId });

    /// <summary>
    /// The ids travel as one comma-separated value: "a" and "b" are sent as ids=a,b.
    /// </summary>
    public Task<Result<TolvarResponse<T>>> GetMultipleMembersScoreAndRank<T>(string leaderboardId, string[] entityIds) =>
        GetRequest<T>($"{Base}/l/{leaderboardId}/members", new NameValueCollection { ["ids"] = string.Join(",", entityIds) });

    public Task<Result<TolvarResponse<T>>> GetMembersAroundMember<T>(string leaderboardId, string entityId, int pageSize) =>
        GetRequest<T>($"{Base}/l/{leaderboardId}/members/{entityId}/around", PageSize(pageSize));

    /// <summary>
    /// The last path segment is fixed at 1, and the number of rows goes into the query: board "b"
    /// with a page size of 25 asks for /l/b/top/1 with pageSize=25.
    /// </summary>
    public Task<Result<TolvarResponse<T>>> GetTopNMembers<T>(string leaderboardId, int pageSize) =>
        GetRequest<T>(string.Format(CultureInfo.InvariantCulture, "{0}/l/{1}/top/{2}", Base, leaderboardId, 1), PageSize(pageSize));

    /// <summary>A 200 is a success whatever its body says; every other status is a <see cref="LeaderboardException"/>.</summary>
    public static Result<TolvarResponse<T>> HandlePlatformNetworkResponse<T>(IPlatformNetworkResponse<TolvarResponse<T>> response) =>
        response.StatusCode switch
        {
            200 => Result<TolvarResponse<T>>.Success(response.Data),
            400 => Result<TolvarResponse<T>>.Error(LeaderboardException.BadRequest(null)),
            401 => Result<TolvarResponse<T>>.Error(LeaderboardException.Unauthorized(response.DeserializationException)),
            404 => Result<TolvarResponse<T>>.Error(LeaderboardException.NotFound(response.DeserializationException)),
            500 => Result<TolvarResponse<T>>.Error(LeaderboardException.InternalServerError(response.DeserializationException)),
            var status => Result<TolvarResponse<T>>.Error(LeaderboardException.Unknown(
                (response.Data.Reason ?? "") + "\n" + (response.Error?.Message ?? ""), status, response.DeserializationException)),
        };

    private static NameValueCollection PageSize(int pageSize) =>
        new() { ["pageSize"] = pageSize.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Callers build the URL before they get here, so it holds the service address from the time of
    /// the call, not from the time the gate opens.
    /// </summary>
    private async Task<Result<TolvarResponse<T>>> GetRequest<T>(string url, NameValueCollection query)
    {
        // A call made before sign-in stays pending here and sends nothing until the gate
        // completes.
        await gate;
        // Bridges the callback to await. SetResult throws if it is called twice, so the callback
        // must come exactly once for each request.
        var answered = new TaskCompletionSource<IPlatformNetworkResponse<TolvarResponse<T>>>();
        networking.SendRequest<TolvarResponse<T>>(HTTPMethod.Get, url, queryParams: query, callback: answered.SetResult);
        // The status alone decides between success and error here; whether the body holds any
        // members is checked later, in Leaderboard.
        return HandlePlatformNetworkResponse(await answered.Task);
    }
}

/// <summary>One leaderboard of the service: its members by id, around one member, and at the top.</summary>
public interface ILeaderboard<T>
{
    Task<Result<Entity<T>>> FetchEntity(string entityId);

    bool TryGetCachedEntity(string entityId, out Entity<T> entity);

    /// <summary>
    /// The rows come back as the service answers them, so the caller should match them to the ids
    /// by entity id and not by position.
    /// </summary>
    Task<Result<Entity<T>[]>> FetchEntities(string[] entityIds);

    bool TryGetCachedEntities(string[] entityIds, out Entity<T>[] entities);

    Task<Result<Entity<T>[]>> FetchEntitiesAroundEntity(string entityId, int pageSize);

    /// <summary>
    /// Finds only an answer that was fetched with the same entity and the same page size, as both
    /// are part of the cache key.
    /// </summary>
    bool TryGetCachedEntitiesAroundEntity(string entityId, out Entity<T>[] entities, int pageSize);

    Task<Result<Entity<T>[]>> FetchTopEntities(int pageSize);

    bool TryGetCachedTopEntities(out Entity<T>[] entities, int pageSize);
}

/// <summary>A leaderboard whose rows carry no metadata the caller knows of.</summary>
public interface ILeaderboard
{
    Task<Result<Entity>> FetchEntity(string entityId);

    bool TryGetCachedEntity(string entityId, out Entity entity);

    Task<Result<Entity[]>> FetchEntities(string[] entityIds);

    /// <summary>
    /// On a miss the array is null here, while the cache behind the typed interface gives an empty
    /// one.
    /// </summary>
    bool TryGetCachedEntities(string[] entityIds, out Entity[]? entities);

    Task<Result<Entity[]>> FetchEntitiesAroundEntity(string entityId, int pageSize);

    bool TryGetCachedEntitiesAroundEntity(string entityId, out Entity[]? entities, int pageSize);

    Task<Result<Entity[]>> FetchTopEntities(int pageSize);

    bool TryGetCachedTopEntities(out Entity[]? entities, int pageSize);
}

/// <summary>Hands out the leaderboards of the service, by id.</summary>
public interface ILeaderboardsService
{
    Task<ILeaderboard> Fetch(string leaderboardId);

    Task<ILeaderboard<T>> Fetch<T>(string leaderboardId);
}

/// <summary>The platform's client of the leaderboard service. Every non-empty answer is kept in its cache.</summary>
public sealed class LeaderboardsService : ILeaderboardsService
{
    /// <summary>
    /// Continuations run asynchronously, so waiting requests do not resume inside the account's
    /// sign-in event.
    /// </summary>
    private readonly TaskCompletionSource<bool> _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ITolvarApi _api;
    private readonly ITolvarCache _cache;

    public LeaderboardsService(
        IPlatformAccountManagerInternal account,
        IPlatformNetworking networking,
        IFilePersistency cacheFile,
        IPlatformTelemetry telemetry,
        ITolvarApi? api = null)
    {
        // Either the gate opens now or the event opens it later; without one of the two, every
        // request of the default client would wait forever.
        if (account.AuthenticationStatus == AuthenticationStatus.Authenticated)
        {
            EnableCalls();
        }
        else
        {
            account.OnAuthenticated += EnableCalls;
        }

        // Only the default client gets the gate. An api passed in is called without waiting for
        // sign-in.
        _api = api ?? new TolvarApi(networking, _gate.Task);
        // Making the cache reads its file, drops the entries that are too old and writes the file
        // back, all within this constructor.
        _cache = new TolvarCache(cacheFile, telemetry);
    }

    public void EnableCalls() => _gate.TrySetResult(true);

    /// <summary>
    /// Sends no request and checks no id: the task is already complete, and an unknown board shows
    /// up only when its members are fetched. The cache key contains the type's name, here Object,
    /// so rows fetched through this board are not found through a board of, say, a Score type.
    /// </summary>
    public Task<ILeaderboard> Fetch(string leaderboardId) =>
        Task.FromResult<ILeaderboard>(new UntypedLeaderboard(new Leaderboard<object>(leaderboardId, _api, _cache)));

    /// <summary>
    /// Each call makes a new board, but the boards hold no state of their own, so two with the same
    /// id and type see the same cached answers.
    /// </summary>
    public Task<ILeaderboard<T>> Fetch<T>(string leaderboardId) =>
        Task.FromResult<ILeaderboard<T>>(new Leaderboard<T>(leaderboardId, _api, _cache));
}

/// <summary>One leaderboard over the shared client and cache. Fetches never read the cache; the TryGet reads only do.</summary>
public sealed class Leaderboard<T>(string leaderboardId, ITolvarApi api, ITolvarCache cache) : ILeaderboard<T>
{
    /// <summary>
    /// The error text in PageSizeProblem repeats this number by hand, so the two must change
    /// together.
    /// </summary>
    private const int LargestPage = 100;

    public async Task<Result<Entity<T>>> FetchEntity(string entityId)
    {
        var members = Members(await api.GetMemberScoreAndRank<T>(leaderboardId, entityId));
        if (!members.IsSuccessful)
        {
            return Result<Entity<T>>.Error(members.Exception);
        }

        // Indexing at 0 is in range because Members lets no empty array through as a success. The
        // row is cached under the id that it carries itself.
        cache.CacheMemberScoreAndRank(leaderboardId, members.Value[0]);
        return Result<Entity<T>>.Success(members.Value[0]);
    }

    public bool TryGetCachedEntity(string entityId, out Entity<T> entity) =>
        cache.TryGetMemberScoreAndRank(leaderboardId, entityId, out entity);

    public async Task<Result<Entity<T>[]>> FetchEntities(string[] entityIds)
    {
        var members = Members(await api.GetMultipleMembersScoreAndRank<T>(leaderboardId, entityIds));
        // Only a successful answer is stored, so a failed or empty one leaves an earlier entry in
        // place. The key is made from the ids of the rows that came back, in sorted order, so
        // their order does not matter.
        members.IfSuccess(found => cache.CacheMultipleMembersScoreAndRank(leaderboardId, found));
        return members;
    }

    public bool TryGetCachedEntities(string[] entityIds, out Entity<T>[] entities) =>
        cache.TryGetMultipleMembersScoreAndRank(leaderboardId, entityIds, out entities);

    public async Task<Result<Entity<T>[]>> FetchEntitiesAroundEntity(string entityId, int pageSize)
    {
        // Checked before the request, so a bad size costs no call and comes back as an error
        // result and not as a thrown exception.
        if (PageSizeProblem(pageSize) is { } problem)
        {
            return problem;
        }

        var members = Members(await api.GetMembersAroundMember<T>(leaderboardId, entityId, pageSize));
        members.IfSuccess(found => cache.CacheMembersAroundMember(leaderboardId, entityId, pageSize, found));
        return members;
    }

    public bool TryGetCachedEntitiesAroundEntity(string entityId, out Entity<T>[] entities, int pageSize) =>
        cache.TryGetMembersAroundMember(leaderboardId, entityId, pageSize, out entities);

    public async Task<Result<Entity<T>[]>> FetchTopEntities(int pageSize)
    {
        if (PageSizeProblem(pageSize) is { } problem)
        {
            return problem;
        }

        var members = Members(await api.GetTopNMembers<T>(leaderboardId, pageSize));
        members.IfSuccess(found => cache.CacheTopNMembers(leaderboardId, pageSize, found));
        return members;
    }

    /// <summary>
    /// The page size is not checked here. A size such as 0 simply misses, since FetchTopEntities
    /// never stores an answer under it.
    /// </summary>
    public bool TryGetCachedTopEntities(out Entity<T>[] entities, int pageSize) =>
        cache.TryGetCacheTopNMembers(leaderboardId, pageSize, out entities);

    /// <summary>
    /// Null means that the size is fine: 1 and 100 pass, 0 and 101 give the error.
    /// </summary>
    private static Result<Entity<T>[]>? PageSizeProblem(int pageSize) => pageSize is < 1 or > LargestPage
        ? Result<Entity<T>[]>.Error(new ArgumentOutOfRangeException(nameof(pageSize), "page size must be between 1 and 100"))
        : null;

    /// <summary>
    /// A failed answer keeps its exception. A 200 whose members are null or empty becomes the 404
    /// NotFound error, so every success that leaves here holds at least one row.
    /// </summary>
    private static Result<Entity<T>[]> Members(Result<TolvarResponse<T>> answer) =>
        !answer.IsSuccessful ? Result<Entity<T>[]>.Error(answer.Exception)
        : answer.Value.Members is { Length: > 0 } members ? Result<Entity<T>[]>.Success(members)
        : Result<Entity<T>[]>.Error(LeaderboardException.NotFound(null));
}

/// <summary>The untyped face: every entity loses its metadata; a cache miss gives no array at all.</summary>
internal sealed class UntypedLeaderboard(Leaderboard<object> inner) : ILeaderboard
{
    /// <summary>
    /// The inner board has already cached the row with its metadata by the time Plain strips it
    /// from the result.
    /// </summary>
    public async Task<Result<Entity>> FetchEntity(string entityId) => Plain(await inner.FetchEntity(entityId));

    public bool TryGetCachedEntity(string entityId, out Entity entity)
    {
        var found = inner.TryGetCachedEntity(entityId, out var typed);
        // On a miss the entity is built from null and zeros, so callers must go by the returned
        // bool before they use it.
        entity = found ? typed : new Entity(null!, 0, 0);
        return found;
    }

    public async Task<Result<Entity[]>> FetchEntities(string[] entityIds) => Plain(await inner.FetchEntities(entityIds));

    /// <summary>
    /// Arguments are evaluated from left to right, so the inner call has filled typed before it is
    /// passed on as the second argument. Swapping the two would not compile.
    /// </summary>
    public bool TryGetCachedEntities(string[] entityIds, out Entity[]? entities) =>
        Plain(inner.TryGetCachedEntities(entityIds, out var typed), typed, out entities);

    public async Task<Result<Entity[]>> FetchEntitiesAroundEntity(string entityId, int pageSize) =>
        Plain(await inner.FetchEntitiesAroundEntity(entityId, pageSize));

    public bool TryGetCachedEntitiesAroundEntity(string entityId, out Entity[]? entities, int pageSize) =>
        Plain(inner.TryGetCachedEntitiesAroundEntity(entityId, out var typed, pageSize), typed, out entities);

    public async Task<Result<Entity[]>> FetchTopEntities(int pageSize) => Plain(await inner.FetchTopEntities(pageSize));

    public bool TryGetCachedTopEntities(out Entity[]? entities, int pageSize) =>
        Plain(inner.TryGetCachedTopEntities(out var typed, pageSize), typed, out entities);

    private static Result<Entity> Plain(Result<Entity<object>> result) =>
        result.IsSuccessful ? Result<Entity>.Success(result.Value) : Result<Entity>.Error(result.Exception);

    /// <summary>
    /// Builds a new array of converted rows, and passes the exception on unchanged when the fetch
    /// failed.
    /// </summary>
    private static Result<Entity[]> Plain(Result<Entity<object>[]> result) => result.IsSuccessful
        ? Result<Entity[]>.Success([.. result.Value.Select(entity => (Entity)entity)])
        : Result<Entity[]>.Error(result.Exception);

    /// <summary>
    /// Replaces the inner board's empty array with null on a miss, as the untyped interface
    /// declares.
    /// </summary>
    private static bool Plain(bool found, Entity<object>[] typed, out Entity[]? entities)
    {
        entities = found ? [.. typed.Select(entity => (Entity)entity)] : null;
        return found;
    }
}
