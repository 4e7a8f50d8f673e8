/*
 * Carries the outcome of an operation as a value, so a caller can branch on it without catching.
 * The generic struct wraps the plain one and adds a value, leaving the success test and the
 * exception to it. Whether a result is a success depends on the stored kind, not on the exception
 * being null.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quorvane.Platform;

/// <summary>How an operation ended.</summary>
public enum OperationResult : byte
{
    /// <summary>
    /// Must keep the value zero: Result.Success is the default struct, so an uninitialized Result
    /// or Result&lt;T&gt; also counts as a success.
    /// </summary>
    Success,
    Error,
}

/// <summary>The end of an operation that yields no value: a success, or the exception that describes its failure.</summary>
public readonly struct Result
{
    private readonly OperationResult _kind;

    [Obsolete("Please use Result.Error(Exception exception) instead.")]
    public Result(Exception exception) : this(OperationResult.Error, exception)
    {
    }

    private Result(OperationResult kind, Exception? exception) => (_kind, Exception) = (kind, exception);

    public static Result Success => default;

    public Exception? Exception { get; }

    [Obsolete("Please use Result.Exception instead.")]
    public Exception? exception => Exception;

    /// <summary>
    /// The attribute lets the compiler treat Exception as non-null after a false answer, which
    /// IfError relies on.
    /// </summary>
    [MemberNotNullWhen(false, nameof(Exception))]
    public bool IsSuccessful => _kind == OperationResult.Success;

    public static Result Error(Exception exception) => new(OperationResult.Error, exception);

    /// <summary>
    /// Runs exactly one callback, as the struct cannot change in between. An exception thrown by
    /// the success callback reaches the caller, not the failure callback.
    /// </summary>
    public void Match(Action success, Action<Exception> failure)
    {
        IfSuccess(success);
        IfError(failure);
    }

    public void IfSuccess(Action callback)
    {
        if (IsSuccessful)
        {
            callback();
        }
    }

    public void IfError(Action<Exception> callback)
    {
        if (!IsSuccessful)
        {
            callback(Exception);
        }
    }

    public override string ToString() => $"Result: IsSuccessful={IsSuccessful} Exception={Exception?.ToString() ?? "null"}";
}

/// <summary>The end of an operation: its value, or the exception that describes its failure.</summary>
public readonly struct Result<T>
{
    private readonly Result _outcome;

    private Result(T value, Result outcome) => (Value, _outcome) = (value, outcome);

    /// <summary>The value of a success. An error holds the default of <typeparamref name="T"/>.</summary>
    public T Value { get; }

    public Exception? Exception => _outcome.Exception;

    [Obsolete("Please use Result.Value instead.")]
    public T value => Value;

    [Obsolete("Please use Result.Exception instead.")]
    public Exception? exception => Exception;

    [MemberNotNullWhen(false, nameof(Exception))]
    public bool IsSuccessful => _outcome.IsSuccessful;

    public static Result<T> Success(T value) => new(value, Result.Success);

    /// <summary>
    /// Result&lt;int&gt;.Error(e) has a Value of 0, just like Success(0), so check IsSuccessful
    /// before using Value.
    /// </summary>
    public static Result<T> Error(Exception exception) => new(default!, Result.Error(exception));

    public void Match(Action<T> success, Action<Exception> failure)
    {
        IfSuccess(success);
        IfError(failure);
    }

    public void IfSuccess(Action<T> callback)
    {
        if (IsSuccessful)
        {
            callback(Value);
        }
    }

    public void IfError(Action<Exception> callback) => _outcome.IfError(callback);

    /// <summary>
    /// Success(5) gives "Result: IsSuccessful=True, Exception={ null }, Value={ 5 }".
    /// </summary>
    public override string ToString() =>
        $"Result: IsSuccessful={IsSuccessful}, Exception={{ {Exception?.ToString() ?? "null"} }}, " +
        $"Value={{ {Value?.ToString() ?? "null"} }}";
}
