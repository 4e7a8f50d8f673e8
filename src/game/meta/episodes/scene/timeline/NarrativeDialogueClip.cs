namespace Kelbrine.Meta.Episodes;

/// <summary>The lines of a timeline. It is bound to the scene's root.</summary>
public sealed class NarrativeTimelineTrack(EpisodeSceneRoot? root, params NarrativeDialogueClip[] clips)
    : TimelineTrack("Narrative", root, [.. clips]);

/// <summary>Who says what in a <see cref="NarrativeDialogueClip"/>.</summary>
public sealed record NarrativeDialogueBehaviour(NarrativeNodeId NodeId, string TextKey)
{
    public IReadOnlyList<int> RequiredTasks { get; init; } = [];
}

/// <summary>Raises a line each time it starts, to be shown for as long as the clip lasts.</summary>
public sealed class NarrativeDialogueClip(float start, float duration, NarrativeDialogueBehaviour template)
    : TimelineClip(start, duration)
{
    public NarrativeDialogueBehaviour Template => template;

    protected override void OnFirstFrame(Node? binding) => (binding as EpisodeSceneRoot)?.ShowTimelineNarrative(
        new NarrativeData(template.NodeId, template.TextKey)
        {
            RequiredTasks = template.RequiredTasks,
            Delay = 0,
            Duration = Duration,
        });
}
