using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Milestones;

/// <summary>One step of an event's ladder.</summary>
/// <param name="Target">Counted from the step before it, not from the event's start.</param>
/// <param name="Rewards">The goal bar can show only a single one.</param>
public sealed record MilestoneData(int Target, List<ResourceData> Rewards)
{
    /// <summary>Its place in the ladder, from 0.</summary>
    [JsonIgnore]
    public int Index { get; init; }
}

/// <summary>A ladder of milestones that is open for a part of every week.</summary>
/// <param name="Id">Never 0, which the save uses for no event.</param>
/// <param name="WeekTimeRange">In UTC.</param>
/// <param name="RemainingMoveMultiplier">The targets that each move left over at a win is worth.</param>
/// <param name="RemainingSpecialItemMultipliers">The same for the special items left on the board.</param>
/// <param name="TargetObjectId">What is collected.</param>
/// <param name="Milestones">They are numbered here.</param>
public sealed record EventData(
    int Id,
    WeekTimeRange WeekTimeRange,
    int RemainingMoveMultiplier,
    SpecialItemMultiplierData RemainingSpecialItemMultipliers,
    TargetObject TargetObjectId,
    List<MilestoneData> Milestones)
{
    public List<MilestoneData> Milestones { get; } =
        [.. Milestones.Select((milestone, index) => milestone with { Index = index })];

    public List<ResourceData> GrandRewards => Milestones[^1].Rewards;

    public string GetEventDates() =>
        $"Current week event dates (UTC):\n{WeekTimeRange.GetRangeStartedInWeek(Host.Clock.UtcNow.GetWeekNumberSinceEpoch())}";

    /// <summary>Of two things, the one that belongs to the event's target.</summary>
    internal static T ByTarget<T>(EventData currentEvent, T cubeRed, T plusBreaker) => currentEvent.TargetObjectId switch
    {
        TargetObject.CubeRed => cubeRed,
        TargetObject.SpecialItemPlusBreaker => plusBreaker,
        _ => throw new ArgumentOutOfRangeException(nameof(currentEvent), "Prefab path is not defined for this target object."),
    };
}

/// <summary>The events that share the week.</summary>
public sealed record MilestoneEventCollection(List<EventData> Events)
{
    public bool ValidateEventIds() => Events.DistinctBy(data => data.Id).Count() == Events.Count;

    public bool ValidateEventDates() => !Events.Exists(one =>
        Events.Exists(other => !ReferenceEquals(one, other) && one.WeekTimeRange.Overlaps(other.WeekTimeRange)));

    public EventData? GetCurrentEvent(DateTime now) => Events.Find(data => data.WeekTimeRange.Includes(new WeekTime(now)));

    public IEnumerable<EventData> InOrderOfNextStart(DateTime now) =>
        Events.OrderBy(data => data.WeekTimeRange.GetNextRange(now).Start);

    public string GetEventDates()
    {
        var now = Host.Clock.UtcNow;
        var current = GetCurrentEvent(now) is { } found ? $"{found.Id} {found.WeekTimeRange.GetIncludingRange(now)}" : "None";
        var next = InOrderOfNextStart(now).Select(data => $"{data.Id} {data.WeekTimeRange.GetNextRange(now)}\n");
        return $"Current Event\n{current}\n\nNext Events\n{string.Concat(next)}";
    }
}

/// <summary>A run of a milestone event has begun.</summary>
public readonly record struct EventStarted(EventData EventData);

/// <summary>The window of a milestone event has closed, and its progress is gone.</summary>
public readonly record struct EventTimedOut(EventData EventData);

/// <summary>The last milestone of an event has been reached.</summary>
public readonly record struct EventCompleted(EventData EventData);

/// <summary>A milestone has been reached. Its rewards are committed, and wait to be submitted.</summary>
public readonly record struct MilestoneCompleted(MilestoneData Milestone, List<InventoryTransactionToken> RewardTokens);
