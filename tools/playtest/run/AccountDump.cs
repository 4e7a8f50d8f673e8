using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Playtest;

/// <summary>The account: its id, the providers it is linked to, and whether it is signed in. Null before the platform.</summary>
internal sealed class AccountDump : IDumpSection
{
    private static readonly ProviderType[] Providers =
        [ProviderType.GooglePlayGames, ProviderType.Facebook, ProviderType.SignInWithApple];

    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var platform = driver.Get<PlatformManager>();
        fields["account"] = !platform.IsReady() ? null : new Dictionary<string, object?>
        {
            ["id"] = platform.AccountId,
            ["providers"] = Providers.Where(PlatformManager.PlatformSDK.Account.IsAssociated).Select(type => type.ToString()).ToList(),
            ["signedIn"] = platform.IsAuthenticated,
        };
    }
}
