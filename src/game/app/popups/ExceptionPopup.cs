/*
 * Shows an apology with a restart button and keeps the error text ready for a hidden copy.
 * Initialize builds the text, and OnUpdate and OnPictureClicked each copy it to the clipboard.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The error that nothing handled.</summary>
public sealed record ExceptionPopupData(string Condition, string StackTrace, ILoadingManager LoadingManager)
    : StaticPopupData(nameof(ExceptionPopup));

/// <summary>Apologises and restarts. The error is not shown: four fingers, or four clicks on the picture, copy it.</summary>
public sealed class ExceptionPopup : StaticPopup<ExceptionPopup, ExceptionPopupData>
{
    private const int CopyTouches = 4;

    /// <summary>
    /// Shared by all popups of this type, so errors are numbered on across them until the runtime
    /// stops.
    /// </summary>
    private static int _errorCount;

    private string _errorMassage = "---Errors---";
    private int _pictureClicks;

    static ExceptionPopup() => Runtime.Stopped += () => _errorCount = 0;

    protected override PopupFrame Initialize(ExceptionPopupData data)
    {
        _errorMassage += $"\n * Error ({++_errorCount}): {data.Condition} | StackTrace: {data.StackTrace}";
        return new PopupFrame("popup.exception.title")
        {
            Wire(Buttons.Around(new Sprite("pictures/maintenance")).Named("Picture"), OnPictureClicked),
            Texts.Body("popup.exception.message"),
            Wire(Buttons.Primary("restart").Named("ConfirmButton"), () =>
            {
                Close();
                data.LoadingManager.TriggerRestart();
            }),
        };
    }

    protected override void OnUpdate()
    {
        // Exactly four touches count; the text is copied again on each update while they are held.
        if (Input.Touches.Count == CopyTouches)
        {
            _errorMassage.CopyToClipboard();
        }
    }

    private void OnPictureClicked()
    {
        // The count is not reset, so the fourth click copies and so does every click after it.
        if (++_pictureClicks >= CopyTouches)
        {
            _errorMassage.CopyToClipboard();
        }
    }
}
