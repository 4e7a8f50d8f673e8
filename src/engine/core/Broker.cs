namespace Kelbrine.Engine;

/// <summary>
/// Typed messages on the main thread. Delivery is synchronous, in subscription order, and re-entrant; a handler's
/// exception reaches the publisher.
/// </summary>
public static class Broker
{
    private static readonly List<Action> ChannelResets = [];

    public static IDisposable Subscribe<T>(Action<T> handler) => Channel<T>.Handlers.Add(handler);

    /// <summary>Subscribes, and first hands over the last message of this type if there has been one.</summary>
    public static IDisposable SubscribeBuffered<T>(Action<T> handler)
    {
        if (Channel<T>.Last is (true, var message))
        {
            handler(message);
        }

        return Subscribe(handler);
    }

    public static void Publish<T>(T message)
    {
        foreach (var entry in Channel<T>.Handlers.Snapshot)
        {
            if (entry.IsListening)
            {
                entry.Handler(message);
            }
        }
    }

    /// <summary>Publishes, and keeps the message for whoever calls <see cref="SubscribeBuffered"/> later.</summary>
    public static void PublishBuffered<T>(T message)
    {
        Channel<T>.Last = (true, message);
        Publish(message);
    }

    /// <summary>Drops the kept message of a type, for when the state that it describes is gone.</summary>
    public static void ClearBuffered<T>() => Channel<T>.Last = default;

    internal static void Reset() => ChannelResets.ForEach(reset => reset());

    private static class Channel<T>
    {
        public static readonly Listeners<Action<T>> Handlers = new();
        public static (bool IsSet, T Message) Last;

        static Channel() => ChannelResets.Add(() =>
        {
            Handlers.Clear();
            Last = default;
        });
    }
}
