/*
 * Checks the rules behind the story without playing its scenes: which tasks a budget buys, how a
 * start repairs saved progress, and how a calendar event limits the episodes. The first test calls
 * the selection in StoryPopup directly, while the others run a PlayerRig, alter its storage or
 * publish events, and restart it to see what is accepted. Cap builds the limiting event and is
 * shared with StoryPlayTests.
 */
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Events;
using Kelbrine.Server;

namespace Kelbrine.App.Tests;

public sealed class StoryProgressTests
{
    /// <summary>
    /// Each word is a price, with the ids of required tasks after "&gt;"; ids count from 1. With "5
    /// 3 2" and 7 stars, task 1 leaves 2, which is too little for task 2 but enough for task 3.
    /// With "4&gt;2 2" and 6, task 2 must come first and then unlocks task 1. Task 9 does not
    /// exist, so "1&gt;9" is never chosen.
    /// </summary>
    [Theory]
    [InlineData("5 3 2", 7, "1 3")]
    [InlineData("4 2>1", 6, "1 2")]
    [InlineData("4>2 2", 6, "2 1")]
    [InlineData("1>9 2", 9, "2")]
    [InlineData("1 1", 0, "")]
    public void Spending_all_takes_the_dearest_first_and_lets_chosen_tasks_unlock_others(string prices, int budget, string chosen)
    {
        var items =
            prices.Split(' ').Select(text => text.Split('>').Select(int.Parse).ToArray()).Select((numbers, i) => new TaskDataItem(
            new TaskData { Id = i + 1, CompletionResource = new(ResourceType.Star, numbers[0]), RequiredTasks = numbers[1..] },
                true));

        Assert.Equal(
            chosen, string.Join(' ', StoryPopup.WhichTasksCanBeCompletedWithBudget(items, [], budget).Select(task => task.Id)));
    }

    [Fact]
    public void Each_start_makes_the_stars_and_the_story_agree_with_the_level()
    {
        using var rig = new PlayerRig(level: 4);
        // Level 4 means three levels won, hence three stars.
        Assert.Equal(3, rig[ResourceType.Star]);
        Assert.False(Episodes().HasPendingNewStoryRewardTokens());

        Assert.True(Episodes().TryBuyTask(Episodes().GetAvailableEpisodeTasks()[0]));
        Assert.False(Episodes().TryBuyTask(Episodes().GetCompletedEpisodeTasks()[0]));
        // The 50 added stars do not survive: 3 earned minus 1 spent on the task gives 2. The three
        // cases after it make the saved episode itself unacceptable, so the story restarts at
        // episode 1 with the 3 stars refunded.
        Assert.Equal((1, 1, 2), After(_ => rig.Change(ResourceType.Star, 50)));
        Assert.Equal((1, 0, 3), After(story => story.ActiveEpisodeHash = "an older edition"));
        Assert.Equal((1, 0, 3), After(story => story.SetEpisode(Episodes().GetEpisodeDatas()[1])));
        Assert.Equal((1, 0, 3), After(story => story.ActiveEpisodeOrder = 99));

        EpisodeManager Episodes() => rig.Driver.Get<EpisodeManager>();

        (int Episode, int Tasks, int Stars) After(Action<EpisodeStorage> tamper)
        {
            var data = rig.Driver.Get<IDataManager>();
            var story = data.Load<EpisodeStorage>();
            tamper(story);
            data.Save(story);
            data.ForceSave();
            rig.Host.Step();
            rig.KillAndStart();
            return (Episodes().GetActiveEpisode().Order, Episodes().GetCompletedEpisodeTaskCount(), rig[ResourceType.Star]);
        }
    }

    [Fact]
    public void The_calendar_caps_the_story_and_a_finished_episode_moves_on_once_the_cap_is_lifted()
    {
        using var rig = new PlayerRig(level: 100, StoryRig.WithStartRewards);
        var episodes = rig.Driver.Get<EpisodeManager>();
        Assert.Equal(episodes.GetEpisodeDatas().Count, episodes.GetMaximumEpisodeNumber());

        Broker.Publish(Cap(1));
        // Neither an event without info nor one of another type may lift the cap of 1, so
        // completing the first episode completes the reachable story.
        Broker.Publish(new ChampionsLeagueStateChangedEvent(EventStatus.Joined, null));
        Broker.Publish(Cap(2) with { EventType = EventType.Champions + 1 });
        episodes.CompleteEpisode(episodes.GetActiveEpisode());
        Assert.True(episodes.AreAllEpisodesCompleted());

        Broker.Publish(new ChampionsLeagueStateChangedEvent(EventStatus.Joined, Cap(2)));
        rig.Driver.Get<IDataManager>().ForceSave();
        // The cap now allows 2, and the start has to move the finished episode on by itself, with
        // the reward for a new story pending.
        rig.KillAndStart();
        episodes = rig.Driver.Get<EpisodeManager>();
        Assert.Equal(2, episodes.GetActiveEpisode().Order);
        Assert.True(episodes.HasPendingNewStoryRewardTokens());
    }

    internal static EventInfoFetched Cap(int episodes) =>
        new(EventType.Champions, null, new EventInfoV2 { MinEpisode = episodes, SessionId = episodes });
}
