namespace Quorvane.Platform.Basics;

/// <summary>The web service that answers the current Unix time as text.</summary>
public static class ClockService
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>The address from the settings, or else the game server's own clock. With neither, nobody is asked.</summary>
    public static string? Address =>
        Settings.Get("clock.url") ?? (Settings.Get("server") is { } server ? $"{server.TrimEnd('/')}/time" : null);

    /// <summary>Gives either the answer's text or the reason why there is none.</summary>
    public static async Task<(string? Body, string? Error)> FetchAsync(CancellationToken cancellation = default)
    {
        if (Address is not { } address)
        {
            return (null, "no clock address is set");
        }

        var http = Host.Http;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(Timeout);
        try
        {
            var body = await Io.Run(() => http.GetStringAsync(address, limit.Token));
            cancellation.ThrowIfCancellationRequested();
            return (body, null);
        }
        catch (Exception error) when (!cancellation.IsCancellationRequested)
        {
            return (null, error.Message);
        }
    }
}
