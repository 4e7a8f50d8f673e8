/*
 * Presents the running race with its remaining joining time and lets the player enter it. The view
 * builds the nodes and turns clicks into events, which the popup connects in Initialize and
 * disconnects in Dispose. Pressing the join button works out the player's level, shows a loading
 * panel, locks input and asks the manager to join a group. A flag keeps a second join from
 * starting meanwhile, and cleanup runs whatever the outcome. Success needs nothing further here,
 * while failure picks a message to show over the button.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>Introduces the running race and joins it. Every opener joins: the info-only form is never asked for.</summary>
public sealed class OneHourWelcomePopupData(bool isInfoOnly) : PopupData("OneHourWelcomePopup")
{
    public bool IsForInfo { get; } = isInfoOnly;
}

/// <summary>The race's picture and rule, the time left to join, what joining gives, and the join button.</summary>
public sealed class OneHourWelcomePopupView : PopupView
{
    private readonly PopupFrame _frame;

    /// <summary>
    /// Property initializers run before the constructor body, so CloseButton already exists when
    /// the frame receives it.
    /// </summary>
    public OneHourWelcomePopupView() => _frame = new PopupFrame("oneHour.welcome.title", CloseButton);

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public event Action? OnInfoClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary().Named("OneHourJoinButton");

    public KBRButton InfoButton { get; } = Buttons.Info(80);

    public KBRText ButtonText => ConfirmButton.Label;

    public TimerPill CountDownDisplay { get; } = new();

    public void SetTimer(float seconds)
    {
        CountDownDisplay.Display.SetCountDown(seconds);
        CountDownDisplay.Display.SetDisplayActive(true);
    }

    /// <summary>
    /// Changes the label only; a press leads to DoJoin with either text.
    /// </summary>
    public void SetForInfo(bool dataIsForInfo) => ButtonText.SetWithLocalization(dataIsForInfo ? "play" : "popup.beatx.welcome.start");

    public void ShowInfoPopup() => OnInfoClicked?.Invoke();

    public override void Dispose()
    {
        (CloseButtonClicked, ConfirmButtonClicked, OnInfoClicked) = (null, null, null);
        base.Dispose();
    }

    protected override Node Build()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        InfoButton.Clicked += ShowInfoPopup;
        _frame.Decorate(InfoButton.Anchored(Anchor.TopLeft, 24, -24));
        var lives = new ResourceItemView(112);
        // The gift lasts BlockTimeInSeconds, the same constant that Initialize takes off the
        // joining timer, so changing it moves both.
        lives.SetData(new ResourceData(ResourceType.UnlimitedLife, OneHourManager.BlockTimeInSeconds), isPrefixActive: false);
        return _frame.With(
            Pictures.Hero("events/one-hour-icon", 240),
            Texts.Body("oneHour.welcome.rule", height: 120),
            CountDownDisplay,
            Panels.Inset().With(new Column(8) { Texts.Heading("oneHour.welcome.join"), lives }),
            ConfirmButton);
    }
}

/// <summary>
/// Shows how long the race can still be joined, and joins it. A second press while a join runs is ignored; a failed
/// join says why over the join button and leaves the popup open. A joined race closes the popup from its manager.
/// </summary>
public sealed class OneHourWelcomePopup(
    OneHourManager oneHourManager, LevelExchangeManager levelExchangeManager, LevelSceneManager levelSceneManager, TextTweenManager textTweenManager)
    : Popup<OneHourWelcomePopupView, OneHourWelcomePopupData>
{
    private const string InputLock = "OneHourWelcomePopup";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OneHourWelcomePopup");

    private bool _isJoining;
    private readonly OneHourInfoButtonGuard _infoButton = new();

    public override async Task Initialize(OneHourWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.OnInfoClicked += OnInfoRequested;

        // The race can be joined until an hour before the session ends.
        view.SetTimer(oneHourManager.SecondsLeft() - OneHourManager.BlockTimeInSeconds);
        view.SetForInfo(Data.IsForInfo);
        // Marked during setup, not on an answer, so a welcome that is closed without joining
        // counts as shown too.
        oneHourManager.MarkAsWelcomeShowedInThisSession();
    }

    public override void Dispose()
    {
        // The view is still null if the popup is disposed before it was given one.
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseClicked;
            View.ConfirmButtonClicked -= OnConfirmClicked;
            View.OnInfoClicked -= OnInfoRequested;
        }

        base.Dispose();
    }

    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        AnalyticsManager.SendAction(EventIdConstants.OpenOneHourJoinPopup, oneHourManager.GetEventAttributes());
    }

    private void OnConfirmClicked() => DoJoin().Forget();

    private void OnCloseClicked()
    {
        PopupManager.Close(this, isImmediate: false).Forget();
        AnalyticsManager.SendAction(EventIdConstants.CloseOneHourRankPopup, oneHourManager.GetEventAttributes());
    }

    private void OnInfoRequested() => _infoButton.Open(PopupManager);

    private async Task DoJoin()
    {
        // Sent before the flag is checked, so presses that are then ignored are reported as well.
        AnalyticsManager.SendAction(EventIdConstants.ClickOneHourJoinButton, oneHourManager.GetEventAttributes());
        Logger.Debug("Joining to group requested");
        if (_isJoining)
        {
            Logger.Debug("Already in joining");
            return;
        }

        // Set before the first await, because input is locked only once the loading panel has been
        // shown. A press that arrives during that wait is stopped by this flag.
        _isJoining = true;
        JoinGroupResult result;
        var button = View.ConfirmButton;
        try
        {
            await LoadingPanel.Show(View.DestroyToken);
            KBRButton.DisableInput(InputLock);
            var info = levelExchangeManager.GetActiveLevelInfo();
            // In Champions League mode the active level's own number is not used: the highest
            // allowed level is sent instead. In another mode, an active level 42 is sent as 42.
            var level = info.Mode == LevelMode.ChampionsLeague ? levelSceneManager.GetMaxAllowedLevel() : info.LevelNumber;
            // DisposeToken ties the request to this popup, so disposing of the popup signals
            // cancellation to a join in progress.
            result = await oneHourManager.JoinToGroup(level, DisposeToken, queuePreLevelPopup: false);
        }
        catch (Exception error)
        {
            // Catches cancellation too, as it arrives as an exception. The outcome becomes a plain
            // failure without a connection problem, so the message below is chosen by CanJoin.
            Logger.Error($"Can not join due to error: {error.Message}");
            result = new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }
        finally
        {
            // Runs after success, refusal and error alike. A lock or flag left behind would keep
            // the player from pressing join again.
            KBRButton.EnableInput(InputLock);
            LoadingPanel.Hide();
            _isJoining = false;
        }

        if (result.Joined)
        {
            return;
        }

        // A connection problem takes precedence. Otherwise CanJoin is asked now, after the
        // attempt, so a race whose joining time ran out meanwhile is reported as completed, and
        // one still open gets the generic message.
        var key = result.ConnectionProblem ? "check.your.connection"
            : oneHourManager.CanJoin() ? "beatXLevel.join.failed.generic"
            : "this.event.is.completed";

        // The button is taken before the wait: a popup closed meanwhile shows no note over a button that is gone.
        if (button.IsAlive())
        {
            textTweenManager.ShowText(Localizer.Localize(key), button, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380)
                .Forget();
        }
    }
}
