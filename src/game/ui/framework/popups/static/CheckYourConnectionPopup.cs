namespace Kelbrine.UI;

/// <summary>Whether the player may dismiss the popup, and who hears of its end.</summary>
public sealed record CheckYourConnectionPopupData(bool ShowConfirmButton, Action? OnClosed)
    : StaticPopupData(nameof(CheckYourConnectionPopup));

/// <summary>The connection popup opened or closed; what it would cover, such as a loading text, hides meanwhile.</summary>
public sealed record ConnectionPopupShown(bool IsShown);

/// <summary>Stands while a download waits for the network.</summary>
public sealed class CheckYourConnectionPopup : StaticPopup<CheckYourConnectionPopup, CheckYourConnectionPopupData>
{
    private Action? _onClosed;

    protected override PopupFrame Initialize(CheckYourConnectionPopupData data)
    {
        _onClosed = data.OnClosed;
        Broker.Publish(new ConnectionPopupShown(true));
        var confirm = Wire(Buttons.Primary("ok").Named("ConfirmButton"), Close);
        confirm.Active = data.ShowConfirmButton;
        return new PopupFrame("popup.connection.title")
        {
            new Sprite("pictures/no-connection"), Texts.Body("popup.connection.download"), confirm,
        };
    }

    protected override void OnClosed()
    {
        Broker.Publish(new ConnectionPopupShown(false));
        _onClosed?.Invoke();
    }
}
