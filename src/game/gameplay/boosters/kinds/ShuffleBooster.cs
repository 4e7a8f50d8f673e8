/*
 * Plans the whole shuffle up front, then lets the view play it through callbacks: cells change,
 * items convert, the plan settles, special items form, and Finish closes the booster. Falling
 * stays off from the planning until the special items have been formed. Subclasses can script the
 * guaranteed match and the forming cell.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Deals cubes and special items out anew, and turns every large group that results into a special item.</summary>
public class ShuffleBooster : BoosterBase<ShuffleBoosterMonoView>
{
    public override DamageType GetDamageType() => DamageType.None;

    public override void Activate(ICell? cell)
    {
        View.Activate();
        Broker.Publish(new ShuffleEvent());
        // Disposed when Activate returns, while the view's callbacks may run later, so they work
        // from the plan and never from the summary.
        using var summary = new BoardShuffleBoosterSummary(Session.Board, FallSystem);
        summary.Calculate();
        FallSystem.IsFallEnabled = false;

        var plan = new ShufflePlan();
        AddGuaranteeMatch(summary, plan);
        plan.ShuffleRemainingContainers(summary);
        View.UseBooster(
            plan.Targets,
            onStarted: () => plan.ChangeCells(Session.Board),
            onItemConverting: () => plan.Convert(Session.RequireSystem<IBoardItemSystem>()),
            onMoveCompleted: () =>
            {
                plan.Settle();
                Broker.Publish(new BoosterShuffledEvent());
            },
            FormSpecialItems,
            Finish).Forget();
    }

    protected virtual void AddGuaranteeMatch(BoardShuffleBoosterSummary summary, ShufflePlan plan)
    {
        // Without such cells there is no place for a guaranteed match, and the deal is left wholly
        // to ShuffleRemainingContainers.
        if (summary.HasZezurNeighbourCells)
        {
            plan.AddGuaranteeMatch(summary);
        }
    }

    protected virtual ICell ChooseFormingCell(List<Zezur> zezurGroup) => zezurGroup.GetRandomElement()!.Cell;

    private void FormSpecialItems()
    {
        var grouping = Session.RequireSystem<IZezurGroupingSystem>();
        using var lease = ListPool<List<Zezur>>.Get(out var groups);
        grouping.CollectAllZezurGroups(groups);
        foreach (var group in groups)
        {
            // The group's size selects the list of possible items, and a weighted draw picks one
            // of them.
            var choices = grouping.GetZezurData(group.Count).ObjectsToSpawn;
            Session.RequireSystem<ISIFormingSystem>().FormSI(ChooseFormingCell(group), WeightedRandom.GetRandom(choices), group);
        }

        // Comes after the last group, since cubes that fell earlier could leave the cells on which
        // the groups were collected.
        FallSystem.IsFallEnabled = true;
    }
}

/// <summary>The survey for the booster, which moves special items as well as cubes.</summary>
public sealed class BoardShuffleBoosterSummary(IGameBoard board, IFallSystem fallSystem) : BoardShuffleSummary(board, fallSystem)
{
    protected override bool IsShuffled(IBoardItem item) => item.IsZezur || item.IsSpecialItem;
}
