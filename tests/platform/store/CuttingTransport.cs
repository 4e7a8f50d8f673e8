using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

/// <summary>Where an attempt is cut: before it is sent, after the server has done it, or while its answer is read.</summary>
public enum Cut
{
    BeforeTheRequest,
    AfterTheCommit,
    BeforeTheAnswerIsRead,

    /// <summary>After the server has done it, as a time-out, which the networking layer does not try again.</summary>
    TimedOutAfterTheCommit,
}

/// <summary>The real transport, but the first attempt at a chosen route is cut once where the test says.</summary>
public sealed class CuttingTransport(string method, string path, Cut cut) : ForwardingTransport(method, path)
{
    private bool _hasCut;

    public int Attempts { get; private set; }

    public override void SendWebRequest(Action<IPlatformEngineWebRequestResponse> callback)
    {
        var inner = Inner();
        var isTarget = IsWatched;
        Attempts += isTarget ? 1 : 0;
        if (!isTarget || _hasCut)
        {
            inner.SendWebRequest(answer => Finish(inner, callback, answer));
            return;
        }

        _hasCut = true;
        if (cut == Cut.BeforeTheRequest)
        {
            MainThread.Post(() => callback(new PlatformEngineWebRequestResponse(null, 0, "ConnectionError", IsError: true)));
            inner.Dispose();
            return;
        }

        inner.SendWebRequest(answer => Finish(
            inner,
            callback,
            cut switch
            {
                Cut.AfterTheCommit => new PlatformEngineWebRequestResponse(null, 0, "ConnectionError", IsError: true),
                Cut.TimedOutAfterTheCommit => new PlatformEngineWebRequestResponse(null, 0, "ConnectionError", IsError: true, IsTimeout: true),
                _ => new PlatformEngineWebRequestResponse(null, answer.StatusCode, "DataProcessingError", IsError: true),
            }));
    }
}
