/*
 * Runs the team changes that start from a button, each in the same pattern: ask or check first,
 * then hand the actual change to the operation runner, then redraw the team area from the
 * manager's current state. Creating a team has the longest path, through a text check, a price
 * test, the player name gate and a second price test before the team is made and paid for. Popups
 * answer through callbacks, so methods that need an answer wait on local flags. The dispose token
 * ends these waits and the calls to the teams manager.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>What changes a team from the teams screen: creating one, choosing its badge, editing it, leaving it, and promoting, demoting or removing its members.</summary>
public sealed class TeamAdministration(
    TeamsScreenView view,
    TeamsManager teamsManager,
    PopupManager popupManager,
    InventoryManager inventoryManager,
    TeamOperationRunner runner,
    TeamInfoFlow info,
    Func<CancellationToken, Task> refreshView,
    CancellationToken disposeToken)
{
    /// <summary>
    /// Before the collection is there, an empty one stands in, so the price falls back to the
    /// default cost of that class.
    /// </summary>
    private TeamsCollection Collection => teamsManager.TeamsCollection ?? new TeamsCollection();

    /// <summary>
    /// Negated because it is a change to the balance: a cost of 100 becomes -100. The same value
    /// serves the test in CanPay and the charge in CreateTeam, so the two cannot disagree on the
    /// sign.
    /// </summary>
    private ResourceData Price => new(Collection.CreateTeamCost, negateValue: true);

    public async Task OnCreateTeamButtonClicked()
    {
        // Read once, before the first await, so the texts that were checked are the ones the team
        // is created with, even if the fields change meanwhile.
        var (name, description) = (view.CreationArea.GetName(), view.CreationArea.GetDescription());
        KBRButton.DisableInput(TeamsScreen.NameCheckLockKey);
        try
        {
            view.LoadingSpinner.Active = true;
            var check = await teamsManager.CheckTeamNameAndDesc(name, description, disposeToken);
            // Only a check that came back Ok can turn the texts down; without a verdict the
            // creation goes on.
            if (check.Ok && (!check.Title || !check.Description))
            {
                // The notice points at the refused field. If only the description fails, it
                // appears there; if both fail, the name comes first.
                var anchor = check.Title ? view.CreationArea.DescriptionInputField : view.CreationArea.NameInputField;
                runner.ShowNotice("popup.teams.inappropriate.text", anchor);
                return;
            }
        }
        finally
        {
            // Runs after the early return and after an exception too, so the buttons do not stay
            // locked.
            KBRButton.EnableInput(TeamsScreen.NameCheckLockKey);
            view.LoadingSpinner.Active = false;
        }

        // Tested before the name gate, so that a player who cannot pay is not asked for a name
        // first. The creation is not resumed after the shop; the player has to tap again.
        if (!CanPay())
        {
            OpenShop();
            return;
        }

        if (!await runner.PassPlayerNameGate())
        {
            return;
        }

        await runner.Run(() => CreateTeam(name, description));
    }

    /// <summary>
    /// The choice only changes the badge in the creation form. It reaches the server when the team
    /// is created.
    /// </summary>
    public Task OnBadgeIconButtonClicked(TeamsMetaData metaData) => popupManager.Open(
        new TeamsBadgeIconPopupData(metaData, chosen => view.CreationArea.SetMetaData(chosen).Forget()), PopupShowActions.HideAll, disposeToken);

    public Task OnBadgeColorButtonClicked(TeamsMetaData metaData) => popupManager.Open(
        new TeamsBadgeColorPopupData(metaData, chosen => view.CreationArea.SetMetaData(chosen).Forget()), PopupShowActions.HideAll, disposeToken);

    /// <summary>The owner edits the team. Closing the popup without an answer ends the operation; nothing is saved.</summary>
    public async Task OnEditButtonClicked()
    {
        // Stays null unless the popup hands over an edited team, which is how closing is told
        // apart from saving once isOver is set.
        Clan? updatedTeam = null;
        var isOver = false;
        await popupManager.Open(
            new TeamEditPopupData(teamsManager.ActiveTeam, team => (updatedTeam, isOver) = (team, true), () => isOver = true),
            PopupShowActions.HideAll,
            disposeToken);
        // The awaited Open does not bring the answer; the callbacks do, so the method waits here
        // for either of them.
        await Wait.Until(() => isOver, disposeToken);
        if (updatedTeam is { } team)
        {
            await runner.Run(() => UpdateTeam(team));
        }
    }

    public async Task OnLeaveButtonClicked()
    {
        // Logs the tap itself, whatever the answer; LeaveTeam logs the confirmed departure
        // separately.
        AnalyticsManager.SendAction("ClickLeaveTeamButton", TeamsScreen.GetAttributesFromTeam(teamsManager.ActiveTeam));
        if (await Confirm("leave"))
        {
            await runner.Run(LeaveTeam, view.FullScreenLoadingSpinner);
        }
    }

    public async Task OnPromoteButtonClicked(ClanMember member)
    {
        if (await Confirm("promote"))
        {
            await runner.Run(() => PromoteMember(member));
        }
    }

    public async Task OnDemoteButtonClicked(ClanMember member)
    {
        if (await Confirm("demote"))
        {
            await runner.Run(() => DemoteMember(member));
        }
    }

    /// <summary>
    /// Starts at once, as no question is asked here, unlike for leaving, promoting and demoting.
    /// </summary>
    public Task OnKickButtonClicked(ClanMember member) => runner.Run(() => KickMember(member));

    private bool CanPay() => inventoryManager.IsValid(Price);

    private void OpenShop() =>
        popupManager.Open(new ShopPopupData(TeamsScreen.ShopActionSource), PopupShowActions.HideAll, disposeToken).Forget();

    /// <summary>
    /// Creates the team with the texts that moderation passed. The price is tested again at the last moment, so that
    /// coins spent while the player named themselves cannot buy a free team, and it is charged once, when the team exists.
    /// </summary>
    private async Task CreateTeam(string name, string description)
    {
        if (!CanPay())
        {
            OpenShop();
            return;
        }

        var creation = view.CreationArea;
        await teamsManager.CreateTeam(
            name,
            LocalizationManager.GetLanguageKey(),
            description,
            creation.GetMetaData().ToDictionary(),
            creation.GetPrivacySetting(),
            disposeToken);
        // An exception from CreateTeam skips this line, so a failed creation costs nothing. A
        // refused charge is only logged, and the team is still shown.
        if (!inventoryManager.ProcessAtomic(Price, TeamsScreen.CreateTeamReason))
        {
            TeamsScreen.Logger.Warn("The price of the new team could not be charged.");
        }

        await ShowOwnTeam();
    }

    private async Task UpdateTeam(Clan team)
    {
        await teamsManager.UpdateTeam(team, disposeToken);
        await ShowOwnTeam();
    }

    private async Task LeaveTeam()
    {
        // Must come before the departure, while ActiveTeam is still the team being left.
        AnalyticsManager.SendAction("LeaveFromTeams", TeamsScreen.GetAttributesFromTeam(teamsManager.ActiveTeam));
        await teamsManager.LeaveTeam(disposeToken);
        // The creation form gets a new random badge and is redrawn before the screen refreshes, so
        // it is ready if the screen turns to it.
        view.CreationArea.RandomizeMetaData();
        await view.CreationArea.Refresh(disposeToken);
        await refreshView(disposeToken);
        // A player who came from a profile is taken back there, after the screen has been
        // refreshed.
        if (info.WasInProfileView)
        {
            info.ReturnToProfile();
        }
    }

    private async Task PromoteMember(ClanMember member)
    {
        await teamsManager.PromoteMember(member.MemberID, disposeToken);
        // Comes after the awaited change, because ShowOwnTeam reads the manager's team at the
        // moment of the call.
        await ShowOwnTeam();
    }

    private async Task DemoteMember(ClanMember member)
    {
        await teamsManager.DemoteMember(member.MemberID, disposeToken);
        await ShowOwnTeam();
    }

    private async Task KickMember(ClanMember member)
    {
        await teamsManager.RemoveMember(member.MemberID, disposeToken);
        await ShowOwnTeam();
    }

    /// <summary>The player's team again, with what the operation changed.</summary>
    private Task ShowOwnTeam() => view.InitializeTeamViewArea(teamsManager.ActiveTeam, teamsManager.ActiveTeamMetaData, disposeToken);

    /// <summary>Asks the question of the leave, promote or demote popup; true for yes.</summary>
    private async Task<bool> Confirm(string operation)
    {
        // The confirm callback sets the first flag and the other callback the second; either one
        // ends the wait below.
        var (isConfirmed, isClosed) = (false, false);
        var stem = $"popup.teams.{operation}";
        await popupManager.Open(
            new MiniConfirmationPopupData(
                Localizer.Localize($"{stem}.title").Text,
                Localizer.Localize($"{stem}.message").Text,
                Localizer.Localize($"{stem}.confirm").Text,
                Localizer.Localize($"{stem}.decline").Text,
                () => isConfirmed = true,
                () => isClosed = true),
            PopupShowActions.HideAll,
            disposeToken);
        await Wait.Until(() => isConfirmed || isClosed, disposeToken);
        // A confirmation alone gives true. If both flags are set by the time the wait ends, the
        // answer counts as no.
        return !isClosed;
    }
}
