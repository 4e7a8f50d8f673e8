using Core.Services.Inbox.Protos;
using Kelbrine.Data;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Tells the player that the account was deleted, then wipes the local data and restarts the game.</summary>
public sealed class UserDeletedHandler(IDataManager dataManager, PopupManager popupManager) : IInboxHandler
{
    /// <summary>Never consumes the envelope, so that the account's other devices find it too.</summary>
    public async Task<bool> HandleEnvelope(Envelope envelope, CancellationToken cancellation)
    {
        if (!EnvelopeType.Unregister.Is(envelope))
        {
            return false;
        }

        await AccountDeletedNotice.Show(popupManager);
        dataManager.DisableSyncAndDeleteAll();
        return false;
    }
}
