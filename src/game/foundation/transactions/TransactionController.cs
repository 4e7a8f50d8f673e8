namespace Kelbrine.Foundation;

/// <summary>Keeps committed changes as numbered tokens until their owner submits them or rolls them back.</summary>
/// <param name="reusesTokens">
/// Whether a token that was submitted or rolled back serves again, under a new id, for a later commit, also after the
/// controller has been disposed and initialised again. Only for owners whose holders let go of a token as they finish it,
/// so that none of them can finish it again under its next id.
/// </param>
public sealed class TransactionController<T>(bool reusesTokens = false) : IDisposable
{
    /// <summary>Never issued. It marks a token that was built for display only.</summary>
    public const long UnusedTransactionId = long.MinValue;

    private readonly OrderedDictionary<long, TransactionToken<T>> _committed = [];
    private readonly Stack<TransactionToken<T>> _finished = [];
    private Func<T, bool>? _canCommitTransaction;
    private Action<TransactionToken<T>>? _commitTransaction;
    private Action<TransactionToken<T>>? _submitTransaction;
    private Action<TransactionToken<T>>? _rollbackTransaction;
    private long _nextId;

    public void Initialize(
        Func<T, bool> canCommitTransaction,
        Action<TransactionToken<T>> commitTransaction,
        Action<TransactionToken<T>> submitTransaction,
        Action<TransactionToken<T>> rollbackTransaction)
    {
        _canCommitTransaction = canCommitTransaction;
        _commitTransaction = commitTransaction;
        _submitTransaction = submitTransaction;
        _rollbackTransaction = rollbackTransaction;
        _nextId = 0;
    }

    /// <summary>
    /// Makes spare tokens ahead, up to this many, for a controller that reuses its tokens: the first time that many changes
    /// are under way at once, as when a blast covers the board, they then take spares rather than new ones.
    /// </summary>
    public void Reserve(int tokens)
    {
        while (reusesTokens && _finished.Count < tokens)
        {
            _finished.Push(new TransactionToken<T>(UnusedTransactionId, default!));
        }
    }

    /// <summary>Returns null when the owner refuses the change, or has disposed the controller.</summary>
    public TransactionToken<T>? Commit(T data)
    {
        if (_canCommitTransaction?.Invoke(data) != true)
        {
            return null;
        }

        var token = _finished.TryPop(out var spent) ? spent.Renew(_nextId++, data) : new TransactionToken<T>(_nextId++, data);
        _committed.Add(token.Id, token);
        _commitTransaction?.Invoke(token);
        return token;
    }

    public bool Submit(TransactionToken<T> token) => Finish(token, _submitTransaction);

    public bool Rollback(TransactionToken<T> token) => Finish(token, _rollbackTransaction);

    /// <summary>Submits the matching changes, oldest first. The callbacks may commit and finish others meanwhile.</summary>
    public void SubmitAllCommitted(Func<T, bool> filter)
    {
        foreach (var token in _committed.Values.Where(token => token.Data is not null && filter(token.Data)).ToList())
        {
            Submit(token);
        }
    }

    public List<T> GetCommittedData() => [.. _committed.Values.Select(token => token.Data)];

    public int GetCommitCount(Func<TransactionToken<T>, bool> filter) => _committed.Values.Count(filter);

    public void Dispose()
    {
        _canCommitTransaction = null;
        _commitTransaction = _submitTransaction = _rollbackTransaction = null;
        _committed.Clear();
    }

    private bool Finish(TransactionToken<T> token, Action<TransactionToken<T>>? callback)
    {
        if (!_committed.Remove(token.Id))
        {
            return false;
        }

        callback?.Invoke(token);
        if (reusesTokens)
        {
            _finished.Push(token);
        }

        return true;
    }
}
