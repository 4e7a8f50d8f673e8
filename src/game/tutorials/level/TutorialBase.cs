/*
 * Carries one tutorial step from waiting, through its time on screen, to its disposal. Activate
 * holds the input, waits for the board to rest, lets the subclass fill the cell lists, arms the
 * ender with them, and then masks the board and raises Activated. The ender, a failure or the
 * system ends the step through Finish and Dispose, either of which may come during any wait, so
 * the state is checked again after each one. Inject and Initialize must both have run before
 * Activate. Input is locked by hold objects, which timers release and a forced disposal releases
 * early.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>The life that all steps share. A definition is never run itself: each play runs a <see cref="Copy"/>.</summary>
public abstract class TutorialBase : ITutorialBase
{
    public const string HandIsSwipingRight = "IsSwipingRight";
    public const string HandIsSwipingLeft = "IsSwipingLeft";
    public const string HandIsSwipingUp = "IsSwipingUp";
    public const string HandIsSwipingDown = "IsSwipingDown";
    public const string HandIsTapping = "IsTapping";

    private const string GoalPanelHole = "masks/goal-panel";

    private CancellationTokenSource? _cancellationTokenSource;
    /// <summary>
    /// Every hold the step takes is also kept here, so that a forced disposal can release those
    /// whose timers are still running.
    /// </summary>
    private DisposableBag _inputHolds = new();
    /// <summary>
    /// Covers the time from activation until the player may act. It is released by a timer once the
    /// step is on screen, or by Finish if the step never got that far.
    /// </summary>
    private IDisposable? _activationHold;
    /// <summary>
    /// True while this step has masks open that it must still clear away; it also keeps them from
    /// being opened twice.
    /// </summary>
    private bool _isMasking;

    public event Action<ITutorialBase>? BeforeActivated;

    public event Action<ITutorialBase>? Activated;

    public event Action<ITutorialBase>? Finished;

    public event Action<ITutorialBase>? Disposed;

    public float ActivationDelay { get; set; }
    public float InputDelayAfterActivation { get; set; }
    public float InputDelayAfterFinish { get; set; }
    public bool HighlightGoals { get; set; }

    public abstract TutorialWhenToFinish WhenToFinish { get; }
    public abstract bool UnmaskAllBoard { get; }
    public abstract bool TutorialIsForUnderlayerItem { get; }

    /// <summary>
    /// Steps of the same class share this id. Each hold is therefore released through its own
    /// object, not through the id.
    /// </summary>
    public string LockBinID => GetType().Name;
    /// <summary>
    /// A step normally moves from NotStarted through WaitingForActivation, WaitingForDelay and
    /// Activated to Finished and Disposed, but Finish and Dispose can cut in at any point.
    /// </summary>
    public TutorialStates State { get; protected set; }
    public List<TutorialPartPositionPair> TutorialPartPositionPairs { get; protected set; } = [];
    public bool ShowContinueButton => TutorialPartPositionPairs.Exists(part => part.ShowCompleteButton);

    protected GameSession Session { get; set; } = null!;
    protected MaskingManager MaskingManager { get; private set; } = null!;
    protected UnlockManager? UnlockManager { get; private set; }
    protected CancellationToken CancellationToken { get; private set; }
    protected List<ICell> InputCells { get; set; } = [];
    protected List<DragCellDirectionPair> SwipeCells { get; set; } = [];
    protected List<ICell> UnmaskCells { get; set; } = [];
    protected ITutorialEnderComponent? TutorialEnderComponent { get; set; }
    protected virtual bool RequiresAdditionalWaitAfterBoardStabilization => false;

    // A special item that is still forming, or a jet in the air, leaves the fall at rest and yet changes the board.
    private bool IsBoardSettled => Session.State == GameState.Playing && !Session.AreThereAnyActions();

    /// <summary>
    /// A step for one play, with the authored values of this one. The lists are replaced in play, never changed.
    /// </summary>
    public TutorialBase Copy()
    {
        // The clone shares every reference with the definition, so the bag of holds is replaced;
        // otherwise a forced disposal of one play would release the holds of another.
        var copy = (TutorialBase)MemberwiseClone();
        copy._inputHolds = new DisposableBag();
        return copy;
    }

    /// <summary>A level that is played without a profile has nothing to unlock.</summary>
    public void Inject(MaskingManager maskingManager, UnlockManager? unlockManager) =>
        (MaskingManager, UnlockManager) = (maskingManager, unlockManager);

    public virtual bool IsValidForRunning(GameSession session) => true;

    public virtual void Initialize(GameSession gameSession, CancellationToken token)
    {
        (Session, State) = (gameSession, TutorialStates.NotStarted);
        // The link lets the system stop all its steps at once, while Dispose can cancel this one
        // alone.
        _cancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(token);
        // The token is kept apart from its source, because Dispose clears that field while pending
        // waits may still use the token.
        CancellationToken = _cancellationTokenSource.Token;
    }

    public async Task Activate()
    {
        try
        {
            // Cancellation means that the step is already over and needs no cleaning up here. On
            // any other error End raises Finished and Disposed, through which the system moves on,
            // and the error still reaches the caller.
            await ComeOnScreen();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The level matters more than its lesson.
            End();
            throw;
        }
    }

    public void Finish(bool closeMask)
    {
        // Setting the state before anything is called makes a repeated or nested Finish harmless.
        if (State is TutorialStates.Finished or TutorialStates.Disposed)
        {
            return;
        }

        if (State != TutorialStates.Activated)
        {
            // The timer that releases this hold starts only when the step comes on screen, so a
            // step that ends earlier must release it here or the board would stay locked.
            _activationHold?.Dispose();
        }

        State = TutorialStates.Finished;
        TutorialEnderComponent?.Finish();
        // A fresh hold keeps the board shut for the delay. It outlives an ordinary disposal, since
        // its timer does not depend on the step's token.
        ReleaseAfter(InputDelayAfterFinish, HoldInput());
        if (_isMasking)
        {
            MaskingManager.MoveAllObjectsBackFromDarkinator();
            if (closeMask)
            {
                MaskingManager.CloseAllMasks();
            }
        }

        // The masks are now dealt with, so the disposal that follows leaves them alone. With
        // closeMask false they therefore stay open after the step is gone.
        _isMasking = false;
        Finished?.Invoke(this);
        DisposeWhenTheMoveIsOver(closeMask).Forget();
    }

    public virtual void Dispose(bool forced, bool closeMask)
    {
        // This stands before the check for an earlier disposal, because a step that has already
        // ended may still hold input until its delay runs out.
        if (forced)
        {
            _inputHolds.Dispose();
        }

        // Taking the source out of the field lets one call through; later calls, and calls on a
        // step that was never initialised, stop here.
        if (Interlocked.Exchange(ref _cancellationTokenSource, null) is not { } source)
        {
            return;
        }

        State = TutorialStates.Disposed;
        TutorialEnderComponent?.Dispose();
        // The state is already Disposed at this point, so any wait that resumes on cancellation
        // finds the step over.
        source.Cancel();
        source.Dispose();
        if (!forced)
        {
            Disposed?.Invoke(this);
        }

        // Applies only to a step disposed without Finish, which would have reset the flag.
        if (closeMask && _isMasking)
        {
            MaskingManager.RemoveSpriteMaskFromCells();
            MaskingManager.CloseAllMasks();
        }

        (BeforeActivated, Activated, Finished, Disposed) = (null, null, null, null);
    }

    protected abstract void BeforeActivate();

    /// <summary>Fills the lists of cells and parts from the settled board.</summary>
    protected abstract void AfterWaitBoardStabilized();

    protected virtual Task WaitAfterBoardStabilization() => Task.CompletedTask;

    /// <summary>
    /// Makes the ender of <see cref="WhenToFinish"/>. Those that need an option are left to the scripted steps.
    /// </summary>
    protected virtual void SetTutorialEnderComponent() => TutorialEnderComponent = WhenToFinish switch
    {
        TutorialWhenToFinish.Tap => new TapEnder(Session, this),
        TutorialWhenToFinish.SISwipe => new SISwipeEnder(Session, this),
        TutorialWhenToFinish.ComboSwipe => new ComboSwipeEnder(Session, this),
        TutorialWhenToFinish.Button => new ButtonEnder(Session, this),
        TutorialWhenToFinish.ButtonWithTap => new ButtonWithTapEnder(Session, this),
        TutorialWhenToFinish.OverrideLineBreakerProbability => new OverrideLineBreakerProbabilityEnder(Session, this),
        TutorialWhenToFinish.ComboSwipeAndTap => new ComboSwipeAndTapEnder(Session, this),
        _ => throw new InvalidOperationException($"{LockBinID} cannot end on {WhenToFinish}"),
    };

    /// <summary>Ends the step from within, shown or not, and lets the level go on.</summary>
    protected void End()
    {
        Finish(closeMask: true);
        Dispose(forced: false, closeMask: true);
    }

    protected void AddMasks(bool fadeIn)
    {
        // A step that darkened the board early reaches this again after its delay, and must not
        // open the masks twice.
        if (_isMasking)
        {
            return;
        }

        // Opening comes first: it completes a close that is still fading, which would clear the new holes.
        _isMasking = true;
        MaskingManager.OpenAllMasks(fadeIn: fadeIn);
        if (HighlightGoals)
        {
            MaskingManager.PunchHole(Session.SessionScene.ZezurUIContainer.HudController.GoalView, GoalPanelHole);
        }

        if (UnmaskAllBoard)
        {
            MaskingManager.AddSpriteMaskToBoard();
        }
        else
        {
            MaskingManager.AddSpriteMaskToCells(UnmaskCells, TutorialIsForUnderlayerItem);
        }
    }

    /// <summary>
    /// The same hold may be disposed twice, by this timer and by a forced disposal.
    /// </summary>
    private static void ReleaseAfter(float seconds, IDisposable hold) => Tween.After(seconds, hold.Dispose).Unscaled();

    private IDisposable HoldInput()
    {
        var hold = Session.InputDisabled.Hold(LockBinID);
        _inputHolds.Add(hold);
        return hold;
    }

    private async Task ComeOnScreen()
    {
        // Loading starts now, alongside the wait for the board, and is awaited only just before
        // the holes are needed.
        MaskingManager.LoadCubeTutorialMasks(CancellationToken).Forget();
        // The hold comes before any wait, so the player cannot change the board while it settles.
        _activationHold = HoldInput();
        BeforeActivate();
        BeforeActivated?.Invoke(this);
        SetTutorialEnderComponent();
        var ender = TutorialEnderComponent!;
        ender.Initialize();
        State = TutorialStates.WaitingForActivation;

        await Until(() => IsBoardSettled);
        await Then(RequiresAdditionalWaitAfterBoardStabilization ? WaitAfterBoardStabilization() : Task.CompletedTask);
        AfterWaitBoardStabilized();
        // Filling the lists can itself end the step, and arming the ender after that would leave
        // subscriptions and filters behind.
        StopIfOver();
        ender.AfterWaitBoardStabilized();
        // The lists are passed only now because choosing the option replaces them; an earlier call
        // would give the ender outdated cells.
        ender.Activate(UnmaskCells, InputCells, SwipeCells);
        ender.HandleInputFilters(Session.RequireSystem<IInputSystem>(), Session.RequireSystem<IBoosterSystem>());
        State = TutorialStates.WaitingForDelay;

        // With an ActivationDelay of 0.5 and an InputDelayAfterActivation of 0.3, input opens 0.8
        // seconds after the board settles, or later if the masks are still loading.
        await Then(ActivationDelay > 0 ? Wait.Seconds(ActivationDelay, CancellationToken) : Task.CompletedTask);
        await Until(() => MaskingManager.CubeTutorialMasksLoaded);
        AfterActivationDelay();
        // Listeners run before the ender's last call, so the system has already shown the step's
        // parts when AfterActivated begins.
        Activated?.Invoke(this);
        ender.AfterActivated();
    }

    private void AfterActivationDelay()
    {
        // The masks go first, or a close that they complete would put back what the ender has lifted.
        AddMasks(fadeIn: true);
        TutorialEnderComponent!.AfterActivationDelay();
        ReleaseAfter(InputDelayAfterActivation, _activationHold!);
        State = TutorialStates.Activated;
    }

    /// <summary>
    /// A condition that already holds costs no frame, but the check for an ended step is still
    /// made.
    /// </summary>
    private Task Until(Func<bool> condition) => Then(condition() ? Task.CompletedTask : Wait.Until(condition, CancellationToken));

    private async Task Then(Task wait)
    {
        await wait;
        // Finish does not cancel the token, so a wait can complete normally for a step that is
        // already finished.
        StopIfOver();
    }

    private void StopIfOver()
    {
        if (State is TutorialStates.Finished or TutorialStates.Disposed)
        {
            throw new OperationCanceledException();
        }
    }

    /// <summary>The item that an ender listens to may never report: it can join a combo, or survive the tap.</summary>
    private async Task DisposeWhenTheMoveIsOver(bool closeMask)
    {
        // The board may still look at rest at the moment of Finish, so two frames pass before it
        // is asked. If the ender disposes the step meanwhile, the token stops this wait.
        await Wait.Frames(2, CancellationToken);
        await Wait.Until(
            () => IsBoardSettled
                && SpecialItemAndComboManager.Instance is { SpecialItemVisualInProgress: false, ComboVisualInProgress: false },
            CancellationToken);
        Dispose(forced: false, closeMask);
    }
}
