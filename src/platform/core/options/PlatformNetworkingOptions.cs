/*
 * Holds three request settings as nullable constructor parameters, which the properties read and
 * write, so null means "never set". With (null, 3, null) the properties read 30, 3 and 5.
 */
namespace Quorvane.Platform;

/// <summary>The time-out and retries of HTTP requests. A value that was never set reads as its default.</summary>
public struct PlatformNetworkingOptions(int? timeout, int? interval, int? maxAttempts)
{
    public const int DefaultRequestTimeoutInSeconds = 30;
    public const int DefaultExponentialBackoffRetryIntervalInSeconds = 1;
    public const int DefaultExponentialBackoffMaxAttempts = 5;

    /// <summary>
    /// All three fields are null in a default struct, so each property falls back to its constant.
    /// </summary>
    public static PlatformNetworkingOptions Default => default;

    public int RequestTimeoutInSeconds
    {
        // Only null falls back; an explicit 0 is returned as 0.
        readonly get => timeout ?? DefaultRequestTimeoutInSeconds;
        set => timeout = value;
    }

    public int ExponentialBackoffRetryIntervalInSeconds
    {
        readonly get => interval ?? DefaultExponentialBackoffRetryIntervalInSeconds;
        set => interval = value;
    }

    public int ExponentialBackoffMaxAttempts
    {
        readonly get => maxAttempts ?? DefaultExponentialBackoffMaxAttempts;
        set => maxAttempts = value;
    }
}
