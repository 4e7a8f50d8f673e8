/*
 * Queues the tutorial steps of a level, gives each its turn and reports progress to the tutorial
 * manager. Initialize copies the scripted steps and locks input for the first, which starts when
 * the game does; each disposal queues the next one for LateTick. After the last scripted step, or
 * at Activate if there are none, the dynamic steps are set up, and LateTick starts the most urgent
 * of those that have reported. The steps drive the system through the four events wired in
 * Prepare. Winning or disposal cuts everything short by forced disposals, which raise no Disposed
 * event and so start nothing new.
 */
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>
/// Runs a level's scripted steps in order, and then whichever dynamic steps report, one at a time. A level that is played
/// without a profile has its scripted steps only, and records nothing.
/// </summary>
public sealed class TutorialSystem(
    MaskingManager maskingManager,
    TutorialManager? tutorialManager = null,
    UnlockManager? unlockManager = null,
    GlobalDynamicTutorialsList? globalDynamicTutorialsList = null) : SystemBase<ITutorialSystem>, ITutorialSystem, ILateTickable
{
    private const string IdPrefix = "tutorial.level.";
    private const string DynamicId = "tutorial.level.dynamic";
    private const string DynamicLabel = "Dynamic";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<TutorialSystem>();

    /// <summary>
    /// Dynamic steps that have reported since the last start, waiting for LateTick to pick one.
    /// </summary>
    private readonly List<DynamicTutorial> _prerequisitesMetDynamicTutorials = [];
    private List<StaticTutorial> _staticTutorials = [];
    private List<DynamicTutorial> _dynamicTutorials = [];
    /// <summary>
    /// Null when tutorials are switched off and after disposal; Activate and Dispose take that as
    /// having nothing to do.
    /// </summary>
    private CancellationTokenSource? _cancellationTokenSource;
    private StaticTutorial? _nextTutorial;
    /// <summary>
    /// Keeps the board locked between two scripted steps, from the finish of one to the start of
    /// the next.
    /// </summary>
    private IDisposable? _holdForNextStep;
    private IDisposable? _backButtonHold;
    private string _tutorialId = "";
    /// <summary>
    /// Whether a StartTutorial is still to be matched by an end or a cancel. One start covers the
    /// whole run of scripted steps, while each dynamic step has its own.
    /// </summary>
    private bool _isTutorialStarted;
    /// <summary>
    /// Whether a step is on screen. ActivatedTutorial is set earlier, while the step still waits
    /// for the board.
    /// </summary>
    private bool _isTutorialStepStarted;

    public TutorialSystemMonoView? View { get; set; }
    public ITutorialBase? ActivatedTutorial { get; private set; }
    public bool HasStaticTutorialLeft { get; private set; }
    public bool HasDynamicTutorialLeft { get; private set; }
    public bool TutorialInProgress => ActivatedTutorial is not null;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        if (!TutorialManager.AreTutorialsEnabled)
        {
            return;
        }

        _cancellationTokenSource = new CancellationTokenSource();
        _tutorialId = IdPrefix + Session.LevelData.Number.ToString(CultureInfo.InvariantCulture);
        Subscribe<GameStateChanged>(OnGameStateChanged);
        View = Session.SessionScene.ZezurUIContainer.Add(new TutorialSystemMonoView());
        View.Initialize(Session);

        _staticTutorials = Session.LevelData.Tutorials.StaticTutorials.ConvertAll(Prepare);
        _staticTutorials.ForEach(step => step.Initialize(Session, _cancellationTokenSource.Token));
        if (_staticTutorials is [var first, ..])
        {
            HasStaticTutorialLeft = true;
            // The first step starts only with the game, so its lock is taken here to leave no gap
            // in which the player could move.
            _holdForNextStep = Session.InputDisabled.Hold(first.LockBinID);
        }
    }

    /// <summary>Dynamic steps ask other systems whether they apply, so they wait until all of those are initialised.</summary>
    public override void Activate()
    {
        if (_cancellationTokenSource is not null && !HasStaticTutorialLeft)
        {
            InitializeDynamicTutorials();
        }
    }

    public void LateTick()
    {
        if (_nextTutorial is { } next)
        {
            // Cleared before the start, because a step that fails at once queues its successor
            // during this call, and clearing afterwards would lose it.
            _nextTutorial = null;
            Start(next);
        }
        else if (_prerequisitesMetDynamicTutorials.Count > 0)
        {
            StartMostUrgentDynamicTutorial();
        }

        // Whichever step has started holds the board by now; the others have lost their turn.
        _dynamicTutorials.ForEach(static step => step.ReleaseFormingLock());
    }

    public override void Dispose()
    {
        base.Dispose();
        // The exchange makes a second disposal do nothing, and the using disposes the source after
        // the steps have been stopped.
        using var source = Interlocked.Exchange(ref _cancellationTokenSource, null);
        if (source is null)
        {
            return;
        }

        source.Cancel();
        DisableStaticTutorials();
        DisableDynamicTutorials();
        // The view goes last, since stopping the steps may still deactivate it.
        View?.Dispose();
        (View, _staticTutorials, HasStaticTutorialLeft, HasDynamicTutorialLeft) = (null, [], false, false);
    }

    /// <summary>
    /// Reported positions count from one: the first step showing its third option is recorded as 1
    /// and 3.
    /// </summary>
    private static string Position(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Handlers go on the copy, so the level's definitions keep no reference to this system. The
    /// step drops them itself when it is disposed.
    /// </summary>
    private T Prepare<T>(T definition) where T : TutorialBase
    {
        var step = (T)definition.Copy();
        step.Inject(maskingManager, unlockManager);
        step.BeforeActivated += OnTutorialBeforeActivated;
        step.Activated += OnTutorialActivated;
        step.Finished += OnTutorialFinished;
        step.Disposed += OnTutorialDisposed;
        return step;
    }

    private void InitializeDynamicTutorials()
    {
        // From here on records go under the dynamic id; level 12 used tutorial.level.12 for its
        // scripted steps.
        _tutorialId = DynamicId;
        var definitions =
            globalDynamicTutorialsList?.StepsOf(Session.LevelData, Session.LevelInputData.LevelInfo.LevelCollectionName);
        // Validity is asked of a copy that has its managers but is not initialised, which is why
        // the session is passed in. Without a global list the result is empty.
        _dynamicTutorials = [.. (definitions ?? []).Select(Prepare).Where(step => step.IsValidForRunning(Session))];
        HasDynamicTutorialLeft = _dynamicTutorials.Count > 0;
        foreach (var step in _dynamicTutorials)
        {
            // The handler is attached before the step watches its conditions, so that a report
            // made at once is not missed.
            step.PrerequisitesAreMet += OnDynamicTutorialPrerequisitesAreMet;
            step.SubscribeToConditions();
        }
    }

    private void Start(StaticTutorial step)
    {
        // Activate runs without a break up to its first unfinished wait, so the step takes its own
        // hold within the same call that gives this one up.
        _holdForNextStep?.Dispose();
        step.Activate().Forget();
    }

    private void StartMostUrgentDynamicTutorial()
    {
        _prerequisitesMetDynamicTutorials.Sort(DynamicTutorial.PriorityComparison);
        var step = _prerequisitesMetDynamicTutorials[0];
        // The steps not chosen are dropped, not kept in line; they must report again once no
        // tutorial is running.
        _prerequisitesMetDynamicTutorials.Clear();
        step.UnsubscribeFromConditions();
        step.Initialize(Session, _cancellationTokenSource!.Token);
        // Initialize may mark a dynamic step as skipped. It has then used its turn, and no other
        // step starts in this tick.
        if (step.State != TutorialStates.Skipped)
        {
            step.Activate().Forget();
        }
    }

    private void OnGameStateChanged(GameStateChanged message)
    {
        switch (message.State)
        {
            case GameState.Started when _staticTutorials is [var first, ..] && !TutorialInProgress:
                Start(first);
                break;
            // Scripted steps survive this, because only the dynamic ones are stopped.
            case GameState.OutOfMoves or GameState.NoPossibleMoves:
                DisableDynamicTutorials();
                break;
            case GameState.Win:
                DisableStaticTutorials();
                DisableDynamicTutorials();
                break;
        }
    }

    private void OnDynamicTutorialPrerequisitesAreMet(DynamicTutorial step)
    {
        // Reports made while a step is running are ignored, and one step cannot stand in the queue
        // twice.
        if (!TutorialInProgress && !_prerequisitesMetDynamicTutorials.Contains(step))
        {
            _prerequisitesMetDynamicTutorials.Add(step);
        }
    }

    private void OnTutorialBeforeActivated(ITutorialBase step)
    {
        if (TutorialInProgress)
        {
            Logger.Error($"There is already a tutorial in progress! Check {step.LockBinID}");
            return;
        }

        ActivatedTutorial = step;
        // The second and later scripted steps find this already set, so a run of three steps is
        // recorded as one tutorial.
        if (!_isTutorialStarted)
        {
            tutorialManager?.StartTutorial(_tutorialId);
            _isTutorialStarted = true;
        }
    }

    private void OnTutorialActivated(ITutorialBase step)
    {
        var (stepLabel, optionLabel) = step is StaticTutorial scripted
            ? (Position(_staticTutorials.IndexOf(scripted)), Position(scripted.TutorialOptions.IndexOf(scripted.ActiveOption!)))
            : (DynamicLabel, DynamicLabel);
        tutorialManager?.BeginTutorialStep(_tutorialId, stepLabel, optionLabel);
        _isTutorialStepStarted = true;
        // An existing hold is kept, because overwriting it would lose the only reference through
        // which it can be released.
        _backButtonHold ??= BackButtonLockUtility.IsInputLocked.Hold(nameof(TutorialSystem));
        Broker.Publish(new TutorialShown(_staticTutorials, step));
        View?.Show(step.TutorialPartPositionPairs, step.ShowContinueButton);
    }

    private void OnTutorialFinished(ITutorialBase step)
    {
        if (LeaveScreen())
        {
            tutorialManager?.EndTutorialStep();
        }

        // The finished step lives on while its move plays out. Locking for the next one now keeps
        // the player from making another move in that time.
        if (StepAfter(step) is { } next)
        {
            _holdForNextStep = Session.InputDisabled.Hold(next.LockBinID);
        }
    }

    private void OnTutorialDisposed(ITutorialBase step)
    {
        ActivatedTutorial = step == ActivatedTutorial ? null : ActivatedTutorial;
        // The next step is only noted here, since this runs inside the old step's Dispose, which
        // may still have masks to close. Starting at once could let it close the new step's masks.
        _nextTutorial = StepAfter(step);
        if (_nextTutorial is not null)
        {
            return;
        }

        if (_isTutorialStarted)
        {
            _isTutorialStarted = false;
            // The scripted run is ended before the dynamic steps are set up, as that changes the
            // id used for records.
            tutorialManager?.EndTutorial();
        }

        if (step is StaticTutorial)
        {
            HasStaticTutorialLeft = false;
            Broker.Publish(new StaticTutorialsCompleted());
            InitializeDynamicTutorials();
        }
    }

    /// <summary>
    /// With three steps, the one at index 0 leads to index 1, while index 2 asks for index 3 and
    /// gets null. A dynamic step has no successor.
    /// </summary>
    private StaticTutorial? StepAfter(ITutorialBase step) =>
        step is StaticTutorial scripted ? _staticTutorials.ElementAtOrDefault(_staticTutorials.IndexOf(scripted) + 1) : null;

    /// <summary>False when no step had come on screen, so that there is nothing to undo.</summary>
    private bool LeaveScreen()
    {
        if (!_isTutorialStepStarted)
        {
            return false;
        }

        _backButtonHold?.Dispose();
        (_backButtonHold, _isTutorialStepStarted) = (null, false);
        View?.Deactivate();
        return true;
    }

    private void DisableStaticTutorials()
    {
        // Being forced, these disposals raise no Disposed event, so no step queues the one after
        // it.
        _staticTutorials.ForEach(static step => step.Dispose(forced: true, closeMask: true));
        // Normally Start releases this hold, but no further step will start, and the board would
        // stay locked.
        _holdForNextStep?.Dispose();
        // A step that ended earlier in the frame may already have queued its successor.
        _nextTutorial = null;
        CancelRunningTutorial();
    }

    /// <summary>They do not come back when play goes on with extra moves.</summary>
    private void DisableDynamicTutorials()
    {
        _dynamicTutorials.ForEach(static step => step.Dispose(forced: true, closeMask: true));
        _dynamicTutorials = [];
        _prerequisitesMetDynamicTutorials.Clear();
        // A scripted step may be the one running, and running out of moves must not cancel it.
        if (ActivatedTutorial is DynamicTutorial)
        {
            CancelRunningTutorial();
        }
    }

    private void CancelRunningTutorial()
    {
        // A forced disposal does not report back, so the running step is forgotten here.
        ActivatedTutorial = null;
        if (LeaveScreen())
        {
            tutorialManager?.CancelActiveTutorialStep(_tutorialId);
        }

        // A tutorial can have started without a step on screen, for instance while the board
        // settles, so it is cancelled separately from the step.
        if (_isTutorialStarted)
        {
            _isTutorialStarted = false;
            tutorialManager?.CancelTutorial(_tutorialId);
        }
    }
}
