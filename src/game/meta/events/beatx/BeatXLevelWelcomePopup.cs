/*
 * Shows the race's welcome in one of two forms, chosen by the flag in the popup's data. Initialize
 * fills the view from BeatXLevelsManager and wires the two buttons; Dispose unwires them. In the
 * joining form a click runs through OnConfirmClicked to DoJoin, which passes a level to
 * JoinToGroup and turns a refusal into a text over the button. On success the manager itself
 * closes this popup and queues the race's board, so the popup only has to release its loading
 * panel and input lock.
 */
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>The race's welcome: it joins, or, opened from the race's board for its rules, leads to the next level.</summary>
public sealed class BeatXLevelWelcomePopupData(bool isForInfo) : PopupData("BeatXLevelWelcomePopup")
{
    public bool IsForInfo { get; } = isForInfo;
}

/// <summary>The track, the rule, the time left, the three prize chests and the button that starts the race.</summary>
public sealed class BeatXLevelWelcomePopupView : PopupView
{
    private const string DescriptionFormat = "Beat {0} levels before others to win amazing rewards!";

    private readonly PopupFrame _frame;

    /// <summary>
    /// Property initializers run before the constructor body, so CloseButton already exists when
    /// the frame takes it.
    /// </summary>
    public BeatXLevelWelcomePopupView() => _frame = new PopupFrame("popup.beatx.welcome.title", CloseButton);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary().Named("BeatXJoinButton");

    public KBRText ButtonText => ConfirmButton.Label;

    public TimerPill CountDown { get; } = new();

    public CountDownDisplay CountDownDisplay => CountDown.Display;

    public KBRText Description { get; } = Texts.Body(height: 120);

    public Row Prizes { get; } = new(32);

    public void SetTimer(float seconds)
    {
        CountDownDisplay.SetCountDown(seconds);
        CountDownDisplay.SetDisplayActive(true);
    }

    public void SetForInfo(bool dataIsForInfo) => ButtonText.SetWithLocalization(dataIsForInfo ? "play" : "popup.beatx.welcome.start");

    /// <summary>The first reward of each rewarded place, under its medal.</summary>
    public void SetPrizes(IReadOnlyList<RankReward> rankRewards)
    {
        // The place is fixed before rows without rewards are passed over, so an empty second row
        // leaves medals 1 and 3, not 1 and 2. Prizes is only added to, never cleared, so a second
        // call on the same view would repeat the chests.
        foreach (var (row, place) in rankRewards.Take(3).Select((row, index) => (row, index + 1)))
        {
            if (row.Rewards is [var first, ..])
            {
                var prize = new ResourceItemView(112);
                prize.SetData(first, isPrefixActive: false);
                Prizes.Add(new Column(4).With(Sprite.Icon($"events/rank-{place}", 64), prize));
            }
        }
    }

    protected override Node Build()
    {
        Description.Text = string.Format(CultureInfo.InvariantCulture, DescriptionFormat, BeatXLevelsManager.RewardLevel);
        return _frame.With(
            new Sprite("events/header-beat-levels", 600, 240),
            Description,
            CountDown,
            Panels.Inset().With(new Column(8) { Texts.Heading("popup.beatx.welcome.prizes"), Prizes }),
            ConfirmButton);
    }
}

/// <summary>
/// Joins the race on its button, one join at a time, behind the loading panel; a refused join says why over the button
/// and leaves the popup open. In its info form the button leads to the next level and closing returns to the race.
/// </summary>
public sealed class BeatXLevelWelcomePopup(
    PopupManager popupManager,
    TextTweenManager textTweenManager,
    BeatXLevelsManager beatXLevelsManager,
    LevelExchangeManager levelExchangeManager,
    LevelSceneManager levelSceneManager,
    MaintenanceManager maintenanceManager)
    : Popup<BeatXLevelWelcomePopupView, BeatXLevelWelcomePopupData>
{
    private const string InputLockKey = "BeatXLevelWelcomePopup";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BeatXLevelWelcomePopup");

    /// <summary>
    /// True from an accepted click until DoJoin's finally block; clicks in between are dropped.
    /// </summary>
    private bool _isJoining;
    private CancellationToken _cancellationToken;

    public override async Task Initialize(BeatXLevelWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += OnConfirmClicked;
        view.SetTimer(beatXLevelsManager.SecondsLeft());
        view.SetForInfo(Data.IsForInfo);
        // The reward table is read only once the manager is ready; until then the popup opens with
        // its prize row empty.
        if (beatXLevelsManager.IsReady())
        {
            view.SetPrizes(beatXLevelsManager.Config.RankRewards);
        }

        // Runs in both forms, so opening the rules from the board also marks the welcome as shown.
        beatXLevelsManager.MarkAsWelcomeShowedInThisSession();
        _cancellationToken = cancellationToken;
    }

    public override void Dispose()
    {
        View.CloseButton.Clicked -= OnCloseClicked;
        View.ConfirmButton.Clicked -= OnConfirmClicked;
        base.Dispose();
    }

    /// <summary>
    /// A tap outside takes the close button's path, so in the info form it also leads back to the
    /// board.
    /// </summary>
    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        AnalyticsManager.SendAction(EventIdConstants.OpenBeatXJoinPopup);
    }

    private void OnConfirmClicked()
    {
        if (Data.IsForInfo)
        {
            popupManager.Queue(new PreLevelPopupData(), position: QueuePosition.MoveToEndAlways);
            popupManager.CloseAll(isImmediate: true).Forget();
            return;
        }

        DoJoin().Forget();
    }

    private void OnCloseClicked()
    {
        if (Data.IsForInfo)
        {
            // Passes alreadyShown as true, whereas the board that a fresh join queues gets false.
            popupManager.Open(new BeatXLevelRankPopupData(forClaim: false, alreadyShown: true), PopupShowActions.CloseAll, _cancellationToken)
                .Forget();
        }

        popupManager.Close(this).Forget();
        AnalyticsManager.SendAction(EventIdConstants.CloseBeatXJoinPopup);
    }

    private async Task DoJoin()
    {
        // Sent ahead of the guard, so a click during a running join is still counted.
        AnalyticsManager.SendAction(EventIdConstants.ClickBeatXJoinButton);
        Logger.Debug("Joining to group requested");
        if (_isJoining)
        {
            Logger.Debug("Already in joining");
            return;
        }

        // Set before the first await, so a second click while the loading panel is still opening
        // already meets the guard.
        _isJoining = true;
        JoinGroupResult result;
        // Turns true only after DisableInput; if showing the panel throws, the finally block does
        // not release a lock that was never taken.
        var locked = false;
        try
        {
            await LoadingPanel.Show(View.DestroyToken);
            KBRButton.DisableInput(InputLockKey);
            locked = true;
            var info = levelExchangeManager.GetActiveLevelInfo();
            // In ChampionsLeague mode the highest allowed level stands in for the active level's
            // number. JoinToGroup uses the value to pick the board's shard, so it decides which
            // racers the player can meet.
            var level = info.Mode == LevelMode.ChampionsLeague ? levelSceneManager.GetMaxAllowedLevel() : info.LevelNumber;
            // JoinToGroup turns a failed send into a result with ConnectionProblem set, so the
            // catch below gets what is thrown outside that, such as by the panel or the level
            // lookup, and reports it as generic.
            result = await beatXLevelsManager.JoinToGroup(level);
        }
        catch (Exception error)
        {
            Logger.Error($"Can not join due to error: {error.Message}");
            result = new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }
        finally
        {
            if (locked)
            {
                KBRButton.EnableInput(InputLockKey);
            }

            // Hidden before any refusal text is shown, and also when the join threw.
            LoadingPanel.Hide();
            _isJoining = false;
        }

        if (result.Joined)
        {
            return;
        }

        // A server answer other than JgOk gives the generic key; a send that threw gives the
        // connection key, which the maintenance manager may swap according to its status.
        var key = result.ConnectionProblem
            ? maintenanceManager.GetLocKeyBasedOnMaintenanceStatus("beatXLevel.join.failed.connection")
            : "beatXLevel.join.failed.generic";

        // A popup that was closed while the join ran has no button left to point at.
        if (View.ConfirmButton.IsAlive())
        {
            textTweenManager.ShowText(
                Localizer.Localize(key), View.ConfirmButton, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380)
                .Forget();
        }
    }
}
