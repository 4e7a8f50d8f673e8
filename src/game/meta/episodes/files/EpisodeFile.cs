using Kelbrine.Config;
using Kelbrine.Gameplay.Procedural;

namespace Kelbrine.Meta.Episodes;

/// <summary>An episode as its author writes it. See docs/episodes.md.</summary>
public sealed record EpisodeFile
{
    public int Order { get; init; }

    public string? Hash { get; init; }

    public string LevelBackground { get; init; } = "backgrounds/level";

    public string? SoundBank { get; init; }

    public IReadOnlyList<ResourceData> StartRewards { get; init; } = [];

    public IReadOnlyList<ResourceData> CompleteRewards { get; init; } = [];

    public IReadOnlyList<ItemEntry> Items { get; init; } = [];

    public IReadOnlyList<TaskEntry> Tasks { get; init; } = [];

    public IReadOnlyList<LineEntry> Lines { get; init; } = [];

    public IReadOnlyList<ClipEntry> StartClips { get; init; } = [];

    public IReadOnlyList<ClipEntry> IdleClips { get; init; } = [];

    public LightEntry? Light { get; init; }

    public FogEntry? Fog { get; init; }

    /// <summary>A task's id is its place in the list, from 1.</summary>
    public List<int> TaskIds(IEnumerable<string> keys) =>
    [
        .. keys.Select(
            key => Tasks.Index().Where(task => task.Item.Key == key).Select(task => (int?)task.Index + 1).FirstOrDefault()
            ?? throw new FormatException($"there is no task \"{key}\"")),
    ];

    /// <summary>A reaction's id is its place in this list.</summary>
    public List<ReactionEntry> ReactionsOf(string? item) =>
        [.. Tasks.SelectMany(task => task.React).Where(reaction => reaction.Item == item)];
}

/// <summary>How an item is animated.</summary>
public enum SceneItemKind
{
    Timeline,
    Mesh,
    Rigged,
    UiRigged,
    Plain,
    Tween,
}

/// <summary>A thing on the stage, or a part of one.</summary>
public sealed record ItemEntry
{
    public string? Name { get; init; }

    public string? Art { get; init; }

    public Vector2 At { get; init; }

    public Vector2? Pivot { get; init; }

    public float Scale { get; init; } = 1;

    public bool Flip { get; init; }

    public float Rotation { get; init; }

    public float Alpha { get; init; } = 1;

    public Rgba? Tint { get; init; }

    public IReadOnlyList<ItemEntry> Parts { get; init; } = [];

    public bool Behind { get; init; }

    public string? Idle { get; init; }

    public float Amount { get; init; } = 1;

    public float? Period { get; init; }

    public string Appear { get; init; } = "pop";

    public string Disappear { get; init; } = "shrink";

    public float Delay { get; init; }

    public SceneItemKind? Kind { get; init; }

    public string? Effect { get; init; }

    public ParticlesEntry? Particles { get; init; }

    public NarrativeNodeId? Character { get; init; }

    public IReadOnlyDictionary<string, ItemEntry> Wears { get; init; } = new Dictionary<string, ItemEntry>();

    public NarrativeNodeId? Speaker { get; init; }

    public string? Header { get; init; }

    public bool Shake { get; init; }

    /// <summary>Null for scenery.</summary>
    public string? ItemName => Name ?? Character?.ToNodeIdString();

    public NarrativeNodeId? Voice => Speaker ?? Character;
}

/// <summary>Small shapes that drift in a box.</summary>
public sealed record ParticlesEntry(GeometryType Shape, Vector2 Box)
{
    public int Count { get; init; } = 5;

    public float Size { get; init; } = 28;
}

/// <summary>A task as its author writes it.</summary>
public sealed record TaskEntry(string Key, int Stars)
{
    public IReadOnlyList<string> After { get; init; } = [];

    public IReadOnlyList<string> Hide { get; init; } = [];

    public IReadOnlyList<string> Show { get; init; } = [];

    public IReadOnlyList<ReactionEntry> React { get; init; } = [];

    public NarrativeNodeId? Speaker { get; init; }

    public string? Sound { get; init; }

    public bool Portal { get; init; }
}

/// <summary>A motion that a task sets off, and the idle that follows it.</summary>
public sealed record ReactionEntry(string Item, string? Motion, string? Then, float Delay);

/// <summary>A tap line beyond the family's eighteen.</summary>
public sealed record LineEntry(NarrativeNodeId Speaker, string Text)
{
    public IReadOnlyList<string> After { get; init; } = [];
}

/// <summary>A stretch of the scene's life.</summary>
public sealed record ClipEntry(float Seconds)
{
    public int Weight { get; init; } = 1;

    public IReadOnlyList<string> After { get; init; } = [];

    public IReadOnlyList<string> Until { get; init; } = [];

    public IReadOnlyList<CueEntry> Cues { get; init; } = [];
}

/// <summary>A motion of an item, or a line of a speaker, at a time of a clip.</summary>
public sealed record CueEntry(float At, string? Item, string? Motion, NarrativeNodeId? Speaker, string? Text)
{
    public float Seconds { get; init; } = 3;
}

/// <summary>The light that falls on the characters from above, around and below.</summary>
public sealed record LightEntry(Rgba Sky, Rgba Equator, Rgba Ground);

/// <summary>A haze that is full at one distance from the top of the stage and gone at another.</summary>
public sealed record FogEntry(Rgba Color, float Start)
{
    public float End { get; init; } = 300;
}
