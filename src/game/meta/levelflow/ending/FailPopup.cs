/*
 * Shows a lost level and leads on from it, either to another try or to the main menu.
 * FailPopupData carries the session's scene, FailPopupView lays out the heart, the lost streak and
 * the boosters, and FailPopup connects the buttons. Initialize must run before OnAppear, because
 * it reads the number of lost wins that decides how the heart appears.
 */
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A level has been lost.</summary>
public sealed class FailPopupData(SessionScene sessionScene, bool isTestEnvironment) : SIPurchasableData("FailPopup")
{
    public SessionScene SessionScene { get; } = sessionScene;
    public bool IsTestEnvironment { get; } = isTestEnvironment;
}

/// <summary>The breaking heart between two sad pets, the lost streak, and the boosters for another try.</summary>
public sealed class FailPopupView : SIPurchasableView
{
    public TextButton RestartButton { get; } = Buttons.Primary("fail.popup.try-again").Named("RestartButton");

    public LimitedLife LimitedLife { get; } = new();

    protected override Node Build() => Frame.With(
        new Column(8)
        {
            new Node("Picture")
            {
                Flourishes.Pet("dog", dog => dog.Sulk()).Scaled(0.66f).At(-232, -32),
                Flourishes.Pet("cat", cat => cat.Sulk()).Scaled(0.66f).At(232, -32),
                LimitedLife,
            }.Sized(PopupFrame.ContentWidth, 240),
            Texts.Styled((TextStyles.Title with { Size = 60 }).OutlinedIn(KitColor.Red), "fail.popup.level-failed", 640, 80),
        },
        ConsecutiveWins,
        BuildBoosters(Texts.Heading("fail.popup.select-boosters")),
        RestartButton);

    protected override void Initialize() => AudioManager.PlayFx(SoundEffects.PlayStingerUILevelFailed);
}

/// <summary>Closes a lost level: another try for a life, or back to the menu.</summary>
public sealed class FailPopup(LifeManager lives, IConsecutiveWinStreak streak)
    : SIPurchasablePopup<FailPopupView, FailPopupData>
{
    /// <summary>
    /// The streak as it stood before this failure; set in Initialize and read in OnAppear.
    /// </summary>
    private int _lostWins;

    protected override bool ShowsOwnCoins => true;

    public override async Task Initialize(FailPopupView view, CancellationToken cancellationToken)
    {
        // The base sets up first, and the title and handlers are added to a view it has prepared.
        await base.Initialize(view, cancellationToken);
        view.SetTitle("level");
        view.RestartButton.Clicked += OnRestartClicked;
        view.CloseButton.Clicked += GoBack;
        _lostWins = streak.GetConsecutiveWinCountBeforeLevelFailed();
        // Needs a live session in the scene; without one this line throws.
        var level = Data.SessionScene.Session!.LevelInputData.LevelInfo.LevelNumber;
        view.ConsecutiveWins.ShowLoss(streak.IsEnabled(level), _lostWins, isKept: streak.IsTest());
        view.ConsecutiveWins.InfoButton.Clicked += () => Overlay(streak.CreateInfoPopupData());
    }

    /// <summary>
    /// The close button comes here too, so both ways out count as a failure.
    /// </summary>
    public override void GoBack()
    {
        Close();
        Data.SessionScene.GoToMainMenu(isFail: true);
    }

    protected override Task OnAppear(bool isImmediate)
    {
        // An immediate appearance after a streak of, say, 3 shows the heart already in halves.
        // With 0 lost wins, or when the popup comes in normally, the breaking is played.
        if (isImmediate && _lostWins > 0)
        {
            View.LimitedLife.SetAlreadyBroken();
        }
        else
        {
            View.LimitedLife.SetToBeBroken();
        }

        return base.OnAppear(isImmediate);
    }

    private void OnRestartClicked()
    {
        // Without a life to play, the out-of-lives popup is laid over this one, which is not
        // closed, so the player can press again after getting lives.
        if (!lives.CanPlayLevel())
        {
            Overlay(new OutOfLivesPopupData(OutOfLivesPopupData.FailLevelSource, showCoinHud: false, showLifeHud: true));
            return;
        }

        // Comes before Restart, so that the level exchange is up to date when the new attempt
        // begins.
        UpdateLevelExchangeManager();
        Data.SessionScene.Restart(isFail: true);
        Close();
    }
}
