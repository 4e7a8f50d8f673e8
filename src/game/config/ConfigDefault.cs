namespace Kelbrine.Config;

/// <summary>
/// A scope that a feature reads, with the value it has before anything is fetched. A feature registers one in its module;
/// the scopes are kept, fetched and read from disk by <see cref="Order"/>, the lowest first.
/// </summary>
/// <param name="CacheTTLInSeconds">How long a fetched value counts as fresh.</param>
public sealed record ConfigDefault(Scope Scope, object Fallback, int Order, float CacheTTLInSeconds = 1800);
