namespace Kelbrine.Server;

/// <summary>Whether the device has a network, sampled once a frame. Each flip is published.</summary>
internal static class Reachability
{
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
                ConnectionManager.Announce(new InternetReachabilityChangedEvent(_isReachable), "InternetReachabilityChanged");
            }
        }

        return _isReachable;
    }
}
