using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

/// <summary>The real transport behind a test's hand: it keeps what a request is made of and passes it on as told.</summary>
public abstract class ForwardingTransport(string method, string path) : IPlatformEngineWebRequest
{
    private readonly Dictionary<string, string?> _headers = [];

    public Uri? Uri
    {
        get;
        set
        {
            // The networking layer reuses one transport for every attempt, so a new address starts a new request.
            field = value;
            _headers.Clear();
        }
    }

    public string Method { get; set; } = "GET";
    public int Timeout { get; set; }
    public byte[]? UploadHandler { get; set; }

    /// <summary>Whether the request now being made is on the route that the test watches.</summary>
    protected bool IsWatched => Method == method && Uri?.AbsolutePath == path;

    public void SetRequestHeader(string name, string? value) => _headers[name] = value;

    public abstract void SendWebRequest(Action<IPlatformEngineWebRequestResponse> callback);

    public void Dispose()
    {
    }

    /// <summary>A real request made of what this one was given.</summary>
    protected PlatformEngineWebRequest Inner()
    {
        var inner = new PlatformEngineWebRequest { Uri = Uri, Method = Method, Timeout = Timeout, UploadHandler = UploadHandler };
        foreach (var (name, value) in _headers)
        {
            inner.SetRequestHeader(name, value);
        }

        return inner;
    }

    protected static void Finish(
        IPlatformEngineWebRequest inner, Action<IPlatformEngineWebRequestResponse> callback, IPlatformEngineWebRequestResponse answer)
    {
        inner.Dispose();
        callback(answer);
    }
}
