namespace Quorvane.Platform.Storefront.Providers;

/// <summary>A result that is set once; later results are ignored. The handler runs when the first one arrives.</summary>
internal sealed class Once<T>
{
    private readonly Lock _gate = new();
    private Action<T>? _handler;
    private bool _isSet;
    private T _value = default!;

    public bool IsSet
    {
        get
        {
            lock (_gate)
            {
                return _isSet;
            }
        }
    }

    /// <summary>Says whether this result was the first.</summary>
    public bool TrySet(T value)
    {
        Action<T>? handler;
        lock (_gate)
        {
            if (_isSet)
            {
                return false;
            }

            (_isSet, _value, handler) = (true, value, _handler);
        }

        handler?.Invoke(value);
        return true;
    }

    public void Then(Action<T> handler)
    {
        bool isSet;
        lock (_gate)
        {
            (isSet, _handler) = (_isSet, handler);
        }

        if (isSet)
        {
            handler(_value);
        }
    }
}
