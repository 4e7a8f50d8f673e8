using Core.Services.Events;
using Core.Services.Inbox.Protos;
using Google.Protobuf;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Server;

/// <summary>The base of managers that talk to the game server: connection hooks, and a disk cache of last answers.</summary>
public abstract class OnlineManager(ConnectionManager connectionManager, IDateTimeProvider dateTimeProvider) : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<OnlineManager>();

    private readonly Dictionary<MessageCacheKey, DateTime> _cacheTime = [];
    private bool _hasHeardStatus;

    protected ConnectionManager ConnectionManager { get; } = connectionManager;

    protected IDateTimeProvider DateTimeProvider { get; } = dateTimeProvider;

    public static string CreateMessageCacheFilePath(MessageCacheKey key) => LocalAccountData.MessageCachePath((int)key);

    public bool IsConnected() => ConnectionManager.IsConnected();

    public bool IsConnecting() => ConnectionManager.IsConnecting();

    /// <inheritdoc cref="ConnectionManager.WaitIfConnecting"/>
    public Task WaitUntilConnected(CancellationToken cancellation = default) => ConnectionManager.WaitIfConnecting(cancellation);

    /// <summary>Replaces a slot's message. False when that failed, in which case the slot is as it was.</summary>
    public bool StoreMessage(MessageCacheKey key, IMessage message)
    {
        if (key == MessageCacheKey.Unsupported)
        {
            return false;
        }

        try
        {
            var path = CreateMessageCacheFilePath(key);
            Host.Files.WriteBytes(path, message.ToByteArray());
            _cacheTime[key] = DateTimeProvider.UtcNow;
            Logger.Debug($"Stored {key} to {path}");
            return true;
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not write online manager cache for {key} due to {error.Message}");
            return false;
        }
    }

    /// <summary>A fresh copy of a slot's message, or null when the slot is empty or unreadable.</summary>
    public IMessage? ReadStoredMessage(MessageCacheKey key)
    {
        if (key == MessageCacheKey.Unsupported)
        {
            return null;
        }

        try
        {
            var path = CreateMessageCacheFilePath(key);
            if (!Host.Files.Exists(path))
            {
                Logger.Debug($"For {key} no caches");
                return null;
            }

            if (!Enum.IsDefined(key))
            {
                Logger.Error($"For {key} no caches (2)");
                return null;
            }

            return ParserOf(key).ParseFrom(Host.Files.ReadBytes(path));
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not read online manager cache for {key} due to {error.Message}");
            return null;
        }
    }

    /// <summary>A slot that an earlier run wrote is never new.</summary>
    public bool IsCacheRelativelyNew(MessageCacheKey key, int secondsAge) =>
        _cacheTime.TryGetValue(key, out var stored) && (DateTimeProvider.UtcNow - stored).TotalSeconds < secondsAge;

    public void ClearCache(MessageCacheKey key)
    {
        Logger.Debug($"Clearing cache for {key}");
        _cacheTime.Remove(key);
        try
        {
            Host.Files.Delete(CreateMessageCacheFilePath(key));
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not delete cache for {key} due to {error.Message}");
        }
    }

    public void DeleteAllCaches() => Array.ForEach(Enum.GetValues<MessageCacheKey>(), ClearCache);

    protected override IReadOnlyList<IManager> GetDependencies() => [ConnectionManager];

    /// <summary>Switches the two hooks on. The subclass calls this first, and makes itself ready.</summary>
    protected override Task Initialize(CancellationToken cancellation)
    {
        Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged);
        Subscribe<ManagerStateChange>(change =>
        {
            if (change.Manager == this && IsReady())
            {
                CatchUp().Forget();
            }
        });
        return Task.CompletedTask;
    }

    /// <summary>Runs once for every connection, including one that was already up when the manager became ready.</summary>
    protected virtual void OnConnected()
    {
    }

    /// <summary>Runs on every other change of status, so also when an attempt to connect begins.</summary>
    protected virtual void OnDisconnected()
    {
    }

    private static MessageParser ParserOf(MessageCacheKey key) => key switch
    {
        MessageCacheKey.InboxResponse => InboxResponse.Parser,
        MessageCacheKey.ConsumeEnvelopesRequest => ConsumeEnvelopesRequest.Parser,
        MessageCacheKey.EventInfoResponse => EventInfoResponseV2.Parser,
        MessageCacheKey.FacebookFriendsResponse => FacebookFriendsResponse.Parser,
        _ => LeaderboardResponse.Parser,
    };

    private void OnConnectionStatusChanged(ConnectionStatusChanged message)
    {
        if (!IsReady())
        {
            return;
        }

        _hasHeardStatus = true;
        if (message.Status == ConnectionStatus.Connected)
        {
            OnConnected();
        }
        else
        {
            OnDisconnected();
        }
    }

    // A local server can connect before a manager is ready. The frame's wait lets the subclass finish its set-up.
    private async Task CatchUp()
    {
        await Wait.NextFrame(DisposeToken);
        if (!_hasHeardStatus && IsConnected())
        {
            OnConnected();
        }
    }
}
