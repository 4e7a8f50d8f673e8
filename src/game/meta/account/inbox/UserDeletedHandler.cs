using Core.Services.Inbox.Protos;
using Kelbrine.Data;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Tells the player that the account was deleted, then wipes the local data and restarts the game.</summary>
public sealed class UserDeletedHandler(IDataManager dataManager, PopupManager popupManager) : IInboxHandler
{
    private const float NoticeSeconds = 5;

    /// <summary>Never consumes the envelope, so that the account's other devices find it too.</summary>
    public async Task<bool> HandleEnvelope(Envelope envelope, CancellationToken cancellation)
    {
        if (!EnvelopeType.Unregister.Is(envelope))
        {
            return false;
        }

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
        dataManager.DisableSyncAndDeleteAll();
        return false;
    }
}
