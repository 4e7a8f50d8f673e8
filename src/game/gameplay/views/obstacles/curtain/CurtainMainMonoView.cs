/*
 * Draws a roller shutter over a block of cells and plays its collecting and its removal.
 * Initialize colours the sign and RefreshSize fits the shutter to the item. Collect answers a
 * counted cube with a bounce, sparks and a new number. AnimateDestroy runs the end as a chain: the
 * sign's clip ends in OnShutterOpen, which lets the waiting task roll up the slats and unhide the
 * cells row by row, and the Opened clip then fades what is left.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The roller shutter, with the signboard that counts the cubes it still needs.</summary>
public sealed class CurtainMainMonoView : MultiCellMainMonoView, ICurtainView
{
    private const float DestroyDelay = 0.1f;
    private const int CollectEmitCount = 4;

    private static readonly TextStyle CounterStyle = new(34, Rgba.White) { OutlineColor = Rgba.Hex(0x1F2050), Outline = 0.12f };

    private readonly Node _itemContainer = new("ItemContainer");
    private readonly Shutter _shutter = new();
    private readonly Node _signboard = new("Signboard");
    private readonly Label _healthText =
        new Label("", CounterStyle) { Wraps = false }.Sized(80, 40).Scaled(1f / Art.UnitsPerCell);
    private readonly ParticleEmitter _collectEffect = Debris.Sparks.Emitter();
    private readonly ParticleEmitter _signboardDebris = Debris.Metal.Emitter();
    private readonly BoardItemShakeComponent _signShake;
    private bool _isShutterOpening;

    public CurtainMainMonoView()
        : base("sign-blue", Debris.Metal, cells: 1)
    {
        // The figure is the signboard; the shutter behind it has clips of its own.
        Figure.Parts.Add(_healthText.At(ObstacleArt.Point(0, -22)));
        Add(
            _itemContainer.Sorted(LayerConstants.LevelItemsCurtain)
                .With(_shutter, _signboard.With(Figure), _collectEffect, _signboardDebris));
        _signShake = Figure.Parts.AddShake(degrees: 7, distance: 0.02f);

        var collect = new Clip().Scale(Figure, (0, 1), (0.06f, 1.15f), (0.22f, 1)).AtEnd(OnCollectExit);
        var signBreaks = new Clip()
            .Scale(Figure, (0, 1), (0.18f, 1.35f, Ease.OutBack), (0.28f, 0, Ease.InQuad))
            .At(0.2f, _signboardDebris.Play)
            .AtEnd(OnShutterOpen);
        // The sign's clip doesn't end the destruction. It only raises _isShutterOpening, and
        // OnAnimateDestroyed comes from the Opened clip, which AnimateDestroy triggers after the
        // roll.
        ItemAnimator
            .State(AnimationConstants.Collect, collect, then: ObstacleFigure.Rest)
            .State(AnimationConstants.Destroy, signBreaks, isFinal: true)
            .State(
                AnimationConstants.Opened, new Clip().Fade(_shutter, (0, 1), (0.25f, 0)).AtEnd(OnAnimateDestroyed), isFinal: true)
            .OnTrigger(AnimationConstants.Opened, AnimationConstants.Opened, from: AnimationConstants.Destroy);
    }

    public bool IsDestroyUnlocked { get; private set; }

    public Node GoalTargetTransform => _itemContainer;

    private string LockId => $"CurtainLock_{Id}";

    public override void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        base.Initialize(session, item, template);
        // Flags left from an earlier run would let AnimateDestroy roll up without waiting for the
        // sign to break.
        IsDestroyUnlocked = _isShutterOpening = false;

        // The six cube goals have the numbers of their colours.
        var color = (Color)template.GetComponent<CurtainControllerObstacle>().GoalType;
        ShowPicture("sign-" + CubeLook.Name(color));
        _signboardDebris.Settings = Debris.Colored("rock", color);
    }

    public void RefreshSize()
    {
        var (width, height) = (Item.GameplayObjectComponent.Width, Item.GameplayObjectComponent.Height);
        // The anchor is the top left cell, so the middle lies to its right and below: 3 by 2 cells
        // give (2, -1) / 2 = (1, -0.5).
        _itemContainer.Position = ViewCenterOffset = new Vector2(width - 1, 1 - height) / 2;
        // The shorter side decides, so a shutter of 1 by 4 keeps the small sign.
        _signboard.Scale = new Vector2(Math.Min(width, height) > 1 ? 1.45f : 1);
        _shutter.Build(width, height);
    }

    public void Collect()
    {
        AnimateNonInteraction();
        TriggerAnimationWithEnabling(AnimationConstants.Collect);
        _collectEffect.Emit(CollectEmitCount);
        TriggerDamageSfX(Item.IsGettingDestroyed);
        SetHealth(Health);
    }

    public override void AnimateNonInteraction()
    {
        _signShake.Play();
        _shutter.Bounce();
    }

    public override async Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        var (token, lockId, topRow) = (CancellationToken, LockId, Coordinate.Y);
        List<ICell> cells = [];
        Item.GetItemCells(cells);
        // The cells are hidden under this view's own key, and the same key has to lift the hide
        // when their row opens.
        cells.ForEach(cell => cell.IncreaseHide(lockId));
        StartDestroyClip();
        GroupUpdater.ChangeSortingLayer(LayerConstants.LevelItemsCurtain, LayerConstants.LevelItemsCurtainDestroying);

        await Wait.Until(() => _isShutterOpening, token);
        await Wait.Seconds(DestroyDelay, token);
        // RollUp counts rows from the bottom, but the anchor is in the top row. With the anchor at
        // Y 7 and a height of 3, bottomRow is 5, and rows 0, 1 and 2 free the cells at Y 5, 6 and
        // 7.
        var bottomRow = topRow - Item.GameplayObjectComponent.Height + 1;
        await _shutter.RollUp(
            row => cells.FindAll(cell => cell.Coordinate.Y == bottomRow + row).ForEach(cell => cell.DecreaseHide(lockId)))
            .WaitAsync(token);

        // Set before the callback, so that code run by onUnlock already sees it.
        IsDestroyUnlocked = true;
        onUnlock?.Invoke();
        TriggerAnimationWithEnabling(AnimationConstants.Opened);
        VibrationManager.Vibrate(VibrationType.InGame);
        await Wait.Until(() => IsDestroyAnimationOver, token);
        onComplete?.Invoke();
    }

    public void OnShutterOpen() => _isShutterOpening = true;

    public void OnCollectExit() => ItemAnimator.ResetTrigger(AnimationConstants.Collect);

    public override void Dispose()
    {
        base.Dispose();
        _shutter.Clear();
    }

    /// <summary>
    /// Replaces the base's version: the number goes to the label, and the animator's Health value
    /// is not touched.
    /// </summary>
    protected override void SetHealth(int health) => _healthText.Text = $"{health}";

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleGarageDoorDestroy : SoundEffects.PlaySfxObstacleGarageDoorFill;
}
