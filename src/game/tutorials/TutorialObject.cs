using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Tutorials;

/// <summary>Names something that a tutorial points at. Ids are compared as objects.</summary>
public sealed class TutorialObjectId
{
    /// <summary>The button of the first task in the story popup.</summary>
    public static TutorialObjectId EpisodeTaskButton { get; } = new();
}

/// <summary>Lets a tutorial find the node that it is added to, also one that does not exist yet.</summary>
public sealed class TutorialObject(TutorialObjectId objectId) : Component
{
    private static readonly List<TutorialObject> TutorialObjects = [];

    static TutorialObject() => Runtime.Stopped += TutorialObjects.Clear;

    public TutorialObjectId ObjectId => objectId;

    /// <summary>Finds the oldest object with the id.</summary>
    public static bool TryGet(TutorialObjectId id, [NotNullWhen(true)] out TutorialObject? found) =>
        (found = TutorialObjects.Find(candidate => candidate.ObjectId == id)) is not null;

    public static async Task<TutorialObject> Get(TutorialObjectId id, CancellationToken token)
    {
        TutorialObject? found;
        while (!TryGet(id, out found))
        {
            await Wait.NextFrame(token);
        }

        return found;
    }

    protected override void OnCreate() => TutorialObjects.Add(this);

    protected override void OnDestroy() => TutorialObjects.Remove(this);
}
