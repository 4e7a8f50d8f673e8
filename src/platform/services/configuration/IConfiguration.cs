using System.Collections.Specialized;

namespace Quorvane.Platform.Configuration;

/// <summary>Hands out named JSON objects, called scopes, from the configuration service and its local fallbacks.</summary>
public interface IConfiguration
{
    /// <summary>Converts the last fetched JSON of a scope afresh, or gives the default.</summary>
    T? Get<T>(T? defaultConfig = default, string? scope = null);

    (object? Value, bool Found) GetByType(Type type, object? defaultConfig = null, string? scope = null);

    /// <summary>Fetches one scope for <see cref="Get"/>. A scope that is not a <typeparamref name="T"/> is a failure.</summary>
    void FetchFromRemote<T>(Action<Result<T>>? finished, string? scope = null, NameValueCollection? appFilters = null);

    /// <summary>Fetches scopes for <see cref="Get"/>. Finding any one of them is a success.</summary>
    void FetchManyFromRemote(
        Action<Result>? finished, IReadOnlyCollection<string>? scopes = null, NameValueCollection? appFilters = null);

    /// <summary>Asks one provider after another for the scopes that are still missing.</summary>
    Task<Result<Scopes>> FetchScopes(IReadOnlyCollection<string>? scopes, GetScopesArguments args);

    Task<Result<Scopes>> FetchScopes(IReadOnlyCollection<string>? scopes, ConfigSource configSource, GetScopesArguments args);

    Task CleanDiskCache();
}

/// <summary>One source of scopes. It reports what it cannot find or read in its response, and does not fail.</summary>
public interface IConfigurationProvider
{
    ConfigSource ConfigSource { get; }

    Task<GetScopesResponse> GetScopes(IReadOnlyCollection<string>? scopes, GetScopesArguments args);
}

/// <summary>Keeps fetched scopes on disk.</summary>
public interface IDiskCacheWriter
{
    Task SaveScopes(IReadOnlyList<ConfigScope>? configScopes);

    Task DeleteDirectory();
}
