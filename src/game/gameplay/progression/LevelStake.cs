using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Gameplay;

/// <summary>
/// The life and the boosters that an attempt has cost. Only what was really taken can come back, and only once.
/// </summary>
internal sealed class LevelStake(InventoryManager inventory, UnlimitedResourceManager unlimited)
{
    private static readonly ResourceType[] PreLevelBoosters =
        [ResourceType.PreLevelLineBreaker, ResourceType.PreLevelBomb, ResourceType.PreLevelColorBomb];

    private List<ResourceData> _held = [];

    /// <summary>Pays for a new attempt, and tells what it cost and which special items it starts with.</summary>
    public (List<ResourceData> Paid, List<SIDistributableData> Specials) Pay(IReadOnlyDictionary<ResourceType, bool> selections)
    {
        var boosters = selections.Keys.Union(PreLevelBoosters)
            .Select(type => (Type: type, Special: type.ToSIDistributable()))
            .ToList();
        _held = [];
        if (!IsFree(ResourceType.Life))
        {
            Take(ResourceType.Life);
        }

        boosters.RemoveAll(
            booster => !IsFree(booster.Type) && !(selections.GetValueOrDefault(booster.Type) && Take(booster.Type)));
        return ([.. _held], boosters.ConvertAll(booster => new SIDistributableData(booster.Special, 1)));
    }

    public void PayAgain(List<ResourceData> costs)
    {
        _held = [];
        costs.ForEach(cost => Take(cost.Type));
    }

    /// <summary>Takes on costs that were paid elsewhere.</summary>
    public void Adopt(List<ResourceData> costs) => _held = [.. costs];

    public void Refund() => GiveBack(_ => true, EventIdConstants.StartLevel);

    public void SettleWin(bool wereBoostersUsed)
    {
        GiveBack(type => type == ResourceType.Life, EventIdConstants.CompleteLevel);
        GiveBack(_ => !wereBoostersUsed, EventIdConstants.StartLevel);
        _held.Clear();
    }

    private bool IsFree(ResourceType type) => unlimited.HasUnlimitedResource(type.AsUnlimitedCounterPart());

    private bool Take(ResourceType type)
    {
        var isPaid = inventory.ProcessAtomic(new ResourceData(type, -1), EventIdConstants.StartLevel);
        if (isPaid)
        {
            _held.Add(new ResourceData(type, 1));
        }

        return isPaid;
    }

    private void GiveBack(Func<ResourceType, bool> filter, string reason)
    {
        foreach (var cost in _held.FindAll(cost => filter(cost.Type)))
        {
            _held.Remove(cost);
            inventory.ProcessAtomic(cost, reason);
        }
    }
}
