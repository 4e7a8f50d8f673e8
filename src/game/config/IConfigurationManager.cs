using Kelbrine.Foundation;

namespace Kelbrine.Config;

/// <summary>The game's one entry to remote configuration. It always has an answer, whether or not the service does.</summary>
public interface IConfigurationManager : IManager
{
    ClientConfig ClientConfig => Get<ClientConfig>(Scope.ClientConfig);

    VexilConfig VexilConfig => Get<VexilConfig>(Scope.Vexil);

    SystemSafetyConfig SystemSafety => Get<SystemSafetyConfig>(Scope.SystemSafety);

    OfferConfigs OfferConfigs => Get<OfferConfigs>(Scope.Offers);

    NotEnoughCurrencyOfferConfigs NotEnoughCurrencyOfferConfigs =>
        Get<NotEnoughCurrencyOfferConfigs>(Scope.NotEnoughCurrencyOffers);

    FeatureFlagConfigs FeatureFlagConfigs => Get<FeatureFlagConfigs>(Scope.FeatureFlags);

    ShopConfigs ShopConfigs => Get<ShopConfigs>(Scope.Shop);

    /// <summary>The value fetched in this run, else the copy kept from an earlier run, else the built-in one.</summary>
    /// <remarks>A fetched value is converted from its JSON on every call, so do not ask once a frame.</remarks>
    T Get<T>(Scope scope)
        where T : class;

    /// <summary>Fetches the scope unless it is still fresh. Only a cancellation throws; a failure gives <see cref="Get"/>.</summary>
    Task<T> TryFetch<T>(Scope scope, CancellationToken cancellationToken = default, TimeSpan? timeout = null, bool force = false)
        where T : class;

    /// <summary>Fetches those of the scopes that are out of date. Only a cancellation throws.</summary>
    Task TryFetchMany(
        IReadOnlyCollection<Scope> scopes,
        CancellationToken cancellationToken = default,
        TimeSpan? timeout = null,
        bool force = false);
}
