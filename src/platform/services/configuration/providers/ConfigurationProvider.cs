/*
 * Gives the providers a common frame: GetScopes checks the request and creates the response, and
 * the subclass's Fill puts scopes and errors into it. Fill reports through Found and Record, which
 * add the source to each entry so that the manager can tell providers apart after merging.
 */
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Configuration.Providers;

/// <summary>The clock that stamps scopes, in Unix seconds.</summary>
public interface IConfigurationTimestamp
{
    long Now { get; }
}

/// <inheritdoc cref="IConfigurationTimestamp"/>
public sealed class ConfigurationTimestamp : IConfigurationTimestamp
{
    public long Now => Host.Clock.UtcNow.ToEpoch();
}

/// <summary>What the providers share: the check of the request, and the wording of what they log and record.</summary>
internal abstract class ConfigurationProvider(ConfigSource source, IPlatformLogger logger, IConfigurationTimestamp timestamp)
    : IConfigurationProvider
{
    public ConfigSource ConfigSource => source;

    public static string Worded(ConfigSource source, string message) => $"[Configuration][Source={source}] {message}";

    public async Task<GetScopesResponse> GetScopes(IReadOnlyCollection<string>? scopes, GetScopesArguments args)
    {
        var response = new GetScopesResponse();
        if (scopes is { Count: > 0 })
        {
            // An exception from Fill is not caught here; it fails the task, and
            // ConfigurationManager turns it into an error entry.
            await Fill(response, scopes, args);
        }
        else
        {
            Record(response, "InvalidScopeArgument", "Scopes Cannot be null or empty");
        }

        return response;
    }

    protected static IEnumerable<string> NotBlank(IEnumerable<string> names) =>
        names.Where(name => !string.IsNullOrWhiteSpace(name));

    protected abstract Task Fill(GetScopesResponse response, IReadOnlyCollection<string> scopes, GetScopesArguments args);

    protected void Found(GetScopesResponse response, string name, JObject scope, string message)
    {
        logger.LogInfo(Worded(source, message));
        // Stamped with the time of this read, so a scope from the disk cache does not carry the
        // time it was saved.
        response.SetScope(name, new ConfigScope(name, scope, source, timestamp.Now));
    }

    /// <summary>
    /// Adds to the response without logging. An error that concerns no single scope is filed under
    /// UnspecifiedScope.
    /// </summary>
    protected void Record(GetScopesResponse response, string type, string message, string? scope = null) =>
        response.SetError(Worded(source, message), type, scope ?? GetScopesResponse.UnspecifiedScope, source.ToString());
}
