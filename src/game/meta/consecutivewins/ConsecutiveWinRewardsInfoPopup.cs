/*
 * Builds a popup that explains the streak's treats: a picture, the rule for winning, a row of
 * bowls and the rule for losing. The row calls Tier for each win count from 1 to
 * ConsecutiveWinStrip.Stages, so the number of bowls follows that constant. The popup class
 * connects the view's close button to Close.
 */
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>Asks for the rules of the streak.</summary>
public sealed class ConsecutiveWinRewardsInfoPopupData() : PopupData("ConsecutiveWinRewardsInfoPopup");

/// <summary>The three bowls, and what wins and loses them.</summary>
public sealed class ConsecutiveWinRewardsInfoPopupView : PopupView
{
    public KBRButton CloseButton { get; } = Buttons.Close();

    protected override Node Build() => new PopupFrame("popup.consecutiveWin.title", CloseButton)
    {
        new Sprite("pictures/win-streak", 520, 360),
        Texts.Body("popup.consecutiveWin.win"),
        Panels.Inset().With(new Row(24).With([.. Enumerable.Range(1, ConsecutiveWinStrip.Stages).Select(Tier)])),
        Texts.Body("popup.consecutiveWin.lose"),
    };

    /// <summary>
    /// The win count sets the bowl's level, feeds the rocking and ends the text key, so 3 wins read
    /// popup.consecutiveWin.tier3. A higher Stages therefore needs a text for each added number.
    /// </summary>
    private static Node Tier(int wins)
    {
        var bowl = new ConsecutiveWinRewardIcon(160);
        bowl.SetLevel(wins);
        return new Column { bowl.Rocking(wins), Texts.Body($"popup.consecutiveWin.tier{wins}", 176) };
    }
}

/// <summary>Explains the streak until it is closed.</summary>
public sealed class ConsecutiveWinRewardsInfoPopup : Popup<ConsecutiveWinRewardsInfoPopupView, ConsecutiveWinRewardsInfoPopupData>
{
    public override async Task Initialize(ConsecutiveWinRewardsInfoPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += Close;
    }
}
