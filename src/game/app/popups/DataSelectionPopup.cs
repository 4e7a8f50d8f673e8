/*
 * Shows two cards side by side, one for each save, and passes the player's choice to the callback
 * of that card. Initialize builds the frame and calls Choice for each card, which fills in the
 * level and wires the button. The popup changes no save itself; that is left to the callbacks.
 */
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>Two saves that disagree. Nothing is sent to the cloud until one of the actions has been called.</summary>
public sealed record DataSelectionPopupData(
    SaveStorage LocalData, SaveStorage? CloudData, Action OnLocalChoose, Action OnCloudChoose)
    : StaticPopupData(nameof(DataSelectionPopup));

/// <summary>Lets the player choose between the save on this device and the one in the cloud.</summary>
public sealed class DataSelectionPopup : StaticPopup<DataSelectionPopup, DataSelectionPopupData>
{
    /// <summary>
    /// The contents are sized from this: the text is 264 wide and the button 248.
    /// </summary>
    private const float CardWidth = 312;

    protected override PopupFrame Initialize(DataSelectionPopupData data)
    {
        AnalyticsManager.SendAction(EventIdConstants.OpenDataSelectionPopup);
        return new PopupFrame("popup.saveProgress.conflict.title")
        {
            Texts.Body("popup.saveProgress.conflict.message"),
            new Row(spacing: 24)
            {
                Choice("LocalSelectionButton", "pictures/save-device", "popup.saveProgress.conflict.local", data.LocalData, data.OnLocalChoose),
                Choice("RemoteSelectionButton", "pictures/save-cloud", "popup.saveProgress.conflict.remote", data.CloudData, data.OnCloudChoose),
            },
        };
    }

    private Panel Choice(string name, string art, string textKey, SaveStorage? save, Action choose)
    {
        var level = Texts.Body(width: CardWidth - 48, height: 96);
        // The cloud save can be null. Its card then shows no level text, but its button still
        // works and calls OnCloudChoose.
        if (save is not null)
        {
            level.SetWithLocalization(textKey, save.Get<LevelStorage>().ActiveLevel);
        }

        var button = Wire(Buttons.Small("popup.saveProgress.conflict.keep", width: CardWidth - 64).Named(name), () =>
        {
            // The choice is made before the popup closes, so if the callback throws, Close is not
            // reached.
            choose();
            Close();
        });
        return Panels.Inset(CardWidth).With(Sprite.Icon(art, 184), level, button);
    }
}
