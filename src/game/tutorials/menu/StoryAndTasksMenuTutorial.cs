namespace Kelbrine.Tutorials;

/// <summary>Leads the player to the story, and to spending the first star.</summary>
public sealed class StoryAndTasksMenuTutorial
{
    public const string TutorialId = "tutorial.story.1";
}
