/*
 * Drives the mascot's moods with one asynchronous loop. Broker messages mostly just raise flags;
 * AnimationLoop waits on those flags, runs the matching sequence, and ends in the win or the fail
 * sequence. Reset cancels the running loop, clears the flags and starts a new one, so it is the
 * way back after an ending. The sequences all play through PlayAnimation, where each call cancels
 * the one before it, and CurrentState records the mood from which the next transition is chosen.
 */
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The moods of the HUD's mascot.</summary>
public enum HudStates
{
    Idle,
    Win,
    Fail,
    LastMoves,
    Combo,
}

/// <summary>The pet beside the goals. It idles, frets over the last moves, and cheers or sulks at the end.</summary>
public sealed class HudPortraitController : Node
{
    private const float MixDuration = 0.2f;
    private const float BlinkAnimationMaxDelay = 5;

    private readonly Mascot _portraitSkeleton;
    private readonly ClipPlayer _blinkTrack;
    private readonly ClipSets _clips;
    /// <summary>
    /// Belongs to the clip now playing and is linked to the token of the loop that asked for it, so
    /// cancelling the loop stops the clip's follow-ups as well.
    /// </summary>
    private CancellationTokenSource? _animationCancellationTokenSource;
    private CancellationTokenSource? _animationLoopCancellationTokenSource;
    private bool _isFailActive;
    private bool _isLastMovesActive;
    /// <summary>
    /// True from the start of LastMovesSequence until its looped clip has begun; it keeps
    /// IdleLoopSequence and a repeated trigger from cutting in.
    /// </summary>
    private bool _isLastMovesSequencePlaying;
    /// <summary>
    /// A request from the broker, taken and cleared by LastMovesSequence, whereas
    /// _isLastMovesActive is the lasting condition.
    /// </summary>
    private bool _isLastMovesTriggerActive;
    private bool _isWinActive;
    private bool _isWinFromLast;

    public HudPortraitController(string who)
    {
        _portraitSkeleton = new Mascot(who).Scaled(0.7f);
        this.With(
            new Box(Rgba.Hex(0xA5DBFF), cornerRadius: 36).Sized(168, 168),
            new Mask { _portraitSkeleton.At(0, 2) }.Sized(160, 164),
            new Sprite("ui/portrait-frame", 190, 190));
        _clips = new ClipSets(_portraitSkeleton);
        _blinkTrack = AddComponent<ClipPlayer>();
    }

    public HudStates CurrentState { get; private set; }

    /// <summary>While set, the pet cheers a combo on. Nothing in the game sets it.</summary>
    public bool IsComboActive { get; set; }

    public void Reset()
    {
        // The old loop is cancelled before the flags change, so that it does not act on the fresh
        // state.
        var token = Renew(ref _animationLoopCancellationTokenSource, DestroyToken);
        IsComboActive = _isFailActive = _isWinActive = _isWinFromLast = false;
        ClearLastMoves();
        CurrentState = HudStates.Idle;
        AnimationLoop(token).Forget();
    }

    /// <summary>Plays a random clip of the set, once or over and over, in place of whatever was playing.</summary>
    public async Task PlayAnimation(Clip[] clips, CancellationToken token, bool isLoop = false, bool isBlinkEnabled = false)
    {
        // From here on the token is this call's own. Renewing it ends the wait of the previous
        // call, and unhooks its playNext if it was a loop, before the new clip starts.
        token = Renew(ref _animationCancellationTokenSource, token);
        if (isBlinkEnabled)
        {
            AddBlinkAnimationLayer(isLoop, token).Forget();
        }

        token.ThrowIfCancellationRequested();
        var player = _portraitSkeleton.Player;
        PlayAny();
        if (isLoop)
        {
            // Chained from the player's own event, so a pet that idles for an hour allocates nothing.
            Action<Clip> playNext = _ => PlayAny();
            player.Finished += playNext;
            token.Register(() => player.Finished -= playNext);
            // A looped call returns as soon as its first clip has started. The chain then lives on
            // in the Finished event until the token is cancelled, so callers that must hold the
            // mood have to wait for something else.
            return;
        }

        await Wait.Seconds(player.Current!.Duration, token);

        // Needs at least one clip in the set. The upper bound is exclusive, so three clips give
        // the indices 0 to 2.
        void PlayAny() => player.Play(clips[Rng.Effects.Range(0, clips.Length)], fade: MixDuration);
    }

    protected override void OnCreate()
    {
        // Extra moves can arrive after the fail sequence, when the loop has already ended, so a
        // flag would not be enough to revive the pet.
        Broker.Subscribe<AddedExtraMoves>(_ => Reset()).AddTo(this);
        Broker.Subscribe<OnLastMoves>(_ => _isLastMovesTriggerActive = true).AddTo(this);
        Broker.Subscribe<LevelWon>(_ => OnLevelWon()).AddTo(this);
        Broker.Subscribe<ComboFinishedEvent>(_ => IsComboActive = false).AddTo(this);
        Broker.Subscribe<GameStateChanged>(OnGameStateChanged).AddTo(this);
    }

    protected override void OnEnable() => Reset();

    /// <summary>
    /// Cancels and disposes the old source, then stores one that is also cancelled by the outer
    /// token. Cancel runs the registered callbacks, which is how a looped clip lets go of the
    /// player.
    /// </summary>
    private static CancellationToken Renew(ref CancellationTokenSource? source, CancellationToken outer)
    {
        source?.Cancel();
        source?.Dispose();
        source = CancellationTokenSource.CreateLinkedTokenSource(outer);
        return source.Token;
    }

    private void ClearLastMoves() => _isLastMovesActive = _isLastMovesSequencePlaying = _isLastMovesTriggerActive = false;

    private void OnLevelWon()
    {
        // Must be read before ClearLastMoves wipes the flag. A combo is left out because
        // ComboSequence has already played the transition out of the last moves, and |= keeps the
        // answer if the message comes twice.
        _isWinFromLast |= _isLastMovesActive && CurrentState != HudStates.Combo;
        ClearLastMoves();
        _isWinActive = true;
    }

    private void OnGameStateChanged(GameStateChanged message)
    {
        if (message.State == GameState.OutOfMoves)
        {
            _isFailActive = true;
            ClearLastMoves();
        }
        else if (message.State == GameState.Started)
        {
            Reset();
        }
    }

    private async Task AnimationLoop(CancellationToken token)
    {
        while (!_isWinActive && !_isFailActive)
        {
            // Not awaited, so that the loop can watch the flags while a clip plays. On the pass
            // after LastMovesSequence has started, this call finds its flags set and does nothing.
            IdleLoopSequence(token).Forget();
            await Wait.Until(() => IsComboActive || _isLastMovesTriggerActive || _isWinActive || _isFailActive, token);
            if (IsComboActive)
            {
                await ComboSequence(token);
            }

            if (_isLastMovesTriggerActive && !_isLastMovesSequencePlaying)
            {
                LastMovesSequence(token).Forget();
            }
        }

        // A win takes precedence when both flags are set.
        await (_isWinActive ? WinSequence(token) : FailSequence(token));
    }

    private async Task IdleLoopSequence(CancellationToken token)
    {
        if (!_isLastMovesActive)
        {
            CurrentState = HudStates.Idle;
            await PlayAnimation(_clips.IdleAnimations, token, isLoop: true);
        }
        else if (!_isLastMovesSequencePlaying)
        {
            // Coming back from a combo, the pet is startled again before it frets; if it is
            // already in the last-moves mood, it goes straight to the loop.
            await PlayIf(CurrentState != HudStates.LastMoves, _clips.LastMovesAnimations, token);
            CurrentState = HudStates.LastMoves;
            await PlayAnimation(_clips.LastMovesLoopAnimations, token, isLoop: true);
        }
    }

    /// <summary>
    /// The four assignments run before the first await, so AnimationLoop sees them as soon as this
    /// call returns to it and does not start the sequence twice.
    /// </summary>
    private async Task LastMovesSequence(CancellationToken token)
    {
        (_isLastMovesTriggerActive, CurrentState, _isLastMovesActive, _isLastMovesSequencePlaying) = (false, HudStates.LastMoves, true, true);
        await PlayAnimation(_clips.LastMovesAnimations, token);
        await PlayAnimation(_clips.LastMovesLoopAnimations, token, isLoop: true);
        _isLastMovesSequencePlaying = false;
    }

    private async Task WinSequence(CancellationToken token)
    {
        CurrentState = HudStates.Win;
        await PlayIf(_isWinFromLast, _clips.LastMovesTransitionAnimations, token);
        await PlayAnimation(_clips.WinAnimations, token);
        await PlayAnimation(_clips.WinLoopAnimations, token, isLoop: true);
    }

    private async Task FailSequence(CancellationToken token)
    {
        // The flags were cleared when the moves ran out, so CurrentState is what still tells where
        // the pet comes from. It must be read before it is set to Fail.
        await PlayAnimation(CurrentState == HudStates.LastMoves ? _clips.LastMovesToFailTransitionAnimations : _clips.IdleToFailAnimations, token);
        CurrentState = HudStates.Fail;
        await PlayAnimation(_clips.FailAnimations, token);
        await PlayAnimation(_clips.FailLoopAnimations, token, isLoop: true);
    }

    private async Task ComboSequence(CancellationToken token)
    {
        CurrentState = HudStates.Combo;
        await PlayIf(_isLastMovesActive, _clips.LastMovesTransitionAnimations, token);
        await PlayAnimation(_clips.ComboAnimations, token);
        await PlayAnimation(_clips.ComboLoopAnimations, token, isLoop: true);
        // The looped clip returned at once, so this wait is what holds the combo until
        // IsComboActive drops.
        await Wait.While(() => IsComboActive, token);
        await PlayAnimation(_clips.ComboTransitionAnimations, token);
    }

    private async Task AddBlinkAnimationLayer(bool isLoop, CancellationToken token)
    {
        do
        {
            var blink = _clips.BlinkAnimations[Rng.Effects.Range(0, _clips.BlinkAnimations.Length)];
            _blinkTrack.Play(blink);
            // The pause is at least as long as the blink, so the next one does not cut it short.
            await Wait.Seconds(Rng.Effects.Range(blink.Duration, BlinkAnimationMaxDelay), token);
        }
        while (isLoop);
    }

    private Task PlayIf(bool condition, Clip[] clips, CancellationToken token) => condition ? PlayAnimation(clips, token) : Task.CompletedTask;

    private sealed class ClipSets(Mascot pet)
    {
        public Clip[] IdleAnimations { get; } = [pet.Idle(0), pet.Idle(7), pet.Idle(-7)];
        public Clip[] IdleToFailAnimations { get; } = [pet.Startle()];
        public Clip[] BlinkAnimations { get; } = [pet.Blink()];
        public Clip[] WinAnimations { get; } = [pet.Cheer()];
        public Clip[] WinLoopAnimations { get; } = [pet.Dance()];
        public Clip[] FailAnimations { get; } = [pet.Sink()];
        public Clip[] FailLoopAnimations { get; } = [pet.Sulk()];
        public Clip[] LastMovesAnimations { get; } = [pet.Startle()];
        public Clip[] LastMovesLoopAnimations { get; } = [pet.Fret()];
        public Clip[] LastMovesTransitionAnimations { get; } = [pet.Relax()];
        public Clip[] LastMovesToFailTransitionAnimations { get; } = [pet.Sink()];
        public Clip[] ComboAnimations { get; } = [pet.Cheer()];
        public Clip[] ComboLoopAnimations { get; } = [pet.Dance()];
        public Clip[] ComboTransitionAnimations { get; } = [pet.Relax()];
    }
}
