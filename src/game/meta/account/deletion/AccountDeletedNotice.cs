using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>
/// Tells the player that the account is gone and that the game starts afresh, and waits for the tap on its button or a
/// few seconds, whichever comes first. Whatever else is open or waiting goes away, since the game restarts after it.
/// </summary>
public static class AccountDeletedNotice
{
    private const float NoticeSeconds = 5;

    public static async Task Show(PopupManager popupManager)
    {
        var dismissal = new CancellationTokenSource();
        var notice = new ConfirmationOnePanelPopupData(
            Localizer.Localize("user.deleted.title").Text,
            Localizer.Localize("user.deleted.message").Text,
            ConfirmationOnePanelPopupData.Style.Positive,
            Localizer.Localize("restart").Text,
            dismissal.Cancel,
            dismissal.Cancel);
        popupManager.EmptyQueue(keepSurviveOnSceneChange: false);
        await popupManager.CloseAll(isImmediate: true);
        await popupManager.Open(notice, PopupShowActions.CloseAll, CancellationToken.None);
        await Wait.Seconds(NoticeSeconds, dismissal.Token).WasCancelled();
    }
}
