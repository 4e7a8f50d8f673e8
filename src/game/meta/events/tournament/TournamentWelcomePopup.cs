/*
 * Builds the popup that presents the running tournament and sends the player on to play.
 * Initialize wires the buttons, then pushes the time left and, once the manager is ready, the
 * rewards into the view; the view itself only lays out what it is given. Every way out first
 * queues a name prompt if the player still has the default name, and the play button also queues
 * the pre-level popup. Nothing here changes the tournament except the mark that the welcome was
 * shown in this session.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>Introduces the running tournament. It never joins: winning a level does.</summary>
public sealed class TournamentWelcomePopupData() : PopupData("TournamentWelcomePopup");

/// <summary>The trophy, the rule, the time left, what joining gives and the rewards of the first places.</summary>
public sealed class TournamentWelcomePopupView : PopupView
{
    private readonly PopupFrame _frame;

    public TournamentWelcomePopupView() => _frame = new PopupFrame("tournament.welcome.title", CloseButton);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary().Named("TournamentPlayButton");

    public KBRText ConfirmButtonText => ConfirmButton.Label;

    public TimerPill CountDown { get; } = new();

    public Row JoinRewards { get; } = new(16);

    public Row TopRewards { get; } = new(24);

    public void SetTimer(float seconds)
    {
        CountDown.Display.SetCountDown(seconds);
        CountDown.Display.SetDisplayActive(true);
    }

    /// <summary>The rewards of joining, and the first reward of each of the first three places.</summary>
    public void SetRewards(IReadOnlyList<ResourceData> joinRewards, IReadOnlyList<RankReward> rankRewards)
    {
        // Both loops append without clearing the rows, so a second call on the same view would
        // show the rewards twice.
        foreach (var reward in joinRewards)
        {
            JoinRewards.Add(new ResourceItemView(96)).SetData(reward, isPrefixActive: false);
        }

        // The place comes from the position in the table, before empty rows are skipped: if the
        // second of three rows has no rewards, the icons shown are rank-1 and rank-3.
        foreach (var (row, place) in rankRewards.Take(3).Select((row, index) => (row, index + 1)))
        {
            if (row.Rewards is [var first, ..])
            {
                var prize = new ResourceItemView(112);
                prize.SetData(first, isPrefixActive: false);
                TopRewards.Add(new Column(4).With(Sprite.Icon($"events/rank-{place}", 64), prize));
            }
        }
    }

    protected override Node Build()
    {
        ConfirmButtonText.SetWithLocalization("play");
        return _frame.With(
            Pictures.Hero("events/tournament-icon", 240),
            Texts.Body("tournament.welcome.rule", height: 120),
            CountDown,
            Panels.Inset().With(new Column(8) { Texts.Heading("tournament.welcome.join"), JoinRewards }),
            Panels.Inset().With(new Column(8) { Texts.Heading("tournament.welcome.prizes"), TopRewards }),
            ConfirmButton);
    }
}

/// <summary>Shows the tournament's time left and rewards, and leads to the next level.</summary>
public sealed class TournamentWelcomePopup(TournamentsManager tournaments, PlayerProfileManager profile)
    : Popup<TournamentWelcomePopupView, TournamentWelcomePopupData>
{
    public override async Task Initialize(TournamentWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += () => OnConfirmClicked().Forget();
        view.SetTimer(tournaments.SecondsLeft());
        // The timer is set in either case, but the rank table is read only when the manager is
        // ready; otherwise both reward rows stay empty.
        if (tournaments.IsReady())
        {
            view.SetRewards(tournaments.GetJoinRewards() ?? [], tournaments.Config.RankRewards);
        }

        tournaments.MarkAsWelcomeShowedInThisSession();
    }

    /// <summary>
    /// Takes the same path as the close button, so the name prompt and the close event are not
    /// lost.
    /// </summary>
    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        AnalyticsManager.SendAction(EventIdConstants.OpenTournamentWelcomePopup);
    }

    private void QueueNameIfDefault()
    {
        if (profile.IsDefaultPlayerName)
        {
            // The condition is passed as a delegate, so the queue can test the name again later
            // and drop a prompt that is no longer needed.
            PopupManager.Queue(
                new PlayerNamePopupData(PlayerNamePopupSource.Event),
                condition: () => profile.IsDefaultPlayerName,
                position: QueuePosition.MoveToFrontOnInsertOnly);
        }
    }

    private async Task OnConfirmClicked()
    {
        // Both popups are queued before the close is awaited, so they are already waiting when
        // this one goes. The name prompt is put at the front and the pre-level popup at the end,
        // so the name is asked for first.
        QueueNameIfDefault();
        PopupManager.Queue(new PreLevelPopupData(), position: QueuePosition.MoveToEndAlways);
        await PopupManager.Close(this);
        AnalyticsManager.SendAction(EventIdConstants.ClickPlayButtonOnTournamentWelcomePopup);
    }

    private void OnCloseClicked()
    {
        QueueNameIfDefault();
        Close();
        AnalyticsManager.SendAction(EventIdConstants.CloseTournamentWelcomePopup);
    }
}
