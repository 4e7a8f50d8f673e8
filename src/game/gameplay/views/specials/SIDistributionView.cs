/*
 * Places special items on the board at a steady rhythm, either for leftover moves or for purchased
 * items. Both routes normally go through Distribute, which starts one task per target and finishes
 * when all have; purchases tied to an outside animation instead start together and wait for their
 * own arrival signals. Every route ends in Create, which holds its task open until the item
 * reports that it has formed. Coins are paid separately, through a subscription that reacts to
 * special items starting and lasts until Dispose.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Brings distributed special items in one after another. Leftover moves fly from the counter and pay coins.</summary>
public sealed class SIDistributionView(GameSession session, ILevelExchangeManager? levelExchangeManager) : ISIDistributionView
{
    private const float SIDistributionInitialWait = 0.25f;
    private const float SIDistributionInterval = 0.12f;
    private const float SIDistributionCreationDelay = 0.02f;
    private const float SIDistributionVFXSpeed = 26;
    private const float SIDistributionVFXCollapseDuration = 0.08f;

    private readonly DisposableBag _subscriptions = new();

    private HudController Hud => session.SessionScene.ZezurUIContainer.HudController;

    public Task DistributeRemainingMoves(
        IReadOnlyList<DistributionTarget> targets,
        Func<DistributionTarget, ISpecialItemView> createSpecialItem,
        CancellationToken cancellationToken)
    {
        // Subscribing before the first item is made ensures that no start goes unpaid.
        Broker.Subscribe<SpecialItemStarted>(message => PayCoins(message, cancellationToken)).AddTo(_subscriptions);
        return Distribute(targets, DistributeAndCreateSI, cancellationToken);

        async Task DistributeAndCreateSI(DistributionTarget target)
        {
            // The counter drops as the comet leaves, while the item waits for the comet to land
            // and collapse.
            Broker.Publish(new DecreaseMoveCount());
            await CreateBridgeItem(target.Cell, cancellationToken);
            await Create(target, createSpecialItem, isMuted: true, cancellationToken);
        }
    }

    public Task DistributePurchasedSpecialItems(
        IReadOnlyList<DistributionTarget> targets,
        Func<DistributionTarget, ISpecialItemView> createSpecialItem,
        bool dependOnExternalAnimation,
        CancellationToken cancellationToken)
    {
        return dependOnExternalAnimation
            ? Task.WhenAll(targets.Select(PlayDependantAnimationAndCreateSI))
            : Distribute(targets, CreateAloud, cancellationToken);

        Task CreateAloud(DistributionTarget target) =>
            Create(target, createSpecialItem, isMuted: false, cancellationToken);

        // Whoever handles the request completes the arrival source, and only then is the item
        // created. The cancellation check comes first so that a cancelled run publishes no
        // request.
        async Task PlayDependantAnimationAndCreateSI(DistributionTarget target)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var arrival = new TaskCompletionSource();
            var position = target.Cell.Coordinate.GetCellWorldPosition();
            Broker.Publish(new ConsecutiveItemAnimationRequest(target.Kind, position, arrival, cancellationToken));
            // Only completion is polled, so an arrival that was cancelled or failed also lets the
            // item be created.
            await Wait.Until(() => arrival.Task.IsCompleted, cancellationToken);
            await CreateAloud(target);
        }
    }

    public void Dispose() => _subscriptions.Dispose();

    /// <summary>
    /// Starts overlap, since each task is collected rather than awaited: three targets start at
    /// about 0.25, 0.37 and 0.49 seconds. An empty list just takes the initial wait. A failure
    /// inside a started task surfaces at the final WhenAll.
    /// </summary>
    private static async Task Distribute(
        IReadOnlyList<DistributionTarget> targets, Func<DistributionTarget, Task> start, CancellationToken token)
    {
        await Wait.Seconds(SIDistributionInitialWait, token);
        List<Task> items = [];
        foreach (var target in targets)
        {
            items.Add(start(target));
            await Wait.Seconds(SIDistributionInterval, token);
        }

        await Task.WhenAll(items);
    }

    private static async Task Create(
        DistributionTarget target, Func<DistributionTarget, ISpecialItemView> create, bool isMuted, CancellationToken token)
    {
        await Wait.Seconds(SIDistributionCreationDelay, token);
        var isFormed = false;
        // The callback sets a flag that the next line polls, so the task lasts as long as the
        // item's own creation animation.
        create(target).AnimateCreation(() => isFormed = true, isMuted, preLevel: true);
        await Wait.Until(() => isFormed, token);
    }

    private static Node BuildComet() => new Node("Comet").Sorted(LayerConstants.FlyingCollectables).With(
        new Trail(SpecialArt.Gold, 0.45f, 0.14f),
        new ParticleEmitter(SpecialEffects.Sparkles(0, 2, [SpecialArt.Gold]) with { Rate = 50 }) { PlaysOnEnable = true },
        new Sprite(SpecialArt.Glow, 1.6f, 1.6f) { Tint = SpecialArt.Gold, Blend = Blend.Additive },
        new Sprite(SpecialArt.Star, 0.7f, 0.7f) { Tint = SpecialArt.Cream });

    private async Task CreateBridgeItem(ICell cell, CancellationToken token)
    {
        var target = cell.Coordinate.GetCellWorldPosition();
        var start = Hud.RemainingMovesPosition;
        var comet = Stage.Add(BuildComet());
        try
        {
            comet.WorldPosition = start;
            AudioManager.PlayFx(SoundEffects.PlaySfxUIRemainingMoveThrow);
            // Speed is constant, so far cells take longer: 13 units take 0.5 seconds.
            var seconds = Vector2.Distance(start, target) / SIDistributionVFXSpeed;
            await comet.MoveToWorld(target, seconds).Eased(Ease.InSine).WaitAsync(token);
            AudioManager.PlayFx(SoundEffects.PlaySfxUIRemainingMoveLand);
            await comet.ScaleTo(1.5f, SIDistributionVFXCollapseDuration).WaitAsync(token);
        }
        finally
        {
            // Cancellation throws out of either tween, and the comet must leave the stage then
            // too.
            comet.Destroy();
        }
    }

    private void PayCoins(SpecialItemStarted message, CancellationToken token)
    {
        // Without an exchange manager the amount is zero and no coin flies.
        var coins = levelExchangeManager?.GetSICoinAmount(message.ObjectID, message.LevelNo) ?? 0;
        for (var i = 0; i < coins; i++)
        {
            // Each coin is a flight of its own and adds exactly one on arrival, so the counter
            // climbs with the coins that land.
            var source = new TweenSourceData(message.Item.View.ViewCenter, null, false, PoolKey.CollectedObjectCoin);
            session.GetSystem<IFlyTweenSystem>()?.FlyToGoalUI(source, OnCoinArrived, token);
        }

        void OnCoinArrived()
        {
            // A coin can land after cancellation, and then it must not touch the counter.
            if (!token.IsCancellationRequested)
            {
                Hud.IncreaseCoin(1, playVFX: true);
            }
        }
    }
}
