namespace Quorvane.Platform;

/// <summary>Options of the configuration service.</summary>
/// <param name="Initialized">Called when the start-up fetch ends, or at once when there is none.</param>
/// <param name="DefaultScope">The scope of a caller that names none.</param>
/// <param name="DisableFetchOnInit">Switches the start-up fetch off.</param>
/// <param name="DefaultTimeoutInSeconds">How long a remote fetch is waited for.</param>
public sealed record ConfigurationOptions(
    Action<Result>? Initialized = null,
    string? DefaultScope = null,
    bool DisableFetchOnInit = false,
    float DefaultTimeoutInSeconds = 3f);
