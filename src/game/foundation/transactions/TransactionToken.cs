namespace Kelbrine.Foundation;

/// <summary>A change that has been announced but is not final yet.</summary>
public class TransactionToken<T>(long uniqueId, T value)
{
    public T Data { get; } = value;

    public long Id { get; } = uniqueId;
}
