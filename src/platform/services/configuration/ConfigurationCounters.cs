/*
 * Turns the outcome of a fetch into telemetry counters. ConfigurationManager passes each response
 * it processes to Count, which compares the number of scopes that came from the remote provider
 * with the number asked of it. Errors are counted apart from that comparison, so a successful
 * fetch can add failures too.
 */
namespace Quorvane.Platform.Configuration;

/// <summary>Counts the outcomes of fetches in telemetry.</summary>
internal sealed class ConfigurationCounters(IPlatformMetrics metrics)
{
    private readonly ICounter _success = Create(metrics, "success", "fetch scopes successfully");
    private readonly ICounter _error = Create(metrics, "error", "fetch scopes unsuccessfully");

    private readonly ICounter _fallback =
        Create(metrics, "fallback", "fetch scopes successfully using a fallback configuration provider");

    private readonly ICounter _failure = Create(metrics, "failure", "internal errors by type");

    /// <param name="response">What the fetch gathered.</param>
    /// <param name="requestedFromRemote">How many scopes the remote provider was asked for; null when it was not asked.</param>
    public void Count(GetScopesResponse response, int? requestedFromRemote)
    {
        var sources = response.ConfigScopes.ConvertAll(scope => scope.ConfigSource);
        // If 3 were asked for, three remote scopes add one success, while two remote and one from
        // DiskCache add one error and one fallback. A null request equals no count, so neither
        // branch runs.
        if (sources.Count(source => source == ConfigSource.Remote) == requestedFromRemote)
        {
            _success.Add(1);
        }
        else if (requestedFromRemote is not null)
        {
            _error.Add(1);
            // Except also drops duplicates, so two scopes from one source add a single fallback.
            foreach (var source in sources.Except([ConfigSource.Remote]))
            {
                _fallback.Add(1, new Dictionary<string, string> { ["provider"] = source.ToString() });
            }
        }

        foreach (var error in response.Errors)
        {
            _failure.Add(1, new Dictionary<string, string>
            {
                ["error_type"] = error.ErrorType,
                ["scope"] = error.ScopeName,
                ["provider"] = error.ConfigProvider,
            });
        }
    }

    private static ICounter Create(IPlatformMetrics metrics, string name, string description) => metrics.CreateCounter(
        $"quorvane.platform.sdk.configuration.manager.{name}", $"Configuration Manager SDK Counter: {description}", "");
}
