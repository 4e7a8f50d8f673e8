using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>Invites a player who has won every level into the champions league.</summary>
public sealed class ChampionsLeagueWelcomePopupData() : PopupData("ChampionsLeagueWelcomePopup");

/// <summary>The arena, what the league is, the prizes of the first places and the button that joins.</summary>
public sealed class ChampionsLeagueWelcomePopupView : PopupView
{
    private readonly PopupFrame _frame;

    public ChampionsLeagueWelcomePopupView() =>
        _frame = new PopupFrame("champions.welcome.title", CloseButton, PopupTheme.Champions);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary("champions.welcome.join").Named("ChampionsJoinButton");

    public Row TopRewards { get; } = new(24);

    /// <summary>The first reward of each of the first three places.</summary>
    public void SetRewards(IReadOnlyList<RankReward> rankRewards)
    {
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

    protected override Node Build() => _frame.With(
        new Sprite("events/header-champions-league", 600, 240),
        Texts.Body("champions.welcome.rule", height: 160),
        Panels.Inset().With(new Column(8) { Texts.Heading("champions.welcome.prizes"), TopRewards }),
        ConfirmButton);
}

/// <summary>
/// Joins the advertised session of the league. A join that succeeds closes every popup and builds the home screen anew,
/// which then shows the league; a refused one says why over the button and stays open. A tap outside leaves it open.
/// </summary>
public sealed class ChampionsLeagueWelcomePopup(
    ChampionsLeagueManager league, TextTweenManager textTweens, ILoadingManager loading, MaintenanceManager maintenance)
    : Popup<ChampionsLeagueWelcomePopupView, ChampionsLeagueWelcomePopupData>
{
    public const string InputLockKey = "ChampionsLeagueWelcomePopup";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ChampionsLeagueWelcomePopup");

    private bool _isJoining;

    public override async Task Initialize(ChampionsLeagueWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += () => DoJoin().Forget();
        if (league.IsReady())
        {
            view.SetRewards(league.Collection.RankRewards);
        }

        AnalyticsManager.SendAction(EventIdConstants.OpenChampionsWelcomePopup, new Dictionary<string, string>());
    }

    private async Task DoJoin()
    {
        Logger.Debug("Joining to group requested");
        if (_isJoining)
        {
            Logger.Debug("Already in joining");
            return;
        }

        _isJoining = true;
        JoinGroupResult result;
        try
        {
            await LoadingPanel.Show(View.DestroyToken);
            using (KBRButton.IsInputLocked.Hold(InputLockKey))
            {
                result = await league.JoinToGroup();
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"Can not join due to error: {error.Message}");
            result = new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }
        finally
        {
            LoadingPanel.Hide();
            _isJoining = false;
        }

        if (result.Joined)
        {
            AnalyticsManager.SendAction(EventIdConstants.ChampionsJoinEvent, new Dictionary<string, string>());

            // Held, so that nothing is tapped or opened from the queue before the scene change takes its own lock.
            Task change;
            using (KBRButton.IsInputLocked.Hold(InputLockKey))
            using (PopupManager.HoldQueue(InputLockKey))
            {
                await PopupManager.Close(this);
                await PopupManager.ClearAll(isImmediate: true);
                change = loading.LoadMainScene();
            }

            await change;
            return;
        }

        var key = result.ConnectionProblem
            ? maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection")
            : "champions.join.failed.generic";
        if (View.ConfirmButton.IsAlive())
        {
            textTweens.ShowText(
                Localizer.Localize(key), View.ConfirmButton, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380)
                .Forget();
        }
    }

    private void OnCloseClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.CloseChampionsWelcomePopup, new Dictionary<string, string>());
        Close();
    }
}
