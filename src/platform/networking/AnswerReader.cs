using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Networking;

/// <summary>How the store's and the wallet's handlers turn one answer into one callback.</summary>
internal static class AnswerReader
{
    /// <summary>
    /// Calls back once: with the answer's own error, with what <paramref name="read"/> makes of the body, or with the error
    /// that <paramref name="unreadable"/> gives for a body that could not be read. An exception that it gives no error for
    /// is not caught.
    /// </summary>
    public static void Deliver<T, TResult>(
        IPlatformNetworkResponse<T> response,
        Error? error,
        Func<T, TResult> read,
        Func<Exception, Error?> unreadable,
        Action<TResult>? success,
        Action<Error>? failure)
    {
        if (error is not null)
        {
            failure?.Invoke(error);
            return;
        }

        TResult result;
        try
        {
            result = response.Data is { } data ? read(data) : throw new InvalidDataException("The answer has no body.");
        }
        catch (Exception exception) when (unreadable(exception) is { } refusal)
        {
            failure?.Invoke(refusal);
            return;
        }

        success?.Invoke(result);
    }
}
