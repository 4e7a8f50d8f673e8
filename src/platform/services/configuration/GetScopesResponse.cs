/*
 * Collects what providers found and what went wrong, side by side, so one response can hold both.
 * Providers fill it through SetScope and SetError, and ConfigurationManager merges several into
 * one with SetScopes and SetErrors before turning it into a result.
 */
namespace Quorvane.Platform.Configuration;

/// <summary>Gathers the scopes and the errors of one or more providers.</summary>
public sealed class GetScopesResponse
{
    public const string UnspecifiedScope = "UnspecifiedScope";
    public const string UnspecifiedProvider = "UnspecifiedProvider";

    private readonly List<ErrorMetadata> _errors = [];

    public Dictionary<string, ConfigScope> ConfigScopesMap { get; } = [];
    /// <summary>
    /// Builds a new list on each read, as do ScopesFound and Errors, so later additions do not show
    /// in a list already taken. ConfigScopesMap is the live dictionary.
    /// </summary>
    public List<ConfigScope> ConfigScopes => [.. ConfigScopesMap.Values];
    public List<string> ScopesFound => [.. ConfigScopesMap.Keys];
    public List<ErrorMetadata> Errors => [.. _errors];

    public string ErrorMessages =>
        string.Join(Environment.NewLine, _errors.Select(error => $"[{error.ErrorType}:'{error.Message}']"));

    public static Task<GetScopesResponse> AsTaskCompleted(Action<GetScopesResponse> operation)
    {
        var response = new GetScopesResponse();
        // Runs before the task exists, so an exception from the operation reaches the caller
        // directly.
        operation(response);
        return Task.FromResult(response);
    }

    /// <summary>
    /// A second scope under the same name replaces the first.
    /// </summary>
    public void SetScope(string scope, ConfigScope configScope) => ConfigScopesMap[scope] = configScope;

    public void SetScopes(List<ConfigScope> scopes) => scopes.ForEach(scope => SetScope(scope.ScopeName, scope));

    public void SetError(string errorMessage, string errorType, string scopeName, string configProvider) =>
        _errors.Add(new ErrorMetadata(errorMessage, errorType, scopeName, configProvider));

    public void SetErrors(IEnumerable<ErrorMetadata> errors) => _errors.AddRange(errors);

    /// <summary>Why one scope, or a whole request, was not served.</summary>
    public readonly record struct ErrorMetadata(string Message, string ErrorType, string ScopeName, string ConfigProvider);
}
