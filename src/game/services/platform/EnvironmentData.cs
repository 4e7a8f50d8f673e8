/*
 * Describes the game-server environments and keeps the chosen one in the player preferences. The
 * presets build complete records, and ReadEnv lays stored overrides over whichever one it is
 * given. Defines does this with production on the first read and caches the result, which is why
 * SaveEnv has to set that cache as well as the preferences.
 */
using Quorvane.Platform;

namespace Kelbrine.Services;

/// <summary>One game-server environment: where its connector listens, and which platform environment it belongs to.</summary>
public readonly record struct EnvironmentData(
    string Name, string MetagameUrl, int MetagamePort, string MetagameStack, bool UseTls, PlatformEnvironment Environment)
{
    public const string CertName = OwnAuthority.FileName;

    /// <summary>
    /// Defines tests this setting too: only when it is missing does production take its host, port
    /// and TLS choice from the "server" setting.
    /// </summary>
    internal const string ProductionHostSetting = "connectors.production";
    private const string DevelopmentHostSetting = "connectors.development";
    private const string StagingHostSetting = "connectors.staging";
    private const string LocalHost = "127.0.0.1";
    private const int ConnectorPort = 3250;

    /// <summary>
    /// These keys name values already stored on devices. After a rename, ReadEnv would no longer
    /// find the override and would use the fallback's field.
    /// </summary>
    private const string NameKey = "metagame_env_name";
    private const string UrlKey = "metagame_url";
    private const string PortKey = "metagame_port";
    private const string StackKey = "metagame_stack";
    private const string UseTlsKey = "metagame_use_tls";
    private const string EnvironmentKey = "metagame_environment";

    public static EnvironmentData LocalDevelopment =>
        new("LocalDevelopment", LocalHost, ConnectorPort, "", UseTls: false, PlatformEnvironment.Development);

    public static EnvironmentData Development =>
        Hosted("Development", DevelopmentHostSetting, "dev-stack", PlatformEnvironment.Development);

    /// <summary>
    /// Shares Development's host and platform environment; only the name and the stack differ.
    /// </summary>
    public static EnvironmentData DevelopmentMetagame =>
        Hosted("DevelopmentMetagame", DevelopmentHostSetting, "dev-metagame-stack", PlatformEnvironment.Development);

    public static EnvironmentData Stag => Hosted("Stag", StagingHostSetting, "stag-stack", PlatformEnvironment.Staging);

    public static EnvironmentData Prod =>
        Hosted("Production", ProductionHostSetting, "production-stack", PlatformEnvironment.Production);

    public string? Certificate => UseTls ? CertName : null;

    /// <summary>The fallback, with each field replaced by its stored override if there is one.</summary>
    public static EnvironmentData ReadEnv(EnvironmentData fallback) => new(
        Preferences.GetString(NameKey, fallback.Name),
        Preferences.GetString(UrlKey, fallback.MetagameUrl),
        Preferences.GetInt(PortKey, fallback.MetagamePort),
        Preferences.GetString(StackKey, fallback.MetagameStack),
        Preferences.GetInt(UseTlsKey, fallback.UseTls ? 1 : 0) == 1,
        (PlatformEnvironment)Preferences.GetInt(EnvironmentKey, (int)fallback.Environment));

    /// <summary>Makes an environment the current one, now and at later starts.</summary>
    public static void SaveEnv(EnvironmentData data)
    {
        // Replaces the value Defines may have cached already; the preferences alone would not be
        // read again during this run.
        Defines.CurrentEnvironmentData = data;
        Preferences.SetString(NameKey, data.Name);
        Preferences.SetString(UrlKey, data.MetagameUrl);
        Preferences.SetInt(PortKey, data.MetagamePort);
        Preferences.SetString(StackKey, data.MetagameStack);
        Preferences.SetInt(UseTlsKey, data.UseTls ? 1 : 0);
        // Stored as the enum's number, so renumbering PlatformEnvironment would change what a
        // saved override means.
        Preferences.SetInt(EnvironmentKey, (int)data.Environment);
    }

    public override string ToString() => $"{Name}\n{MetagameUrl}\n{MetagamePort}\n{MetagameStack}\n{UseTls}\n{Environment}";

    private static EnvironmentData Hosted(string name, string hostSetting, string stack, PlatformEnvironment environment) =>
        new(name, Settings.Get(hostSetting) ?? LocalHost, ConnectorPort, stack, UseTls: true, environment);
}
