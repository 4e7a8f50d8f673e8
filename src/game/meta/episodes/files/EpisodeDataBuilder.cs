/*
 * Converts a parsed EpisodeFile into EpisodeData. Build derives addresses, text keys and art keys
 * from the episode's name and the default sounds from its order, then calls Task for each task
 * entry and Speaker for each item that has a voice. The file links tasks by key, and file.TaskIds
 * turns those keys into ids. A sound that the file names must exist, while a missing conventional
 * one falls back to TaskSounds.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Data;
using Sounds = Kelbrine.Audio.Episodes;

namespace Kelbrine.Meta.Episodes;

/// <summary>Turns an episode's file into its data, filling in what the file leaves to convention.</summary>
public static class EpisodeDataBuilder
{
    private const float TaskLineSeconds = 3;
    private const float ArrowInset = 96;

    /// <summary>A task that names no sound plays the one of its place in its episode, or, past those, one of these in turn.</summary>
    private static readonly uint[] TaskSounds =
        [Sounds.PLAY_ZID_EP_ONE_CH_ONE, Sounds.PLAY_ZID_EP_ONE_CH_TWO, Sounds.PLAY_ZID_EP_ONE_CH_FOUR,
            Sounds.PLAY_ZID_EP_ONE_CH_SIX];

    /// <summary>The story's sounds are named by words for the numbers of the episode and of the task.</summary>
    private static readonly string[] Numbers =
    [
        "ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE", "TEN", "ELEVEN", "TWELVE",
        "THIRTEEN", "FOURTEEN", "FIFTEEN", "SIXTEEN",
    ];

    /// <exception cref="FormatException">The file names a task, an item or a sound that does not exist.</exception>
    public static EpisodeData Build(string name, EpisodeFile file)
    {
        var (thumbnail, completeThumbnail) = EpisodeFiles.Thumbnails(name);
        // Id and Order both come from the file's order, so episodes need different orders to have
        // different ids. Without a SoundBank the number word is used: order 3 gives sb_ep_three,
        // and an order outside 1 to 16 gives sb_ep_zero.
        var episode = new EpisodeData
        {
            Name = name,
            Id = file.Order,
            Title = $"episode.{name}.title",
            Order = file.Order,
            Hash = file.Hash ?? EpisodeHashes.Of(file.Order),
            ThumbnailPhoto = thumbnail,
            ThumbnailCompletePhoto = completeThumbnail,
            Prefab = EpisodeFiles.SceneAddress(name),
            ShaderPreloaderPrefab = EpisodeFiles.PreloaderAddress(name),
            LevelBackgroundSprite = EpisodeFiles.ArtKey(name, file.LevelBackground),
            Tasks = [.. file.Tasks.Select((task, index) => Task(name, file, task, index))],
            NarrativeNodeDefinitions = [.. file.Items.Where(item => item.Voice is not null).Select(Speaker)],
            NewStoryRewards = file.StartRewards,
            CompleteRewards = file.CompleteRewards,
            SoundbankKey = file.SoundBank ?? $"sb_ep_{NumberOf(file.Order)?.ToLowerInvariant() ?? "zero"}",
        };
        episode.AddDefaultTapNarratives();
        // The file's own lines go behind the default ones. TaskIds throws on an unknown key in a
        // line's After list, which ends the build.
        episode.TapNarratives.AddRange(file.Lines.Select(line =>
            new NarrativeData(line.Speaker, line.Text) { Delay = 0, RequiredTasks = file.TaskIds(line.After) }));
        return episode;
    }

    private static TaskData Task(string name, EpisodeFile file, TaskEntry task, int index)
    {
        // Hide, show and react are checked in one go, and the first missing name is reported.
        // Scenery has a null ItemName, so a task cannot name it.
        string[] named = [.. task.Hide, .. task.Show, .. task.React.Select(reaction => reaction.Item)];
        if (named.Except(file.Items.Select(item => item.ItemName)).FirstOrDefault() is { } missing)
        {
            throw new FormatException($"the task \"{task.Key}\" names the item \"{missing}\", which is not in the scene");
        }

        // Ids start at 1, the same numbering that TaskIds uses, so the two must change together. A
        // reaction's id is its place among the reactions of its item in the whole episode: if an
        // earlier task already holds one for that item, the next gets 1, not 0. IndexOf compares
        // records by value, so identical reactions share an id.
        return new TaskData
        {
            Id = index + 1,
            Order = index + 1,
            Name = $"episode.{name}.task.{task.Key}",
            IconName = $"task-{task.Key}",
            AssetReferenceAtlasedSprite = EpisodeFiles.ArtKey(name, $"task-{task.Key}"),
            HiddenItems = task.Hide,
            ShownItems = task.Show,
            ReactionItems =
                [.. task.React.Select(
                    reaction => new Reaction(reaction.Item, file.ReactionsOf(reaction.Item).IndexOf(reaction)))],
            AppearNarratives = task.Speaker is { } speaker
                ? [new NarrativeData(speaker, $"narrative.ep.{name}.task.{task.Key}") { Duration = TaskLineSeconds }]
                : [],
            CompletionResource = new ResourceData(ResourceType.Star, task.Stars),
            RequiredTasks = file.TaskIds(task.After),
            AudioKey = new EpisodesAudioEventRef(task.Sound is null ? PlaceSound(file.Order, index) : Sound(task.Sound)),
            PlayPortalSfx = task.Portal,
        };
    }

    /// <summary>
    /// The second task of episode 3 looks for PLAY_ZID_EP_THREE_CH_TWO. If either number is outside
    /// 1 to 16, or the lookup gives no id above 0, the index picks from the four TaskSounds and
    /// wraps round: index 5 takes entry 1.
    /// </summary>
    private static uint PlaceSound(int order, int index) =>
        (NumberOf(order), NumberOf(index + 1)) is ({ } episode, { } place)
        && EpisodesAudioEventRef.GetEvents().Find(sound => sound.Name == $"PLAY_ZID_EP_{episode}_CH_{place}").Value is > 0 and var id
            ? id
            : TaskSounds[index % TaskSounds.Length];

    /// <summary>
    /// Zero gives null as well, so callers apply their own fallback; the word ZERO keeps the other
    /// words at the index of their number.
    /// </summary>
    private static string? NumberOf(int value) => value > 0 && value < Numbers.Length ? Numbers[value] : null;

    /// <summary>
    /// Throws where PlaceSound would fall back, so a misspelt sound in the file is noticed when the
    /// episode is built.
    /// </summary>
    private static uint Sound(string name) =>
        EpisodesAudioEventRef.GetEvents().Find(sound => sound.Name == name).Value is > 0 and var id
        ? id
        : throw new FormatException($"there is no sound \"{name}\"");

    /// <summary>The bubble stands above the speaker and reaches towards the middle of the screen.</summary>
    private static NarrativeNodeDefinition Speaker(ItemEntry item)
    {
        // Feet left of the middle put the bubble on the left with a positive arrow inset of 96;
        // otherwise it is on the right with -96. An x of exactly 0 counts as right.
        var feet = EpisodeStage.FromMiddle(item.At);
        var size = Cast.RoughSize(item.Character) * (item.Character is null ? 1 : item.Scale);
        var side = feet.X < 0 ? HorizontalPosition.Left : HorizontalPosition.Right;
        // Build passes only items whose Voice is not null, which the ! relies on. The tap region
        // is centred half its height above the feet, so a speaker 400 high is covered from 0 to
        // 400 above them.
        return new NarrativeNodeDefinition(item.Voice!.Value)
        {
            OptionalAuxHeaderTextKey = item.Header,
            VerticalPosition = VerticalPosition.Bottom,
            HorizontalPosition = side,
            ArrowOrientation = side,
            ArrowOffsetFromAnchor = side == HorizontalPosition.Left ? ArrowInset : -ArrowInset,
            TapRegion = Rect.Around(feet + new Vector2(0, size.Y / 2), size),
        };
    }
}
