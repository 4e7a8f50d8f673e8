/*
 * Runs the team battle's popup from its first fill to the claim. Initialize hooks the view's
 * buttons, fills both lists and only then chooses the buttons; after that the click handlers lead,
 * until Dispose unhooks them. The members are read before the teams, because the sum from
 * InitContributions travels through InitTeam to RefreshList as the floor of the team's score. The
 * popup can close during a wait, so the code asks IsGone before it goes on to fill or show the
 * view.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>
/// Lists the teams of the battle and the members of the player's team by what each brought, online first and else from
/// the cache. The team's row shows at least the sum of its members. Once the session has ended it claims both rewards,
/// or ends a session that brought none.
/// </summary>
public sealed class TeamBattleRankPopup(
    TeamBattleManager teamBattleManager,
    TeamsManager teamsManager,
    TextTweenManager textTweenManager,
    MaintenanceManager maintenance,
    LeaderboardPlayerDataBuilderProvider dataBuilderProvider)
    : Popup<TeamBattleRankPopupView, TeamBattleRankPopupData>
{
    public const string RewardLockKey = "ShowTeamBattleRewardPopup";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamBattleRankPopup");

    /// <summary>
    /// This flag and the next are set once a fill returns without throwing, and a later call then
    /// leaves its list alone. A fill that threw leaves its flag unset, so it may be tried again.
    /// </summary>
    private bool _contributionsInitialized;
    private bool _teamsInitialized;
    /// <summary>
    /// Shared by the confirm and the claim button, so neither can start while the other still waits
    /// for the manager. Both clear it in a finally, so a failed try can be repeated.
    /// </summary>
    private bool _isClaiming;

    public override async Task Initialize(TeamBattleRankPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // The base call is awaited and the popup may end meanwhile; leaving here keeps the
        // handlers off a view that is gone.
        if (cancellationToken.IsCancellationRequested || view.IsDestroyed || IsDisposed)
        {
            return;
        }

        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.ClaimButtonClicked += OnClaimButtonClicked;
        view.PlayButtonClicked += OnPlayClicked;
        view.InfoButtonClicked += OnInfoButtonClicked;
        view.SetTimer(teamBattleManager.SecondsLeft());
        // Hidden until the lists and the buttons are settled, so the player never sees a
        // half-filled popup or presses a button that is about to change.
        view.ShowContent(false);
        await UpdateListAsync(DisposeToken);
        if (IsGone(DisposeToken))
        {
            return;
        }

        // Either reward is enough. The team's is asked for only when the member's own is null,
        // since the right side of the "or" is skipped otherwise.
        var canClaim = await teamBattleManager.GetRewardForInner(cancellationToken) is not null || await teamBattleManager.CheckHasReward();
        if (IsGone(DisposeToken))
        {
            return;
        }

        // The view gets false and false for a popup that is not for a claim, true and false for a
        // claim without a reward, and true and true when there is one.
        view.UpdateButtons(Data.IsForClaim, Data.IsForClaim && canClaim);
        if (Data.IsForClaim)
        {
            // Marked only after loading, so a popup that was closed while its lists were still
            // being read does not count as shown.
            teamBattleManager.MarkAsClaimShowedInThisSession();
        }

        view.ShowContent(true);
        AnalyticsManager.SendAction(EventIdConstants.OpenTeamBattleLeaderBoard, teamBattleManager.GetEventAttributes());
    }

    /// <summary>Fills both lists, the members first since their sum is the least that the team's row shows.</summary>
    public async Task UpdateListAsync(CancellationToken cancellationToken)
    {
        if (IsGone(cancellationToken))
        {
            return;
        }

        var sum = await InitContributions(cancellationToken);
        await InitTeam(sum, cancellationToken);
        if (!IsGone(cancellationToken))
        {
            View.OnTeamsTabClicked();
        }
    }

    /// <summary>
    /// Gives the sum of the members' points. A 0 from a repeated call means that the list was
    /// filled before, not that the members brought nothing.
    /// </summary>
    public async Task<int> InitContributions(CancellationToken cancellationToken)
    {
        if (_contributionsInitialized)
        {
            return 0;
        }

        int sum;
        try
        {
            sum = await RefreshInnerList(teamBattleManager.IsConnected() ? FetchMode.Online : FetchMode.Offline, cancellationToken);
        }
        catch (Exception error)
        {
            // A cancelled read lands here as well, and IsGone tells it from a failed one. The
            // second read has no catch of its own: its error goes to the caller and the flag stays
            // unset.
            Logger.Debug($"Failed to fetch online ranks due to {error.Message}");
            if (IsGone(cancellationToken))
            {
                return 0;
            }

            sum = await RefreshInnerList(FetchMode.Offline, cancellationToken);
        }

        _contributionsInitialized = true;
        return sum;
    }

    /// <summary>
    /// Works like InitContributions, with localScore as the floor for the player's team. Without a
    /// team RefreshList returns at once, and the list still counts as filled.
    /// </summary>
    public async Task InitTeam(int localScore, CancellationToken cancellationToken)
    {
        if (_teamsInitialized)
        {
            return;
        }

        try
        {
            await RefreshList(localScore, teamBattleManager.IsConnected() ? FetchMode.Online : FetchMode.Offline, cancellationToken, 5);
        }
        catch (Exception error)
        {
            Logger.Debug($"Failed to fetch online ranks due to {error.Message}");
            Logger.Error(error.ToString());
            if (IsGone(cancellationToken))
            {
                return;
            }

            await RefreshList(localScore, FetchMode.Offline, cancellationToken, 10);
        }

        _teamsInitialized = true;
    }

    /// <summary>One read of the board of the teams into its list; the player's team at no less than its members' sum.</summary>
    public async Task RefreshList(int localScore, FetchMode fetchMode, CancellationToken cancellationToken, int onlineCacheSeconds)
    {
        if (!teamsManager.IsInTeam)
        {
            return;
        }

        var entries = await teamBattleManager.FetchTeamLeaderboard(
            fetchMode, teamsManager.ActiveTeam.Id, onlineCacheSeconds, allowRankPublish: true, cancellationToken);
        if (IsGone(cancellationToken))
        {
            return;
        }

        Logger.Debug($"Teamleaderboard fetched, count: {entries.Count}");
        var lines = new List<Node>(entries.Count);
        foreach (var entry in entries)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                break;
            }

            // The comparison with the active team needs a connection; WasInTeam decides alone, so
            // a row can be marked as the player's while offline too.
            var isMine = (teamBattleManager.IsConnected() && teamsManager.IsInTeam && teamsManager.ActiveTeam.Id == entry.Id)
                || teamsManager.WasInTeam(entry.Id);
            // With members at 12, 8 and 5 the floor is 25: a board score of 20 is shown as 25,
            // while 30 stays 30. Only the points are raised; the rank and the order stay as the
            // board gave them.
            var score = isMine && entry.Score < localScore ? localScore : entry.Score;
            lines.Add(new TeamBattleLine(
                entry.Id, TeamName(entry), entry.Rank, (int)score, isMine, teamBattleManager.GetRewardForRank(entry.Rank), "teambattle.points", Badge(entry)));
        }

        TeamBattleRankPopupView.Fill(View.TeamsRoot, lines);
    }

    /// <summary>One read of the board inside the team into its list; gives the sum of what the members brought.</summary>
    public async Task<int> RefreshInnerList(FetchMode fetchMode, CancellationToken cancellationToken)
    {
        var list = await teamBattleManager.FetchInnerLeaderboard(fetchMode, cancellationToken);
        // An empty answer is treated like a missing one and the cache is asked. If that is empty
        // too, the list is filled with no rows and the sum is 0.
        if (list.Count == 0)
        {
            list = await teamBattleManager.FetchInnerLeaderboard(FetchMode.Offline, cancellationToken);
        }

        if (IsGone(cancellationToken))
        {
            return 0;
        }

        var builder = dataBuilderProvider.CreateBuilder();
        // One place more than there are members, for the note that may follow the player's own
        // row.
        var lines = new List<Node>(list.Count + 1);
        var sum = 0;
        // Places count from 1 and follow the order of the fetched list, not a rank in the entry:
        // the item at index 2 is shown as place 3 and gets the inner reward for 3.
        for (var position = 1; position <= list.Count; position++)
        {
            var entry = list[position - 1];
            var reward = teamBattleManager.GetInnerRewardForRank(position);
            var row = builder.BasedOnEntry(entry).WithContribution().ConserveEntryMetadataCollection().WithReward(reward).Build();
            row.ShowTeam = false;
            lines.Add(TeamBattleLine.Of(row, position));
            if (row.IsMe && row.Contribution < 1)
            {
                // Built anew from the same entry, this time with ForInfo, so the note has its own
                // data beside the row's.
                var info = builder.BasedOnEntry(entry).WithContribution().ConserveEntryMetadataCollection().WithReward(reward).ForInfo().Build();
                lines.Add(new TeamBattleInfoLine(info));
            }

            sum += row.Contribution;
        }

        TeamBattleRankPopupView.Fill(View.ContributionsRoot, lines);
        return sum;
    }

    /// <summary>
    /// Called by OnCloseClicked and by a successful claim, which closes the popup itself; a new way
    /// of closing has to call it too.
    /// </summary>
    public void SendCloseEvent() => AnalyticsManager.SendAction(EventIdConstants.CloseTeamBattleLeaderBoard, teamBattleManager.GetEventAttributes());

    public override void Dispose()
    {
        // The view may be missing if the popup ends early. Removing a handler that was never added
        // does nothing, so this also fits an Initialize that stopped before hooking them.
        if (View is { } view)
        {
            view.CloseButtonClicked -= OnCloseClicked;
            view.ConfirmButtonClicked -= OnConfirmClicked;
            view.ClaimButtonClicked -= OnClaimButtonClicked;
            view.PlayButtonClicked -= OnPlayClicked;
            view.InfoButtonClicked -= OnInfoButtonClicked;
        }

        base.Dispose();
    }

    /// <summary>The badge that the team's row carries in its metadata, or none without the badges' collection.</summary>
    private TeamBadgeComponent? Badge(LeaderboardEntry entry)
    {
        if (teamsManager.TeamsCollection is not { } collection)
        {
            return null;
        }

        var pairs = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var pair in entry.Metadata)
        {
            // Assigned through the indexer, so a repeated key keeps its last value, where Add
            // would throw.
            pairs[pair.Key] = pair.Value;
        }

        var badge = new TeamBadgeComponent(80);
        try
        {
            // Not awaited, so the list does not wait for each badge to be drawn. The catch below
            // therefore sees only what is thrown before the task is handed back.
            badge.SetData(new TeamsMetaData(pairs), collection, DisposeToken).Forget();
            return badge;
        }
        catch (InvalidDataException error)
        {
            Logger.Warn($"The team's badge can not be drawn: {error.Message}");
            return null;
        }
    }

    /// <summary>A nameless team goes by the start of its id, or by the whole of a short one.</summary>
    public static string TeamName(LeaderboardEntry entry) =>
        entry.Nick is { Length: > 0 } nick ? nick : entry.Id.Length > 6 ? entry.Id[..6] : entry.Id;

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        OnCloseClicked();
    }

    /// <summary>
    /// The order matters: View is read last, only when neither the token nor the disposal has
    /// already given the answer.
    /// </summary>
    private bool IsGone(CancellationToken token) => token.IsCancellationRequested || IsDisposed || View.IsDestroyed;

    private void OnCloseClicked()
    {
        SendCloseEvent();
        PopupManager.Close(this).Forget();
    }

    private void OnPlayClicked()
    {
        // The popup is told to close first, and the level's popup is queued without waiting for
        // that. Outside the battle the button only closes.
        OnCloseClicked();
        if (teamBattleManager.IsInEvent())
        {
            PopupManager.Queue(new PreLevelPopupData(), position: QueuePosition.MoveToFrontOnInsertOnly);
        }
    }

    private void OnInfoButtonClicked() => PopupManager.Open(new TeamBattleInfoPopupData(), PopupShowActions.DoNothing).Forget();

    private void OnConfirmClicked() => OnContinueClicked().Forget();

    private void OnClaimButtonClicked() => OnClaimClicked().Forget();

    /// <summary>
    /// Ends the session for a player without a reward. The result of the claim is not looked at,
    /// and the popup closes even when the call fails; a cancellation alone passes the catch and
    /// skips the closing.
    /// </summary>
    private async Task OnContinueClicked()
    {
        if (_isClaiming)
        {
            return;
        }

        _isClaiming = true;
        try
        {
            await teamBattleManager.ClaimRewards();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Ending the team battle failed: {error.Message}");
        }
        finally
        {
            _isClaiming = false;
        }

        OnCloseClicked();
    }

    // One claim at a time: a second press while the first runs is ignored, so the rewards are paid once.
    private async Task OnClaimClicked()
    {
        if (_isClaiming)
        {
            return;
        }

        _isClaiming = true;
        try
        {
            // The status and the connection are checked before anything is claimed. Each early
            // return leaves the popup open and clears the flag once its text is done, so the
            // player can press again.
            if (teamBattleManager.GetStatus() != EventStatus.Completed)
            {
                await ShowText("event.not.finished.yet", View.ConfirmButton);
                return;
            }

            if (!teamBattleManager.IsConnected())
            {
                await ShowText(maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection"), View.ClaimButton);
                return;
            }

            var result = await teamBattleManager.ClaimRewards();
            if (!result.ClaimedSuccessfully)
            {
                await ShowText(result.FailedDueToNetwork ? "champions.join.failed.connection" : "temp.comm.error", View.ClaimButton);
                return;
            }

            var tokens = result.CommitIds;
            // Holds the queue so that no waiting popup comes between this one and the rewards. The
            // finally resumes it under the same key, even if closing or opening throws.
            PopupManager.PauseQueue(RewardLockKey);
            try
            {
                SendCloseEvent();
                // Awaited, unlike in OnCloseClicked, because the reward popup is to open only
                // after this one has closed. From here on the view must not be touched.
                await PopupManager.Close(this);
                // A claim can succeed without granting anything; the list is then null or empty
                // and no reward popup follows.
                if (tokens is { Count: > 0 })
                {
                    await PopupManager.Open(
                        new RewardClaimPopupData(
                            Localizer.Localize("popup.rewardClaimTeamBattle.title"),
                            Localizer.Localize("popup.rewardClaimTeamBattle.chestButton"),
                            Localizer.Localize("popup.rewardClaim.button"),
                            tokens),
                        PopupShowActions.DoNothing);
                }
            }
            finally
            {
                PopupManager.ResumeQueue(RewardLockKey);
            }
        }
        finally
        {
            _isClaiming = false;
        }
    }

    // The button's place is taken now: the popup may close before the text is shown.
    private Task ShowText(string key, Node button)
    {
        // A button that is no longer alive gives no anchor, and the text is then requested without
        // one.
        var anchor = button.IsAlive() ? button : null;
        return textTweenManager.ShowText(Localizer.Localize(key), anchor, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380);
    }
}
