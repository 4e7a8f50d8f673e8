/*
 * Runs the dimming overlay of the current UI container, the holes in it and the canvas that holds
 * lifted widgets. Container messages decide which mask is in use; without a container most calls
 * do nothing, but callbacks still run. Reinitialize must name a session before holes are cut for
 * the board, and LoadCubeTutorialMasks must have finished before cells can get joined tiles.
 * Opening and closing share one alpha tween, and the end of a close puts the lifted widgets back
 * and clears the holes.
 */
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Tutorials;

/// <summary>Dims the screen, cuts holes over cells and widgets, and lifts widgets above the dark.</summary>
public sealed class MaskingManager : Manager, IScreenMask
{
    /// <summary>The width of a cell, in canvas units, at which the parts of a tutorial have their own size.</summary>
    public const float ReferenceUnitSize11 = 87.11f;

    private const float OverlayAlpha = 240 / 255f;
    private const float FadeSeconds = 0.1f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<MaskingManager>();

    /// <summary>
    /// Holds where each lifted widget stood before it was lifted, which is all that is needed to
    /// put it back.
    /// </summary>
    private readonly Dictionary<Node, Placement> _lifted = [];
    private Tween? _alphaTween;
    private UIContainer? _uiContainer;
    private OverMaskCanvas? _overMaskCanvas;
    private GameSession? _session;
    private MaskAssetConfigs? _maskAssetConfigs;
    private IReadOnlyList<Art> _cubeTutorialMasks = [];
    private bool _cubeTutorialMasksLoadStarted;

    public override bool IsCore => true;

    public bool IsMaskEnabled => Mask is { Active: true };

    public bool CubeTutorialMasksLoaded { get; private set; }

    /// <summary>
    /// Taken from the pool on first use in a container. Throws while there is no container.
    /// </summary>
    public OverMaskCanvas OverMaskCanvas => _overMaskCanvas ??= CreateOverMaskCanvas();

    /// <summary>Between two scenes there is none, and nothing is shown.</summary>
    private SoftMask? Mask => _uiContainer?.Mask;

    private IGameBoard Board => _session?.Board ?? throw new InvalidOperationException("There is no board to mask.");

    public void Reinitialize(GameSession session) => _session = session;

    /// <summary>
    /// A second caller returns at once even while the first load is still waiting, so callers
    /// should go by CubeTutorialMasksLoaded and not by the end of this task.
    /// </summary>
    public async Task LoadCubeTutorialMasks(CancellationToken cancellation)
    {
        if (_cubeTutorialMasksLoadStarted)
        {
            return;
        }

        _cubeTutorialMasksLoadStarted = true;
        try
        {
            if (_maskAssetConfigs is null)
            {
                // Initialize fills in the configs, and this may be called before it has done so.
                await Wait.Until(() => _maskAssetConfigs is not null, cancellation);
            }

            _cubeTutorialMasks = [.. _maskAssetConfigs!.CubeTutorialMaskReferences.Select(Art.Get)];
            CubeTutorialMasksLoaded = true;
        }
        finally
        {
            // A load that was cancelled must not keep the next level's tutorial waiting for ever.
            _cubeTutorialMasksLoadStarted = CubeTutorialMasksLoaded;
        }
    }

    public void OpenAllMasks(Action? onFinished = null, bool fadeIn = true)
    {
        // Read before the old tween is ended. A mask that is still fading out counts as shown, so
        // it goes straight back to full alpha instead of fading in from zero.
        var wasShown = IsMaskEnabled;
        _alphaTween?.Kill(complete: true);
        if (Mask is { } mask)
        {
            (mask.Active, mask.ReceivesInput, mask.Alpha) = (true, true, OverlayAlpha);
            if (fadeIn && !wasShown)
            {
                _alphaTween = mask.Faded(0).FadeTo(OverlayAlpha, FadeSeconds).OnComplete(() => onFinished?.Invoke());
                // The tween calls back when it completes, so the call below must be skipped.
                return;
            }
        }

        onFinished?.Invoke();
    }

    public void CloseAllMasks(Action? onFinished = null)
    {
        // Uses the field, since the property would create a canvas just to close it.
        _overMaskCanvas?.DisableTapCatcher();
        _alphaTween?.Kill(complete: true);
        if (Mask is not { } mask)
        {
            onFinished?.Invoke();
            return;
        }

        // Lets input through as soon as the fade starts. It also marks the mask as closing:
        // OpenAllMasks sets it again, and the end of the fade reads it to decide whether the mask
        // stays active.
        mask.ReceivesInput = false;
        _alphaTween = mask.FadeTo(0, FadeSeconds).OnComplete(() =>
        {
            // Waits for the fade, so that widgets stay above the dark until it is gone. It runs
            // before the callback, which may lift widgets or cut holes for the next step.
            MoveAllObjectsBackFromDarkinator();
            onFinished?.Invoke();

            // The callback may have opened the overlay again.
            mask.Active = mask.ReceivesInput;
        });
    }

    public void AddSpriteMaskToCells(IReadOnlyList<ICell> cells, bool useUnderlayerItem)
    {
        foreach (var cell in cells)
        {
            var item = useUnderlayerItem ? cell.UnderLayeredItem : cell.PriorItem;
            // An item that doesn't fill its grid brings its own sprite. An empty cell or a filling
            // item gets a tile chosen by its neighbours, or null while the tiles aren't loaded,
            // and then the cell gets no hole.
            var sprite = item is { MaskFillsWholeGrid: false } ? item.MaskSprite : GetWholeGridMaskSprite(cells, cell);

            // A tile belongs to its cell, also where the anchor of a larger obstacle is drawn about the middle of all its cells.
            var center = item is not { MaskFillsWholeGrid: false }
                ? cell.Coordinate.GetCellWorldPosition()
                : item.View.Coordinate.GetCellWorldPosition() + item.View.ViewCenterOffset;
            if (sprite is not null)
            {
                center.X = item is { IsFixedPositionXForMask: true } ? item.PositionXForMask : center.X;
                AddBoardHole(sprite, center);
            }
        }
    }

    /// <summary>Uncovers the whole board, with its frame.</summary>
    public void AddSpriteMaskToBoard()
    {
        // Visits grid corners, not cells, so both ends are included: a board of 9 by 9 cells has
        // 10 by 10 corners. Id 0 is skipped.
        for (var x = Board.Width; x >= 0; x--)
        {
            for (var y = Board.Height; y >= 0; y--)
            {
                if (BoardBackgroundSystem.CalculateBorderId(Board, x, y) is not 0 and var id)
                {
                    AddBoardHole(_maskAssetConfigs!.BorderSprites[id], new Vector2(x, y));
                }
            }
        }
    }

    /// <summary>Cuts the shape of a picture, at its own size in canvas units, where a widget stands.</summary>
    public void PunchHole(Node rectangle, string sprite) =>
        Mask?.AddHole(sprite, () => Rect.Around(rectangle.WorldPosition, Art.Get(sprite).Size * Camera.CanvasUnit));

    /// <summary>Removes every hole, of whatever kind.</summary>
    public void RemoveSpriteMaskFromCells() => Mask?.ClearHoles();

    /// <summary>Lifts a widget above the overlay, where it can still be pressed. One that is lifted already stays so.</summary>
    public void MoveObjectToDarkinator(Node rectangle)
    {
        // Recorded before the parent changes, because the position and size are relative to it.
        var placement = new Placement(rectangle.Parent, rectangle.Position, rectangle.SizeDelta, rectangle.SortingOrder);
        // TryAdd keeps the first placement. Overwriting it on a second lift would record the
        // canvas as the widget's home.
        if (Mask is not null && _lifted.TryAdd(rectangle, placement))
        {
            // A stretched widget takes its size from its parent, so the size is read first and set
            // again under the canvas.
            var size = rectangle.Size;
            rectangle.SetParent(OverMaskCanvas, keepWorld: true);
            (rectangle.Size, rectangle.SortingOrder) = (size, null);
        }
    }

    /// <summary>Puts a lifted widget back, in front of its siblings.</summary>
    public void MoveObjectFromDarkinator(Node rectangle)
    {
        // The entry is removed even when the widget has been destroyed, so no dead widget stays in
        // the dictionary.
        if (!_lifted.Remove(rectangle, out var old) || rectangle.IsDestroyed)
        {
            return;
        }

        if (old.Parent is { IsDestroyed: true })
        {
            // The widget outlived its parent only because it was lifted, so it goes the same way.
            rectangle.Destroy();
            return;
        }

        rectangle.SetParent(old.Parent, keepWorld: true);
        (rectangle.Position, rectangle.SizeDelta, rectangle.SortingOrder) = (old.Position, old.SizeDelta, old.SortingOrder);
    }

    /// <summary>Also removes every hole.</summary>
    public void MoveAllObjectsBackFromDarkinator()
    {
        // Works on a copy of the keys, since each call removes an entry from the dictionary.
        _lifted.Keys.ToList().ForEach(MoveObjectFromDarkinator);
        RemoveSpriteMaskFromCells();
    }

    /// <summary>Until the overlay closes, a tap anywhere but on a lifted widget calls back.</summary>
    public void EnableOutSideTap(Action onTap) => OverMaskCanvas.EnableTapCatcher(onTap);

    public override void Dispose()
    {
        base.Dispose();
        _alphaTween?.Kill();
        if (PoolManager.IsManagerActive() && PoolManager.Instance.ContainsPool(PoolKey.OverMaskCanvas))
        {
            PoolManager.SafeDisposePool(PoolKey.OverMaskCanvas);
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        // Not awaited: the manager becomes ready once the configs are loaded, whether or not the
        // pool is filled.
        LevelWarmUpManager.InitializePool(PoolKey.OverMaskCanvas, nameof(Tutorials.OverMaskCanvas), cancellation).Forget();
        Subscribe<UIContainerDestroyed>(message => OnUIContainerDestroyed(message.UiContainer));
        SubscribeBuffered<UIContainerCreated>(message => OnUIContainerCreated(message.UiContainer));
        _maskAssetConfigs = await AddressableWrapper.LoadAssetAsync<MaskAssetConfigs>(nameof(MaskAssetConfigs), cancellation);
        SetReady();
    }

    private void OnUIContainerCreated(UIContainer container)
    {
        // The clean-up has to precede the assignment at the end, because Mask still leads to the
        // old container until then. Widgets leave the canvas before it returns to its pool.
        _alphaTween?.Kill();
        MoveAllObjectsBackFromDarkinator();
        Mask?.Active = false;
        if (_overMaskCanvas.IsAlive())
        {
            PoolManager.SafeReleaseObject(PoolKey.OverMaskCanvas, _overMaskCanvas);
        }

        (_uiContainer, _overMaskCanvas) = (container, null);
    }

    private void OnUIContainerDestroyed(UIContainer container)
    {
        // A message about a container that has already been replaced must not clear the state of
        // the new one.
        if (container == _uiContainer)
        {
            (_uiContainer, _overMaskCanvas) = (null, null);
            _lifted.Clear();
            _alphaTween?.Kill();
        }
    }

    private OverMaskCanvas CreateOverMaskCanvas()
    {
        var container = _uiContainer ?? throw new InvalidOperationException("No scene has announced a UI container.");
        var canvas = container.Add(PoolManager.Instance.GetGameObject<OverMaskCanvas>(PoolKey.OverMaskCanvas));
        // A pooled canvas may carry the scale, order and tap catcher of its last use, so they are
        // set anew.
        canvas.Stretched().Scaled(1).SortingOrder = container.Mask.SortingOrder + UiOrder.LiftAboveMask;
        canvas.DisableTapCatcher();
        return canvas;
    }

    private string? GetWholeGridMaskSprite(IReadOnlyList<ICell> cells, ICell cell)
    {
        if (!CubeTutorialMasksLoaded)
        {
            Logger.Error("CubeTutorialMasks are not loaded yet");
            return null;
        }

        // A single cell with no joining neighbours gets tile 23 if its top shows, and 15
        // otherwise.
        return _cubeTutorialMasks[CellTiles.IndexOf(Board, cells, cell.Coordinate)].Key;
    }

    /// <summary>
    /// Measured in cells, unlike PunchHole: a picture Art.UnitsPerCell wide covers one cell.
    /// </summary>
    private void AddBoardHole(string sprite, Vector2 center) =>
        Mask?.AddHole(sprite, () => Rect.Around(center, Art.Get(sprite).Size / Art.UnitsPerCell));

    private readonly record struct Placement(Node? Parent, Vector2 Position, Vector2 SizeDelta, int? SortingOrder);
}
