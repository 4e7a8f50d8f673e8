/*
 * Plays the episodes of the story in a headless game and checks that saved progress, items on show
 * and inventory survive restarts, scene changes, failures and previews. Each test builds a
 * StoryRig with a chosen number of stars, drives it with taps or published events, and often
 * compares State strings taken before and after a disturbance. The rig's GoHome is the settling
 * point: it claims what is offered and fails when a popup or lock never goes away. Stage, Broker,
 * Sight and KBRButton are reached statically, so a test that needs two games disposes of the first
 * before it builds the second.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Episodes;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class StoryPlayTests
{
    [Fact]
    public void The_whole_story_in_one_visit_ends_as_it_does_one_task_at_a_time_with_restarts()
    {
        string inOneVisit;
        // The block disposes of the first game before the second one starts; the state string is
        // what outlives it.
        using (var rig = new StoryRig(StoryRig.WholeStory))
        {
            var analytics = RecordedAnalytics.Start();
            PlayThrough(rig, rig.SpendAll, () => { });
            var episodes = rig.Episodes.GetEpisodeDatas().Count;
            Assert.Equal(episodes, analytics.Named(EventIdConstants.FinishStoryCompleteCelebration).Count);
            // The last episode has no successor to move to, so a story of 3 episodes celebrates 3
            // times but presses the red button twice.
            Assert.Equal(episodes - 1, analytics.Named(EventIdConstants.ClickRedButtonOnStoryTransition).Count);
            // WholeStory grants exactly the summed star requirement of the episodes, so a
            // remainder would mean that a task was skipped or charged wrongly.
            Assert.Equal(0, rig.Stars);
            inOneVisit = rig.State;

            // With the story finished, the button answers with a message that must leave neither a
            // popup nor an input lock behind.
            rig.Driver.Tap("EpisodeButton");
            rig.Driver.Until("More is coming soon!");
            Assert.False(rig.Popups.IsAnyPopUpOpened || KBRButton.IsInputLocked);
        }

        using var restarted = new StoryRig(StoryRig.WholeStory);
        PlayThrough(restarted, restarted.BuyNextTask, restarted.KillAndStart);
        Assert.Equal(inOneVisit, restarted.State);

        static void PlayThrough(StoryRig rig, Action buy, Action afterEachStep)
        {
            // Each turn makes one step: it moves on when the active episode has its tasks
            // complete, and buys otherwise. The first run buys as much as it can in a turn, the
            // second a single task followed by a restart.
            while (!rig.Episodes.AreAllEpisodesCompleted())
            {
                (rig.Episodes.IsEpisodeTasksComplete(rig.Active) ? rig.GoToNextEpisode : buy)();
                // Settling comes before the callback, so these restarts fall between sequences;
                // closing in the middle of one is tested separately below.
                rig.GoHome();
                afterEachStep();
            }
        }
    }

    [Fact]
    public void Closing_the_game_at_any_moment_of_an_episode_loses_nothing_and_gives_nothing_twice()
    {
        string undisturbed;
        // The same episode played without interruption gives the state that the disturbed run has
        // to reach in the end.
        using (var calm = new StoryRig(StoryRig.FirstEpisode))
        {
            calm.SpendAll();
            calm.GoHome();
            calm.GoToNextEpisode();
            undisturbed = calm.State;
        }

        using var rig = new StoryRig(StoryRig.FirstEpisode);
        var stars = rig.Stars;
        rig.OpenPopup();
        rig.Driver.Tap("SpendAllButton");
        // Half a second after the tap the purchase is not yet saved, so the restart must bring
        // back the full number of stars.
        rig.Host.Advance(0.5);
        rig.KillAndStart();
        Assert.Equal(stars, rig.Stars);

        rig.SpendAll();
        rig.Driver.Until(() => rig.Episodes.GetCompletedEpisodeTaskCount() == 2, "the second task");
        rig.KillAndStart();
        // Stars left plus the prices of the completed tasks must equal the starting stars, however
        // many purchases were saved. Starting with 9 and having completed tasks priced 2 and 3,
        // the player must hold 4.
        Assert.Equal(stars, rig.Stars + rig.Episodes.GetCompletedEpisodeTasks().Sum(task => task.CompletionResource.Value));

        rig.SpendAll();
        rig.Driver.Until("Celebration");
        rig.KillAndStart();

        rig.Driver.Tap("EpisodeButton");
        rig.Driver.TapWhenReady("RedButton");
        // Closed straight after the tap, before the switch is stored, the game must still stand at
        // episode 1 and offer the button again.
        rig.KillAndStart();
        Assert.Equal(1, rig.Active.Order);

        rig.Driver.Tap("EpisodeButton");
        rig.Driver.TapWhenReady("RedButton");
        // This time the restart waits until the new episode is active, so the move must be kept
        // and its rewards neither lost nor repeated.
        rig.Driver.Until(() => rig.Active.Order == 2, "the next episode");
        rig.KillAndStart();
        Assert.Equal(undisturbed, rig.State);
    }

    [Fact]
    public void Leaving_the_menu_in_the_middle_of_a_sequence_releases_its_locks()
    {
        using var rig = new StoryRig(StoryRig.FirstEpisode);
        // BuyNextTask returns as soon as the task counts as complete, while its sequence still
        // holds the input.
        rig.BuyNextTask();
        Leave();

        rig.SpendAll();
        rig.Driver.Until("Celebration");
        Leave();

        rig.Driver.Tap("EpisodeButton");
        rig.Driver.Until("RedButton");
        Leave();

        Broker.Publish(new EpisodePreviewStart(rig.Active));
        Leave();

        void Leave()
        {
            // Proves that the sequence is still running. Without this check, leaving after its end
            // would pass without testing the release of any lock.
            Assert.True(KBRButton.IsInputLocked || BackButtonLockUtility.IsInputLocked);
            // The reloaded menu is a new scene object, so comparing with the old reference tells
            // when the replacement has happened.
            var left = Stage.ActiveScene;
            rig.Driver.Get<ILoadingManager>().LoadMainScene();
            rig.Driver.Until(() => Stage.ActiveScene != left && rig.Driver.IsSceneSettled, "the menu");
            rig.GoHome();
        }
    }

    [Fact]
    public void A_task_that_fails_to_play_gives_the_menu_back()
    {
        using var rig = new StoryRig(_ => 5);
        // The failure is provoked on purpose, so the host has to log it instead of throwing it
        // into the test.
        rig.Host.ThrowsOnUnhandled = false;
        var broken = new TaskData { ShownItems = ["Nothing"], CompletionResource = new ResourceData(ResourceType.Star, 1) };
        // Publishing the event directly starts the sequence without a purchase; the item name
        // matches no template, which makes the sequence fail midway.
        Broker.Publish(new EpisodeTaskCompleted(broken, 1, null, null));
        rig.Host.Advance(4);

        Assert.Contains(rig.Host.LogEntries, entry => entry.Message.Contains("template name = Nothing"));
        Assert.False(KBRButton.IsInputLocked || rig.Popups.IsQueueLocked);
        Assert.NotEmpty(Sight.Named("EpisodeButton"));
    }

    [Fact]
    public void When_the_next_episode_goes_out_of_reach_during_the_transition_the_finished_one_comes_back()
    {
        using var rig = new StoryRig(StoryRig.FirstEpisode);
        rig.SpendAll();
        rig.GoHome();
        var finished = rig.State;

        rig.Driver.Tap("EpisodeButton");
        rig.Driver.TapWhenReady("RedButton");
        // The cap drops to one episode after the tap but before the switch, so the transition has
        // to turn back to the finished episode.
        Broker.Publish(StoryProgressTests.Cap(1));
        rig.GoHome();
        Assert.Equal(finished, rig.State);

        // The transition's view is used again: it must stand where it stood, and wait for a tap.
        Broker.Publish(StoryProgressTests.Cap(2));
        rig.Driver.Tap("EpisodeButton");
        rig.Host.Advance(15);
        Assert.Equal(1, rig.Active.Order);
        rig.Driver.Tap("RedButton");
        rig.GoHome();
        Assert.Equal(2, rig.Active.Order);
    }

    [Fact]
    public void A_preview_replays_an_episode_and_then_brings_back_the_active_one()
    {
        using var rig = new StoryRig(StoryRig.FirstEpisode);
        rig.SpendAll();
        rig.GoHome();
        // Both values are taken while the first episode is still active; the item string is the
        // picture that a complete replay has to reproduce.
        var (first, finished) = (rig.Active, StoryRig.ShownItems);
        rig.GoToNextEpisode();
        var before = rig.State;

        // After 40 seconds the replay has run to its end and shows the items of the finished
        // episode. After 2 seconds it is still under way, so the items must differ, and closing it
        // there must restore the active episode just as well.
        foreach (var seconds in new[] { 40, 2 })
        {
            Broker.Publish(new EpisodePreviewStart(first));
            rig.Host.Advance(seconds);
            Assert.Equal((first.Name, seconds > 2), (StoryRig.Scene.Name, StoryRig.ShownItems == finished));
            rig.Driver.Tap("PreviewCloseButton");
            rig.Host.Advance(3);
            rig.Driver.Tap("HomeButton");
            rig.GoHome();
            Assert.Equal(before, rig.State);
        }
    }

    [Fact]
    public void The_popup_sends_a_player_without_stars_to_a_level_and_survives_a_refused_price()
    {
        using var rig = new StoryRig(_ => 5);
        var task = rig.Episodes.GetAvailableEpisodeTasks()[0];
        // A price of 0 is refused: the popup stays usable, the 5 stars remain and no task is
        // completed.
        task.CompletionResource.Value = 0;
        rig.Host.Tap(rig.OpenPopup().View.Find("CompleteTaskButton")!);
        rig.Host.Advance(2);
        rig.Driver.Tap("CloseButton");
        rig.Host.Advance(1);
        Assert.False(rig.Popups.IsAnyPopUpOpened);
        Assert.Equal((5, 0), (rig.Stars, rig.Episodes.GetCompletedEpisodeTaskCount()));

        // One star more than the player owns, so the same button leads through Continue to the
        // popup before a level.
        task.CompletionResource.Value = 6;
        rig.Host.Tap(rig.OpenPopup().View.Find("CompleteTaskButton")!);
        rig.Driver.TapWhenReady("Continue");
        rig.Host.Advance(1);
        Assert.Equal(["PreLevelPopup"], Dump.Popups(rig.Driver));
    }

    [Fact]
    public void A_character_answers_a_tap_with_a_new_line_also_after_one_has_failed()
    {
        using var rig = new StoryRig(_ => 5);
        StoryRig.Scene.Stop();
        List<string> said = [];
        for (var i = 0; i < 6; i++)
        {
            said.Add(Say("TapDad"));
        }

        // Pairs each line with its successor, so six taps give five comparisons. A line may return
        // later, but not twice in a row.
        Assert.All(said.Zip(said.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        rig.Host.Tap(Screen.Size * new Vector2(0.5f, 0.75f));
        rig.Host.Advance(0.4);
        Assert.Empty(Sight.Named(nameof(NarrativeDialogueView)));

        var narrative = Stage.Root.Find<NarrativeDialogueController>()!;
        // Makes one dialogue fail, so that the next tap shows whether the controller still accepts
        // a new line afterwards.
        Assert.True(narrative.ShowTimelineDialogue(new NarrativeData(NarrativeNodeId.Default, "story")).IsFaulted);
        Assert.NotEmpty(Say("TapCat"));

        string Say(string speaker)
        {
            rig.Driver.Tap(speaker);
            rig.Host.Advance(0.7);
            // Single also fails when an earlier bubble is still in sight next to the new one.
            var bubble = Sight.Nodes.OfType<NarrativeDialogueView>().Single();
            var bounds = bubble.Children[0].WorldRect;
            // Opposite corners inside the view are enough to show that the whole rectangle is on
            // screen.
            Assert.True(Camera.View.Contains(bounds.Min) && Camera.View.Contains(bounds.Max));
            return bubble.Find<KBRText>()!.Text;
        }
    }
}
