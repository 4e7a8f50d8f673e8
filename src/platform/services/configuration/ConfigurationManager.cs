/*
 * Fetches named scopes from an ordered list of providers and keeps the latest remote JSON in
 * memory for Get. The callback methods go through FetchAndReport, which fetches from the remote
 * provider alone and, on success, stores the result in CachedObject. Both FetchScopes overloads
 * ask providers through Ask, which turns exceptions other than cancellation into error entries,
 * and end in ProcessResponse, which counts, saves to disk and builds the result. Until a callback
 * fetch has succeeded for a scope, Get can only give the caller's default.
 */
using System.Collections.Specialized;
using Newtonsoft.Json.Linq;
using static Quorvane.Platform.Configuration.GetScopesResponse;

namespace Quorvane.Platform.Configuration;

/// <summary>Asks the providers for scopes, counts the outcome, and keeps what the remote one last gave.</summary>
internal sealed class ConfigurationManager(
    ConfigurationOptions options,
    IReadOnlyList<IConfigurationProvider> providers,
    IDiskCacheWriter diskCacheWriter,
    IPlatformLogger logger,
    ConfigurationCounters counters) : IConfiguration, IDisposable
{
    private const string FallbackScope = "client-config";
    private const string SingleSignature = "FetchScopes(scopes, configSource, args)";
    private const string ChainSignature = "FetchScopes(scopes, args)";

    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>
    /// Holds raw JSON by scope name. Only FetchFromRemote and FetchManyFromRemote fill it; scopes
    /// returned by a direct FetchScopes call are not visible to Get.
    /// </summary>
    private Dictionary<string, JObject> CachedObject { get; } = [];

    /// <summary>Runs the start-up fetch, unless the options switch it off.</summary>
    public void Initialize()
    {
        if (options.DisableFetchOnInit)
        {
            options.Initialized?.Invoke(Result.Success);
        }
        else
        {
            FetchManyFromRemote(options.Initialized);
        }
    }

    /// <summary>
    /// GetByType has already put defaultConfig in Value when nothing usable is cached, so the final
    /// default applies only when that value is not a T, such as null.
    /// </summary>
    public T? Get<T>(T? defaultConfig = default, string? scope = null) =>
        GetByType(typeof(T), defaultConfig, scope).Value is T value ? value : default;

    public (object? Value, bool Found) GetByType(Type type, object? defaultConfig = null, string? scope = null)
    {
        var name = GetValidScopeName(scope);
        try
        {
            // Converts anew on each call, so a caller that changes its object does not alter the
            // cached JSON or what others receive.
            return CachedObject.TryGetValue(name, out var cached) ? (cached.ToObject(type), true) : (defaultConfig, false);
        }
        catch (Exception error)
        {
            logger.LogError(
                $"Failed to deserialize cached configuration of scope '{name}'. Returning default config. Exception:\n{error}");
            return (defaultConfig, false);
        }
    }

    public void FetchFromRemote<T>(Action<Result<T>>? finished, string? scope = null, NameValueCollection? appFilters = null)
    {
        var name = GetValidScopeName(scope);
        FetchAndReport([name], appFilters, finished, scopes =>
        {
            // Converted before it is kept, so that a scope of the wrong shape does not replace a good one.
            var raw = scopes.GetConfigScope(name)!.RawScope!;
            var value = raw.ToObject<T>()!;
            // Runs inside the try block of FetchAndReport: if the conversion above throws, this
            // line is skipped, the earlier entry stays and the caller gets a failed result.
            CachedObject[name] = raw;
            return value;
        }).Forget();
    }

    public void FetchManyFromRemote(
        Action<Result>? finished, IReadOnlyCollection<string>? scopes = null, NameValueCollection? appFilters = null) =>
        FetchAndReport(
            scopes is { Count: > 0 } ? scopes : [GetValidScopeName(null)],
            appFilters,
            result => finished?.Invoke(result.IsSuccessful ? Result.Success : Result.Error(result.Exception)),
            found =>
            {
                // Stores just the scopes that were found; a requested scope that is missing keeps
                // its earlier entry.
                found.ScopesFound.ForEach(name => CachedObject[name] = found.GetConfigScope(name)!.RawScope!);
                return found;
            }).Forget();

    public async Task<Result<Scopes>> FetchScopes(
        IReadOnlyCollection<string>? scopes, ConfigSource configSource, GetScopesArguments args)
    {
        // The first provider with the wanted source is used. Without one, the error is returned
        // directly, so ProcessResponse counts nothing.
        if (providers.FirstOrDefault(candidate => candidate.ConfigSource == configSource) is not { } provider)
        {
            logger.WithField("config_source", configSource).LogError("[ConfigurationManager] Provider not found");
            return ToResult(
                Failure($"[ConfigurationManager] Provider {configSource} not found", "ProviderNotFound", $"{configSource}"));
        }

        var response = await Ask(provider, scopes, args, SingleSignature, $"{configSource}");
        return ProcessResponse(configSource == ConfigSource.Remote, response, scopes?.Count ?? 0, args, SingleSignature);
    }

    public async Task<Result<Scopes>> FetchScopes(IReadOnlyCollection<string>? scopes, GetScopesArguments args)
    {
        if (scopes is not { Count: > 0 })
        {
            const string Message = "[ConfigurationManager] Scopes Cannot be null or empty";
            logger.LogError(Message);
            return ToResult(Failure(Message, "InvalidScopeArgument", UnspecifiedProvider));
        }

        var collected = new GetScopesResponse();
        var remaining = scopes;
        // List order is priority. TakeWhile tests the current value of remaining before each
        // provider, so the loop ends once every scope is found. Asked for a, b and c, a first
        // provider that finds a and b leaves only c for the second.
        foreach (var provider in providers.TakeWhile(_ => remaining.Count > 0))
        {
            var response = await Ask(provider, remaining, args, ChainSignature, provider.GetType().FullName!);
            collected.SetScopes(response.ConfigScopes);
            // Errors stay even if a later provider supplies the scope, so they still reach the
            // failure counter.
            collected.SetErrors(response.Errors);
            remaining = [.. remaining.Except(response.ScopesFound)];
        }

        return ProcessResponse(remoteProviderIncluded: true, collected, scopes.Count, args, ChainSignature);
    }

    public Task CleanDiskCache() => diskCacheWriter.DeleteDirectory();

    /// <summary>Ends every fetch that is still waiting with a cancellation.</summary>
    public void Dispose() => _lifetime.Cancel();

    private static GetScopesResponse Failure(string message, string type, string provider)
    {
        var response = new GetScopesResponse();
        response.SetError(message, type, UnspecifiedScope, provider);
        return response;
    }

    /// <summary>
    /// One scope is enough for success, and the gathered errors are then left out of the result.
    /// They become the exception's message only when the map is empty.
    /// </summary>
    private static Result<Scopes> ToResult(GetScopesResponse response) => response.ConfigScopesMap.Count > 0
        ? Result<Scopes>.Success(new Scopes(response.ConfigScopesMap))
        : Result<Scopes>.Error(new Exception(response.ErrorMessages));

    /// <summary>
    /// Takes the first name that is not empty: the caller's, then DefaultScope, then
    /// "client-config".
    /// </summary>
    private string GetValidScopeName(string? scopeName) =>
        new[] { scopeName, options.DefaultScope }.FirstOrDefault(name => !string.IsNullOrEmpty(name)) ?? FallbackScope;

    private async Task FetchAndReport<T>(
        IReadOnlyCollection<string> names, NameValueCollection? appFilters, Action<Result<T>>? finished, Func<Scopes, T> keep)
    {
        Result<T> outcome;
        try
        {
            // Callback fetches do not write to the disk cache; only a FetchScopes caller that
            // leaves SaveInDiskDisabled false does.
            var args = new GetScopesArguments { AppFilters = appFilters, SaveInDiskDisabled = true };
            var fetched = await FetchScopes(names, ConfigSource.Remote, args);
            fetched.IfError(error => logger.LogError(error.ToString()));
            outcome = fetched.IsSuccessful ? Result<T>.Success(keep(fetched.Value)) : Result<T>.Error(fetched.Exception);
        }
        catch (Exception error)
        {
            outcome = Result<T>.Error(error);
        }

        // Called outside the try block, so an exception thrown by the callback is not taken for a
        // failed fetch and does not cause a second call.
        finished?.Invoke(outcome);
    }

    private async Task<GetScopesResponse> Ask(
        IConfigurationProvider provider,
        IReadOnlyCollection<string>? scopes,
        GetScopesArguments args,
        string signature,
        string label)
    {
        try
        {
            // Awaited here rather than returned, so that the catch below sees what the provider
            // throws. Cancellation passes through: FetchAndReport reports it as a failed result,
            // while a direct caller of FetchScopes sees the exception.
            return await GetScopesFrom(scopes, provider, args);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            var kind = error is TimeoutException ? "Timeout" : "Unexpected";
            return Failure(
                $"[{signature}] {kind} Exception on 'GetScopesFrom'. Exception: {error.Message}", $"{kind}Exception", label);
        }
    }

    // Giving up does not stop the provider; its late answer is simply never read.
    private async Task<GetScopesResponse> GetScopesFrom(
        IReadOnlyCollection<string>? scopes, IConfigurationProvider provider, GetScopesArguments args)
    {
        // Either Dispose or the caller's own token ends the wait. The check on the next line keeps
        // an already cancelled fetch from reaching the provider.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token, args.CancellationToken);
        linked.Token.ThrowIfCancellationRequested();
        var seconds = args.TimeoutInSeconds ?? options.DefaultTimeoutInSeconds;
        var answer = provider.GetScopes(scopes, args);
        // Only the remote provider has a deadline; with the default of 3 seconds, a wait that
        // starts at 10 ends at 13. For the others it is infinite, so cancellation is the only way
        // to give up on them.
        var deadline = provider.ConfigSource == ConfigSource.Remote ? Time.Now + seconds : double.PositiveInfinity;
        if (!answer.IsCompleted)
        {
            await Wait.Until(() => answer.IsCompleted || Time.Now >= deadline, linked.Token);
        }

        // An answer that is complete by now is used even if the deadline has passed too. Awaiting
        // it rethrows the provider's own exception for Ask to record.
        return answer.IsCompleted ? await answer : throw new TimeoutException($"No answer within {seconds} s.");
    }

    private Result<Scopes> ProcessResponse(
        bool remoteProviderIncluded, GetScopesResponse response, int scopesRequested, GetScopesArguments args, string signature)
    {
        try
        {
            counters.Count(response, remoteProviderIncluded ? scopesRequested : null);
            var fromRemote = response.ConfigScopes.FindAll(scope => scope.ConfigSource == ConfigSource.Remote);
            if (!args.SaveInDiskDisabled && fromRemote.Count > 0)
            {
                // Not awaited, so the caller gets its scopes without waiting for the disk. Only
                // remote scopes are saved; those read from local files are not written back.
                diskCacheWriter.SaveScopes(fromRemote).Forget();
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // A failure in counting or in starting the save is added as an error, and scopes
            // already found are still returned.
            response.SetError(
                $"[{signature}] Unexpected Exception on 'ProcessResponse'. Exception: {error.Message}",
                "UnexpectedException",
                UnspecifiedScope,
                UnspecifiedProvider);
        }

        return ToResult(response);
    }
}
