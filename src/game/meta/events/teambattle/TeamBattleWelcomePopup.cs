using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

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
