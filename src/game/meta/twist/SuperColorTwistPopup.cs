/*
 * Shows the wins out of ten with a matching text, and serves both as the welcome and as the popup
 * behind the home icon. The count travels in the popup's data, so the view shows the wins from
 * when it was requested. Initialize wires the buttons, fills the view and marks the welcome as
 * seen. From here the player can close, open the rules or go on to the pre-level popup.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;
using static Kelbrine.Meta.Twist.SuperColorTwistManager;

namespace Kelbrine.Meta.Twist;

/// <summary>The twist's wins, as they stood when the popup was asked for.</summary>
public sealed class SuperColorTwistPopupData(int wins) : PopupData("SuperColorTwistPopup")
{
    public int Wins { get; } = wins;
}

/// <summary>The wins out of ten, and how many are missing.</summary>
public sealed class SuperColorTwistPopupView : PopupView
{
    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton InfoButton { get; } = Buttons.Info();

    public TextButton ConfirmButton { get; } = Buttons.Primary("play").Named("ConfirmButton");

    public ProgressBar Progress { get; } = new(color: KitColor.Blue);

    public KBRText DescriptionText { get; } = Texts.Body(height: 112);

    public void SetWins(int wins)
    {
        Progress.SetValue(wins, MaxWins);
        // Nine wins get a text of their own without a number, ten get the active text, and a lower
        // count is given what is missing: 6 wins pass 4 to the text.
        DescriptionText.Text = wins switch
        {
            MaxWins - 1 => Localizer.Localize("popup.supercolortwist.oneLeft"),
            MaxWins => Localizer.Localize("popup.supercolortwist.active"),
            _ => Localizer.Localize("popup.supercolortwist.moreLeft", MaxWins - wins),
        };
    }

    protected override Node Build() => new PopupFrame("popup.supercolortwist.title", CloseButton)
    {
        new Sprite("events/color-twist", 640, 360) { InfoButton.Anchored(Anchor.TopLeft, 64, -64) },
        Progress,
        DescriptionText,
        ConfirmButton,
    };
}

/// <summary>Welcomes the player to the twist, and later shows how far it is.</summary>
public sealed class SuperColorTwistPopup(SuperColorTwistManager twist) : Popup<SuperColorTwistPopupView, SuperColorTwistPopupData>
{
    public override async Task Initialize(SuperColorTwistPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += OnConfirmClicked;
        view.InfoButton.Clicked += OnInfoClicked;
        view.SetWins(Data.Wins);
        // Marked on opening, not on confirming, so closing the popup straight away also ends the
        // welcome that SuperColorTwistMenu offers.
        twist.SetWelcomePopupSeen();
        AnalyticsManager.SendAction(EventIdConstants.OpenSuperCTWelcomePopup);
    }

    /// <summary>
    /// Takes the button's path, so a tap outside sends the same closing event.
    /// </summary>
    protected override void OnTapOutside() => OnCloseClicked();

    private void OnConfirmClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.ClickPlayButtonOnSuperCTWelcomePopup);
        // Queued before the open popups are told to close, and at the end of the queue. The
        // closing is not awaited, so the handler returns at once.
        PopupManager.Queue(new PreLevelPopupData(), position: QueuePosition.MoveToEndAlways);
        PopupManager.CloseAll(isImmediate: true).Forget();
    }

    private void OnInfoClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.ClickInfoButtonOnSuperCTWelcomePopup);
        PopupManager.Open(new SuperColorTwistInfoPopupData(), PopupShowActions.HideAll, DisposeToken).Forget();
    }

    private void OnCloseClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.CloseSuperCTWelcomePopup);
        Close();
    }
}
