using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A colour bomb with a partner: turns the cubes of one colour into the partner's kind and sets them all off.</summary>
public abstract class ColorBombCombo : Combo
{
    private readonly List<Color> _selectedColors = [];
    private readonly DisposableBag _subscriptions = new();
    private bool _isAllConverted;
    private bool _isAllTriggeredItemsCompleted;
    private bool _isSelfFullyCompleted;

    /// <summary>The selected containers and the merge cell's. The combo is over when each has completed.</summary>
    protected List<Conversion> AffectedContainers { get; } = [];

    protected IComboColorBombView BridgingView => (IComboColorBombView)View;

    public override void Dispose()
    {
        _subscriptions.Dispose();
        base.Dispose();
    }

    /// <summary>The kind of special item to create in a cube's cell, or in the cell where the two items merged.</summary>
    protected abstract ObjectIDs GetSpecialItemData(bool askingForCBCell);

    protected virtual void OnConvertItem(SpecialItem specialItem)
    {
    }

    /// <summary>Called when the last conversion has completed.</summary>
    protected virtual void OnAllCompleted() => FinishCombo();

    protected override void StartCombo()
    {
        var selection = ColorBombHelper.FillAffectedItems(Session, _selectedColors);

        var mergeContainer = Session.RequireSystem<IContainerSystem>().Create();
        Cell.Attach(mergeContainer, true);
        Broker.Subscribe<ContainerCoordinateChanged>(OnContainerMoved).AddTo(_subscriptions);
        Broker.Subscribe<ContainerDisposing>(OnContainerDisposing).AddTo(_subscriptions);

        selection.ForEach(AddCube);
        var merge = Claim(mergeContainer);
        merge.LockFall();
        BridgingView.StartBridging(OnAllBridged, TriggerItems, Session.LevelInputData.SuperColorTwist);

        void OnAllBridged()
        {
            AddSI(merge, askingForCBCell: true);
            _isAllConverted = true;
            UnlockOriginCells();
        }
    }

    /// <summary>Hits the cubes that could not be replaced, then fires the new items at the view's pace.</summary>
    protected virtual void TriggerItems()
    {
        var byCoordinate = new Dictionary<BoardCoordinate, Conversion>();
        foreach (var conversion in AffectedContainers.Where(conversion => !conversion.IsTriggered))
        {
            byCoordinate[conversion.Container.Coordinate] = conversion;
        }

        AffectedContainers.FindAll(conversion => conversion.SpecialItem is null).ForEach(Trigger);
        var coordinates = AffectedContainers.Select(conversion => conversion.Container.Coordinate).Distinct().ToList();
        BridgingView.TriggerItems(coordinates, TriggerAt, WaitForView);

        bool TriggerAt(BoardCoordinate coordinate)
        {
            if (byCoordinate.TryGetValue(coordinate, out var conversion))
            {
                Trigger(conversion);
            }

            return true;
        }
    }

    /// <summary>Lets go of a container in which no special item has gone off, and counts it as completed.</summary>
    protected void Dismiss(Conversion conversion)
    {
        if (!conversion.IsTriggered)
        {
            conversion.Release();
            conversion.StopPreExplosion();
            Complete(conversion);
        }
    }

    protected void WaitForView() => View.WaitFullyFinished(() =>
    {
        _isSelfFullyCompleted = true;
        CheckFullyFinished();
    });

    private void Trigger(Conversion conversion)
    {
        if (!conversion.IsTriggered)
        {
            conversion.Submit();
            Dismiss(conversion);
        }
    }

    private Conversion Claim(IContainer container)
    {
        var conversion = new Conversion(Session, LockBinKey, container);
        AffectedContainers.Add(conversion);
        Reserve(conversion);
        return conversion;
    }

    private void Reserve(Conversion conversion) =>
        conversion.Reserve(new Damage(DamageId, DamageType, Board[conversion.Container.Coordinate]));

    private void AddCube(IContainer container)
    {
        var conversion = Claim(container);
        var color = ColorBombHelper.GetBridgeColor(container, _selectedColors);
        BridgingView.AddItem(container.View, color, conversion.LockFall, () => Convert(conversion));
    }

    private void Convert(Conversion conversion)
    {
        var container = conversion.Container;
        if (Board[container.Coordinate].PriorItem is not { IsZezur: true } cube)
        {
            // An obstacle lies over the cube, so the cell will just take the combo's hit.
            (container.Item?.View as IZezurView)?.AnimateCTPreExplosion();
            return;
        }

        Session.RequireSystem<IGoalSystem>().CollectGoal(cube.CollectGoal());
        container.Detach(cube);
        cube.Dispose();
        AddSI(conversion, askingForCBCell: false);
    }

    private void AddSI(Conversion conversion, bool askingForCBCell)
    {
        var specialItem = Session.CreateSpecialItem(GetSpecialItemData(askingForCBCell));
        specialItem.DamageType = DamageType;
        conversion.SpecialItem = specialItem;
        conversion.Container.Attach(specialItem.Item);

        // Whoever sets the item off, and however early, the combo lets go of its cell and waits for it to finish.
        specialItem.OnSpecialItemProgressStarted += _ => conversion.Release();
        specialItem.OnSpecialItemProgressFinished += _ => Complete(conversion);
        OnConvertItem(specialItem);
        Broker.Publish(new SpecialItemCreated(SpecialItemCreated.Reason.ColorBombCombo, specialItem));
    }

    private void OnContainerMoved(ContainerCoordinateChanged message)
    {
        if (!Board.CheckBounds(message.EnterCoordinate))
        {
            return;
        }

        var cell = Board[message.EnterCoordinate];
        if (Find(message.Container) is not { } conversion)
        {
            if (!_isAllConverted && ColorBombHelper.IsNewcomer(Session, message.Container, cell, _selectedColors))
            {
                AddCube(message.Container);
            }
        }
        else if (_isAllConverted
            || conversion.SpecialItem is not null
            || ColorBombHelper.CanConvertItem(cell, Session.RequireSystem<IInteractionLockSystem>(), checkLock: false))
        {
            // A step that was paused can still resume after the conversion; the reserved hit goes along.
            if (conversion.Rollback())
            {
                Reserve(conversion);
            }
        }
        else
        {
            Drop(conversion);
        }
    }

    private void OnContainerDisposing(ContainerDisposing message)
    {
        if (Find(message.Container) is not { } conversion)
        {
            return;
        }

        if (conversion.IsTriggered)
        {
            BridgingView.RemoveItem(message.Container.View);
        }
        else if (_isAllConverted)
        {
            Dismiss(conversion);
        }
        else
        {
            Drop(conversion);
        }
    }

    private void Drop(Conversion conversion)
    {
        AffectedContainers.Remove(conversion);
        conversion.Release();
        conversion.StopPreExplosion();
        BridgingView.RemoveItem(conversion.Container.View);
    }

    private Conversion? Find(IContainer container) =>
        AffectedContainers.Find(conversion => conversion.Container == container);

    private void Complete(Conversion conversion)
    {
        conversion.IsCompleted = true;
        if (!_isAllTriggeredItemsCompleted && _isAllConverted && AffectedContainers.TrueForAll(other => other.IsCompleted))
        {
            _isAllTriggeredItemsCompleted = true;
            OnAllCompleted();
            CheckFullyFinished();
        }
    }

    private void CheckFullyFinished()
    {
        if (_isAllTriggeredItemsCompleted && _isSelfFullyCompleted)
        {
            FullyFinished();
        }
    }

    /// <summary>One container of the combo, on its way from cube to special item to explosion.</summary>
    protected sealed class Conversion(GameSession session, string key, IContainer container)
        : ClaimedContainer(session, key, container)
    {
        /// <summary>The item that replaced the cube; none before the bridge arrives or when the cube is covered.</summary>
        public SpecialItem? SpecialItem { get; set; }

        /// <summary>The combo holds nothing on this container any more.</summary>
        public bool IsTriggered { get; private set; }

        public bool IsCompleted { get; set; }

        public void Release()
        {
            IsTriggered = true;
            Unlock();
            Rollback();
        }
    }
}
