/*
 * Offers three answers to the question whether the player enjoys the game, and closes after
 * whichever is tapped. The popup holds no rating logic: its data carries one optional action per
 * button, which RateUsManager.CreatePopupData fills with its own methods, and Initialize joins
 * each action with Close.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>What follows each of the three answers.</summary>
public sealed class RateUsPopupData(Action? onRateLaterClicked, Action? onSendFeedbackClicked, Action? onRateClicked)
    : PopupData("RateUsPopup")
{
    public Action? OnRateLaterClicked { get; } = onRateLaterClicked;
    public Action? OnSendFeedbackClicked { get; } = onSendFeedbackClicked;
    public Action? OnRateClicked { get; } = onRateClicked;
}

/// <summary>The stars and three buttons. Its texts are not localised.</summary>
public sealed class RateUsPopupView : PopupView
{
    private const float AnswerHeight = 112;

    public TextButton RateButton { get; } = Labelled(Buttons.Primary(), "Rate Us");
    public TextButton LaterButton { get; } = Labelled(new TextButton(null, KitColor.Blue, 232, AnswerHeight), "Later");
    public TextButton SendFeedBackButton { get; } = Labelled(new TextButton(null, KitColor.Blue, 392, AnswerHeight), "Send Feedback");

    protected override Node Build()
    {
        var frame = new PopupFrame
        {
            new Sprite("pictures/rate-us"),
            RateButton,
            new Row(spacing: 24) { LaterButton, SendFeedBackButton },
        };
        // Stretches the ribbon to the frame's full width and keeps its height.
        frame.Ribbon.Sized(PopupFrame.Width, frame.Ribbon.Size.Y).Title.Text = "Are you enjoying Orvasta?";
        return frame;
    }

    /// <summary>
    /// Writes the label directly, as the buttons are made without a text key, and returns the same
    /// button so that it fits in a property initialiser.
    /// </summary>
    private static TextButton Labelled(TextButton button, string text)
    {
        button.Label.Text = text;
        return button;
    }
}

/// <summary>The game's own question before a review. The game goes straight to the store's sheet instead.</summary>
public sealed class RateUsPopUp : Popup<RateUsPopupView, RateUsPopupData>
{
    public override async Task Initialize(RateUsPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // Joined delegates run from left to right, so the answer is handled before the popup
        // closes. A null action adds nothing, and the button then only closes.
        view.RateButton.Clicked += Data.OnRateClicked + Close;
        view.LaterButton.Clicked += Data.OnRateLaterClicked + Close;
        view.SendFeedBackButton.Clicked += Data.OnSendFeedbackClicked + Close;
    }
}
