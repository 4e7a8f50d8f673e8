using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>A failure, with its texts already localised.</summary>
public sealed class ServiceErrorPopupData(string titleText, string messageText, string buttonText, Action? onConfirm = null)
    : PopupData("ServiceErrorPopup")
{
    public string TitleText { get; } = titleText;
    public string MessageText { get; } = messageText;
    public string ButtonText { get; } = buttonText;
    public Action? OnConfirm { get; } = onConfirm;
}

/// <summary>The repair picture above the opener's texts.</summary>
public sealed class ServiceErrorPopupView() : NoticePopupView("pictures/maintenance", null, null, null);

/// <summary>Says that a service has refused or failed. Only its button closes it.</summary>
public sealed class ServiceErrorPopup : Popup<ServiceErrorPopupView, ServiceErrorPopupData>
{
    public override async Task Initialize(ServiceErrorPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        (view.TitleText.Text, view.MessageText.Text, view.ConfirmButton.Label.Text) = (Data.TitleText, Data.MessageText, Data.ButtonText);
        view.CloseButton.Active = false;
        view.ConfirmButton.Clicked += Data.OnConfirm + Close;
    }
}
