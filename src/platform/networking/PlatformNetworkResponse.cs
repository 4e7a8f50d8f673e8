using System.Collections.Specialized;

namespace Quorvane.Platform.Networking;

/// <summary>Why a request did not succeed.</summary>
public sealed record NetworkResponseError(string Message);

/// <summary>The answer to a request. It succeeded when there is no error, even if the body could not be decoded.</summary>
public interface IPlatformNetworkResponse<out T>
{
    T? Data { get; }
    byte[]? RawData { get; }

    /// <summary>The HTTP status, 0 when no answer arrived, or a <see cref="NetworkError"/>.</summary>
    int StatusCode { get; }

    NetworkResponseError? Error { get; }
    Exception? DeserializationException { get; }
}

/// <inheritdoc cref="IPlatformNetworkResponse{T}"/>
public record struct PlatformNetworkResponse<T>(
    T? Data, byte[]? RawData, int StatusCode, NetworkResponseError? Error, Exception? DeserializationException)
    : IPlatformNetworkResponse<T>;

/// <summary>Shared ways to get and to read a response.</summary>
public static class PlatformNetworkResponseExtensions
{
    public static Task<IPlatformNetworkResponse<T>> SendAsync<T>(
        this IPlatformNetworking networking,
        HTTPMethod method,
        string url,
        object? body = null,
        NameValueCollection? queryParams = null)
    {
        var response = new TaskCompletionSource<IPlatformNetworkResponse<T>>();
        networking.SendRequest<T>(method, url, body: body, queryParams: queryParams, callback: response.SetResult);
        return response.Task;
    }

    /// <summary>The error's message with the status code behind it, as the services report a failed call.</summary>
    public static string DescribeError<T>(this IPlatformNetworkResponse<T> response) =>
        $"{response.Error?.Message} ({response.StatusCode})";
}
