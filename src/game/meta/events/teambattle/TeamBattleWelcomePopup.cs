using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>Welcomes a team to its first team battle; the join has already happened.</summary>
public sealed class TeamBattleWelcomePopupData() : PopupData("TeamBattleWelcomePopup");

/// <summary>The battle's picture, how the team earns points, what the best teams and members win, and the time left.</summary>
public sealed class TeamBattleWelcomePopupView : PopupView
{
    private readonly PopupFrame _frame;

    public TeamBattleWelcomePopupView() => _frame = new PopupFrame("teambattle.welcome.popup.title", CloseButton);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary("ok").Named("TeamBattleWelcomeOk");

    public TimerPill CountDownDisplay { get; } = new();

    public void SetTimer(float seconds)
    {
        CountDownDisplay.Display.SetCountDown(seconds);
        CountDownDisplay.Display.SetDisplayActive(true);
    }

    protected override Node Build() => _frame.With(
        Pictures.Hero("events/header-team-battle", 360),
        Texts.Body("teambattle.welcome.rule", height: 160),
        CountDownDisplay,
        ConfirmButton);
}

/// <summary>Shows the rule and the time left of the team battle; both buttons close it.</summary>
public sealed class TeamBattleWelcomePopup(TeamBattleManager teamBattle) : Popup<TeamBattleWelcomePopupView, TeamBattleWelcomePopupData>
{
    public override async Task Initialize(TeamBattleWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += OnCloseClicked;
        view.SetTimer(teamBattle.SecondsLeft());
        teamBattle.MarkAsWelcomeShowedInThisSession();
    }

    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        AnalyticsManager.SendAction(EventIdConstants.OpenTeamBattleWelcomePopup);
    }

    private void OnCloseClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.CloseTeamBattleWelcomePopup);
        Close();
    }
}

/// <summary>How the team battle is played, on one page.</summary>
public sealed class TeamBattleInfoPopupData() : PopupData("TeamBattleInfoPopup", showDarkinator: true, overrideDarkinatorAlpha: 0.988f);

/// <summary>The picture of the battle and its three rules.</summary>
public sealed class TeamBattleInfoPopupView : PopupView
{
    private readonly PopupFrame _frame;

    public TeamBattleInfoPopupView() => _frame = new PopupFrame("teambattle.info.title", CloseButton);

    public event Action? CloseButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public void Close() => CloseButtonClicked?.Invoke();

    protected override Node Build()
    {
        CloseButton.Clicked += Close;
        return _frame.With(
            Pictures.Hero("events/info-team-battle", 400),
            Texts.Body("teambattle.info.rule1", height: 110),
            Texts.Body("teambattle.info.rule2", height: 110),
            Texts.Body("teambattle.info.rule3", height: 110));
    }
}

/// <summary>Closes on its button and on the back button; a tap outside leaves it open.</summary>
public sealed class TeamBattleInfoPopup : Popup<TeamBattleInfoPopupView, TeamBattleInfoPopupData>
{
    public override async Task Initialize(TeamBattleInfoPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseButtonClicked;
    }

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        if (View is { } view)
        {
            view.CloseButtonClicked -= OnCloseButtonClicked;
        }

        base.Dispose();
    }

    private void OnCloseButtonClicked() => ClosePopup();

    private void ClosePopup() => PopupManager.Close(this).Forget();
}
