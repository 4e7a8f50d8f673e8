/*
 * Builds the pictures for the outcome popups of AssociationManager. Assets registers a factory for
 * each provider and outcome under the address from GetSignInVisual, the same one that the popup's
 * data carries, so the two cannot drift apart. ProviderBadge supplies the badge, and its list
 * decides which pictures exist.
 */
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform;

namespace Kelbrine.Meta.Account;

/// <summary>The picture of a sign-in's outcome: the saved or the lost cloud, with the provider's badge.</summary>
public sealed class ProviderVisual : Node
{
    private const float PictureWidth = 520;
    private const float PictureHeight = 360;
    private const float BadgeSide = 120;

    public ProviderVisual(ProviderType provider, bool isSuccess)
    {
        Name = AssociationManager.GetSignInVisual(provider, isSuccess);
        Size = new Vector2(PictureWidth, PictureHeight);
        Add(new Sprite(isSuccess ? "pictures/save-progress" : "pictures/no-connection", PictureWidth, PictureHeight));
        Add(ProviderBadge.Of(provider, BadgeSide).Pinned(Anchor.TopLeft, 24, -16));
    }

    /// <summary>Registers the six pictures under their addresses.</summary>
    public sealed class Assets : IAssetSource
    {
        public void Register(AssetRegistry assets)
        {
            foreach (var provider in ProviderBadge.Providers)
            {
                foreach (var isSuccess in new[] { true, false })
                {
                    // Each pass has its own loop variables, so every factory keeps its own
                    // provider and outcome.
                    assets.AddPrefab(
                        AssociationManager.GetSignInVisual(provider, isSuccess), () => new ProviderVisual(provider, isSuccess));
                }
            }
        }
    }
}

/// <summary>A login provider's round, coloured badge, so that its rows and pictures can be told apart.</summary>
public static class ProviderBadge
{
    /// <summary>
    /// Each entry also needs a case in AssociationManager's Name, or registering its pictures
    /// throws.
    /// </summary>
    public static readonly ProviderType[] Providers =
        [ProviderType.SignInWithApple, ProviderType.GooglePlayGames, ProviderType.Facebook];

    public static Node Of(ProviderType provider, float side)
    {
        // Apple has no case of its own and takes the last one, as would any provider added without
        // one.
        var (icon, color) = provider switch
        {
            ProviderType.GooglePlayGames => ("icons/play", KitColor.Green),
            ProviderType.Facebook => ("icons/team", KitColor.Blue),
            _ => ("icons/person", KitColor.Purple),
        };
        var shades = color.Shades();
        // A corner radius of half the side makes the box round: 60 for a side of 120.
        return new Box(shades.Light, side / 2) { BottomColor = shades.Base, OutlineColor = shades.Dark, OutlineWidth = 4 }
            .Sized(side, side)
            .With(Sprite.Icon(icon, side * 0.62f));
    }
}
