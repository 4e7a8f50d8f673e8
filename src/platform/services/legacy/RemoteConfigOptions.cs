namespace Quorvane.Platform.Legacy;

/// <summary>What the older remote configuration starts from. The builder fills in the platform's own options.</summary>
public sealed class RemoteConfigOptions
{
    /// <summary>The text of the debug configuration that is chosen first, if any.</summary>
    public string? DefaultDebugConfig { get; set; }

    /// <summary>The texts of the debug configurations to choose from.</summary>
    public string[] DebugConfigs { get; set; } = [];

    public IQuorvanePlatformOptions Options { get; set; } = null!;
}

/// <summary>The debug configurations as they are authored, turned into options.</summary>
public sealed class RemoteConfigConfigurationAsset
{
    public string? DefaultDebugConfig { get; set; }

    public List<string> DebugConfigs { get; set; } = [];

    public RemoteConfigOptions ToRemoteConfigConfiguration() =>
        new() { DefaultDebugConfig = DefaultDebugConfig, DebugConfigs = [.. DebugConfigs] };
}

/// <summary>Where the older configuration service answers, and the Basic credentials that it takes.</summary>
public readonly record struct RemoteConfigApiCredentials(string Endpoint, string User, string Password)
{
    /// <summary>
    /// Production and alpha use the production service, every other environment the staging one. All five values are
    /// the settings under "remoteConfig", so that no password is kept in the code.
    /// </summary>
    public static RemoteConfigApiCredentials DefaultCredentials(IQuorvanePlatformOptions options)
    {
        var production = options.Environment is PlatformEnvironment.Production or PlatformEnvironment.Alpha;
        return new RemoteConfigApiCredentials(
            Settings.Get(production ? "remoteConfig.productionEndpoint" : "remoteConfig.stagingEndpoint")
                ?? Networking.PlatformServices.Named("remoteConfig").Address,
            Settings.Get("remoteConfig.user") ?? "",
            Settings.Get(production ? "remoteConfig.productionPassword" : "remoteConfig.stagingPassword") ?? "");
    }

    // The password never appears in a log line.
    public override string ToString() => $"RemoteConfigApiCredentials: Endpoint={Endpoint}, User={User}";
}
