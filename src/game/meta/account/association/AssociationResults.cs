using Quorvane.Platform;

namespace Kelbrine.Meta.Account;

/// <summary>How a link to a provider ended.</summary>
public sealed record AssociationResult(IAccountAssociationError? Error)
{
    public bool Success => Error is null;
}

/// <summary>How a switch to a provider's account ended.</summary>
public sealed record AccountRecoveryResult(IPlatformPlayer? Player, IAccountRecoveryError? Error)
{
    public bool Success => Error is null;
}

/// <summary>The display names of the login providers.</summary>
public static class ProviderNameExtension
{
    public static string LocalizationToken(this ProviderType provider) => provider switch
    {
        ProviderType.GameCenter => "provider.gameCenter",
        ProviderType.GooglePlayGames => "provider.googlePlayGames",
        ProviderType.Facebook => "provider.facebook",
        ProviderType.SignInWithApple => "provider.apple",
        ProviderType.DeviceId or ProviderType.Dummy or ProviderType.Test => "",
        _ => throw new ArgumentOutOfRangeException(nameof(provider)),
    };

    public static string ToLocalizedText(this ProviderType provider) => Localizer.Localize(provider.LocalizationToken()).Text;
}
