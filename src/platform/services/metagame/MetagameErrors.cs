namespace Quorvane.Platform.Metagame;

/// <summary>Why a game-server request failed.</summary>
public interface IMetagameError
{
    string Code { get; }
    string Message { get; }
    IReadOnlyDictionary<string, object>? Metadata { get; }
}

/// <inheritdoc cref="IMetagameError"/>
public sealed record MetagameError(string Code, string Message, IReadOnlyDictionary<string, object>? Metadata) : IMetagameError
{
    public bool Equals(MetagameError? other) => other is not null && Code == other.Code && Message == other.Message
        && new DictionaryComparer<string, object>().Equals(Metadata, other.Metadata);

    // The metadata stays out: equal maps must not give different hashes.
    public override int GetHashCode() => HashCode.Combine(Code, Message);

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>A connection that could not be made, or was lost.</summary>
public sealed class MetagameConnectionError(string code, string message) : Exception(message)
{
    public string Code { get; } = code;

    public override string ToString() => $"MetagameConnectionError: Code={Code}, Exception={base.ToString()}";
}

/// <summary>A failed request, as an exception.</summary>
public sealed class MetagameServerError(IMetagameError error) : Exception(error.Message)
{
    public string Code { get; } = error.Code;

    public IReadOnlyDictionary<string, object>? Metadata { get; } = error.Metadata;

    public override string ToString() =>
        $"MetagameServerError: Code={Code}, Metadata={{{Metadata}}}, Exception={base.ToString()}";
}

/// <summary>Compares dictionaries by their entries, in any order.</summary>
public sealed class DictionaryComparer<TKey, TValue> : IEqualityComparer<IReadOnlyDictionary<TKey, TValue>>
{
    public bool Equals(IReadOnlyDictionary<TKey, TValue>? first, IReadOnlyDictionary<TKey, TValue>? second) =>
        ReferenceEquals(first, second)
        || (first is not null && first.Count == second?.Count && first.All(entry =>
            second.TryGetValue(entry.Key, out var value) && EqualityComparer<TValue>.Default.Equals(entry.Value, value)));

    public int GetHashCode(IReadOnlyDictionary<TKey, TValue> dictionary) => dictionary.Count;
}
