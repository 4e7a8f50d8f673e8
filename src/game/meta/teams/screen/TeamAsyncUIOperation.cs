using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// Runs one team operation behind a loading view. A refused operation that the player should hear of opens the
/// service-error popup with the texts of its error; every refusal is logged and answers false.
/// </summary>
public sealed class TeamAsyncUIOperation(
    Node? loadingView, PopupManager popupManager, IKelbrineLogger logger, Task operation, CancellationToken cancellationToken)
    : IDisposable
{
    public async Task<bool> RunOperation()
    {
        loadingView?.Active = true;
        try
        {
            await operation;
            return true;
        }
        catch (TeamException exception)
        {
            if (exception.InformUser)
            {
                var type = exception.Error?.Error ?? ClanErrorType.ServerError;
                var data = new ServiceErrorPopupData(
                    Localizer.Localize(type.ToTitleTranslationKey()).Text,
                    Localizer.Localize(type.ToMessageTranslationKey()).Text,
                    Localizer.Localize(type.ToButtonTranslationKey()).Text,
                    () => { });
                await popupManager.Open(data, PopupShowActions.HideAll, cancellationToken);
            }

            logger.Error(exception.ToString());
            return false;
        }
    }

    public void Dispose() => loadingView?.Active = false;
}
