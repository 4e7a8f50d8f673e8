using Kelbrine.Foundation;
using Quorvane.Graphics.Vexil;

namespace Kelbrine.Config;

/// <summary>The game's one entry to remote configuration. It always has an answer, whether or not the service does.</summary>
public interface IConfigurationManager : IManager
{
    /// <summary>The value fetched in this run, else the copy kept from an earlier run, else the built-in one.</summary>
    /// <remarks>A fetched value is converted from its JSON on every call, so do not ask once a frame.</remarks>
    T Get<T>(Scope scope)
        where T : class;

    /// <summary>
    /// Fetches the scope unless it is still fresh. Only a cancellation throws; a failure gives <see cref="Get"/>.
    /// </summary>
    Task<T> TryFetch<T>(Scope scope, CancellationToken cancellationToken = default, TimeSpan? timeout = null, bool force = false)
        where T : class;

    /// <summary>Fetches those of the scopes that are out of date. Only a cancellation throws.</summary>
    Task TryFetchMany(
        IReadOnlyCollection<Scope> scopes,
        CancellationToken cancellationToken = default,
        TimeSpan? timeout = null,
        bool force = false);
}

/// <summary>Short ways to the scopes that many features read.</summary>
public static class ConfigurationManagerExtensions
{
    extension(IConfigurationManager configuration)
    {
        public ClientConfig ClientConfig => configuration.Get<ClientConfig>(Scope.ClientConfig);

        public VexilConfig VexilConfig => configuration.Get<VexilConfig>(Scope.Vexil);

        public SystemSafetyConfig SystemSafety => configuration.Get<SystemSafetyConfig>(Scope.SystemSafety);

        public FeatureFlagConfigs FeatureFlagConfigs => configuration.Get<FeatureFlagConfigs>(Scope.FeatureFlags);
    }
}
