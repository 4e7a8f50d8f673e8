namespace Kelbrine.Tutorials;

/// <summary>A scripted step as it is written in a level file; docs/levels.md describes each field.</summary>
public sealed record TutorialStepFile
{
    public string? Say { get; init; }
    public string? Show { get; init; }
    public string? Point { get; init; }
    public float? Panel { get; init; }
    public bool Goals { get; init; }
    public bool Under { get; init; }

    public string? Tap { get; init; }
    public string? Fire { get; init; }
    public string? Swipe { get; init; }
    public string? Combine { get; init; }
    public string? Select { get; init; }
    public string? Use { get; init; }
    public string? Rockets { get; init; }

    /// <summary>The rows of the board as the next shuffle leaves them.</summary>
    public List<string>? Shuffle { get; init; }

    /// <summary>Another ender than the one that the step's action has.</summary>
    public TutorialWhenToFinish? Finish { get; init; }

    public string? If { get; init; }
    public TutorialStepFile? Else { get; init; }

    public float Delay { get; init; } = 0.15f;
    public float LockAfterShowing { get; init; } = 0.25f;
    public float LockAfterFinish { get; init; }
}
