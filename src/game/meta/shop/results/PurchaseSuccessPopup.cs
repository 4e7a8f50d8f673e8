/*
 * Closes a successful purchase by running the submit action that hands over its rewards. When
 * ShouldHandlePurchaseAnimation is set, Initialize subscribes to the animation request and runs
 * that action at once; otherwise it waits for a button, the back key or disposal. A request
 * accepted here makes this popup responsible for its tokens: other rewards are submitted straight
 * away, coins after they have flown to the counter. The popup must then complete
 * AnimationCompletionsSource, which PurchaseHandOver.ThroughScene awaits while it holds the popup
 * queue.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>How the rewards are handed over, and whether the popup itself shows them arriving.</summary>
public sealed class PurchaseSuccessPopupData(string visualPrefabName, Action? onSubmitAction, bool shouldHandlePurchaseAnimation)
    : PurchaseResultPopupData(
        "PurchaseSuccessPopup", "popup.payment.success.title", "popup.payment.success.description", visualPrefabName)
{
    public Action? OnSubmitAction { get; } = onSubmitAction;

    public bool ShouldHandlePurchaseAnimation { get; } = shouldHandlePurchaseAnimation;
}

/// <summary>
/// The result's layout, with a coin counter for the level, which has none of its own: under the level's top panel, like
/// the counters of the level's other popups.
/// </summary>
public sealed class PurchaseSuccessPopupView : PurchaseResultPopupView
{
    public BalanceCounter CoinRoot { get; } = ShopParts.CoinBalance().Inactive();

    public ResourceTarget CoinResourceTarget => CoinRoot.Target;

    public Node RewardFromPoint => VisualRoot;

    protected override Node Build() =>
        new Node("Container") { base.Build(), CoinRoot.Pinned(Anchor.TopLeft, 32, -HudController.PopupCounterTop) }.Stretched();
}

/// <summary>
/// Thanks the player and hands the rewards over: as it opens when it flies them itself, and otherwise as it goes.
/// </summary>
public sealed class PurchaseSuccessPopup(FlyTweenManager flyTweens, InventoryManager inventory)
    : PurchaseResultPopup<PurchaseSuccessPopupView, PurchaseSuccessPopupData>
{
    private const string InputLock = "PurchaseSuccessPopup.DoSceneSpecificPurchaseAnimationRequest";
    private const string CoinsInFlight = "PurchaseSuccessPopup.CoinsToFly";

    /// <summary>
    /// Holds back the coin flights, because a request can arrive during Initialize, before the
    /// popup has appeared.
    /// </summary>
    private readonly Signal _appeared = new();
    private bool _isSubmitted;

    public override async Task Initialize(PurchaseSuccessPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        if (Data.ShouldHandlePurchaseAnimation)
        {
            // Must come before Submit: the action may publish the request straight away, and
            // ThroughScene submits the tokens itself if nobody accepts within 0.2 seconds.
            Broker.Subscribe<SceneSpecificPurchaseAnimationRequest>(OnSceneSpecificPurchaseAnimationRequest).AddTo(DisposeToken);
            view.CoinRoot.Active = true;
            Submit();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        // Covers a popup that goes without a click; after an earlier submit the flag makes this do
        // nothing.
        Submit();
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        _appeared.Set();
    }

    /// <summary>
    /// The confirm button and the back key end up here too, through the base class.
    /// </summary>
    protected override void OnCloseClicked()
    {
        Submit();
        Close();
    }

    private void Submit()
    {
        if (!_isSubmitted)
        {
            // Set before the action runs, since an action that closes this popup can come back
            // here through Dispose.
            _isSubmitted = true;
            Data.OnSubmitAction?.Invoke();
        }
    }

    private void OnSceneSpecificPurchaseAnimationRequest(SceneSpecificPurchaseAnimationRequest request)
    {
        // False means that another subscriber or the time-out in ThroughScene has answered first.
        // The tokens are then submitted elsewhere, and taking them here would grant them twice.
        if (request.AnimationRequestAccepted.TrySetResult(true))
        {
            DoSceneSpecificPurchaseAnimationRequest(request).Forget();
        }
    }

    private async Task DoSceneSpecificPurchaseAnimationRequest(SceneSpecificPurchaseAnimationRequest request)
    {
        using var buttons = KBRButton.IsInputLocked.Hold(InputLock);
        // Holds the coin tokens not yet submitted. A token is only peeked at while it flies and
        // leaves the queue when it is submitted, so if the second of two flights is cancelled, the
        // finally block submits just that one.
        var coins = new Queue<InventoryTransactionToken>(request.Tokens.Where(IsCoin));
        try
        {
            request.Tokens.Where(gain => !IsCoin(gain)).ToList().ForEach(gain => inventory.Submit(gain));
            await _appeared.WaitAsync(DisposeToken);
            while (coins.TryPeek(out var gain))
            {
                await FlyCoins(gain.Data.ResourceData);
                inventory.Submit(coins.Dequeue());
            }
        }
        finally
        {
            coins.ToList().ForEach(gain => inventory.Submit(gain));
            // Also reached when the wait or a flight is cancelled; without it ThroughScene would
            // go on waiting with the queue held.
            request.AnimationCompletionsSource.TrySetResult(true);
        }

        static bool IsCoin(InventoryTransactionToken gain) => gain.Data.ResourceData.Type == ResourceType.Coin;
    }

    private async Task FlyCoins(ResourceData coins)
    {
        var (count, arrivals) = (CoinRewardAmountConfiguration.Purchase.EvaluateValue(coins.Value), 0);
        List<Task> flights = [];
        while (flights.Count < count)
        {
            // Spaces out the launches without waiting for landings, so flights overlap. A count of
            // 0 launches none, and the caller submits at once.
            await Wait.Seconds(Rng.Effects.Range(0.05f, 0.12f), DisposeToken);
            var flight = new CoinFlyTweenData(
                View.RewardFromPoint.WorldPosition,
                View.CoinResourceTarget.Target.WorldCenter,
                coins,
                View,
                randomizeAnimation: true,
                OnArrival,
                pickALayerAboveUILayer: true);
            flights.Add(flyTweens.FlyTween(flight, DisposeToken));
        }

        await Task.WhenAll(flights);

        // The last coin is left to the real submit, which also brings the remainder of the division.
        void OnArrival()
        {
            if (IsDisposed)
            {
                return;
            }

            View.CoinResourceTarget.PlayHitAnimation();
            if (++arrivals < count)
            {
                // Publishes the running total, not the share of one coin: 100 coins in 8 flights
                // give 12, 24 and so on up to 84, and the submit then brings the full 100.
                Broker.Publish(new FakeInventoryChanged(CoinsInFlight, coins.Type, coins.Value / count * arrivals));
            }
        }
    }
}
