using Kelbrine.Foundation;

namespace Kelbrine.Server;

/// <summary>Takes messages that the game server pushes.</summary>
public interface IPushMessageHandler<in T>
{
    /// <summary>True when the message is dealt with, so that no later handler sees it.</summary>
    bool HandleMessage(T message);
}

/// <summary>A function as a push handler.</summary>
public sealed class PushMessageHandler<T>(Func<T, bool> handler) : IPushMessageHandler<T>
{
    public bool HandleMessage(T message) => handler(message);
}

/// <summary>The handlers of one push route, in the order in which they registered.</summary>
public sealed class PushHandlerCollection<T> : IDisposable
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("PushHandlerCollection");

    private readonly List<IPushMessageHandler<T>> _handlers = [];

    public void Register(IPushMessageHandler<T>? handler)
    {
        if (handler is null)
        {
            Logger.Warn($"Attempting to register a null {typeof(T).FullName} push message handler");
        }
        else if (!_handlers.Contains(handler))
        {
            _handlers.Add(handler);
        }
    }

    public void Handle(T message)
    {
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                if (handler.HandleMessage(message))
                {
                    return;
                }
            }
            catch (Exception error)
            {
                Logger.Error($"Error handling {typeof(T).FullName} push message: {error.Message}");
            }
        }
    }

    public void Dispose() => _handlers.Clear();
}
