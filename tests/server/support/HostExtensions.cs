namespace Kelbrine.Server.Tests;

internal static class HostExtensions
{
    /// <summary>Waits in real time, with the game's clock still, for something that the server does unasked.</summary>
    public static void Await(this HeadlessHost host, Func<bool> condition) => Assert.True(SpinWait.SpinUntil(
        () =>
        {
            host.Step(0);
            return condition();
        },
        TimeSpan.FromSeconds(20)));

    /// <summary>Lets the game's clock run past I/O that is never going to finish, until the handle is disposed.</summary>
    public static IDisposable Impatiently(this HeadlessHost host)
    {
        var patience = Io.Patience;
        Io.Patience = TimeSpan.Zero;
        return new Disposable(() => Io.Patience = patience);
    }
}
