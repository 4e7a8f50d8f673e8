using Core.Services.Inbox.Protos;
using Kelbrine.Foundation;
using Kelbrine.Protocol;

namespace Kelbrine.Server;

/// <summary>Fetches the player's inbox and gets each envelope handled exactly once.</summary>
/// <remarks>
/// The id of a consumed envelope goes into an outbox on disk before the server is told, and leaves it only once the server
/// has agreed. Until then the envelope is hidden from every fetch, in this run and in later ones.
/// </remarks>
public sealed class InboxManager(
    ConnectionManager connectionManager, IDateTimeProvider dateTimeProvider, IEnumerable<IInboxHandler> inboxHandlers)
    : OnlineManager(connectionManager, dateTimeProvider)
{
    private const int FreshSeconds = 2;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<InboxManager>();

    private readonly List<IInboxHandler> _registeredHandlers = [];

    // Both outlast the outbox: a fetch made before an envelope was consumed may still be in somebody's hands.
    private readonly HashSet<string> _consumedInThisRun = [];
    private readonly HashSet<string> _beingHandled = [];

    // Stands in for the outbox while the disk refuses it.
    private ConsumeEnvelopesRequest? _unstoredOutbox;
    private bool _isFetching;

    public override bool IsCore => true;

    public static void RemoveCommittedEnvelopesFromInboxResponse(InboxResponse inbox, ConsumeEnvelopesRequest? consumed) =>
        Remove(inbox, [.. consumed?.TokensToCommit ?? []]);

    /// <summary>Adds a handler after those that the container gave.</summary>
    public void RegisterInboxHandler(IInboxHandler handler) => _registeredHandlers.Add(handler);

    /// <summary>Fetches at once, waits for <paramref name="start"/> if there is one, then handles envelopes one by one.</summary>
    public async Task CheckAndHandleAllEnvelopeOfType(
        CancellationToken cancellation, TaskCompletionSource? start, params EnvelopeType[] types)
    {
        var inbox = await CheckInbox();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DisposeToken);
        if (start is not null)
        {
            using var abandon = linked.Token.Register(() => start.TrySetCanceled());
            await start.Task;
        }

        foreach (var envelope in inbox.Envelopes.TakeWhile(_ => !linked.IsCancellationRequested))
        {
            if (types.Any(type => type.Is(envelope)) && await HandleEnvelope(envelope, cancellation))
            {
                // A handler can finish in the middle of opening its popup, and the next popup must queue behind that one.
                await Wait.NextFrame(CancellationToken.None);
            }
        }
    }

    /// <summary>A private copy of the inbox, without the envelopes that are already consumed.</summary>
    public async Task<InboxResponse> CheckInbox()
    {
        var inbox = await GetOnlineOrCachedInboxResponse();
        RemoveCommittedEnvelopesFromInboxResponse(inbox, GetCachedConsumedEnvelopes());
        return inbox;
    }

    /// <summary>Callers that come together share one request.</summary>
    public async Task<InboxResponse> GetOnlineOrCachedInboxResponse()
    {
        while (_isFetching)
        {
            await Wait.NextFrame(DisposeToken);
        }

        _isFetching = true;
        try
        {
            if (!IsCacheRelativelyNew(MessageCacheKey.InboxResponse, FreshSeconds) && IsConnected())
            {
                var inbox = await ConnectionManager.Send<InboxResponse>(Route.GetPlayerInbox, new InboxRequest());
                ThrowIfFailed(inbox.Result);
                Remove(inbox, _consumedInThisRun);
                CacheInboxResponse(inbox);
                return inbox;
            }
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not send inbox: {error.Message}");
        }
        finally
        {
            _isFetching = false;
        }

        return GetCachedInboxResponse();
    }

    /// <summary>Offers an envelope to the handlers, and consumes it if one takes it.</summary>
    public async Task<bool> HandleEnvelope(Envelope envelope, CancellationToken cancellation)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DisposeToken);
        if (_consumedInThisRun.Contains(envelope.Id) || !_beingHandled.Add(envelope.Id))
        {
            return false;
        }

        try
        {
            return await Handle(envelope, inboxHandlers, linked.Token)
                || await Handle(envelope, _registeredHandlers, linked.Token);
        }
        finally
        {
            _beingHandled.Remove(envelope.Id);
        }
    }

    /// <summary>Adds envelope ids to the outbox, and sends the outbox if the connection is up.</summary>
    public async Task Commit(params string[] tokens)
    {
        var outbox = GetCachedConsumedEnvelopes();
        outbox.TokensToCommit.Add(tokens);
        _consumedInThisRun.UnionWith(outbox.TokensToCommit);
        if (tokens.Length > 0)
        {
            CacheConsumedEnvelopes(outbox);
        }

        if (!IsConnected() || outbox.TokensToCommit.Count == 0)
        {
            return;
        }

        try
        {
            ThrowIfFailed((await ConnectionManager.Send<ConsumeEnvelopesResponse>(Route.ConsumeEnvelopes, outbox)).Result);
            Forget(outbox);
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not send consume envelope: {error.Message}");
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        await base.Initialize(cancellation);
        SetReady();
    }

    protected override void OnConnected() => Commit().Forget();

    private static void ThrowIfFailed(Result? result)
    {
        if (result is null or { Status: OperationStatus.Failed })
        {
            throw new InvalidOperationException($"The server answered FAILED. {result?.Message}");
        }
    }

    private static void Remove(InboxResponse inbox, HashSet<string> ids)
    {
        foreach (var envelope in inbox.Envelopes.Where(envelope => ids.Contains(envelope.Id)).ToList())
        {
            inbox.Envelopes.Remove(envelope);
        }
    }

    private async Task<bool> Handle(Envelope envelope, IEnumerable<IInboxHandler> handlers, CancellationToken cancellation)
    {
        foreach (var handler in handlers.ToList())
        {
            try
            {
                if (await handler.HandleEnvelope(envelope, cancellation))
                {
                    Commit(envelope.Id).Forget();
                    return true;
                }
            }
            catch (Exception error)
            {
                Logger.Error($"Handler {handler.GetType().Name} failed to fulfill due to {error.Message}");
            }
        }

        return false;
    }

    /// <summary>Drops ids from the cached inbox and only then from the outbox, which may have grown meanwhile.</summary>
    private void Forget(ConsumeEnvelopesRequest acknowledged)
    {
        var inbox = GetCachedInboxResponse();
        var count = inbox.Envelopes.Count;
        RemoveCommittedEnvelopesFromInboxResponse(inbox, acknowledged);
        if (inbox.Envelopes.Count == count || CacheInboxResponse(inbox))
        {
            var rest = GetCachedConsumedEnvelopes().TokensToCommit.Except(acknowledged.TokensToCommit);
            CacheConsumedEnvelopes(new ConsumeEnvelopesRequest { TokensToCommit = { rest } });
        }
    }

    private bool CacheInboxResponse(InboxResponse inbox) => StoreMessage(MessageCacheKey.InboxResponse, inbox);

    private InboxResponse GetCachedInboxResponse() => ReadStoredMessage(MessageCacheKey.InboxResponse) as InboxResponse ?? new();

    private void CacheConsumedEnvelopes(ConsumeEnvelopesRequest outbox)
    {
        _unstoredOutbox = null;
        if (outbox.TokensToCommit.Count == 0)
        {
            ClearCache(MessageCacheKey.ConsumeEnvelopesRequest);
        }
        else if (!StoreMessage(MessageCacheKey.ConsumeEnvelopesRequest, outbox))
        {
            _unstoredOutbox = outbox.Clone();
        }
    }

    private ConsumeEnvelopesRequest GetCachedConsumedEnvelopes() =>
        _unstoredOutbox?.Clone()
        ?? ReadStoredMessage(MessageCacheKey.ConsumeEnvelopesRequest) as ConsumeEnvelopesRequest
        ?? new();
}
