/*
 * Checks the episode files that come with the game, and the messages for files with mistakes.
 * EpisodeFiles supplies the names, data and scenes; two theories run once for each name, and other
 * tests look at the story as a whole. Tests that build a scene create a HeadlessHost first and put
 * the scene on the Stage. The last theory needs no episode file: it feeds short JSON texts through
 * the same parser and builders.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Episodes;
using Newtonsoft.Json.Linq;
using Quorvane.Localization;

namespace Kelbrine.App.Tests;

public sealed class EpisodeContentTests
{
    /// <summary>
    /// Comes from the list of episode names, so an added episode is tested without a change here.
    /// </summary>
    public static TheoryData<string> Files => [.. EpisodeFiles.Names];

    /// <summary>
    /// Looks up each task's sound by its event value and compares the story's sounds as one list.
    /// No sound may occur twice, and the first and last must be those of the story's first and last
    /// place.
    /// </summary>
    [Fact]
    public void Each_story_task_plays_a_sound_of_its_own_episode_and_place()
    {
        var names = AudioEventRef.GetEvents().ToDictionary(entry => entry.Value, entry => entry.Name);
        // Episodes without tasks have no sound to compare and are left out. Sorting by Order makes
        // the first and last entries those of the story.
        List<EpisodeData> story =
            [.. EpisodeFiles.Names.Select(EpisodeFiles.Load).Where(episode => episode.Tasks.Count > 0).OrderBy(episode => episode.Order)];
        // A key that is not among the known audio events makes this lookup throw, which also fails
        // the test.
        var sounds = story.SelectMany(episode => episode.Tasks.Select(task => names[task.AudioKey.Value])).ToList();

        Assert.Equal(sounds.Count, sounds.Distinct().Count());
        Assert.Equal(["PLAY_ZID_EP_ONE_CH_ONE", "PLAY_ZID_EP_SIX_CH_EIGHT"], new[] { sounds[0], sounds[^1] });
        Assert.Equal(["sb_ep_one", "sb_ep_six"], new[] { story[0].SoundbankKey, story[^1].SoundbankKey });
    }

    /// <summary>
    /// Gathers every problem of one episode before it asserts, so a single run names them all with
    /// the file's path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Every_name_key_and_prerequisite_of_an_episode_leads_somewhere(string name)
    {
        using var host = new HeadlessHost();
        // The texts must be loaded first. A key counts as missing when Localize returns the key
        // itself.
        host.Run(Localization.LoadLanguageStringsAsync());
        var (episode, scene) = (EpisodeFiles.Load(name), Stage.Add(EpisodeFiles.BuildScene(name)));
        // The raw file is read besides the built episode, because the spoken lines of the clips
        // are taken from its cues.
        var file = EpisodeJson.Parse<EpisodeFile>(Content.ReadText(EpisodeFiles.PathOf(name)));
        var isTransition = name == EpisodeFiles.Transition;
        // The transition episode is let off its tap lines here and its three episode pictures
        // below. A cue with text must name a speaker, or reading the value throws.
        List<NarrativeData> lines =
        [
            .. isTransition ? [] : episode.TapNarratives,
            .. episode.Tasks.SelectMany(task => task.AppearNarratives),
            .. file.StartClips.Concat(file.IdleClips).SelectMany(clip => clip.Cues).Where(cue => cue.Text is not null)
                .Select(cue => new NarrativeData(cue.Speaker!.Value, cue.Text!)),
        ];
        // Entries may be null, such as an optional header. OfType drops those below, so a null is
        // not reported as a missing text.
        string?[] texts =
        [
            episode.Title, .. episode.Tasks.Select(task => task.Name), .. lines.Select(line => line.TextKey),
            .. episode.NarrativeNodeDefinitions.Select(speaker => speaker.OptionalAuxHeaderTextKey),
        ];
        string?[] pictures =
        [
            .. isTransition ? []
                : new[] { episode.ThumbnailPhoto, episode.ThumbnailCompletePhoto, episode.LevelBackgroundSprite },
            .. episode.Tasks.Select(task => task.AssetReferenceAtlasedSprite),
            .. scene.FindAll<Sprite>().Select(sprite => sprite.Key),
        ];
        // With an unlimited budget, price cannot hold a task back and only prerequisites can. Two
        // tasks that require each other would be missing from this result and so be reported.
        var reachable = StoryPopup.WhichTasksCanBeCompletedWithBudget(
            episode.Tasks.Select(task => new TaskDataItem(task, true)), [], int.MaxValue);
        // Chest rewards carry a chest id as their value, which must be in this list.
        var chests = JObject.Parse(Content.ReadText("config/chest.json"))["ChestList"]!.Select(chest => (int)chest["Id"]!);

        string[] problems =
        [
            .. texts.OfType<string>().Where(key => Localizer.Localize(key).Text == key).Select(key => $"no text {key}"),
            .. pictures.OfType<string>().Where(key => !Art.Exists(key)).Select(key => $"no picture {key}"),
            .. lines.Where(line => scene.GetNarrativeRoot(line.NodeId) is null).Select(line => $"no speaker for {line.TextKey}"),
            .. episode.Tasks.Except(reachable).Select(task => $"{task.Name} can never be reached"),
            .. episode.Tasks.Where(task => task.CompletionResource.Value < 1).Select(task => $"{task.Name} has no price"),
            .. episode.CompleteRewards.Concat(episode.NewStoryRewards)
                .Where(reward => reward.Type.IsChestType() && !chests.Contains(reward.Value))
                .Select(reward => $"no chest {reward}"),
        ];
        // One missing key can be used in several places; Distinct reports it once.
        Assert.Empty(problems.Distinct().Select(problem => $"{EpisodeFiles.PathOf(name)}: {problem}"));
    }

    /// <summary>
    /// Builds the same scene twice, restores one with its tasks done and plays the other task by
    /// task. Both must end with the same sprites showing, or a player would see a different place
    /// after a restart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void An_episode_that_is_played_out_ends_as_one_that_is_restored(string name)
    {
        using var host = new HeadlessHost();
        var tasks = EpisodeFiles.Load(name).Tasks;
        var (played, restored) = (Stage.Add(EpisodeFiles.BuildScene(name)), Stage.Add(EpisodeFiles.BuildScene(name)));
        foreach (var scene in new[] { played, restored })
        {
            scene.Initialize();
            scene.PreloadEpisode(scene.DestroyToken);
        }

        // Restoring has to finish within the call, without waiting for a frame.
        Assert.True(restored.Restore(tasks, restored.DestroyToken).IsCompletedSuccessfully);
        // Each task is run to its end before the next one starts, in the order of the file.
        tasks.ToList().ForEach(task => host.Run(played.Present(task, completeAllMode: true, played.DestroyToken)));
        // Items may still be appearing when Present has ended, so the clips wait for them.
        host.RunUntil(played.AllAppearsHasFinished);
        played.Play(isAlsoPlayingStart: true, isPreview: true, played.DestroyToken);
        host.Advance(20);

        Assert.Equal(Shown(restored), Shown(played));
        Assert.Empty(Art.MissingKeys);

        // A sprite counts as shown if it is live and has a height; one scaled down to zero counts
        // as hidden. Paths are compared in scene order.
        static IEnumerable<string> Shown(Node scene) =>
            scene.FindAll<Sprite>().Where(sprite => sprite.IsLive && sprite.WorldScale.Y != 0)
                .Select(sprite => sprite.HierarchyPath);
    }

    /// <summary>
    /// Order must run 1, 2, 3 and so on in step with the list. The cost of the whole story must fit
    /// within the highest playable level.
    /// </summary>
    [Fact]
    public void The_story_is_numbered_without_gaps_and_the_levels_pay_for_it()
    {
        var collection = EpisodeFiles.LoadCollection();
        // Comes before the list is read, as the list is taken from the initialized collection.
        collection.Initialize();
        var episodes = collection.EpisodeDataList;

        Assert.Equal(Enumerable.Range(1, episodes.Count), episodes.Select(episode => episode.Order));
        Assert.InRange(StoryRig.WholeStory(episodes), 1, ClientConfig.MaximumPlayableLevel);
        // The first task open to a new player costs 1, the lowest price that the check on task
        // prices lets through.
        Assert.Equal(1, episodes[0].Tasks.First(task => task.RequiredTasks.Count == 0).CompletionResource.Value);
        Assert.All(episodes, episode => Assert.NotEmpty(episode.CompleteRewards));
    }

    /// <summary>
    /// Each case holds one mistake: an item to show, a prerequisite, a motion, a property or a
    /// cue's item that does not exist. The second value is the word the message must contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "tasks": [{ "key": "a", "stars": 1, "show": ["Pond"] }] }""", "Pond")]
    [InlineData("""{ "tasks": [{ "key": "a", "stars": 1, "after": ["dig"] }] }""", "dig")]
    [InlineData("""{ "items": [{ "art": "fx/dot", "idle": "gallop" }] }""", "gallop")]
    [InlineData("""{ "items": [{ "colour": "red" }] }""", "colour")]
    [InlineData("""{ "idleClips": [{ "seconds": 1, "cues": [{ "item": "Frog", "motion": "hop" }] }] }""", "Frog")]
    public void A_mistake_is_named_with_its_file(string json, string named)
    {
        using var host = new HeadlessHost();
        // Parsing, the data builder and the scene builder all run inside InFile, since a mistake
        // may come to light in any of them and must get the file name in front. Throws accepts
        // this exact exception type and no derived one.
        var error = Assert.Throws<InvalidDataException>(() => EpisodeJson.InFile("farm.json", () =>
        {
            var file = EpisodeJson.Parse<EpisodeFile>(json);
            return (EpisodeDataBuilder.Build("farm", file), new EpisodeSceneBuilder("farm", file).Build());
        }));

        Assert.StartsWith("farm.json: ", error.Message);
        Assert.Contains(named, error.Message);
    }
}
