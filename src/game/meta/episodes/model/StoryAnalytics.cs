/*
 * Sends story events to AnalyticsManager; the overload that takes an episode adds its id and
 * order, then hands on to the other, which formats the whole numbers.
 */
using Kelbrine.Economy;

namespace Kelbrine.Meta.Episodes;

/// <summary>The story's events, whose attributes are all whole numbers.</summary>
internal static class StoryAnalytics
{
    public static void Send(string name, EpisodeData episode, params (string Key, int Value)[] attributes) =>
        Send(name,
            [.. attributes, (EventAttributeConstants.StoryId, episode.Id), (EventAttributeConstants.StoryOrder, episode.Order)]);

    /// <summary>
    /// ToDictionary throws on a repeated key, so attribute names must differ within one event.
    /// </summary>
    public static void Send(string name, params (string Key, int Value)[] attributes) =>
        AnalyticsManager.SendAction(name, attributes.ToDictionary(pair => pair.Key, pair => AnalyticsManager.Format(pair.Value)));
}
