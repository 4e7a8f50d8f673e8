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
        Action? onSuccess,
        bool offMainThread = false)
    {
        void Answered(IPlatformNetworkResponse<TResponse> response)
        {
            if (response.Error is { } error)
            {
                onFail?.Invoke(new ErrorResponse(response.StatusCode, error.Message));
            }
            else
            {
                onSuccess?.Invoke();
            }
        }

        // Only the platform's own transport can keep a batch off the main thread; any other sends it as usual.
        if (offMainThread && networking is PlatformNetworking own)
        {
            own.SendOffMainThread<TResponse>(HTTPMethod.Post, url, body, headers, Answered);
        }
        else
        {
            networking.SendRequest<TResponse>(HTTPMethod.Post, url, body: body, headers: headers, callback: Answered);
        }
    }
}
