using System.Collections.Specialized;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvane.Platform.Configuration;

/// <summary>Where a scope came from.</summary>
public enum ConfigSource
{
    Remote,
    DiskCache,
    EngineJsonFiles,
}

/// <summary>One fetched scope. Its creation time is in Unix seconds.</summary>
public sealed record ConfigScope(string ScopeName, JObject? RawScope, ConfigSource ConfigSource, long CreatedAt)
{
    /// <summary>The scope as a <typeparamref name="T"/>, or the default when it is not one.</summary>
    public T? Parse<T>()
    {
        try
        {
            return RawScope is null ? default : RawScope.ToObject<T>();
        }
        catch (Exception error) when (error is JsonException or ArgumentException or FormatException or OverflowException)
        {
            return default;
        }
    }

    public bool IsValid() => !string.IsNullOrWhiteSpace(ScopeName) && RawScope is not null;
}

/// <summary>The scopes that a fetch found.</summary>
public sealed class Scopes(IReadOnlyDictionary<string, ConfigScope> scopes)
{
    public List<string> ScopesFound => [.. scopes.Keys];

    public ConfigScope? GetConfigScope(string? scopeName) =>
        string.IsNullOrWhiteSpace(scopeName) ? null : scopes.GetValueOrDefault(scopeName);
}

/// <summary>The arguments of a fetch.</summary>
public sealed record GetScopesArguments(CancellationToken CancellationToken = default, int? TimeoutInSeconds = null)
{
    /// <summary>Sent to the service over the platform's own filters.</summary>
    public NameValueCollection? AppFilters { get; init; }

    public bool SaveInDiskDisabled { get; init; }
}
