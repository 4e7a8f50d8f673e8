using Newtonsoft.Json.Linq;

namespace Kelbrine.Tutorials;

/// <summary>The scripted tutorials of a level.</summary>
public sealed class TutorialCollection
{
    /// <summary>The steps in the order in which they run, as the level's file gives them.</summary>
    public List<JObject> StaticTutorials { get; init; } = [];
}
