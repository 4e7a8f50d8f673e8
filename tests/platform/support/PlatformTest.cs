using Kelbrine.Backend;

namespace Quorvane.Platform.Tests;

/// <summary>Gives a test data folders that outlive a run of the game, and a real or a scripted server to run against.</summary>
public abstract class PlatformTest : IDisposable
{
    private LocalServer? _real;
    private ScriptedServer? _scripted;

    protected string Root { get; } = Directory.CreateTempSubdirectory("orvasta-platform-").FullName;

    protected string ServedConfig => Directory.CreateDirectory(Path.Combine(Root, "config")).FullName;

    protected Uri RealServer => Real.Address;

    /// <summary>With it, the real server has a purchases webhook that takes this credential.</summary>
    protected string? WebhookCredential { get; init; }

    protected LocalServer Real => _real ??= LocalServer.StartAsync(new ServerOptions
    {
        DataFolder = Path.Combine(Root, "server"),
        ConfigFolder = ServedConfig,
        WebhookPort = WebhookCredential is null ? null : 0,
        WebhookCredential = WebhookCredential,
    }).GetAwaiter().GetResult();

    protected ScriptedServer Scripted => _scripted ??= new ScriptedServer();

    protected static Uri NoServer { get; } = new("http://127.0.0.1:1");

    public void Dispose()
    {
        _real?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _scripted?.Dispose();
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the engine and the device of one installation. The platform is not built yet.</summary>
    protected GameRun Start(Uri server, string installation = "home", DateTime? now = null) =>
        new(Path.Combine(Root, installation), server, now);

    /// <summary>A run whose account has signed in at the real server.</summary>
    protected GameRun SignedIn(string installation = "home", Action<QuorvanePlatformBuilder>? configure = null)
    {
        var run = Start(RealServer, installation);
        run.Build(configure);
        Assert.Null(run.SignIn().Error);
        return run;
    }

    /// <summary>A run against the scripted server that has sent nothing yet.</summary>
    protected GameRun Quiet(Action<QuorvanePlatformBuilder>? configure = null)
    {
        var run = Start(Scripted.Address);
        run.Build(configure, signIn: false);
        return run;
    }

    protected string PlatformFile(string name) => Path.Combine(Root, "home", "Production-Data", name);
}
