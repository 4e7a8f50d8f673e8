namespace Quorvane.Platform.Networking;

/// <summary>One attempt at an HTTP request. It never throws for a failure of the network or the server.</summary>
public interface IPlatformEngineWebRequest : IDisposable
{
    Uri? Uri { get; set; }
    string Method { get; set; }

    /// <summary>In seconds of real time; 0 waits for ever.</summary>
    int Timeout { get; set; }

    /// <summary>The body to send, if any.</summary>
    byte[]? UploadHandler { get; set; }

    void SetRequestHeader(string name, string? value);

    /// <summary>Calls back once, on the main thread, and never inside this call.</summary>
    void SendWebRequest(Action<IPlatformEngineWebRequestResponse> callback);
}

/// <summary>How one attempt ended. The status is 0 when no answer arrived.</summary>
public interface IPlatformEngineWebRequestResponse
{
    byte[]? Data { get; }
    int StatusCode { get; }
    string? ErrorMessage { get; }
    bool IsError { get; }
    bool IsTimeout { get; }
}

/// <inheritdoc cref="IPlatformEngineWebRequestResponse"/>
public readonly record struct PlatformEngineWebRequestResponse(
    byte[]? Data, int StatusCode, string? ErrorMessage = null, bool IsError = false, bool IsTimeout = false)
    : IPlatformEngineWebRequestResponse;

/// <summary>An attempt made through the host's HTTP client.</summary>
public sealed class PlatformEngineWebRequest : IPlatformEngineWebRequest
{
    private const string ConnectionError = "ConnectionError";

    private readonly Dictionary<string, string?> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _abort = new();

    public Uri? Uri { get; set; }
    public string Method { get; set; } = "GET";
    public int Timeout { get; set; }
    public byte[]? UploadHandler { get; set; }

    public void SetRequestHeader(string name, string? value) => _headers[name] = value;

    public void SendWebRequest(Action<IPlatformEngineWebRequestResponse> callback) => Send(callback).Forget();

    public void Dispose() => _abort.Cancel();

    private async Task Send(Action<IPlatformEngineWebRequestResponse> callback)
    {
        var http = Host.Http;
        var exchange = Io.Run(() => Exchange(http));

        // The deadline ends by itself once the answer is in or the request is disposed, rather than by being cancelled:
        // a cancelled wait allocates in the frame that polls it, and most answers come long before their deadline.
        var (frame, due) = (Time.Frame, Time.Real + (Timeout > 0 ? Timeout : double.PositiveInfinity) - Wait.Slack);
        var deadline = Wait.Until(() => exchange.IsCompleted || _abort.IsCancellationRequested || (Time.Frame > frame && Time.Real >= due));
        await Task.WhenAny(exchange, deadline);
        _abort.Cancel();
        callback(exchange.IsCompleted
            ? await exchange
            : new PlatformEngineWebRequestResponse(null, 0, ConnectionError, IsError: true, IsTimeout: true));
    }

    private async Task<PlatformEngineWebRequestResponse> Exchange(HttpClient http)
    {
        try
        {
            using var request = CreateMessage();
            using var response = await http.SendAsync(request, _abort.Token);
            var data = await response.Content.ReadAsByteArrayAsync(_abort.Token);
            var status = (int)response.StatusCode;
            return status < 400 ? new(data, status) : new(data, status, "ProtocolError", IsError: true);
        }
        catch (Exception error)
        {
            // Only the kind is passed on: the exception's text may quote the address, and a query may hold a token.
            var kind = error is HttpRequestException { HttpRequestError: HttpRequestError.InvalidResponse }
                ? "DataProcessingError"
                : ConnectionError;
            return new(null, 0, kind, IsError: true);
        }
    }

    private HttpRequestMessage CreateMessage()
    {
        var request = new HttpRequestMessage(new HttpMethod(Method), Uri) { Content = new ByteArrayContent(UploadHandler ?? []) };
        foreach (var (name, value) in _headers)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value))
            {
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return request;
    }
}
