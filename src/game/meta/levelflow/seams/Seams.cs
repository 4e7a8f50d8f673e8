using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The run of levels won in a row.</summary>
public interface IConsecutiveWinStreak
{
    bool IsEnabled(int level);

    int GetConsecutiveWinCount();

    /// <summary>The wins that a fail would cost: none in test mode.</summary>
    int GetConsecutiveWinCountWithTest();

    int GetConsecutiveWinCountBeforeLevelFailed();

    /// <summary>In test mode a fail does not end the streak.</summary>
    bool IsTest();

    /// <summary>What the info button of the streak's strip opens.</summary>
    PopupData CreateInfoPopupData();
}

/// <summary>Joins the pre-level popup. Every registered one is called, in the order of registration.</summary>
public interface IPreLevelFeature
{
    /// <summary>Also called when the popup comes back from behind another.</summary>
    void OnAppeared(PreLevelPopup popup);

    /// <summary>Answers the play button before the level starts: true when the feature took the tap over.</summary>
    bool TryPlay(PreLevelPopup popup) => false;
}

/// <summary>
/// A strip at the foot of the pre-level popup, such as a running event's board. The first that has something to show
/// is shown, and the popup's content makes room for it.
/// </summary>
public interface IPreLevelBottomPanel
{
    /// <summary>The strip, or null when it has nothing to show now.</summary>
    Node? Create(CancellationToken cancellation);
}

/// <summary>Another way to play on, shown under the out-of-moves popup. They stand in the order of registration.</summary>
public interface IOutOfMovesFeature
{
    /// <summary>
    /// Null for none. The panel ends the offer with <see cref="OutOfMovesPopup.ActivateAdsExtraMoves"/> or
    /// <see cref="OutOfMovesPopup.ActivateExtraMoves"/>.
    /// </summary>
    Node? CreatePanel(OutOfMovesPopup popup);
}

/// <summary>Offers coins to a player who cannot pay for extra moves. Without an offer the shop opens.</summary>
public interface ICoinShortageOffers
{
    PopupData? CreateOfferPopupData(int requiredCoins, Action activateExtraMoves);
}
