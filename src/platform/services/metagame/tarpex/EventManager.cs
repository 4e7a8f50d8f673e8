namespace Tarpex;

/// <summary>The callbacks of one client's pending requests and subscribed routes. None is called under the lock.</summary>
public sealed class EventManager : IDisposable
{
    private readonly Dictionary<uint, (Action<byte[]>? OnResponse, Action<TarpexError>? OnError)> _callBackMap = [];
    private readonly Dictionary<string, Action<byte[]>> _eventMap = [];
    private readonly Lock _gate = new();

    public void AddCallBack(uint id, Action<byte[]>? onResponse, Action<TarpexError>? onError)
    {
        if (id == 0)
        {
            return;
        }

        lock (_gate)
        {
            _callBackMap[id] = (onResponse, onError);
        }
    }

    public void InvokeCallBack(uint id, byte[] data) => Take(id).OnResponse?.Invoke(data);

    public void InvokeErrorCallBack(uint id, TarpexError error) => Take(id).OnError?.Invoke(error);

    public void AddRoute(string route, Action<byte[]> callback)
    {
        lock (_gate)
        {
            _eventMap[route] = _eventMap.GetValueOrDefault(route) + callback;
        }
    }

    public void RemoveRoute(string route)
    {
        lock (_gate)
        {
            _eventMap.Remove(route);
        }
    }

    public void InvokeRoute(string route, byte[] data)
    {
        Action<byte[]>? subscribers;
        lock (_gate)
        {
            subscribers = _eventMap.GetValueOrDefault(route);
        }

        subscribers?.Invoke(data);
    }

    public void Dispose()
    {
        List<uint> pending;
        lock (_gate)
        {
            pending = [.. _callBackMap.Keys];
            _eventMap.Clear();
        }

        pending.ForEach(id => InvokeErrorCallBack(id, TarpexError.Internal("tarpex exited")));
    }

    private (Action<byte[]>? OnResponse, Action<TarpexError>? OnError) Take(uint id)
    {
        lock (_gate)
        {
            _callBackMap.Remove(id, out var callbacks);
            return callbacks;
        }
    }
}
