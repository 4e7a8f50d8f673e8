using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Services;

namespace Kelbrine.Meta.Episodes;

/// <summary>One place of the story: its scene, its tasks, its lines and its rewards.</summary>
public sealed class EpisodeData : IEpisodeDefinition
{
    private const int TapLinesEach = 3;

    /// <summary>The name of its file.</summary>
    public required string Name { get; init; }

    public int Id { get; init; }

    /// <summary>A text key.</summary>
    public required string Title { get; init; }

    /// <summary>1 for the first episode. Progress is stored by it.</summary>
    public int Order { get; init; }

    /// <summary>When it differs from the saved one, the finished tasks of this episode are reset.</summary>
    public string Hash { get; init; } = "";

    /// <summary>An art key, which is also the address of the picture as an asset.</summary>
    public string ThumbnailPhoto { get; init; } = "";

    /// <inheritdoc cref="ThumbnailPhoto"/>
    public string ThumbnailCompletePhoto { get; init; } = "";

    public AssetReference Prefab { get; init; } = "";

    public AssetReference? ShaderPreloaderPrefab { get; init; }

    /// <summary>An art key.</summary>
    public string LevelBackgroundSprite { get; init; } = "";

    public IReadOnlyList<TaskData> Tasks { get; init; } = [];

    public List<NarrativeData> TapNarratives { get; } = [];

    public IReadOnlyList<NarrativeNodeDefinition> NarrativeNodeDefinitions { get; init; } = [];

    public IReadOnlyList<ResourceData> NewStoryRewards { get; init; } = [];

    public IReadOnlyList<ResourceData> CompleteRewards { get; init; } = [];

    public string? SoundbankKey { get; init; }

    IEnumerable<int> IEpisodeDefinition.TaskIds => Tasks.Select(task => task.Id);

    public TaskData? GetTaskById(int id) => Tasks.FirstOrDefault(task => task.Id == id);

    public int GetTotalStarRequirement() => Tasks.Sum(task => task.CompletionResource.Value);

    /// <summary>Replaces the tap lines by three for each of the family.</summary>
    public void AddDefaultTapNarratives()
    {
        var stem = $"narrative.ep.{Title.Replace(".title", "").Replace("episode.", "")}.idle";
        TapNarratives.Clear();
        TapNarratives.AddRange(
            from speaker in NarrativeNodeIdExtensions.Family
            from number in Enumerable.Range(1, TapLinesEach)
            select new NarrativeData(speaker, $"{stem}.{speaker.ToNodeIdString().ToLowerInvariant()}{number}") { Delay = 0 });
    }

    public override string ToString() => Name;
}

/// <summary>Something that stars can buy in an episode, and what it changes in the scene.</summary>
public sealed class TaskData
{
    /// <summary>Unique within its episode.</summary>
    public int Id { get; init; }

    /// <summary>A text key.</summary>
    public string Name { get; init; } = "";

    public int Order { get; init; }

    public string IconName { get; init; } = "";

    /// <summary>The art key of the icon.</summary>
    public string? AssetReferenceAtlasedSprite { get; init; }

    public IReadOnlyList<string> ShownItems { get; init; } = [];

    public IReadOnlyList<string> HiddenItems { get; init; } = [];

    public IReadOnlyList<Reaction> ReactionItems { get; init; } = [];

    public IReadOnlyList<NarrativeData> AppearNarratives { get; init; } = [];

    /// <summary>The price.</summary>
    public required ResourceData CompletionResource { get; init; }

    public IReadOnlyList<int> RequiredTasks { get; init; } = [];

    public EpisodesAudioEventRef AudioKey { get; init; }

    public bool PlayPortalSfx { get; init; }
}

/// <summary>An item of the scene, and which of its reactions it plays.</summary>
public readonly record struct Reaction(string ItemName, int ReactionId);
