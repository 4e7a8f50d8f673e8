using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

/// <summary>The real transport, but requests on one route wait until the test lets them go, in the order they came.</summary>
/// <remarks>
/// Held before they are sent, the server does not see them yet; held after, the server has done them and only the
/// answer waits.
/// </remarks>
public sealed class HoldingTransport(string method, string path, bool holdsTheAnswer) : ForwardingTransport(method, path)
{
    private readonly List<Action> _held = [];
    private bool _isOpen;

    public int Held => _held.Count;

    /// <summary>Lets every held request go on, and later ones pass unheld.</summary>
    public void Release()
    {
        var held = _held.ToList();
        _held.Clear();
        _isOpen = true;
        held.ForEach(go => go());
    }

    public override void SendWebRequest(Action<IPlatformEngineWebRequestResponse> callback)
    {
        var inner = Inner();
        if (_isOpen || !IsWatched)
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
}
