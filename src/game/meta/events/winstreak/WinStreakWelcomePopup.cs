/*
 * Offers the race and lets the player join it. Initialize fills the view from the manager and
 * marks the welcome as shown for this session; a press on the join button then runs OnJoinClicked,
 * which locks input while the manager asks for a group. A failed join leaves the popup open with a
 * message at the button, so the player can try again.
 */
using Kelbrine.Economy;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>Introduces the advertised win-streak race, and joins it.</summary>
public sealed class WinStreakWelcomePopupData() : PopupData("WinStreakWelcomePopup");

/// <summary>The header, the rule, the grand prize, the time left and the join button.</summary>
public sealed class WinStreakWelcomePopupView : PopupView
{
    private readonly PopupFrame _frame;

    /// <summary>
    /// Property initialisers run before the constructor's body, so CloseButton already exists when
    /// the frame takes it.
    /// </summary>
    public WinStreakWelcomePopupView() => _frame = new PopupFrame("winstreak.welcome.title", CloseButton);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton JoinButton { get; } = Buttons.Primary("winstreak.welcome.join").Named("WinStreakJoinButton");

    public TimerPill CountDown { get; } = new();

    public KBRText GrandPrize { get; } = Texts.Gold(width: 420, height: 96);

    public void SetTimer(float seconds)
    {
        CountDown.Display.SetCountDown(seconds);
        CountDown.Display.SetDisplayActive(true);
    }

    protected override Node Build() => _frame.With(
        new Sprite("events/header-win-streak", PopupFrame.ContentWidth, 260),
        Texts.Body("winstreak.welcome.rule", height: 168),
        Panels.Inset().With(new Column(4)
        {
            Texts.Heading("winstreak.grandPrize"),
            new Row(12) { Sprite.Icon("resources/coin", 84), GrandPrize },
        }),
        CountDown,
        JoinButton);
}

/// <summary>Joins the race; the manager then closes this popup and shows the search for opponents.</summary>
public sealed class WinStreakWelcomePopup(WinStreakManager winStreak, TextTweenManager textTweens, MaintenanceManager maintenance)
    : Popup<WinStreakWelcomePopupView, WinStreakWelcomePopupData>
{
    private const string InputLock = "WinStreakWelcomePopup";

    /// <summary>
    /// True while a join is under way, so that a second press does not ask for another group.
    /// </summary>
    private bool _isJoining;

    public override async Task Initialize(WinStreakWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.JoinButton.Clicked += () => OnJoinClicked().Forget();
        view.SetTimer(winStreak.SecondsLeft());
        view.GrandPrize.Text = winStreak.GetGrandPrizeAsText();
        // Marked while the popup is being set up, before it appears, so a welcome that is closed
        // early still counts as shown.
        winStreak.MarkAsWelcomeShowedInThisSession();
    }

    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        AnalyticsManager.SendAction(EventIdConstants.OpenWinStreakJoinPopup);
    }

    private async Task OnJoinClicked()
    {
        // Sent before the check below, so presses during a running join are reported too.
        AnalyticsManager.SendAction(EventIdConstants.ClickWinStreakJoinButton);
        if (_isJoining)
        {
            return;
        }

        _isJoining = true;
        try
        {
            JoinGroupResult result;
            // The lock lasts for the request alone and is released even if the join throws, before
            // any message is shown.
            using (KBRButton.IsInputLocked.Hold(InputLock))
            {
                result = await winStreak.JoinToGroup();
            }

            // The popup may have been disposed during the request, and then there is no button to
            // show the message at.
            if (!result.Joined && !IsDisposed)
            {
                // A connection problem may come from maintenance, so that case lets the
                // maintenance manager choose the text; other failures get the generic one.
                var key = result.ConnectionProblem
                    ? maintenance.GetLocKeyBasedOnMaintenanceStatus("winStreakLevel.join.failed.connection")
                    : "winStreakLevel.join.failed.generic";
                textTweens.ShowText(Localizer.Localize(key), View.JoinButton, new Vector2(0, 1), sortingOrder: 100, desiredWidth: 380).Forget();
            }
        }
        finally
        {
            // Reset in the finally block, so that a failed or throwing join does not leave the
            // button dead.
            _isJoining = false;
        }
    }

    private void OnCloseClicked()
    {
        Close();
        AnalyticsManager.SendAction(EventIdConstants.CloseWinStreakJoinPopup);
    }
}
