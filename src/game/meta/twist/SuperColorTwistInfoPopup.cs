/*
 * Explains the twist in a popup of three rows, for winning, for the power and for losing, each
 * pairing a picture with a text key. The view builds the frame and its rows, and the popup wires
 * the close button to a handler that reports the closing to analytics and then closes. Nothing
 * here reads the wins, so the popup's data holds no more than its name.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Twist;

/// <summary>Asks for the rules of the twist.</summary>
public sealed class SuperColorTwistInfoPopupData() : PopupData("SuperColorTwistInfoPopup");

/// <summary>The three rules, each beside a picture.</summary>
public sealed class SuperColorTwistInfoPopupView : PopupView
{
    public KBRButton CloseButton { get; } = Buttons.Close();

    protected override Node Build() => new PopupFrame("popup.supercolortwist.info.title", CloseButton)
    {
        Rule(ResourceType.Star.IconKey(), "popup.supercolortwist.info.win"),
        Rule(ResourceType.SuperColorTwist.IconKey(), "popup.supercolortwist.info.power"),
        Rule("resources/heart-broken", "popup.supercolortwist.info.lose"),
    };

    /// <summary>
    /// The icon's 136 and the text's 432 take 568 of the row between them, so widening either has
    /// to respect PopupFrame.ContentWidth.
    /// </summary>
    private static Row Rule(string art, string key) => Panels.ListRow(PopupFrame.ContentWidth, 184)
        .With(Sprite.Icon(art, 136), Texts.Styled(TextStyles.Body.AlignedLeft(), key, 432));
}

/// <summary>Explains the twist until it is closed.</summary>
public sealed class SuperColorTwistInfoPopup : Popup<SuperColorTwistInfoPopupView, SuperColorTwistInfoPopupData>
{
    public override async Task Initialize(SuperColorTwistInfoPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += ClosePopup;
        AnalyticsManager.SendAction(EventIdConstants.OpenSuperCTHowToPlayPopup);
    }

    private void ClosePopup()
    {
        AnalyticsManager.SendAction(EventIdConstants.CloseSuperCTHowToPlay);
        Close();
    }
}
