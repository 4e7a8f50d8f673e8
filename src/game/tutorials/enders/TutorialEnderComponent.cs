using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>
/// Decides which input gets through during a step, and ends the step. The members are in the order of their calls.
/// </summary>
public interface ITutorialEnderComponent : IDisposable
{
    void Initialize();

    void AfterWaitBoardStabilized();

    void Activate(List<ICell> unmaskCells, List<ICell> inputCells, List<DragCellDirectionPair> swipeCells);

    void HandleInputFilters(IInputSystem inputSystem, IBoosterSystem boosterSystem);

    void AfterActivationDelay();

    /// <summary>The step is on screen.</summary>
    void AfterActivated();

    /// <summary>Refuses every tap and swipe from now until the disposal.</summary>
    void Finish();
}

/// <summary>An ender refuses all input, but for what its predicates let through.</summary>
public abstract class TutorialEnderComponent(GameSession session, ITutorialBase attachedTutorial) : ITutorialEnderComponent
{
    protected static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<TutorialEnderComponent>();

    private readonly IInputSystem _inputSystem = session.RequireSystem<IInputSystem>();
    private readonly DisposableBag _subscriptions = new();

    protected GameSession Session => session;
    protected ITutorialBase AttachedTutorial => attachedTutorial;
    protected IBoosterSystem BoosterSystem { get; } = session.RequireSystem<IBoosterSystem>();
    protected List<ICell> UnmaskCells { get; private set; } = [];
    protected List<ICell> InputCells { get; private set; } = [];
    protected List<DragCellDirectionPair> SwipeCells { get; private set; } = [];

    public virtual void Initialize()
    {
    }

    public virtual void AfterWaitBoardStabilized()
    {
    }

    public void Activate(List<ICell> unmaskCells, List<ICell> inputCells, List<DragCellDirectionPair> swipeCells)
    {
        (UnmaskCells, InputCells, SwipeCells) = (unmaskCells, inputCells, swipeCells);
        SubscribeToTutorialEnderEvent();
    }

    public virtual void HandleInputFilters(IInputSystem inputSystem, IBoosterSystem boosterSystem)
    {
        inputSystem.HandleClickedFilter = TapPredicate;
        inputSystem.HandleSwipedFilter = SwipePredicate;
        boosterSystem.HandleClickedFilter = InProgressPredicate;
    }

    public virtual void AfterActivationDelay()
    {
    }

    public virtual void AfterActivated()
    {
    }

    public void Finish()
    {
        _inputSystem.HandleClickedFilter = InProgressPredicate;
        _inputSystem.HandleSwipedFilter = InProgressPredicate;
    }

    public void Dispose()
    {
        ClearFilters();
        UnsubscribeFromTutorialEnderEvent();
    }

    public void UnsubscribeFromTutorialEnderEvent() => _subscriptions.Dispose();

    /// <summary>Refuses an input, and reports that the player tried it.</summary>
    protected static bool InProgressPredicate<TInput>(TInput input)
    {
        AnalyticsManager.SendAction(EventIdConstants.TryInactiveTutorialTap);
        return false;
    }

    protected abstract void SubscribeToTutorialEnderEvent();

    /// <param name="cell">Null for a tap off the board.</param>
    protected virtual bool TapPredicate(ICell? cell) => InProgressPredicate(cell);

    protected virtual bool SwipePredicate(DragCellDirectionPair swipe) => InProgressPredicate(swipe);

    protected bool IsInputCell(ICell? cell) => (cell is not null && InputCells.Contains(cell)) || InProgressPredicate(cell);

    protected bool IsAuthoredSwipe(DragCellDirectionPair swipe) => SwipeCells.Contains(swipe) || InProgressPredicate(swipe);

    protected void ClearFilters() =>
        (_inputSystem.HandleClickedFilter, _inputSystem.HandleSwipedFilter, BoosterSystem.HandleClickedFilter) =
            (null, null, null);

    protected void Subscribe<TMessage>(Action<TMessage> handler) => _subscriptions.Add(Broker.Subscribe(handler));

    protected void OnUnsubscribe(Action detach) => _subscriptions.Add(new Disposable(detach));

    protected void EndOnContinueButton()
    {
        var button = session.RequireSystem<ITutorialSystem>().View!.ContinueButton;
        button.Clicked += EndStep;
        OnUnsubscribe(() => button.Clicked -= EndStep);
    }

    /// <summary>Ends the step once a special item has played out, or any other item is gone.</summary>
    protected void EndWith(IBoardItem? item)
    {
        if (item?.MainComponent is SpecialItem special)
        {
            special.OnSpecialItemFullyFinished += OnFinished;
            OnUnsubscribe(() => special.OnSpecialItemFullyFinished -= OnFinished);
        }
        else if (item is not null)
        {
            item.OnDestroyedCompleted += OnFinished;
            OnUnsubscribe(() => item.OnDestroyedCompleted -= OnFinished);
        }

        void OnFinished(object _) => EndStep();
    }

    protected void EndStep() => EndStep(closeMask: true);

    /// <summary>The step ignores a second finish or disposal, so this is safe after either.</summary>
    protected void EndStep(bool closeMask)
    {
        attachedTutorial.Finish(closeMask);
        attachedTutorial.Dispose(forced: false, closeMask);
    }
}
