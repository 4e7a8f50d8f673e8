using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>What follows each button. Leaving in another way runs neither.</summary>
public sealed class CheckConnectionPopupData(bool showConfirmButton = true, Action? onConfirmed = null, Action? onClosed = null)
    : PopupData("CheckConnectionPopup")
{
    public bool ShowConfirmButton { get; } = showConfirmButton;
    public Action? OnConfirmed { get; } = onConfirmed;
    public Action? OnClosed { get; } = onClosed;
}

/// <summary>The lost cloud and a request to look at the connection.</summary>
public sealed class CheckConnectionPopupView()
    : NoticePopupView("pictures/no-connection", "popup.connection.title", "popup.connection.message", "ok");

/// <summary>Says that what the player asked for needs the server.</summary>
public sealed class CheckConnectionPopup : Popup<CheckConnectionPopupView, CheckConnectionPopupData>
{
    public override async Task Initialize(CheckConnectionPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.ConfirmButton.Clicked += Data.OnConfirmed + Close;
        view.CloseButton.Clicked += Data.OnClosed + Close;
    }

    protected override void OnTapOutside() => Close();
}
