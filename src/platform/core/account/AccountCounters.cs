/*
 * Creates the counters for creation, authentication, provider links and recoveries once, when the
 * object is constructed, and builds the tag dictionaries that callers add to a count.
 */
using System.Globalization;

namespace Quorvane.Platform;

/// <summary>Counts the outcomes of the account operations in telemetry.</summary>
internal sealed class AccountCounters(IPlatformMetrics metrics)
{
    public ICounter Created { get; } = Create(metrics, "authentication.accounts_created", "created accounts");

    public ICounter CreationFailures { get; } =
        Create(metrics, "authentication.account_creation_failures", "account creation failures");

    public ICounter Authenticated { get; } = Create(metrics, "authentication.accounts_authenticated", "authenticated accounts");

    public ICounter AuthenticationFailures { get; } =
        Create(metrics, "authentication.account_authentication_failures", "account authentication failures");

    public ICounter Associations { get; } = Create(metrics, "associated_providers", "associated accounts for each provider");

    public ICounter AssociationFailures { get; } =
        Create(metrics, "provider_association_failures", "account association failures for each provider");

    public ICounter Recoveries { get; } = Create(metrics, "accounts_recovered", "recovered accounts for each provider");

    public ICounter RecoveryFailures { get; } =
        Create(metrics, "account_recovery_failures", "account recovery failures for each provider");

    public static Dictionary<string, string> Tags(int statusCode) => new() { ["status_code"] = Text(statusCode) };

    /// <summary>
    /// Each call builds a new dictionary, so a caller may add to the result without changing the
    /// tags of another count.
    /// </summary>
    public static Dictionary<string, string> Tags(ProviderType provider) => new() { ["provider"] = provider.ToCanonicalString() };

    /// <summary>
    /// Copies the provider tag and adds the code under error_code, whereas the overload for a bare
    /// status uses the key status_code.
    /// </summary>
    public static Dictionary<string, string> Tags(ProviderType provider, int errorCode) =>
        new(Tags(provider)) { ["error_code"] = Text(errorCode) };

    /// <summary>
    /// The invariant culture keeps the sign of a negative code the same on each device, so -1 is
    /// tagged "-1" everywhere.
    /// </summary>
    private static string Text(int code) => code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The short name is appended to a fixed prefix, so "accounts_recovered" is registered as
    /// quorvane.platform.sdk.account_manager.accounts_recovered.
    /// </summary>
    private static ICounter Create(IPlatformMetrics metrics, string name, string description) =>
        metrics.CreateCounter($"quorvane.platform.sdk.account_manager.{name}", $"Account Manager SDK {description}", "");
}
