/*
 * Keeps the tournament's home icon in step with the manager and decides what a tap on it opens.
 * State messages lead to RefreshState, rank messages rewrite the badge, and reward messages play
 * the points and then refresh the rank. A tap tries the claim, the board and the welcome in that
 * order and stops at the first that reports true. Popups are queued with the icon's destroy token
 * and a condition. Work that can outlive the icon checks IsGone before touching it.
 */
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>
/// The tournament's icon on the home screen: shown while the player can join or takes part, with the time left and the
/// rank, a pop for the points of a won level, and on a tap the claim, the board or the welcome.
/// </summary>
public sealed class TournamentMainMenuController(
    MainSceneController menu,
    TournamentsManager tournaments,
    PopupManager popups,
    LevelExchangeManager exchange,
    TextTweenManager textTweens,
    MaintenanceManager maintenance) : EventIconController(menu, tournaments, textTweens)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TournamentMainMenuController");

    /// <summary>
    /// Once set it stays true for this controller's life; OnIconClicked only reads it.
    /// </summary>
    private bool _allowShowWelcomeOnAutoJoinCase;

    public EventHomeIcon RootTournamentPanel { get; } = new EventHomeIcon("events/tournament-icon").Named("TournamentIcon");

    protected override EventHomeIcon Icon => RootTournamentPanel;

    protected override HomeIconSide Side => HomeIconSide.Right;

    protected override int Order => 10;

    protected override MaintenanceManager Maintenance => maintenance;

    private CountDownDisplay TournamentEndDateCountDown => RootTournamentPanel.EndDateCountDown;

    /// <summary>After the main menu joined the player itself, a tap on the icon may show the welcome again.</summary>
    public void AllowShowWelcomeOnAutoJoinCase() => _allowShowWelcomeOnAutoJoinCase = true;

    public override void RefreshState()
    {
        if (IsGone)
        {
            return;
        }

        // Puts the plain label back before anything else, because UpdateRank may have replaced it
        // with the claim text for an earlier rank.
        RootTournamentPanel.SetFinishedLabel("timer.finished");
        if (!tournaments.ShouldShowTournamentIconForJoin())
        {
            Hide();
            return;
        }

        RootTournamentPanel.Active = true;
        TournamentEndDateCountDown.SetCountDown(tournaments.SecondsLeft());
        TournamentEndDateCountDown.SetDisplayActive(true);
        // Not awaited, so the icon and its countdown appear without waiting for the rank.
        UpdateRankLater().Forget();
    }

    /// <summary>
    /// True means that a claim is due, not that a popup was queued: offline, only a text is shown,
    /// and the true result still keeps OnIconClicked from going on to the board or the welcome.
    /// </summary>
    public bool TryToShowClaimPopup()
    {
        if (!tournaments.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            return false;
        }

        if (tournaments.IsConnected())
        {
            // IsConnected is passed as a method rather than as its present value, so the queue can
            // ask again when the popup's turn comes.
            popups.QueueOnHome(new TournamentRankPopupData(forClaim: true), RootTournamentPanel.DestroyToken, tournaments.IsConnected);
        }
        else
        {
            ShowOfflineText(IconTextForm.Tournament);
        }

        return true;
    }

    /// <summary>
    /// Needs only a joined event and no connection, as the board can fall back to cached standings.
    /// </summary>
    public bool TryToShowRankPopup()
    {
        if (!tournaments.IsInEvent())
        {
            return false;
        }

        popups.QueueOnHome(new TournamentRankPopupData(forClaim: false), RootTournamentPanel.DestroyToken, tournaments.IsInEvent);
        return true;
    }

    public bool TryShowWelcomePopup()
    {
        if (!tournaments.ShouldShowJoinOrBeatPopup(increaseLevelRequirementByOne: false))
        {
            return false;
        }

        if (tournaments.IsConnected())
        {
            popups.QueueOnHome(
                new TournamentWelcomePopupData(), RootTournamentPanel.DestroyToken, () => tournaments.ShouldShowJoinOrBeatPopup(false));
        }
        else
        {
            ShowOfflineText(IconTextForm.Raised);
        }

        return true;
    }

    /// <summary>
    /// The order matters: a due claim goes before the board, and the board before any welcome.
    /// While the manager isn't ready, a tap does nothing.
    /// </summary>
    public override void OnIconClicked()
    {
        if (!tournaments.IsReady())
        {
            return;
        }

        if (TryToShowClaimPopup())
        {
            Logger.Debug("show claim clicked");
            return;
        }

        if (TryToShowRankPopup())
        {
            Logger.Debug("show rank clicked");
            return;
        }

        // Covers a player who has just won a level that began during an active event and can join
        // with it. A missing level result fails the pattern and goes on to the plain welcome
        // below.
        if (exchange.LevelResultData is { IsLevelWin: true } && tournaments.WasThereAnActiveEventBeforeEnteringLevel()
            && tournaments.ShouldShowJoinOrBeatPopup(increaseLevelRequirementByOne: true))
        {
            if (!tournaments.IsConnected())
            {
                Logger.Debug("Auto join clicked - no internet");
                ShowOfflineText(IconTextForm.Tournament);
                return;
            }

            // Without the flag, or when no welcome is due, the tap ends as ignored and doesn't
            // reach the general welcome attempt at the end.
            if (_allowShowWelcomeOnAutoJoinCase)
            {
                Logger.Debug("Auto join clicked - show welcome");
                if (TryShowWelcomePopup())
                {
                    return;
                }
            }

            Logger.Debug("Auto join clicked - ignored");
            return;
        }

        if (TryShowWelcomePopup())
        {
            Logger.Debug("show welcome clicked");
        }
    }

    /// <summary>The rank that a refresh reads, and the claim's label when the rank has a reward.</summary>
    public override void UpdateRank(int rank)
    {
        if (IsGone)
        {
            return;
        }

        RootTournamentPanel.ShowRank(rank);
        // Runs after RefreshState has reset the label, so a rank without a reward keeps the plain
        // finished text.
        if (tournaments.HasRewardForRank(rank))
        {
            RootTournamentPanel.SetFinishedLabel("tournament.claim.popup.button");
        }
    }

    protected override void Subscribe()
    {
        Listen<TournamentStateChangedEvent>(_ => RefreshState());
        Listen<TournamentsRankChanged>(OnTournamentsRankChanged);
        Listen<TournamentRewardGiven>(OnTournamentRewardGiven);
    }

    /// <summary>
    /// Updates only the badge; the finished label stays as the last refresh left it.
    /// </summary>
    private void OnTournamentsRankChanged(TournamentsRankChanged message)
    {
        if (!IsGone)
        {
            RootTournamentPanel.Rank.Text = $"{message.Rank}";
            RootTournamentPanel.RankBadge.Active = true;
        }
    }

    private void OnTournamentRewardGiven(TournamentRewardGiven message) =>
        OnTournamentStateChanged(message.PlayRewardAmountAnimation, message.CancellationToken).Forget();

    /// <summary>
    /// The animation is awaited before the rank refresh starts, so the points land first. The icon
    /// may disappear during that wait, hence the second IsGone check. Cancellation is swallowed,
    /// since this runs without anyone awaiting it.
    /// </summary>
    private async Task OnTournamentStateChanged(bool playRewardAmount, CancellationToken token)
    {
        try
        {
            if (IsGone)
            {
                return;
            }

            if (playRewardAmount && !tournaments.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true)
                && exchange.LevelResultData?.GetProgress<TournamentProgressData>() is { } progress)
            {
                // The amount is the product of the three factors: a level worth 1 point with a
                // difficulty multiplier of 3 and a reward multiplier of 2 plays 6.
                await RootTournamentPanel.PlayRewardAnimation(progress.GetFinalAmount(), token);
            }

            if (!IsGone)
            {
                tournaments.RefreshLatestRank().Forget();
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Runs on each way out, including the early return and a cancellation, so the same
            // level's points can't be played again by a later message.
            exchange.LevelResultData?.ConsumeProgress<TournamentProgressData>();
        }
    }
}
