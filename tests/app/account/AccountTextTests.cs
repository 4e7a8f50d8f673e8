/*
 * Checks the strings that AssociationManager and LocalizationToken derive from a provider against
 * the content that has to hold them. One test walks the linkable providers and looks up their keys
 * in the English account texts and their visuals in the asset registry. The others pin exact
 * strings and the answers for providers outside that list.
 */
using Kelbrine.Meta.Account;
using Newtonsoft.Json.Linq;
using Quorvane.Platform;

namespace Kelbrine.App.Tests;

/// <summary>The keys and addresses that the account flows build from a provider.</summary>
public sealed class AccountTextTests
{
    /// <summary>
    /// Drives both lookups in the first test, so a provider added here needs its texts and both of
    /// its visuals.
    /// </summary>
    private static readonly ProviderType[] Linkable =
        [ProviderType.GooglePlayGames, ProviderType.Facebook, ProviderType.SignInWithApple];

    [Fact]
    public void Every_key_that_a_provider_gives_has_a_text_and_every_visual_is_registered()
    {
        // The lookups below take a whole dotted key as one property name at the top level, not as
        // a path into nested objects.
        var texts = JObject.Parse(File.ReadAllText(Content.PathOf("texts/en/account.json")));
        var keys = Linkable.SelectMany(provider => new[] { true, false }.SelectMany(isSuccess => new[]
        {
            AssociationManager.GetSignInResultKey(provider, isSuccess),
            AssociationManager.GetSignOutResultKey(provider, isSuccess),
            AssociationManager.GetSignOutConfirmationKey(provider),
            provider.LocalizationToken(),
        }));

        // Three providers, two outcomes and four keys make 24 entries; the confirmation key and
        // the token ignore the outcome and so repeat, which Distinct removes.
        Assert.All(keys.Distinct(), key => Assert.NotNull(texts[key]));
        Assert.All(
            Linkable.SelectMany(provider => new[] { AssociationManager.GetSignInVisual(provider, true), AssociationManager.GetSignInVisual(provider, false) }),
            visual => Assert.Contains(visual, Services.AssetRegistry.Instance.Addresses));
    }

    /// <summary>
    /// Only the successful outcome is pinned to exact strings; failure keys and visuals are covered
    /// by the lookup test above.
    /// </summary>
    [Theory]
    [InlineData(ProviderType.GooglePlayGames, "popup.saveProgress.withGoogle.signin.success.body", "GoogleSuccessVisual")]
    [InlineData(ProviderType.Facebook, "popup.saveProgress.withFacebook.signin.success.body", "FacebookSuccessVisual")]
    [InlineData(ProviderType.SignInWithApple, "popup.saveProgress.withApple.signin.success.body", "AppleSuccessVisual")]
    public void A_provider_names_its_own_texts_and_pictures(ProviderType provider, string body, string visual) =>
        Assert.Equal((body, visual), (AssociationManager.GetSignInResultKey(provider, true), AssociationManager.GetSignInVisual(provider, true)));

    /// <summary>
    /// The two methods treat DeviceId differently: LocalizationToken returns normally,
    /// GetSignInVisual throws. The parameter names, provider and providerType, tell which method's
    /// own check raised the exception.
    /// </summary>
    [Fact]
    public void Providers_that_cannot_be_linked_have_no_keys()
    {
        Assert.Equal("", ProviderType.DeviceId.LocalizationToken());
        Assert.Equal("provider.gameCenter", ProviderType.GameCenter.LocalizationToken());
        Assert.Equal("provider", Assert.Throws<ArgumentOutOfRangeException>(() => ((ProviderType)42).LocalizationToken()).ParamName);
        Assert.Equal(
            "providerType",
            Assert.Throws<ArgumentOutOfRangeException>(() => AssociationManager.GetSignInVisual(ProviderType.DeviceId, true)).ParamName);
    }
}
