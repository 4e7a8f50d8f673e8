using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>
/// The pooled view of one board item: it sorts the item for its cell, paces its destruction and plays its sounds. A
/// subclass builds its pictures under <see cref="Body"/> and gives <see cref="ItemAnimator"/> its states.
/// </summary>
/// <remarks>Every destroy clip must end in <see cref="OnAnimateDestroyed"/>, or the item is never released.</remarks>
public abstract class BoardItemMonoView : Node, IBoardItemView
{
    // The views that serve an item now, each at its place, so that the end of a level can call them all back without
    // each use of a view subscribing to it.
    private static readonly List<BoardItemMonoView> InUse = [];

    private static readonly CancellationToken Ended = new(canceled: true);

    private int _inUseAt = -1;
    private CancellationTokenSource? _cancellation;
    private CancellationToken _token;
    private bool _isTokenHandedOut;
    private Animator? _itemAnimator;
    private PoolKey _poolKey;
    private int _sortingGroupIndex;
    private DestructionPace? _pace;

    static BoardItemMonoView() => Runtime.Stopped += InUse.Clear;

    protected BoardItemMonoView()
    {
        SortingLayer = LayerConstants.LevelItems;
        GroupUpdater = AddComponent<RendererGroupUpdater>();
        NonInteractionAnimation = AddComponent<ClipPlayer>();
        Body = Add(new Node("Body"));

        // Made with the view, which the pools make as the level loads, rather than in the frame of its first destruction.
        _pace = new DestructionPace(() => IsDestroyAnimationOver);
    }

    public virtual Vector2 ViewCenter => WorldPosition + ViewCenterOffset;

    /// <summary>From the view's position to the middle of what it shows.</summary>
    public virtual Vector2 ViewCenterOffset { get; protected set; }

    public int Id { get; private set; }

    public BoardCoordinate Coordinate => Item.Coordinate;

    public MoveType MoveType => Item.MoveType;

    public bool IsMovementPaused => Item.IsMovementPaused;

    public bool IsDisposed { get; private set; } = true;

    /// <summary>The pool to return to, when it is not the one that the item's template names.</summary>
    public PoolKey OverridePoolKey { get; init; }

    /// <summary>What clips should move. The view's own transform belongs to the board.</summary>
    protected Node Body { get; }

    protected Animator ItemAnimator => _itemAnimator ??= AddComponent<Animator>();

    protected RendererGroupUpdater GroupUpdater { get; }

    protected ClipPlayer NonInteractionAnimation { get; }

    /// <summary>The wobble that answers a tap which does nothing.</summary>
    protected Clip? NonInteractionClip { get; set; }

    protected int AdditionalSortingOrder { get; private set; }

    /// <summary>Whether the destroy animation has reported its end.</summary>
    protected bool IsDestroyAnimationOver { get; private set; }

    protected IBoardItem Item { get; private set; } = null!;

    protected GameSession Session { get; private set; } = null!;

    /// <summary>Ends with this use of the view. Every wait takes it.</summary>
    protected CancellationToken CancellationToken
    {
        get
        {
            _isTokenHandedOut = true;
            return IsDisposed ? Ended : _token;
        }
    }

    private int GroupOffset => Math.Min(_sortingGroupIndex, BoardSortingOrders.MaximumGroupCount) * BoardSortingOrders.SortingGroupOffset;

    public virtual void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        (Item, Id, Session) = (item, item.Id, session);
        _poolKey = OverridePoolKey == PoolKey.None ? template.PoolKey : OverridePoolKey;
        if (_inUseAt < 0)
        {
            _inUseAt = InUse.Count;
            InUse.Add(this);
        }

        if (_cancellation is null or { IsCancellationRequested: true })
        {
            _cancellation = new CancellationTokenSource();
        }

        (_token, _isTokenHandedOut) = (_cancellation.Token, false);
        IsDisposed = false;
    }

    public abstract void RefreshView();

    public virtual void AnimateFall() => TriggerAnimationWithEnabling(AnimationConstants.Fall);

    public virtual void AnimateLand() => TriggerAnimationWithEnabling(AnimationConstants.Land);

    public virtual void AnimateNonInteraction()
    {
        TriggerAnimationWithEnabling(AnimationConstants.NonInteraction);
        if (NonInteractionClip is not null)
        {
            NonInteractionAnimation.Play(NonInteractionClip);
        }
    }

    public virtual void StopNonInteraction() => NonInteractionAnimation.Stop();

    public virtual void SetNonInteractionAnimationClip(Clip clip) => NonInteractionClip = NonInteractionClip is null ? null : clip;

    public virtual Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        ItemAnimator.SetBool(AnimationConstants.Destroying, true);
        TriggerAnimationWithEnabling(AnimationConstants.Destroy);
        return PaceDestruction(onUnlock, onComplete);
    }

    public void OnAnimateDestroyed() => IsDestroyAnimationOver = true;

    public virtual void ResetAnimator() => StopNonInteraction();

    public virtual void ShowGameObject()
    {
        Active = true;
        RefreshView();
    }

    public virtual void HideGameObject()
    {
        ResetAnimator();
        Active = false;
    }

    public virtual void RefreshMovementType()
    {
        DrawLayer? layer = MoveType switch
        {
            MoveType.Fall or MoveType.DiagonalFall or MoveType.SpawnFall or MoveType.SpecialItemSwipe => LayerConstants.LevelItemsFalling,
            MoveType.PBMovement => LayerConstants.LevelItemsPlusBreaker,
            MoveType.SpawnGenerator => LayerConstants.LevelItemsGeneratedItem,
            MoveType.Shuffle => LayerConstants.LevelItemsShuffle,
            MoveType.SIForming or MoveType.SICreation => LayerConstants.LevelItemsSIForming,
            _ => null,
        };
        if (layer is { } moving)
        {
            GroupUpdater.ChangeSortingLayer(LayerConstants.LevelItems, moving);
        }
        else
        {
            GroupUpdater.ResetSortingLayers();
        }

        if (MoveType == MoveType.SpawnFall)
        {
            GroupUpdater.SetSpriteMaskInteraction(Session.SessionScene.SpawnMask);
        }
        else
        {
            GroupUpdater.ResetSpriteMaskInteraction();
        }
    }

    public virtual void UpdateSortingOrder() =>
        GroupUpdater.SetBaseSortingOrder(CalculateSortingOrder(), CalculateEffectSortingOrder(), LayerConstants.EffectLayers);

    public void SetSortingGroup(int groupIndex)
    {
        _sortingGroupIndex = groupIndex;
        UpdateSortingOrder();
    }

    public void IncreaseAdditionalSortingOrder(int amount) => SetAdditionalSortingOrder(AdditionalSortingOrder + amount);

    public void DecreaseAdditionalSortingOrder(int amount) => SetAdditionalSortingOrder(AdditionalSortingOrder - amount);

    public void SetAdditionalSortingOrder(int value)
    {
        AdditionalSortingOrder = value;
        UpdateSortingOrder();
    }

    public RendererGroupUpdater GetRendererGroupUpdater() => GroupUpdater;

    public void TriggerDamageSfX(bool isGettingDestroyed) => AudioManager.PlayFx(GetDamageSfxByObjectType(isGettingDestroyed));

    public virtual IGoalTweenSourceData? CollectGoal() => null;

    public virtual void OnDamaged(Damage damage)
    {
        TriggerDamageSfX(Item.GameplayObjectComponent.IsGettingDestroyed);
        SetHealth(Item.GameplayObjectComponent.CurrentHealth);
    }

    public virtual void OnDamageIgnored(Damage damage)
    {
    }

    /// <summary>Returns the view to its pool, clean for the next item.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        LeaveUse();
        (IsDestroyAnimationOver, _sortingGroupIndex, AdditionalSortingOrder) = (false, 0, 0);
        EndWaits();
        ResetAnimator();
        GroupUpdater.ResetAll();
        (Scale, Rotation) = (Vector2.One, 0);
        PoolManager.SafeReleaseObject(_poolKey, this);

        // An idle view must not keep its level alive.
        (Item, Session) = (null!, null!);
    }

    /// <summary>Calls back every view that still serves an item, as the end of a level does.</summary>
    public static void DisposeAllInUse()
    {
        while (InUse is [.., var last])
        {
            last.LeaveUse();
            Log.Guard(last.Dispose);
        }
    }

    protected virtual void SetHealth(int health)
    {
    }

    protected virtual int CalculateSortingOrder() =>
        AdditionalSortingOrder + BoardSortingOrders.GetCellSortingOrder(Coordinate.X, Coordinate.Y, _sortingGroupIndex);

    protected virtual int CalculateEffectSortingOrder() => AdditionalSortingOrder + GroupOffset;

    /// <summary>The sound of a hit; 0 is silence.</summary>
    protected virtual uint GetDamageSfxByObjectType(bool isGettingDestroyed) => 0;

    /// <summary>
    /// Frees the cell after the usual short wait, and completes the destruction once the destroy clip has ended too. The
    /// waits go on by themselves on the view's pace, so the task that this answers is complete at once.
    /// </summary>
    protected Task PaceDestruction(Action? onUnlock, Action? onComplete)
    {
        VibrationManager.Vibrate(VibrationType.InGame);
        if (_pace is not { IsBusy: false })
        {
            _pace = new DestructionPace(() => IsDestroyAnimationOver);
        }

        _pace.Start(GameConfiguration.DESTROY_SPEED, _token, onUnlock, onComplete);
        return Task.CompletedTask;
    }

    protected void TriggerAnimationWithEnabling(string trigger) => EnabledAnimator().SetTrigger(trigger);

    protected void ResetTriggerAnimationWithEnabling(string trigger) => EnabledAnimator().ResetTrigger(trigger);

    protected void PlayAnimationWithEnabling(string state, float normalizedTime = 0) => EnabledAnimator().Play(state, normalizedTime);

    protected void SetIntAnimationWithEnabling(string parameter, int value) => EnabledAnimator().SetInt(parameter, value);

    protected void IncreaseIntAnimationWithEnabling(string parameter) =>
        SetIntAnimationWithEnabling(parameter, ItemAnimator.GetInt(parameter) + 1);

    protected void SetFloatAnimationWithEnabling(string parameter, float value) => EnabledAnimator().SetFloat(parameter, value);

    protected void SetBoolAnimationWithEnabling(string parameter, bool value) => EnabledAnimator().SetBool(parameter, value);

    /// <summary>
    /// Ends every wait of this use. The pace of the destruction is stopped by itself; a token that nothing else has taken
    /// is still uncancelled then, so it serves the next use, and otherwise it is cancelled and the next use gets another.
    /// </summary>
    private void EndWaits()
    {
        _pace?.Stop();
        if (_cancellation is null || (!_isTokenHandedOut && _cancellation.TryReset()))
        {
            return;
        }

        _cancellation.Cancel();
        _cancellation.Dispose();
        _token = Ended;
    }

    private void LeaveUse()
    {
        if (_inUseAt < 0)
        {
            return;
        }

        var last = InUse[^1];
        InUse[_inUseAt] = last;
        last._inUseAt = _inUseAt;
        InUse.RemoveAt(InUse.Count - 1);
        _inUseAt = -1;
    }

    private Animator EnabledAnimator()
    {
        StopNonInteraction();
        ItemAnimator.Enabled = true;
        return ItemAnimator;
    }
}
