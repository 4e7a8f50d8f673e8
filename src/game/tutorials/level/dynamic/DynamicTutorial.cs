using Kelbrine.Gameplay;
using Newtonsoft.Json;

namespace Kelbrine.Tutorials;

/// <summary>A step that no level schedules. It watches the play, and reports when what it teaches has come up.</summary>
public abstract class DynamicTutorial : TutorialBase
{
    private const string FormingStarted = "FormingStarted";

    [JsonProperty("whenToFinish")]
    private readonly TutorialWhenToFinish _whenToFinish = TutorialWhenToFinish.Tap;

    [JsonProperty("unmaskAllBoard")]
    private readonly bool _unmaskAllBoard = false;

    [JsonProperty("tutorialIsForUnderlayerItem")]
    private readonly bool _tutorialIsForUnderlayerItem = false;

    private DisposableBag? _messageSubscription;
    private IDisposable? _formingLock;

    public event Action<DynamicTutorial>? PrerequisitesAreMet;

    /// <summary>Puts the highest priority first.</summary>
    public static Comparison<DynamicTutorial> PriorityComparison { get; } = (a, b) => b.Priority.CompareTo(a.Priority);

    public int Priority { get; init; }

    /// <summary>The authored parts. A step that points at a cell takes its panels' coordinates as offsets from that.</summary>
    public List<TutorialPartPositionPair> NonBoardTutorialParts { get; init; } = [];

    public override TutorialWhenToFinish WhenToFinish => _whenToFinish;

    public override bool UnmaskAllBoard => _unmaskAllBoard;

    public override bool TutorialIsForUnderlayerItem => _tutorialIsForUnderlayerItem;

    /// <summary>The enders of boosters need an option, which only a scripted step has.</summary>
    internal bool HasEnder => Enum.IsDefined(WhenToFinish) && WhenToFinish is not (TutorialWhenToFinish.BoosterSelected
        or TutorialWhenToFinish.BoosterActivated or TutorialWhenToFinish.OverrideNextBooster);

    protected string FormingStartedLockId => LockBinID + FormingStarted;

    protected virtual bool IsStillUseful => true;

    /// <summary>Also keeps the session, which the conditions need before the step is initialised.</summary>
    public sealed override bool IsValidForRunning(GameSession session)
    {
        Session = session;
        return IsStillUseful;
    }

    public override void Initialize(GameSession gameSession, CancellationToken token)
    {
        State = TutorialStates.Skipped;
        if (IsValidForRunning(gameSession))
        {
            base.Initialize(gameSession, token);
        }
    }

    public void SubscribeToConditions()
    {
        UnsubscribeFromConditions();
        _messageSubscription = new DisposableBag();
        WatchConditions();
    }

    public void UnsubscribeFromConditions() => _messageSubscription?.Dispose();

    public bool CheckAndFirePrerequisitesAreMet()
    {
        var areMet = ArePrerequisitesMet();
        if (areMet)
        {
            PrerequisitesAreMet?.Invoke(this);
        }

        return areMet;
    }

    public void ReleaseFormingLock() => Interlocked.Exchange(ref _formingLock, null)?.Dispose();

    public override void Dispose(bool forced, bool closeMask)
    {
        UnsubscribeFromConditions();
        ReleaseFormingLock();
        base.Dispose(forced, closeMask);
    }

    protected abstract void WatchConditions();

    protected abstract bool ArePrerequisitesMet();

    /// <summary>Checks the condition on each such message, after taking note of it.</summary>
    protected void CheckOn<TMessage>(Action<TMessage>? note = null) => Broker.Subscribe<TMessage>(message =>
    {
        note?.Invoke(message);
        CheckAndFirePrerequisitesAreMet();
    }).AddTo(_messageSubscription!);

    /// <summary>Keeps the board locked from the report until the system has decided whether the step runs.</summary>
    protected void TakeFormingLock() => _formingLock ??= Session.InputDisabled.Hold(FormingStartedLockId);

    protected override void BeforeActivate()
    {
        ReleaseFormingLock();
        TutorialPartPositionPairs = [.. NonBoardTutorialParts];
    }

    protected override void AfterWaitBoardStabilized()
    {
    }
}
