/*
 * Carries out what the player does with teams: finding, joining, creating, editing and leaving
 * them, and promoting, demoting or removing members. A button handler first settles what needs no
 * team request, such as level, price, player name or a yes-or-no question, and then hands the
 * server call to RunTeamOperation. The inner methods throw on failure, so that the operation ends
 * as failed, and on success they mostly redraw the team area from the manager's ActiveTeam. After
 * joining or leaving, _fromSource decides whether the player goes back to a profile.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>Searching, suggestions and joining; creating, editing and leaving a team; and administering its members.</summary>
public sealed partial class TeamsScreen
{
    private const string ConnectionNoticeKey = "check.your.connection";

    /// <summary>The answer of one yes-or-no question.</summary>
    private sealed class Confirmation
    {
        public bool IsConfirmed { get; set; }

        public bool IsClosed { get; set; }
    }

    private Task ExecuteTeamSearch(string teamName) => RunTeamOperation(() => SearchTeams(new ClanQuery(teamName, 0)));

    private async Task SearchTeams(ClanQuery query)
    {
        try
        {
            var teams = await _teamsManager.SearchTeams(query, DisposeToken);
            AnalyticsManager.SendAction("SearchTeam", EventAttributeConstants.CountOfTeamsListed, teams.Count);
            await View.FillTeamSearch(teams, DisposeToken);
        }
        catch (TeamException)
        {
            // A failed search leaves the button usable for the next try.
            View.SearchArea.SearchButton.Interactable = true;
            // Passed on after the button is freed, so that RunTeamOperation learns of the failure
            // as well.
            throw;
        }
    }

    private Task ExecuteTeamSuggest() => RunTeamOperation(FetchSuggestedTeamsToJoin);

    /// <summary>
    /// Suggestions are optional, so a failure is logged and swallowed and the join page keeps what
    /// it shows. Only cancellation leaves the method.
    /// </summary>
    private async Task FetchSuggestedTeamsToJoin()
    {
        try
        {
            var level = _levelSceneManager.GetActiveLevel();
            var teams = await _teamsManager.SuggestTeams(level, DisposeToken);
            // The screen may have closed while the answer was under way; this stops before the
            // view is touched.
            DisposeToken.ThrowIfCancellationRequested();
            if (View is { IsDisposed: false } && teams is not null)
            {
                // Not awaited, so the operation ends without waiting for the rows to be built.
                View.FillJoinSearch(teams, DisposeToken).Forget();
            }
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Logger.Warn("Failed to fetch suggested teams to join.");
        }
    }

    /// <summary>
    /// A row holds just a summary, so the whole team is fetched by its id. That call also notes
    /// which tab was live, for the close button.
    /// </summary>
    private Task OnTeamItemViewClicked(ClanSummary team) =>
        RunTeamOperation(() => InitializeTeamInfoAreaWithId(team.ClanID, TeamInfoViewRequestSource.Other));

    /// <summary>
    /// Checks what is known locally before asking the server, in the order unlock, level, room,
    /// player name. The first test that fails ends the attempt, and the name popup comes last so
    /// that nobody is asked for a name only to be refused.
    /// </summary>
    private async Task OnJoinButtonClicked(Clan team)
    {
        // A team without metadata is read through an empty dictionary instead of null.
        var metaData = new TeamsMetaData(team.Metadata ?? new Dictionary<string, string?>());
        // Repeated taps would otherwise pile their notices on top of each other.
        _textTweenManager.KillAllWithTag(TextTweenTagForTeamFullOnJoin);
        if (!_teamsManager.IsUnlocked())
        {
            ShowNotice("popup.teams.unlock.condition.title.astexttween", View.InfoArea, TextTweenTagForTeamFullOnJoin, _teamsManager.GetUnlockLevel());
            return;
        }

        // Reaching the level exactly is enough: with 30 required, level 29 is refused and level 30
        // passes.
        if (metaData.RequiredLevel > _levelSceneManager.GetActiveLevel())
        {
            ShowNotice("popup.teams.join.requirementnotmet", View.InfoArea, TextTweenTagForTeamFullOnJoin, metaData.RequiredLevel);
            return;
        }

        // The count is the one that the team object carries, so the server can still refuse the
        // join later.
        if (team.MaxMembers == team.MembershipCount)
        {
            ShowNotice("popup.teams.join.full", View.InfoArea, TextTweenTagForTeamFullOnJoin);
            return;
        }

        if (!await PassPlayerNameGate())
        {
            return;
        }

        // Switched off while the join runs. A false result turns it on again below, and JoinTeam
        // does so itself when the request is pending.
        View.InfoArea.SetVisitActive(false);
        if (!await RunTeamOperation(() => JoinTeam(team)))
        {
            View.InfoArea.SetVisitActive(true);
            if (_fromSource == TeamInfoViewRequestSource.Leaderboard)
            {
                View.MainSceneController?.MainSceneUIController.MetaScreenGroup.MoveByButton(MetaScreens.Leaderboards, isUserInput: false);
            }
        }
    }

    /// <summary>
    /// A player with the name that the game made up is asked for one first. The question ends however the popup goes:
    /// with a name, closed without one, or dropped because the player named themselves meanwhile.
    /// </summary>
    private async Task<bool> PassPlayerNameGate()
    {
        if (!_playerProfileManager.IsDefaultPlayerName)
        {
            return true;
        }

        // Both flags are captured by the callbacks below. A given name sets both, while closing or
        // dropping the popup sets only isClosed, so the result is false and the caller stops
        // there.
        var (isNameValid, isClosed) = (false, false);
        AnalyticsManager.SendAction("AskEnterNameInTeamsFlow");
        _popupManager.Queue(
            new PlayerNamePopupData(PlayerNamePopupSource.Teams, _ => (isNameValid, isClosed) = (true, true), () => isClosed = true),
            DisposeToken,
            condition: () =>
            {
                // Dropped unopened when the player has named themselves meanwhile: the question is over.
                isClosed |= !_playerProfileManager.IsDefaultPlayerName;
                return !isClosed;
            },
            position: QueuePosition.MoveToFrontOnInsertOnly);
        // Waits for the flag, which the callbacks and the queue condition set. A new way for the
        // popup to end must set it too, or this waits until the screen's token is cancelled.
        await Wait.Until(() => isClosed, DisposeToken);
        if (isNameValid)
        {
            AnalyticsManager.SendAction("EnterNameInTeamsFlowSuccessfully");
        }

        return isNameValid;
    }

    private async Task JoinTeam(Clan team)
    {
        var currentTeamLeft = false;
        // Nothing has to be left when the player has no team or already belongs to this one.
        if (_teamsManager.IsInTeam && _teamsManager.ActiveTeam.Id != team.Id)
        {
            // Whichever button answers first decides, since TrySetResult ignores a second call.
            // WaitAsync ends the wait when the screen goes away.
            var answer = new TaskCompletionSource<bool>();
            // Players write the team names, so they are escaped before they go into the text,
            // where they could otherwise act as markup. A missing name becomes empty text.
            await _popupManager.Open(
                new MiniConfirmationPopupData(
                    Localizer.Localize("are.you.sure").Text,
                    Localizer.Localize("teams.popup.leave.to.join", Markup.Escape(_teamsManager.ActiveTeam.Name ?? ""), Markup.Escape(team.Name ?? "")).Text,
                    Localizer.Localize("continue").Text,
                    Localizer.Localize("cancel").Text,
                    () => answer.TrySetResult(true),
                    () => answer.TrySetResult(false)),
                PopupShowActions.HideAll,
                DisposeToken);
            if (!await answer.Task.WaitAsync(DisposeToken))
            {
                // Thrown, not returned: a plain return would look like a completed join to
                // OnJoinButtonClicked, which brings the visit view back only on a false result.
                throw new TeamException(
                    team, new ClanError(ClanErrorType.AlreadyMember, "User has a membership to other clan and cancelled leaving"), false);
            }

            await _teamsManager.LeaveTeam(DisposeToken);
            // From here until the join succeeds the player has no team. The flag lets the catch
            // below report that case separately.
            currentTeamLeft = true;
        }

        AnalyticsManager.SendAction("JoinTeams", GetAttributesFromTeam(team));
        JoinClanResult result;
        try
        {
            result = await _teamsManager.JoinTeam(team.Id, TeamMembershipLevel.Member, string.Empty, DisposeToken);
        }
        catch
        {
            // Cancellation is counted here as well, because the catch has no filter.
            if (currentTeamLeft)
            {
                AnalyticsManager.SendAction("QuitTeamRejoinTeamFailed");
            }

            throw;
        }

        if (result == JoinClanResult.PendingApproval)
        {
            // The owner of a private team has yet to answer: the player stays where the team was found.
            ShowNotice("teams.join.pending", View.InfoArea, TextTweenTagForTeamFullOnJoin, Markup.Escape(team.Name ?? ""));
            // Undoes the switch-off in OnJoinButtonClicked, which sees no failure here and so
            // would not do it.
            View.InfoArea.SetVisitActive(true);
            return;
        }

        if (IsProfileSource(_fromSource))
        {
            // A player who came through a profile goes back there instead of to the new team's
            // area.
            ReturnToProfile();
            return;
        }

        // Uses the manager's team after the join, not the argument, which was loaded before the
        // player became a member.
        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
    }

    private async Task OnCreateTeamButtonClicked()
    {
        // Read once and passed on to CreateTeam, so what is created is what was checked, even if
        // the fields change meanwhile.
        var (name, description) = (View.CreationArea.GetName(), View.CreationArea.GetDescription());
        // The same key must lift the lock in the finally block, or buttons would stay dead after a
        // failed check.
        KBRButton.DisableInput(NameCheckLockKey);
        try
        {
            View.LoadingSpinner.Active = true;
            var check = await _teamsManager.CheckTeamNameAndDesc(name, description, DisposeToken);
            if (check.Ok && (!check.Title || !check.Description))
            {
                // Points at the refused field. With a good title and a bad description it is the
                // description; when both are bad it is the name.
                var anchor = check.Title ? View.CreationArea.DescriptionInputField : View.CreationArea.NameInputField;
                ShowNotice("popup.teams.inappropriate.text", anchor);
                return;
            }
        }
        finally
        {
            KBRButton.EnableInput(NameCheckLockKey);
            View.LoadingSpinner.Active = false;
        }

        // Comes before the name popup, so that a player who cannot pay is sent to the shop first.
        // The attempt ends there and has to be started again.
        if (!CanPay())
        {
            _popupManager.Open(new ShopPopupData(ShopActionSource), PopupShowActions.HideAll, DisposeToken).Forget();
            return;
        }

        if (!await PassPlayerNameGate())
        {
            return;
        }

        await RunTeamOperation(() => CreateTeam(name, description));
    }

    /// <summary>
    /// Before the manager has its collection, the defaults of a new one stand in, so the price can
    /// be read without a null test.
    /// </summary>
    private TeamsCollection Collection => _teamsManager.TeamsCollection ?? new TeamsCollection();

    private bool CanPay() => _inventoryManager.IsValid(Price);

    /// <summary>
    /// Built anew on each read, so CanPay and the charge follow the collection as it is at that
    /// moment. The negated value makes processing take the cost instead of granting it.
    /// </summary>
    private ResourceData Price => new(Collection.CreateTeamCost, negateValue: true);

    /// <summary>
    /// Creates the team with the texts that moderation passed. The price is tested again at the last moment, so that
    /// coins spent while the player named themselves cannot buy a free team, and it is charged once, when the team exists.
    /// </summary>
    private async Task CreateTeam(string name, string description)
    {
        if (!CanPay())
        {
            _popupManager.Open(new ShopPopupData(ShopActionSource), PopupShowActions.HideAll, DisposeToken).Forget();
            return;
        }

        var creation = View.CreationArea;
        await _teamsManager.CreateTeam(
            name,
            LocalizationManager.GetLanguageKey(),
            description,
            creation.GetMetaData().ToDictionary(),
            creation.GetPrivacySetting(),
            DisposeToken);
        // If CreateTeam throws, this line is not reached and nothing is charged. A refused charge
        // does not undo the team: it is logged and the new team is shown.
        if (!_inventoryManager.ProcessAtomic(Price, CreateTeamReason))
        {
            Logger.Warn("The price of the new team could not be charged.");
        }

        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
    }

    /// <summary>
    /// The chosen badge goes only into the creation panel. The server gets it when CreateTeam reads
    /// the panel's metadata; the color popup works the same way.
    /// </summary>
    private Task OnBadgeIconButtonClicked(TeamsMetaData metaData) => _popupManager.Open(
        new TeamsBadgeIconPopupData(metaData, chosen => View.CreationArea.SetMetaData(chosen).Forget()), PopupShowActions.HideAll, DisposeToken);

    private Task OnBadgeColorButtonClicked(TeamsMetaData metaData) => _popupManager.Open(
        new TeamsBadgeColorPopupData(metaData, chosen => View.CreationArea.SetMetaData(chosen).Forget()), PopupShowActions.HideAll, DisposeToken);

    /// <summary>The owner edits the team. Closing the popup without an answer ends the operation; nothing is saved.</summary>
    private async Task OnEditButtonClicked()
    {
        Clan? updatedTeam = null;
        var isOver = false;
        // The popup stays outside RunTeamOperation, so the operation covers the saving and not the
        // time that the player spends typing.
        await _popupManager.Open(
            new TeamEditPopupData(_teamsManager.ActiveTeam, team => (updatedTeam, isOver) = (team, true), () => isOver = true),
            PopupShowActions.HideAll,
            DisposeToken);
        await Wait.Until(() => isOver, DisposeToken);
        // Still null when the popup was closed without an answer.
        if (updatedTeam is { } team)
        {
            await RunTeamOperation(() => UpdateTeam(team));
        }
    }

    private async Task UpdateTeam(Clan team)
    {
        await _teamsManager.UpdateTeam(team, DisposeToken);
        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
    }

    private async Task OnLeaveButtonClicked()
    {
        // Counts the tap, even if the player then declines; LeaveTeam sends its own event for the
        // real departure.
        AnalyticsManager.SendAction("ClickLeaveTeamButton", GetAttributesFromTeam(_teamsManager.ActiveTeam));
        if (await Confirm("leave"))
        {
            // Leaving replaces the whole screen, so the spinner that takes all taps is used.
            await RunTeamOperation(LeaveTeam, View.FullScreenLoadingSpinner);
        }
    }

    private async Task LeaveTeam()
    {
        // Sent before the call, while ActiveTeam is still the team being left.
        AnalyticsManager.SendAction("LeaveFromTeams", GetAttributesFromTeam(_teamsManager.ActiveTeam));
        await _teamsManager.LeaveTeam(DisposeToken);
        // Prepares a fresh badge before RefreshView, which may now bring up the areas for players
        // without a team.
        View.CreationArea.RandomizeMetaData();
        await View.CreationArea.Refresh(DisposeToken);
        await RefreshView(DisposeToken);
        // Comes last, so that the teams screen is already up to date when the menu moves away from
        // it.
        if (IsProfileSource(_fromSource))
        {
            ReturnToProfile();
        }
    }

    private async Task OnPromoteButtonClicked(ClanMember member)
    {
        if (await Confirm("promote"))
        {
            await RunTeamOperation(() => PromoteMember(member));
        }
    }

    /// <summary>
    /// Redraws from the manager after the change and ends on the team's main area, not in the info
    /// with the member list. Demoting and kicking end the same way.
    /// </summary>
    private async Task PromoteMember(ClanMember member)
    {
        await _teamsManager.PromoteMember(member.MemberID, DisposeToken);
        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
    }

    private async Task OnDemoteButtonClicked(ClanMember member)
    {
        if (await Confirm("demote"))
        {
            await RunTeamOperation(() => DemoteMember(member));
        }
    }

    private async Task DemoteMember(ClanMember member)
    {
        await _teamsManager.DemoteMember(member.MemberID, DisposeToken);
        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
    }

    /// <summary>
    /// Starts the operation directly; unlike promoting and demoting, no question is asked at this
    /// point.
    /// </summary>
    private Task OnKickButtonClicked(ClanMember member) => RunTeamOperation(() => KickMember(member));

    private async Task KickMember(ClanMember member)
    {
        await _teamsManager.RemoveMember(member.MemberID, DisposeToken);
        await View.InitializeTeamViewArea(_teamsManager.ActiveTeam, _teamsManager.ActiveTeamMetaData, DisposeToken);
    }

    /// <summary>Asks the question of the leave, promote or demote popup; true for yes.</summary>
    private async Task<bool> Confirm(string operation)
    {
        var state = new Confirmation();
        // For "leave" this gives popup.teams.leave.title, .message, .confirm and .decline. A new
        // operation needs all four texts.
        var stem = $"popup.teams.{operation}";
        await _popupManager.Open(
            new MiniConfirmationPopupData(
                Localizer.Localize($"{stem}.title").Text,
                Localizer.Localize($"{stem}.message").Text,
                Localizer.Localize($"{stem}.confirm").Text,
                Localizer.Localize($"{stem}.decline").Text,
                () => state.IsConfirmed = true,
                () => state.IsClosed = true),
            PopupShowActions.HideAll,
            DisposeToken);
        await Wait.Until(() => state.IsConfirmed || state.IsClosed, DisposeToken);
        // Yes sets IsConfirmed and leaves IsClosed false, so the result is true; no sets IsClosed,
        // so it is false. If both were set, no would win.
        return !state.IsClosed;
    }
}
