/*
 * Runs the choice a player has when the moves run out: take another round or give the level up.
 * Initialize reads the round, the bonus and the items once, and the buttons and the feature panels
 * then work from those stored values. The ways to play on meet in Continue, which hands moves and
 * items to the session and closes, while GoBack confirms the fail and opens the fail popup. Both
 * set _isDecided, so whichever comes first shuts out the other.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Ads;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The last move has been made, and goals are left.</summary>
public sealed class OutOfMovesPopupData(SessionScene sessionScene, BoardProgressLoss progressLoss, bool isTestEnvironment)
    : PopupData("OutOfMovesPopup")
{
    public SessionScene SessionScene { get; } = sessionScene;
    public BoardProgressLoss ProgressLoss { get; } = progressLoss;
    public bool IsTestEnvironment { get; } = isTestEnvironment;
}

/// <summary>Sells another round of moves. Closing it gives the level up.</summary>
public sealed class OutOfMovesPopup(
    LevelExchangeManager levelExchange,
    InventoryManager inventory,
    IConfigurationManager configuration,
    StakesAssessor stakes,
    IEnumerable<IOutOfMovesFeature> features,
    ICoinShortageOffers coinOffers) : Popup<OutOfMovesPopupView, OutOfMovesPopupData>
{
    private const string ActionSource = "OutOfMovesPopup";

    /// <summary>
    /// Null until Initialize has read it, so OfferedMoveCount and the click handlers rely on
    /// Initialize having got that far.
    /// </summary>
    private LevelExtraRoundData _round = null!;
    private List<SIDistributableData> _items = [];
    private int _additionalMoveCount;
    /// <summary>
    /// Set once by Continue or GoBack and not cleared again; a late click or callback then finds it
    /// set and does nothing.
    /// </summary>
    private bool _isDecided;

    public int AdRewardAmount => configuration.Get<AdConfig>(Scope.Ad).OutOfMovesPlacement.RewardAmount;

    /// <summary>The moves of the round, with the bonus for earlier fails.</summary>
    public int OfferedMoveCount => (int)_round.MoveCount + _additionalMoveCount;

    private GameSession Session => Data.SessionScene.Session!;

    public override async Task Initialize(OutOfMovesPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);

        // This counts the attempt as a fail, so it comes before the bonus is read.
        Broker.Publish(new OutOfMovesPopupShown());
        _round = levelExchange.GetExtraRoundData(Session.GetExtraRoundAddAmount());
        _additionalMoveCount = levelExchange.GetEGOAdditionalMoveCount();
        // The same filtered list is drawn by ShowOffers and later given to the session, so the
        // player gets the items that were shown.
        _items = [.. _round.Rewards.Where(item => item.Type.IsSpecialItemSpawnPurchasable())];
        AnalyticsManager.SendAction(EventIdConstants.OutOfMove, "totalOfferedMoveCount", OfferedMoveCount);

        view.SetTitle("popup.outofmoves.title");
        string message = Localizer.Localize(_round.MessageKey);
        // Puts the total where the text names the round's own count: with 5 moves and a bonus of
        // 2, "5" in the text becomes "7".
        view.MessageText.Text = message.Replace($"{(int)_round.MoveCount}", $"{OfferedMoveCount}");
        // The badge gets the count without the bonus, because the animation started in OnAppear
        // adds the bonus to it.
        view.ShowOffers((int)_round.MoveCount, _items);
        view.BuyButton.SetPrice(_round.Price.Value);
        view.CoinDisplay.SetSource(showCoinHud: false, ActionSource);
        view.Warning.SetStakes(stakes.Assess(Data.ProgressLoss), "popup.outofmoves");
        // Built after the round and the bonus are known, since each feature receives this popup
        // and may read OfferedMoveCount. A feature that returns null adds no panel.
        view.Panels.With([.. features.Select(feature => feature.CreatePanel(this)).OfType<Node>()]);
        view.BuyButton.Clicked += OnAddExtraMovesClicked;
        view.CloseButton.Clicked += GoBack;
    }

    /// <summary>Plays on with the whole round, without asking for its price.</summary>
    public void ActivateExtraMoves() => Continue(OfferedMoveCount, _items);

    /// <summary>
    /// Gives the configured ad amount only: neither the fail bonus nor the special items of the
    /// round come with it.
    /// </summary>
    public void ActivateAdsExtraMoves() => Continue(AdRewardAmount, []);

    public override void GoBack()
    {
        // The order matters: once decided, the warning is not asked again. While it answers false,
        // the popup stays open and the player can still buy.
        if (_isDecided || !View.Warning.AskForConfirmation())
        {
            return;
        }

        _isDecided = true;
        AnalyticsManager.SendLevelAction(EventIdConstants.FailLevel, Session);
        Session.ConfirmLevelFail(Session.IsTestEnvironment);
        PopupManager.Open(new FailPopupData(Data.SessionScene, Data.IsTestEnvironment), PopupShowActions.CloseAll, DisposeToken)
            .Forget();
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        // The popup may have been disposed during the await above, so this is checked before the
        // view is touched.
        if (!isImmediate && !IsDisposed && _additionalMoveCount > 0)
        {
            View.PlayAdditionalMoveAnimation(_additionalMoveCount, DisposeToken).Forget();
        }
    }

    private void OnAddExtraMovesClicked()
    {
        if (_isDecided)
        {
            return;
        }

        // Negated, so that the inventory sees a deduction and can check and book the same value.
        var price = new ResourceData(_round.Price, negateValue: true);
        if (inventory.IsValid(price))
        {
            ActivateExtraMoves();
            inventory.ProcessAtomic(price, EventIdConstants.AcceptOutOfMoves);
            AnalyticsManager.SendAction(EventIdConstants.AcceptOutOfMoves);
        }
        else if (coinOffers.CreateOfferPopupData(_round.Price.Value, ActivateExtraMoves) is { } offer)
        {
            // The offer gets ActivateExtraMoves as its callback. Nothing is decided yet, so until
            // that runs this popup can still be bought from or given up.
            PopupManager.Open(offer, PopupShowActions.HideAll, DisposeToken).Forget();
        }
        else
        {
            AnalyticsManager.SendAction(EventIdConstants.GoShopForOutOfMoves);
            View.OpenShortcut(PopupShortcut.Shop, ActionSource, PopupShowActions.HideAll);
        }
    }

    private void Continue(int moveCount, List<SIDistributableData> items)
    {
        // Callers such as offers and panels can call back late, after the level was given up or
        // the popup was disposed; the session must not be continued then.
        if (_isDecided || IsDisposed)
        {
            return;
        }

        _isDecided = true;
        AudioManager.PlayFx(SoundEffects.PlayStingerUIOutOfMovesAccept);
        Session.AddExtraMovesAndContinue(moveCount, items);
        Close();
    }
}
