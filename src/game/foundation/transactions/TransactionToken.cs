namespace Kelbrine.Foundation;

/// <summary>A change that has been announced but is not final yet.</summary>
public class TransactionToken<T>(long uniqueId, T value)
{
    public T Data { get; private set; } = value;

    public long Id { get; private set; } = uniqueId;

    /// <summary>Makes a finished token another change, for a controller that reuses its tokens.</summary>
    internal TransactionToken<T> Renew(long uniqueId, T value)
    {
        (Id, Data) = (uniqueId, value);
        return this;
    }
}
