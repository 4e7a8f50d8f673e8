/*
 * Turns a tapped group of cubes into one special item, in two phases. FormSI at once lifts the
 * cubes off the board, registers them for the goals and damages their neighbours. The forming view
 * then drives the rest through callbacks: it creates the item in the tapped cell, frees the other
 * cells and disposes of the cubes. A wait state is held from the start until the view reports
 * completion, and the emptied containers stay locked in the meantime.
 */
namespace Kelbrine.Gameplay;

/// <summary>Takes a large group off the board, hits its neighbours as a blast would, and makes a special item of it.</summary>
public sealed class SIFormingSystem : SystemBase<ISIFormingSystem>, ISIFormingSystem
{
    /// <summary>
    /// Cubes that have left their containers but are still being animated. No container holds them
    /// any more, so this system disposes of them, either as each one completes or in Dispose if the
    /// level ends first.
    /// </summary>
    private readonly HashSet<IBoardItem> _formingItems = [];

    public void FormSI(ICell mainCell, GamePlayCube siData, List<Zezur> zezurItems)
    {
        Broker.Publish(new SpecialItemForming(siData.ObjectID));
        var sourceId = Damage.GetId();
        var waitStateSystem = Session.RequireSystem<IWaitStateSystem>();
        waitStateSystem.AddNewWait(LockBinKey);

        var mainContainer = mainCell.Container!;
        var tappedCube = mainCell.PriorItem!;
        List<ClaimedContainer> containers = [];
        List<Damage> damages = [];
        HashSet<IBoardItem> readyToFly = [];
        foreach (var cube in zezurItems)
        {
            containers.Add(TakeOffBoard(cube));
            // One goal unit is registered per cube now, but it may fly only once the view has
            // reported that cube through OnGoalFly.
            CollectGoal(tappedCube, () => readyToFly.Contains(cube.Item));
            damages.Add(new Damage(sourceId, cube.Item));
            Broker.Publish(new CubeDestroyed(cube));

            List<ICell> neighbours = [];
            Session.Board.GetNeighbours(cube.Item.Coordinate, neighbours);
            damages.AddRange(neighbours.Select(neighbour => cube.GetNeighbourDamage(sourceId, neighbour)));
        }

        // Dealt only after the loop, when the whole group is off the board. A cell that borders
        // two of the cubes receives two damages with the same source id.
        damages.ForEach(Session.RequireSystem<IDamagingSystem>().AtomicDamage);

        // The tapped container must survive to hold the special item, so its claim leaves the list
        // that OnUnlockCells destroys. The tapped cube must therefore be among zezurItems.
        var main = containers.Find(claim => claim.Container == mainContainer)!;
        containers.Remove(main);
        var viewSystem = Session.RequireSystem<ISIFormingViewSystem>();
        var view = viewSystem.CreateView();
        view.FormSI(mainContainer.View, zezurItems.ConvertAll(cube => cube.Item), new FormingCallbacks
        {
            OnStart = item => ((Zezur)item.GameplayObjectComponent).FormSI(),
            OnGoalFly = item => readyToFly.Add(item),
            OnCreateSI = () =>
            {
                var item = CreateSI(mainContainer, siData);
                // Unlocked only after the item is attached, so the container is not free to fall
                // while empty.
                main.Unlock();
                return item;
            },
            OnUnlockCells = () => containers.ForEach(RemoveContainer),
            OnItemComplete = item =>
            {
                _formingItems.Remove(item);
                item.Dispose();
            },
            OnComplete = () =>
            {
                viewSystem.DisposeView(view);
                waitStateSystem.RemoveWait(LockBinKey);
            },
        });
    }

    public override void Dispose()
    {
        foreach (var item in _formingItems)
        {
            item.Dispose();
        }

        _formingItems.Clear();
        base.Dispose();
    }

    /// <summary>Lifts the cube out of its container, which stays in its cell, empty and locked.</summary>
    private ClaimedContainer TakeOffBoard(Zezur cube)
    {
        var claim = new ClaimedContainer(Session, LockBinKey, Session.Board[cube.Item.Coordinate].Container!);
        // The lock comes before the cube is detached, so the container is never both empty and
        // free to fall.
        claim.LockFall();
        _formingItems.Add(cube.Item);
        claim.Container.Detach(cube.Item);
        cube.MarkFormingSpecialItem();
        return claim;
    }

    // Every unit sets out from the tapped cube, where the group gathers.
    private void CollectGoal(IBoardItem tappedCube, Func<bool> isReadyToFly)
    {
        var goal = tappedCube.CollectGoal();
        goal.TweenSourceData?.IsReadyToFly = isReadyToFly;
        Session.RequireSystem<IGoalSystem>().CollectGoal(goal);
    }

    private IBoardItem CreateSI(IContainer mainContainer, GamePlayCube siData)
    {
        var item = Session.RequireSystem<IBoardItemSystem>().Create(siData);
        mainContainer.Attach(item);
        var specialItem = (SpecialItem)item.GameplayObjectComponent;
        Broker.Publish(new SpecialItemCreated(SpecialItemCreated.Reason.Forming, specialItem));
        specialItem.CreateSI(() =>
        {
            Broker.Publish(new SpecialItemCreateAnimationFinished(SpecialItemCreated.Reason.Forming, specialItem));
            // By the end of the animation the item may have left this container, and then its
            // state is no longer this callback's to set.
            if (mainContainer.Item == item)
            {
                // It may have started to fall while it was forming.
                item.SetMovementState(mainContainer.MoveType);
                item.View.SetSortingGroup(0);
            }
        });
        return item;
    }

    /// <summary>
    /// Clears the cell completely, so that it can be refilled. The cell is looked up from the
    /// container's coordinate, which has to happen before the container is disposed.
    /// </summary>
    private void RemoveContainer(ClaimedContainer claim)
    {
        claim.Unlock();
        Session.Board[claim.Container.Coordinate].Detach(claim.Container);
        claim.Container.Dispose();
    }
}
