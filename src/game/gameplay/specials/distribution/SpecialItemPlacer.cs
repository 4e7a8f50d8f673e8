using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Puts distributed special items on the board, and holds the board still while they arrive.</summary>
internal sealed class SpecialItemPlacer(GameSession session, string key)
{
    /// <summary>Whether input, the fall and a wait are being held.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>Pairs the kinds with random candidates, which leave the list. Surplus kinds are dropped.</summary>
    public static List<DistributionTarget> PrepareDistributionTargets(
        List<ICell> candidates, IReadOnlyList<SIDistributable> kinds)
    {
        var cells = candidates.GetRandomElements(kinds.Count);
        candidates.RemoveAll(cells.Contains);
        return [.. cells.Zip(kinds, (cell, kind) => new DistributionTarget(cell, kind))];
    }

    public static void Settle(List<DistributionTarget> targets) =>
        targets.ForEach(target => target.Cell.Container?.Item?.SetMovementState(MoveType.Stable));

    public void DisableInputs()
    {
        if (!IsHolding)
        {
            IsHolding = true;
            session.RequireSystem<IWaitStateSystem>().AddNewWait(key);
            session.DisableInput(key);
            session.RequireSystem<IFallSystem>().IsFallEnabled = false;
        }
    }

    public void EnableInputs()
    {
        if (IsHolding)
        {
            IsHolding = false;
            session.EnableInput(key);
            session.RequireSystem<IFallSystem>().IsFallEnabled = true;
            session.RequireSystem<IWaitStateSystem>().RemoveWait(key);
        }
    }

    /// <summary>Replaces whatever the cell's container holds, counting it for the goals first.</summary>
    public ISpecialItemView CreateSpecialItem(DistributionTarget target)
    {
        if (target.Cell.Container is not { } container)
        {
            container = session.RequireSystem<IContainerSystem>().Create();
            target.Cell.Attach(container, true);
        }

        if (container.Item is { } replaced)
        {
            session.RequireSystem<IGoalSystem>().CollectGoal(replaced.CollectGoal());
            container.Detach(replaced);
            replaced.Dispose();
        }

        var specialItem = session.CreateSpecialItem(target.Kind.GetObjectID());
        container.Attach(specialItem.Item);
        specialItem.Item.SetMovementState(MoveType.SICreation);
        Broker.Publish(new SpecialItemPurchased());
        Broker.Publish(new SpecialItemCreated(SpecialItemCreated.Reason.SpecialItemDistribution, specialItem));
        return (ISpecialItemView)specialItem.Item.View;
    }
}
