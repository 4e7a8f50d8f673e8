using System.Collections.Specialized;
using System.Text;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Handlers;

/// <summary>What every store handler does with a request and its answer.</summary>
public static class HandlerUtils
{
    /// <summary>The header that lets the store service know a repeated charge for the one it already made.</summary>
    public const string IdempotencyKeyHeader = "Idempotency-Key";

    public static Error? ConvertResponseErrorToStoreError<T>(IPlatformNetworkResponse<T> response)
    {
        if (response.Error is null)
        {
            return null;
        }

        var metadata = new Dictionary<string, object?>
        {
            ["statusCode"] = response.StatusCode,
            ["response"] = response.RawData is null ? null : Encoding.UTF8.GetString(response.RawData),
        };
        if (response.DeserializationException is { } exception)
        {
            metadata["deserializationException"] = exception.ToString();
        }

        return new Error("ResponseError", response.Error.Message, metadata);
    }

    /// <summary>Headers that carry a new key, for one charging call; the networking layer's retries repeat them.</summary>
    public static NameValueCollection NewIdempotencyKey() => new() { [IdempotencyKeyHeader] = Guid.NewGuid().ToString() };

    /// <summary>
    /// Sends one request and reads the answer. An answer that failed, or whose body cannot give what <paramref name="read"/>
    /// needs, reaches the failure callback as a "ResponseError"; a success is never made up from an unreadable body.
    /// </summary>
    internal static void Send<TResponse, TResult>(
        IPlatformNetworking networking,
        ServiceRoute route,
        object? body,
        Func<TResponse, TResult> read,
        Action<TResult>? success,
        Action<Error>? failure,
        PlatformNetworkingOptions? options = null,
        NameValueCollection? headers = null) =>
        networking.SendRequest<TResponse>(route.Method, route.Path, options, body, headers: headers, callback: response =>
            AnswerReader.Deliver(
                response,
                ConvertResponseErrorToStoreError(response),
                read,
                exception => exception is InvalidDataException or InvalidCastException or FormatException
                    ? Unreadable(response, exception)
                    : null,
                success,
                failure));

    /// <summary>For answers whose body is not read.</summary>
    internal static void Send<TResponse>(
        IPlatformNetworking networking,
        ServiceRoute route,
        object body,
        Action? success,
        Action<Error>? failure,
        PlatformNetworkingOptions? options = null,
        NameValueCollection? headers = null) =>
        networking.SendRequest<TResponse>(route.Method, route.Path, options, body, headers: headers, callback: response =>
        {
            if (ConvertResponseErrorToStoreError(response) is { } error)
            {
                failure?.Invoke(error);
            }
            else
            {
                success?.Invoke();
            }
        });

    internal static T Read<T>(T? value, string name) =>
        value ?? throw new InvalidDataException($"The answer has no '{name}'.");

    private static Error Unreadable<T>(IPlatformNetworkResponse<T> response, Exception exception) =>
        new("ResponseError", $"The answer of the store service could not be read: {exception.Message}", new Dictionary<string, object?>
        {
            ["statusCode"] = response.StatusCode,
            ["response"] = response.RawData is null ? null : Encoding.UTF8.GetString(response.RawData),
            ["deserializationException"] = (response.DeserializationException ?? exception).ToString(),
        });
}
