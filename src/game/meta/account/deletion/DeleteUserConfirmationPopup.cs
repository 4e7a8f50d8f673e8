/*
 * Runs the deletion of an account from the typed word to the restart notice. The view raises its
 * events and the popup answers them: OnConfirmClicked checks the connection, a deletion already
 * running and the word, in that order, and tells the view by its result whether to show the
 * spinner. StartDeletionUser then works in the background, guarded by _onConfirmInAction. On
 * success AccountDeletedNotice closes the open popups, this one included, so code after an await
 * checks that the view still exists.
 */
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>The delete-account popup takes no parameters.</summary>
public sealed class DeleteUserConfirmationPopupData() : PopupData("DeleteUserConfirmationPopup");

/// <summary>
/// Deletes the account for good once the player has typed the confirmation word. The deletion needs the server; when
/// it goes through the player is told so and the game restarts as a new player, and otherwise the popup says so and stays
/// usable.
/// </summary>
public sealed class DeleteUserConfirmationPopup(
    TextTweenManager textTweens,
    PlayerProfileManager playerProfile,
    ITeamMembership teams,
    ConnectionManager connectionManager,
    MaintenanceManager maintenance) : Popup<DeleteUserConfirmationPopupView, DeleteUserConfirmationPopupData>
{
    private const int NoteSorting = 100;
    private const int NoteWidth = 380;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("DeleteUserConfirmationPopup");

    private bool _onConfirmInAction;

    public bool IsDeleting => _onConfirmInAction;

    public override async Task Initialize(DeleteUserConfirmationPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.DisabledConfirmButtonClicked += OnDisabledConfirmButton;
    }

    public override void Dispose()
    {
        // Disposal can come before a view was attached, and then there is nothing to unsubscribe.
        if (View is { } view)
        {
            view.CloseButtonClicked -= OnCloseClicked;
            view.ConfirmButtonClicked -= OnConfirmClicked;
            view.DisabledConfirmButtonClicked -= OnDisabledConfirmButton;
        }

        base.Dispose();
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        // The view may have been disposed while the appearance was awaited.
        if (!View.IsDisposed)
        {
            View.FocusOnText();
        }
    }

    protected override void OnTapOutside() => OnCloseClicked();

    private void OnCloseClicked() => Close();

    private void OnDisabledConfirmButton() => ShowNote(
        Localizer.Localize("type.xxx.to.delete.user", DeleteUserConfirmationPopupView.GetAgreedText()), View.DisabledConfirmButton);

    private bool OnConfirmClicked()
    {
        if (!connectionManager.IsConnected())
        {
            ShowNote(Localizer.Localize(maintenance.GetLocKeyBasedOnMaintenanceStatus("check.your.connection")), View.ConfirmButton);
            return false;
        }

        if (_onConfirmInAction)
        {
            // True keeps the spinner on without starting a second deletion.
            return true;
        }

        // Tests the text itself again, so a deletion does not depend on which button happens to be
        // active.
        if (!DeleteUserConfirmationPopupView.IsAgreed(View.InputField.Text))
        {
            return false;
        }

        // Must be set before the call. An async method runs synchronously until its first
        // unfinished await, so StartDeletionUser could reach its end and clear the flag before
        // returning here.
        _onConfirmInAction = true;
        StartDeletionUser().Forget();
        return true;
    }

    private async Task StartDeletionUser()
    {
        try
        {
            // A team member leaves first, so that a team the player owns passes on to one of its members.
            if (teams.IsInTeam)
            {
                // Closing the popup does not cancel this. If leaving fails with an exception, the
                // deletion below is not attempted and the player gets a note.
                await teams.LeaveTeam(CancellationToken.None);
            }

            // The notice is handed over as a callback, so DeleteUserForever decides when it is
            // shown.
            var isDeleted = await playerProfile.DeleteUserForever(() => AccountDeletedNotice.Show(PopupManager));
            Logger.Debug($"Deletion of user:{isDeleted}");
            if (!isDeleted)
            {
                ShowNote(Localizer.Localize("popup.deleteAccount.failed"), View.ConfirmButton);
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"Error in deleting user:{error.Message}");
            ShowNote(Localizer.Localize("popup.teams.serviceError.userNotFound.message"), View.ConfirmButton);
        }

        // The popup can be closed while the deletion runs, by the player or by the notice.
        if (!View.IsDisposed)
        {
            View.RemoveSpinner();
        }

        _onConfirmInAction = false;
    }

    private void ShowNote(string text, Node at) =>
        textTweens.ShowText(text, at, new Vector2(0, 1), sortingOrder: NoteSorting, desiredWidth: NoteWidth).Forget();
}
