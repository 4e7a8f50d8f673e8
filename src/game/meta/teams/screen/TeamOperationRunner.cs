using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// What the teams screen's operations share: an operation run behind a spinner that turns a refusal into its message,
/// the screen's floating notices, and the question that asks a player with a made-up name for a real one first.
/// </summary>
public sealed class TeamOperationRunner(
    TeamsScreenView view,
    TeamsManager teamsManager,
    PopupManager popupManager,
    TextTweenManager textTweenManager,
    MaintenanceManager maintenanceManager,
    IOwnProfile playerProfileManager,
    CancellationToken disposeToken)
{
    private const int NoticeSortingOrder = 100;
    private const int NoticeWidth = 380;

    /// <summary>Runs an operation behind the spinner; false when it was refused, which the wrapper has already told.</summary>
    public async Task<bool> Run(Func<Task> operation, Node? loadingView = null)
    {
        if (!teamsManager.IsConnected())
        {
            ShowNotice(maintenanceManager.GetLocKeyBasedOnMaintenanceStatus(TeamsScreen.ConnectionNoticeKey), view.NoticeAnchor);
            return false;
        }

        var task = operation();
        using var wrapper = new TeamAsyncUIOperation(loadingView ?? view.LoadingSpinner, popupManager, TeamsScreen.Logger, task, disposeToken);
        return await wrapper.RunOperation();
    }

    public void ShowNotice(string key, Node? anchor, string? tag = null, params object?[] tokens)
    {
        if (anchor is not null)
        {
            textTweenManager.ShowText(Localizer.Localize(key, tokens).Text, anchor, Vector2.Zero, false, NoticeSortingOrder, NoticeWidth, tag)
                .Forget();
        }
    }

    /// <summary>
    /// A player with the name that the game made up is asked for one first. The question ends however the popup goes:
    /// with a name, closed without one, or dropped because the player named themselves meanwhile.
    /// </summary>
    public async Task<bool> PassPlayerNameGate()
    {
        if (!playerProfileManager.IsDefaultPlayerName)
        {
            return true;
        }

        var (isNameValid, isClosed) = (false, false);
        AnalyticsManager.SendAction("AskEnterNameInTeamsFlow");
        popupManager.Queue(
            new PlayerNamePopupData(PlayerNamePopupSource.Teams, _ => (isNameValid, isClosed) = (true, true), () => isClosed = true),
            disposeToken,
            condition: () =>
            {
                // Dropped unopened when the player has named themselves meanwhile: the question is over.
                isClosed |= !playerProfileManager.IsDefaultPlayerName;
                return !isClosed;
            },
            position: QueuePosition.MoveToFrontOnInsertOnly);
        await Wait.Until(() => isClosed, disposeToken);
        if (isNameValid)
        {
            AnalyticsManager.SendAction("EnterNameInTeamsFlowSuccessfully");
        }

        return isNameValid;
    }
}
