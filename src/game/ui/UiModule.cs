/*
 * Registers the shared UI managers, the localization configs and the common popups with the
 * container, and separately offers two pictures as prefabs. Load only registers; the pictures
 * reach the asset registry through UiVisuals.Register, which is a separate path.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>The managers of the UI framework and the popups that every feature may use.</summary>
public sealed class UiModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<LocalizationAssetConfigs>().SingleInstance();
        builder.RegisterManager<LocalizationManager>();
        builder.RegisterManager<HearthBeatManager>();
        builder.RegisterManager<PopupManager>();
        builder.RegisterManager<TextTweenManager>();
        builder.RegisterManager<FlyTweenManager>();
        builder.RegisterManager<TooltipManager>();

        builder.RegisterPopup<ConfirmationOnePanelPopup>();
        builder.RegisterPopup<ConfirmationTwoPanelPopup>();
        builder.RegisterPopup<PlayerNamePopup>();
        builder.RegisterPopup<SelectLocalePopup>();
    }
}

/// <summary>The pictures that popups and offers ask for by address.</summary>
public sealed class UiVisuals : IAssetSource
{
    /// <summary>
    /// These strings are the keys of the prefabs registered below, so code that asks for a picture
    /// should use the constants.
    /// </summary>
    public const string Coins = "CoinsVisual";
    public const string EarnStars = "EarnStarsVisual";

    public void Register(AssetRegistry assets)
    {
        // The coins get a fixed size of 160, while the stars are given none here.
        assets.AddPrefab(Coins, () => Sprite.Icon("resources/coins-4", 160));
        assets.AddPrefab(EarnStars, () => new Sprite("pictures/earn-stars"));
    }
}
