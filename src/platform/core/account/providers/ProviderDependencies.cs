/*
 * Builds a table of login providers, keyed by provider type, from the native services, the store
 * and the callback held in the record. Each call to CreateProviders makes a new dictionary with
 * new provider objects, so two callers do not share them.
 */
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>What the default login providers are made from.</summary>
public readonly record struct ProviderDependencies(
    NativeServices Native, IFilePersistency DummyProviderPersistence, Action? FacebookInitializationCallback)
{
    public Dictionary<ProviderType, ILoginProvider> CreateProviders(PlatformEnvironment environment, IPlatformLogger logger)
    {
        // GameCenter has an entry although its Login only reports a failure, since its provider
        // can still give the name of its type.
        var providers = new Dictionary<ProviderType, ILoginProvider>
        {
            [ProviderType.Facebook] = new FacebookProvider(Native.Facebook, logger, FacebookInitializationCallback),
            [ProviderType.GameCenter] = new GameCenterProvider(logger),
            [ProviderType.GooglePlayGames] = new GooglePlayGamesProvider(
                Native.PlayGames, logger, GooglePlayGamesProvider.BuildDefaultPlayGamesClientConfiguration()),
            [ProviderType.SignInWithApple] = new SignInWithAppleProvider(Native.Apple, logger),
        };

        // It takes any e-mail address on trust, and with it that address's account.
        if (environment.IsForDebugging())
        {
            providers[ProviderType.Dummy] = new DummyProvider(DummyProviderPersistence);
        }

        return providers;
    }
}
