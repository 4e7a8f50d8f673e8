namespace Quorvane.Platform;

/// <summary>The deployment of the backend that a build talks to.</summary>
public enum PlatformEnvironment
{
    Sandbox,
    Internal,
    Alpha,
    Development,
    Staging,
    Production,
}

/// <summary>The names under which the services know an environment.</summary>
public static class PlatformEnvironmentExtension
{
    public static string ToLowercaseString(this PlatformEnvironment environment) => environment switch
    {
        PlatformEnvironment.Sandbox or PlatformEnvironment.Development => "development",
        PlatformEnvironment.Internal or PlatformEnvironment.Staging => "staging",
        PlatformEnvironment.Alpha => "alpha",
        PlatformEnvironment.Production => "production",
        _ => "unknown",
    };

    /// <summary>Whether no real player is ever in this environment, so that logins which prove nothing may be offered.</summary>
    public static bool IsForDebugging(this PlatformEnvironment environment) =>
        environment is not (PlatformEnvironment.Alpha or PlatformEnvironment.Production);

    public static PlatformEnvironment[] AvailableEnvironments() =>
        [PlatformEnvironment.Development, PlatformEnvironment.Staging, PlatformEnvironment.Production];
}

/// <summary>Chooses the environment of a build whose options name none.</summary>
public sealed class PlatformEnvironmentEvaluator
{
    public bool IsDevelopment { get; init; }
    public bool IsStaging { get; init; }
    public bool IsAlpha { get; init; }
    public bool IsProduction { get; init; }
    public bool IsRetailBuild { get; init; } = true;

    public PlatformEnvironment DetermineEnvironment() => this switch
    {
        { IsDevelopment: true } => PlatformEnvironment.Development,
        { IsStaging: true } => PlatformEnvironment.Staging,
        { IsAlpha: true } => PlatformEnvironment.Alpha,
        { IsProduction: true } or { IsRetailBuild: true } => PlatformEnvironment.Production,
        _ => PlatformEnvironment.Staging,
    };
}
