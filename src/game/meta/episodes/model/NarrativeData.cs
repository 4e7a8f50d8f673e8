namespace Kelbrine.Meta.Episodes;

/// <summary>Who can speak in a scene.</summary>
public enum NarrativeNodeId
{
    Default,
    Dad,
    Mom,
    Girl,
    Boy,
    Dog,
    Cat,
    Aux1,
    Aux2,
    Aux3,
    Aux4,
    Aux5,
    Aux6,
}

/// <summary>The edge of a bubble that carries its arrow.</summary>
public enum VerticalPosition
{
    Top,
    Bottom,
}

/// <summary>A side of a bubble.</summary>
public enum HorizontalPosition
{
    Left = 0,
    Right = 2,
}

/// <summary>Questions about speakers.</summary>
public static class NarrativeNodeIdExtensions
{
    public static readonly IReadOnlyList<NarrativeNodeId> Family =
    [
        NarrativeNodeId.Dad, NarrativeNodeId.Mom, NarrativeNodeId.Girl, NarrativeNodeId.Boy, NarrativeNodeId.Dog,
        NarrativeNodeId.Cat,
    ];

    /// <summary>The name of the speaker's anchor in a scene.</summary>
    public static string ToNodeIdString(this NarrativeNodeId nodeId) =>
        Enum.GetName(nodeId) ?? throw new ArgumentOutOfRangeException(nameof(nodeId), nodeId, null);

    /// <summary>A guest with a name of its own. The other three guests speak without one.</summary>
    public static bool IsAUX(this NarrativeNodeId nodeId) => nodeId is >= NarrativeNodeId.Aux1 and <= NarrativeNodeId.Aux3;
}

/// <summary>One line of dialogue.</summary>
public sealed record NarrativeData(NarrativeNodeId NodeId, string TextKey)
{
    /// <summary>The line is offered only once these tasks of the active episode are done.</summary>
    public IReadOnlyList<int> RequiredTasks { get; init; } = [];

    public float Delay { get; init; } = 0.75f;

    public float Duration { get; init; } = 2;
}

/// <summary>Where a speaker can be tapped, and how its bubble stands.</summary>
public sealed record NarrativeNodeDefinition(NarrativeNodeId NodeId)
{
    public string? OptionalAuxHeaderTextKey { get; init; }

    public VerticalPosition VerticalPosition { get; init; }

    /// <summary>The side at which the arrow sits; the bubble reaches from there towards the other.</summary>
    public HorizontalPosition HorizontalPosition { get; init; }

    public HorizontalPosition ArrowOrientation { get; init; }

    /// <summary>From the middle of a screen that is 1792 high.</summary>
    public Rect TapRegion { get; init; }

    public Vector2 PositionOffset { get; init; }

    public float ArrowOffsetFromAnchor { get; init; }
}
