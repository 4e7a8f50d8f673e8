using System.Collections.Specialized;

namespace Quorvane.Platform.Networking;

/// <summary>The request methods that the services use.</summary>
public enum HTTPMethod
{
    Unknown,
    Get,
    Post,
    Patch,
    Put,
}

/// <summary>The status codes that the client itself puts into a response.</summary>
public enum NetworkError
{
    InternalError = -1,
    Timeout = -2,
}

/// <summary>The HTTP client of every platform service.</summary>
public interface IPlatformNetworking
{
    /// <summary>
    /// Sends the body as JSON, or as it is when it is bytes, and calls back once, on the main thread. Options given here
    /// replace the client's own as a whole.
    /// </summary>
    void SendRequest<T>(
        HTTPMethod method,
        string url,
        PlatformNetworkingOptions? options = null,
        object? body = null,
        NameValueCollection? queryParams = null,
        NameValueCollection? headers = null,
        Action<IPlatformNetworkResponse<T>>? callback = null);
}

/// <summary>The HTTP client as the platform's own services see it.</summary>
public interface IPlatformNetworkingInternal : IPlatformNetworking
{
    IHistogram? RequestDurationHistogram { get; set; }
    IPlatformLogger? Logger { get; set; }

    void SetPlatformHeader(string key, string value);

    void SetPlatformHeader(NameValueCollection headers, bool isEnabledOnNative);

    /// <summary>The headers that go to the platform's hosts, by lower-cased name.</summary>
    Dictionary<string, (string Name, string? Value)> GetPlatformHeaders();

    /// <summary>Takes the lower-cased name.</summary>
    void RemovePlatformHeader(string key);
}
