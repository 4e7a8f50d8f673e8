using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The base of combo views: merges the two items, then plays and paces the combo's effect.</summary>
public abstract class ComboMonoView : Node, IComboView
{
    private const float RumbleSeconds = 10;
    private const float RumblePulses = 6;
    private const float DimTime = 0.14f;

    private readonly PoolKey _poolKey;
    private readonly BurstEffect _mergeFlash = SpecialEffects.Shine(2.6f);
    private readonly Box _dim = new(SpecialArt.Ink.WithAlpha(0.45f)) { Active = false };
    private readonly FullCompletion _fullCompletion;
    private CancellationTokenSource _cancellation = new();
    private Tween? _mergeTween;
    private bool _isDisposed;

    protected ComboMonoView(PoolKey poolKey)
    {
        (_poolKey, _fullCompletion) = (poolKey, new FullCompletion(this));
        SortingLayer = LayerConstants.LevelEffectsSpecialItem;
        Animator = AddComponent(new Animator().State(AnimationConstants.Reset));
        this.With(_dim.Sorted(LayerConstants.LevelEffectsPreExplosion), _mergeFlash, Body);
    }

    /// <summary>Holds the merged item's picture. It is hidden until the merge has ended.</summary>
    protected Node Body { get; } = new() { Visible = false };

    protected Animator Animator { get; }

    protected Combo Combo { get; private set; } = null!;

    protected BoardCoordinate Coordinate { get; private set; }

    protected bool IsExplodeCompleted { get; private set; }

    /// <summary>Set by the clip at the moment its blast goes off.</summary>
    protected bool IsDamageCalled { get; private set; }

    /// <summary>Cancelled when the view is disposed, which ends every timeline without further callbacks.</summary>
    protected CancellationToken Token => _cancellation.Token;

    public virtual void Initialize(Combo combo)
    {
        (Combo, _isDisposed) = (combo, false);
        _cancellation = new CancellationTokenSource();
    }

    public void SetCoordinate(BoardCoordinate coordinate)
    {
        Coordinate = coordinate;
        WorldPosition = coordinate.GetCellWorldPosition();
        _dim.Size = Camera.View.Size + Vector2.One;
        _dim.WorldPosition = Camera.View.Center;
    }

    public virtual void MergeSpecialItems(ISpecialItemView mainItem, ISpecialItemView secondaryItem, Action? completeCallback)
    {
        foreach (var item in new[] { mainItem, secondaryItem })
        {
            item.AnimateComboMerge();
            item.Node.SetParent(this, keepWorld: true);
        }

        _mergeTween = secondaryItem.Node.MoveToWorld(mainItem.Node.WorldPosition, GameConfiguration.CB_MOVE_SECOND_TO_MAIN)
            .Eased(Ease.InBack)
            .OnComplete(() =>
            {
                Body.Visible = true;
                _mergeFlash.Play();
                completeCallback?.Invoke();
            });
    }

    public void WaitFullyFinished(Action callback)
    {
        // The view is pooled, and its one wait serves each combo that it plays; a second caller at once gets a wait of its own.
        if (!_fullCompletion.TryStart(callback, Token))
        {
            CallWhenFullyCompleted(callback, Token).Forget();
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _mergeTween?.Kill();
        _cancellation.Cancel();
        _fullCompletion.Cancel();
        (Coordinate, IsExplodeCompleted, IsDamageCalled, Body.Visible) = (default, false, false, false);
        OnDispose();
        Animator.Reset();
        PoolManager.SafeReleaseObject(_poolKey, this);
    }

    /// <summary>Clears what one use of the view has left behind.</summary>
    protected virtual void OnDispose()
    {
    }

    protected virtual bool IsFullyCompleted() => IsExplodeCompleted;

    protected void OnExplodeCompleted() => IsExplodeCompleted = true;

    protected void OnDamageItems() => IsDamageCalled = true;

    /// <summary>Makes a wind-up clip darken the board, so that the combo stands out until it goes off.</summary>
    protected Clip DimBoard(Clip clip, float until) =>
        clip.Show(_dim, 0, until).Fade(_dim, (0, 0), (DimTime, 1), (until - (DimTime / 2), 1), (until, 0));

    /// <summary>Starts the explode clip, with a rumble, and waits for the moment its blast goes off.</summary>
    protected Task WindUpBlast(uint sound)
    {
        StartWindUp(sound);
        return Wait.Until(() => IsDamageCalled, Token);
    }

    /// <summary>Starts the explode clip, with a rumble; <see cref="IsDamageCalled"/> tells when its blast goes off.</summary>
    protected void StartWindUp(uint sound)
    {
        Animator.SetTrigger(AnimationConstants.Explode);
        VibrationManager.TriggerVibration(HapticPreset.LightImpact, RumbleSeconds, RumblePulses, ignoreTimeScale: false);
        AudioManager.PlayFx(sound);
    }

    /// <summary>Hits the cells ring by ring, and shakes the board until they will be unlocked.</summary>
    protected Task Quake(IReadOnlyList<ICell> cells, float delayPerCell, float unlockWait, Action<ICell> damageCallback) =>
        StartQuake(cells, delayPerCell, unlockWait, damageCallback).WaitAsync(Token);

    /// <summary>
    /// Starts the hits of <see cref="Quake"/>, and answers the sequence that paces them: <paramref name="again"/>, an earlier
    /// one made new, once it has left the tweens that play.
    /// </summary>
    protected Sequence StartQuake(
        IReadOnlyList<ICell> cells, float delayPerCell, float unlockWait, Action<ICell> damageCallback, Sequence? again = null)
    {
        VibrationManager.StopAllHaptics();
        VibrationManager.Vibrate(VibrationType.InGameSuccess);
        var sequence = BlastTimeline.DamageSequence(cells, Coordinate, delayPerCell, headStart: 1, damageCallback, again);
        Combo.Board.Shake(sequence.Duration + GameConfiguration.DESTROY_SPEED + unlockWait);
        return sequence;
    }

    private async Task CallWhenFullyCompleted(Action callback, CancellationToken token)
    {
        if (!IsFullyCompleted())
        {
            await Wait.Until(IsFullyCompleted, token);
        }

        callback();
    }

    /// <summary>
    /// What <see cref="CallWhenFullyCompleted"/> does, as one wait that the frame's waits poll, made with the view: it calls
    /// back at the same moments, and a cancelled token ends it at the next poll without calling back.
    /// </summary>
    private sealed class FullCompletion(ComboMonoView view) : Wait.IPending
    {
        private Action? _callback;
        private CancellationToken _token;
        private bool _isEnlisted;

        /// <summary>Forgets the caller, as a cancelled token does, so that the view may serve another combo at once.</summary>
        public void Cancel() => _callback = null;

        /// <summary>False while it waits for another caller.</summary>
        public bool TryStart(Action callback, CancellationToken token)
        {
            if (_callback is not null)
            {
                return false;
            }

            bool isOver;
            try
            {
                isOver = view.IsFullyCompleted();
            }
            catch (Exception error)
            {
                Log.Exception(error);
                return true;
            }

            if (isOver)
            {
                Log.Guard(callback);
            }
            else if (!token.IsCancellationRequested)
            {
                (_callback, _token) = (callback, token);
                if (!_isEnlisted)
                {
                    _isEnlisted = true;
                    Wait.Enlist(this);
                }
            }

            return true;
        }

        public bool TryFinish()
        {
            if (_callback is { } callback && !_token.IsCancellationRequested)
            {
                try
                {
                    if (!view.IsFullyCompleted())
                    {
                        return false;
                    }
                }
                catch (Exception error)
                {
                    (_callback, _isEnlisted) = (null, false);
                    Log.Exception(error);
                    return true;
                }

                (_callback, _isEnlisted) = (null, false);
                Log.Guard(callback);
                return true;
            }

            (_callback, _isEnlisted) = (null, false);
            return true;
        }
    }
}
