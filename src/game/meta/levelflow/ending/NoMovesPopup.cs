/*
 * Tells the player that the board is stuck and offers a replay as its one button. The data brings
 * the scene, the view builds the frame, and the popup wires the button in Initialize.
 */
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Nothing can be blasted, and no shuffle helps.</summary>
public sealed class NoMovesPopupData(SessionScene sessionScene) : PopupData("NoMovesPopup")
{
    public SessionScene SessionScene { get; } = sessionScene;
}

/// <summary>An apology and one button.</summary>
public sealed class NoMovesPopupView : PopupView
{
    public TextButton RestartButton { get; } = Buttons.Primary("popup.nomoves.replay").Named("RestartButton");

    protected override Node Build() => new PopupFrame("popup.nomoves.title")
    {
        new Sprite("pictures/no-moves"), Texts.Body("popup.nomoves.message"), RestartButton,
    };
}

/// <summary>Starts a stuck level afresh.</summary>
public sealed class NoMovesPopup(ILevelExchangeManager levelExchange) : Popup<NoMovesPopupView, NoMovesPopupData>
{
    public override async Task Initialize(NoMovesPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.RestartButton.Clicked += OnRestartClicked;
    }

    private void OnRestartClicked()
    {
        // The input data has to be ready before Restart begins the level again. isFail is false
        // because a stuck board is not counted as the player's loss, unlike the restart from the
        // fail popup.
        levelExchange.PrepareInputDataForRestart();
        Data.SessionScene.Restart(isFail: false);
        Close();
    }
}
