/*
 * Shows an obstacle with three toys seated behind its front picture and, once it bursts, sends
 * them out to cells of the board. SetToys comes first, because it seats the toy views that the
 * sorting, the head shaking and the flight work on. The burst calls ThrowItems, which sets
 * IsThrown and raises OnItemThrowing; Generate lifts the toys off their seats and Fly moves them.
 * AnimateDestroy waits on the flags that these steps set, so it completes after both the burst
 * animation and the last landing.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The toy maker, with the three toys in its window.</summary>
public sealed class ToyGeneratorMainMonoView : TremblingMainMonoView, IToyGeneratorObstacleView
{
    private const int ClosedDoorsHealth = 5;
    private const float SeatScale = 0.55f;
    private const float SpawnDuration = 0.5f;
    private const float SpawnJumpOffset = 1;

    private readonly Node[] _slots;
    private readonly Sprite _front = ObstacleArt.Picture("toy-maker-front-5").Sorted(LayerConstants.LevelItems, 3);
    private readonly List<DropObstacleMonoView> _toyViews = new(3);
    private bool _isAllPlaced;

    public ToyGeneratorMainMonoView()
        : base("toy-maker", Debris.Glass)
    {
        // The seats are children of the mask, so a toy is clipped to the window for as long as it
        // sits there.
        _slots = [.. new[] { -70, 0, 70 }.Select(x => new Node("Seat").At(ObstacleArt.Point(x, -10)).Scaled(SeatScale))];
        var window = new Mask { Size = ObstacleArt.Point(212, 124) }.With(_slots);
        Figure.Parts.With(window, _front);
    }

    public event Action? OnItemThrowing;

    public bool IsThrown { get; private set; }

    public override void UpdateSortingOrder()
    {
        base.UpdateSortingOrder();
        foreach (var (seat, toy) in _toyViews.Index())
        {
            // Between the back and the front, with the middle toy foremost.
            var order = GroupUpdater.GetBaseSortingOrder() + 1 + (seat % 2);
            // Seats 0, 1 and 2 get the base order plus 1, 2 and 1, which stays below the 3 given
            // to the front.
            toy.GetRendererGroupUpdater().SetBaseSortingOrder(order, order, LayerConstants.EffectLayers);
        }
    }

    public void SetToys(IReadOnlyList<IBoardItem> items)
    {
        // Sorted once before the toys board, so that their parts are not taken for this view's own.
        UpdateSortingOrder();
        foreach (var (seat, item) in items.Index())
        {
            // The position in the list picks the seat, so a fourth item would run past the end of
            // _slots.
            _toyViews.Add(_slots[seat].Add((DropObstacleMonoView)item.View).At(Vector2.Zero));
        }

        // The call above found no toys in the list; this one gives them their orders.
        UpdateSortingOrder();
    }

    public void Generate(IReadOnlyList<GeneratorSpawnData> spawns, Action<GeneratorSpawnData> onCompleted)
    {
        // All of them get off, also one that has found no cell yet: this view is about to go.
        foreach (var toy in _toyViews)
        {
            // Keeping the world placement stops the toy from jumping when it leaves its seat and
            // the mask.
            toy.SetParent(this, keepWorld: true);
            toy.Rotation = 0;
        }

        Fly(spawns, onCompleted).Forget();
    }

    public override async Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        StartDestroyClip();
        VibrationManager.Vibrate(VibrationType.InGame);
        await Wait.Until(() => IsThrown, CancellationToken);
        onUnlock?.Invoke();
        // Waiting for the animation alone could end the view while toys are in flight, and their
        // tweens run on this view's token.
        await Wait.Until(() => IsDestroyAnimationOver && _isAllPlaced, CancellationToken);
        onComplete?.Invoke();
    }

    public void ThrowItems()
    {
        IsThrown = true;
        OnItemThrowing?.Invoke();
    }

    public void ShakeHeads()
    {
        foreach (var (seat, toy) in _toyViews.Index())
        {
            toy.ShakeHead(seat);
        }
    }

    public override void Dispose()
    {
        _toyViews.Clear();
        IsThrown = _isAllPlaced = false;
        base.Dispose();
    }

    protected override void ShowHealth(int health) => _front.Key = ObstacleArt.Key($"toy-maker-front-{health}");

    protected override void OnHitShown()
    {
        base.OnHitShown();
        ShakeHeads();
    }

    protected override void OnBurstShown()
    {
        base.OnBurstShown();
        ThrowItems();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleToyMakerDestroy
        : ShownHealth == ClosedDoorsHealth ? SoundEffects.PlaySfxObstacleToyMakerDoorBreak
        : SoundEffects.PlaySfxObstacleToyMakerHit;

    private async Task Fly(IReadOnlyList<GeneratorSpawnData> spawns, Action<GeneratorSpawnData> onCompleted)
    {
        // A toy without a spawn moves to this view's parent at full size, so it does not go away
        // with this view. This must happen before the list is cleared.
        foreach (var toy in _toyViews.Where(toy => spawns.All(spawn => spawn.Item.View != toy)))
        {
            toy.SetParent(Parent);
            toy.Scale = Vector2.One;
        }

        _toyViews.Clear();
        // The flights run side by side and each reports its own landing. With no spawns this
        // finishes at once, and _isAllPlaced is still set.
        await Task.WhenAll(spawns.Select(async spawn =>
        {
            var toy = spawn.Item.View.Node;
            await new Sequence()
                .Append(toy.ScaleTo(1, SpawnDuration))
                .Join(toy.JumpToWorld(spawn.Container.View.Node.WorldPosition, SpawnJumpOffset, SpawnDuration))
                .WaitAsync(CancellationToken);
            onCompleted(spawn);
        }));
        _isAllPlaced = true;
    }
}
