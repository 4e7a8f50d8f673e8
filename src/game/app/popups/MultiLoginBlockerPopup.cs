/*
 * Shows a message with one button, which restarts the game to connect again. The popup only asks
 * for the restart; the loading manager passed in the data carries it out.
 */
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>Who restarts the game.</summary>
public sealed record MultiLoginBlockerPopupData(ILoadingManager LoadingManager) : StaticPopupData(nameof(MultiLoginBlockerPopup));

/// <summary>Stops play while the account is in use on another device.</summary>
public sealed class MultiLoginBlockerPopup : StaticPopup<MultiLoginBlockerPopup, MultiLoginBlockerPopupData>
{
    protected override PopupFrame Initialize(MultiLoginBlockerPopupData data)
    {
        AnalyticsManager.SendAction(EventIdConstants.OpenMultiLoginBlockerPopup);
        return new PopupFrame("popup.multiLogin.title")
        {
            new Sprite("pictures/no-connection"),
            Texts.Body("popup.multiLogin.message"),
            Wire(Buttons.Primary("popup.multiLogin.button").Named("ReconnectButton"), () =>
            {
                // Closes first, because the restart tears down the scenes of the running game.
                Close();
                data.LoadingManager.TriggerRestart();
            }),
        };
    }
}
