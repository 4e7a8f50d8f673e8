/*
 * Ties sign-in providers to feature flags: one is enabled only if the platform's accounts allow it
 * and its flag is on.
 */
using Quorvane.Platform;

namespace Kelbrine.Config;

/// <summary>Which sign-in providers the remote configuration allows.</summary>
public static class ProviderTypeExtensions
{
    public static FeatureFlag ToFeatureFlag(this ProviderType providerType) => providerType switch
    {
        ProviderType.GooglePlayGames => FeatureFlag.SocialLoginGooglePlayGames,
        ProviderType.Facebook => FeatureFlag.SocialLoginFacebook,
        ProviderType.SignInWithApple => FeatureFlag.SocialLoginAppleSignIn,
        _ => throw new ArgumentOutOfRangeException(nameof(providerType), providerType, null),
    };

    /// <summary>
    /// The accounts are asked first, so a provider they turn down does not reach the mapping, which
    /// throws for one without a flag.
    /// </summary>
    public static bool IsEnabled(this ProviderType providerType, IPlatformAccountManager accounts, IFeatureFlagsManager flags) =>
        accounts.IsProviderEnabled(providerType) && flags.IsFeatureEnabled(providerType.ToFeatureFlag());
}
