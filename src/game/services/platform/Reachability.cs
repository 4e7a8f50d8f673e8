using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>The device has found or lost its network.</summary>
public readonly record struct InternetReachabilityChangedEvent(bool IsConnected);

/// <summary>Whether the device has a network, sampled once a frame. Each flip is published.</summary>
public static class Reachability
{
    // The flips are told in the connection's name, which is where they used to be announced.
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ConnectionManager");

    private static int _sampledFrame = -1;
    private static bool _isReachable;

    static Reachability() => Runtime.Stopped += () => (_sampledFrame, _isReachable) = (-1, false);

    public static bool Sample()
    {
        if (_sampledFrame != Time.Frame)
        {
            _sampledFrame = Time.Frame;
            if (_isReachable == Host.IsOffline)
            {
                _isReachable = !_isReachable;
                Announce(new InternetReachabilityChangedEvent(_isReachable));
            }
        }

        return _isReachable;
    }

    /// <summary>A listener that throws must not undo the flip that it was told about.</summary>
    private static void Announce(InternetReachabilityChangedEvent message)
    {
        try
        {
            TaskHelpers.PublishOnMainThread(message);
        }
        catch (Exception error)
        {
            Logger.Error($"Error while publishing InternetReachabilityChanged: {error.Message}");
        }
    }
}
