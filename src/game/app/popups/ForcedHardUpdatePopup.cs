using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>Where the newer version is to be had.</summary>
public sealed record ForcedHardUpdatePopupData(string AppLink) : StaticPopupData(nameof(ForcedHardUpdatePopup));

/// <summary>Says that the save needs a newer version of the game. It cannot be dismissed.</summary>
public sealed class ForcedHardUpdatePopup : StaticPopup<ForcedHardUpdatePopup, ForcedHardUpdatePopupData>
{
    protected override PopupFrame Initialize(ForcedHardUpdatePopupData data)
    {
        AnalyticsManager.SendAction(EventIdConstants.OpenForcedHardUpdatePopup);
        PreloaderSceneController.Current?.SetLoadingTextActive(false);
        var confirm = Wire(Buttons.Primary("popup.update.button").Named("ConfirmButton"), () => OpenUrlHelper.Open(data.AppLink));
        confirm.Active = data.AppLink.Length > 0;
        return new PopupFrame("popup.update.hard.title")
        {
            new Sprite("pictures/update"), Texts.Body("popup.update.save.message"), confirm,
        };
    }

    protected override void OnClosed() => PreloaderSceneController.Current?.SetLoadingTextActive(true);
}
