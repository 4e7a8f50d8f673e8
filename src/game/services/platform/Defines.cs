namespace Kelbrine.Services;

/// <summary>The environment that this run talks to.</summary>
public static class Defines
{
    private static EnvironmentData? _current;

    static Defines() => Runtime.Stopped += () => _current = null;

    /// <summary>Production, with the overrides from the player preferences.</summary>
    public static EnvironmentData CurrentEnvironmentData
    {
        get => _current ??= EnvironmentData.ReadEnv(Production());
        internal set => _current = value;
    }

    // Unless production has a connector of its own, the game server is where the HTTP services are.
    private static EnvironmentData Production() =>
        Settings.Get(EnvironmentData.ProductionHostSetting) is null
        && Uri.TryCreate(Settings.Get("server"), UriKind.Absolute, out var server)
            ? EnvironmentData.Prod with
            {
                MetagameUrl = server.Host,
                MetagamePort = server.Port,
                UseTls = server.Scheme == Uri.UriSchemeHttps,
            }
            : EnvironmentData.Prod;
}
