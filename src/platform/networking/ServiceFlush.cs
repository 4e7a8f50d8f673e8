using System.Collections.Specialized;

namespace Quorvane.Platform.Networking;

/// <summary>Why a batch of metrics or log messages was lost. The code is 0 when it was never sent.</summary>
public sealed record ErrorResponse(int Code, string Message);

/// <summary>Posts the batches of the telemetry and remote-log clients, whose answers carry nothing.</summary>
internal static class ServiceFlush
{
    public static void SendFlush<TResponse>(
        this IPlatformNetworking networking,
        string url,
        object body,
        NameValueCollection? headers,
        Action<ErrorResponse>? onFail,
        Action? onSuccess) =>
        networking.SendRequest<TResponse>(HTTPMethod.Post, url, body: body, headers: headers, callback: response =>
        {
            if (response.Error is { } error)
            {
                onFail?.Invoke(new ErrorResponse(response.StatusCode, error.Message));
            }
            else
            {
                onSuccess?.Invoke();
            }
        });
}
