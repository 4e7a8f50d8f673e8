using Kelbrine.Config;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>A reward for a price in coins. The discount is only shown.</summary>
public sealed record SinkRewardData(ResourceData Reward, int Price, int DiscountPercentage);

/// <summary>Rewards that are equally likely, and the weight of the group among its table.</summary>
public sealed record DailyDealDrawGroup<TReward>(int DrawChancePercentage, List<TReward> Rewards);

/// <summary>What the daily deals are drawn from.</summary>
/// <param name="FallbackDiscountPercentage">For a stored deal that the table no longer has.</param>
/// <param name="StartTime">When a day of deals begins, in UTC.</param>
/// <param name="FreeRewards">For days that begin from Monday to Friday.</param>
/// <param name="FreeRewardsWeekend">For the other two.</param>
/// <param name="DealRewards">For every day.</param>
public sealed record DailyDealsCollection(
    int FallbackDiscountPercentage,
    TimeSpan StartTime,
    DailyDealDrawGroup<ResourceData>[] FreeRewards,
    DailyDealDrawGroup<ResourceData>[] FreeRewardsWeekend,
    DailyDealDrawGroup<SinkRewardData>[] DealRewards)
{
    /// <summary>A day includes its first moment, and ends where the next begins.</summary>
    public DateTime GetDayStart(DateTime now) => (now - StartTime).Date + StartTime;

    /// <summary>The deal is of another kind than the gift, if its group has one.</summary>
    public (ResourceData Free, SinkRewardData Deal) Draw(DateTime dayStart, Random random)
    {
        var isWeekend = dayStart.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
        var gifts = DrawGroup(isWeekend ? FreeRewardsWeekend : FreeRewards, random);
        var free = gifts[random.Next(gifts.Count)];
        var group = DrawGroup(DealRewards, random);
        var deals = group.FindAll(deal => deal.Reward.Type != free.Type) is { Count: > 0 } others ? others : group;
        return (free, deals[random.Next(deals.Count)]);
    }

    private static List<TReward> DrawGroup<TReward>(DailyDealDrawGroup<TReward>[] table, Random random)
    {
        var roll = random.Next(table.Sum(group => group.DrawChancePercentage));
        return (Array.Find(table, group => (roll -= group.DrawChancePercentage) < 0) ?? table[^1]).Rewards;
    }
}
