using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The question before a level is left. An action that is given has to close the popup itself.</summary>
/// <param name="oneHourScore">The race tokens that the level has earned so far, which leaving loses.</param>
public sealed class QuitPopupData(
    bool unlimitedLifeUsed, BoardProgressLoss? progressLoss, Action? onConfirm = null, Action? onCancel = null, int oneHourScore = 0)
    : PopupData("QuitPopup")
{
    public int OneHourScore { get; } = oneHourScore;

    public string Title { get; } = "popup.quit.title";
    public string Message { get; } = unlimitedLifeUsed ? "popup.quit.unlimited.description" : "popup.quit.description";
    public string VisualPrefabName { get; } = unlimitedLifeUsed ? LevelFlowVisuals.UnlimitedLife : LevelFlowVisuals.Life;
    public BoardProgressLoss? ProgressLoss { get; } = progressLoss;
    public Action? OnConfirm { get; } = onConfirm;
    public Action? OnCancel { get; } = onCancel;
}

/// <summary>The life that leaving costs, and a red button.</summary>
public sealed class QuitPopupView : LevelPopupView
{
    public QuitPopupView() => Warning = new GiveUpWarning(new Column(24) { VisualRoot, MessageText }, height: 496);

    public VisualSlot VisualRoot { get; } = new();
    public KBRText MessageText { get; } = Texts.Styled(TextStyles.Body with { Size = 40 }, null, PopupFrame.ContentWidth, 104);
    public TextButton ConfirmButton { get; } = Buttons.Danger("quit").Named("ConfirmButton");
    public GiveUpWarning Warning { get; }

    protected override Node Build() => Frame.With(Warning, ConfirmButton);
}

/// <summary>Asks before the player leaves a level, and twice when more than a life is at stake.</summary>
public sealed class QuitPopup(StakesAssessor assessor) : Popup<QuitPopupView, QuitPopupData>
{
    public override async Task Initialize(QuitPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.SetTitle(Data.Title);
        view.MessageText.SetWithLocalization(Data.Message);
        view.CloseButton.Clicked += OnTapOutside;
        view.ConfirmButton.Clicked += OnConfirmClicked;

        var stakes = assessor.Assess(Data.ProgressLoss);
        view.Warning.SetStakes(
            stakes, "popup.quit", stakes.HasEventProgress ? null : Localizer.Localize("popup.quit.consecutiveWinLoss").Text);
        await view.VisualRoot.Load(Data.VisualPrefabName, DisposeToken);
    }

    protected override void OnTapOutside() => (Data.OnCancel ?? Close)();

    private void OnConfirmClicked()
    {
        if (View.Warning.AskForConfirmation())
        {
            (Data.OnConfirm ?? Close)();
        }
    }
}
