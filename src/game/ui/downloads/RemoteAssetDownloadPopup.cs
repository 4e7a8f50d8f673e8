/*
 * Shows the progress of a download in a popup that closes on success or when the player dismisses
 * it. The popup hands the progress object to its view, which polls it at each update and raises an
 * event on success. The two endings stay apart: success raises ClosedItself, while the close
 * button or going back runs the callback given to ShowCloseButton.
 */
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Opens the <see cref="RemoteAssetDownloadPopup"/>.</summary>
public sealed class RemoteAssetDownloadPopupData() : PopupData("RemoteAssetDownloadPopup");

/// <summary>A bar that follows a download, and freezes when that fails.</summary>
public sealed class RemoteAssetDownloadPopupView : PopupView
{
    /// <summary>Raised once, when the download has succeeded.</summary>
    public event Action? ClosedItself;

    public KBRButton CloseButton { get; } = Buttons.Close().Inactive();
    public ProgressBar ProgressSlider { get; } = new() { Fraction = 0 };
    public AsyncOperationLoadProgress? DownloadProgress { get; set; }

    protected override Node Build() => new PopupFrame("popup.download.title", CloseButton)
    {
        new Sprite("pictures/download"), Texts.Body("popup.download.message"), ProgressSlider,
    };

    protected override void OnUpdate()
    {
        if (DownloadProgress is { Succeeded: true })
        {
            // Cleared before the event is raised, so the next update does not find the same
            // success and raise it again.
            DownloadProgress = null;
            ClosedItself?.Invoke();
        }
        else if (DownloadProgress is { IsDone: false } progress)
        {
            (ProgressSlider.Fraction, ProgressSlider.Label.Text) = (progress.LoadProgress(), progress.GetDescription());
        }
    }
}

/// <summary>Shows a download that the game is waiting for, and closes when it has arrived.</summary>
public sealed class RemoteAssetDownloadPopup : Popup<RemoteAssetDownloadPopupView, RemoteAssetDownloadPopupData>
{
    private Action? _onCloseClicked;

    public event Action? ClosedItself;

    public override async Task Initialize(RemoteAssetDownloadPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += GoBack;
        view.ClosedItself += () =>
        {
            Close();
            ClosedItself?.Invoke();
        };
    }

    public void SetDownloadProgress(AsyncOperationLoadProgress progress) => View.DownloadProgress = progress;

    /// <summary>
    /// Each call replaces the callback, so only the latest one runs.
    /// </summary>
    public void ShowCloseButton(Action onClicked) => (View.CloseButton.Active, _onCloseClicked) = (true, onClicked);

    public override void GoBack()
    {
        // Until ShowCloseButton has made the button active, going back does nothing, so a download
        // without a button cannot be dismissed this way.
        if (View.CloseButton.Active)
        {
            Close();
            _onCloseClicked?.Invoke();
        }
    }
}
