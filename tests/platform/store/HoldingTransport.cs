using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

/// <summary>The real transport, but requests on one route wait until the test lets them go, in the order they came.</summary>
/// <remarks>
/// Held before they are sent, the server does not see them yet; held after, the server has done them and only the
/// answer waits.
/// </remarks>
public sealed class HoldingTransport(string method, string path, bool holdsTheAnswer) : IPlatformEngineWebRequest
{
    private readonly Dictionary<string, string?> _headers = [];
    private readonly List<Action> _held = [];
    private bool _isOpen;

    public int Held => _held.Count;

    public Uri? Uri
    {
        get;
        set
        {
            field = value;
            _headers.Clear();
        }
    }

    public string Method { get; set; } = "GET";
    public int Timeout { get; set; }
    public byte[]? UploadHandler { get; set; }

    public void SetRequestHeader(string name, string? value) => _headers[name] = value;

    /// <summary>Lets every held request go on, and later ones pass unheld.</summary>
    public void Release()
    {
        var held = _held.ToList();
        _held.Clear();
        _isOpen = true;
        held.ForEach(go => go());
    }

    public void SendWebRequest(Action<IPlatformEngineWebRequestResponse> callback)
    {
        var inner = new PlatformEngineWebRequest { Uri = Uri, Method = Method, Timeout = Timeout, UploadHandler = UploadHandler };
        foreach (var (name, value) in _headers)
        {
            inner.SetRequestHeader(name, value);
        }

        if (_isOpen || Method != method || Uri?.AbsolutePath != path)
        {
            inner.SendWebRequest(answer => Finish(inner, callback, answer));
        }
        else if (holdsTheAnswer)
        {
            inner.SendWebRequest(answer => _held.Add(() => Finish(inner, callback, answer)));
        }
        else
        {
            _held.Add(() => inner.SendWebRequest(answer => Finish(inner, callback, answer)));
        }
    }

    public void Dispose()
    {
    }

    private static void Finish(
        IPlatformEngineWebRequest inner, Action<IPlatformEngineWebRequestResponse> callback, IPlatformEngineWebRequestResponse answer)
    {
        inner.Dispose();
        callback(answer);
    }
}
